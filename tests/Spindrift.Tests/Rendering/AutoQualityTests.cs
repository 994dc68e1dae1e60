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
        Assert.Equal(AutoQuality.SoftwareTopLevel, Run(auto, AutoQuality.SoftwareStartLevel, 3, 40, max: 5));
        // A level above the top (the player's last fixed choice before picking automatic) comes down at once.
        Assert.Equal(AutoQuality.SoftwareTopLevel, new AutoQuality { TopLevel = AutoQuality.SoftwareTopLevel }.Observe(3, 5, 5));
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

    /// <summary>Feeds the controller windows of one frame time and returns the level after each.</summary>
    private static int Run(AutoQuality auto, int level, double ms, int windows, int max = 5)
    {
        for (int i = 0; i < windows * (AutoQuality.Window + AutoQuality.Settle); i++) level = auto.Observe(ms, level, max);
        return level;
    }

    [Fact]
    public void Slow_frames_drop_a_level_and_calm_ones_raise_it_up_to_the_requested_level()
    {
        var auto = new AutoQuality();
        Assert.Equal(2, Run(auto, 3, 40, 1));  // one slow window: one level down
        Assert.Equal(0, Run(auto, 2, 40, 4));  // stays slow: down to the floor, no further
        Assert.Equal(0, Run(auto, 0, 12, 6));  // on budget: no change
        int raised = Run(auto, 0, 5, 12, max: 3);
        Assert.Equal(3, raised);               // well under: up, but never above the cap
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

    [Fact]
    public void A_level_frames_dropped_from_waits_longer_each_time_before_it_is_tried_again()
    {
        var auto = new AutoQuality();
        // Slow at 2: down to 1; calm there, but 2 now needs twice the calm windows.
        Assert.Equal(1, Run(auto, 2, 30, 1));
        Assert.Equal(2 * AutoQuality.CalmWindows, auto.CalmWindowsBefore(2));
        Assert.Equal(AutoQuality.CalmWindows, auto.CalmWindowsBefore(1));
        int level = 1, frames = 0;
        while (level == 1 && frames < 10_000)
        {
            level = auto.Observe(8, level, 5);
            frames++;
        }
        Assert.Equal(2, level);
        Assert.Equal(AutoQuality.Settle + 2 * AutoQuality.CalmWindows * AutoQuality.Window, frames);
        // Slow again: the wait doubles again, and never grows past the longest.
        Assert.Equal(1, Run(auto, 2, 30, 1));
        Assert.Equal(4 * AutoQuality.CalmWindows, auto.CalmWindowsBefore(2));
        for (int k = 0; k < 10; k++) Run(auto, 2, 30, 1);
        Assert.Equal(AutoQuality.MostCalmWindows, auto.CalmWindowsBefore(2));
        // A new scene starts the waits over.
        auto.Restart();
        Assert.Equal(AutoQuality.CalmWindows, auto.CalmWindowsBefore(2));
    }

    [Theory]
    [InlineData(0, 60, false, false, 1000.0 / 60)]
    [InlineData(0, 144, false, false, 1000.0 / 144)]
    [InlineData(0, 0, false, false, 1000.0 / 60)]
    [InlineData(30, 144, false, false, 1000.0 / 30)]
    [InlineData(0, 60, true, false, 1000.0 / 30)]
    [InlineData(0, 60, false, true, 1000.0 / 10)]
    [InlineData(0, 60, true, true, 1000.0 / 10)]
    public void Frames_are_capped_low_while_paused_or_minimised(int maxFps, int hz, bool paused, bool minimised, double expected)
    {
        Assert.Equal(expected, WindowBackend.FrameIntervalMs(maxFps, hz, paused, minimised), 6);
    }
}
