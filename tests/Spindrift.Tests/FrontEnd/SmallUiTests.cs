/*
 * Checks small interface parts on bare test engines, without the menu fixture: timed scene loads,
 * the race text, panels that slide in, and a picture chosen by preference. A test makes its engine
 * current, builds just the objects it needs, then steps frames or seconds and reads the result.
 * Components get their fields in the callback passed to AddComponent, and SlidingPanel does this
 * for the slide tests. Frame counts matter, because several parts react only when a frame runs.
 */
using System.Numerics;
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>The splash, the race read-out, the sliding panels and the picture display.</summary>
public class SmallUiTests
{
    [Fact]
    public void Splash_LoadsTheMenuTenSecondsAfterItsFirstFrame()
    {
        using var e = SplashEngine();
        // 9.9 seconds must still show the splash and 10.1 the menu, which brackets the ten-second
        // wait from both sides.
        e.RunFor(9.9f);
        Assert.Equal(GameCatalogue.Splash, e.ActiveSceneIndex);
        e.RunFor(0.2f);
        Assert.Equal(GameCatalogue.Menu, e.ActiveSceneIndex);
    }

    [Fact]
    public void UIHandler_ListsRacersAsIndexAndName_AndShowsLapsOnlyWhenCounted()
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        // The lap setting counts from zero, so 2 is shown as three laps in "Lap: 0/3".
        Menu.LapsCheck = 2;
        var cars = new CarHandler[3];
        string[] names = ["Ace", "Bo", "Cy"];
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject(names[i]);
            // Only the first car carries the Player tag, and it is this car's timer that is
            // checked later.
            if (i == 0) go.tag = "Player";
            cars[i] = go.AddComponent<CarHandler>();
        }
        var rps = new GameObject("Positions").AddComponent<RoadPositionSystem>(r => { r.cars = cars; r.isLap = true; });
        // The cars and the position system get a frame to start before the read-out that depends
        // on them is built.
        e.RunFrames(1);
        var canvas = Ui.Canvas();
        Text L(string n) => UiNode.Root(canvas).Label(n, "", Place.Center(160, 60));
        var ui = new GameObject("UIHandler").AddComponent<UIHandler>(u =>
        {
            u.currentTime = L("Current"); u.bestTime = L("Best"); u.totalTime = L("Total");
            u.numberOfCompletedLaps = L("Laps"); u.listOfRacingCars = L("List");
        });
        e.RunFrames(2);
        Assert.True(cars[0].Timer.isTimerOn);
        Assert.Equal("0 Ace\n1 Bo\n2 Cy\n", ui.listOfRacingCars!.text);
        Assert.Equal("Lap: 0/3", ui.numberOfCompletedLaps!.text);
        // The current time is already running, so only its minutes and seconds are compared. The
        // best time has no lap yet and can be matched whole.
        Assert.StartsWith("Current time: 0:00:", ui.currentTime!.text);
        Assert.Equal("Best time: 0:00:00", ui.bestTime!.text);
        rps.isLap = false;
        e.RunFrames(1);
        Assert.Equal("", ui.numberOfCompletedLaps.text);
    }

    /// <summary>
    /// The start lies a screen's size plus the resting coordinate out, on the sliding axis only.
    /// FromBottom with rest y 30 starts at -720 - 30 = -750, and x stays at 40.
    /// </summary>
    [Theory]
    [InlineData(SlideType.FromBottom, 40, 30, 40, -720 - 30)]
    [InlineData(SlideType.FromTop, 40, 30, 40, 30 + 720)]
    [InlineData(SlideType.FromLeft, 40, 30, -1280 - 40, 30)]
    [InlineData(SlideType.FromRight, 40, 30, 40 + 1280, 30)]
    public void SlideIn_StartsOffItsEdge_ThenSettlesAtRest(SlideType type, float x, float y, float startX, float startY)
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        var (rt, slide) = SlidingPanel(new Vector2(x, y), type, 0.25f);
        Assert.Equal(new Vector2(startX, startY), rt.anchoredPosition);
        e.RunFrames(1);
        var first = rt.anchoredPosition;
        // One frame covers the share given by smooth. From -750 to 30 with 0.25 that is 780 * 0.25
        // = 195, so y becomes -555.
        Assert.Equal(startX + (x - startX) * 0.25f, first.X, 2);
        Assert.Equal(startY + (y - startY) * 0.25f, first.Y, 2);
        e.RunFrames(120);
        Assert.Equal(x, rt.anchoredPosition.X, 1);
        Assert.Equal(y, rt.anchoredPosition.Y, 1);
        Assert.Equal(new Vector2(x, y), slide.anchoredPosition);
    }

    /// <summary>
    /// The rows all cover a third of a second: 10/30, 4/12 and 48/144. Only the number of steps
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 10)]   // the menu's pace
    [InlineData(1f / 12f, 4)]    // a machine far behind
    [InlineData(1f / 144f, 48)]  // a fast monitor
    public void SlideIn_TakesTheSameTimeAtAnyFrameRate(float frame, int frames)
    {
        // A fresh engine per run keeps the two measurements apart, so they differ only in frame
        // length and count.
        Vector2 At(float seconds, int count)
        {
            using var e = TestEngine.Create();
            e.MakeCurrent();
            var (rt, _) = SlidingPanel(new Vector2(0, 0), SlideType.FromBottom, 0.2f);
            e.RunFrames(count, seconds);
            return rt.anchoredPosition;
        }
        var slow = At(frame, frames);
        // The same span at 60 frames a second is 1/3 * 60 = 20 frames. Rounding is needed because
        // the float product may fall just under 20, and a cast alone would drop it to 19.
        var paced = At(1f / 60f, (int)MathF.Round(frame * frames * 60f));
        Assert.Equal(paced.Y, slow.Y, 1);
    }

    [Fact]
    public void SlideIn_FromTopStartsOneScreenAboveRestWhenShownAgain_AndCloseWindowSendsItUp()
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        var (rt, slide) = SlidingPanel(new Vector2(0, 50), SlideType.FromTop, 0.5f);
        e.RunFrames(60);
        rt.gameObject.SetActive(false);
        rt.gameObject.SetActive(true);
        // Showing the panel again restarts the slide at 50 + 720 = 770, at once and before a frame
        // runs.
        Assert.Equal(50 + 720, rt.anchoredPosition.Y, 1);
        e.RunFrames(60);
        slide.CloseWindow();
        e.RunFrames(60);
        // Closing heads for 720 * 1.25 = 900, a height that does not include the resting 50.
        Assert.Equal(720 * 1.25f, rt.anchoredPosition.Y, 1);
    }

    [Fact]
    public void SlideIn_FromASideDoesNotFollowCloseWindow()
    {
        using var e = TestEngine.Create();
        e.MakeCurrent();
        var (rt, slide) = SlidingPanel(new Vector2(10, 20), SlideType.FromLeft, 0.5f);
        e.RunFrames(60);
        // CloseWindow moves panels that came from the top. This one came from the left and must
        // stay exactly at rest.
        slide.CloseWindow();
        e.RunFrames(60);
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);
    }

    /// <summary>A headless engine with the game's scenes, in the splash.</summary>
    private static Engine SplashEngine()
    {
        // The game's catalogue is needed for scene indexes to load, and component exceptions are
        // rethrown so that one fails the test.
        var e = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        e.MakeCurrent();
        e.LoadScene(GameCatalogue.Splash);
        return e;
    }

    /// <summary>
    /// The panel already stands at its off-screen start when this returns, so callers can check
    /// that before running a frame.
    /// </summary>
    private static (RectTransform rt, PanelSlideIn slide) SlidingPanel(Vector2 rest, SlideType type, float smooth)
    {
        var rt = Ui.Rect(Ui.Canvas(), "Panel", Ui.Center, Ui.Center, rest, new Vector2(200, 100));
        var slide = rt.gameObject.AddComponent<PanelSlideIn>(s => { s.slideType = type; s.smooth = smooth; });
        return (rt, slide);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 0)]   // outside the pictures: the shown one stays
    [InlineData(-1, 0)]
    public void ImageSelected_ShowsTheChosenPicture(int chosen, int shown)
    {
        using var e = TestEngine.Create(TestEngine.TempDir());
        e.MakeCurrent();
        var pics = new Sprite?[] { Sprites.Avatar(0), Sprites.Avatar(1), Sprites.Avatar(2) };
        var img = UiNode.Root(Ui.Canvas()).Image("Pic", null, Place.Center(160, 60));
        var c = new GameObject("Selected").AddComponent<ImageSelected>(i => { i.OptionImage = pics; i.setImage = img; });
        e.RunFrames(1);
        // The choice is stored after the display has started, so the picture must follow a change
        // made while it is showing.
        e.Prefs.SetInt(PrefKeys.SelectImage, chosen);
        e.RunFrames(1);
        Assert.Same(pics[shown], img.sprite);
    }

    [Fact]
    public void TutorialSkip_PressedTwice_LoadsTheShopsRaceWhenTheFirstWaitEnds()
    {
        using var e = SplashEngine();
        e.RunFrames(1);
        var t = new GameObject("Tutorial").AddComponent<TutorialPanel>();
        VehicleSelection.LevelToPlay = 3;
        e.RunFrames(1);
        Assert.Equal(1, e.Prefs.GetInt(PrefKeys.Tutorial));
        t.Skip();
        e.RunFor(1f);
        t.Skip();
        // This is 3.1 seconds after the first press but only 2.1 after the second, so a second
        // press that restarted the wait would fail here. It is also well inside the splash's own
        // ten seconds, so the menu cannot load instead.
        e.RunFor(2.1f);
        Assert.Equal(3, e.ActiveSceneIndex);
    }
}
