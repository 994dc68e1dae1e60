/*
 * Checks the boat controller against simulated physics: floating, speed, steering, braking,
 * collisions, water contacts, being disabled, and righting after a capsize. Tests build boats
 * through BoatFixture, feed them SetInputs or held keys, run the engine and compare the rigid body
 * and the controller's own readings with tolerance bands. A heading of zero yaw points along −Z,
 * so moving ahead means a falling Z. Several tests write the rigid body's pose or velocity
 * directly to reach a state that driving would not reach quickly, and then let the controller
 * respond.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

public class BoatControllerTests
{
    /// <summary>
    /// Runs 20 s in half-second slices and checks for a finite, upright pose after each one. The
    /// height range is collected only from the eleventh sample on, so the first drop from the spawn
    /// height and its bounce do not count.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IdleBoat_FloatsAtItsDraft_AndSettles(bool waves)
    {
        using var f = new BoatFixture(waves);
        var boat = f.Boat();
        var rb = f.Body(boat);

        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            f.Run(0.5f);
            var p = rb.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "pose went non-finite");
            if (i >= 10) { lowest = MathF.Min(lowest, p.Y); highest = MathF.Max(highest, p.Y); }
            Assert.True(boat.transform.up.Y > 0.95f, $"the idle boat tipped over (up {boat.transform.up})");
        }

        // Centre 0.4 above the hull bottom, which sits 0.25 deep: about 0.15 on calm water.
        if (!waves)
        {
            // The band is 0.07 either side of the expected 0.15, and the small velocity and height
            // spread show that the boat has come to rest, not just passed through that height.
            Assert.InRange(rb.position.Y, 0.08f, 0.22f);
            Assert.InRange(MathF.Abs(rb.velocity.Y), 0f, 0.05f);
            Assert.InRange(highest - lowest, 0f, 0.05f);
        }
        else
        {
            Assert.InRange(lowest, -0.5f, 0.4f);
            Assert.InRange(highest, -0.1f, 0.8f);
            Assert.True(highest - lowest > 0.05f, "the boat should bob on the waves");
        }
        var drift = new Vector2(rb.position.X, rb.position.Z).Length();
        Assert.True(drift < (waves ? 1.5f : 0.1f), $"the idle boat drifted {drift}");
        // A precision of 0 rounds to whole numbers, so the slight movement of a boat bobbing on
        // waves still passes while it stays below 0.5.
        Assert.Equal(0f, boat.Speed, 0);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(110f)]
    public void FullThrottle_ReachesNearTopSpeed_WithinTenSeconds_AlongItsHeading(float top)
    {
        using var f = new BoatFixture();
        var boat = f.Boat(yawDegrees: 90f); // facing −X
        // The limit is changed after the boat is built, and two values are tried, so the
        // controller has to read it live. For 110 the accepted speed is 102.3 to 113.3.
        boat.topSpeed = top;
        boat.SetInputs(1f, 0f, 0f);

        f.Run(10f);

        Assert.InRange(boat.Speed, top * 0.93f, top * 1.03f);
        var p = f.Body(boat).position;
        // The required distance scales with the limit: 150 for a top speed of 90 and about 183 for
        // 110. Sideways drift along Z may not exceed 2.
        Assert.True(p.X < -150f * top / 90f, $"should have run far along −X, got {p}");
        Assert.InRange(MathF.Abs(p.Z), 0f, 2f);
        Assert.True(boat.transform.up.Y > 0.95f);
    }

    [Fact]
    public void RaisingTopSpeedByTwenty_MakesTheBoatFaster()
    {
        using var f = new BoatFixture();
        var plain = f.Boat("plain", x: 0f);
        var upgraded = f.Boat("upgraded", x: 30f);
        f.Run(0.5f);
        // The increase comes after the boats have been afloat for half a second, as an upgrade to
        // an existing boat. Of the 20 added, more than 15 must show up as real speed.
        upgraded.topSpeed += 20f;
        plain.SetInputs(1f, 0f, 0f);
        upgraded.SetInputs(1f, 0f, 0f);

        f.Run(12f);

        Assert.True(upgraded.Speed > plain.Speed + 15f, $"{upgraded.Speed} vs {plain.Speed}");
        Assert.True(f.Body(upgraded).position.Z < f.Body(plain).position.Z - 20f, "the upgraded boat should be ahead");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisabledController_HoldsTheBoat_AndReadsNoInput_UntilEnabledAgain(bool disabledWhileBuilding)
    {
        using var f = new BoatFixture();
        BoatController boat = null!;
        // The two cases disable the controller at different moments: inside the Build callback
        // that creates it, or after 2 s afloat. The hold must work from either start.
        if (disabledWhileBuilding) f.Engine.Build(() => { boat = f.Boat(useInput: true); boat.enabled = false; });
        else
        {
            boat = f.Boat(useInput: true);
            f.Run(2f);
            boat.enabled = false;
        }
        var rb = f.Body(boat);
        // The keys go down while the controller is off and are never released. The zero throttle
        // and steer below therefore show that input is not read, and the later drive-off needs no
        // new key press.
        f.Input.SetKey(KeyCode.W, true);
        f.Input.SetKey(KeyCode.D, true);
        f.Run(0.1f);
        // The reference position is taken after 0.1 s of holding, so the next 3 s measure drift
        // during the hold itself.
        var held = rb.position;

        f.Run(3f);

        Assert.Equal(0f, boat.throttle);
        Assert.Equal(0f, boat.steer);
        Assert.True(Vector3.Distance(held, rb.position) < 0.01f, $"moved from {held} to {rb.position}");
        Assert.Equal(0f, boat.Speed);

        boat.enabled = true;
        f.Run(2f);
        Assert.Equal(1f, boat.throttle);
        Assert.True(Vector3.Distance(held, rb.position) > 5f, "the released boat should drive off");
    }

    [Fact]
    public void MovingADisabledBoat_KeepsItWhereItWasPut()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        f.Run(1f);
        boat.enabled = false;
        // The new position is written through the transform while the controller is off. The hold
        // has to adopt it, because pinning the boat to the place where it was disabled would pull
        // it back.
        boat.transform.position = new Vector3(10f, 0.15f, -20f);
        f.Run(2f);
        Assert.True(Vector3.Distance(boat.transform.position, new Vector3(10f, 0.15f, -20f)) < 0.01f);
    }

    [Fact]
    public void GroundContacts_AreTrueAfloat_AndFalseOutOfTheWater()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        f.Run(3f);
        for (int i = 0; i < 4; i++) Assert.True(boat.IsGrounded(i), $"contact {i} should touch the water");
        Assert.Equal(4, boat.GroundedCount);
        Assert.True(boat.InWater);

        // Lift it clear of the water (held up by a disabled gravity) and let one physics step run.
        var rb = f.Body(boat);
        // Gravity is switched off and the velocity cleared so the boat stays at height 6 while the
        // contacts are evaluated again.
        rb.useGravity = false;
        rb.position = new Vector3(0f, 6f, 0f);
        rb.velocity = Vector3.Zero;
        f.Engine.RunFrames(2);
        for (int i = 0; i < 4; i++) Assert.False(boat.IsGrounded(i), $"contact {i} should be dry");
        Assert.False(boat.wheelsGrounded[0]);
        // Valid indices run from 0 to 3. One below and one above must answer false instead of
        // throwing.
        Assert.False(boat.IsGrounded(-1));
        Assert.False(boat.IsGrounded(4));
    }

    [Fact]
    public void ContactPoints_AreOrderedRearLeftRearRightFrontLeftFrontRight()
    {
        using var f = new BoatFixture();
        var boat = f.Boat(yawDegrees: 0f); // bow towards −Z, starboard towards +X
        // The points are read straight after creation, with no frame run in between, so they must
        // already follow the spawn pose. Code that indexes contacts by number depends on this
        // order.
        var rl = boat.ContactPoint(BoatController.RearLeft);
        var rr = boat.ContactPoint(BoatController.RearRight);
        var fl = boat.ContactPoint(BoatController.FrontLeft);
        var fr = boat.ContactPoint(BoatController.FrontRight);
        Assert.True(rl.Z > 0 && rr.Z > 0 && fl.Z < 0 && fr.Z < 0, "rear is +Z, front is −Z");
        Assert.True(rl.X < 0 && fl.X < 0 && rr.X > 0 && fr.X > 0, "left is −X, right is +X");
    }

    [Fact]
    public void BowHighOnASlope_OnlyTheSternTouches()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        var rb = f.Body(boat);
        rb.useGravity = false;
        // Nose up 30°: the stern dips, the bow is in the air.
        rb.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathUtil.Deg2Rad);
        // At 30° a contact one unit aft of the centre drops by 0.5 and one unit forward rises by
        // 0.5. A centre height of 0.9 therefore puts the stern pair in the water and keeps the bow
        // pair clear.
        rb.position = new Vector3(0f, 0.9f, 0f);
        f.Engine.RunFrames(2); // one physics step
        Assert.True(boat.IsGrounded(BoatController.RearLeft) && boat.IsGrounded(BoatController.RearRight));
        Assert.False(boat.IsGrounded(BoatController.FrontLeft) || boat.IsGrounded(BoatController.FrontRight));
    }

    [Fact]
    public void FlippedBoat_IsRightedWithinSixSeconds_FacingItsHeading()
    {
        using var f = new BoatFixture();
        var boat = f.Boat(yawDegrees: 40f);
        var rb = f.Body(boat);
        f.Run(1f);
        var heading = boat.transform.forward;
        // Multiplying on the right turns the hull half a turn about its own long axis, so up
        // becomes down while the heading stays the same. That makes the saved heading a fair
        // reference for the pose after righting.
        rb.rotation = rb.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        rb.position = new Vector3(rb.position.X, 0.6f, rb.position.Z);
        f.Run(0.5f);
        Assert.True(boat.IsFlipped);

        // Together with the half second above this makes the 6 s within which the boat must be
        // upright again.
        f.Run(5.5f);

        Assert.True(boat.RecoverCount >= 1);
        Assert.True(boat.transform.up.Y > 0.9f, $"up {boat.transform.up}");
        Assert.True(Vector3.Dot(boat.transform.forward, heading) > 0.9f, "should face its last good heading");
        Assert.InRange(rb.position.Y, -0.2f, 1.2f);
        Assert.False(boat.IsFlipped);
    }

    [Fact]
    public void Recover_RightsTheBoat_AtRest_JustAboveTheWater()
    {
        using var f = new BoatFixture();
        var boat = f.Boat(yawDegrees: -60f);
        var rb = f.Body(boat);
        f.Run(1f);
        var heading = boat.transform.forward;
        // Multiplying on the left tips the hull about 69° around the world X axis, which also
        // swings the bow's level direction by about 18°. Simply flattening the tipped bow would
        // give a dot product near 0.95 and miss the 0.99 limit, so Recover must use the heading
        // from before the tip.
        rb.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f) * rb.rotation;
        rb.velocity = new Vector3(3f, 2f, 1f);
        rb.angularVelocity = new Vector3(1f, 1f, 1f);

        boat.Recover();

        // No time passes between Recover and these checks, so the velocities and the pose have to
        // change within the call.
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.True(boat.transform.up.Y > 0.999f);
        Assert.True(Vector3.Dot(boat.transform.forward, heading) > 0.99f);
        Assert.InRange(rb.position.Y, 0.5f, 1f); // hull bottom a little above the surface
    }

    [Fact]
    public void BoatPushingIntoAWall_IsRightedAfterBeingStuck_WhenBackingOffCannotFreeIt()
    {
        using var f = new BoatFixture();
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 0f, -6f);
        // The box is 2 deep and centred at Z -6, so its near face is at -5, the limit checked
        // below. A width of 20 keeps the boat from sliding round it.
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(20f, 4f, 2f));
        var boat = f.Boat();
        boat.pinnedDelay = float.MaxValue; // never backs off: righting is the last resort
        boat.SetInputs(1f, 0f, 0f);

        f.Run(7f);

        Assert.True(f.Body(boat).position.Z > -5f, "the boat must not pass through the wall");
        Assert.True(boat.RecoverCount >= 1, "a boat stuck with the throttle on should be righted");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_TurnsTheBoatThatWay_AndLeansIntoTheTurn(float steer)
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        boat.SetInputs(1f, 0f, 0f);
        f.Run(4f);
        boat.SetInputs(1f, steer, 0f);
        f.Run(0.6f);

        // Heading and lean are both read on the world X axis and multiplied by steer, so one check
        // serves left and right. An X of 0.3 means the bow has turned by at least 17°.
        var fwd = boat.transform.forward;
        // Right is +X from a −Z heading.
        Assert.True(fwd.X * steer > 0.3f, $"heading {fwd} after steer {steer}");
        Assert.True(boat.transform.up.X * steer > 0.02f, $"should lean into the turn (up {boat.transform.up})");
        Assert.True(boat.Speed > 40f, "a turn at speed should not stop the boat");
    }

    [Fact]
    public void NoSteer_KeepsAStraightLine_AndTheBowRisesAtSpeed()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        boat.SetInputs(1f, 0f, 0f);
        f.Run(8f);
        var fwd = boat.transform.forward;
        // A sideways part below 0.05 means less than 3° off the starting heading after 8 s.
        Assert.True(MathF.Abs(fwd.X) < 0.05f, $"heading {fwd}");
        Assert.True(fwd.Y > 0.01f, "the bow should lift when planing");
    }

    [Fact]
    public void Brake_And_Reverse_SlowTheBoat_ThenBackItUp()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        boat.SetInputs(1f, 0f, 0f);
        f.Run(5f);
        float fast = boat.Speed;

        boat.SetInputs(0f, 0f, 1f);
        f.Run(1f);
        Assert.True(boat.Speed < fast * 0.5f, $"braking from {fast} left {boat.Speed}");

        boat.SetInputs(-1f, 0f, 0f);
        f.Run(5f);
        // ForwardSpeed is signed and goes negative astern, while Speed stays positive. The upper
        // bound of 36 keeps reversing much slower than driving ahead.
        Assert.True(boat.ForwardSpeed < -3f, $"should back up, forward speed {boat.ForwardSpeed}");
        Assert.InRange(boat.Speed, 5f, 90f * 0.4f);
    }

    [Fact]
    public void BoatsBumpOffEachOther()
    {
        using var f = new BoatFixture();
        var a = f.Boat("a", x: 0f, z: 0f);
        // Boat b starts 15 ahead of a with no inputs, so any move past -15.5 must come from the
        // push.
        var b = f.Boat("b", x: 0f, z: -15f);
        a.SetInputs(1f, 0f, 0f);
        f.Run(4f);
        // a drove into b from behind: b was shoved forward and neither passed through the other.
        Assert.True(f.Body(b).position.Z < -15.5f, "the boat in front should be pushed");
        Assert.True(f.Body(a).position.Z > f.Body(b).position.Z, "the boats must not pass through each other");
    }

    [Fact]
    public void NoWater_IsHarmless_TheBoatJustFalls()
    {
        // The engine is created directly, without the fixture, so the scene holds no water
        // surface. Contacts must then read dry, and Recover must still level the boat without a
        // surface to place it on.
        using var engine = TestEngine.Create();
        var boat = BoatBuilder.Create("boat", new Vector3(0f, 5f, 0f));
        boat.SetInputs(1f, 1f, 0f);
        engine.RunFor(1f);
        Assert.True(boat.transform.position.Y < 2f);
        Assert.False(boat.InWater);
        Assert.False(boat.IsGrounded(0));
        boat.Recover();
        Assert.True(boat.transform.up.Y > 0.99f);
    }

    [Fact]
    public void GetAll_FindsDisabledControllersToo_ButNotThoseOnInactiveObjects()
    {
        using var f = new BoatFixture();
        var a = f.Boat("a");
        var b = f.Boat("b", x: 10f);
        var c = f.Boat("c", x: 20f);
        b.enabled = false;
        c.gameObject.SetActive(false);
        var all = new List<BoatController>();

        BoatController.GetAll(all);

        // Boat b counts because only its controller is off; c does not, because its whole object
        // is inactive.
        Assert.Equal(2, all.Count);
        Assert.Contains(a, all);
        Assert.Contains(b, all);

        // The list follows boats that come, go and come back, without searching the scene.
        Objects.Destroy(a.gameObject);
        f.Engine.RunFrames(1);
        c.gameObject.SetActive(true);
        var late = f.Boat("late", x: 30f);
        // The same list is passed again and must end with 3 entries, b, c and late, so GetAll
        // replaces the old contents. Appending would leave 5.
        BoatController.GetAll(all);
        Assert.Equal(3, all.Count);
        Assert.DoesNotContain(a, all);
        Assert.Contains(c, all);
        Assert.Contains(late, all);
    }

    [Theory]
    [InlineData(90f, true)]
    [InlineData(90f, false)]
    [InlineData(0f, true)]
    public void Thrust_NeedsTheSternInTheWater_AndATopSpeed(float top, bool inWater)
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        boat.topSpeed = top;
        var rb = f.Body(boat);
        if (!inWater)
        {
            rb.useGravity = false;
            rb.position = new Vector3(0f, 4f, 0f);
        }
        f.Run(0.5f);
        boat.SetInputs(1f, 0f, 0f);
        f.Run(1.5f);

        // Only the case of 90 in the water should drive. Held at height 4 the stern has nothing to
        // push against, and a limit of 0 must give no thrust even afloat.
        bool drives = inWater && top > 0f;
        if (drives) Assert.True(boat.Speed > 20f, $"speed {boat.Speed}");
        else Assert.True(boat.Speed < 0.5f, $"no thrust expected, speed {boat.Speed}");
    }
}
