/*
 * Checks how TimedRewardClock counts down, stores its start moment and recovers from odd stored
 * text. Most tests get their engine from Create, which swaps in a hand-driven wall clock before
 * the reward clock is touched, and then step both with Run so that calendar time and game time
 * move together. The start moment lives in the engine's Prefs under "TimedRewardsTime", so tests
 * read progress there or plant a text before the first use of Instance. Instance builds the clock
 * on demand, which makes the moment of its first use part of each scenario.
 */
using System.Globalization;
using Spindrift.Platform;

namespace Spindrift.Tests.Rewards;

public class TimedRewardClockTests
{
    /// <summary>
    /// The one-hour offset is deliberate input: a start stored as plain UTC would name the same
    /// moment but fail the check on start.Offset.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2024, 3, 5, 14, 7, 9, TimeSpan.FromHours(1));

    /// <summary>
    /// The engine comes back undisposed and the caller must dispose it. Passing the same dir to two
    /// calls lets the second engine read what the first one stored.
    /// </summary>
    private static (Engine Engine, ManualWallClock Wall) Create(string? dir = null, DateTimeOffset? now = null)
    {
        var e = TestEngine.Create(dir);
        var wall = new ManualWallClock(now ?? T0);
        WallClock.Use(e, wall);
        return (e, wall);
    }

    /// <summary>Runs frames, moving the wall clock along with game time.</summary>
    private static void Run(Engine e, ManualWallClock wall, float seconds)
    {
        // Time passes in whole frames only: 10 s gives 600 frames and 0.05 s gives 3, so results
        // are compared with a tolerance.
        int frames = (int)MathF.Round(seconds / TestEngine.Frame);
        for (int i = 0; i < frames; i++)
        {
            // The wall moves before the tick, so a component updating in this frame already sees
            // the frame's end time.
            wall.Advance(TimeSpan.FromSeconds(TestEngine.Frame));
            e.Tick(TestEngine.Frame);
        }
    }

    private static TimedRewardClock PlaceClock(float interval) =>
        new GameObject("clock").AddComponent<TimedRewardClock>(c => c.intervalLength = interval);

    [Fact]
    public void FreshStore_CountsDownAFullInterval_AndStoresTheStartMoment()
    {
        var (e, wall) = Create();
        using var _ = e;
        var clock = TimedRewardClock.Instance;
        Assert.Equal(TimeSpan.FromHours(1), clock.RemainingTime);
        // Creating the clock stores nothing; the key appears only once frames have run.
        Assert.False(e.Prefs.HasKey(TimedRewardClock.TimeKey));

        Run(e, wall, 10f);
        Assert.Equal(3590, clock.RemainingTime.TotalSeconds, 1);
        string text = e.Prefs.GetString("TimedRewardsTime");
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d$", text);
        Assert.True(TimedRewardClock.TryParseStart(text, out var start));
        // The start is written during a frame, a little after T0, hence the 0.3 s of slack.
        Assert.Equal(T0, start, TimeSpan.FromSeconds(0.3));
        Assert.Equal(TimeSpan.FromHours(1), start.Offset);
        Assert.Same(clock, TimedRewardClock.Instance);
    }

    [Fact]
    public void Countdown_FinishesOnce_StaysFinished_UntilRestart()
    {
        var (e, wall) = Create();
        using var _ = e;
        var clock = PlaceClock(2f);
        int finished = 0;
        clock.CountdownFinished += () => finished++;
        Run(e, wall, 1f);
        Assert.False(clock.IsFinished);
        // 1 s and 1.5 s make 2.5 s, past the 2 s interval.
        Run(e, wall, 1.5f);
        Assert.True(clock.IsFinished);
        var left = clock.RemainingTime;
        // The finishing frame can overshoot, so the remainder may be slightly below zero. It then
        // freezes at that value, which the exact comparison after three more seconds relies on.
        Assert.True(left <= TimeSpan.Zero);
        Run(e, wall, 3f);
        Assert.Equal(left, clock.RemainingTime);
        Assert.Equal(1, finished);

        // Restart removes the stored start and shows the full interval at once; the next frames
        // write the new start.
        clock.Restart();
        Assert.False(e.Prefs.HasKey("TimedRewardsTime"));
        Assert.False(clock.IsFinished);
        Assert.Equal(TimeSpan.FromSeconds(2), clock.RemainingTime);
        Run(e, wall, 0.1f);
        Assert.True(e.Prefs.HasKey("TimedRewardsTime"));
        Assert.False(clock.Claim()); // time is left
    }

    [Fact]
    public void TimeAway_IsCounted_AcrossARestartOfTheGame()
    {
        string dir = TestEngine.TempDir();
        var (e1, wall1) = Create(dir);
        _ = TimedRewardClock.Instance;
        Run(e1, wall1, 2f);
        // Ten minutes into the countdown the game closes.
        e1.Prefs.SetString("TimedRewardsTime", (wall1.Now - TimeSpan.FromMinutes(10)).ToString("O", CultureInfo.InvariantCulture));
        // The first engine must be closed before another opens the same folder and reads the
        // planted start back.
        e1.Dispose();

        // The start was 10 minutes old and 20 more pass while closed: 60 - 30 leaves 30 minutes.
        var (e2, _) = Create(dir, wall1.Now + TimeSpan.FromMinutes(20));
        using (e2)
        {
            var clock = TimedRewardClock.Instance;
            Assert.Equal(30, clock.RemainingTime.TotalMinutes, 2);
            Assert.False(clock.IsFinished);
        }

        // The planted start is now 3 h 10 min old, well beyond the one-hour interval, so the clock
        // is finished without a single frame being run.
        var (e3, _) = Create(dir, wall1.Now + TimeSpan.FromHours(3));
        using (e3)
        {
            var clock = TimedRewardClock.Instance;
            Assert.True(clock.IsFinished);
            Assert.True(clock.RemainingTime < TimeSpan.Zero);
            // A successful claim also begins the next interval, so a full hour is left again.
            Assert.True(clock.Claim());
            Assert.Equal(TimeSpan.FromHours(1), clock.RemainingTime);
        }
    }

