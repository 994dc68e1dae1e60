using System.Diagnostics;
using Spindrift.Platform;

namespace Spindrift.Tests.App;

[Collection(Window.WindowCollection.Name)]
public class SignalTests
{
    [Theory]
    [InlineData(15, 143, "SIGTERM")]
    [InlineData(2, 130, "SIGINT")]
    public async Task ASignal_SavesUnsavedProgress_AndClosesTheLog(int signal, int exit, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TestEngine.TempDir();
        string log = Path.Combine(dir, DebugLog.FileName);
        // The race's name is written to the store but not flushed until the run ends. No autopilot:
        // the player's boat waits on the grid and the run is a day of game time (over a minute even
        // headless), so it is still on when the signal comes, however quick the machine.
        using var app = new AppProcess(["--headless", "--scene", "2", "--seconds", "86400", "--name", "Zed", "--data-dir", dir, "--json"]);
        // Generous limits: on a busy machine the race takes long to build, and the signal then waits for the build.
        Assert.True(await RaceLoading(log), "the race never started loading");
        Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
        app.Signal(signal);
        var (code, stdout, stderr) = await app.WaitAsync(limitSeconds: 240);
        Assert.True(exit == code, $"exit {code}; stderr: {stderr}");
        Assert.Contains("\"sceneName\":\"FormulaTrack1\"", stdout);
        Assert.Contains($"Stopped by {name}; saving and closing.", File.ReadAllText(log));
        using var e = TestEngine.Create(dir);
        Assert.Equal("Zed", e.Prefs.GetString("Name"));
    }

    private static Task<bool> RaceLoading(string log) =>
        Window.WindowWait.Until(() => File.Exists(log) && Window.WindowWait.ReadShared(log).Contains("Scene 2 ", StringComparison.Ordinal), seconds: 180);

    [Theory]
    [InlineData(false)] // the signal comes while the game runs, the loop then ends
    [InlineData(true)]  // the loop was over already: the signal comes while the game saves and closes
    public void TheStoppedLine_IsWrittenOnce_WhenTheSignalComesBeforeOrDuringTeardown(bool duringTeardown)
    {
        string dir = TestEngine.TempDir();
        var engine = new Engine(new EngineOptions { DataDir = dir });
        var signals = new QuitSignals(engine);
        if (!duringTeardown) Assert.True(signals.OnSignal(System.Runtime.InteropServices.PosixSignal.SIGTERM));
        signals.LogIfStopped();
        if (duringTeardown) Assert.True(signals.OnSignal(System.Runtime.InteropServices.PosixSignal.SIGTERM));
        Assert.False(signals.OnSignal(System.Runtime.InteropServices.PosixSignal.SIGINT)); // a second one is left to end the process
        engine.Dispose();
        signals.Dispose();
        Assert.Equal(143, signals.ExitCode(0));
        Assert.Single(File.ReadAllLines(Path.Combine(dir, DebugLog.FileName)), l => l.EndsWith("Stopped by SIGTERM; saving and closing."));
    }

    [Window.FactWithXvfb]
    public async Task SigtermInTheWindow_SavesAndClosesToo()
    {
        // A virtual display of our own, so the signal goes straight to the app (xvfb-run would take it).
        var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        try
        {
            string? number = await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb gave no display");
            string dir = TestEngine.TempDir();
            string log = Path.Combine(dir, DebugLog.FileName);
            using var app = new AppProcess(["--scene", "2", "--name", "Zed", "--data-dir", dir],
                new Dictionary<string, string?> { ["DISPLAY"] = ":" + number!.Trim(), ["WAYLAND_DISPLAY"] = null });
            Assert.True(await RaceLoading(log), "the race never started loading");
            app.Signal(15);
            var (code, _, stderr) = await app.WaitAsync(limitSeconds: 240);
            Assert.True(code == 143, $"exit {code}; stderr: {stderr}");
            Assert.Contains("Stopped by SIGTERM; saving and closing.", File.ReadAllText(log));
            using var e = TestEngine.Create(dir);
            Assert.Equal("Zed", e.Prefs.GetString("Name"));
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
        }
    }
}
