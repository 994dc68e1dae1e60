using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Engine engine, Action<ParticleSystem>? init = null)
    {
        ParticleSystem ps = null!;
        engine.Build(() => ps = new GameObject("Spray", new Vector3(5, 0, 0)).AddComponent<ParticleSystem>(p =>
        {
            p.maxParticles = 50;
            p.emission.rateOverTime = 200f;
            p.startLifetime = 10f;
            init?.Invoke(p);
        }));
        return ps;
    }

    [Fact]
    public void Never_holds_more_than_maxParticles()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine);
        engine.RunFor(2f);
        Assert.True(ps.isPlaying);
        Assert.Equal(50, ps.particleCount);
        ps.Emit(100);
        Assert.Equal(50, ps.particleCount);
        ps.maxParticles = 20;
        engine.RunFrames(1);
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Quality_budget_caps_the_limit()
    {
        using var engine = TestEngine.Create();
        QualitySettings.SetQualityLevel(0); // 64 particles
        var ps = Make(engine, p => p.maxParticles = 1000);
        engine.RunFor(2f);
        Assert.Equal(64, ps.EffectiveMaxParticles);
        Assert.Equal(64, ps.particleCount);
    }

    [Fact]
    public void Emission_off_emits_nothing_and_live_particles_die_out()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p => { p.startLifetime = 0.5f; p.randomness = 0f; });
        engine.RunFor(0.2f);
        Assert.True(ps.particleCount > 0);
        ps.emission.enabled = false;
        engine.RunFor(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        engine.RunFor(1f);
        Assert.Equal(0, ps.particleCount);
        ps.Emit(5); // a burst still works with emission off
        Assert.Equal(5, ps.particleCount);
    }

    [Theory]
    // emission on from the start, seconds with emission off and nothing alive, then on again
    [InlineData(false, 2f)]
    [InlineData(true, 2f)]
    [InlineData(false, 0.5f)]
    public void A_play_with_nothing_alive_still_keeps_its_clock(bool loop, float idle)
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p => { p.loop = loop; p.duration = 1.5f; p.emission.enabled = false; p.emission.rateOverTime = 10f; });
        engine.RunFor(idle);
        Assert.Equal(0, ps.particleCount);
        // A non-looping play ends at its duration even with nothing emitted; a looping one goes on.
        Assert.Equal(loop || idle < 1.5f, ps.isPlaying);
        ps.emission.enabled = true;
        engine.RunFrames(1);
        // No debt was kept from the idle seconds: one frame at 10 a second emits nothing yet.
        Assert.Equal(0, ps.particleCount);
        engine.RunFor(0.55f);
        Assert.Equal(loop || idle < 1.5f ? 5 : 0, ps.particleCount, tolerance: 1);
    }

    [Fact]
    public void Stop_Clear_and_Play()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p => p.playOnAwake = false);
        engine.RunFor(0.5f);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        engine.RunFor(0.1f);
        int n = ps.particleCount;
        Assert.True(n > 0);
        ps.Stop();
        engine.RunFor(0.1f);
        Assert.Equal(n, ps.particleCount); // lifetimes are long: nothing new, nothing lost
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void World_space_particles_start_at_the_emitter_and_fall_with_gravity()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p => { p.startSpeed = 0f; p.shapeRadius = 0f; p.gravityModifier = 1f; p.drag = 0f; p.emission.enabled = false; });
        ps.Emit(1);
        Assert.Equal(new Vector3(5, 0, 0), ps.Particles[0].position);
        ps.Simulate(0.5f);
        Assert.True(ps.Particles[0].position.Y < -1f);
        Assert.Equal(5f, ps.Particles[0].position.X, 4);
    }

    [Fact]
    public void Steady_simulation_allocates_nothing()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine, p => { p.maxParticles = 300; p.startLifetime = 0.4f; });
        engine.RunFor(1f); // pool grown, steady churn
        Assert.Equal(0, SteadyAllocation.Least(_ => { for (int i = 0; i < 300; i++) ps.Simulate(1f / 60f); }));
    }
}
