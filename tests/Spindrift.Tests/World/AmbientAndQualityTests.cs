/*
 * Checks small scene components (lamps, scrolling water, a beacon, trains, props, rain, a driver's
 * pose, quality by memory) by running them on the fixture's engine and reading back the objects
 * they changed. A test creates its TrackFixture first, then the objects, with AddComponent's
 * callback setting the fields, and only then advances time through Tick, Frames or Seconds. The
 * quality tests set the Device's memory or processor before the first frame, and read the outcome
 * from QualitySettings, the engine log and the objects. OffsetAt is a plain function and is tested
 * without an engine.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Tests.Track;

namespace Spindrift.Tests.World;

public class AmbientAndQualityTests
{
    /// <summary>Frames of 1/16 s add up exactly, so the skull timer lands on 1, 2 and 3.</summary>
    [Fact]
    public void ChangeSkull_AtExactlyOneTwoThree_ChangesNothing_ThenStartsOver()
    {
        using var f = new TrackFixture();
        var guns = new[] { new GameObject("g1"), new GameObject("g2"), new GameObject("g3") };
        var skull = new GameObject("Skull").AddComponent<SignalLamps>(c => { c.lamp1 = guns[0]; c.lamp2 = guns[1]; c.lamp3 = guns[2]; });
        // Maps each timer value to the lamps lit at that moment, "100" meaning only the first.
        // Float keys can be looked up here because sums of 1/16 are exact.
        var seen = new Dictionary<float, string>();
        for (int i = 0; i < 50; i++)
        {
            f.Engine.Tick(0.0625f);
            // Tick 48 reaches 3, tick 49 goes past it and resets to 0, and tick 50 gives 0.0625
            // again; TryAdd keeps the first round's entry for it.
            seen.TryAdd(skull.timer, string.Concat(guns.Select(g => g.activeSelf ? "1" : "0")));
        }

        Assert.Equal("100", seen[0.0625f]);
        Assert.Equal("100", seen[1f]);      // exactly 1: no change this frame
        Assert.Equal("010", seen[1.0625f]);
        Assert.Equal("010", seen[2f]);
        Assert.Equal("001", seen[2.0625f]);
        Assert.Equal("001", seen[3f]);
        Assert.Equal("001", seen[0f]);      // past 3: back to 0, nothing else that frame
    }

    [Fact]
    public void ChangeSkull_WithANegativeStart_ShowsNothingUntilPositive()
    {
        using var f = new TrackFixture();
        var g = new GameObject("g1");
        // Four ticks of 0.0625 bring -0.25 to exactly 0, which must still light nothing; the fifth
        // makes the timer positive.
        new GameObject("Skull").AddComponent<SignalLamps>(c => { c.timer = -0.25f; c.lamp1 = g; });
        for (int i = 0; i < 4; i++) f.Engine.Tick(0.0625f);
        Assert.False(g.activeSelf);
        f.Engine.Tick(0.0625f);
        Assert.True(g.activeSelf);
    }

    /// <summary>
    /// The expected offset is the fraction of t, negated: 2.25 gives -0.25, and a whole 3 wraps to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(2.25f, -0.25f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(3f, 0f)]
    public void TextureAnimation_ScrollsOneWidthPerSecondAndWraps(float t, float x)
    {
        Assert.Equal(new Vector2(x, 0f), TextureAnimation.OffsetAt(t));
    }

    [Fact]
    public void TextureAnimation_WorksOnItsOwnMaterialCopy()
    {
        using var f = new TrackFixture();
        var shared = new Material("water");
        var fall = new GameObject("Waterfall");
        fall.AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);
        fall.AddComponent<TextureAnimation>();
        new GameObject("Other").AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);
        // Half a second, because after a whole one the offset would have wrapped back to zero and
        // the last check could not tell it from no movement.
        f.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        Assert.NotEqual(Vector2.Zero, fall.GetComponent<MeshRenderer>()!.material.mainTextureOffset);
    }

    [Fact]
    public void Beacon_BlinksOffAndOnEveryHalfSecond()
    {
        using var f = new TrackFixture();
        var beacon = new GameObject("Beacon");
        var renderer = beacon.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material("glow"));
        beacon.AddComponent<EmissionController>();
        f.Frames(1);
        Assert.False(renderer.material.EmissionOn);
        // The extra 0.05 s carries the clock past the switch at 0.5 s, so the checks fall near
        // 0.55 and 1.05 and not on a boundary.
        f.Seconds(0.55f);
        Assert.True(renderer.material.EmissionOn);
        f.Seconds(0.5f);
        Assert.False(renderer.material.EmissionOn);
    }

    [Fact]
    public void Train_TurnsAtBackAndForward_EndsFacingAsBefore()
    {
        using var f = new TrackFixture();
        var train = new GameObject("Train");
        var script = train.AddComponent<ShuttleTrain>(t => t.speed = 10);
        f.Frames(1);
        var facing = train.transform.forward;
        // The volumes lie hundreds of units away, while the train covers only about ten, so the
        // turns come from the direct OnTriggerEnter calls below.
        var back = TrackFixture.Volume(ShuttleTrain.BackTag, new Vector3(0, 0, 500));
        var fwd = TrackFixture.Volume(ShuttleTrain.ForwardTag, new Vector3(0, 0, 600));

        script.OnTriggerEnter(back);
        Assert.True(Vector3.Dot(facing, train.transform.forward) < -0.99f);
        // A volume with another tag must not turn the train: a third half turn would leave it
        // facing backwards at the next check.
        script.OnTriggerEnter(TrackFixture.Volume("cp", new Vector3(0, 0, 700)));
        script.OnTriggerEnter(fwd);
        Assert.True(Vector3.Dot(facing, train.transform.forward) > 0.99f);

        var at = train.transform.position;
        // After both turns the train must still move at its full speed: 10 units in one second.
        f.Seconds(1f);
        Assert.Equal(10f, Vector3.Distance(at, train.transform.position), 1);
    }

    [Fact]
    public void ShuttlingTrain_StaysBetweenItsTurningVolumes()
    {
        using var f = new TrackFixture();
        TrackFixture.Volume(ShuttleTrain.BackTag, new Vector3(0, 0, -20));
        TrackFixture.Volume(ShuttleTrain.ForwardTag, new Vector3(0, 0, 20));
        var train = new GameObject("Train");
        // With a collider and a kinematic body the train meets the volumes through the engine, and
        // the test makes no OnTriggerEnter call itself.
        train.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 6));
        train.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        train.AddComponent<ShuttleTrain>(t => t.speed = 12);
        float min = 0, max = 0;
        for (int i = 0; i < 1000; i++)
        {
            f.Frames(1);
            min = MathF.Min(min, train.transform.position.Z);
            max = MathF.Max(max, train.transform.position.Z);
        }
        // Each range is 5 units either side of a volume's centre. The inner bound proves that the
        // train got there, the outer one that it turned back; a train that stood still would leave
        // both at 0 and fail.
        Assert.InRange(min, -25f, -15f);
        Assert.InRange(max, 15f, 25f);
    }

    [Fact]
    public void Plane_FliesLeftAndSpinsItsFan_RotatorsTurn_AndZeroSpeedDoesNothing()
    {
        using var f = new TrackFixture();
        var plane = new GameObject("plane");
        var fan = new GameObject("Fan");
        // The fan is a child of the plane, so its localRotation shows its own spin apart from
        // anything the plane does.
        fan.transform.SetParent(plane.transform, false);
        plane.AddComponent<PlaneFlight>(a => { a.PlaneSpeed = 20f; a.FanSpeed = 720f; a.fan = fan; });
        // It has an axis but no speed, so its rotation must stay exactly the identity.
        var still = new GameObject("Still").AddComponent<SpinningProp>(r => { r.y = 5f; r.speed = 0f; });
        var prop = new GameObject("Prop").AddComponent<SpinningProp>(r => { r.y = 1f; r.speed = 2f; });
        var centre = new GameObject("Centre", new Vector3(0, 0, 0));
        // Starts 10 units out and 3 up. After one second at 12 degrees it should be near x = 9.78
        // and 2.08 to one side in z, with radius and height unchanged.
        var orbiter = new GameObject("Orbiter", new Vector3(10, 3, 0)).AddComponent<OrbitingProp>(r => r.target = centre.transform);
        f.Seconds(1f);

        Assert.Equal(-20f, plane.transform.position.X, 0);
        Assert.NotEqual(Quaternion.Identity, fan.transform.localRotation);
        Assert.Equal(Quaternion.Identity, still.transform.rotation);
        Assert.NotEqual(Quaternion.Identity, prop.transform.rotation);
        var p = orbiter.transform.position;
        Assert.Equal(10f, new Vector2(p.X, p.Z).Length(), 2);
        Assert.Equal(3f, p.Y, 3);
        // 12 degrees a second round the centre, facing it level.
        Assert.Equal(12f, MathF.Atan2(MathF.Abs(p.Z), p.X) * 180f / MathF.PI, 0);
        // Height is left out because the orbiter must look level: tilted down at the centre from 3
        // up and 10 out, the dot product would be only about 0.96.
        var toCentre = Vector3.Normalize(-new Vector3(p.X, 0, p.Z));
        Assert.True(Vector3.Dot(orbiter.transform.forward, toCentre) > 0.999f);
    }

    [Fact]
    public void RainEnvironment_PutsOutTheSunAndItsFlare()
    {
        using var f = new TrackFixture();
        var sun = new GameObject("Sun");
        // The light starts above zero, so an intensity of 0 afterwards can only come from the rain
        // component, which is given the object and not its components.
        var light = sun.AddComponent<Light>(l => l.intensity = 1.2f);
        var flare = sun.AddComponent<LensFlare>();
        new GameObject("Rain").AddComponent<RainEnvironment>(r => r.DirLight = sun);
        f.Frames(1);
        Assert.Equal(0f, light.intensity);
        Assert.False(flare.enabled);
    }

    [Fact]
    public void Driver_SteerPoseFollowsTheHorizontalAxis()
    {
        using var f = new TrackFixture();
        var driver = new GameObject("Driver");
        var animator = driver.AddComponent<Animator>();
        driver.AddComponent<DriverSteerPose>();
        f.Frames(1);
        // The test feeds no steering input, so this checks the resting pose, which is 0.5 and not
        // 0.
        Assert.Equal(0.5f, animator.GetFloat("Steer"));
    }

    /// <summary>
    /// A tier's lower bound belongs to it: 999 is still level 0 and 1000 is level 1, 2999 is level
    /// 2 and 3000 is level 3.
    /// </summary>
    [Theory]
    [InlineData(999, "For 1 GB Ram", 0, true, 50, 100f)]
    [InlineData(1000, "For 2 GB Ram", 1, true, 50, 100f)]
    [InlineData(1001, "For 2 GB Ram", 1, true, 50, 100f)]
    [InlineData(2000, "For 3 GB Ram", 2, true, 100, 100f)]
    [InlineData(2999, "For 3 GB Ram", 2, true, 100, 100f)]
    [InlineData(3000, "For 4 GB Ram", 3, false, 500, 200f)]
    public void OptimizeGame_MemoryTiers(int mb, string log, int level, bool shadowsOff, int particles, float farClip)
    {
        using var f = new TrackFixture();
        f.Engine.Device.systemMemorySize = mb;
        f.Engine.Device.processorType = "x86_64";
        var p = new GameObject("Spray").AddComponent<ParticleSystem>(s => s.maxParticles = 999);
        var c = new GameObject("Cam").AddComponent<Camera>(cam => cam.farClipPlane = 1000f);
        // An inactive particle system must be capped too, or it would exceed the tier's limit once
        // switched on. Both start at 999, a value no tier sets.
        var hidden = new GameObject("Boom").AddComponent<ParticleSystem>(s => s.maxParticles = 999);
        hidden.gameObject.SetActive(false);
        new GameObject("Quality").AddComponent<SceneQualityByMemory>();
        f.Frames(1);

        Assert.Contains(log, f.Engine.Log.Lines);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        // The top tier leaves the shadows as its level has them.
        var expected = shadowsOff ? ShadowQuality.Disable : new QualityState().shadows;
        Assert.Equal(expected, QualitySettings.shadows);
        Assert.Equal(particles, p.maxParticles);
        Assert.Equal(particles, hidden.maxParticles);
        Assert.Equal(farClip, c.farClipPlane);
    }

    /// <summary>
    /// The processor name is matched whatever its case, and then the 64-bit flag, not the name,
    /// decides which water stays active.
    /// </summary>
    [Theory]
    [InlineData("ARMv8", true, "ARM64", true)]
    [InlineData("arm cortex", false, "ARM", false)]
    public void OptimizeGame_OnArm_PicksTheWaterByWordSize(string cpu, bool wide, string log, bool water64)
    {
        using var f = new TrackFixture();
        f.Engine.Device.systemMemorySize = 4000;
        f.Engine.Device.processorType = cpu;
        f.Engine.Device.is64Bit = wide;
        var w64 = new GameObject("Water64");
        var w32 = new GameObject("Water32");
        new GameObject("Quality").AddComponent<SceneQualityByMemory>(o => { o.Water64bit = w64; o.Water32bit = w32; });
        f.Frames(1);
        Assert.Contains(log, f.Engine.Log.Lines);
        Assert.Equal(water64, w64.activeSelf);
        Assert.Equal(!water64, w32.activeSelf);
    }

    [Fact]
    public void OptimizeGame_OnX86_LeavesBothWaters()
    {
        using var f = new TrackFixture();
        f.Engine.Device.processorType = "Intel x86_64";
        var w64 = new GameObject("Water64");
        var w32 = new GameObject("Water32");
        // One water starts on and the other off, so a component that switched either of them in
        // either direction would be caught.
        w32.SetActive(false);
        new GameObject("Quality").AddComponent<SceneQualityByMemory>(o => { o.Water64bit = w64; o.Water32bit = w32; });
        f.Frames(1);
        Assert.True(w64.activeSelf);
        Assert.False(w32.activeSelf);
    }

    /// <summary>
    /// Here a bound belongs to the tier below it, unlike in SceneQualityByMemory: 1000 still gets a
    /// far clip of 150 and 1001 gets 200, while 3000 stays at level 3 and 3001 jumps to 5.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, ShadowQuality.Disable, 150f, WaterMode.Simple)]
    [InlineData(1001, 0, ShadowQuality.Disable, 200f, WaterMode.Simple)]
    [InlineData(3000, 3, ShadowQuality.Disable, 300f, WaterMode.Reflective)]
    [InlineData(3001, 5, ShadowQuality.HardOnly, 400f, WaterMode.Reflective)]
    public void GamePerformanceOptimizer_MemoryTiers(int mb, int level, ShadowQuality shadows, float farClip, WaterMode mode)
    {
        using var f = new TrackFixture();
        f.Engine.Device.systemMemorySize = mb;
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var water = new GameObject("Water");
        // The water starts in the opposite of the expected mode, so the test fails if the
        // component never sets it.
        var surface = water.AddComponent<WaterSurface>(w => w.mode = mode == WaterMode.Simple ? WaterMode.Reflective : WaterMode.Simple);
        new GameObject("Quality").AddComponent<CameraQualityByMemory>(g => { g.cam = cam; g.Waterobj = water; });
        f.Frames(1);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(shadows, QualitySettings.shadows);
        Assert.Equal(farClip, cam.farClipPlane);
        Assert.Equal(mode, surface.mode);
    }
}
