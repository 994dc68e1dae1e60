using System.Numerics;
using System.Text.Json;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>
/// The frames on which something happens in a race (a lap line, a new best lap and its ghost saved,
/// the finish with its results, payment and music) allocate at most a few kilobytes, and the ghost
/// and the best-lap file they leave are the same as ever.
/// </summary>
public class RaceEventAllocationTests
{
    private const long EventBound = 16 * 1024;

    private static GhostTrack Wiggle(int samples)
    {
        var pos = new Vector3[samples];
        var rot = new Quaternion[samples];
        for (int i = 0; i < samples; i++)
        {
            pos[i] = new Vector3(i * 1.7f, MathF.Sin(i) * 0.3f, -i * 0.25f);
            rot[i] = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(i * 0.05f, 0.01f * i, -0.02f * i));
        }
        return new GhostTrack(0.1f, pos, rot);
    }

    private static string Packed(GhostTrack g)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < g.Count; i++)
        {
            var p = g.Positions[i]; var q = g.Rotations[i];
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bytes.AddRange(BitConverter.GetBytes(f));
        }
        return Convert.ToBase64String(bytes.ToArray());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(95)]   // the ghost is written a chunk of 96 samples at a time: one short of a chunk,
    [InlineData(96)]   // exactly one,
    [InlineData(97)]   // one over,
    [InlineData(600)]  // and a minute's lap
    public void A_saved_ghost_is_the_packed_samples_in_base64_and_reads_back(int samples)
    {
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        var ghost = Wiggle(samples);
        Assert.True(BestLapStore.Load(dir, log).Offer("lake", 0, 50f, ghost));

        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, BestLapStore.FileName))))
            Assert.Equal(Packed(ghost), doc.RootElement.GetProperty("ghosts").GetProperty("lake").GetProperty("samples").GetString());
        var back = BestLapStore.Load(dir, log).Ghost("lake")!;
        Assert.Equal(samples, back.Count);
        for (int i = 0; i < samples; i++) Assert.Equal(ghost.Positions[i], back.Positions[i]);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_ghost_over_longer_buffers_saves_only_its_own_samples()
    {
        var full = Wiggle(300);
        var part = new GhostTrack(0.1f, full.Positions, full.Rotations, 120);
        string dir = TestEngine.TempDir();
        using var log = new DebugLog(null, false);
        BestLapStore.Load(dir, log).Offer("river", 0, 40f, part);
        var back = BestLapStore.Load(dir, log).Ghost("river")!;
        Assert.Equal(120, back.Count);
        Assert.Equal(full.Positions[119], back.Positions[119]);
        Assert.False(back.Sample(12.5f, out _, out _)); // past its 11.9 s
    }

    [Fact]
    public void The_first_new_best_after_loading_saves_with_a_few_kilobytes()
    {
        using var log = new DebugLog(null, false);
        // Another store first, so what the runtime sets up once per process is not counted.
        var other = BestLapStore.Load(TestEngine.TempDir(), log);
        other.Offer("lake", 0, 52f, Wiggle(520));
        string dir = TestEngine.TempDir();
        var seeded = BestLapStore.Load(dir, log);
        seeded.Offer("river", 0, 61f, Wiggle(610));
        seeded.Offer("harbour", 0, 58f, Wiggle(580));

        var store = BestLapStore.Load(dir, log);
        var ghost = Wiggle(520);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(store.Offer("lake", 0, 51f, ghost));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated <= 4096, $"the save allocated {allocated} B");
        Assert.Equal(3, CountGhosts(dir));
    }

    private static int CountGhosts(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, BestLapStore.FileName)));
        int n = 0;
        foreach (var _ in doc.RootElement.GetProperty("ghosts").EnumerateObject()) n++;
        return n;
    }

    [Fact]
    public void A_race_events_frames_stay_small_and_its_best_lap_is_the_ghost_it_leaves()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 3, RethrowComponentExceptions = true });
        engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices { Name = "Ace", Laps = 3, Boat = 2 });
        RaceSimulation.EnableAutopilot(engine);
        engine.LoadScene(2);
        engine.RunFor(20f); // the start: pools and the replay's buffers are made here
        var recorder = engine.FindObjectOfType<LapRecorder>()!;
        var gamePlay = engine.FindObjectOfType<GamePlay>()!;

        // Every frame from here to the paid result, lap lines, new best laps and the finish among them.
        long worst = 0;
        double worstAt = 0;
        int laps = 0, frames = 0;
        for (int settle = 60; frames < 60 * 400 && settle > 0; frames++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > worst) { worst = allocated; worstAt = engine.Clock.GameTime; }
            laps = recorder.LapTimes.Count;
            if (gamePlay.ResultPaid) settle--;
        }
        Assert.True(gamePlay.ResultPaid, $"the race was not over after {frames} frames");
        Assert.Equal(3, laps);
        Assert.True(recorder.NewBest);
        Assert.True(worst <= EventBound, $"a frame at {worstAt:0.00} s allocated {worst} B");

        // The ghost kept is the best lap's own path: as long as that lap, one sample a tenth of a second,
        // unbroken, and not written over by the laps recorded after it.
        var ghost = BestLaps.For(engine).Ghost(RaceCatalogue.CourseOf(2))!;
        float best = recorder.LapTimes.Min();
        Assert.InRange(ghost.Count, (int)(best / GhostTrack.DefaultInterval) - 1, (int)(best / GhostTrack.DefaultInterval) + 3);
        for (int i = 1; i < ghost.Count; i++)
            Assert.True(Vector3.Distance(ghost.Positions[i - 1], ghost.Positions[i]) < 6f, $"the ghost jumps between samples {i - 1} and {i}");
        var reread = BestLapStore.Load(engine.Options.DataDir, new DebugLog(null, false)).Ghost(RaceCatalogue.CourseOf(2))!;
        Assert.Equal(ghost.Count, reread.Count);
        Assert.Equal(ghost.Positions[ghost.Count - 1], reread.Positions[ghost.Count - 1]);
    }
}
