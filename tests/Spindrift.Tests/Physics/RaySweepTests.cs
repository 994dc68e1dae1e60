using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

/// <summary>Rays on a layer of few colliders look only at those near the ray's span (the bodies sorted
/// along x once a step): the hit, the collider a tie goes to, the distance and the normal are those of
/// trying every collider, for a field of boats spread out, bunched on a start grid, or far from the origin.</summary>
public class RaySweepTests
{
    public static TheoryData<string, float, float, float> Fields => new()
    {
        // name, spread of the field (m), offset of the whole field from the origin (m), ray length
        { "spread over a course", 400f, 0f, 30f },
        { "bunched on a start grid", 24f, 0f, 30f },
        { "far from the origin", 300f, 3000f, 40f },
        { "long rays", 200f, 0f, 500f },
        { "rays without an end", 200f, 0f, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Nearby_rays_answer_as_testing_every_collider(string name, float spread, float offset, float look)
    {
        using var engine = TestEngine.Create();
        var rng = new Random(7);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 38; i++)
        {
            var at = new Vector3(offset + (float)rng.NextDouble() * spread, 0.3f, offset * 0.5f + (float)rng.NextDouble() * spread);
            Rigidbody rb;
            if (i % 3 == 0) rb = PhysicsFixtures.Ball("ball" + i, at, 0.4f + (float)rng.NextDouble());
            else
            {
                rb = PhysicsFixtures.Box("hull" + i, at, new Vector3(1.5f, 0.6f, 4f + (float)rng.NextDouble() * 3f));
                // A hull whose box sits off its body's origin, turned.
                rb.GetComponent<BoxCollider>()!.center = new Vector3(0.2f, 0.1f, 0.8f);
                rb.rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.28f, 0.1f, 0.05f);
            }
            bodies.Add(rb);
        }
        // Two balls in the same place: a ray meets both at the same distance.
        var twin = new Vector3(offset + spread * 0.5f, 0.3f, offset * 0.5f + spread * 0.5f);
        bodies.Add(PhysicsFixtures.Ball("twinA", twin, 0.7f));
        bodies.Add(PhysicsFixtures.Ball("twinB", twin, 0.7f));
        foreach (var rb in bodies)
        {
            rb.useGravity = false;
            rb.gameObject.layer = 9;
            rb.velocity = new Vector3((float)rng.NextDouble() * 20f - 10f, 0f, (float)rng.NextDouble() * 20f - 10f);
        }

        int hits = 0;
        for (int frame = 0; frame < 6; frame++)
        {
            engine.RunFrames(1);
            for (int r = 0; r < 300; r++)
            {
                // From beside a body (the AI's eye ahead of its bow) or from anywhere in the field.
                var from = r % 2 == 0
                    ? bodies[r % bodies.Count].position + new Vector3((float)rng.NextDouble() * 8f - 4f, 0.3f, (float)rng.NextDouble() * 8f - 4f)
                    : new Vector3(offset + (float)rng.NextDouble() * spread, 0.3f + (float)rng.NextDouble() - 0.5f, offset * 0.5f + (float)rng.NextDouble() * spread);
                if (r % 50 == 1) from = twin + new Vector3(-5f, 0f, 0f);
                float a = (float)(rng.NextDouble() * Math.PI * 2);
                var dir = r % 50 == 1 ? Vector3.UnitX : new Vector3(MathF.Cos(a), (float)rng.NextDouble() * 0.1f - 0.05f, MathF.Sin(a));

                engine.Physics.RaysBySweep = true;
                bool near = Platform.Physics.Raycast(from, dir, out var hn, look, 1 << 9);
                engine.Physics.RaysBySweep = false;
                bool all = Platform.Physics.Raycast(from, dir, out var ha, look, 1 << 9);
                engine.Physics.RaysBySweep = true;

                if (near != all)
                    Assert.Fail($"{name}, frame {frame}, ray {r} from {from} along {dir}: {(all ? "missed " + ha.collider!.name : "met " + hn.collider!.name)}");
                if (!all) continue;
                hits++;
                Assert.Same(ha.collider, hn.collider);
                Assert.Equal(BitConverter.SingleToInt32Bits(ha.distance), BitConverter.SingleToInt32Bits(hn.distance));
                Assert.Equal(ha.normal, hn.normal);
                Assert.Equal(ha.point, hn.point);
            }
        }
        // The rays did meet boats, or the comparison says little.
        Assert.True(hits > 50, $"{name}: only {hits} rays met a body");
    }
}
