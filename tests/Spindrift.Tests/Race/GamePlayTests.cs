/*
 * Checks the race controller from countdown to payment: the count and release of the boats, the
 * clock text, the control scheme, prizes by mode and place, and the pause, restart and menu
 * buttons. Most tests load a race scene with RaceFixture, step it by whole frames of 1/16 s, call
 * Release to get past the GO, and Finish to put the player in a result row. They then read coins,
 * stored keys and visible objects. The countdown and the finished flag are static, so they are
 * shared between scenes and reset on a new race. The last class checks that steady frames allocate
 * no memory.
 */
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

public class GamePlayTests
{
    /// <summary>
    /// Visibility of the four countdown images in order, so that one comparison also proves the
    /// other three are hidden.
    /// </summary>
    private static bool[] StepsShown(RaceFixture f) =>
        [f.Shown("Count0"), f.Shown("Count1"), f.Shown("Count2"), f.Shown("Count3")];

    /// <summary>
    /// A step of 1/16 s is exact in binary, so the count reaches 1, 2, 3 and 4 with no rounding
    /// error and can be compared for equality. Frame 64 is the GO; at frame 63 (3.9375 s) the boats
    /// must still be held.
    /// </summary>
    [Fact]
    public void Countdown_StepsAtExactlyOneTwoThree_ReleaseOnFirstFrameAtFour()
    {
        using var f = new RaceFixture().Load(2);
        f.Frames(1);
        Assert.All(f.Game.Racers, r => Assert.False(r.enabled));
        Assert.Equal(3, f.Game.Racers.Length);
        Assert.False(f.Shown("RaceUi0"));
        Assert.False(f.Shown("Results"));

        f.Frames(14); // t = 15/16
        Assert.Equal([true, false, false, false], StepsShown(f));
        f.Frames(1); // t = 1 exactly
        Assert.Equal(1f, GamePlay.countStart);
        Assert.Equal([false, true, false, false], StepsShown(f));
        f.Frames(16); // t = 2
        Assert.Equal([false, false, true, false], StepsShown(f));
        f.Frames(16); // t = 3
        Assert.Equal([false, false, false, true], StepsShown(f));

        f.Frames(15); // t = 3.9375
        Assert.False(f.Game.BoatsReleased);
        Assert.All(f.Game.Racers, r => Assert.False(r.enabled));
        Assert.False(f.Shown("RaceUi0"));
        float clockBefore = f.Game.timer;

        f.Frames(1); // t = 4
        Assert.Equal(4f, GamePlay.countStart);
        Assert.True(f.Game.BoatsReleased);
        Assert.All(f.Game.Racers, r => Assert.True(r.enabled));
        Assert.Equal([false, false, false, false], StepsShown(f));
        Assert.True(f.Shown("RaceUi0"));
        Assert.True(f.Shown("RaceUi1"));
        // The clock reads zero at the GO and counts from the next frame, when the boats first move
        // (it used to take this frame's step too, a frame ahead of the racing).
        Assert.Equal(clockBefore, f.Game.timer);
        f.Frames(1);
        Assert.Equal(clockBefore + RaceFixture.Step, f.Game.timer);
    }

    [Fact]
    public void Racers_ArrayIsReusedWhileTheCountStays_AndRefreshedWhenABoatArrives()
    {
        using var f = new RaceFixture().Load(2);
        f.Frames(2);
        // The array is kept from frame to frame while the number of boats is unchanged, so Same
        // compares the reference and not the contents.
        var first = f.Game.Racers;
        f.Frames(5);
        Assert.Same(first, f.Game.Racers);
        new GameObject("Late").AddComponent<BoatController>();
        f.Frames(1);
        Assert.Equal(4, f.Game.Racers.Length);
        // The late boat must be released with the others, which needs the refreshed array and not
        // the one taken at the start.
        f.Release();
        Assert.All(f.Game.Racers, r => Assert.True(r.enabled));
    }

