using System.Globalization;
using System.Text;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Xunit.Abstractions;

namespace Spindrift.Tests.Race;

/// <summary>Every race scene the menus can reach, built and raced headless with the player's boat on autopilot.</summary>
public class RaceScenesTests(ITestOutputHelper output)
{
    public static TheoryData<int> RaceScenes()
    {
        var d = new TheoryData<int>();
        foreach (var s in RaceCatalogue.All()) d.Add(s.Index);
        return d;
    }

    private static Engine NewEngine() => new(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 7 });

    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void EverySceneHoldsOneOfEachRaceComponent_AndThePlaneWhereItBelongs(int index)
    {
        CrossSceneState.ResetAll();
        using var engine = NewEngine();
        engine.MakeCurrent();
        RaceSimulation.Apply(index, new RaceChoices());
        engine.LoadScene(index);
        engine.RunFrames(2);

        Assert.Single(engine.FindObjectsOfType<GamePlay>(true));
        Assert.Single(engine.FindObjectsOfType<LapCounter>(true));
        Assert.Single(engine.FindObjectsOfType<RoadPositionSystem>(true));
        Assert.Single(engine.FindObjectsOfType<ScoreCounting>(true));
        var gp = engine.FindObjectOfType<GamePlay>(true)!;
        Assert.True(gp.CoinCounter != null && gp.CoinCounter.CompareTag("scorecounting"));
        var player = engine.FindByTag("Player");
        Assert.NotNull(player);
        Assert.Equal("Player", player!.name);
        var handlers = engine.FindObjectsOfType<CarHandler>(true);
        Assert.Equal(5, handlers.Length);
        Assert.All(handlers, h => Assert.NotNull(h.GetComponentInChildren<PositionLabelController>(true)));
        // The plane waits hidden until the player passes its trigger.
        bool hasPlane = false;
        foreach (var go in engine.AllObjects) hasPlane |= go.name == "plane" && !go.IsDestroyed;
        Assert.Equal(RaceCatalogue.PlaneScenes.Contains(index), hasPlane);
        var plane = player.GetComponent<WrongWay>()!.Plane;
        Assert.Equal(hasPlane, plane != null);
        Assert.False(plane?.activeSelf ?? false);
        // The scene's mode furniture: Time Interval's checkpoints, Police Chase's spawn points, nowhere else.
        var volumes = engine.FindObjectsOfType<CourseVolume>(true);
        int mode = SceneIndex.ModeOf(index);
        Assert.Equal(mode == GameMode.TimeInterval, volumes.Any(v => v.name == CourseVolumeKind.TimeCheckpoint));
        Assert.Equal(mode == GameMode.PoliceChase, volumes.Any(v => v.name == CourseVolumeKind.PoliceSpawn));
        Assert.Contains(volumes, v => v.name == CourseVolumeKind.Respawn);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tournament_boat_held_at_the_start_is_knocked_out_when_the_next_knock_out_is_due()
    {
        CrossSceneState.ResetAll();
        using var engine = NewEngine();
        RaceSimulation.Apply(SceneIndex.Tournament(1), new RaceChoices { Boat = 4, Name = "Ace" });
        engine.LoadScene(SceneIndex.Tournament(1));
        engine.Tick(0f);
        RaceSimulation.EnableAutopilot(engine);
        var roads = engine.FindObjectOfType<RoadPositionSystem>()!;
        var held = roads.cars.First(c => c.CompareTag(Tags.AI));
        // Past the countdown the boat's driver lets go: it stays by the start, lapped before its first lap ends.
        while (GamePlay.countStart <= 4f) engine.Tick(1f / 60f);
        held.GetComponent<Spindrift.Vehicles.AIDriver>()!.enabled = false;
        var knockOut = engine.FindObjectOfType<KnockOutRules>()!;
        while (!knockOut.runnerUpPlaced && engine.Clock.GameTime < 600) engine.Tick(1f / 60f);

        var rows = engine.FindObjectOfType<LapCounter>()!.FinishPlayerNameText.Select(t => t!.text).ToArray();
        output.WriteLine($"rows {string.Join(", ", rows)}; {held.name} laps {held.currentLap}");
        Assert.True(knockOut.runnerUpPlaced);
        Assert.True(held.currentLap < 1, $"{held.name} completed a lap: it was not held");
        Assert.Equal(held.name, rows[4]);
        Assert.Equal(5, rows.Where(r => r.Length > 0).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void EverySceneCanBeRacedToTheEnd(int index)
    {
        CrossSceneState.ResetAll();
        using var engine = NewEngine();
        var r = RaceSimulation.Run(engine, index, new RaceChoices { Boat = 4, Name = "Ace" }, maxSeconds: 900f);

        output.WriteLine($"scene {r.Scene,2} {r.SceneName,-14} mode {r.Mode} laps {r.Laps} finished {r.Finished} " +
            $"in {r.GameSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s, place {r.PlayerPlace}, coins {r.CoinsBefore} -> {r.CoinsAfter}, " +
            $"clock {r.Clock:0.0}, bonuses {r.TimeBonuses} (+{r.TimeBonusSeconds:0}), pursuers {r.Pursuers} closest {r.PursuerClosest:0.0}");
        foreach (var racer in r.Racers) output.WriteLine($"    {racer.Name,-10} {racer.Tag,-6} laps {racer.Laps} driving {racer.Driving} respawns {racer.Respawns}");
        Assert.True(r.Finished, $"scene {index}: the race did not end in {r.GameSeconds} s");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        if (r.Mode != GameMode.TimeInterval)
        {
            // The player's row is filled, and the rows filled before it: those above it in finishing order,
            // those below it in KnockOut (where the rows fill from the last place up).
            int row = -1;
            for (int i = 0; i < r.Rows.Count; i++) if (r.Rows[i].Name == "Ace") row = i;
            Assert.True(row >= 0, $"scene {index}: the player has no results row: {Describe(r)}");
            int from = r.Mode == GameMode.KnockOut ? row : 0, to = r.Mode == GameMode.KnockOut ? r.Rows.Count - 1 : row;
            // In KnockOut the rows of the racers still driving at the end stay empty (a three-lap race is over
            // for the player before the leader's fourth lap places the first two): one per such opponent, no more.
            int lapped = r.Mode == GameMode.KnockOut ? r.Racers.Count(x => x.Tag == "AI" && x.Driving) : 0;
            int empty = 0;
            for (int i = from; i <= to; i++) if (string.IsNullOrEmpty(r.Rows[i].Name)) empty++;
            Assert.True(empty <= lapped, $"scene {index}: {empty} empty rows with {lapped} racers lapped: {Describe(r)}");
        }
        if (r.Mode is GameMode.Circuit or GameMode.KnockOut) Assert.True(r.Paid, $"scene {index}: the result was not paid");
        else Assert.Equal(r.CoinsBefore, r.CoinsAfter);
        if (r.Mode == GameMode.TimeInterval)
        {
            // Driven well, the clock gains at the time checkpoints and every lap is in before it runs out.
            Assert.True(r.TimeBonuses > 0 && r.TimeBonusSeconds == 10f * r.TimeBonuses, $"scene {index}: {r.TimeBonuses} time bonuses");
            Assert.True(r.Clock > 0f, $"scene {index}: the clock ran out ({r.Clock})");
            Assert.Equal(r.Laps, r.Racers.Single(x => x.Tag == "Player").Laps);
        }
        // Exactly one police boat hunts in a Police Chase, and it gets within reach of the player.
        Assert.Equal(r.Mode == GameMode.PoliceChase ? 1 : 0, r.Pursuers);
        if (r.Mode == GameMode.PoliceChase) Assert.True(r.PursuerClosest < 15f, $"scene {index}: the police came no closer than {r.PursuerClosest}");
    }

    private static string Describe(RaceReport r)
    {
        var sb = new StringBuilder();
        foreach (var row in r.Rows) sb.Append('[').Append(row.Place).Append(' ').Append(row.Name).Append(' ').Append(row.Time).Append(']');
        return sb.ToString();
    }
}
