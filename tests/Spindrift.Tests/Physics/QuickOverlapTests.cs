/*
 * Holds QuickOverlap and ColliderShape against Jitter2's own results, with seeded random shapes
 * and poses and a few fixed scenes. QuickOverlap.Test answers 1 for overlapping, -1 for apart and
 * 0 for undecided, and only the first two are claims that can be wrong. The bodies live in a
 * separate Jitter2 world that is never stepped, so a pose is exactly what the test last set.
 * MakeShape and the Random helpers supply the shapes, offsets and turns, and the reach from
 * MakeShape scales the distances so that many cases fall near contact.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Spindrift.Platform;

namespace Spindrift.Tests.Physics;

/// <summary>The trigger filter's quick test of boxes and spheres answers only where the library's general
/// overlap test gives the same answer, and it does answer the clear cases; the bounds of a turned shape
/// are the library's own to the bit.</summary>
public class QuickOverlapTests
{
    /// <summary>
    /// The first word is the kind of shape A and the second that of shape B, so the mixed pairs are
    /// tried in both argument orders. The number of each value goes into the random seed.
    /// </summary>
    public enum Pair { BoxBox, SphereBox, BoxSphere, SphereSphere }

    [Theory]
    // kind of pair, turned about the vertical only (as boats and course volumes mostly are), how far from the origin
    [InlineData(Pair.BoxBox, true, 0f)]
    [InlineData(Pair.BoxBox, false, 0f)]
    [InlineData(Pair.BoxBox, true, 3000f)]
    [InlineData(Pair.BoxBox, false, 3000f)]
    [InlineData(Pair.SphereBox, false, 0f)]
    [InlineData(Pair.BoxSphere, true, 3000f)]
    [InlineData(Pair.SphereSphere, false, 0f)]
    [InlineData(Pair.SphereSphere, false, 3000f)]
    public void Every_answer_is_the_general_tests_and_clear_cases_are_answered(Pair pair, bool yawOnly, float far)
    {
        using var engine = TestEngine.Create();
        var owner = new GameObject("owner").AddComponent<BoxCollider>();
        using var world = new Jitter2.World();
        // Each row gets a seed of its own that stays the same between runs. BoxSphere, yaw only,
        // at 3000 gives 1234 + 14 + 1 + 3000 = 4249.
        var rnd = new Random(1234 + (int)pair * 7 + (yawOnly ? 1 : 0) + (int)far);
        int apart = 0, overlapping = 0, agreed = 0;
        for (int n = 0; n < 4000; n++)
        {
            bool sphereA = pair is Pair.SphereBox or Pair.SphereSphere;
            bool sphereB = pair is Pair.BoxSphere or Pair.SphereSphere;
            var a = MakeShape(rnd, sphereA, yawOnly, owner, out float reachA);
            var b = MakeShape(rnd, sphereB, yawOnly, owner, out float reachB);
            var ba = world.CreateRigidBody();
            var bb = world.CreateRigidBody();
            ba.AddShape(a);
            bb.AddShape(b);
            // At 3000 from the origin neighbouring floats are about 0.00024 apart, so positions
            // are coarser there and a quick answer close to contact is more easily wrong.
            var origin = new JVector(far, 0f, -far * 0.5f);
            ba.Position = origin + RandomVector(rnd, 2f);
            // Placed round the distance where they meet, some well inside, some well apart, many close.
            var dir = RandomUnit(rnd, yawOnly);
            // Reach bounds how far a shape extends from its body's position. A factor above 1
            // therefore means surely apart, which is about two cases in seven, and smaller factors
            // may go either way.
            float dist = (reachA + reachB) * (float)(rnd.NextDouble() * 1.4);
            bb.Position = ba.Position + dir * dist;
            ba.Orientation = RandomTurn(rnd, yawOnly);
            bb.Orientation = RandomTurn(rnd, yawOnly);

            int quick = QuickOverlap.Test(a, ba, b, bb);
            bool general = NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
            // An undecided pair makes no claim and is not compared; the totals after the loop keep
            // that from hiding a test that hardly ever answers.
            if (quick != 0)
            {
                Assert.True(general == (quick > 0), $"case {n}: quick {quick}, general {general}, distance {dist}");
                agreed++;
            }
            if (quick < 0) apart++;
            if (quick > 0) overlapping++;
            // Removing both bodies keeps the world from growing to 8000 of them over the loop.
            world.Remove(ba);
            world.Remove(bb);
        }
        // The quick test carries most pairs, both ways.
        Assert.True(agreed > 2000, $"answered {agreed} of 4000");
        // Both signs must turn up often, so answering only the far pairs would not be enough.
        Assert.True(apart > 200 && overlapping > 200, $"apart {apart}, overlapping {overlapping}");
    }

    [Fact]
    public void A_shape_is_placed_again_when_its_body_or_its_offset_moves()
    {
        using var engine = TestEngine.Create();
        var owner = new GameObject("owner").AddComponent<BoxCollider>();
        using var world = new Jitter2.World();
        var hull = new ColliderShape(new BoxShape(1.8f, 0.8f, 4.2f), JVector.Zero, JMatrix.Identity, owner);
        var gate = new ColliderShape(new BoxShape(30f, 12f, 4f), JVector.Zero, JMatrix.Identity, owner);
        var hb = world.CreateRigidBody(); hb.AddShape(hull);
        var gb = world.CreateRigidBody(); gb.AddShape(gate);
        gb.Position = new JVector(100f, 0f, 0f);
        hb.Position = new JVector(100f, 0f, 0f);
        // Both boxes share a centre, so they overlap. This first call also matters for the later
        // ones, since anything remembered about the placement here must not outlive the changes
        // below.
        Assert.Equal(1, QuickOverlap.Test(hull, hb, gate, gb));
        hb.Position = new JVector(100f, 0f, 30f);
        // Along z the half sizes are 2.1 and 2, so the boxes part beyond 4.1, and 30 is far past
        // that.
        Assert.Equal(-1, QuickOverlap.Test(hull, hb, gate, gb));
        // The body's centre of mass moved within it: the same pose, the shape 30 m back in the gate.
        hull.Translation = new JVector(0f, 0f, -30f);
        Assert.Equal(1, QuickOverlap.Test(hull, hb, gate, gb));
        gb.Orientation = JQuaternion.CreateRotationY(MathF.PI / 2f);
        // The quarter turn lays the gate's 30 m width along z. Its centre still coincides with the
        // hull's, so the answer stays 1.
        Assert.Equal(1, QuickOverlap.Test(hull, hb, gate, gb));
        gb.Position = new JVector(100f, 20f, 0f);
        // Upwards the half sizes are 6 and 0.4, and a lift of 20 clears their sum of 6.4.
        Assert.Equal(-1, QuickOverlap.Test(hull, hb, gate, gb));
    }

    [Fact]
    public void Shapes_it_does_not_know_are_left_to_the_general_test()
    {
        using var engine = TestEngine.Create();
        var owner = new GameObject("owner").AddComponent<BoxCollider>();
        using var world = new Jitter2.World();
        var capsule = new ColliderShape(new CapsuleShape(0.5f, 2f), JVector.Zero, JMatrix.Identity, owner);
        // A box squashed by its matrix is no longer a box the quick test can place.
        var squashed = new ColliderShape(new BoxShape(1f), JVector.Zero, JMatrix.CreateScale(1f, 0.5f, 1f), owner);
        var box = new ColliderShape(new BoxShape(1f), JVector.Zero, JMatrix.Identity, owner);
        var b1 = world.CreateRigidBody(); b1.AddShape(capsule);
        var b2 = world.CreateRigidBody(); b2.AddShape(box);
        var b3 = world.CreateRigidBody(); b3.AddShape(squashed);
        // All three bodies are left where they were created, so the shapes lie over each other and
        // 0 can only mean undecided. The unknown shape is given once as the first argument and
        // once as the second.
        Assert.Equal(0, QuickOverlap.Test(capsule, b1, box, b2));
        Assert.Equal(0, QuickOverlap.Test(box, b2, squashed, b3));
    }

    [Theory]
    // turned about the vertical only, how far from the origin, how long the rays are
    [InlineData(true, 0f, 20f)]
    [InlineData(false, 0f, 20f)]
    [InlineData(true, 3000f, 60f)]
    [InlineData(false, 3000f, 5f)]
    public void A_ray_passed_by_as_wide_of_a_box_is_one_the_shapes_own_test_misses(bool yawOnly, float far, float reach)
    {
        using var engine = TestEngine.Create();
        var owner = new GameObject("owner").AddComponent<BoxCollider>();
        using var world = new Jitter2.World();
        var rnd = new Random(4321 + (yawOnly ? 1 : 0) + (int)far);
        int passed = 0, tested = 0;
        for (int n = 0; n < 4000; n++)
        {
            var box = MakeShape(rnd, false, yawOnly, owner, out float boxReach);
            var body = world.CreateRigidBody();
            body.AddShape(box);
            body.Position = new JVector(far, 0f, far * 0.5f) + RandomVector(rnd, 2f);
            body.Orientation = RandomTurn(rnd, yawOnly);
            // Rays from round the box, aimed near it, many grazing its faces and corners.
            var o = body.Position + RandomUnit(rnd, yawOnly) * (boxReach * (0.2f + (float)rnd.NextDouble() * 1.5f));
            var aim = body.Position + RandomVector(rnd, boxReach);
            var d = aim - o;
            // When the aim falls almost on the start there is no usable direction, and dividing by
            // its length would blow up. The body must still be removed before going on.
            if (d.LengthSquared() < 1e-6f) { world.Remove(body); continue; }
            // A direction of length 1 makes lambda a distance, so it can be compared with reach.
            d *= 1f / d.Length();
            tested++;
            // Only a claimed miss is checked. A false answer says no more than that the shape's
            // own test has to decide.
            if (QuickOverlap.RayMissesBox(box, body, o, d, reach))
            {
                passed++;
                bool hit = box.RayCast(o, d, out _, out float lambda);
                // A hit at or behind the start, or beyond reach, does not contradict the claim.
                Assert.False(hit && lambda > 0f && lambda <= reach, $"case {n}: passed by, yet hit at {lambda} within {reach}");
            }
            world.Remove(body);
        }
        // At least a tenth must be passed by, or the shortcut would save little, and not all of
        // them, or it would be ignoring the box.
        Assert.True(passed > tested / 10 && passed < tested, $"passed by {passed} of {tested}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 35f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, -70f, 5f, 1.5f, -0.25f, 0.4f)]
    [InlineData(-3f, 120f, 0f, 0f, 0.5f, 0f)]
    public void A_turned_shapes_bounds_are_the_librarys_to_the_bit(float pitch, float yaw, float roll, float ox, float oy, float oz)
    {
        using var engine = TestEngine.Create();
        var owner = new GameObject("owner").AddComponent<BoxCollider>();
        // The call takes yaw first while the rows give pitch first, and it wants radians where the
        // rows hold degrees.
        var turn = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        var m = JMatrix.CreateFromQuaternion(new JQuaternion(turn.X, turn.Y, turn.Z, turn.W));
        var offset = new JVector(ox, oy, oz);
        var rnd = new Random(99);
        foreach (RigidBodyShape inner in new RigidBodyShape[] { new BoxShape(1.6f, 0.8f, 5.2f), new SphereShape(0.7f), new CapsuleShape(0.3f, 1.2f) })
        {
            var ours = new ColliderShape(inner, offset, m, owner);
            // The library's wrapper gets the same inner shape, offset and matrix, so a difference
            // can come only from how the bounds are worked out.
            var theirs = new TransformedShape(inner, offset, m);
            for (int i = 0; i < 50; i++)
            {
                var o = RandomTurn(rnd, false);
                var p = RandomVector(rnd, 3000f);
                ours.CalculateBoundingBox(o, p, out var a);
                theirs.CalculateBoundingBox(o, p, out var b);
                Assert.Equal(Bits(b.Min), Bits(a.Min));
                Assert.Equal(Bits(b.Max), Bits(a.Max));
            }
        }
    }

    /// <summary>
    /// Comparing the bits allows no tolerance and also tells 0 from -0, which == on floats takes as
    /// equal.
    /// </summary>
    private static (int, int, int) Bits(JVector v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>
    /// Offset and turn are drawn separately, so about a quarter of the shapes have neither and sit
    /// plainly on the body. Reach is the furthest any point can be from the body's position,
    /// whatever the turn.
    /// </summary>
    private static ColliderShape MakeShape(Random rnd, bool sphere, bool yawOnly, Collider owner, out float reach)
    {
        var offset = rnd.NextDouble() < 0.5 ? JVector.Zero : RandomVector(rnd, 1f);
        var turn = rnd.NextDouble() < 0.5 ? JMatrix.Identity : JMatrix.CreateFromQuaternion(RandomTurn(rnd, yawOnly));
        if (sphere)
        {
            float r = 0.3f + (float)rnd.NextDouble() * 5f;
            reach = r + offset.Length();
            return new ColliderShape(new SphereShape(r), offset, turn, owner);
        }
        // From a boat's hull to a checkpoint's slab across the channel.
        var size = new JVector(0.5f + (float)rnd.NextDouble() * 30f, 0.5f + (float)rnd.NextDouble() * 12f, 0.5f + (float)rnd.NextDouble() * 8f);
        // Half the diagonal is the distance from the centre to a corner. A 12 × 4 × 3 box has a
        // diagonal of 13, so with an offset 1 long its reach is 7.5.
        reach = size.Length() * 0.5f + offset.Length();
        return new ColliderShape(new BoxShape(size), offset, turn, owner);
    }

    /// <summary>
    /// Each part lies within ±scale on its own, so the vector fills a cube and can be up to about
    /// 1.73 times scale long.
    /// </summary>
    private static JVector RandomVector(Random rnd, float scale) =>
        new((float)(rnd.NextDouble() * 2 - 1) * scale, (float)(rnd.NextDouble() * 2 - 1) * scale, (float)(rnd.NextDouble() * 2 - 1) * scale);

    private static JVector RandomUnit(Random rnd, bool flat)
    {
        while (true)
        {
            var v = RandomVector(rnd, 1f);
            if (flat) v.Y *= 0.2f;
            float l = v.Length();
            // Very short vectors are drawn again because scaling them up magnifies rounding, and
            // those longer than 1 because the cube's corners would favour the diagonals.
            if (l > 0.1f && l <= 1f) return v * (1f / l);
        }
    }

    private static JQuaternion RandomTurn(Random rnd, bool yawOnly)
    {
        // The general turn is four random parts scaled to length 1, which a quaternion needs to
        // stand for a pure rotation.
        var q = yawOnly
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rnd.NextDouble() * Math.Tau))
            : Quaternion.Normalize(new Quaternion((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f));
        return new JQuaternion(q.X, q.Y, q.Z, q.W);
    }
}
