using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

/// <summary>Particle randomness belongs to one engine: a scene's particles do not depend on how many
/// systems other engines (other tests) made before it, and follow the engine's seed.</summary>
public class ParticleSeedTests
{
    private static Vector3[] Spray(int seed, int systemsElsewhere)
    {
        for (int i = 0; i < systemsElsewhere; i++)
        {
            using var other = TestEngine.Create();
            other.Build(() => new GameObject("Other").AddComponent<ParticleSystem>());
        }
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Seed = seed });
        engine.MakeCurrent();
        ParticleSystem ps = null!;
        engine.Build(() => ps = new GameObject("Spray").AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.startSpeed = 4f;
            p.shapeRadius = 1f;
        }));
        ps.Emit(8);
        var velocities = new Vector3[ps.particleCount];
        for (int i = 0; i < velocities.Length; i++) velocities[i] = ps.Particles[i].velocity + ps.Particles[i].position;
        return velocities;
    }

    [Fact]
    public void The_same_engine_seed_gives_the_same_particles_whatever_ran_before()
    {
        var first = Spray(seed: 3, systemsElsewhere: 0);
        Assert.Equal(8, first.Length);
        Assert.Equal(first, Spray(seed: 3, systemsElsewhere: 5));
        Assert.NotEqual(first, Spray(seed: 4, systemsElsewhere: 0));
    }
}
