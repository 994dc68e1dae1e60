using System.Text.Json;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Replays;

/// <summary>
/// A headless race writes its replay (<c>--save-replay</c>); the replay's summary
/// (<c>--replay FILE --headless --json</c>) must tell the same results rows and lap times as the
/// race's own report, and hold the events the report counts.
/// </summary>
public class ReplayRaceTests
{
    public static TheoryData<int, int, float> Modes() => new()
    {
        { 2, 2, 1f },     // Circuit on the lake
        { 12, 0, 1f },    // KnockOut on the lake: laps until one boat is left
        { 22, 2, 1f },    // Police Chase, escaped
        { 22, 0, 0.6f },  // Police Chase, a timid run the police catch
        { 32, 0, 1f },    // Time Interval: the clock and the time checkpoints
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_replay_of_a_headless_race_tells_the_same_rows_lap_times_and_events_as_the_race(int scene, int laps, float throttle)
    {
        CrossSceneState.ResetAll();
        string dir = TestEngine.TempDir();
        string file = Path.Combine(dir, "race" + ReplayFile.Extension);
        var args = new List<string> { "--headless", "--scene", scene.ToString(), "--autopilot", "--seconds", "400", "--json", "--save-replay", file };
        if (laps > 0) args.AddRange(["--laps", laps.ToString()]);
        if (throttle < 1f) args.AddRange(["--autopilot-throttle", throttle.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var o = CommandLine.Parse(args.ToArray(), GameCatalogue.Create().Contains).Options!;
        var raceOut = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(o, GameCatalogue.Create(), dir, raceOut));
        using var race = JsonDocument.Parse(raceOut.ToString());
        Assert.Equal(file, race.RootElement.GetProperty("replayFile").GetString());

        var summaryOut = new StringWriter();
        var so = CommandLine.Parse(["--headless", "--replay", file, "--json"], GameCatalogue.Create().Contains).Options!;
        Assert.Equal(0, HeadlessRunner.Run(so, GameCatalogue.Create(), dir, summaryOut));
        using var summary = JsonDocument.Parse(summaryOut.ToString());
        var r = race.RootElement;
        var s = summary.RootElement;

        Assert.Equal(r.GetProperty("mode").GetInt32(), s.GetProperty("mode").GetInt32());
        Assert.Equal(r.GetProperty("laps").GetInt32(), s.GetProperty("laps").GetInt32());
        Assert.Equal(r.GetProperty("sceneName").GetString(), s.GetProperty("sceneName").GetString());
        Assert.Equal(r.GetProperty("playerPlace").GetString(), s.GetProperty("playerPlace").GetString());
        Assert.Equal(r.GetProperty("results").GetRawText(), s.GetProperty("results").GetRawText());

        var events = s.GetProperty("events");
        int lapEvents = 0, respawns = 0;
        foreach (var racer in r.GetProperty("racers").EnumerateArray())
        {
            string name = racer.GetProperty("name").GetString()!;
            var recorded = s.GetProperty("racers").EnumerateArray().Single(x => x.GetProperty("name").GetString() == name);
            var expected = racer.GetProperty("lapTimes").EnumerateArray().Select(x => x.GetDouble()).ToArray();
            var got = recorded.GetProperty("lapTimes").EnumerateArray().Select(x => x.GetDouble()).ToArray();
            Assert.Equal(expected.Length, got.Length);
            // The race notes crossings in double game time, the replay in float seconds from its start.
            for (int i = 0; i < expected.Length; i++) Assert.True(Math.Abs(expected[i] - got[i]) <= 0.011, $"{name} lap {i + 1}: {expected[i]} vs {got[i]}");
            // Every crossing of the lap line is an event, the start line's too.
            int crossings = racer.GetProperty("laps").GetInt32() + 1;
            lapEvents += Math.Max(0, crossings);
            respawns += racer.GetProperty("respawns").GetInt32();
        }
        Assert.Equal(lapEvents, events.GetProperty("lap").GetInt32());
        // A rescue is a respawn of the player's boat in the race's count, and an event of its own in the replay.
        int rescues = r.GetProperty("rescues").GetInt32();
        Assert.Equal(rescues, events.GetProperty("rescue").GetInt32());
        Assert.Equal(respawns - rescues, events.GetProperty("respawn").GetInt32());
        Assert.Equal(r.GetProperty("pursuer").GetProperty("caught").GetBoolean() ? 1 : 0, events.GetProperty("policeCatch").GetInt32());
        Assert.Equal(r.GetProperty("timeBonuses").GetInt32(), events.GetProperty("timeBonus").GetInt32());
        Assert.Equal(1, events.GetProperty("start").GetInt32());
        Assert.Equal(r.GetProperty("finished").GetBoolean() ? 1 : 0, events.GetProperty("finish").GetInt32());
        Assert.True(events.GetProperty("checkpoint").GetInt32() > events.GetProperty("lap").GetInt32());
        if (scene == 12) Assert.True(events.GetProperty("knockOut").GetInt32() >= 1, "a KnockOut race knocks boats out");
        if (throttle < 1f) Assert.True(r.GetProperty("pursuer").GetProperty("caught").GetBoolean(), "the police catch a timid run");
        if (scene == 32) Assert.True(events.GetProperty("timeBonus").GetInt32() >= 1, "the autopilot collects a time checkpoint");
        // About the race's length, at the recording rate.
        Assert.InRange(s.GetProperty("seconds").GetDouble(), r.GetProperty("gameSeconds").GetDouble() - 1.0, r.GetProperty("gameSeconds").GetDouble() + 0.1);
    }

    [Fact]
    public void A_rescue_is_recorded_as_a_rescue_and_not_as_a_hazard_respawn()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 5, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(3, new RaceChoices { Laps = 3 });
        engine.LoadScene(3);
        RaceSimulation.EnableAutopilot(engine);
        engine.RunFor(GamePlay.CountdownSeconds + 2f);
        var recorder = engine.FindObjectOfType<ReplayRecorder>()!;
        var player = engine.FindByTag(Tags.Player)!;
        var rescue = player.GetComponent<BoatRescue>()!;
        var respawn = player.GetComponent<WrongWay>()!;
        Assert.True(rescue.TryRescue());
        // Asked again while the first runs: refused, and nothing more is recorded.
        Assert.False(rescue.TryRescue());
        engine.RunFor(RespawnBlink.Duration + 1f);
        Assert.True(rescue.TryRescue());
        engine.RunFor(1f);

        var replay = recorder.Snapshot();
        var counts = replay.EventCounts();
        Assert.Equal(2, respawn.Rescues);
        Assert.Equal(respawn.Rescues, counts[(int)ReplayEventKind.Rescue]);
        Assert.Equal(respawn.Respawns - respawn.Rescues, counts[(int)ReplayEventKind.Respawn]);
        int slot = recorder.IndexOf(player);
        Assert.All(replay.Events.Where(e => e.Kind == ReplayEventKind.Rescue), e => Assert.Equal(slot, e.Racer));
        // The rescues keep their order and count in the file too.
        var back = ReplayFile.Read(new MemoryStream(ReplayFile.ToBytes(replay)));
        Assert.Equal(new[] { 1, 2 }, back.Events.Where(e => e.Kind == ReplayEventKind.Rescue).Select(e => e.Value).ToArray());
    }

    [Fact]
    public void Scrubbing_to_a_time_shows_the_poses_recorded_then_and_the_file_keeps_them()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 5, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices { Laps = 1 });
        engine.LoadScene(2);
        RaceSimulation.EnableAutopilot(engine);
        var recorder = engine.FindObjectOfType<ReplayRecorder>()!;
        var boats = engine.FindObjectsOfType<CarHandler>(true);
        // Note where every boat is at a few moments, as the recorder samples (after a sample's physics step).
        var seen = new List<(float Time, string Name, System.Numerics.Vector3 Position)>();
        for (int k = 0; k < 4; k++)
        {
            engine.RunFor(6.3f);
            // The recorder's latest sample: its time and the poses then, which are where the boats are now give or take one sample's run.
            var now = recorder.Snapshot();
            int frame = now.FrameCount - 1;
            foreach (var b in boats)
            {
                int i = RacerOf(now, b);
                var recorded = now.PositionAt(frame, i);
                Assert.True(System.Numerics.Vector3.Distance(recorded, b.transform.position) < 3f, $"{b.gameObject.name}: {recorded} vs {b.transform.position}");
                seen.Add((frame * now.Interval, b.gameObject.name, recorded));
            }
        }
        var replay = ReplayFile.Read(new MemoryStream(ReplayFile.ToBytes(recorder.Snapshot())));
        Assert.Equal(recorder.FrameCount, replay.FrameCount);

