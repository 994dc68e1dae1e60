using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Bench;

/// <summary>One headless frame (60 fps) of five AI-driven boats racing round a circuit on waves, with a chase camera.</summary>
[MemoryDiagnoser]
public class BoatBench
{
    private Engine _engine = null!;

    /// <summary>Builds the scene: water with waves, an eight-point circuit, five boats with drivers, a camera.</summary>
    public static Engine CreateScene()
    {
        var engine = new Engine(new EngineOptions { Headless = true, Seed = 7 });
        engine.MakeCurrent();
        engine.Build(() =>
        {
            new GameObject("Water").AddComponent<WaterSurface>(w => w.size = 512f);
            var points = new Vector3[8];
            for (int i = 0; i < points.Length; i++)
            {
                float a = i * MathF.PI * 2f / points.Length;
                points[i] = new Vector3(MathF.Cos(a) * 90f, 0f, MathF.Sin(a) * 60f);
            }
            var circuit = WaypointCircuit.Create("Course", points);
            BoatController? first = null;
            for (int i = 0; i < 5; i++)
            {
                var boat = BoatBuilder.Create("Boat" + i, new Vector3(90f + (i - 2) * 4f, 0.45f, 10f + i * 3f));
                boat.gameObject.AddComponent<AIDriver>(a => { a.waypoints = circuit; a.skill = i / 4f; a.obstacleMask = 1 << 8; });
                first ??= boat;
            }
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<ChaseCamera>(c => c.target = first!.transform);
        });
        engine.RunFrames(120);
        return engine;
    }

    [GlobalSetup]
    public void Setup() => _engine = CreateScene();

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);
}
