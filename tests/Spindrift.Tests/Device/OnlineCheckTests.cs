using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Spindrift.Platform;

namespace Spindrift.Tests.Device;

/// <summary>
/// Whether the game is online is decided without contacting anyone: the system's network state,
/// unless the settings name a host to try.
/// </summary>
public class OnlineCheckTests
{
    [Fact]
    public async Task ByDefault_TheAnswerIsTheSystemsNetworkState()
    {
        using var e = TestEngine.Create();
        GameSettings.Use(e, new Settings());
        e.Device.ProbeWhenHeadless = true;
        _ = e.Device.internetReachability;
        await e.Device.PendingProbe!;
        var expected = NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Assert.Equal(expected, e.Device.internetReachability);
    }

    [Fact]
    public async Task ANamedHost_IsTheOneConnectedTo()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var accepted = listener.AcceptTcpClientAsync();
        using var e = TestEngine.Create();
        GameSettings.Use(e, new Settings { OnlineCheckHost = "127.0.0.1:" + port });
        e.Device.ProbeWhenHeadless = true;
        _ = e.Device.internetReachability;
        await e.Device.PendingProbe!;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, e.Device.internetReachability);
        using var client = await accepted.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(client);
    }

    [Fact]
    public async Task ANamedHostThatDoesNotAnswer_CountsAsOffline()
    {
        // A port just closed on this machine: the connection is refused at once.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        using var e = TestEngine.Create();
        GameSettings.Use(e, new Settings { OnlineCheckHost = "127.0.0.1:" + port });
        e.Device.ProbeWhenHeadless = true;
        _ = e.Device.internetReachability;
        await e.Device.PendingProbe!;
        Assert.Equal(NetworkReachability.NotReachable, e.Device.internetReachability);
    }

    [Theory]
    [InlineData("example.org", true, "example.org", 443)]
    [InlineData("example.org:8443", true, "example.org", 8443)]
    [InlineData("192.0.2.7:80", true, "192.0.2.7", 80)]
    [InlineData("[2001:db8::1]:443", true, "2001:db8::1", 443)]
    [InlineData("[2001:db8::1]", true, "2001:db8::1", 443)]
    [InlineData("2001:db8::1", false, "", 0)]
    [InlineData("https://example.org", false, "", 0)]
    [InlineData("example.org/path", false, "", 0)]
    [InlineData("example.org:0", false, "", 0)]
    [InlineData("example.org:70000", false, "", 0)]
    [InlineData("example.org:", false, "", 0)]
    [InlineData("exa mple.org", false, "", 0)]
    [InlineData("user@example.org", false, "", 0)]
    [InlineData("", false, "", 0)]
    public void TheCheckHost_IsAHostOrHostAndPort(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, Settings.TryParseHost(text, 443, out string h, out int p));
        if (!ok) return;
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }

    [Fact]
    public void TheCheckHost_IsReadAndWritten_AndABadOneIsRefusedWithALogLine()
    {
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        File.WriteAllText(Path.Combine(dir, Settings.FileName), """{"onlineCheckHost":"status.example.org:443"}""");
        Assert.Equal("status.example.org:443", Settings.Load(dir, log).OnlineCheckHost);
        Assert.Contains("\"onlineCheckHost\": \"\"", new Settings().Serialize());
        File.WriteAllText(Path.Combine(dir, Settings.FileName), """{"onlineCheckHost":"http://x/;rm"}""");
        Assert.Equal("", Settings.Load(dir, log).OnlineCheckHost);
        Assert.Contains(log.Lines, l => l.Contains("'onlineCheckHost'"));
    }
}
