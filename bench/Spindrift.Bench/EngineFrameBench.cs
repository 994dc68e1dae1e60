using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindrift.Platform;

namespace Spindrift.Bench;

/// <summary>One headless frame of a scene of 200 objects with per-frame and per-step work.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private Engine _engine = null!;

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
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("obj" + i);
                go.AddComponent<Spinner>();
                go.transform.position = new Vector3(i, 0, 0);
            }
        });
        _engine.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);
}