        // The viewer's player at each of those times puts the boats where they were (to the file's centimetre).
        var viewer = new GameObject("Viewer");
        var models = new Transform?[replay.RacerCount];
        for (int i = 0; i < models.Length; i++) models[i] = new GameObject("Boat" + i).transform;
        var player = viewer.AddComponent<ReplayPlayer>(p => { p.replay = replay; p.boats = models; });
        engine.RunFrames(1);
        foreach (var (time, name, position) in seen)
        {
            player.Seek(time);
            int i = Array.FindIndex(replay.Racers, x => x.Name == name);
            Assert.True(i >= 0, name);
            Assert.True(System.Numerics.Vector3.Distance(position, models[i]!.position) < 0.01f, $"{name} at {time}: {position} vs {models[i]!.position}");
        }
        // Half way between two samples the boat is between them.
        player.Seek(seen[0].Time + replay.Interval * 0.5f);
        int j = Array.FindIndex(replay.Racers, x => x.Name == seen[0].Name);
        var a = replay.PositionAt(replay.FrameAt(seen[0].Time), j);
        var b2 = replay.PositionAt(replay.FrameAt(seen[0].Time) + 1, j);
        Assert.True(System.Numerics.Vector3.Distance((a + b2) * 0.5f, models[j]!.position) < 0.02f);
    }

    private static int RacerOf(Spindrift.Game.Replay r, CarHandler boat) =>
        Array.FindIndex(r.Racers, x => x.IsPlayer ? boat.CompareTag(Tags.Player) : x.Name == boat.gameObject.name);

    [Fact]
    public void A_race_writes_its_replay_each_time_the_scene_is_left_and_the_viewer_shows_it()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 2, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices { Laps = 1 });
        engine.LoadScene(2);
        engine.RunFor(8f);
        Assert.Null(ReplayLibrary.For(engine).Last);
        engine.LoadScene(ReplayScene.Index);
        engine.RunFrames(3);
        var last = ReplayLibrary.For(engine).Last;
        Assert.NotNull(last);
        Assert.Equal(5, last!.RacerCount);
        var player = engine.FindObjectOfType<ReplayPlayer>();
        Assert.NotNull(player);
        Assert.Same(last, player!.replay);
        Assert.NotNull(engine.FindObjectOfType<ReplayCameraRig>());
        // Every racer has a boat on the water at the start.
        Assert.All(player.boats, b => Assert.True(b!.gameObject.activeSelf));
    }

    [Fact]
    public void Racing_a_ghost_shows_the_splits_and_changes_no_place_result_or_payment()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 4, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        var first = RaceSimulation.Run(engine, 2, new RaceChoices { Laps = 1 }, 200f);
        Assert.True(first.Finished);
        var replay = engine.FindObjectOfType<ReplayRecorder>()!.Snapshot();
        Assert.Null(engine.FindObjectOfType<ReplayGhost>());

        var lib = ReplayLibrary.For(engine);
        lib.RaceGhost(replay);
        var second = RaceSimulation.Run(engine, 2, new RaceChoices { Laps = 1 }, 200f);
        var ghost = engine.FindObjectOfType<ReplayGhost>();
        Assert.NotNull(ghost);
        Assert.Equal(replay.PlayerIndex, ghost!.racer);
        // It is no racer: nothing to hit, no lap tracker, not in the standings or the rows.
        Assert.Null(ghost.GetComponentInChildren<Collider>(true));
        Assert.Null(ghost.GetComponent<CarHandler>());
        Assert.Equal(5, engine.FindObjectsOfType<CarHandler>(true).Length);
        Assert.Equal(first.Rows.Count, second.Rows.Count);
        Assert.Equal(first.Racers.Select(r => r.Name).Order(), second.Racers.Select(r => r.Name).Order());
        // The same autopilot on the same course: a split at most checkpoints, each a second or two either way.
        Assert.True(ghost.Splits >= 8, $"{ghost.Splits} splits");
        Assert.False(ghost.RacesALap);
        Assert.True(ghost.LargestSplit < 5f, $"a split of {ghost.LargestSplit} s");
        // The pay is the pay of the place, ghost or no ghost.
        if (first.PlayerPlace == second.PlayerPlace) Assert.Equal(first.CoinsAfter - first.CoinsBefore, second.CoinsAfter - second.CoinsBefore);

        // Any other scene lets the ghost go.
        engine.LoadScene(GameCatalogue.Menu);
        Assert.Null(lib.Ghost);
    }

    [Fact]
    public void The_results_ghost_races_the_players_best_lap_each_lap_with_a_split_at_every_checkpoint()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 4, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        var first = RaceSimulation.Run(engine, 2, new RaceChoices { Laps = 2 }, 300f);
        Assert.True(first.Finished);
        var replay = engine.FindObjectOfType<ReplayRecorder>()!.Snapshot();
        int me = replay.PlayerIndex;
        var laps = replay.LapTimesOf(me);
        Assert.Equal(2, laps.Length);
        int best = replay.BestLapOf(me);
        Assert.Equal(laps.Min(), laps[best - 1]);
        Assert.True(replay.LapSpan(me, best, out float from, out float to));
        Assert.Equal(laps[best - 1], to - from, 3);

        // The results screen's button: the best lap, not the whole race.
        var buttons = engine.FindObjectOfType<ReplayResultsButtons>(true)!;
        buttons.RaceGhost();
        var lib = ReplayLibrary.For(engine);
        Assert.Equal(best, lib.GhostLap);
        Assert.True(engine.FindObjectOfType<ReplayGhost>()!.RacesALap);
        // The race again (a restart keeps the ghost), driven by the same autopilot.
        var second = RaceSimulation.Run(engine, 2, new RaceChoices { Laps = 2 }, 300f);
        Assert.True(second.Finished);
        var ghost = engine.FindObjectOfType<ReplayGhost>()!;
        Assert.True(ghost.RacesALap);
        var walls = engine.FindObjectsOfType<RoadWall>(true).Length;
        // It sets off again on the second lap, so both laps have their splits against it.
        Assert.True(walls >= 4, $"{walls} walls");
        Assert.True(ghost.Splits >= 2 * (walls - 2), $"{ghost.Splits} splits for {walls} walls a lap");
        // Every split is against the same checkpoint of the ghost's lap: never a whole lap out.
        Assert.True(ghost.LargestSplit < 6f, $"a split of {ghost.LargestSplit} s");

        // WHOLE RACE keeps the race from the GO.
        engine.FindObjectOfType<ReplayResultsButtons>(true)!.RaceGhostWholeRace();
        Assert.Equal(0, lib.GhostLap);
        Assert.False(engine.FindObjectOfType<ReplayGhost>()!.RacesALap);
    }

    [Theory]
    [InlineData(0.42f, "+0.42")]
    [InlineData(-1.1f, "-1.10")]
    [InlineData(0f, "+0.00")]
    [InlineData(-0.004f, "+0.00")]
    [InlineData(12.346f, "+12.35")]
    public void A_split_reads_as_seconds_behind_or_ahead(float split, string text) => Assert.Equal(text, ReplayGhost.Format(split));
}
