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
            // The caller's settings run after the defaults, so they win where both set the same
            // field.
            init?.Invoke(p);
        }));
        return ps;
    }

    [Fact]
    public void Never_holds_more_than_maxParticles()
    {
        using var engine = TestEngine.Create();
        var ps = Make(engine);
        // Two seconds at 200 per second asks for about 400 particles, so the cap of 50 must bind.
        engine.RunFor(2f);
        Assert.True(ps.isPlaying);
        Assert.Equal(50, ps.particleCount);
        ps.Emit(100);
        Assert.Equal(50, ps.particleCount);
        ps.maxParticles = 20;
        // Ten-second lifetimes have not run out yet, so the drop to 20 can only come from the
        // lowered cap.
        engine.RunFrames(1);
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Quality_budget_caps_the_limit()
    {
        using var engine = TestEngine.Create();
        QualitySettings.SetQualityLevel(0); // 64 particles
        // The lower of the two limits counts: 1000 asked for, 64 allowed by the quality level.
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
        // With no speed, radius or drag, gravity alone moves the particle, so X must stay at 5.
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
        // The 300 steps cover 5 seconds, about twelve lifetimes, so births and deaths happen while
        // allocation is measured.
        Assert.Equal(0, SteadyAllocation.Least(_ => { for (int i = 0; i < 300; i++) ps.Simulate(1f / 60f); }));
    }
}

/// <summary>A scene's particle systems have their pools from its load, those on hidden objects too,
/// so the race frame that first shows a splash or a spray allocates nothing for it.</summary>
public class ParticlePoolTests
{
    private const int Big = 500; // a pool of 500 particles is some 28 KB, under the default level's budget of 512

    private static Engine LoadScene(out ParticleSystem shown, out ParticleSystem hidden)
    {
        ParticleSystem a = null!, b = null!;
        var engine = TestEngine.Create(catalogue: new SceneCatalogue().Add(0, "Splashes", _ =>
        {
            a = new GameObject("Wake").AddComponent<ParticleSystem>(p => { p.maxParticles = 40; p.emission.rateOverTime = 30f; });
            var splash = new GameObject("Splash");
            b = splash.AddComponent<ParticleSystem>(p => { p.maxParticles = 40; p.emission.rateOverTime = 2000f; p.startLifetime = 5f; });
            splash.SetActive(false);
        }));
        engine.MakeCurrent();
        engine.LoadScene(0);
        shown = a;
        hidden = b;
        return engine;
    }

    [Theory]
    [InlineData(false)] // the limit the builder gave
    [InlineData(true)]  // raised once the scene stands, as the memory tier does at its start
    public void A_system_shown_mid_race_emits_to_its_limit_without_allocating(bool raisedAfterLoad)
    {
        using var engine = LoadScene(out var shown, out var hidden);
        if (raisedAfterLoad) hidden.maxParticles = Big;
        engine.RunFor(0.5f); // the frame loop's own first frames
        Assert.True(shown.particleCount > 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        hidden.gameObject.SetActive(true);
        engine.RunFor(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(raisedAfterLoad ? Big : 40, hidden.particleCount);
        // Well under the pool's own size; a few kilobytes allow for the per-thread counter's jump under a busy suite.
        Assert.True(allocated < 8 * 1024, $"showing the splash allocated {allocated} B");
    }

    [Fact]
    public void A_lowered_limit_drops_the_excess_and_keeps_emitting()
    {
        using var engine = LoadScene(out _, out var hidden);
        hidden.maxParticles = Big;
        hidden.gameObject.SetActive(true);
        engine.RunFor(1f);
        Assert.Equal(Big, hidden.particleCount);
        hidden.maxParticles = 25;
        Assert.Equal(25, hidden.particleCount);
        engine.RunFor(0.5f);
        Assert.Equal(25, hidden.particleCount);
        Assert.Equal(25, hidden.Particles.Length);
    }
}
