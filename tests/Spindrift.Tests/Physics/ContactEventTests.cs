/*
 * Checks which trigger and collision events the two sides of a contact receive, how often and in
 * what order, while objects pass through, land, are disabled, deactivated or destroyed, or are
 * told to ignore each other. Each test creates an engine first, since the objects made afterwards
 * are not handed one explicitly, and then advances time with RunFor. ContactLog components on both
 * objects record the events as text such as "TriggerEnter:gate", and the tests count those
 * entries. BallThroughGate builds the scene that most trigger tests share, so its sizes and speed
 * decide the run times used in them.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

public class ContactEventTests
{
    /// <summary>A static trigger box 2 units wide around x = 0, and a ball flying through it along +X.</summary>
    private static (ContactLog gate, ContactLog ball, Rigidbody body) BallThroughGate(bool colliderOnChild)
    {
        // The gate gets no Rigidbody, which is what makes it static, and it stays at the origin,
        // so its faces along the flight lie at x = -1 and x = 1.
        var gate = new GameObject("gate");
        var box = gate.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 4f, 4f);
        box.isTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();

        var root = new GameObject("ball");
        // With radius 0.5 and speed 4, the ball touches the gate when its centre reaches -1.5,
        // after about 0.63 s, and leaves it at 1.5, after about 1.38 s. Changing these numbers
        // shifts the times the tests rely on: 1.1 s is inside, 2 s and 3 s are past it.
        root.transform.position = new Vector3(-4f, 0f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(4f, 0f, 0f);
        var shapeHolder = root;
        // The collider may sit on a child without a Rigidbody of its own, while the log stays on
        // the root. The gate then sees the name "hull", yet the events for the ball's side must
        // still arrive at the root that carries the body.
        if (colliderOnChild)
        {
            shapeHolder = new GameObject("hull");
            shapeHolder.transform.SetParent(root.transform, false);
        }
        shapeHolder.AddComponent<SphereCollider>().radius = 0.5f;
        var ballLog = root.AddComponent<ContactLog>();
        return (gateLog, ballLog, rb);
    }

    [Theory]
    [InlineData(false, "ball")]
    [InlineData(true, "hull")]
    public void BodyPassingThroughTrigger_GetsEnterStaysExit_OnBothSides(bool colliderOnChild, string ballColliderName)
    {
        using var engine = TestEngine.Create();
        var (gate, ball, rb) = BallThroughGate(colliderOnChild);

        engine.RunFor(3f);

        Assert.Equal(1, gate.Count("TriggerEnter", ballColliderName));
        Assert.Equal(1, gate.Count("TriggerExit", ballColliderName));
        Assert.Equal(1, ball.Count("TriggerEnter", "gate"));
        Assert.Equal(1, ball.Count("TriggerExit", "gate"));
        // Overlap spans 3 units at 4 units/s: about 0.75 s, i.e. ~37 steps.
        Assert.InRange(ball.Count("TriggerStay", "gate"), 30, 40);
        // Order: enter, stays, exit.
        var own = ball.Events.Where(e => e.EndsWith(":gate")).ToList();
        Assert.Equal("TriggerEnter:gate", own[0]);
        Assert.Equal("TriggerExit:gate", own[^1]);
        Assert.All(own.Skip(1).SkipLast(1), e => Assert.Equal("TriggerStay:gate", e));
        // A trigger never pushes.
        Assert.Equal(4f, rb.velocity.X, 3);
        // Counted without a name, so a collision with anything at all would show.
        Assert.Equal(0, ball.Count("CollisionEnter"));
        // Once the exit has been reported, the physics must not keep the pair on its books.
        Assert.Equal(0, engine.Physics.OpenPairCount);
    }

    [Fact]
    public void TriggerCarriedByABody_MeetsAStaticTrigger_BothReport()
    {
        using var engine = TestEngine.Create();
        var (gate, ball, rb) = BallThroughGate(colliderOnChild: false);
        // Now both colliders are triggers. The body on one side is enough for the pair to be
        // reported, in contrast to the next test, where neither side has one.
        rb.GetComponent<SphereCollider>()!.isTrigger = true;

        engine.RunFor(3f);
        Assert.Equal(1, gate.Count("TriggerEnter", "ball"));
        Assert.Equal(1, gate.Count("TriggerExit", "ball"));
        Assert.Equal(1, ball.Count("TriggerEnter", "gate"));
        Assert.Equal(1, ball.Count("TriggerExit", "gate"));
    }

    [Fact]
    public void TriggerAgainstStaticColliderWithoutRigidbody_ReportsNothing()
    {
        using var engine = TestEngine.Create();
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>();
        var wallLog = wall.AddComponent<ContactLog>();
        var zone = new GameObject("zone");
        var z = zone.AddComponent<BoxCollider>();
        z.isTrigger = true;
        z.size = new Vector3(3f, 3f, 3f);
        var zoneLog = zone.AddComponent<ContactLog>();

        // Both boxes are centred on the origin and overlap during the whole run, so the silence
        // comes from the missing bodies and not from distance.
        engine.RunFor(0.5f);
        Assert.Empty(wallLog.Events);
        Assert.Empty(zoneLog.Events);
    }

    [Fact]
    public void BoxLandingOnFloor_EntersOnce_StaysWhileResting_ExitsWhenLiftedAway()
    {
        using var engine = TestEngine.Create();
        var floor = PhysicsFixtures.BoxFloor();
        var floorLog = floor.AddComponent<ContactLog>();
        // The crate is one unit high, so its underside starts 1.5 units above the floor's top at y
        // = 0. It lands after roughly 0.55 s and rests for most of the 3 s, which leaves ample
        // room for more than 50 stays.
        var crate = PhysicsFixtures.Box("crate", new Vector3(0f, 2f, 0f), Vector3.One);
        var log = crate.gameObject.AddComponent<ContactLog>();

        engine.RunFor(3f);
        Assert.Equal(1, log.Count("CollisionEnter", "floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter", "crate"));
        Assert.Equal(0, log.Count("CollisionExit"));
        Assert.True(log.Count("CollisionStay", "floor") > 50);
        // Contact normal points from the floor up into the crate; the landing speed was ~5 units/s.
        Assert.True(log.LastNormal.Y > 0.95f, $"normal {log.LastNormal}");
        Assert.InRange(log.LastPoint.Y, -0.05f, 0.05f);
        // The crate falls, yet its log shows a positive Y: the value is the motion of the other
        // object as seen from the crate, so the floor comes up towards it.
        Assert.True(log.LastRelativeVelocity.Y > 3f, $"relative velocity {log.LastRelativeVelocity}");
        Assert.True(log.LastContactCount >= 1);

        // Lifting the crate by hand must end the contact as well. From a height of 5 it falls only
        // about 0.2 units in the 0.2 s that follow, so it cannot land again and add a second
        // enter.
        crate.transform.position = new Vector3(0f, 5f, 0f);
        crate.velocity = Vector3.Zero;
        engine.RunFor(0.2f);
        Assert.Equal(1, log.Count("CollisionExit", "floor"));
        Assert.Equal(1, floorLog.Count("CollisionExit", "crate"));
    }

    [Fact]
    public void DisablingACollider_EndsItsContacts_AndItGetsNoFurtherEvents()
    {
        using var engine = TestEngine.Create();
        var (gate, ball, rb) = BallThroughGate(colliderOnChild: false);
        engine.RunFor(1.1f);   // inside the gate
        Assert.Equal(1, gate.Count("TriggerEnter", "ball"));

        rb.GetComponent<SphereCollider>()!.enabled = false;
        // Drops the enter and the stays recorded so far, so that the empty check below speaks only
        // for the time after the collider was disabled.
        ball.Events.Clear();
        engine.RunFor(2f);

        Assert.Equal(1, gate.Count("TriggerExit", "ball"));   // the gate learns the ball is gone
        Assert.Empty(ball.Events);                           // the disabled side hears nothing
        Assert.Equal(0, engine.Physics.OpenPairCount);
    }

    [Fact]
    public void DeactivatingAnObject_EndsItsContacts_ReactivatingEntersAgain()
    {
        using var engine = TestEngine.Create();
        var floor = PhysicsFixtures.BoxFloor();
        var floorLog = floor.AddComponent<ContactLog>();
        // With its centre at 0.5 the crate starts out resting on the floor, so the enter comes
        // without a fall.
        var crate = PhysicsFixtures.Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var log = crate.gameObject.AddComponent<ContactLog>();
        engine.RunFor(0.5f);
        Assert.Equal(1, floorLog.Count("CollisionEnter", "crate"));

        crate.gameObject.SetActive(false);
        log.Events.Clear();
        engine.RunFor(0.5f);
        Assert.Equal(1, floorLog.Count("CollisionExit", "crate"));
        Assert.Empty(log.Events);
        // The crate had the only body; an inactive object is taken out of the simulation, and the
        // static floor is not counted.
        Assert.Equal(0, engine.Physics.BodyCount);

        crate.gameObject.SetActive(true);
        engine.RunFor(0.5f);
        // The floor's log was not cleared and holds both enters, while the crate's log was emptied
        // in between and holds just the new one.
        Assert.Equal(2, floorLog.Count("CollisionEnter", "crate"));
        Assert.Equal(1, log.Count("CollisionEnter", "floor"));
    }

    [Fact]
    public void DestroyingAnObjectFromAContactHandler_IsSafe_AndEndsTheOtherSide()
    {
        using var engine = TestEngine.Create();
        var (gate, ball, rb) = BallThroughGate(colliderOnChild: false);
        // The ball is destroyed while its enter event is still being delivered, so the physics has
        // to cope with a body that vanishes in the middle of its own reporting.
        gate.gameObject.AddComponent<DestroyOnEnter>();

        engine.RunFor(2f);
        Assert.True(rb.gameObject.IsDestroyed);
        Assert.Equal(1, gate.Count("TriggerEnter", "ball"));
        Assert.Equal(0, gate.Count("TriggerStay", "ball"));
        // Although the ball no longer exists, the gate still gets the exit that matches its enter.
        Assert.Equal(1, gate.Count("TriggerExit", "ball"));
        Assert.Equal(0, engine.Physics.BodyCount);
    }

    private sealed class DestroyOnEnter : Behaviour
    {
        /// <summary>
        /// Goes through attachedRigidbody to reach the object that owns the body, even if the
        /// collider sits on a child. It must only meet colliders that have a body, because the
        /// result is not checked for null.
        /// </summary>
        public override void OnTriggerEnter(Collider other) => Engine.Require().Destroy(other.attachedRigidbody!.gameObject);
    }

    [Fact]
    public void AThrowingHandler_DoesNotStopTheOthers()
    {
        // Built directly because the option must be off here: with exceptions rethrown, the one
        // from the handler would end the run before the other handlers could be judged.
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = false });
        var (gate, _, _) = BallThroughGate(colliderOnChild: false);
        gate.gameObject.AddComponent<ThrowOnEnter>();
        // Added after the throwing component, so it stands behind it on the same object and would
        // miss its events if the exception cut the delivery short.
        var after = gate.gameObject.AddComponent<ContactLog>();

        engine.RunFor(2f);
        Assert.Equal(1, after.Count("TriggerEnter", "ball"));
        Assert.Equal(1, after.Count("TriggerExit", "ball"));
    }

    private sealed class ThrowOnEnter : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DisabledBehaviour_GetsNoContactEvents()
    {
        using var engine = TestEngine.Create();
        var (gate, _, _) = BallThroughGate(colliderOnChild: false);
        // Only the logging component is switched off. The gate's collider stays active, so the
        // overlap itself still takes place.
        gate.enabled = false;
        engine.RunFor(2f);
        Assert.Empty(gate.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoredLayersOrColliderPairs_NeitherCollideNorTrigger(bool byLayer)
    {
        using var engine = TestEngine.Create();
        var floor = PhysicsFixtures.BoxFloor();
        var floorLog = floor.AddComponent<ContactLog>();
        // Floor and gate use layer 8, crate and ball layer 9, so in the layer case a single rule
        // covers both the collision pair and the trigger pair.
        floor.layer = 8;
        floor.transform.position = new Vector3(0f, -10.5f, 0f);   // well below the gate
        var crate = PhysicsFixtures.Box("crate", new Vector3(0f, -9f, 0f), Vector3.One);
        crate.gameObject.layer = 9;
        var (gate, _, rb) = BallThroughGate(colliderOnChild: false);
        if (byLayer)
        {
            rb.gameObject.layer = 9;
            gate.gameObject.layer = 8;
            Platform.Physics.IgnoreLayerCollision(8, 9);
            // The rule was set as 8 and 9 and is read back as 9 and 8, since the order of the
            // layers must not matter.
            Assert.True(Platform.Physics.GetIgnoreLayerCollision(9, 8));
        }
        else
        {
            // Without a layer rule each pair of colliders has to be named, which takes one call
            // for the floor and crate and one for the gate and ball.
            Platform.Physics.IgnoreCollision(floor.GetComponent<BoxCollider>()!, crate.GetComponent<BoxCollider>()!);
            Platform.Physics.IgnoreCollision(gate.GetComponent<BoxCollider>()!, rb.GetComponent<SphereCollider>()!);
        }

        engine.RunFor(2f);
        // Two seconds of free fall carry the crate roughly 19 units down from -9, far past -12,
        // which it could not reach if the floor held it.
        Assert.True(crate.transform.position.Y < -12f, "the crate should fall through");
        Assert.Empty(floorLog.Events);
        Assert.Empty(gate.Events);
    }
}