    /// <summary>
    /// The second text is a real date but has neither the "T" nor an offset, so only the stored
    /// round-trip form is accepted.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("2024-03-05 14:07:09")]
    [InlineData("05.03.2024 14:07:09")]
    public void UnreadableStoredStart_StartsAFullInterval_WithALogLine(string stored)
    {
        var (e, _) = Create();
        using var _e = e;
        e.Prefs.SetString("TimedRewardsTime", stored);
        var clock = TimedRewardClock.Instance;
        Assert.Equal(TimeSpan.FromHours(1), clock.RemainingTime);
        Assert.Contains(e.Log.Lines, l => l.Contains("could not be read") && l.Contains(stored));
    }

    [Fact]
    public void StartMomentInTheFuture_NeverWaitsMoreThanOneInterval()
    {
        var (e, wall) = Create();
        using var _ = e;
        // Taken literally, a start 5 h ahead would mean a 6 h wait; the clock limits it to one
        // interval. This covers a device clock that was set back.
        e.Prefs.SetString("TimedRewardsTime", (wall.Now + TimeSpan.FromHours(5)).ToString("O", CultureInfo.InvariantCulture));
        Assert.Equal(TimeSpan.FromHours(1), TimedRewardClock.Instance.RemainingTime);
    }

    [Fact]
    public void StoredText_IsCultureIndependent()
    {
        // The extra 1234567 ticks fill all seven fraction digits, so a lost digit would break the
        // final equality.
        var moment = new DateTimeOffset(2024, 3, 5, 14, 7, 9, TimeSpan.FromHours(1)).AddTicks(1234567);
        const string expected = "2024-03-05T14:07:09.1234567+01:00";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo? german = null;
        try { german = CultureInfo.GetCultureInfo("de-DE"); } catch (CultureNotFoundException) { }
        try
        {
            // With invariant globalisation there are no named cultures; a custom culture with
            // foreign separators stands in for one.
            var foreign = german != null ? (CultureInfo)german.Clone() : (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // Cultures from GetCultureInfo are read-only, so the separators can only be changed on
            // a clone.
            foreign.DateTimeFormat.DateSeparator = ".";
            foreign.DateTimeFormat.TimeSeparator = "-";
            foreign.NumberFormat.NumberDecimalSeparator = ",";
            // Set before the engine exists, so that writing and parsing both run under the foreign
            // separators. The finally block restores the old culture for later tests on this
            // thread.
            CultureInfo.CurrentCulture = foreign;

            var (e, wall) = Create(now: moment);
            using var _ = e;
            var clock = TimedRewardClock.Instance;
            Run(e, wall, 0.05f);
            string stored = e.Prefs.GetString("TimedRewardsTime");
            Assert.True(TimedRewardClock.TryParseStart(stored, out var back));
            Assert.Equal(moment, back, TimeSpan.FromSeconds(0.3));
            Assert.Equal(expected, moment.ToString("O", CultureInfo.InvariantCulture));
            Assert.True(TimedRewardClock.TryParseStart(expected, out var parsed));
            Assert.Equal(moment, parsed);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void OneClockPerRun_ASecondRemovesItself_AndTheFirstSurvivesSceneLoads()
    {
        // Scene 1 brings a second clock with a 10 s interval; finding 3600 afterwards proves that
        // the survivor is the first one.
        var cat = new SceneCatalogue().Add(0, "first", _ => { }).Add(1, "second", _ => PlaceClock(10f));
        using var e = TestEngine.Create(catalogue: cat);
        e.LoadScene(0);
        var clock = TimedRewardClock.Instance;
        e.LoadScene(1);
        e.RunFrames(2);
        Assert.False(clock.IsDestroyed);
        Assert.Same(clock, TimedRewardClock.Instance);
        Assert.Equal(3600f, clock.intervalLength);
        Assert.Single(e.FindObjectsOfType<TimedRewardClock>());
        Assert.Null(e.FindByName("clock"));
    }

    [Fact]
    public void ANewEngine_GetsItsOwnClock()
    {
        TimedRewardClock first;
        using (var e1 = TestEngine.Create()) first = TimedRewardClock.Instance;
        using var e2 = TestEngine.Create();
        // Exists has to be read before Instance, because Instance would create the clock.
        Assert.False(TimedRewardClock.Exists);
        Assert.NotSame(first, TimedRewardClock.Instance);
    }

    [Fact]
    public void PausedGame_StopsTheCountdown_AndMovesTheStoredStart()
    {
        var (e, wall) = Create();
        using var _ = e;
        var clock = TimedRewardClock.Instance;
        Run(e, wall, 1f);
        var before = clock.RemainingTime;
        Time.timeScale = 0f;
        Run(e, wall, 5f);
        Assert.Equal(before, clock.RemainingTime);
        Assert.True(TimedRewardClock.TryParseStart(e.Prefs.GetString("TimedRewardsTime"), out var start));
        // Five wall seconds pass at time scale 0, so the stored start moves 5 s later and the
        // remaining time stays equal.
        Assert.Equal(T0 + TimeSpan.FromSeconds(5), start, TimeSpan.FromSeconds(0.3));
    }
}
