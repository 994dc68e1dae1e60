using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

/// <summary>Static colliders that overlap one another (a course's volumes, walls and triggers) are no
/// pairs for the broad phase to look at every step, yet a body still meets each of them, solid or trigger.</summary>
public class StaticPairsTests
{
    [Fact]
    public void Overlapping_static_colliders_make_no_pairs_and_a_body_still_meets_them()
    {
        using var engine = TestEngine.Create();
        // Three trigger volumes and a solid block, all overlapping, none with a rigid body.
        var logs = new ContactLog[3];
        for (int i = 0; i < 3; i++)
        {
            var zone = new GameObject("zone" + i);
            zone.transform.position = new Vector3(i * 2f, 0f, 0f);
            zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(4f, 4f, 4f); b.isTrigger = true; });
            logs[i] = zone.AddComponent<ContactLog>();
        }
        var block = new GameObject("block");
        block.transform.position = new Vector3(2f, -2.5f, 0f);
        block.AddComponent<BoxCollider>(b => b.size = new Vector3(8f, 1f, 4f));
        var blockLog = block.AddComponent<ContactLog>();
        engine.RunFor(0.2f);
        Assert.Equal(0, engine.Physics.BroadPhasePairs);

        // A ball dropped through the middle of the zones onto the block.
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(1f, 1f, 0f);
        ball.AddComponent<SphereCollider>(s => s.radius = 0.4f);
        ball.AddComponent<Rigidbody>();
        engine.RunFor(1.5f);
        Assert.Contains("TriggerEnter:ball", logs[0].Events);
        Assert.Contains("TriggerEnter:ball", logs[1].Events);
        Assert.DoesNotContain("TriggerEnter:ball", logs[2].Events); // its box spans 2 to 6 m: the ball falls short of it
        Assert.Contains("CollisionEnter:ball", blockLog.Events);
        Assert.DoesNotContain(blockLog.Events, e => e.Contains("zone"));
        Assert.All(logs, l => Assert.DoesNotContain(l.Events, e => e.Contains("zone") || e.Contains("block")));
    }

    [Fact]
    public void The_broad_phase_tree_rebalances_only_for_a_while_after_shapes_are_built()
    {
        using var engine = TestEngine.Create();
        for (int i = 0; i < 6; i++)
        {
            var zone = new GameObject("zone" + i);
            zone.transform.position = new Vector3(i * 3f, 0f, 0f);
            zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(4f, 4f, 4f); b.isTrigger = true; });
        }
        var ball = PhysicsFixtures.Ball("ball", new Vector3(0f, 1f, 0f));
        ball.useGravity = false;
        ball.velocity = new Vector3(2f, 0f, 0f);
        engine.RunFor(0.1f);
        Assert.True(engine.Physics.TreeRebalancing);
        engine.RunFor(PhysicsWorld.RebalanceSteps * 0.02f + 0.1f);
        Assert.False(engine.Physics.TreeRebalancing);
        // The ball still moves through the tree and meets what lies ahead of it.
        Assert.InRange(ball.position.X, 9f, 12f);

        var late = new GameObject("late");
        late.transform.position = new Vector3(30f, 0f, 0f);
        late.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        engine.RunFor(0.1f);
        Assert.True(engine.Physics.TreeRebalancing);
    }
}
