/*
 * Checks quality levels, camera choice and projection, screen shake, fog and frame statistics.
 * QualitySettings and Camera.main are static but answer for the current engine, so those tests
 * create an engine first, even where its variable is not used again. Fog and statistics are plain
 * objects and need none.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

public class QualityAndCameraTests
{
    [Theory]
    [InlineData(0, ShadowQuality.Disable, 64)]
    [InlineData(1, ShadowQuality.HardOnly, 128)]
    [InlineData(2, ShadowQuality.HardOnly, 256)]
    [InlineData(3, ShadowQuality.HardOnly, 512)]
    [InlineData(4, ShadowQuality.All, 1024)]
    [InlineData(5, ShadowQuality.All, 2048)]
    [InlineData(-3, ShadowQuality.Disable, 64)]
    [InlineData(42, ShadowQuality.All, 2048)]
    public void Quality_levels_select_shadows_and_particle_budgets(int level, ShadowQuality shadows, int budget)
    {
        using var engine = TestEngine.Create();
        // Levels outside 0 to 5 are held to the ends: -3 must act as 0 and 42 as 5, with the same
        // shadows and budget.
        QualitySettings.SetQualityLevel(level);
        Assert.Equal(Math.Clamp(level, 0, 5), QualitySettings.GetQualityLevel());
        Assert.Equal(shadows, QualitySettings.shadows);
        Assert.Equal(budget, QualitySettings.particleBudget);
    }

    [Fact]
    public void Default_level_is_good_and_each_engine_has_its_own()
    {
        // The first engine is disposed before the second starts, so the level 0 set in it must not
        // carry over.
        using (var first = TestEngine.Create())
        {
            Assert.Equal(3, QualitySettings.GetQualityLevel());
            Assert.Equal("Good", QualitySettings.names[3]);
            QualitySettings.SetQualityLevel(0);
        }
        using var second = TestEngine.Create();
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(6, QualitySettings.names.Length);
        Assert.True(QualitySettings.drawDistance > 0);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_the_deepest_draws()
    {
        using var engine = TestEngine.Create();
        Assert.Null(Camera.main);
        var a = new GameObject("A").AddComponent<Camera>(c => c.depth = 5);
        // With no tagged camera, an untagged one serves as main.
        Assert.Same(a, Camera.main);
        var tagged = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>(c => c.depth = 1);
        Assert.Same(tagged, Camera.main);
        // Drawing goes by depth and not by tag: 5 beats 1.
        Assert.Same(a, Camera.Drawing(RenderWorld.For(engine)));
        a.enabled = false;
        Assert.Same(tagged, Camera.Drawing(RenderWorld.For(engine)));
        tagged.gameObject.SetActive(false);
        // The first camera is still disabled, so with the tagged one inactive none is left.
        Assert.Null(Camera.main);
    }

    [Fact]
    public void World_points_project_to_the_viewport()
    {
        using var engine = TestEngine.Create();
        var cam = new GameObject("Cam", new Vector3(0, 2, 10)).AddComponent<Camera>(c => { c.fieldOfView = 60; c.aspect = 2f; });
        // The camera at Z = 10 looks toward -Z, so this point is straight ahead: the middle of the
        // viewport, with the distance of 10 in Z.
        var ahead = cam.WorldToViewportPoint(new Vector3(0, 2, 0));
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        Assert.Equal(10f, ahead.Z, 3);
        var right = cam.WorldToViewportPoint(new Vector3(3, 2, 0));
        Assert.True(right.X > 0.5f);
        var above = cam.WorldToScreenPoint(new Vector3(0, 4, 0), 800, 400);
        Assert.True(above.Y < 200f); // screen y grows downward
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 2, 20)).Z < 0f); // behind
        // Changed after the camera was made, so the far clip has to be worked out when asked for.
        QualitySettings.drawDistance = 150f;
        Assert.Equal(150f, cam.EffectiveFarClip(RenderWorld.For(engine)));
    }

    [Fact]
    public void Screen_shake_fades_out_after_its_time()
    {
        using var engine = TestEngine.Create();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        cam.ScreenShake(0.5f, 0.5f);
        engine.RunFrames(3);
        var off = cam.ShakeOffset;
        Assert.True(off.Length() > 0f && off.Length() <= 0.5f * 1.5f);
        // Together with the three frames above, this passes the half second of shake.
        engine.RunFor(0.6f);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        // A NaN offset would spread into every position it is added to, so such a shake must leave
        // exactly zero.
        cam.ScreenShake(float.NaN, 1f);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
    }

    [Fact]
    public void Fog_factor_follows_its_mode()
    {
        // Linear fog at 60 is (60 - 10) / (110 - 10) = 0.5, held to 0 before the start and to 1
        // past the end.
        var env = new RenderEnvironment { fogMode = FogMode.Linear, fogStartDistance = 10, fogEndDistance = 110 };
        Assert.Equal(0f, env.FogFactor(5));
        Assert.Equal(0.5f, env.FogFactor(60), 4);
        Assert.Equal(1f, env.FogFactor(500));
        env.fogMode = FogMode.Exponential; env.fogDensity = 0.01f;
        // Density times distance is 0.01 * 100 = 1, so the factor is 1 - 1/e, about 0.63.
        Assert.Equal(1f - MathF.Exp(-1f), env.FogFactor(100), 4);
        env.fog = false;
        Assert.Equal(0f, env.FogFactor(1000));
    }
}

public class RenderStatsTests
{
    [Fact]
    public void Percentiles_and_mean_allocation_of_recorded_frames()
    {
        var stats = new RenderStats();
        Assert.Equal(0, stats.Percentile(0.5));
        // Recording 1 to 2000 makes each value its own rank, so the 0.99 percentile is 1980. Only
        // the last frame allocates: 4000 bytes is 2 per frame over all of them, and 4 over the
        // 1000 from index 1000.
        for (int i = 1; i <= 2000; i++) stats.Record(i, i == 2000 ? 4000 : 0); // grows past its first buffer
        Assert.Equal(2000, stats.Count);
        Assert.Equal(1000, stats.Percentile(0.5));
        Assert.Equal(1980, stats.Percentile(0.99));
        Assert.Equal(2000, stats.Percentile(1));
        Assert.Equal(2.0, stats.MeanAllocatedBytes, 6);
        Assert.Equal(4.0, stats.MeanAllocatedBytesFrom(1000), 6);
        // A start past the last frame leaves nothing to average and must give zero.
        Assert.Equal(0.0, stats.MeanAllocatedBytesFrom(5000), 6);
        Assert.Equal(1, stats.AllocatingFrames);
        stats.Clear();
        Assert.Equal(0, stats.Count);
    }
}
