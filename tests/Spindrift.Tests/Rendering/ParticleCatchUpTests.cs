using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

/// <summary>Particles are moved only when something reads them: read after every step or only now and
/// then, a system's particles come out the same to the bit, through changes of frame time, drag and
/// gravity, bursts, a clear and an emitter that moves.</summary>
public class ParticleCatchUpTests
{
    public static TheoryData<string, int> Readings => new()
    {
        // name, steps between two reads
        { "read every few frames", 3 },
        { "read now and then", 37 },
        { "read once a long while", 400 },
    };

    private sealed class Run : IDisposable
    {
        public readonly Engine Engine;
        public readonly ParticleSystem System = null!;
        public Run(ParticleSimulationSpace space)
        {
            Engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Seed = 11 });
            Engine.MakeCurrent();
            ParticleSystem ps = null!;
            Engine.Build(() => ps = new GameObject("Spray").AddComponent<ParticleSystem>(p =>
            {
                p.emission.rateOverTime = 90f;
                p.startLifetime = 0.9f;
                p.randomness = 0.6f;
                p.gravityModifier = 0.7f;
                p.drag = 0.4f;
                p.maxParticles = 120;
                p.simulationSpace = space;
            }));
            System = ps;
        }
        public void Dispose() => Engine.Dispose();
    }

    private static void Step(Run run, int i)
    {
        run.Engine.MakeCurrent();
        var ps = run.System;
        // The frame time changes now and then (more kinds of step than are noted at once), as do drag and gravity.
        float dt = (i / 23) % 3 == 0 ? 1f / 60f : (i / 23) % 3 == 1 ? 1f / 30f : 0.013f + (i % 5) * 0.001f;
        if (i % 97 == 50) ps.drag = 0.4f + (i % 7) * 0.1f;
        if (i % 131 == 70) ps.gravityModifier = -ps.gravityModifier;
        if (i % 61 == 30) ps.Emit(15);
        if (i == 500) ps.Clear();
        ps.transform.position = new Vector3(MathF.Sin(i * 0.05f) * 20f, 1f, i * 0.2f);
        ps.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.03f, 0.2f, 0f);
        ps.Simulate(dt);
    }

    [Theory]
    [MemberData(nameof(Readings))]
    public void Particles_read_late_are_where_particles_read_at_once_are(string name, int every)
    {
        foreach (var space in new[] { ParticleSimulationSpace.World, ParticleSimulationSpace.Local })
        {
            using var eager = new Run(space);
            using var late = new Run(space);
            int compared = 0;
            for (int i = 0; i < 900; i++)
            {
                Step(eager, i);
                _ = eager.System.Particles;
                Step(late, i);
                if (i % every != every - 1) continue;
                var a = eager.System.Particles;
                var b = late.System.Particles;
                Assert.Equal(a.Length, b.Length);
                for (int k = 0; k < a.Length; k++)
                {
                    if (a[k].position != b[k].position || a[k].velocity != b[k].velocity || a[k].age != b[k].age)
                        Assert.Fail($"{name}, {space}, step {i}, particle {k}: {b[k].position} / {b[k].velocity} read late, {a[k].position} / {a[k].velocity} read at once");
                }
                compared += a.Length;
            }
            Assert.True(compared > 100, $"{name}, {space}: only {compared} particles compared");
        }
    }
}
