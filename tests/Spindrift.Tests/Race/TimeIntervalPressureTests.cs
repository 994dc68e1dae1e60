/*
 * Races the Time Interval levels on autopilot at two throttle settings to check that the time
 * limits are neither too tight nor too loose. Run plays one race in a fresh engine and returns its
 * report together with the GamePlay object. At 60 percent throttle the clock must run out before
 * the laps are done; at full throttle the race must finish with time left, but less than it
 * started with.
 */
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Content.Tracks;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>Time Interval has pressure on every course: a clean lap with the first shop boat costs a few
/// seconds, so a clean race finishes with time in hand, and a slow one runs out of time.</summary>
public class TimeIntervalPressureTests
{
    public static TheoryData<int> Scenes()
    {
        var d = new TheoryData<int>();
        for (int l = 0; l < RaceCatalogue.LevelsPerMode; l++) d.Add(SceneIndex.TimeInterval(l));
        return d;
    }

    private static (RaceReport Report, GamePlay Race) Run(int scene, float throttle)
    {
        CrossSceneState.ResetAll();
        var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 1 });
        try
        {
            // The race is cut off after 400 game seconds, in which case the Finished checks below
            // fail.
            var report = RaceSimulation.Run(engine, scene, new RaceChoices { AutopilotThrottle = throttle }, 400f);
            return (report, engine.FindObjectOfType<GamePlay>(true)!);
        }
        finally { engine.Dispose(); }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ABoatAtSixtyPercentThrottle_RunsOutOfTime(int scene)
    {
        var (report, race) = Run(scene, 0.6f);
        Assert.True(report.Finished);
        // The clock stops slightly below zero, yet the panel text checked below shows 0:00.00.
        Assert.True(report.Clock < 0f, $"the clock still read {report.Clock:0.0} s");
        var player = report.Racers.Single(r => r.Tag == Tags.Player);
        Assert.True(player.Laps < report.Laps, $"the slow boat still completed {player.Laps} laps");
        Assert.Equal(GamePlay.TimeUpText, race.RaceOverTitle!.text);
        Assert.Contains("of " + report.Laps, race.RaceOverStats!.text);
        Assert.Contains("Time left: 0:00.00", race.RaceOverStats.text);
        Assert.Equal(report.CoinsBefore, report.CoinsAfter);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ACleanRace_Finishes_ThoughEveryLapCostsALittleTime(int scene)
    {
        var course = CourseLibrary.Get(RaceCatalogue.CourseOf(scene));
        // The time a lap gives back: gates times bonus. If five gates gave 10 s each, a lap would
        // have to take more than 50 s and less than 75 s.
        float perLap = course.TimeCheckpoints.Length * TimerCheck.Bonus;
        var (report, race) = Run(scene, 1f);
        Assert.True(report.Finished);
        // A clock below the starting limit shows that the laps cost more time than the gates gave
        // back.
        Assert.True(report.Clock > 0f && report.Clock < course.TimeLimit,
            $"clean, the race ended with {report.Clock:0.0} s of a {course.TimeLimit} s start");
        var laps = report.Racers.Single(r => r.Tag == Tags.Player).LapTimes;
        Assert.Equal(report.Laps, laps.Count);
        foreach (float lap in laps)
            Assert.True(lap > perLap && lap < perLap + 25f, $"a {lap:0.0} s lap against {perLap} s of checkpoints");
        Assert.Equal(GamePlay.FinishedText, race.RaceOverTitle!.text);
        Assert.Contains($"Checkpoints: {report.TimeBonuses}", race.RaceOverStats!.text);
    }
}
