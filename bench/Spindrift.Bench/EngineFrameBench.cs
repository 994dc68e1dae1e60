/*
 * Times a single engine tick over a scene that Setup builds once and runs for 120 frames, so
 * construction stays out of the measurement. One engine serves from setup to cleanup, and its
 * state carries over from each measured tick to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindrift.Platform;

namespace Spindrift.Bench;

/// <summary>One headless frame of a scene of 200 objects with a few components each, 20 of them rigid bodies resting and sliding on a floor.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private Engine _engine = null!;

    private sealed class Pusher : Behaviour
    {
        private Rigidbody? _rb;
        public override void Start() => _rb = GetComponent<Rigidbody>();
        /// <summary>
        /// The sine of game time swings the push between -2 and 2 along X, so it keeps reversing
        /// instead of driving the body one way.
        /// </summary>
        public override void FixedUpdate() => _rb?.AddForce(new Vector3(MathF.Sin(Time.time) * 2f, 0f, 0f));
    }

    private sealed class Spinner : Behaviour
    {
        public float speed = 30f;
        public override void Update() => transform.Rotate(0f, speed * Time.deltaTime, 0f);
        public override void FixedUpdate() => transform.position += new Vector3(0f, 0f, 0.001f);
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Headless = true });
        _engine.MakeCurrent();
        _engine.Build(() =>
        {
            var floor = new GameObject("floor");
            floor.AddComponent<BoxCollider>(b => b.size = new Vector3(400f, 1f, 400f));
            // The floor is 1 thick, so centring it at -0.5 puts its top at y = 0.
            floor.transform.position = new Vector3(0, -0.5f, 0);
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("obj" + i);
                if (i < 20)
                {
                    go.transform.position = new Vector3(i * 3f - 30f, 0.5f, 0);
                    go.AddComponent<BoxCollider>();
                    go.AddComponent<Rigidbody>();
                    go.AddComponent<Pusher>();
                }
                else
                {
                    go.transform.position = new Vector3(i, 5f, 10f);
                    go.AddComponent<Spinner>();
                }
                // The 180 objects without a body now hold two Spinners, which add up: 30 + 10 = 40
                // a second of turn and 0.002 of Z per fixed step.
                go.AddComponent<Spinner>(s => s.speed = 10f);
            }
        });
        _engine.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);
}
