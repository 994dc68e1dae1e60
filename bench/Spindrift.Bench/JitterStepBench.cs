using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spindrift.Bench;

/// <summary>
/// What one physics step costs before any contact: a world of five boat-sized bodies falling freely,
/// stepped as the game steps it (two substeps, one thread), against a bare walk over the 16,384
/// slots of the broad phase's pair table, which the narrow phase walks every step however few pairs
/// it holds. The bare walk is a lower bound: inside the library the walk costs about twice as much
/// (the same world with a 64-slot table steps in about 1 µs), so nearly all of a step without
/// contacts is the table, which only a change inside the library can make smaller.
/// </summary>
[MemoryDiagnoser]
public class JitterStepBench
{
    private World _world = null!;
    private readonly long[] _slots = new long[16384];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World { AllowDeactivation = false, SubstepCount = 2 };
        for (int i = 0; i < 5; i++)
        {
            var body = _world.CreateRigidBody();
            body.Position = new JVector(i * 10f, 100f, 0f);
            body.AddShape(new BoxShape(1.8f, 0.8f, 4.2f));
        }
        _slots[123] = 1; _slots[9000] = 2;
    }

    [Benchmark]
    public void Step() => _world.Step(1f / 50f, false);

    [Benchmark]
    public int PairTableWalk()
    {
        int found = 0;
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++) if (slots[i] != 0) found++;
        return found;
    }
}
