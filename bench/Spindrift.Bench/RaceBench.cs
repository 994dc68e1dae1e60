using BenchmarkDotNet.Attributes;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Bench;

/// <summary>
/// A headless race of five boats (four opponents and the player on autopilot) on the first course.
/// <see cref="Frame"/> is one 60 fps frame in the middle of the race: real time allows 16.7 ms, so
/// the speed-up over real time is 16.7 ms divided by its mean. <see cref="ThreeLapRace"/> is a whole
/// three-lap race from the scene load to the paid result.
/// </summary>
[MemoryDiagnoser]
public class RaceBench
{
    private Engine _engine = null!;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        CrossSceneState.ResetAll();
        _engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 3 });
        _engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices { Laps = 50, Boat = 2 });
        RaceSimulation.EnableAutopilot(_engine);
        _engine.LoadScene(2);
        _engine.RunFor(12f);
    }

    [GlobalCleanup(Target = nameof(Frame))]
    public void CleanupFrame() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);

    [Benchmark]
    [IterationCount(3)]
    [WarmupCount(1)]
    [InvocationCount(1)]
    public float ThreeLapRace()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 3 });
        var r = RaceSimulation.Run(engine, 2, new RaceChoices { Laps = 3, Boat = 4 }, 900f);
        return r.GameSeconds;
    }
}
