using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Bench;

/// <summary>One headless frame (60 fps) of AI-driven boats (five, or a field of forty) racing round a
/// circuit on waves, with a chase camera. Real time allows 16.7 ms a frame: the speed-up over real
/// time is 16.7 ms divided by the mean.</summary>
[MemoryDiagnoser]
public class BoatBench
{
    private Engine _engine = null!;

    /// <summary>Builds the scene: water with waves, an eight-point circuit, five boats with drivers, a camera.</summary>
    public static Engine CreateScene(int boats = 5)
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
            for (int i = 0; i < boats; i++)
            {
                // Rows of five along the course, each row a little behind the last.
                int col = i % 5, row = i / 5;
                var boat = BoatBuilder.Create("Boat" + i, new Vector3(90f + (col - 2) * 4f, 0.45f, 10f + col * 3f - row * 12f));
                float skill = col / 4f;
                boat.gameObject.AddComponent<AIDriver>(a => { a.waypoints = circuit; a.skill = skill; a.obstacleMask = 1 << 8; });
                first ??= boat;
            }
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<ChaseCamera>(c => c.target = first!.transform);
        });
        engine.RunFrames(120);
        return engine;
    }

    [Params(5, 40)]
    public int Boats { get; set; }

    [GlobalSetup]
    public void Setup() => _engine = CreateScene(Boats);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);
}
