using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.App;

/// <summary>The real app, started with display variables that point at nothing, exits with the
/// clear message instead of crashing in the window library.</summary>
public class DisplayCheckTests
{
    [Theory]
    [InlineData(":97", null, "cannot be opened")]        // no X server there
    [InlineData("garbage", null, "cannot be opened")]    // not a display name at all
    [InlineData("", null, "neither DISPLAY nor")]        // nothing set
    [InlineData(null, "wayland-97", "has no socket")]    // a Wayland name with no socket behind it
    public async Task ADisplayThatIsNotThere_ExitsWithTheClearMessage(string? display, string? wayland, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TestEngine.TempDir();
        using var app = new AppProcess(["--scene", "0", "--data-dir", dir], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["XDG_RUNTIME_DIR"] = dir,
        });
        var (exit, _, stderr) = await app.WaitAsync();
        Assert.True(exit == 1, $"exit {exit}; stderr: {stderr}");
        Assert.Contains(WindowHost.NoDisplayMessage, stderr);
        Assert.Contains(reason, stderr);
    }
}