    /// <summary>
    /// Minutes and seconds are both cut toward zero and each carries its own sign. -65.2 gives -1
    /// minute and -5 seconds, shown as "-01:-05"; -5.3 gives 0 and -5, shown as "00:-05". Minutes
    /// do not roll over into hours: 3600 reads "60:00".
    /// </summary>
    [Theory]
    [InlineData(75.9f, GameMode.Circuit, "01:15")]
    [InlineData(-65.2f, GameMode.TimeInterval, "-01:-05")]
    [InlineData(-5.3f, GameMode.TimeInterval, "00:-05")]
    [InlineData(0.5f, GameMode.Circuit, "00:00")]
    [InlineData(3600f, GameMode.Circuit, "60:00")]
    [InlineData(1199.5f, GameMode.Circuit, "19:59")]
    [InlineData(1200.2f, GameMode.Circuit, "20:00")]
    [InlineData(9.9f, GameMode.TimeInterval, "00:09")]
    public void ClockText_WholeMinutesAndSecondsTowardZero(float timer, int mode, string expected)
    {
        using var f = new RaceFixture().Load(mode == GameMode.TimeInterval ? 32 : 2, mode);
        f.Release();
        Time.timeScale = 0f; // the clock still recomputes, but does not move
        f.Game.timer = timer;
        f.Frames(1);
        Assert.Equal(expected, f.Game.Timer!.text);
    }

    /// <summary>
    /// Follows a 2 s limit through zero. One step after the GO it stands at 1.9375, shown as 1; 112
    /// frames (7 s) later at -5.0625; 960 frames (60 s) later at -65.0625. The finished flag does
    /// not stop it, and this mode shows no results panel.
    /// </summary>
    [Fact]
    public void Clock_CountsDownInTimeInterval_AndKeepsFallingAfterTheFinish()
    {
        using var f = new RaceFixture(x => x.StartTimer = 2f).Load(32, GameMode.TimeInterval);
        f.Release();
        // The full limit shows at the GO (the clock now counts from the frame after it); a step later it is under two seconds.
        Assert.Equal("00:02", f.Game.Timer!.text);
        f.Frames(1);
        Assert.Equal("00:01", f.Game.Timer.text);
        GamePlay.RaceFinished = true;
        f.Frames(16 * 7); // 7 s later
        Assert.Equal("00:-05", f.Game.Timer.text);
        Assert.False(f.Shown("Results"));
        f.Frames(16 * 60);
        Assert.Equal("-01:-05", f.Game.Timer.text);
    }

    [Fact]
    public void ClockText_IsNotRebuiltWhileTheSecondStaysTheSame()
    {
        using var f = new RaceFixture().Load(2);
        f.Release();
        f.Frames(1);
        string shown = f.Game.Timer!.text;
        f.Frames(3);
        // Same compares references: an equal string built anew would fail. Four frames after the
        // GO the clock is at 0.25 s, still in the same second.
        Assert.Same(shown, f.Game.Timer.text);
        // The saving must not rest on the last second alone. Text changed from outside is put
        // right on the next frame, although the second has not moved.
        f.Game.Timer.text = "tampered";
        f.Frames(1);
        Assert.Equal(shown, f.Game.Timer.text);
    }

    // ---------------------------------------------------------------- control scheme

