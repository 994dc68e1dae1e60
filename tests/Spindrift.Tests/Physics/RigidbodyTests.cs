/*
 * Checks how rigid bodies move: falling, drag, forces, spin, teleports, compound shapes, kinematic
 * pushing, scene changes and springs. Each test creates its own engine, and does so before making
 * any objects, because those are built without being handed an engine. It then sets up bodies,
 * lets simulated time pass with RunFor or RunFrames, and compares the state with values worked out
 * by hand for steps of 0.02 s. Forces or moves that must recur come from small nested behaviours
 * whose FixedUpdate acts on the bodies given to them beforehand. The bands absorb solver error
 * and, in places, a step more or less.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BallDroppedOnBoxFloor_ComesToRestOnTop()
    {
        using var engine = TestEngine.Create();
        PhysicsFixtures.BoxFloor();
        var ball = PhysicsFixtures.Ball("ball", new Vector3(0f, 3f, 0f), radius: 0.5f);

        engine.RunFor(0.3f);
        Assert.True(ball.transform.position.Y < 3f, "the ball should fall");

        engine.RunFor(3f);
        // At rest the centre sits one radius above the floor, about 0.5; the band allows slight
        // sinking or contact slop.
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.53f);
        Assert.InRange(ball.velocity.Length(), 0f, 0.05f);
        Assert.InRange(MathF.Abs(ball.transform.position.X), 0f, 0.01f);
    }

    [Fact]
    public void BodyWithoutGravity_Floats_AndKeepsItsVelocity()
    {
        using var engine = TestEngine.Create();
        var rb = PhysicsFixtures.Box("crate", new Vector3(0f, 5f, 0f), Vector3.One);
        rb.useGravity = false;
        rb.velocity = new Vector3(1f, 0f, 0f);

        engine.RunFor(1f);
        // Height is compared to three decimals because nothing should act vertically, whereas X
        // gets a band: at 1 unit/s one step more or less shifts it by 0.02.
        Assert.Equal(5f, rb.transform.position.Y, 3);
        Assert.InRange(rb.transform.position.X, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NaN, true)]
    [InlineData(float.NegativeInfinity, true)]
    public void NonFiniteVelocity_IsIgnored_AndTheBodyKeepsItsOwn(float bad, bool angular)
    {
        using var engine = TestEngine.Create();
        var rb = PhysicsFixtures.Box("crate", new Vector3(0f, 5f, 0f), Vector3.One);
        rb.useGravity = false;
        rb.velocity = new Vector3(1f, 0f, 0f);
        rb.angularVelocity = new Vector3(0f, 0.5f, 0f);
        engine.RunFor(0.1f);

        // X is 0 here on purpose. If only the bad component were dropped, velocity.X would turn
        // from 1 to 0, so the check for 1 below shows that the whole vector is refused.
        var badValue = new Vector3(0f, bad, 0f);
        if (angular) rb.angularVelocity = badValue;
        else rb.velocity = badValue;

        Assert.Equal(1f, rb.velocity.X, 3);
        // Starts from 0.5 and may only shrink, which leaves room for a little angular damping
        // during the first 0.1 s.
        Assert.InRange(rb.angularVelocity.Y, 0.45f, 0.5f);
        engine.RunFor(0.1f);
        Assert.True(Rigidbody.IsFinite(rb.transform.position), "the body should stay where finite numbers put it");
    }

    [Fact]
    public void FreeFall_FollowsGlobalGravity()
    {
        using var engine = TestEngine.Create();
        Platform.Physics.gravity = new Vector3(0f, -2f, 0f);
        var rb = PhysicsFixtures.Ball("ball", new Vector3(0f, 10f, 0f));

        engine.RunFor(1f);
        // Semi-implicit Euler at 0.02 s: within a few percent of ½·g·t² = 1.
        Assert.InRange(10f - rb.transform.position.Y, 0.97f, 1.05f);
        // Each step adds 0.04 to the speed, so 50 steps give 2.00 and the band of ±0.02 admits no
        // step more or less. The distance above follows from the same count: 2 · 0.02² · (50 · 51
        // / 2) = 1.02.
        Assert.InRange(rb.velocity.Y, -2.02f, -1.98f);
    }

    [Fact]
    public void Drag_SlowsTheBodyPerSecond()
    {
        using var engine = TestEngine.Create();
        var rb = PhysicsFixtures.Ball("ball", Vector3.Zero);
        rb.useGravity = false;
        // Each step divides the speed by 1 + drag · 0.02, so 10 falls to about 3.72 after 50
        // steps. The band also admits 49 steps (3.79) and 51 (3.64).
        rb.drag = 1f;
        rb.velocity = new Vector3(10f, 0f, 0f);

        engine.RunFor(1f);
        // (1/(1+0.02))^50 ≈ 0.372
        Assert.InRange(rb.velocity.X, 3.6f, 3.85f);
    }

    [Fact]
    public void GetPointVelocity_OfASpinningBody_IsVPlusOmegaCrossR()
    {
        using var engine = TestEngine.Create();
        var rb = PhysicsFixtures.Box("spinner", new Vector3(0f, 10f, 0f), Vector3.One);
        rb.useGravity = false;
        // Without this the spin would decay over the three frames and the last check, for 2 rad/s,
        // would depend on the damping.
        rb.angularDrag = 0f;
        rb.velocity = new Vector3(0f, 0f, 1f);
        rb.angularVelocity = new Vector3(0f, 2f, 0f);
        engine.RunFrames(3);

        // Read after the frames have run, since the body drifts along Z and an earlier centre
        // would be out of date.
        var com = rb.worldCenterOfMass;
        var p = com + new Vector3(1f, 0f, 0f);
        // Uses p - com instead of (1, 0, 0), so that any rounding in com + offset enters both
        // sides of the exact comparison below.
        var expected = rb.velocity + Vector3.Cross(rb.angularVelocity, p - com);
        Assert.Equal(expected, rb.GetPointVelocity(p));
        // ω = +2 about Y at a point +1 along X moves towards −Z: (0,0,1) + (0,0,−2).
        Assert.InRange(rb.GetPointVelocity(p).Z, -1.01f, -0.99f);
        Assert.InRange(rb.angularVelocity.Y, 1.99f, 2.01f);
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_PushesAndSpins_AtCentre_OnlyPushes()
    {
        using var engine = TestEngine.Create();
        var off = PhysicsFixtures.Box("off", new Vector3(0f, 10f, 0f), Vector3.One);
        var mid = PhysicsFixtures.Box("mid", new Vector3(5f, 10f, 0f), Vector3.One);
        off.useGravity = mid.useGravity = false;
        var push = new Pusher { Targets = { (off, new Vector3(0f, 0f, -1f), new Vector3(0.5f, 0f, 0f)), (mid, new Vector3(0f, 0f, -1f), Vector3.Zero) } };
        new GameObject("pusher").AddComponent(push);

        engine.RunFor(0.5f);
        // The torque is r × F = (0.5, 0, 0) × (0, 0, −1) = (0, 0.5, 0), hence a positive spin
        // about Y.
        Assert.True(off.angularVelocity.Y > 0.5f, $"off-centre push should spin about +Y, got {off.angularVelocity}");
        Assert.True(off.velocity.Z < -0.3f);
        Assert.InRange(mid.angularVelocity.Length(), 0f, 1e-3f);
        // An off-centre force moves the centre of mass as much as a central one; the spin comes on
        // top and takes nothing from the linear speed.
        Assert.InRange(mid.velocity.Z, off.velocity.Z - 0.01f, off.velocity.Z + 0.01f);
    }

    private sealed class Pusher : Behaviour
    {
        public readonly List<(Rigidbody Body, Vector3 Force, Vector3 LocalOffset)> Targets = new();

        public override void FixedUpdate()
        {
            // The offset is added along world axes and does not turn with the body, so the lever
            // arm stays 0.5 along X however far the body has spun.
            foreach (var (body, force, offset) in Targets)
                body.AddForceAtPosition(force, body.worldCenterOfMass + offset);
        }
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 1f)]
    public void InstantForceModes_ChangeVelocityAtOnce(ForceMode mode, float mass, float expectedSpeed)
    {
        using var engine = TestEngine.Create();
        var rb = PhysicsFixtures.Ball("ball", Vector3.Zero, mass: mass);
        rb.useGravity = false;
        engine.RunFrames(1);
        rb.AddForce(new Vector3(1f, 0f, 0f), mode);
        // No step runs between the push and this read, so the change must show at once. Impulse
        // divides by mass, 1 / 2 = 0.5; VelocityChange ignores it and gives 1 for the same mass of
        // 2.
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
    }

    [Fact]
    public void TeleportedTransform_MovesTheBody_AndSimulationCarriesOnFromThere()
    {
        using var engine = TestEngine.Create();
        PhysicsFixtures.BoxFloor();
        var ball = PhysicsFixtures.Ball("ball", new Vector3(0f, 0.5f, 0f));
        engine.RunFor(0.5f);

        ball.transform.position = new Vector3(6f, 4f, -3f);
        ball.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        engine.RunFrames(1);
        Assert.InRange(ball.position.X, 5.99f, 6.01f);
        // The band reaches further below 4 than above because gravity already acts during this one
        // frame.
        Assert.InRange(ball.position.Y, 3.9f, 4.01f);
        Assert.Equal(-3f, ball.position.Z, 2);

        engine.RunFor(3f);
        // The height shows that it fell from the new place and landed; X staying near 6 shows that
        // it was not drawn back to the old one.
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.53f);
        Assert.InRange(ball.transform.position.X, 5.9f, 6.1f);
    }

    [Fact]
    public void ChildColliders_AreShapesOfTheParentBody_WithCentreOfMassBetweenThem()
    {
        using var engine = TestEngine.Create();
        var root = new GameObject("boat");
        root.transform.position = new Vector3(0f, 10f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var front = new GameObject("front");
        front.transform.SetParent(root.transform, false);
        front.transform.localPosition = new Vector3(0f, 0f, -1f);
        front.AddComponent<BoxCollider>();
        var back = new GameObject("back");
        back.transform.SetParent(root.transform, false);
        back.transform.localPosition = new Vector3(0f, 0f, 3f);
        back.AddComponent<BoxCollider>();

        engine.RunFrames(1);
        Assert.Same(rb, front.GetComponent<BoxCollider>()!.attachedRigidbody);
        // Two equal boxes at z = −1 and z = 3 balance at (−1 + 3) / 2 = 1, measured from the
        // root's origin.
        Assert.Equal(1f, rb.centerOfMass.Z, 3);
        Assert.Equal(1, engine.Physics.BodyCount);

        // Setting the centre of mass moves it without moving the object.
        rb.centerOfMass = new Vector3(0f, -0.5f, 0f);
        engine.RunFrames(1);
        // The root stays at y = 10 and the centre is set 0.5 below it, giving 9.5.
        Assert.Equal(new Vector3(0f, 9.5f, 0f), rb.worldCenterOfMass);
        Assert.Equal(10f, root.transform.position.Y, 4);
    }

    [Fact]
    public void ColliderAddedAtRuntime_JoinsTheBody_AndMovesItsCentreOfMass()
    {
        using var engine = TestEngine.Create();
        var rb = PhysicsFixtures.Box("barge", new Vector3(0f, 10f, 0f), Vector3.One);
        rb.useGravity = false;
        engine.RunFor(0.1f);
        Assert.Equal(0f, rb.centerOfMass.X, 4);

        var extra = new GameObject("outrigger");
        extra.transform.SetParent(rb.transform, false);
        extra.transform.localPosition = new Vector3(2f, 0f, 0f);
        extra.AddComponent<BoxCollider>();
        engine.RunFor(0.1f);
        // The first box is centred at 0 and the equal outrigger at 2, so the centre moves to 1.
        Assert.Equal(1f, rb.centerOfMass.X, 3);
        Assert.Same(rb, extra.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(Platform.Physics.Raycast(new Vector3(2f, 20f, 0f), -Vector3.UnitY, out var hit));
        // The ray comes down at x = 2, beyond the first box, which ends at 0.5, so it can only
        // meet the outrigger; its top is at 10 + 0.5.
        Assert.Same(rb, hit.rigidbody);
        Assert.Equal(10.5f, hit.point.Y, 2);

        // Taking the body away leaves its colliders static where they are.
        engine.Destroy(rb);
        engine.RunFor(0.1f);
        Assert.Equal(0, engine.Physics.BodyCount);
        Assert.Null(extra.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(Platform.Physics.Raycast(new Vector3(2f, 20f, 0f), -Vector3.UnitY, out hit));
        Assert.Null(hit.rigidbody);
    }

    [Fact]
    public void LoadingAScene_TakesTheOldScenesBodiesAndCollidersOut()
    {
        var catalogue = new SceneCatalogue()
            .Add(0, "a", _ => { PhysicsFixtures.BoxFloor(); PhysicsFixtures.Ball("ball", new Vector3(0f, 2f, 0f)); })
            .Add(1, "b", _ => { });
        using var engine = TestEngine.Create(catalogue: catalogue);
        engine.LoadScene(0);
        engine.RunFor(0.5f);
        Assert.Equal(1, engine.Physics.BodyCount);
        // The floor counts as a collider but not as a body, hence two against one.
        Assert.Equal(2, engine.Physics.ColliderCount);

        engine.LoadScene(1);
        engine.RunFor(0.1f);
        Assert.Equal(0, engine.Physics.BodyCount);
        Assert.Equal(0, engine.Physics.ColliderCount);
        Assert.Equal(0, engine.Physics.OpenPairCount);
        // The mask ~0 takes in all layers, so a miss cannot come from layer filtering.
        Assert.False(Platform.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 100f, ~0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicBody_FollowsMovePositionOrItsTransform_AndPushesADynamicBody(bool useMovePosition)
    {
        using var engine = TestEngine.Create();
        PhysicsFixtures.BoxFloor();
        var pusher = PhysicsFixtures.Box("pusher", new Vector3(-3f, 0.5f, 0f), Vector3.One);
        pusher.isKinematic = true;
        var crate = PhysicsFixtures.Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var mover = new KinematicMover { Body = pusher, Speed = 2f, UseMovePosition = useMovePosition };
        new GameObject("mover").AddComponent(mover);

        engine.RunFor(2.5f);
        // From −3 at 2 units/s for 2.5 s ends at 2. The two unit boxes touch once the pusher
        // reaches −1, after which the crate's centre must stay about 1 ahead of it.
        Assert.InRange(pusher.transform.position.X, 1.9f, 2.1f);
        Assert.Equal(0.5f, pusher.transform.position.Y, 3);
        Assert.True(crate.transform.position.X > 2.3f, $"the crate should be pushed ahead, at {crate.transform.position}");
        Assert.InRange(crate.transform.position.Y, 0.4f, 0.6f);

        // A long jump of the transform is a teleport, not a sweep through the world.
        pusher.gameObject.GetComponent<BoxCollider>()!.enabled = true;
        // The mover has to stop first: in 0.1 s it would carry the pusher some 0.2 on from −10 and
        // fail the position check.
        Engine.Require().FindByName("mover")!.SetActive(false);
        pusher.transform.position = new Vector3(-10f, 0.5f, 0f);
        engine.RunFor(0.1f);
        Assert.Equal(-10f, pusher.position.X, 3);
        // The jump is 12 units; treated as motion within one step it would read as 600 units/s, so
        // zero speed tells a teleport from a sweep.
        Assert.Equal(0f, pusher.velocity.Length(), 3);
    }

    private sealed class KinematicMover : Behaviour
    {
        public Rigidbody Body = null!;
        public float Speed;
        public bool UseMovePosition;

        public override void FixedUpdate()
        {
            // At speed 2 and a step of 0.02 s this is 0.04 units. Both branches add it to the
            // current position, so they should cover the same path.
            var step = new Vector3(Speed * Time.deltaTime, 0f, 0f);
            if (UseMovePosition) Body.MovePosition(Body.position + step);
            else Body.transform.position += step;
        }
    }

    [Fact]
    public void BoxHeldUpBySpringsAtItsCorners_StaysLevelAndSettles()
    {
        using var engine = TestEngine.Create();
        // A boat-sized body: 4 × 1 × 2 units, 1000 kg, floating on four corner springs around y = 0.
        var hull = PhysicsFixtures.Box("hull", new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1f, 4f), mass: 1000f);
        hull.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
        hull.angularDrag = 0.5f;
        // Each spring carries a quarter of the weight at 0.5 depth: 2452.5 / 0.5 = 4905 per unit.
        // The damping, 6000 over four corners, is below the critical value of about 8860, so the
        // hull may overshoot but settles well within 8 s.
        var floats = new SpringFloats { Body = hull, Stiffness = 9.81f * 1000f / 4f / 0.5f, Damping = 1500f };
        hull.gameObject.AddComponent(floats);

        engine.RunFor(8f);
        var t = hull.transform;
        Assert.InRange(t.position.Y, -0.05f, 0.05f);         // rests where the springs carry its weight
        // 0.999 allows a tilt of about 2.6°; the starting tilt of 0.1 rad gives 0.995 and would
        // fail.
        Assert.InRange(Vector3.Dot(t.up, Vector3.UnitY), 0.999f, 1.001f);
        Assert.InRange(hull.velocity.Length(), 0f, 0.02f);
        Assert.InRange(hull.angularVelocity.Length(), 0f, 0.02f);
        Assert.InRange(new Vector2(t.position.X, t.position.Z).Length(), 0f, 0.01f);
    }

    /// <summary>Pushes each bottom corner up in proportion to how far it sits below y = 0.5.</summary>
    private sealed class SpringFloats : Behaviour
    {
        public Rigidbody Body = null!;
        public float Stiffness, Damping;
        /// <summary>
        /// Bottom corners in the hull's own frame, half of its 2 × 1 × 4 size. They must change
        /// along with that size, or the springs push away from the real corners.
        /// </summary>
        private static readonly Vector3[] Corners =
        {
            new(-1f, -0.5f, -2f), new(1f, -0.5f, -2f), new(-1f, -0.5f, 2f), new(1f, -0.5f, 2f),
        };

        public override void FixedUpdate()
        {
            foreach (var local in Corners)
            {
                var p = Body.transform.TransformPoint(local);
                // Works out as −p.Y: a corner at −0.5 has depth 0.5, and one at or above 0 gets no
                // push. With the bottom at −0.5 the hull's centre rests at 0.
                float depth = 0.5f - (p.Y + 0.5f);
                if (depth <= 0f) continue;
                // The corner's own velocity includes the spin, so the damping calms tilting as
                // well as bobbing. A corner rising fast can be pulled down: depth 0.1 and vy 0.5
                // give 490.5 − 750 = −259.5.
                float vy = Body.GetPointVelocity(p).Y;
                Body.AddForceAtPosition(new Vector3(0f, Stiffness * depth - Damping * vy, 0f), p);
            }
        }
    }
}
