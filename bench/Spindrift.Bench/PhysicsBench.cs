/*
 * Times the physics step and its contact events alone, by calling the engine's physics directly
 * instead of ticking a whole frame. Setup runs 120 full frames first, and the measured steps
 * continue from the state those leave.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spindrift.Platform;

namespace Spindrift.Bench;

/// <summary>One fixed physics step (step + contact events) of 20 boxes resting and sliding on a
/// static triangle-mesh floor, with a listener on every box. Goal: 0 B allocated per step.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Engine _engine = null!;

    private sealed class Listener : Behaviour
    {
        public int Stays;
        public override void OnCollisionStay(Collision collision) => Stays += collision.contactCount;
    }

    private sealed class Shover : Behaviour
    {
        public Rigidbody Body = null!;
        /// <summary>
        /// The push acts 0.3 above and 0.3 beside the centre of mass, so it turns the box as well
        /// as driving it along X.
        /// </summary>
        public override void FixedUpdate() => Body.AddForceAtPosition(new Vector3(2f, 0f, 0f), Body.worldCenterOfMass + new Vector3(0f, 0.3f, 0.3f));
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Headless = true });
        _engine.MakeCurrent();
        _engine.Build(() =>
        {
            var floor = new GameObject("floor");
            floor.AddComponent<MeshCollider>().mesh = CollisionMesh.Grid(200f, 200f, 40, 40);
            for (int i = 0; i < 20; i++)
            {
                var box = new GameObject("box" + i);
                // Five columns and four rows, 4 apart: box 7 is column 2, row 1, so it starts at
                // (-32, 0.51, -4).
                box.transform.position = new Vector3(-40f + (i % 5) * 4f, 0.5f + (i / 5) * 0.01f, -8f + (i / 5) * 4f);
                box.AddComponent<BoxCollider>();
                var rb = box.AddComponent<Rigidbody>();
                rb.mass = 10f;
                box.AddComponent<Listener>();
                // Shover never looks its body up and uses it unchecked, so it must be set before
                // the first FixedUpdate.
                box.AddComponent<Shover>().Body = rb;
            }
        });
        _engine.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void FixedStep()
    {
        _engine.Physics.Step(0.02f);
        _engine.Physics.DispatchEvents();
    }
}
