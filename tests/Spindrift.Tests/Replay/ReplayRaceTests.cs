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
    public static TheoryData<int, int> Modes() => new()
    {
        { 2, 2 },    // Circuit on the lake
        { 12, 0 },   // KnockOut on the lake: laps until one boat is left
        { 22, 2 },   // Police Chase
        { 32, 0 },   // Time Interval: the clock and the time checkpoints
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_replay_of_a_headless_race_tells_the_same_rows_lap_times_and_events_as_the_race(int scene, int laps)
    {
        CrossSceneState.ResetAll();
        string dir = TestEngine.TempDir();
        string file = Path.Combine(dir, "race" + ReplayFile.Extension);
        var args = new List<string> { "--headless", "--scene", scene.ToString(), "--autopilot", "--seconds", "400", "--json", "--save-replay", file };
        if (laps > 0) args.AddRange(["--laps", laps.ToString()]);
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
        Assert.Equal(respawns, events.GetProperty("respawn").GetInt32());
        Assert.Equal(r.GetProperty("timeBonuses").GetInt32(), events.GetProperty("timeBonus").GetInt32());
        Assert.Equal(1, events.GetProperty("start").GetInt32());
        Assert.Equal(r.GetProperty("finished").GetBoolean() ? 1 : 0, events.GetProperty("finish").GetInt32());
        Assert.True(events.GetProperty("checkpoint").GetInt32() > events.GetProperty("lap").GetInt32());
        if (scene == 12) Assert.True(events.GetProperty("knockOut").GetInt32() >= 1, "a KnockOut race knocks boats out");
        if (scene == 32) Assert.True(events.GetProperty("timeBonus").GetInt32() >= 1, "the autopilot collects a time checkpoint");
        // About the race's length, at the recording rate.
        Assert.InRange(s.GetProperty("seconds").GetDouble(), r.GetProperty("gameSeconds").GetDouble() - 1.0, r.GetProperty("gameSeconds").GetDouble() + 0.1);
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
        Assert.InRange(ghost.LastSplit, -5f, 5f);
        // The pay is the pay of the place, ghost or no ghost.
        if (first.PlayerPlace == second.PlayerPlace) Assert.Equal(first.CoinsAfter - first.CoinsBefore, second.CoinsAfter - second.CoinsBefore);

        // Any other scene lets the ghost go.
        engine.LoadScene(GameCatalogue.Menu);
        Assert.Null(lib.Ghost);
    }

    [Theory]
    [InlineData(0.42f, "+0.42")]
    [InlineData(-1.1f, "-1.10")]
    [InlineData(0f, "+0.00")]
    [InlineData(-0.004f, "+0.00")]
    [InlineData(12.346f, "+12.35")]
    public void A_split_reads_as_seconds_behind_or_ahead(float split, string text) => Assert.Equal(text, ReplayGhost.Format(split));
}
