using System.Diagnostics;

namespace Spindrift.Tests.Window;

/// <summary>
/// A virtual X display of the test's own (Xvfb), with real input sent into it through
/// <see cref="XTest"/>: the pointer moves and clicks, keys go down and up, as a person's would
/// reach the game's window. The async helpers wait between events without holding a thread.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process _xvfb;
    private readonly XTest _input;

    public string Name { get; }

    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb") && XTest.Available;

    private XDisplay(Process xvfb, string name, XTest input)
    {
        _xvfb = xvfb;
        Name = name;
        _input = input;
    }

    public static async Task<XDisplay> StartAsync()
    {
        var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        string? number = await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb gave no display");
        string name = ":" + number!.Trim();
        var input = XTest.Open(name);
        Assert.True(input != null, $"could not connect to {name}");
        return new XDisplay(xvfb, name, input!);
    }

    public void MoveTo(int x, int y) => _input.MoveTo(x, y);

    public async Task ClickAsync(int x, int y)
    {
        await Task.Run(() => _input.Click(x, y));
        await Task.Delay(200);
    }

    /// <summary>A key by its keysym (a letter's is its lower-case character), held <paramref name="holdMs"/>.</summary>
    public async Task TapAsync(uint keysym, int holdMs = 250)
    {
        await Task.Run(() => _input.Key(keysym, holdMs));
        await Task.Delay(200);
    }

    public async Task TypeAsync(string lowerCaseText) => await Task.Run(() => _input.Type(lowerCaseText));

    public void Dispose()
    {
        _input.Dispose();
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.Dispose();
    }
}
