/*
 * Clicks at screen positions and by control name, and checks which control reacts as size, scale,
 * overlap, canvas order and canvas groups vary. Interfaces are created inside Engine.Build, and
 * tests that click at a position run a frame before they do so. Positions are screen pixels with Y
 * growing downwards, so the centre of the usual 1280 by 720 screen is (640, 360). The fixture
 * counts clicks by button name, so a test can show both that the right button was hit and that the
 * one beneath was not.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

public class PointerTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    public void ButtonAnchoredBottomRight_IsHitWhereItIsDrawnAtEveryScreenSize(int w, int h)
    {
        using var f = new UiFixture(w, h);
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            f.AddButton(f.Canvas, "Go", Ui.BottomRight, new Vector2(-20, 20), new Vector2(200, 80));
        });
        f.Frame();

        var r = Ui.Find<RectTransform>(f.Engine, "Go")!.GetScreenRect();
        // At 1920 by 1080 the scale is 1.5, so the button measures 300 by 120 pixels and ends at X
        // 1890 and Y 1050.
        float s = f.Canvas.scaleFactor;
        // The button keeps its inset from the bottom-right corner, scaled with the screen.
        Assert.Equal(w - 20 * s, r.xMax, 2);
        Assert.Equal(h - 20 * s, r.yMax, 2);
        Assert.Equal(200 * s, r.width, 2);
        Assert.Equal(80 * s, r.height, 2);

        // Three pixels inside the corner must hit, and three pixels left of the button must miss.
        // Together they show that the area that takes clicks matches the drawn one.
        Ui.PointerClick(f.Engine, new Vector2(r.xMax - 3, r.yMax - 3));
        Assert.Equal(1, f.Clicks["Go"]);
        Ui.PointerClick(f.Engine, new Vector2(r.xMin - 3, r.yMax - 3)); // just left of it
        Assert.Equal(1, f.Clicks["Go"]);
    }

    [Fact]
    public void ScaleFollowsTheReferenceResolution()
    {
        using var f = new UiFixture(1920, 1080);
        f.Engine.Build(() => f.Canvas = Ui.Canvas());
        Assert.Equal(1.5f, f.Canvas.scaleFactor, 4);
        // The scale is read again with no frame in between, so it has to follow the new screen
        // size at once. 1920 over 1280 gives the 1.5 above.
        f.Input.SetScreenSize(1280, 720);
        Assert.Equal(1f, f.Canvas.scaleFactor, 4);
    }

    [Fact]
    public void DisabledButtonIgnoresClicks_AndInactiveParentHidesAndBlocks()
    {
        using var f = new UiFixture();
        Button b = null!;
        Image panel = null!;
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            panel = UiNode.Root(f.Canvas).Panel("Panel", Place.Center(400, 300)).Backing;
            b = f.AddButton(panel, "Buy", Ui.Center, Vector2.Zero, new Vector2(200, 80));
        });
        f.Frame();
        // Taken while the button is visible, so that the later clicks go to the same spot even
        // after the panel is hidden.
        var centre = Ui.ScreenCenterOf(f.Engine, "Buy")!.Value;

        b.interactable = false;
        Ui.PointerClick(f.Engine, centre);
        // A click by name obeys the same rule as the pointer: it returns false and runs no handler
        // when the button cannot be used.
        Assert.False(Ui.Click(f.Engine, "Buy"));
        f.Input.TapKey(KeyCode.Return); f.Frame(2);
        Assert.Equal(0, f.Clicks["Buy"]);

        b.interactable = true;
        Ui.PointerClick(f.Engine, centre);
        Assert.Equal(1, f.Clicks["Buy"]);

        panel.gameObject.SetActive(false);
        // The list of elements follows the change only once a frame has run.
        f.Frame();
        Assert.DoesNotContain(f.Engine.Services.Get<EventSystem>()!.Elements.ToArray(), e => e.Object == b.gameObject);
        Ui.PointerClick(f.Engine, centre);
        Assert.False(Ui.Click(f.Engine, "Buy"));
        Assert.Equal(1, f.Clicks["Buy"]);
    }

    [Fact]
    public void TopmostGraphicWins_AndLabelsOnButtonsDoNotBlock()
    {
        using var f = new UiFixture();
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            // The button covers X 490 to 790 and the cover 690 to 790, so a click at 540 reaches
            // the button while one at 740 lands on the cover.
            f.AddButton(f.Canvas, "Under", Ui.Center, Vector2.Zero, new Vector2(300, 100));
            // A later sibling panel covering the right half of the button blocks it there.
            UiNode.Root(f.Canvas).Panel("Cover", Place.Center(100, 200, 100, 0));
            var top = Ui.Canvas("Top", sortingOrder: 5);
            f.AddButton(top, "Over", Ui.TopLeft, new Vector2(10, -10), new Vector2(100, 50));
        });
        f.Frame();
        Ui.PointerClick(f.Engine, new Vector2(640 - 100, 360)); // on the label over the button's left part
        Assert.Equal(1, f.Clicks["Under"]);
        Ui.PointerClick(f.Engine, new Vector2(640 + 100, 360)); // on the cover
        Assert.Equal(1, f.Clicks["Under"]);
        Ui.PointerClick(f.Engine, new Vector2(20, 20));
        Assert.Equal(1, f.Clicks["Over"]);
    }

    [Fact]
    public void PressThenReleaseOutside_DoesNotClick()
    {
        using var f = new UiFixture();
        f.Engine.Build(() => { f.Canvas = Ui.Canvas(); f.AddButton(f.Canvas, "B", Ui.Center, Vector2.Zero, new Vector2(200, 80)); });
        f.Frame();
        f.Input.SetMousePosition(new Vector2(640, 360)); f.Frame();
        // Moving, pressing, leaving and releasing each get a frame of their own, so the event
        // system sees them as separate steps. A click needs both press and release on the button.
        f.Input.SetMouseButton(0, true); f.Frame();
        Assert.True(Ui.Find<Button>(f.Engine, "B")!.IsPressed);
        f.Input.SetMousePosition(new Vector2(10, 10)); f.Frame();
        f.Input.SetMouseButton(0, false); f.Frame();
        Assert.Equal(0, f.Clicks["B"]);
    }

    [Fact]
    public void UiClickByName_PlaysTheClickSoundAndRunsHandlersWithCapturedArguments()
    {
        using var f = new UiFixture();
        var picked = new List<int>();
        var click = AudioClip.Create("click", new float[2205], 22050);
        // Static and so shared by every button in the process; the finally block clears it even
        // when an assertion fails, so later tests stay silent.
        Button.ClickSound = click;
        try
        {
            f.Engine.Build(() =>
            {
                f.Canvas = Ui.Canvas();
                for (int i = 0; i < 3; i++)
                {
                    // A copy for each pass. The handlers would otherwise share i, which is 3 after
                    // the loop, and each of them would add 5.
                    int level = i + 2;
                    UiNode.Root(f.Canvas).Button("Level" + i, "L", () => picked.Add(level), Place.Center(100, 50, i * 120, 0), UiTheme.Default.Secondary);
                }
            });
            Assert.True(Ui.Click(f.Engine, "Level2"));
            Assert.True(Ui.Click(f.Engine, "Level0"));
            Assert.False(Ui.Click(f.Engine, "Missing"));
            Assert.Equal(new[] { 4, 2 }, picked);
            // Two plays for three calls: the name that was not found makes no sound.
            Assert.Equal(2, click.PlayCount);
        }
        finally { Button.ClickSound = null; }
    }

    [Fact]
    public void ScaledObjectGrowsAboutItsPivot()
    {
        using var f = new UiFixture();
        RectTransform rt = null!;
        f.Engine.Build(() => { f.Canvas = Ui.Canvas(); rt = Ui.Rect(f.Canvas, "Bar", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(100, 40)); });
        // The pivot is the centre, so the width grows from 100 to 150 while the middle stays at
        // (640, 360).
        rt.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        var r = rt.GetWorldRect();
        Assert.Equal(150, r.width, 3);
        Assert.Equal(640, r.center.X, 3);
        Assert.Equal(360, r.center.Y, 3);
    }

    [Theory]
    [InlineData(true, true, 1, 0)]    // normal: the top button gets it
    [InlineData(false, true, 0, 0)]   // group not interactable: blocked, nothing below gets it
    [InlineData(true, false, 0, 1)]   // group lets the pointer through to what is below
    public void CanvasGroupLocksOrPassesThrough(bool interactable, bool blocksRaycasts, int topClicks, int underClicks)
    {
        using var f = new UiFixture();
        f.Engine.Build(() =>
        {
            f.Canvas = Ui.Canvas();
            f.AddButton(f.Canvas, "Under", Ui.Center, Vector2.Zero, new Vector2(300, 100));
            var overlay = Ui.Fill(f.Canvas, "Overlay");
            // The group sits on the parent and governs the button inside it. The flag interactable
            // decides whether that button may act, and blocksRaycasts whether it stands in the
            // pointer's way at all, so a locked button still shields the one below.
            overlay.gameObject.AddComponent<CanvasGroup>(g => { g.interactable = interactable; g.blocksRaycasts = blocksRaycasts; });
            f.AddButton(overlay, "Top", Ui.Center, Vector2.Zero, new Vector2(200, 80));
        });
        f.Frame();
        Ui.PointerClick(f.Engine, new Vector2(640, 360));
        Assert.Equal((topClicks, underClicks), (f.Clicks["Top"], f.Clicks["Under"]));
    }

    [Fact]
    public void CameraCanvasesSitBelowOverlays_WhateverTheirSortingOrder()
    {
        using var f = new UiFixture();
        f.Engine.Build(() =>
        {
            var overlay = Ui.Canvas("Overlay", sortingOrder: 0);
            f.AddButton(overlay, "OverlayButton", Ui.Center, Vector2.Zero, new Vector2(200, 80));
            // Despite its order of 50 against 0 this canvas loses the first click, since the
            // drawing mode counts before the sorting order.
            var cam = Ui.Canvas("CameraCanvas", sortingOrder: 50, mode: RenderMode.ScreenSpaceCamera);
            f.AddButton(cam, "CameraButton", Ui.Center, Vector2.Zero, new Vector2(200, 80));
        });
        f.Frame();
        Ui.PointerClick(f.Engine, new Vector2(640, 360));
        Assert.Equal((1, 0), (f.Clicks["OverlayButton"], f.Clicks["CameraButton"]));
        // Switching the drawing mode at run time takes effect at once.
        GameObject.Find("Overlay")!.GetComponent<Canvas>()!.renderMode = RenderMode.ScreenSpaceCamera;
        Ui.PointerClick(f.Engine, new Vector2(640, 360));
        // With both canvases in the same mode the sorting order decides, and 50 beats 0.
        Assert.Equal((1, 1), (f.Clicks["OverlayButton"], f.Clicks["CameraButton"]));
    }

    [Fact]
    public void ToggleFlipsAndShowsItsMark()
    {
        using var f = new UiFixture();
        Toggle t = null!;
        var seen = new List<bool>();
        f.Engine.Build(() => { f.Canvas = Ui.Canvas(); t = Ui.Toggle(f.Canvas, "Sound", "Sound", true, Ui.Center, Ui.Center); });
        // Attached after the toggle was created as on, so the list holds only the two flips: off
        // by pointer, then on again by name.
        t.onValueChanged.AddListener(seen.Add);
        f.Frame();
        Ui.PointerClick(f.Engine, Ui.ScreenCenterOf(f.Engine, "Sound")!.Value);
        Assert.False(t.isOn);
        Assert.False(t.graphic!.enabled);
        Assert.True(Ui.Click(f.Engine, "Sound"));
        Assert.Equal(new[] { false, true }, seen);
    }
}
