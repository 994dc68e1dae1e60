using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindrift.Content;
using Spindrift.Content.Boats;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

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

    /// <summary>The lake's race with the player on autopilot, 12 s in (past the countdown and the start).
    /// Beyond the race's five boats, <paramref name="boats"/> adds opponents dressed as the race's own
    /// (spray, hazard respawns, rays for boats, hazards and crossings) that drive the course from points
    /// spread round it; they take no place in the standings.</summary>
    public static Engine CreateRace(int laps, string? dataDir = null, int boats = 5)
    {
        CrossSceneState.ResetAll();
        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 3, DataDir = dataDir });
        engine.MakeCurrent();
        RaceSimulation.Apply(2, new RaceChoices { Laps = laps, Boat = 2 });
        RaceSimulation.EnableAutopilot(engine);
        engine.LoadScene(2);
        engine.Tick(0f);
        if (boats > 5) AddField(engine, boats - 5);
        engine.RunFor(12f);
        return engine;
    }

    private static void AddField(Engine engine, int extra)
    {
        var model = engine.FindObjectOfType<AIDriver>()!;
        var course = model.waypoints!;
        for (int i = 0; i < extra; i++)
        {
            int at = i * course.Count / extra;
            var p = course.PositionOf(at);
            var ahead = course.PositionOf(at + 1) - p;
            var side = Vector3.Normalize(new Vector3(-ahead.Z, 0f, ahead.X));
            var spot = p + side * ((i % 3 - 1) * 4f) + new Vector3(0f, 0.45f, 0f);
            var heading = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-ahead.X, -ahead.Z), 0f, 0f);
            Objects.Instantiate(BoatTemplates.Opponent(5 + i, (i % 5) / 4f, b =>
            {
                var driver = b.GetComponent<AIDriver>()!;
                driver.tuning = model.tuning;
                driver.waypoints = course;
                driver.obstacleMask = 1 << BoatTemplates.BoatLayer;
                driver.avoidCircles = model.avoidCircles;
                TrackRules.DressOpponent(b);
            }), spot, heading);
        }
    }

    /// <summary>Boats on the water: the race's five, or a field of forty.</summary>
    [Params(5, 40)]
    public int Boats { get; set; }

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame() => _engine = CreateRace(laps: 50, boats: Boats);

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
