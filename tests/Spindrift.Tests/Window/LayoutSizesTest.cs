using System.Globalization;
using Spindrift.Game;
using Spindrift.Platform;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>Runs a test only where a real window can open (as <see cref="FactWhenDisplayAttribute"/>, for rows).</summary>
public sealed class TheoryWhenDisplayAttribute : TheoryAttribute
{
    public TheoryWhenDisplayAttribute()
    {
        if (WindowSmokeTest.FindLauncher(out _) == null) Skip = "No display: DISPLAY is unset and xvfb-run is not installed.";
    }
}

/// <summary>
/// The menus in a real window of a square, a 16:9 and a 21:9 size: on every screen a player walks
/// through (main menu, modes, courses, settings pages, shop), every control shown lies inside the window.
/// </summary>
[Collection(WindowCollection.Name)]
public class LayoutSizesTest(ITestOutputHelper output)
{
    // Each name is pressed in turn; the report lists the screen shown just before each press.
    private static readonly string[] s_walk =
    [
        "PlayButton", "ModeGo", "LevelBack", "ModeBack",
        "GameSettingsButton", "SettingsTab1", "SettingsTab2", "SettingsTab3", "SettingsBackButton",
        "ShopButton", "CareerTile", "wait", "CareerBack", "TournamentTile", "wait",
    ];

    [TheoryWhenDisplay]
    [InlineData(700, 700)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public async Task EveryMenuControl_LiesInsideTheWindow(int width, int height)
    {
        var dir = TestEngine.TempDir();
        using (var e = TestEngine.Create(dir))
        {
            // A returning player, so the menu opens on its main screen.
            e.Prefs.SetInt(PrefKeys.User, 1);
            e.Prefs.SetInt(PrefKeys.MenuStart, 1);
            e.Prefs.SetInt(PrefKeys.Start, 1);
            e.Prefs.SetInt(PrefKeys.Car(0), 1);
            e.Prefs.SetString(PrefKeys.Name, "Skipper");
            e.Prefs.Save();
            var s = GameSettings.For(e);
            s.WindowWidth = width; s.WindowHeight = height;
            s.Save();
        }
        string report = Path.Combine(dir, "layout.txt");
        float after = 0.5f + 0.6f * (s_walk.Length + 1) + 0.3f;
        Assert.Equal(0, await WindowRun.AppOnScreen(output, "2560x1440", "--scene", "1", "--data-dir", dir, "--quality", "0",
            "--press", string.Join(',', s_walk), "--ui-report", report,
            "--screenshot", Path.Combine(dir, "end.png"), "--after", after.ToString(CultureInfo.InvariantCulture)));

        var outside = new List<string>();
        int screens = 0, controls = 0;
        int w = 0, h = 0;
        string screen = "";
        foreach (var line in File.ReadAllLines(report))
        {
            var p = line.Split(' ');
            if (p[0] == "screen")
            {
                w = int.Parse(p[1], CultureInfo.InvariantCulture); h = int.Parse(p[2], CultureInfo.InvariantCulture);
                screen = "before " + p[3];
                screens++;
                Assert.Equal((width, height), (w, h));
                continue;
            }
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            float x0 = F(1), y0 = F(2), x1 = F(3), y1 = F(4);
            controls++;
            if (x0 < -0.5f || y0 < -0.5f || x1 > w + 0.5f || y1 > h + 0.5f)
                outside.Add($"{screen}: {p[0]} at {x0},{y0}–{x1},{y1} in {w}×{h}");
        }
        output.WriteLine($"{width}×{height}: {controls} controls on {screens} screens checked");
        Assert.Equal(s_walk.Length + 1, screens);
        Assert.True(outside.Count == 0, "controls outside the window:\n" + string.Join('\n', outside));
    }
}
