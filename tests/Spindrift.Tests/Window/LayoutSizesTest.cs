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
/// through (main menu, modes, courses, settings pages, shop), every control shown lies inside the window
/// and no two of them overlap. A control is what a player can point at or move the focus to: an active,
/// enabled button, toggle, slider, input field or scrollbar. A control lying inside another in the
/// hierarchy (a slider's handle, a button's own badge) is part of it, not a neighbour.
/// </summary>
[Collection(WindowCollection.Name)]
public class LayoutSizesTest(ITestOutputHelper output)
{
    // Each name is pressed in turn; the report lists the screen shown just before each press. The walk
    // takes in the popups too (erase, picture, exit, video offer, the cup's fee) and the boat panel. The
    // shop's lists slide in from the right by a share of the way each frame, so a slow frame rate leaves
    // them still moving at the next press: "wait" presses nothing, and the screen before it is not checked.
    private static readonly string[] s_walk =
    [
        "PlayButton", "ModeGo", "LevelBack", "ModeBack",
        "GameSettingsButton", "SettingsTab1", "SettingsTab2", "SettingsTab3", "EraseButton", "EraseNo", "SettingsTab4", "SettingsBackButton",
        "AvatarButton", "ImageBoxClose", "ExitButton", "ExitNo",
        "ShopButton", "ShopVideo", "VideoNo", "CareerTile", "wait", "wait", "Career1", "wait", "BoatBack", "wait", "wait", "CareerBack",
        "TournamentTile", "wait", "wait", "Tournament1", "TournamentFeeCancel", "TournamentBack",
    ];

    /// <summary>One control in the report: its name, its rectangle in pixels (y down), the control it lies in
    /// (-1: none) and whether the player can reach it (not under a screen or popup that holds the focus).</summary>
    internal readonly record struct Control(string Name, float X0, float Y0, float X1, float Y1, int Id, int Parent, bool Open);

    /// <summary>One screen of the report: the window's size, the press that followed it and its controls.</summary>
    internal sealed record Shown(int W, int H, string Before, List<Control> Controls);

