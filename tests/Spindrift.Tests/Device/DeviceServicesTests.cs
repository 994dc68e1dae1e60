using Spindrift.Platform;

namespace Spindrift.Tests.Device;

public class DeviceServicesTests
{
    [Theory]
    [InlineData("https://spindrift.example/games", true)]
    [InlineData("https://spindrift.example/a?b=c&d=e#f", true)]
    [InlineData("HTTPS://Spindrift.Example/x", true)]
    [InlineData("http://spindrift.example/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://spindrift.example/", false)]
    [InlineData("/relative/path", false)]
    [InlineData("spindrift.example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://spindrift.example/ space", false)]
    [InlineData("https://spindrift.example/\nnext", false)]
    [InlineData("https://spindrift.example/\u0007bell", false)]
    [InlineData(" https://spindrift.example/", false)]
    [InlineData("https://user:pass@spindrift.example/", false)]
    [InlineData("https://spindrift.example/;rm -rf ~", false)]
    [InlineData("--help", false)]
    public void OpenUrl_AcceptsOnlyPlainAbsoluteHttps(string? url, bool accepted)
    {
        using var e = TestEngine.Create();
        Assert.Equal(accepted, e.Device.OpenUrl(url));
        if (accepted)
        {
            Assert.NotNull(e.Device.LastOpenedUrl);
            Assert.StartsWith("https://", e.Device.LastOpenedUrl);
            Assert.Equal(1, e.Device.OpenedUrlCount);
        }
        else
        {
            Assert.Null(e.Device.LastOpenedUrl);
            Assert.Contains(e.Log.Lines, l => l.Contains("Link not opened"));
        }
    }

    [Fact]
    public void RefusedUrl_KeepsTheLastAcceptedOne()
    {
        using var e = TestEngine.Create();
        Platform.Device.OpenUrl("https://spindrift.example/one");
        Platform.Device.OpenUrl("http://spindrift.example/two");
        Assert.Equal("https://spindrift.example/one", Platform.Device.LastOpenedUrl);
    }

    [Fact]
    public void Reachability_TestOverrideThenSettingsThenHeadlessDefault()
    {
        using var e = TestEngine.Create();
        var settings = new Settings();
        GameSettings.Use(e, settings);
        Assert.Equal(NetworkReachability.NotReachable, e.Device.internetReachability);
        Assert.Null(e.Device.PendingProbe); // headless engines leave the network alone

        settings.OnlineOverride = Settings.OnlineForced;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Platform.Device.internetReachability);

        e.Device.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, e.Device.internetReachability);

        settings.OnlineOverride = Settings.OfflineForced;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, e.Device.internetReachability);
        e.Device.ReachabilityOverride = null;
        Assert.Equal(NetworkReachability.NotReachable, e.Device.internetReachability);
    }

    [Fact]
    public async Task Reachability_CheckRunsOffTheCaller_IsPublished_AndNotRepeatedWithinTheRefresh()
    {
        using var e = TestEngine.Create();
        var gate = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        int calls = 0;
        int callerThread = Environment.CurrentManagedThreadId;
        int asking = 0;
        bool ranInsideTheCall = false;
        e.Device.ProbeWhenHeadless = true;
        e.Device.Probe = async _ =>
        {
            Interlocked.Increment(ref calls);
            // With tests running side by side the pool may later reuse the caller's thread; what matters
            // is that the check never runs inside the caller's own call.
            ranInsideTheCall = Volatile.Read(ref asking) == 1 && Environment.CurrentManagedThreadId == callerThread;
            return await gate.Task;
        };

        // While the check is under way the answer is "not reachable" and the caller is not held up.
        Volatile.Write(ref asking, 1);
        var first = e.Device.internetReachability;
        Volatile.Write(ref asking, 0);
        Assert.Equal(NetworkReachability.NotReachable, first);
        var pending = e.Device.PendingProbe;
        Assert.NotNull(pending);
        Assert.False(pending!.IsCompleted);
        e.RunFrames(2);

        gate.SetResult(true);
        await pending;
        Assert.False(ranInsideTheCall);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, e.Device.internetReachability);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, e.Device.internetReachability);
        Assert.Equal(1, calls);
    }

    [Fact]
    public async Task Reachability_AFailingCheck_CountsAsOfflineAndIsLogged()
    {
        using var e = TestEngine.Create();
        e.Device.ProbeWhenHeadless = true;
        e.Device.Probe = _ => throw new InvalidOperationException("no sockets here");
        Assert.Equal(NetworkReachability.NotReachable, e.Device.internetReachability);
        await e.Device.PendingProbe!;
        Assert.Equal(NetworkReachability.NotReachable, e.Device.internetReachability);
        Assert.Contains(e.Log.Lines, l => l.Contains("internet check failed"));
    }

    [Fact]
    public void Vibrate_RaisesTheEventAndCounts()
    {
        using var e = TestEngine.Create();
        int heard = 0;
        e.Device.Vibrated += () => heard++;
        Platform.Device.Vibrate();
        e.Device.Vibrate();
        Assert.Equal(2, heard);
        Assert.Equal(2, e.Device.VibrationCount);
    }

    [Fact]
    public void MachineFacts_AreDetected_AndCanBeSetForTests()
    {
        using var e = TestEngine.Create();
        Assert.True(e.Device.systemMemorySize > 0);
        Assert.False(string.IsNullOrWhiteSpace(e.Device.processorType));
        Assert.Equal(Environment.Is64BitProcess, Platform.Device.is64Bit);
        if (OperatingSystem.IsLinux()) Assert.Equal(DevicePlatform.Linux, Platform.Device.platform);
        Assert.Equal(e.Device.platform.ToString(), e.Device.platformName);

        e.Device.systemMemorySize = 999;
        e.Device.processorType = "ARMv7 rev 4 (v7l)";
        e.Device.is64Bit = false;
        Assert.Equal(999, Platform.Device.systemMemorySize);
        Assert.Equal("ARMv7 rev 4 (v7l)", Platform.Device.processorType);
        Assert.False(Platform.Device.is64Bit);
    }

    [Fact]
    public void Quit_StopsTheEngineAndFlushesPrefs()
    {
        string dir = TestEngine.TempDir();
        using var e = TestEngine.Create(dir);
        e.Prefs.SetInt("Coins", 9);
        Platform.Device.Quit();
        Assert.True(e.QuitRequested);
        Assert.False(e.Prefs.IsDirty);
    }
}
