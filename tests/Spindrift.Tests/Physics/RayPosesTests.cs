using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

/// <summary>Rays on a layer of few colliders pass far ones by from where their bodies were last read,
/// once a step: a body that moved since, by the step or by game code between steps, is met where it is now.</summary>
public class RayPosesTests
{
    [Fact]
    public void A_few_colliders_ray_meets_a_body_where_it_is_now()
    {
        using var engine = TestEngine.Create();
        var boats = new Rigidbody[4];
        for (int i = 0; i < boats.Length; i++)
        {
            boats[i] = PhysicsFixtures.Ball("boat" + i, new Vector3(i * 10f, 1f, 0f));
            boats[i].useGravity = false;
            boats[i].gameObject.layer = 2;
        }
        engine.RunFor(0.1f);
        var down = -Vector3.UnitY;
        bool Hits(Vector3 at, out string name)
        {
            bool hit = Platform.Physics.Raycast(at + new Vector3(0f, 5f, 0f), down, out var h, 10f, 1 << 2);
            name = hit ? h.collider!.name : "";
            return hit;
        }

        Assert.True(Hits(new Vector3(20f, 0f, 0f), out var first));
        Assert.Equal("boat2", first);

        // Moved by game code between two steps: met at once where it went, no longer where it was.
        boats[2].position = new Vector3(20f, 1f, 30f);
        Assert.False(Hits(new Vector3(20f, 0f, 0f), out _));
        Assert.True(Hits(new Vector3(20f, 0f, 30f), out var moved));
        Assert.Equal("boat2", moved);

        // Moved by the steps: followed step by step.
        boats[1].velocity = new Vector3(0f, 0f, -10f);
        for (int f = 0; f < 20; f++)
        {
            engine.RunFrames(1);
            var p = boats[1].position;
            Assert.True(Hits(new Vector3(p.X, 0f, p.Z), out var name), $"frame {f}: the ray straight down on boat1 at {p} met nothing");
            Assert.Equal("boat1", name);
        }
    }
}