    /// <summary>Reads an <c>--ui-report</c> file.</summary>
    internal static List<Shown> ReadReport(string path)
    {
        var screens = new List<Shown>();
        float F(string v) => float.Parse(v, CultureInfo.InvariantCulture);
        int N(string v) => int.Parse(v, CultureInfo.InvariantCulture);
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            var p = line.Split(' ');
            if (p[0] == "screen") { screens.Add(new Shown(N(p[1]), N(p[2]), p[3], [])); continue; }
            int k = p.Length;
            // The name comes first and may hold spaces; the seven numbers close the line.
            string name = string.Join(' ', p, 0, k - 7);
            screens[^1].Controls.Add(new Control(name, F(p[k - 7]), F(p[k - 6]), F(p[k - 5]), F(p[k - 4]), N(p[k - 3]), N(p[k - 2]), p[k - 1] == "1"));
        }
        return screens;
    }

    /// <summary>Whether <paramref name="inner"/> lies inside <paramref name="outer"/> in the hierarchy.</summary>
    private static bool Within(List<Control> all, Control inner, Control outer)
    {
        for (int p = inner.Parent, guard = 0; p >= 0 && guard < all.Count; guard++)
        {
            if (p == outer.Id) return true;
            p = all.Find(c => c.Id == p).Parent;
        }
        return false;
    }

    /// <summary>The pairs of controls the player can reach on one screen whose rectangles share more than a
    /// pixel each way (a shared edge is not an overlap), a control and the controls inside it excepted.
    /// Controls under a screen or popup that holds the focus are covered by it, not beside it.</summary>
    internal static List<string> Overlaps(Shown screen)
    {
        const float slack = 1f;
        var found = new List<string>();
        var cs = screen.Controls;
        for (int i = 0; i < cs.Count; i++)
            for (int j = i + 1; j < cs.Count; j++)
            {
                var a = cs[i]; var b = cs[j];
                if (!a.Open || !b.Open) continue;
                float w = MathF.Min(a.X1, b.X1) - MathF.Max(a.X0, b.X0);
                float h = MathF.Min(a.Y1, b.Y1) - MathF.Max(a.Y0, b.Y0);
                if (w <= slack || h <= slack) continue;
                if (a.X1 - a.X0 <= 0 || b.X1 - b.X0 <= 0 || a.Y1 - a.Y0 <= 0 || b.Y1 - b.Y0 <= 0) continue;
                if (Within(cs, a, b) || Within(cs, b, a)) continue;
                found.Add($"before {screen.Before}: {a.Name} ({a.X0},{a.Y0}–{a.X1},{a.Y1}) and {b.Name} ({b.X0},{b.Y0}–{b.X1},{b.Y1}) share {w:0}×{h:0} px");
            }
        return found;
    }

    // What the check counts as an overlap, on made-up screens: two buttons side by side ("a" at 0–100).
    [Theory]
    [InlineData(100f, 0f, -1, true, false)]   // edge to edge
    [InlineData(99.2f, 0f, -1, true, false)]  // under a pixel of rounding
    [InlineData(90f, 0f, -1, true, true)]     // ten pixels into "a"
    [InlineData(90f, 49.5f, -1, true, false)] // half a pixel below its foot
    [InlineData(20f, 10f, 0, true, false)]    // inside "a" in the hierarchy: a part of it
    [InlineData(90f, 0f, -1, false, false)]   // under a popup that holds the focus
    public void Overlaps_CountsOnlyReachableNeighboursSharingMoreThanAPixel(float x0, float y0, int parent, bool open, bool overlaps)
    {
        var screen = new Shown(400, 300, "test",
        [
            new Control("a", 0f, 0f, 100f, 50f, 0, -1, true),
            new Control("b", x0, y0, x0 + 60f, y0 + 40f, 1, parent, open),
        ]);
        Assert.Equal(overlaps, Overlaps(screen).Count == 1);
    }

    [TheoryWhenDisplay]
    [InlineData(700, 700)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public async Task EveryMenuControl_LiesInsideTheWindow_AndOverlapsNoOther(int width, int height)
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
            // Enough for the first cup's fee, short of the dearer cups and boats.
            e.Prefs.SetInt(PrefKeys.Coins, 1000);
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

        var screens = ReadReport(report);
        Assert.Equal(s_walk.Length + 1, screens.Count);
        // The walk really reached each screen: every name pressed was a control the player could reach.
        var missed = new List<string>();
        for (int i = 0; i < s_walk.Length; i++)
            if (s_walk[i] != "wait" && !screens[i].Controls.Exists(c => c.Name == s_walk[i] && c.Open)) missed.Add(s_walk[i]);
        Assert.True(missed.Count == 0, "not on the screen when pressed: " + string.Join(", ", missed));
        var outside = new List<string>();
        var overlapping = new List<string>();
        int controls = 0;
        foreach (var screen in screens)
        {
            Assert.Equal((width, height), (screen.W, screen.H));
            if (screen.Before == "wait") continue;
            foreach (var c in screen.Controls)
            {
                controls++;
                if (c.X0 < -0.5f || c.Y0 < -0.5f || c.X1 > screen.W + 0.5f || c.Y1 > screen.H + 0.5f)
                    outside.Add($"before {screen.Before}: {c.Name} at {c.X0},{c.Y0}–{c.X1},{c.Y1} in {screen.W}×{screen.H}");
            }
            overlapping.AddRange(Overlaps(screen));
        }
        output.WriteLine($"{width}×{height}: {controls} controls on {screens.Count} screens checked");
        Assert.True(outside.Count == 0, "controls outside the window:\n" + string.Join('\n', outside));
        Assert.True(overlapping.Count == 0, "controls overlapping:\n" + string.Join('\n', overlapping));
    }
}
