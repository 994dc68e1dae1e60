using System.Globalization;
using BenchmarkDotNet.Attributes;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Bench;

/// <summary>
/// What recording a race costs: <see cref="RecordFrame"/> is the recorder's work of one frame at
/// its worst (the event watch and a pose sample of every boat; a sample comes every other physics
/// step, so at 60 fps most frames have less), for five boats and a field of forty racing the
/// circuit of <see cref="BoatBench"/>. <c>replay-size</c> on the command line prints the replay's
/// file size per minute of racing instead (the game's own race for five boats, the circuit for forty).
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    private Engine _engine = null!;
    private ReplayRecorder _recorder = null!;

    [Params(5, 40)]
    public int Boats { get; set; }

    /// <summary>The boats of <see cref="BoatBench"/>, each a racer the recorder follows.</summary>
    public static (Engine, ReplayRecorder) CreateScene(int boats)
    {
        CrossSceneState.ResetAll();
        var engine = BoatBench.CreateScene(boats);
        ReplayRecorder recorder = null!;
        engine.Build(() =>
        {
            var handlers = new List<CarHandler>();
            foreach (var c in engine.FindObjectsOfType<BoatController>()) handlers.Add(c.gameObject.AddComponent<CarHandler>());
            var manager = new GameObject("Manager");
            var rps = manager.AddComponent<RoadPositionSystem>(r => r.cars = handlers.ToArray());
            recorder = manager.AddComponent<ReplayRecorder>(r => { r.positions = rps; r.courseId = "circuit"; });
        });
        engine.RunFrames(30);
        return (engine, recorder);
    }

    [GlobalSetup]
    public void Setup() => (_engine, _recorder) = CreateScene(Boats);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void RecordFrame() => _recorder.BenchFrame();

    /// <summary>Bytes of replay file per minute of racing, for five boats (a race of the game) and forty (the circuit).</summary>
    public static void PrintSizes(TextWriter output)
    {
        CrossSceneState.ResetAll();
        using (var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 3 }))
        {
            engine.MakeCurrent();
            RaceSimulation.Apply(2, new RaceChoices { Laps = 50 });
            RaceSimulation.EnableAutopilot(engine);
            engine.LoadScene(2);
            engine.RunFor(300f);
            Report(output, "race of the game, 5 boats, 5 minutes", engine.FindObjectOfType<ReplayRecorder>()!.Snapshot());
        }
        foreach (int boats in new[] { 5, 40 })
        {
            var (engine, recorder) = CreateScene(boats);
            engine.RunFor(120f);
            Report(output, $"the bench circuit, {boats} boats, 2 minutes", recorder.Snapshot());
            engine.Dispose();
        }
    }

    private static void Report(TextWriter output, string what, Spindrift.Game.Replay r)
    {
        long bytes = ReplayFile.ToBytes(r).LongLength;
        double minutes = r.Duration / 60.0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {r.FrameCount} frames, {bytes / 1024.0:0.0} KB, {bytes / 1024.0 / minutes:0.0} KB a minute, {bytes / 1024.0 / 1024.0 / minutes * 10:0.00} MB for ten minutes"));
    }
}
