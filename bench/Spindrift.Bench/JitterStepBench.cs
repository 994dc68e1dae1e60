using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Spindrift.Platform;

namespace Spindrift.Bench;

/// <summary>
/// What one physics step costs before any contact: a world of five boat-sized bodies falling freely,
/// stepped as the game steps it (two substeps, one thread), with the library's own pair table of
/// 16,384 slots (which the narrow phase walks every step however few pairs it holds) and with the
/// table the game fits to a new world; against a bare walk over 16,384 slots, a lower bound of
/// what the library's table costs a step.
/// </summary>
[MemoryDiagnoser]
public class JitterStepBench
{
    private World _world = null!;
    private readonly long[] _slots = new long[16384];

    /// <summary>Whether the world gets the game's small pair table.</summary>
    [Params(false, true)]
    public bool Fitted { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World { AllowDeactivation = false, SubstepCount = 2 };
        if (Fitted) PairTable.Fit(_world);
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