    [Theory]
    [InlineData("Tilt", true, false, false)]
    [InlineData("Steer", false, true, true)]
    [InlineData("Arrow", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData("steer", false, false, false)]
    public void Release_AppliesStoredControlScheme(string scheme, bool tilt, bool wheel, bool wheelImage)
    {
        // The scheme is stored before the scene loads and takes effect only at the release. Names
        // match by exact case: "steer", an empty name and "Arrow" all leave tilt and wheel off.
        using var f = new RaceFixture();
        f.Engine.Prefs.SetString(PrefKeys.Controlls, scheme);
        // Both flags start as the opposite of what is expected, so a release that wrote nothing
        // would fail.
        VehicleSettings.Instance.steerByTilt = !tilt;
        VehicleSettings.Instance.steerByWheel = !wheel;
        f.Load(2);
        f.Frames(1);
        var image = f.Obj("SteeringWheel").GetComponent<Image>()!;
        Assert.False(image.enabled);
        f.Release();
        Assert.Equal(tilt, VehicleSettings.Instance.steerByTilt);
        Assert.Equal(wheel, VehicleSettings.Instance.steerByWheel);
        Assert.Equal(wheelImage, image.enabled);
    }

    /// <summary>
    /// The scheme is applied only when the scene has race interface objects. Without them the flags
    /// keep their earlier values, even with "Steer" stored, but the boats are still released.
    /// </summary>
    [Fact]
    public void Release_WithEmptyRaceInterface_LeavesSteeringFlagsAlone()
    {
        using var f = new RaceFixture(x => x.RaceFinishedOffCount = 0);
        f.Engine.Prefs.SetString(PrefKeys.Controlls, "Steer");
        VehicleSettings.Instance.steerByTilt = true;
        f.Load(2);
        f.Release();
        Assert.True(f.Game.BoatsReleased);
        Assert.True(VehicleSettings.Instance.steerByTilt);
        Assert.False(VehicleSettings.Instance.steerByWheel);
        Assert.All(f.Game.Racers, r => Assert.True(r.enabled));
    }

    // ---------------------------------------------------------------- payment

    [Theory]
    [InlineData(0, 3000, 5000, 1, 1, 1)]
    [InlineData(1, 2000, 2500, 1, 1, 1)]
    [InlineData(2, 1000, 1000, 1, 0, 1)]
    [InlineData(3, 30, 30, 0, 0, 0)]
    public void Circuit_PaysOnceByPlace(int row, int coins, int countUp, int winCarrier, int ach1, int cleared)
    {
        // The coins paid and the number given to the count-up are separate values: a win adds 3000
        // coins and calls the counter with 5000. Rows are counted from 0, so row 3 is fourth place
        // and gets the flat 30.
        using var f = new RaceFixture(x => x.CountSpeed = 0.5f).Load(2);
        f.Release();
        f.Finish(row);
        // 200 frames are 12.5 s with the finished flag still set, so a payment repeated on each
        // frame would show in the coins and in the list of calls.
        f.Frames(200);
        Assert.Equal(coins, f.Coins);
        Assert.Equal([countUp], f.Counter!.Calls);
        Assert.Equal(winCarrier, f.Engine.Prefs.GetInt(PrefKeys.WinCarrier));
        Assert.Equal(ach1, f.Engine.Prefs.GetInt(PrefKeys.Ach1));
        Assert.Equal(cleared, f.Engine.Prefs.GetInt("FormulaTrack1"));
        Assert.True(f.Game.ResultPaid);
        Assert.True(f.Shown("Results"));
        Assert.False(f.Shown("RaceUi0"));
    }

    // The player's row is the one naming the player's boat, whatever the labels read.
    [Theory]
    [InlineData(2, GameMode.Circuit, "Bot1", new[] { "Bot1", "Bot2", "Bot1", "" }, 3, 30)]     // named like the winner: paid as fourth
    [InlineData(2, GameMode.Circuit, "", new[] { "Bot1", "", "", "" }, 2, 1000)]            // empty name, empty rows above: paid as third
    [InlineData(7, GameMode.KnockOut, "", new[] { "", "", "", "" }, 3, 30)]                 // knocked out, no tournament prize
    [InlineData(7, GameMode.KnockOut, "Bot2", new[] { "Bot2", "", "", "Bot2" }, 3, 30)]
    public void Result_FindsThePlayersRowByTheirBoat_NotByTheNameShown(int scene, int mode, string stored, string[] labels, int playerRow, int coins)
    {
        // Sets the rows by hand to separate the text shown from the boat behind it. In the first
        // case the winner's label equals the player's stored name, yet the player's boat is in row
        // 3, so the prize is 30.
        using var f = new RaceFixture().Load(scene, mode);
        f.Engine.Prefs.SetString(PrefKeys.Name, stored);
        f.Release();
        var rows = f.Game.FinishRowNames;
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].text = labels[i];
            // Empty rows get no boat, and the player's row is left for the call below, so only one
            // row points to the player.
            if (labels[i].Length > 0 && i != playerRow) f.Game.lapCounter!.SetRacer(i, f.Obj(labels[i]));
        }
        f.Game.lapCounter!.SetRacer(playerRow, f.Engine.FindByTag(Tags.Player)!);
        GamePlay.RaceFinished = true;
        f.Frames(10);
        Assert.Equal(coins, f.Coins);
        Assert.Equal(labels[playerRow], rows[playerRow].text); // the text shown stays as it was
    }

    [Fact]
    public void Circuit_WinTwiceInARow_PaysTwice_AndKeepsAch1()
    {
        // Ach1 is a flag and WinCarrier a running count: two wins leave Ach1 at 1, raise
        // WinCarrier to 2 and pay 3000 twice.
        using var f = new RaceFixture().Load(2);
        f.Engine.Prefs.SetInt(PrefKeys.Ach1, 1);
        f.Release();
        f.Finish(0);
        f.Frames(10);
        f.Press(g => g.Restart());
        // The restarted scene needs this frame to clear the static finished flag; without the
        // reset the second race would begin as already finished.
        f.Frames(1);
        Assert.False(GamePlay.RaceFinished);
        f.Release();
        f.Finish(0);
        f.Frames(10);
        Assert.Equal(6000, f.Coins);
        Assert.Equal(2, f.Engine.Prefs.GetInt(PrefKeys.WinCarrier));
        Assert.Equal(1, f.Engine.Prefs.GetInt(PrefKeys.Ach1));
    }

    /// <summary>
    /// With no row pointing to the player's boat there is no place to pay for. The race must still
    /// end on the results panel, and ResultPaid stays false.
    /// </summary>
    [Fact]
    public void Circuit_PlayerMissingFromRows_PaysNothingButShowsResults()
    {
        using var f = new RaceFixture().Load(2);
        f.Release();
        GamePlay.RaceFinished = true;
        f.Frames(10);
        Assert.Equal(0, f.Coins);
        Assert.Empty(f.Counter!.Calls);
        Assert.False(f.Game.ResultPaid);
        Assert.True(f.Shown("Results"));
        Assert.False(f.Shown("RaceUi0"));
    }

    [Theory]
    [InlineData(7, "1stwin", 20000)]
    [InlineData(8, "2ndwin", 40000)]
    [InlineData(9, "3rdwin", 75000)]
    [InlineData(10, "4rdwin", 100000)]
    [InlineData(12, null, 0)]
    public void KnockOut_WinPaysBonusThenBaseOnce(int scene, string? winKey, int bonus)
    {
        // The base prize for a win is three times RewardCoins, here 150. In scene 7 the balance
        // therefore goes from 1000 to 1000 + 20000 + 150 = 21150. Scene 12 has no bonus and no win
        // key, so only the base is paid.
        using var f = new RaceFixture(x => { x.RewardCoins = 50; x.CountSpeed = 0.25f; }).Load(scene, GameMode.KnockOut);
        f.Engine.Prefs.SetInt(PrefKeys.Coins, 1000);
        f.Release();
        f.Finish(0);
        f.Frames(120);
        Assert.Equal(1000 + bonus + 150, f.Coins);
        // The order matters: the bonus is counted up first and the base second, as two calls and
        // not one sum.
        int[] expectedCalls = bonus > 0 ? [bonus, 150] : [150];
        Assert.Equal(expectedCalls, f.Counter!.Calls);
        foreach (var key in new[] { "1stwin", "2ndwin", "3rdwin", "4rdwin" })
            Assert.Equal(key == winKey ? 1 : 0, f.Engine.Prefs.GetInt(key));
        Assert.Equal(0, f.Engine.Prefs.GetInt(f.Engine.ActiveSceneName)); // no level-cleared key outside Circuit
        Assert.True(f.Shown("Results"));
        Assert.False(f.Shown("RaceUi0"));
        Assert.Equal(f.Coins, f.Counter.CoinsTotal); // the total count ends on the balance
    }

    [Fact]
    public void KnockOut_KnockedOutPlayer_Gets30Once()
    {
        // Row 2 would earn a prize in Circuit, but here anyone knocked out gets the flat 30, and
        // the win key of scene 8 stays unset.
        using var f = new RaceFixture().Load(8, GameMode.KnockOut);
        f.Release();
        f.Finish(2);
        f.Frames(300);
        Assert.Equal(30, f.Coins);
        Assert.Equal([30], f.Counter!.Calls);
        Assert.Equal(0, f.Engine.Prefs.GetInt("2ndwin"));
    }

    /// <summary>
    /// Even with the player in the first row these modes pay no coins, set no cleared key, and
    /// leave the race interface up with the results hidden.
    /// </summary>
    [Theory]
    [InlineData(GameMode.TimeInterval, 32)]
    [InlineData(GameMode.PoliceChase, 22)]
    public void TimeIntervalAndPoliceChase_PayNothing(int mode, int scene)
    {
        using var f = new RaceFixture().Load(scene, mode);
        f.Release();
        f.Finish(0);
        f.Frames(50);
        Assert.Equal(0, f.Coins);
        Assert.Empty(f.Counter!.Calls);
        Assert.Equal(0, f.Engine.Prefs.GetInt(f.Engine.ActiveSceneName));
        Assert.False(f.Shown("Results"));
        Assert.True(f.Shown("RaceUi0"));
    }

    /// <summary>
    /// The count-up and the sound are extras: a scene lacking both must still pay and show the
    /// results. Thirty frames pass after the finish, so Single proves that each complaint is logged
    /// once and not per frame.
    /// </summary>
    [Fact]
    public void SceneWithoutCountUpOrSoundObject_StillPays_AndLogsOnce()
    {
        using var f = new RaceFixture(x => { x.WithScoreCounting = false; x.WithSoundObject = false; }).Load(2);
        f.Release();
        f.Finish(0);
        f.Frames(30);
        Assert.Equal(3000, f.Coins);
        Assert.True(f.Shown("Results"));
        Assert.Single(f.Engine.Log.Lines, l => l.Contains("has no ScoreCounting", StringComparison.Ordinal));
        Assert.Single(f.Engine.Log.Lines, l => l.Contains("has no object tagged", StringComparison.Ordinal));
    }

    [Fact]
    public void Payment_IsFlushedToTheStore()
    {
        string dir = TestEngine.TempDir();
        // The smallest scene that can pay: one result row, the player's boat, a lap counter and
        // the controller. It uses no fixture because the test needs to know the data directory.
        var catalogue = new SceneCatalogue().Add(2, "FormulaTrack1", _ =>
        {
            var row = new GameObject("Row0").AddComponent<Text>();
            new GameObject("Ace") { tag = Tags.Player };
            var laps = new GameObject("LapCounter").AddComponent<LapCounter>(l => l.FinishPlayerNameText = [row]);
            new GameObject("GamePlay").AddComponent<GamePlay>(g => { g.FinishRowNames = [row]; g.lapCounter = laps; });
        });
        CrossSceneState.ResetAll();
        using (var engine = TestEngine.Create(dir, catalogue))
        {
            engine.Prefs.SetString(PrefKeys.Name, "Ace");
            engine.LoadScene(2);
            engine.RunFrames(5);
            engine.FindObjectOfType<GamePlay>()!.FinishRowNames[0].text = "Ace";
            engine.FindObjectOfType<LapCounter>()!.SetRacer(0, engine.FindByTag(Tags.Player)!);
            GamePlay.RaceFinished = true;
            engine.RunFrames(2);
            // A second store is opened on the directory while the engine is still running, so the
            // coins must have reached the disk at payment and not at shutdown.
            var reread = new PreferenceStore(dir, engine.Log);
            Assert.Equal(3000, reread.GetInt(PrefKeys.Coins));
        }
        // The finished flag set above is static and would otherwise still be set for a later test.
        CrossSceneState.ResetAll();
    }

    // ---------------------------------------------------------------- buttons

    [Fact]
    public void PauseAndResume_FreezeAndRestoreTheRace()
    {
        using var f = new RaceFixture().Load(2);
        f.Release();
        f.Game.Pause();
        Assert.True(f.Game.Paused);
        Assert.True(f.Shown("Pause"));
        Assert.False(f.Shown("RaceUi0"));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        // Both the race clock and the countdown value are noted, as 20 paused frames must move
        // neither.
        float clock = f.Game.timer, count = GamePlay.countStart;
        f.Frames(20);
        Assert.Equal(clock, f.Game.timer);
        Assert.Equal(count, GamePlay.countStart);

        f.Game.Resume();
        Assert.False(f.Game.Paused);
        Assert.False(f.Shown("Pause"));
        Assert.True(f.Shown("RaceUi0"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        // One click sound for Pause and one for Resume.
        Assert.Equal(2, f.Game.ButtonSound!.PlayCount);
        f.Frames(1);
        Assert.True(f.Game.timer > clock);
    }

    /// <summary>
    /// 20 frames before the pause and 44 after it make the 64 that the countdown needs; the 100
    /// paused frames must not count. Resume shows the race interface at once, though the GO is
    /// still 2.75 s away.
    /// </summary>
    [Fact]
    public void PauseDuringCountdown_FreezesIt_AndResumeShowsTheInterfaceEarly()
    {
        using var f = new RaceFixture().Load(2);
        f.Frames(20);
        f.Game.Pause();
        f.Frames(100);
        Assert.Equal(20 * RaceFixture.Step, GamePlay.countStart);
        Assert.All(f.Game.Racers, r => Assert.False(r.enabled));
        f.Game.Resume();
        Assert.True(f.Shown("RaceUi0"));
        f.Frames(44);
        Assert.All(f.Game.Racers, r => Assert.True(r.enabled));
    }

    [Fact]
    public void LeavingFromPause_RestoresTimeScale_SoTheSplashMovesOn()
    {
        using var f = new RaceFixture().Load(2);
        f.Release();
        f.Press(g => g.Pause());
        bool loadingShown = false;
        float scale = 0f;
        // The values are read inside the press because the race scene is replaced by the splash by
        // the time Press returns.
        f.Press(g => { g.BackToMenu(); loadingShown = g.loadingScreen!.activeSelf; scale = Time.timeScale; });
        Assert.True(loadingShown);
        Assert.Equal(1f, scale);
        Assert.Equal(SceneIndex.Splash, f.Engine.ActiveSceneIndex);
        // Ten seconds of frames plus two to spare. The splash runs on scaled time, so a time scale
        // left at 0 would hold it here.
        f.Frames(16 * 10 + 2);
        Assert.Equal(SceneIndex.Menu, f.Engine.ActiveSceneIndex);
    }

    [Fact]
    public void RestartFromPause_ReloadsTheSceneRunningAtFullSpeed()
    {
        using var f = new RaceFixture().Load(3);
        f.Release();
        f.Press(g => g.Pause());
        var before = f.Game;
        f.Press(g => g.Restart()); // the reload happens at the end of this frame
        Assert.Equal(3, f.Engine.ActiveSceneIndex);
        Assert.NotSame(before, f.Game);
        // The reload itself leaves the time scale at 0; the new scene's first frame sets it back
        // to 1. That frame still runs with no time passing, so after two frames the countdown
        // holds just one step.
        Assert.Equal(0f, Time.timeScale);
        f.Frames(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(f.Game.Paused);
        f.Frames(1);
        Assert.Equal(RaceFixture.Step, GamePlay.countStart); // the paused frame of the reload added nothing
    }

    /// <summary>
    /// Presses 40 random buttons per seed, with random waits of 1 to 29 frames between them. The
    /// rule checked is that only Pause leaves the time scale at 0, whatever came before, including
    /// Pause twice or Resume without a pause. A fixed seed makes a failure repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void ButtonsInAnyOrder_NeverLeaveTheGameFrozen(int seed)
    {
        using var f = new RaceFixture().Load(2);
        var random = new Random(seed);
        f.Frames(3);
        for (int i = 0; i < 40; i++)
        {
            int action = random.Next(4);
            switch (action)
            {
                case 0: f.Press(g => g.Pause()); Assert.Equal(0f, Time.timeScale); break;
                case 1: f.Press(g => g.Resume()); Assert.Equal(1f, Time.timeScale); break;
                case 2:
                    f.Press(g => g.Restart());
                    f.Frames(1);
                    Assert.Equal(1f, Time.timeScale);
                    Assert.False(f.Game.Paused);
                    break;
                default:
                    f.Press(g => g.BackToMenu());
                    Assert.Equal(SceneIndex.Splash, f.Engine.ActiveSceneIndex);
                    Assert.Equal(1f, Time.timeScale);
                    // The menu button leaves the race scene, so it is loaded again to give the
                    // next round a controller to press.
                    f.Load(2);
                    f.Frames(1);
                    break;
            }
            f.Frames(random.Next(1, 30));
        }
        // The last random action may have been a pause, so the game is resumed first. 70 frames
        // then cover a whole countdown of 64, even if the last action was a restart.
        f.Press(g => g.Resume());
        f.Frames(70);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.Game.BoatsReleased);
    }

    [Fact]
    public void BrakeButton_FollowsTheSchemeSpot()
    {
        using var f = new RaceFixture().Load(2);
        f.Frames(1);
        // Each scheme has its own spot for the brake button, and the call moves the button onto
        // it: x = -5 for the first and x = 5 for the steering one.
        f.Game.ControllerPosSetting();
        Assert.Equal(new System.Numerics.Vector3(-5, 0, 0), f.Obj("Brake").transform.position);
        f.Game.ControllerPosSettingSteering();
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), f.Obj("Brake").transform.position);
    }

    [Fact]
    public void BrakeButton_OnTheInterface_MovesByItsRectangle()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas("Hud");
        // The spot and the button are anchored to opposite corners, so copying the anchored
        // position would land the button in the wrong place. The test therefore compares the
        // centres on screen.
        var spot = Ui.Rect(canvas, "Spot", Ui.BottomLeft, Ui.BottomLeft, new System.Numerics.Vector2(100, 80), new System.Numerics.Vector2(50, 50));
        var brakeRt = Ui.Rect(canvas, "BrakeButton", Ui.BottomRight, Ui.BottomRight, new System.Numerics.Vector2(-40, 40), new System.Numerics.Vector2(120, 120));
        brakeRt.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.3f);
        var g = new GameObject("GamePlay").AddComponent<GamePlay>(x => { x.brakeObj = brakeRt.gameObject; x.HandBrakePos = spot.gameObject; });
        g.ControllerPosSetting();
        var a = spot.GetWorldRect().center;
        var b = brakeRt.GetWorldRect().center;
        Assert.True(System.Numerics.Vector2.Distance(a, b) < 0.01f, $"{a} vs {b}");
        Assert.Equal(new System.Numerics.Vector2(120, 120), brakeRt.sizeDelta);
        // For a turn about z the quaternion's Z is sin(angle / 2), so 2 * asin(Z) gives the angle
        // back: 0.3 before the move and after it. Only the position may change.
        Assert.Equal(0.3f, 2 * MathF.Asin(brakeRt.transform.localRotation.Z), 3);
    }
}

public class GamePlaySteadyStateTests
{
    /// <summary>
    /// Measures frames in a settled state, so the one-off work is done first: release, a
    /// fourth-place finish, its payment and the count-up. The pause then holds the clock still, as
    /// a new second needs a new string.
    /// </summary>
    [Fact]
    public void RaceFramesWithoutClockChange_AllocateNothing()
    {
        using var f = new RaceFixture().Load(2);
        f.Release();
        f.Finish(3);
        f.Frames(40); // paid, count-up over
        f.Press(g => g.Pause()); // the clock stands, everything else runs every frame
        // Lets anything the pause itself sets off finish before measuring starts.
        f.Frames(5);
        Assert.Equal(0, SteadyAllocation.Least(_ => f.Frames(100)));
    }
}
