/*
 * Resizes the screen under a loaded menu and checks the layout in pixels and in canvas units. The
 * first theory walks the screens by clicks and collects each control whose rectangle leaves the
 * screen; the second checks how the canvas scales against its reference size.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>The menus hold from 640×480 to 3840×2160 and from 1:1 to 21:9: every control shown lies inside the screen.</summary>
public class LayoutSizeTests
{
    [Theory]
    [InlineData(640, 480)]
    [InlineData(700, 700)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]
    [InlineData(3840, 2160)]
    public void MenuScreens_KeepEveryControlOnScreen(int w, int h)
    {
        using var f = MenuFixture.Returning(100000);
        InputState.Of(f.Engine).SetScreenSize(w, h);
        f.Frames();
        // Offenders are gathered and reported together at the end, so one run names every screen
        // and control that is off.
        var outside = new List<string>();
        void Check(string screen)
        {
            f.Frames(30); // slides settle
            foreach (var s in f.Engine.FindObjectsOfType<Selectable>())
            {
                // Controls that are switched off or have no RectTransform take up no place on
                // screen and are skipped.
                if (!s.isActiveAndEnabled || s.GetComponent<RectTransform>() is not { } rt) continue;
                var r = rt.GetScreenRect();
                // Half a pixel of slack keeps rounding in the scaled edges from counting as a
                // fault.
                if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f) outside.Add($"{screen}: {s.name} {r}");
            }
        }
        Check("main");
        f.Click("PlayButton"); Check("modes");
        f.Click("ModeGo"); Check("courses");
        // Two steps back reach the main screen, where the settings button is.
        f.Click("LevelBack"); f.Click("ModeBack");
        f.Click("GameSettingsButton"); Check("settings");
        f.Click("SettingsTab2"); Check("settings controls");
        f.Click("SettingsBackButton");
        f.Click("ShopButton"); Check("shop");
        f.Click("TournamentTile"); Check("tournaments");
        Assert.True(outside.Count == 0, string.Join('\n', outside));
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(700, 700)]
    [InlineData(2520, 1080)]
    [InlineData(3840, 2160)]
    public void Canvas_HoldsTheWholeReference_AndFillsOneSide(int w, int h)
    {
        using var f = MenuFixture.Returning();
        InputState.Of(f.Engine).SetScreenSize(w, h);
        var c = f.Engine.FindObjectOfType<Canvas>()!;
        // No frame runs after the resize, so the rectangle has to reflect the new size at once.
        var r = c.CanvasRect;
        Assert.True(r.width >= Canvas.ReferenceWidth - 0.01f && r.height >= Canvas.ReferenceHeight - 0.01f, r.ToString());
        // Together the two checks mean that the tighter side equals the reference and the other
        // only gains room; nothing of the reference is cut off.
        Assert.True(MathF.Abs(r.width - Canvas.ReferenceWidth) < 0.01f || MathF.Abs(r.height - Canvas.ReferenceHeight) < 0.01f, r.ToString());
    }
}
