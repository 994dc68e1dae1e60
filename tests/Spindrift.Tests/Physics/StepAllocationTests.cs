using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

public class StepAllocationTests
{
    private sealed class Listener : Behaviour
    {
        public int Stays;
        public override void OnCollisionStay(Collision collision) => Stays += collision.contactCount;
        public override void OnTriggerStay(Collider other) => Stays++;
    }

    private sealed class Shover : Behaviour
    {
        public Rigidbody Body = null!;
        public override void FixedUpdate() => Body.AddForceAtPosition(new Vector3(2f, 0f, 0f), Body.worldCenterOfMass + new Vector3(0f, 0.3f, 0.3f));
    }

    [Fact]
    public void SteadyStateSteps_WithContactAndTriggerEvents_AllocateNothing()
    {
        using var engine = TestEngine.Create();
        var floor = new GameObject("floor");
        floor.AddComponent<MeshCollider>().mesh = CollisionMesh.Grid(200f, 200f, 40, 40);
        var zone = new GameObject("zone");
        var z = zone.AddComponent<BoxCollider>();
        z.isTrigger = true;
        z.size = new Vector3(400f, 4f, 400f);
        var listeners = new List<Listener>();
        var shovers = new List<Shover>();
        for (int i = 0; i < 20; i++)
        {
            var box = new GameObject("box" + i);
            box.transform.position = new Vector3(-40f + (i % 5) * 4f, 0.5f, -8f + (i / 5) * 4f);
            box.AddComponent<BoxCollider>();
            var rb = box.AddComponent<Rigidbody>();
            rb.mass = 10f;
            listeners.Add(box.AddComponent<Listener>());
            shovers.Add(box.AddComponent<Shover>());
            shovers[^1].Body = rb;
        }
        // Warm up: pools, dictionaries and Jitter's buffers grow here. Lifting the boxes once makes
        // every kind of pool fill (contacts ending as well as starting), so the measured steps
        // below only reuse.
        engine.RunFor(1f);
        foreach (var s in shovers) s.Body.transform.position += new Vector3(0f, 1f, 0f);
        engine.RunFor(2f);

        // The physics part of a fixed step, as the engine runs it: game forces, step, events.
        long allocated = SteadyAllocation.Least(_ =>
        {
            for (int f = 0; f < 50; f++)
            {
                for (int i = 0; i < shovers.Count; i++) shovers[i].FixedUpdate();
                engine.Physics.Step(0.02f);
                engine.Physics.DispatchEvents();
            }
        });

        Assert.All(listeners, l => Assert.True(l.Stays > 0));
        Assert.Equal(0, allocated);
    }
}
