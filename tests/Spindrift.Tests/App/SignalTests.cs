using Spindrift.Platform;

namespace Spindrift.Tests.App;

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
        // The race's name is written to the store but not flushed until the run ends.
        using var app = new AppProcess(["--headless", "--scene", "2", "--autopilot", "--seconds", "3000", "--name", "Zed", "--data-dir", dir, "--json"]);
        for (int i = 0; i < 600 && !(File.Exists(log) && File.ReadAllText(log).Contains("Scene 2 ")); i++) await Task.Delay(100);
        Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
        app.Signal(signal);
        var (code, stdout, stderr) = await app.WaitAsync();
        Assert.True(exit == code, $"exit {code}; stderr: {stderr}");
        Assert.Contains("\"sceneName\":\"FormulaTrack1\"", stdout);
        Assert.Contains($"Stopped by {name}; saving and closing.", File.ReadAllText(log));
        using var e = TestEngine.Create(dir);
        Assert.Equal("Zed", e.Prefs.GetString("Name"));
    }
}
