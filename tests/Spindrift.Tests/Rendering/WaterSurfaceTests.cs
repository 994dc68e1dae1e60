/*
 * Checks a water surface against its wave formula: the level plus, for each wave, amplitude times
 * the sine of k * (distance along its direction - speed * time), where k is 2π over the
 * wavelength. Normals are compared with slopes measured from the heights, and heights asked for
 * without a time with those at the engine's own clock. MakeWater builds each surface at level 1.5
 * with the waves a test passes in. The last class asks the same question from inside a physics
 * step.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

public class WaterSurfaceTests
{
    private static WaterSurface MakeWater(Engine engine, params WaterWave[] waves)
    {
        WaterSurface w = null!;
        engine.Build(() => w = new GameObject("Water").AddComponent<WaterSurface>(s => { s.level = 1.5f; s.waves = waves; }));
        return w;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -7f, 1.25f)]
    [InlineData(-120f, 44f, 300f)]
    public void HeightAt_is_the_level_plus_the_sum_of_sines(float x, float z, float t)
    {
        using var engine = TestEngine.Create();
        // The arguments are amplitude, wavelength, speed and direction in degrees, in the order
        // the expected sum uses them.
        var water = MakeWater(engine, new WaterWave(0.2f, 20f, 3f, 0f), new WaterWave(0.1f, 10f, 2f, 90f));
        // Wave 1 travels toward +X, wave 2 toward −Z (90° counter-clockwise seen from above).
        float k1 = MathF.Tau / 20f, k2 = MathF.Tau / 10f;
        float expected = 1.5f + 0.2f * MathF.Sin(k1 * x - k1 * 3f * t) + 0.1f * MathF.Sin(k2 * -z - k2 * 2f * t);
        Assert.Equal(expected, water.HeightAt(x, z, t), 4);
    }

    [Fact]
    public void Crests_travel_in_the_wave_direction_at_the_wave_speed()
    {
        using var engine = TestEngine.Create();
        // At x and time 2 the phase is k * (x - 8); at x + 4 and time 3 it is k * (x + 4 - 12),
        // the same.
        var water = MakeWater(engine, new WaterWave(0.25f, 16f, 4f, 0f));
        // Whatever height is at x now is found 4 units further along +X one second later.
        for (float x = -10f; x <= 10f; x += 2.5f)
            Assert.Equal(water.HeightAt(x, 3f, 2f), water.HeightAt(x + 4f, 3f, 3f), 4);
    }

    [Fact]
    public void Surface_is_continuous_and_the_normal_matches_its_slope()
    {
        using var engine = TestEngine.Create();
        var water = MakeWater(engine, new WaterWave(0.18f, 22f, 3.2f, 20f), new WaterWave(0.11f, 13f, 2.4f, 75f), new WaterWave(0.07f, 8.5f, 1.9f, -35f));
        const float eps = 0.01f;
        for (float x = -30f; x <= 30f; x += 3.7f)
            for (float z = -30f; z <= 30f; z += 4.1f)
            {
                float h = water.HeightAt(x, z, 5f);
                // The slope is taken from both sides of the point, which cancels the error a
                // one-sided step would have from the curve of the wave.
                float dx = (water.HeightAt(x + eps, z, 5f) - water.HeightAt(x - eps, z, 5f)) / (2 * eps);
                float dz = (water.HeightAt(x, z + eps, 5f) - water.HeightAt(x, z - eps, 5f)) / (2 * eps);
                // The slopes of the three waves add up to at most about 0.16, so a step of 0.01
                // moves the height by less than 0.002; a larger change means a break in the
                // surface.
                Assert.True(MathF.Abs(water.HeightAt(x + eps, z, 5f) - h) < 0.01f);
                // For a height field the upward normal is (-slope in X, 1, -slope in Z), scaled to
                // unit length.
                var expected = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                var n = water.NormalAt(x, z, 5f);
                Assert.True(Vector3.Distance(expected, n) < 2e-3f, $"normal at ({x}, {z}) was {n}, slope says {expected}");
            }
        // The amplitudes add up: 0.18 + 0.11 + 0.07 = 0.36.
        Assert.InRange(water.MaxWaveHeight, 0.35f, 0.37f);
    }

    [Fact]
    public void HeightAt_without_time_follows_game_time()
    {
        using var engine = TestEngine.Create();
        var water = MakeWater(engine, new WaterWave(0.2f, 12f, 3f, 45f));
        engine.RunFor(1.5f);
        Assert.Equal(water.HeightAt(2f, 5f, (float)engine.Clock.GameTime), water.HeightAt(2f, 5f), 5);
    }

    [Fact]
    public void Only_extra_waves_beyond_four_are_ignored_and_degenerate_waves_are_flat()
    {
        using var engine = TestEngine.Create();
        var five = MakeWater(engine, new WaterWave(0.1f, 10f, 1f, 0f), new WaterWave(0.1f, 11f, 1f, 10f),
            new WaterWave(0.1f, 12f, 1f, 20f), new WaterWave(0.1f, 13f, 1f, 30f), new WaterWave(5f, 14f, 1f, 40f));
        // Four waves of 0.1 can reach 0.4 at most. The fifth, with amplitude 5, would shift this
        // point by about 2.7 if it were counted.
        Assert.True(MathF.Abs(five.HeightAt(3f, 4f, 1f) - 1.5f) <= 0.4f + 1e-4f);
        // A wavelength of zero would make k infinite, so the wave has to drop out, leaving the
        // level and a straight-up normal.
        var flat = MakeWater(engine, new WaterWave(0.3f, 0f, 2f, 0f));
        Assert.Equal(1.5f, flat.HeightAt(7f, 9f, 3f), 5);
        Assert.Equal(Vector3.UnitY, flat.NormalAt(7f, 9f, 3f));
    }

    [Fact]
    public void Active_is_the_enabled_water_of_the_running_engine()
    {
        using var engine = TestEngine.Create();
        Assert.Null(WaterSurface.Active);
        var a = MakeWater(engine);
        var b = MakeWater(engine);
        // With two enabled surfaces the later one wins, and the earlier takes over once it is
        // disabled.
        Assert.Same(b, WaterSurface.Active);
        b.enabled = false;
        Assert.Same(a, WaterSurface.Active);
        a.gameObject.SetActive(false);
        Assert.Null(WaterSurface.Active);
    }
}

public class WaterTimeInPhysicsStepTests
{
    private sealed class Probe : Component
    {
        public WaterSurface? water;
        /// <summary>
        /// Overwritten in each physics step, so the test sees the values of the last one. Both are
        /// read in the same call and so share one step time.
        /// </summary>
        public float fixedHeight, expected;
        public override void FixedUpdate()
        {
            fixedHeight = water!.HeightAt(4f, 2f);
            expected = water.HeightAt(4f, 2f, Time.time);
        }
    }

    [Fact]
    public void Inside_a_physics_step_HeightAt_uses_the_step_time()
    {
        using var engine = TestEngine.Create();
        Probe probe = null!;
        engine.Build(() =>
        {
            var w = new GameObject("Water").AddComponent<WaterSurface>(s => s.waves = [new WaterWave(0.2f, 9f, 5f, 10f)]);
            probe = new GameObject("Probe").AddComponent<Probe>(p => p.water = w);
        });
        engine.RunFor(0.5f, 1f / 30f);
        // Exact equality is right here, as both heights should come from the same time and the
        // same arithmetic.
        Assert.Equal(probe.expected, probe.fixedHeight);
        // Shows that a physics step did run; otherwise both heights would still be zero and the
        // comparison above would pass without testing anything.
        Assert.True(engine.Clock.FixedTime > 0f);
    }
}
