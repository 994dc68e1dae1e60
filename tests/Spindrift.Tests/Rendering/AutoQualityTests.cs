using Spindrift.Platform;
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Rendering;

public class AutoQualityTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_start_on_the_light_path(string? renderer, bool software)
    {
        Assert.Equal(software, AutoQuality.IsSoftwareRenderer(renderer));
        Assert.Equal(software ? AutoQuality.SoftwareStartLevel : AutoQuality.HardwareStartLevel, AutoQuality.StartLevel(renderer));
        Assert.Equal(software ? AutoQuality.SoftwareTopLevel : 5, AutoQuality.TopLevelFor(renderer));
        Assert.True(AutoQuality.SoftwareStartLevel < AutoQuality.HardwareStartLevel);
    }

    [Fact]
    public void Software_rendering_is_raised_no_higher_than_its_top_level()
    {
        var auto = new AutoQuality { TopLevel = AutoQuality.SoftwareTopLevel };
        // Frames far under budget at every level, the device asking for Fantastic: up to Good and held there.
        Assert.Equal(AutoQuality.SoftwareTopLevel, Run(auto, AutoQuality.SoftwareStartLevel, 3, 60, max: 5));
        // A level above the top (the player's last fixed choice before picking automatic) comes down at once.
        var capped = new AutoQuality { TopLevel = AutoQuality.SoftwareTopLevel };
        Assert.Equal(AutoQuality.SoftwareTopLevel, capped.Observe(3, 5, 5));
        Assert.Equal(QualityChange.Cap, capped.LastChange);
        // Slow frames still lower it below the top as before.
        Assert.Equal(AutoQuality.SoftwareTopLevel - 1, Run(auto, AutoQuality.SoftwareTopLevel, 40, 1, max: 5));
    }

    [Fact]
    public void The_light_path_keeps_water_reflections_and_shadows_of_a_kind_at_less_cost()
    {
        var light = new QualityState();
        light.SetLevel(5);
        light.SetAuto(true, AutoQuality.SoftwareStartLevel);
        var full = new QualityState();
        full.SetLevel(5);
        Assert.Equal(AutoQuality.SoftwareStartLevel, light.Level);
        Assert.NotEqual(ShadowQuality.Disable, light.shadows);
        Assert.True(light.shadowMapSize > 0 && light.reflectionScale > 0 && light.waterCells > 0);
        Assert.True(light.renderScale < full.renderScale);
        Assert.True(light.waterCells < full.waterCells);
        Assert.True(light.reflectionDistance < full.reflectionDistance);
        Assert.Equal(0, light.msaaSamples);
    }

    /// <summary>Feeds the controller <paramref name="seconds"/> of one frame time (counted at the budget's pace) and returns the level.</summary>
    private static int Run(AutoQuality auto, int level, double ms, double seconds, int max = 5)
    {
        int frames = (int)Math.Ceiling(seconds * 1000 / Math.Max(ms, auto.BudgetMs));
        for (int i = 0; i < frames; i++) level = auto.Observe(ms, level, max);
        return level;
    }

    [Fact]
    public void Slow_frames_drop_a_level_and_calm_ones_raise_it_up_to_the_requested_level()
    {
        var auto = new AutoQuality();
        Assert.Equal(2, Run(auto, 3, 40, 1));   // a slow second: one level down
        Assert.Equal(QualityChange.Overload, auto.LastChange);
        Assert.Equal(0, Run(auto, 2, 40, 4));   // stays slow: down to the floor, no further
        Assert.Equal(0, Run(auto, 0, 12, 30));  // on budget: no change
        Assert.Equal(3, Run(auto, 0, 5, 60, max: 3)); // well under: up, but never above the cap
        Assert.Equal(QualityChange.Calm, auto.LastChange);
    }

    /// <summary>A steady frame time near the budget, with a deterministic jitter and an occasional
    /// slow frame: ten minutes of it change nothing.</summary>
    [Theory]
    [InlineData(0.9, 0.15, 0)]
    [InlineData(1.0, 0.15, 30)]
    [InlineData(1.08, 0.1, 30)]
    [InlineData(0.72, 0.1, 0)]   // just over the calm line: neither raised nor lowered
    public void A_steady_frame_time_near_the_budget_holds_the_level(double share, double jitter, int slowEvery)
    {
        var auto = new AutoQuality();
        var random = new Random(22);
        int level = 2;
        double budget = auto.BudgetMs;
        for (int i = 0; i < 36_000; i++)
        {
            double ms = budget * share * (1 + jitter * (2 * random.NextDouble() - 1));
            if (slowEvery > 0 && i % slowEvery == 0) ms = budget * 2;
            level = auto.Observe(ms, level, 5);
        }
        Assert.Equal(2, level);
        Assert.Equal(0, auto.Changes);
    }

    [Theory]
    [InlineData(1.3)]
    [InlineData(2.0)]
    [InlineData(4.0)]
    public void A_sustained_overload_drops_a_level_within_a_second(double share)
    {
        var auto = new AutoQuality();
        int level = Run(auto, 3, 12, 20, max: 3);
        Assert.Equal(3, level);
        double seconds = 0, ms = auto.BudgetMs * share;
        while (level == 3 && seconds < 5)
        {
            level = auto.Observe(ms, level, 3);
            seconds += ms / 1000;
        }
        Assert.Equal(2, level);
        Assert.True(seconds <= 1.0, $"dropped after {seconds:F2} s");
    }

    /// <summary>
    /// A machine where the start level holds and the one above is over budget: the level above is
    /// tried twice, each try back down within a few frames, and then left alone for the rest of the
    /// ten minutes; once the load clearly falls it is tried again and kept.
    /// </summary>
    [Fact]
    public void A_level_that_failed_twice_is_tried_again_only_when_the_load_changes()
    {
        var auto = new AutoQuality();
        double[] heavy = [6, 9, 24, 40, 60, 80];
        int level = 1, slowFrames = 0;
        for (int i = 0; i < 36_000; i++)
        {
            double ms = heavy[level];
            if (ms > auto.BudgetMs) slowFrames++;
            level = auto.Observe(ms, level, 5);
        }
        Assert.Equal(1, level);
        Assert.Equal(4, auto.Changes); // up, back, up, back
        Assert.Equal(AutoQuality.FailuresToGiveUp, auto.FailuresOf(2));
        Assert.Equal(double.PositiveInfinity, auto.CalmSecondsBefore(2));
        Assert.True(slowFrames <= 2 * (AutoQuality.TrySettleFrames + AutoQuality.TryFrames), $"{slowFrames} frames over budget");
        Assert.Equal(QualityChange.TryFailed, auto.LastChange);

        // A lighter scene on the same level given up: still remembered after a restart...
        auto.Restart();
        Assert.Equal(AutoQuality.FailuresToGiveUp, auto.FailuresOf(2));
        Assert.Equal(1, Run(auto, 1, 9, 60));
        // ...until the load falls clearly: frames at Fast at half their cost, Simple now fits.
        double[] light = [3, 4.5, 10, 20, 30, 40];
        for (int i = 0; i < 36_000; i++) level = auto.Observe(light[level], level, 5);
        Assert.Equal(2, level);
        Assert.Equal(0, auto.FailuresOf(2));
    }

    [Fact]
    public void The_first_drop_and_one_failed_try_are_all_the_changes_an_overloaded_start_makes()
    {
        // The software start level a little over budget, the one under it well within: down in a
        // second, one try back up after the longer calm, and then held.
        var auto = new AutoQuality();
        double[] costs = [9, 21, 30, 40, 60, 80];
        int level = AutoQuality.SoftwareStartLevel;
        for (int i = 0; i < 36_000; i++) level = auto.Observe(costs[level], level, 5);
        Assert.Equal(0, level);
        Assert.Equal(3, auto.Changes);
    }

    [Fact]
    public void Loading_hitches_do_not_lower_the_level()
    {
        var auto = new AutoQuality();
        int level = 3;
        // A scene load: a few very slow frames among normal ones, again and again.
        for (int i = 0; i < 2000; i++) level = auto.Observe(i % 40 == 0 ? 600 : 12, level, 3);
        Assert.Equal(3, level);
    }

    [Fact]
    public void Device_tuning_caps_the_automatic_level_and_a_forced_level_wins()
    {
        var q = new QualityState();
        q.SetAuto(true, 4);
        q.SetLevel(1);                 // a small-memory device asks for 1
        Assert.Equal(1, q.Level);
        q.SetLevel(5);
        q.shadows = ShadowQuality.HardOnly;
        Assert.Equal(4, q.Level);
        Assert.Equal(ShadowQuality.HardOnly, q.shadows);
        Assert.True(q.SetAutoLevel(0));
        Assert.Equal(ShadowQuality.Disable, q.shadows); // a lowered level drops the shadows it cannot afford
        q.Force(5);
        Assert.Equal(5, q.Level);
        Assert.Equal(ShadowQuality.HardOnly, q.shadows); // the device's override still holds at the level it asked for
        q.Force(null);
        Assert.Equal(0, q.Level);
    }

    /// <summary>
    /// A machine where each level costs a fixed frame time: the controller runs from the software
    /// start level for two minutes of frames and must spend nearly all of the last minute on the
    /// given level (a rare retry of the level above is allowed, never a drop below).
    /// </summary>
    [Theory]
    [InlineData(new[] { 7.0, 10.0, 14.0, 22.0, 40.0, 60.0 }, 2)]   // a calm machine: raised once, to Simple, and held
    [InlineData(new[] { 9.0, 13.0, 21.0, 30.0, 50.0, 80.0 }, 1)]   // moderate load: the start level holds, shadows kept
    [InlineData(new[] { 7.0, 10.5, 16.0, 24.0, 40.0, 60.0 }, 2)]   // level 2 just on budget: raised to it and kept
    [InlineData(new[] { 20.0, 30.0, 40.0, 50.0, 60.0, 70.0 }, 0)]  // heavy load: the floor
    [InlineData(new[] { 4.0, 5.0, 6.0, 8.0, 11.0, 20.0 }, 4)]      // a fast machine: up to where it fits
    [InlineData(new[] { 6.0, 8.0, 11.0, 16.0, 30.0, 50.0 }, 3)]    // room for one more: raised, and held just under budget
    public void Settles_on_the_best_level_the_frames_allow(double[] msAtLevel, int expected)
    {
        var auto = new AutoQuality();
        int level = AutoQuality.SoftwareStartLevel, onExpected = 0, below = 0;
        const int frames = 7200;
        for (int i = 0; i < frames; i++)
        {
            level = auto.Observe(msAtLevel[level], level, 5);
            if (i < frames / 2) continue;
            if (level == expected) onExpected++;
            if (level < expected) below++;
        }
        Assert.Equal(0, below);
        Assert.True(onExpected >= frames / 2 * 0.9, $"{onExpected} of {frames / 2} late frames on level {expected}");
    }

    [Fact]
    public void The_software_start_keeps_small_filtered_shadows_and_only_the_floor_has_none()
    {
        var q = new QualityState();
        q.SetLevel(5);
        q.SetAuto(true, AutoQuality.SoftwareStartLevel);
        Assert.Equal(1, q.Level);
        Assert.Equal(ShadowQuality.HardOnly, q.shadows);
        Assert.True(q.shadowMapSize is > 0 and < 1024);
        // Filtered, so the small map's big texels show no stair steps.
        Assert.Equal(4, q.shadowFilterTaps);
        q.SetAutoLevel(0);
        Assert.Equal(ShadowQuality.Disable, q.shadows);
    }

    [Theory]
    [InlineData(0, 60, false, false, 1000.0 / 60)]
    [InlineData(0, 144, false, false, 1000.0 / 144)]
    [InlineData(0, 0, false, false, 1000.0 / 60)]
    [InlineData(30, 144, false, false, 1000.0 / 30)]
    [InlineData(0, 60, true, false, 1000.0 / 30)]
    [InlineData(0, 60, false, true, 1000.0 / 10)]
    [InlineData(0, 60, true, true, 1000.0 / 10)]
    [InlineData(0, 60, false, false, 1000.0 / 30, 30)]   // the front end's cameras
    [InlineData(0, 144, false, false, 1000.0 / 30, 30)]
    [InlineData(20, 60, false, false, 1000.0 / 20, 30)]  // the player's lower cap still wins
    [InlineData(0, 60, false, true, 1000.0 / 10, 30)]
    public void Frames_are_capped_low_in_the_front_end_and_while_paused_or_minimised(int maxFps, int hz, bool paused, bool minimised, double expected, int cameraFps = 0)
    {
        Assert.Equal(expected, WindowBackend.FrameIntervalMs(maxFps, hz, paused, minimised, cameraFps), 6);
    }
}
