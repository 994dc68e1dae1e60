using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Spindrift.Platform;

namespace Spindrift.Bench;

/// <summary>
/// What the trigger filter pays for a boat's hull against the course's volumes whose bounds it reaches:
/// 64 pairs as a race meets them (inside a long direction volume, beside a turned checkpoint, across
/// a checkpoint's face), answered by the library's general overlap test alone, and by the quick test
/// first (which leaves the pairs on a face to the general test).
/// </summary>
public class TriggerOverlapBench
{
    private const int Pairs = 64;
    private Engine _engine = null!;
    private World _world = null!;
    private readonly ColliderShape[] _a = new ColliderShape[Pairs], _b = new ColliderShape[Pairs];
    private readonly RigidBody[] _ba = new RigidBody[Pairs], _bb = new RigidBody[Pairs];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Headless = true });
        var owner = new GameObject("owner").AddComponent<BoxCollider>();
        _world = new World();
        var rnd = new Random(7);
        for (int i = 0; i < Pairs; i++)
        {
            // A hull 1.8 × 0.8 × 4.2 and a volume 30 × 12 × 4 (a checkpoint) or 30 × 12 × 60 (a direction volume).
            _a[i] = new ColliderShape(new BoxShape(1.8f, 0.8f, 4.2f), JVector.Zero, JMatrix.Identity, owner);
            _b[i] = new ColliderShape(new BoxShape(30f, 12f, i % 2 == 0 ? 4f : 60f), new JVector(0f, 2f, 0f), JMatrix.Identity, owner);
            _ba[i] = _world.CreateRigidBody(); _ba[i].AddShape(_a[i]);
            _bb[i] = _world.CreateRigidBody(); _bb[i].AddShape(_b[i]);
            _bb[i].Position = new JVector(200f, 0f, -300f);
            _bb[i].Orientation = JQuaternion.CreateRotationY((float)(rnd.NextDouble() * Math.PI));
            float along = (float)(rnd.NextDouble() * 2 - 1) * (i % 2 == 0 ? 8f : 40f);
            float across = (float)(rnd.NextDouble() * 2 - 1) * 20f;
            _ba[i].Position = _bb[i].Position + JVector.Transform(new JVector(across, 0.2f, along), _bb[i].Orientation);
            _ba[i].Orientation = JQuaternion.CreateRotationY((float)(rnd.NextDouble() * Math.PI * 2));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int General()
    {
        int n = 0;
        for (int i = 0; i < Pairs; i++)
            if (NarrowPhase.Overlap(_a[i], _b[i], _ba[i].Orientation, _bb[i].Orientation, _ba[i].Position, _bb[i].Position)) n++;
        return n;
    }

    [Benchmark]
    public int QuickFirst()
    {
        int n = 0;
        for (int i = 0; i < Pairs; i++)
        {
            int q = QuickOverlap.Test(_a[i], _ba[i], _b[i], _bb[i]);
            if (q > 0 || (q == 0 && NarrowPhase.Overlap(_a[i], _b[i], _ba[i].Orientation, _bb[i].Orientation, _ba[i].Position, _bb[i].Position))) n++;
        }
        return n;
    }
}
