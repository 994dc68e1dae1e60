/*
 * Puts a body at several offsets across a simple square loop, pushes it outwards and calls Keep by
 * hand. Keep must report whether the body was over the edge, and afterwards the body must be
 * within the channel. If it was outside, it must also be moving inwards and more slowly than
 * before.
 */
using System.Numerics;
using Spindrift.Content.Tracks;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Track;

public class ChannelBoundsTests
{
    // A loop 20 units wide round a square of 200.
    private static readonly CourseGeometry Loop = new([[-100, -100, 20], [0, -100, 20], [100, -100, 20], [100, 0, 20], [100, 100, 20], [0, 100, 20], [-100, 100, 20], [-100, 0, 20]]);

    [Theory]
    [InlineData(0f, false)]    // on the centre line
    [InlineData(8f, false)]    // inside the edge (half width 10)
    [InlineData(14f, true)]    // beyond one bank
    [InlineData(-25f, true)]   // beyond the other
    public void ABodyBeyondTheEdgeIsPutBackAndTurnedRound(float offset, bool outside)
    {
        using var engine = TestEngine.Create();
        // With no outset the limit is the channel's edge itself, 10 from the centre line.
        var banks = new GameObject("Banks").AddComponent<ChannelBounds>(b => { b.geometry = Loop; b.outset = 0f; });
        Loop.Nearest(new Vector2(0, -100), out var centre, out _);
        var across = new Vector2(0, -1); // the loop runs along x here
        var start = centre + across * offset;
        var boat = new GameObject("boat");
        boat.transform.position = new Vector3(start.X, 0, start.Y);
        var rb = boat.AddComponent<Rigidbody>(r => r.useGravity = false);
        boat.AddComponent<BoxCollider>();
        engine.RunFrames(1);
        // On the centre line the sign would be 0 and the push would vanish, so that case takes the
        // positive side.
        var outward = across * MathF.Sign(offset == 0 ? 1 : offset);
        // Ten outwards and three along the channel make a speed of about 10.44. The limit of 10.4
        // below is just under that, so a bounce that lost no speed would fail.
        rb.velocity = new Vector3(outward.X, 0, outward.Y) * 10f + new Vector3(3f, 0, 0);

        Assert.Equal(outside, banks.Keep(rb));
        var p = rb.position;
        float d = Loop.DistanceToCenter(new Vector2(p.X, p.Z), out float hw, out _);
        Assert.True(d <= hw + 1e-3f, $"the body is {d} from the centre line, beyond the half width {hw}");
        if (outside)
        {
            float vOut = Vector2.Dot(new Vector2(rb.velocity.X, rb.velocity.Z), outward);
            Assert.True(vOut < 0f, "the body still moves into the bank");
            Assert.True(rb.velocity.Length() < 10.4f, "a hit took no speed off");
        }
    }
}
