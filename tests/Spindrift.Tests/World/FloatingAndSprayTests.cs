/*
 * Exercises buoyancy, bobbing and boat spray by checking forces, rest height and which effects are
 * on. Each test creates a TrackFixture before any game object, then steps it with Frames or
 * Seconds so the components are running before their results are read. Some tests then set the
 * state by hand and call FixedUpdate, UpdateSplash or the collision handlers directly, so a result
 * depends on that one call. The spray and collision tests share the static flag
 * SplashSetter.ParticlesEmit.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Tests.Track;

namespace Spindrift.Tests.World;

public class FloatingAndSprayTests
{
    /// <summary>
    /// Gravity is off here, so the asserted force is the float's own and the body does not fall
    /// during the warm-up frame. The settling test needs real weight and builds its own buoy.
    /// </summary>
    private static FloatObject Floater(float y, float mass = 1f, Action<FloatObject>? set = null)
    {
        var go = new GameObject("Buoy", new Vector3(0, y, 0));
        go.AddComponent<SphereCollider>(c => c.radius = 0.3f);
        go.AddComponent<Rigidbody>(rb => { rb.mass = mass; rb.useGravity = false; });
        return go.AddComponent<FloatObject>(f => set?.Invoke(f));
    }

    /// <summary>
    /// The factor acts as 1 − (y − waterlevel / threshold). With level 4 and threshold 2 it is 3 −
    /// y: 0.01 at 2.99 and exactly 0 at 3, which counts as no push. Dividing the whole difference,
    /// (y − 4) / 2, would still push at 5, so that row tells the two formulas apart.
    /// </summary>
    [Theory]
    // waterlevel, threshold, height, mass: push or none (the factor divides the water level alone)
    [InlineData(4f, 2f, 2.99f, 1f, true)]
    [InlineData(4f, 2f, 3f, 1f, false)]
    [InlineData(4f, 2f, 5f, 1f, false)]
    [InlineData(0f, 2f, 0f, 1f, true)]
    [InlineData(0f, 2f, 1f, 1f, false)]
    public void FloatObject_PushesOnlyBelowWhereTheFactorReachesZero(float level, float threshold, float y, float mass, bool pushes)
    {
        using var f = new TrackFixture();
        var buoy = Floater(y, mass, b => { b.waterlevel = level; b.threshold = threshold; });
        f.Frames(1);
        // A fresh look at the formula each step: rest the body where the case puts it.
        buoy.force = Vector3.Zero;
        buoy.transform.position = new Vector3(0, y, 0);
        buoy.FixedUpdate();
        // Compares with zero rather than checking for an upward force: at 2.99 the factor is only
        // 0.01, so the mass term and the constant 4 make the net force negative.
        Assert.Equal(pushes, buoy.force != Vector3.Zero);
        Assert.Equal(pushes, buoy.LiftFactor > 0f);
    }

    [Fact]
    public void FloatObject_GrowsWithDepth_AndAHeavyBodyIsPushedDown()
    {
        using var f = new TrackFixture();
        var buoy = Floater(0f);
        var heavy = Floater(0f, mass: 20f);
        f.Frames(1);

        buoy.transform.position = Vector3.Zero;
        buoy.FixedUpdate();
        // 9.81 × (1 − 0.125) − 4
        Assert.Equal(9.81f * 0.875f - 4f, buoy.force.Y, 2);
        buoy.transform.position = new Vector3(0, -10, 0);
        buoy.FixedUpdate();
        Assert.Equal(9.81f * (11f - 0.125f) - 4f, buoy.force.Y, 2);

        // Mass 20 gives a mass term of 20 × 0.125 = 2.5 against a factor of 1, so the force is
        // about −18.7 although the body is at water level.
        heavy.transform.position = Vector3.Zero;
        heavy.FixedUpdate();
        Assert.Equal(9.81f * (1f - 2.5f) - 4f, heavy.force.Y, 2);
    }

    [Fact]
    public void FloatingBuoy_SettlesWhereTheFactorBalancesTheWeight()
    {
        using var f = new TrackFixture();
        var go = new GameObject("Buoy", new Vector3(0, 2, 0));
        go.AddComponent<SphereCollider>(c => c.radius = 0.3f);
        // Drag damps the oscillation after the drop from y = 2, so the buoy is near rest when the
        // eight seconds end.
        go.AddComponent<Rigidbody>(rb => { rb.mass = 0.5f; rb.drag = 2f; });
        go.AddComponent<FloatObject>(b => { b.waterlevel = 0f; b.downforce = 0f; b.Density = 0f; });
        f.Seconds(8f);
        // 9.81 × factor = 9.81 × mass  →  factor 0.5  →  y = 0.5.
        Assert.Equal(0.5f, go.transform.position.Y, 1);
    }

    [Fact]
    public void Bobbing_PushesUpTwoSecondsWithGravity_ThenDownHalfASecondWithout()
    {
        using var f = new TrackFixture();
        var go = new GameObject("Buoy");
        var rb = go.AddComponent<Rigidbody>();
        var bob = go.AddComponent<BuoyBob>(b => { b.forcePowerPositive = 12f; b.forcePowerNegative = 3f; });
        f.Frames(1);
        Assert.Equal(12f, bob.force.Y);
        Assert.True(rb.useGravity);
        // The samples sit just either side of the two-second switch, and the later half-second
        // step lands just past the return to the upward phase.
        f.Seconds(1.95f);
        Assert.Equal(12f, bob.force.Y);
        f.Seconds(0.1f);
        Assert.Equal(-3f, bob.force.Y);
        Assert.False(rb.useGravity);
        f.Seconds(0.5f);
        Assert.Equal(12f, bob.force.Y);
        Assert.True(rb.useGravity);
    }

    /// <summary>
    /// The threshold is strict: exactly 10 gives no spray. The last row shows that the dry flag
    /// wins over speed.
    /// </summary>
    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(10.1f, false, true)]
    [InlineData(10.1f, true, false)]
    public void Spray_RunsAboveSpeedTen_UnlessThePlayerIsOnADryCollider(float speed, bool onDry, bool sprays)
    {
        using var f = new TrackFixture();
        var boat = TrackFixture.Boat("Ace", "Player");
        var spray = new GameObject("Spray").AddComponent<ParticleSystem>();
        spray.transform.SetParent(boat.transform, false);
        var splash = new GameObject("Splash");
        splash.transform.SetParent(boat.transform, false);
        var setter = spray.gameObject.AddComponent<SplashSetter>(s => { s.particles = [spray]; s.SplashObjects = [splash]; });
        var stub = boat.GetComponent<StubBoat>()!;
        f.Frames(1);
        stub.Reading = speed;
        stub.wheelsGrounded[0] = true;
        SplashSetter.ParticlesEmit = onDry;

        setter.UpdateSplash();

        Assert.Equal(sprays, spray.emission.enabled);
        // The splash object follows wheelsGrounded[0] alone, so it is on in all three rows, even
        // where the spray is off.
        Assert.True(splash.activeSelf);
        stub.wheelsGrounded[0] = false;
        setter.UpdateSplash();
        Assert.False(splash.activeSelf);
    }

    /// <summary>
    /// The flag is one shared bool, not a count of contacts. Leaving a clears it although b has had
    /// no exit, and an opponent's hit does not set it.
    /// </summary>
    [Fact]
    public void TwoDryColliders_LeavingOne_ClearsTheFlagWhileTheOtherIsTouched()
    {
        using var f = new TrackFixture();
        var player = TrackFixture.Boat("Ace", "Player").GetComponent<Collider>()!;
        var opponent = TrackFixture.Boat("Marlin", "AI", new Vector3(20, 0, 0)).GetComponent<Collider>()!;
        var a = TrackFixture.Solid("Untagged", new Vector3(0, 0, 50)).gameObject.AddComponent<WaterCollisionChecker>();
        var b = TrackFixture.Solid("Untagged", new Vector3(0, 0, 60)).gameObject.AddComponent<WaterCollisionChecker>();
        f.Frames(1);

        a.OnCollisionEnter(TrackFixture.Hit(opponent));
        Assert.False(SplashSetter.ParticlesEmit);
        a.OnCollisionEnter(TrackFixture.Hit(player));
        b.OnCollisionEnter(TrackFixture.Hit(player));
        Assert.True(SplashSetter.ParticlesEmit);
        a.OnCollisionExit(TrackFixture.Hit(player));
        Assert.False(SplashSetter.ParticlesEmit);
    }
}
