using System.Text.Json;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Platform.Raylib;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>--fullscreen is for the run it is given to: the settings file keeps the player's own choice.</summary>
[Collection(WindowCollection.Name)]
public class FullscreenFlagTest(ITestOutputHelper output)
{
    [FactWhenDisplay]
    public async Task The_flag_is_not_written_when_the_player_changes_a_setting()
    {
        var dir = TestEngine.TempDir();
        using (var e = TestEngine.Create(dir))
        {
            // A returning player: the menu opens on its main screen.
            e.Prefs.SetInt(PrefKeys.User, 1);
            e.Prefs.SetInt(PrefKeys.MenuStart, 1);
            e.Prefs.SetString(PrefKeys.Name, "Skipper");
            e.Prefs.Save();
        }

        // Open the settings and turn vertical sync off: the settings file is written.
        Assert.Equal(0, await WindowRun.App(output, "--fullscreen", "--scene", "1", "--press", "GameSettingsButton,VSyncNext",
            "--screenshot", Path.Combine(dir, "settings.png"), "--after", "1.6", "--data-dir", dir));

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, Settings.FileName)));
        Assert.False(doc.RootElement.GetProperty("vsync").GetBoolean()); // the player's change is kept
        Assert.False(doc.RootElement.GetProperty("fullscreen").GetBoolean());
    }

    [Theory]
    // window, setting before, setting now, F11 → window wanted
    [InlineData(true, false, false, false, true)]   // opened fullscreen by the flag: stays so
    [InlineData(true, false, false, true, false)]   // F11 leaves fullscreen even though the setting already said windowed
    [InlineData(false, false, false, true, true)]   // F11 from a window
    [InlineData(true, false, true, false, true)]    // the settings screen picks fullscreen while the flag has it so
    [InlineData(true, true, false, false, false)]   // the settings screen picks windowed
    [InlineData(false, false, true, false, true)]   // the settings screen picks fullscreen
    [InlineData(false, true, true, false, false)]   // nothing changed
    public void The_window_follows_F11_and_changes_of_the_setting(bool window, bool before, bool now, bool f11, bool wanted) =>
        Assert.Equal(wanted, DisplaySync.WantsFullscreen(window, before, now, f11));
}
