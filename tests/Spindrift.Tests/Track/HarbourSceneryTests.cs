/*
 * Checks that harbour scenery leaves the racing channel free and that moored boats are solid. The
 * pier test measures each deck with DeckGap before and after PierClearOfChannel, to see both that
 * the result is clear and that the pier was moved no more than allowed. The boat test builds the
 * real harbour and runs a body at one of its moored hulls.
 */
using System.Numerics;
using Spindrift.Content.Tracks;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Track;

/// <summary>The harbour's scenery beside the racing channel: piers kept behind the quays, moored boats solid.</summary>
public class HarbourSceneryTests
{
    /// <summary>The least distance beyond the channel's half width of any point of a pier's deck,
    /// sampled every half unit along and across it.</summary>
    private static float DeckGap(CourseGeometry g, Vector2 centre, SceneryData pier)
    {
        // The yaw is in degrees, with 0 pointing along Z and 90 along X; side is the axis turned a
        // quarter, so the two span the deck.
        float yaw = pier.Yaw * MathF.PI / 180f;
        var axis = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var side = new Vector2(axis.Y, -axis.X);
        var size = CourseScenery.PierSize * pier.Scale;
        float worst = float.MaxValue;
        for (float a = -size.Z / 2; a <= size.Z / 2; a += 0.5f)
            for (float w = -size.X / 2; w <= size.X / 2; w += 0.5f)
            {
                float d = g.DistanceToCenter(centre + axis * a + side * w, out float hw, out _);
                // float.MaxValue means the lookup found no course near the point, so that point is
                // passed over. The gap is negative inside the channel: 8 from the centre line with
                // a half width of 10 gives -2. A deck with no point in reach returns
                // float.MaxValue and passes as clear.
                if (d != float.MaxValue) worst = MathF.Min(worst, d - hw);
            }
        return worst;
    }

    [Fact]
    public void Every_pier_stands_clear_of_the_channel_moved_only_along_its_length()
    {
        int piers = 0, moved = 0;
        foreach (var id in CourseLibrary.Ids)
        {
            var data = CourseLibrary.Get(id);
            var g = new CourseGeometry(data.Centerline);
            float clearance = CourseScenery.PierClearance(data);
            foreach (var pier in data.Scenery.Where(s => s.Kind == "pier"))
            {
                piers++;
                var placed = new Vector2(pier.X, pier.Z);
                // Measured before the move, because a pier that is already clear must come back at
                // exactly its placed position.
                bool clearAsPlaced = DeckGap(g, placed, pier) >= clearance;
                var at = CourseScenery.PierClearOfChannel(g, placed, pier.Yaw, pier.Scale, clearance);
                // The tenth of a unit allows for a deck that ends up right at the limit.
                Assert.True(DeckGap(g, at, pier) >= clearance - 0.1f,
                    $"{id}: the pier placed at {placed} reaches {DeckGap(g, at, pier):F2} beyond the channel's edge at {at}, short of {clearance}");
                var shift = at - placed;
                if (clearAsPlaced) Assert.Equal(placed, at);
                else moved++;
                // Along its length only, and no further back than it takes.
                float yaw = pier.Yaw * MathF.PI / 180f;
                var axis = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
                // The cross product with the unit axis is the sideways part of the shift. With the
                // axis along Z, a shift of (0, 3) gives 0 and a shift of (3, 0) gives 3.
                Assert.True(MathF.Abs(shift.X * axis.Y - shift.Y * axis.X) < 1e-3f, $"{id}: the pier at {placed} moved sideways by {shift}");
                Assert.True(shift.Length() < 12f, $"{id}: the pier at {placed} moved {shift.Length():F1} units back");
            }
        }
        Assert.True(piers > 0, "no course has a pier");
        // The harbour's data puts a pier's end out past its quay face: that one had to move back.
        Assert.True(moved > 0, "no pier needed moving: the check no longer sees the pier that reached into the channel");
    }

    [Fact]
    public void A_boat_driven_at_a_moored_boat_is_stopped_by_its_hull()
    {
        using var engine = TestEngine.Create();
        CourseLayout layout = null!;
        engine.Build(() =>
        {
            layout = CourseBuilder.Build(CourseLibrary.Get("harbour"));
            CourseScenery.Build(layout);
        });
        var hulls = layout.Root.transform.Find(BankDressing.MooredBoatsName)!.gameObject.GetComponentsInChildren<BoxCollider>();
        Assert.True(hulls.Length >= 10, $"only {hulls.Length} moored hulls");
        // No trigger, so contact is not merely reported, and no rigidbody, so a hit cannot push
        // the hull away.
        Assert.All(hulls, h => { Assert.False(h.isTrigger); Assert.Null(h.attachedRigidbody); });

        // A boat-sized body running at a moored boat from the channel side, across its beam.
        var target = hulls[hulls.Length / 2].transform;
        var g = layout.Terrain.Geometry;
        var flat = new Vector2(target.position.X, target.position.Z);
        g.Nearest(flat, out var centre, out _);
        // Points from the centre line to the moored boat, so the run starts on the channel side of
        // it.
        var towards = Vector2.Normalize(flat - centre);
        var start = flat - towards * 4f;
        var boat = new GameObject("boat", new Vector3(start.X, 0.05f, start.Y));
        var rb = boat.AddComponent<Rigidbody>(r => r.useGravity = false);
        boat.AddComponent<BoxCollider>(c => c.size = new Vector3(1.5f, 0.8f, 4f));
        engine.RunFrames(1);
        // At 8 units a second from 4 units short, an unhindered body would be about 4 past the
        // middle after one second.
        rb.velocity = new Vector3(towards.X, 0, towards.Y) * 8f;
        engine.RunFor(1f);

        var p = new Vector2(rb.position.X, rb.position.Z);
        // Distance along the line of travel from the hull's middle, negative while still short of
        // it; the body has to end at least 1 short.
        float past = Vector2.Dot(p - flat, towards);
        Assert.True(past < -1f, $"the boat went {past:F2} past the moored boat's middle: it sailed through it");
    }
}
