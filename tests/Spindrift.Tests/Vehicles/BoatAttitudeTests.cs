/*
 * Drives boats in a headless engine and measures how the hull pitches, rolls and turns, how it
 * frees itself from an obstacle, and how the chase camera trails it. A typical test creates its
 * own BoatFixture on calm water, lets the boat settle, sets inputs, advances simulated time with
 * Run, then reads the pose or counters. Inputs stay in force until the next SetInputs, so the
 * order of SetInputs and Run calls is the script of the manoeuvre.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Vehicles;

/// <summary>How a boat sits and moves: bow lift on the plane, bank into turns, steering feel, freeing a pinned hull.</summary>
public class BoatAttitudeTests
{
    /// <summary>
    /// The Y part of the unit forward vector is the sine of the pitch, so bow up is positive: a Y
    /// of 0.1 gives about 5.7°. Clamping keeps a rounding error just past 1 from making Asin return
    /// NaN.
    /// </summary>
    private static float PitchDegrees(BoatController b) => MathF.Asin(Math.Clamp(b.transform.forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
    /// <summary>Positive when the right side is down.</summary>
    private static float RollRightDownDegrees(BoatController b) => -MathF.Asin(Math.Clamp(b.transform.right.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    [Fact]
    public void Bow_lifts_on_the_plane_and_levels_again_at_rest()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        f.Run(2f);
        Assert.InRange(PitchDegrees(boat), -1f, 1f);

        boat.SetInputs(1f, 0f, 0f);
        f.Run(12f);
        Assert.True(boat.Speed > boat.topSpeed * 0.9f, $"not on the plane: {boat.Speed} km/h");
        Assert.InRange(PitchDegrees(boat), 4.5f, 9f);

        boat.SetInputs(0f, 0f, 1f);
        f.Run(10f);
        Assert.True(boat.Speed < 3f, $"still moving at {boat.Speed} km/h");
        Assert.InRange(PitchDegrees(boat), -1f, 1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void Bank_follows_the_steering(float steer)
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        f.Run(1f);
        boat.SetInputs(1f, 0f, 0f);
        f.Run(8f);
        boat.SetInputs(1f, steer, 0f);
        f.Run(1f);

        float roll = RollRightDownDegrees(boat);
        // Multiplying by the sign of the steering folds both turns into one range: steer -1 with a
        // roll of -10° gives +10. Zero needs its own branch because its sign would turn any roll
        // into 0.
        if (steer == 0f) Assert.InRange(roll, -1f, 1f);
        else Assert.InRange(roll * MathF.Sign(steer), 6f, 25f);
    }

    [Fact]
    public void Turn_rate_eases_off_at_top_speed()
    {
        using var f = new BoatFixture();
        // The boats run 60 apart so that neither can disturb the other while both turn with the
        // same full lock for the same 1.5 s.
        var slow = f.Boat("slow", x: 0f);
        var fast = f.Boat("fast", x: 60f);
        f.Run(1f);
        slow.SetInputs(0.35f, 0f, 0f);
        fast.SetInputs(1f, 0f, 0f);
        f.Run(10f);
        slow.SetInputs(0.35f, 1f, 0f);
        fast.SetInputs(1f, 1f, 0f);
        f.Run(1.5f);

        float slowRate = MathF.Abs(f.Body(slow).angularVelocity.Y) * MathUtil.Rad2Deg;
        float fastRate = MathF.Abs(f.Body(fast).angularVelocity.Y) * MathUtil.Rad2Deg;
        Assert.InRange(slowRate, 75f, 105f);
        Assert.InRange(fastRate, 55f, 80f);
    }

    [Fact]
    public void A_held_key_eases_the_wheel_in_and_letting_go_centres_it_quickly()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        const float dt = 1f / 60f;
        float s = 0f;
        // EaseSteer is called directly with a fixed step and no engine time, and it carries its
        // value from call to call. Full lock takes 18 steps, so a steady rate would stand near
        // 6/18 = 0.33 here.
        for (int i = 0; i < 6; i++) s = boat.EaseSteer(1f, dt);          // 0.1 s
        Assert.InRange(s, 0.25f, 0.45f);
        for (int i = 0; i < 12; i++) s = boat.EaseSteer(1f, dt);         // 0.3 s in all
        Assert.Equal(1f, s, 3);
        for (int i = 0; i < 8; i++) s = boat.EaseSteer(0f, dt);          // back in 0.12 s
        Assert.Equal(0f, s, 3);
        s = boat.EaseSteer(1f, dt);
        s = boat.EaseSteer(-1f, dt);                                     // reversing starts from centre
        Assert.InRange(s, -0.1f, 0f);
        Assert.Equal(0.4f, boat.EaseSteer(0.4f, dt, analogue: true), 3);  // a stick passes through
        Assert.Equal(-1f, boat.EaseSteer(-1f, dt, analogue: true), 3);
    }

    [Fact]
    public void A_boat_pinned_against_a_buoy_backs_off_and_gets_past_it()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        var buoy = new GameObject("Buoy", new Vector3(0f, 0f, -4f));
        buoy.AddComponent<SphereCollider>(c => c.radius = 0.9f);
        f.Run(1f);

        boat.SetInputs(1f, 0f, 0f);
        f.Run(1.5f);
        var rb = f.Body(boat);
        Assert.True(rb.position.Z > -4f, "the boat went through the buoy");

        // NaN marks "not past yet". The loop allows about 6 s in slices of 0.1 s and stops once
        // the boat is at Z below -7, well beyond the buoy at -4.
        float passedAt = float.NaN;
        for (float t = 0f; t < 6f; t += 0.1f)
        {
            boat.SetInputs(1f, 0f, 0f);
            f.Run(0.1f);
            if (rb.position.Z < -7f) { passedAt = t; break; }
        }
        Assert.True(boat.BackOffCount >= 1, "the boat never backed off");
        Assert.False(float.IsNaN(passedAt), $"still pinned at {rb.position}");
        // Zero recoveries proves that backing off freed the boat, not the righting that Recover
        // does.
        Assert.Equal(0, boat.RecoverCount);
    }

    [Fact]
    public void A_boat_with_headway_never_backs_off()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        f.Run(1f);
        boat.SetInputs(1f, 0.3f, 0f);
        f.Run(10f);
        Assert.Equal(0, boat.BackOffCount);
    }

    [Fact]
    public void Chase_camera_stays_behind_the_stern_through_a_full_lock_turn()
    {
        using var f = new BoatFixture();
        var boat = f.Boat();
        var cam = new GameObject("Camera").AddComponent<ChaseCamera>(c => c.target = boat.transform);
        f.Run(1f);
        boat.SetInputs(1f, 0f, 0f);
        f.Run(6f);
        boat.SetInputs(1f, 1f, 0f);
        float worst = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Run(0.1f);
            var toBoat = boat.transform.position - cam.transform.position;
            var heading = boat.transform.forward;
            // Both vectors are flattened to the XZ plane first, so the camera's height does not
            // count. The angle is 0 when the camera sits exactly behind the stern, and the worst
            // of 30 samples over 3 s is kept.
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(toBoat.X, toBoat.Z)), Vector2.Normalize(new Vector2(heading.X, heading.Z))), -1f, 1f)) * MathUtil.Rad2Deg;
            worst = MathF.Max(worst, angle);
        }
        Assert.True(worst < 20f, $"the camera swung {worst:0}° off the stern");
    }
}
