/*
 * Tests the garage's orbiting camera and the tournament row, both its fade by distance and its
 * scrolling. The fader measures how far a button lies from a reference object, stores distance and
 * alpha under keys built from the button's name, and colours the image from the stored alpha.
 * Alpha is counted from 0 to 255 here, while the image holds 0 to 1. A far button gets its alpha
 * straight from the distance, but a near one grows from the stored value, so what earlier frames
 * left matters. The carousel tests tie scrollbar, row position and keyboard focus together.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Garage;

/// <summary>
/// Covers the fade with plain objects placed in the world, where the distance is simply the
/// button's x position.
/// </summary>
public class TournamentFadeTests
{
    /// <summary>
    /// One button at a given distance from a reference at the origin, with the fader watching it.
    /// It owns the engine, so disposing the row ends both.
    /// </summary>
    private sealed class Row : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly GameObject Reference;
        public readonly GameObject Button;
        public readonly TournamentPriceSetter Setter;

        public Row(float distance, float? storedAlpha = null)
        {
            Reference = new GameObject("Centre");
            // The name matters: it becomes part of the preference keys read below, followed by the
            // type in brackets.
            Button = new GameObject("Tournament1");
            Button.AddComponent<Image>();
            Button.transform.position = new Vector3(distance, 0, 0);
            // A stored alpha must be in place before the fader exists, so that its first frame
            // already grows from it.
            if (storedAlpha is { } a) Engine.Prefs.SetFloat("AlphaTournament1 (GameObject)", a);
            // The empty second slot makes these tests also show that a gap in the button list is
            // passed over.
            Setter = new GameObject("Fader").AddComponent<TournamentPriceSetter>(t => { t.Buttons = [Button, null]; t.PosChecker = Reference; });
        }

        /// <summary>
        /// Scaled back to 0 to 255 to compare with Stored. The two part at the ends, where the
        /// shown value is limited and the stored one is not.
        /// </summary>
        public float Shown => Button.GetComponent<Image>()!.color.a * 255f;
        public float Stored => Engine.Prefs.GetFloat("AlphaTournament1 (GameObject)");
        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// 155 - 80 = 75 and 155 - 50.5 = 104.5. At 200 the result is -45, which is stored as it is but
    /// shown as 0.
    /// </summary>
    [Theory]
    [InlineData(80f, 75f)]
    [InlineData(200f, 0f)]
    [InlineData(50.5f, 104.5f)]
    public void FarButton_ShowsAlpha155MinusDistance(float distance, float alpha)
    {
        using var r = new Row(distance);
        r.Engine.RunFrames(1);
        Assert.Equal(distance, r.Engine.Prefs.GetFloat("distTournament1 (GameObject)"), 3);
        Assert.Equal(alpha, r.Shown, 2);
        Assert.Equal(155f - distance, r.Stored, 3); // stored as is, below 0 too
        Assert.Equal(1f, r.Button.GetComponent<Image>()!.color.r); // white
    }

    [Fact]
    public void ButtonComingInFrom60_GrowsToAbout240InUnderASecond_ThenStops()
    {
        using var r = new Row(60f);
        r.Engine.RunFrames(1);
        Assert.Equal(95f, r.Stored, 3);
        // At 30 the button counts as near, so its alpha climbs from the stored 95 and no longer
        // follows the distance.
        r.Button.transform.position = new Vector3(30, 0, 0);
        int frames = 0;
        // The limit of 600 frames ends the loop if the fade never grows, so the range check fails
        // instead of the test hanging.
        while (r.Stored < 240f && frames < 600) { r.Engine.RunFrames(1, TestEngine.Frame); frames++; }
        Assert.InRange(frames, 50, 59);
        // Growth stops on the first frame that reaches 240, so the final value may lie above it by
        // less than one frame's step.
        Assert.InRange(r.Stored, 240f, 245f);
        float top = r.Stored;
        r.Engine.RunFrames(60);
        Assert.Equal(top, r.Stored);
        Assert.Equal(top, r.Setter.alphaValueSet);
        Assert.Equal(top, r.Shown, 2);
    }

    [Fact]
    public void NearButtonWithNoStoredFade_StaysInvisible()
    {
        using var r = new Row(10f);
        // A near button only grows a fade it already has. Starting from nothing it stays at 0,
        // even after 120 frames.
        r.Engine.RunFrames(120);
        Assert.Equal(0f, r.Stored);
        Assert.Equal(0f, r.Shown);
    }

    [Fact]
    public void LowFrameRate_OvershootIsShownAs255()
    {
        // 239 is just under the stopping point, so one more step is taken. At a tenth of a second
        // that step is over 16, which carries the stored value past 255.
        using var r = new Row(10f, storedAlpha: 239f);
        r.Engine.RunFrames(1, 0.1f);
        Assert.True(r.Stored > 255f);
        Assert.Equal(255f, r.Shown, 2);
    }

    [Fact]
    public void RemovedButton_IsSkipped()
    {
        using var r = new Row(80f);
        // The button goes before the first frame, so a missing distance key proves it was never
        // measured.
        r.Engine.DestroyImmediate(r.Button);
        r.Engine.RunFrames(2);
        Assert.False(r.Engine.Prefs.HasKey("distTournament1 (GameObject)"));
    }
}

/// <summary>
/// The camera's three duties: circling its target, holding still during a drag, and restoring the
/// time scale on start.
/// </summary>
public class GarageCameraTests
{
    [Fact]
    public void Orbit_CirclesClockwiseSeenFromAbove_At8DegreesASecond_FacingTheTarget()
    {
        using var e = TestEngine.Create();
        // The target stands away from the origin, so a camera circling the origin by mistake would
        // fail the distance checks.
        var target = new GameObject("Vehicle", new Vector3(2, 0, 0));
        var cam = new GameObject("Cam", new Vector3(2, 5, 10)).AddComponent<CameraRotateTarget>(c => c.target = target);
        // 64 steps of 1/64 add up to exactly one second in binary, so no rounding error enters the
        // angle.
        e.RunFor(1f, 1f / 64f);
        var offset = cam.transform.position - target.transform.position;
        // The camera starts straight out along +Z, which this measures as 0 degrees. The result is
        // therefore the angle travelled.
        float angle = MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;
        // From +Z, clockwise seen from above (looking down −Y) moves towards −X.
        Assert.Equal(-8f, angle, 1);
        Assert.Equal(5f, offset.Y, 3);
        Assert.Equal(10f, new Vector2(offset.X, offset.Z).Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(-offset), cam.transform.forward) > 0.9999f);
    }

    [Fact]
    public void Drag_StopsTheOrbit_CameraStillFacesTheTarget_AndOrbitsAgainAfter()
    {
        using var e = TestEngine.Create();
        var target = new GameObject("Vehicle");
        var cam = new GameObject("Cam", new Vector3(0, 4, 8)).AddComponent<CameraRotateTarget>(c => c.target = target);
        e.RunFrames(2);
        cam.OnDragIn();
        var held = cam.transform.position;
        // The target moves while the camera is held, which separates the two effects: the position
        // must stay, the facing must follow.
        target.transform.position = new Vector3(1, 0, 0);
        e.RunFor(1f);
        Assert.Equal(held, cam.transform.position);
        Assert.True(Vector3.Dot(Vector3.Normalize(target.transform.position - held), cam.transform.forward) > 0.9999f);
        cam.OnDragout();
        e.RunFor(0.5f);
        Assert.NotEqual(held, cam.transform.position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Start_PutsTheTimeScaleBackTo1(float left)
    {
        using var e = TestEngine.Create();
        // The scale is changed after the engine is made and before the camera starts, so the
        // camera has to be what restores it. At 0 this also shows that it starts while time stands
        // still.
        Time.timeScale = left;
        new GameObject("Cam").AddComponent<CameraRotateTarget>();
        e.RunFrames(1);
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>
/// Repeats the fade with interface rectangles inside a moving row, where distance comes from the
/// place on screen.
/// </summary>
public class TournamentFadeOnInterfaceTests
{
    [Fact]
    public void InterfaceButtons_AreMeasuredByTheirRectangles_AsTheirRowScrolls()
    {
        using var e = TestEngine.Create();
        var canvas = Ui.Canvas("Canvas");
        var centre = Ui.Rect(canvas, "Centre", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(10, 10));
        var row = Ui.Rect(canvas, "Row", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(600, 100));
        var near = UiNode.Root(row).Panel("Cup1", Place.Center(100, 100, 60, 0)).Backing;
        var far = UiNode.Root(row).Panel("Cup2", Place.Center(100, 100, 260, 0)).Backing;
        new GameObject("Fader").AddComponent<TournamentPriceSetter>(t => { t.Buttons = [near.gameObject, far.gameObject]; t.PosChecker = centre.gameObject; });
        e.RunFrames(1);
        // The cups sit 60 and 260 from the centre: 155 - 60 = 95, while 155 - 260 is below zero
        // and shows as clear.
        Assert.Equal(95f, near.color.a * 255f, 2);
        Assert.Equal(0f, far.color.a);

        // The row scrolls left: the near cup passes the centre and brightens, the far one comes into view.
        row.anchoredPosition = new Vector2(-80, 0);
        // With the row at -80 the near cup is 20 from the centre and grows from its stored 95.
        e.RunFrames(1);
        Assert.True(near.color.a * 255f > 95f);
        Assert.Equal(0f, far.color.a); // 180 away: still clear
        row.anchoredPosition = new Vector2(-160, 0);
        e.RunFrames(1);
        // At -160 the far cup is 100 from the centre, and 155 - 100 = 55.
        Assert.Equal(55f, far.color.a * 255f, 2);
    }
}

/// <summary>
/// Checks that the scrollbar and keyboard focus both move the same row, and that focus moves the
/// bar with it.
/// </summary>
public class TournamentCarouselTests
{
    [Fact]
    public void Scrollbar_PlacesTheRow_AndAFocusedButtonGlidesToTheCentre()
    {
        using var e = TestEngine.Create();
        var canvas = Ui.Canvas("Canvas");
        var row = Ui.Rect(canvas, "Row", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(1054, 260));
        var buttons = new Selectable?[4];
        // The cups are 250 wide and 268 apart, with centres at -402, -134, 134 and 402. They fill
        // the row's 1054 exactly: 4 * 250 plus three gaps of 18.
        for (int i = 0; i < 4; i++) buttons[i] = UiNode.Root(row).Button("Cup" + i, "", null, Place.Center(250, 260, -402 + 268 * i, 0), UiTheme.Default.Tile);
        var bar = Ui.Scrollbar(canvas, "CupScroll", Ui.Bottom, Ui.Bottom);
        var carousel = new GameObject("Carousel").AddComponent<TournamentCarousel>(c => { c.row = row; c.bar = bar; c.buttons = buttons; });
        e.RunFrames(1);
        Assert.Equal(402f, row.anchoredPosition.X, 3); // the first cup in the middle

        // A focus set without the keys in use (the pointer's) leaves the row where the bar has it.
        EventSystem.Of(e).SetSelected(buttons[2], false);
        e.RunFrames(30);
        Assert.Equal(402f, row.anchoredPosition.X, 3);
        // The key moves focus from cup 2 to cup 3 and puts the keys in use, so later focus changes
        // can move the row.
        InputState.Of(e).TapKey(KeyCode.RightArrow);
        e.RunFrames(120);
        Assert.Same(buttons[3], EventSystem.Of(e).currentSelected);
        EventSystem.Of(e).SetSelected(buttons[2], true);
        e.RunFrames(120);
        // Cup 2 is two of three steps along, so the bar stands at 2/3. The row is then at 402 -
        // 804 * 2/3 = -134, which cancels the cup's own 134 and centres it.
        Assert.Equal(2f / 3f, bar.value, 4);
        Assert.Equal(-134f, row.anchoredPosition.X, 1);
        // The far end of the bar mirrors the start: -402 puts the last cup, at +402, in the
        // middle.
        Assert.Equal(-402f, carousel.OffsetFor(1f), 3);
    }
}
