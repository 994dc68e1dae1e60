using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spindrift.Platform;

/// <summary>
/// A quick answer to whether a trigger's shape and another overlap, for the boxes and spheres the
/// course is made of, before the library's general test (a search over the shapes' outlines) is run.
/// It answers only where the two are apart, or overlap, by more than a margin well above the general
/// test's own tolerance and the rounding of these sums; between those it says it cannot tell, and the
/// general test decides as before. So every pair is answered as the general test answers it.
/// <para>
/// Most pairs it sees are a boat inside a long direction volume, or beside a checkpoint whose turned
/// box has bounds that reach the boat while the box does not.
/// </para>
/// </summary>
internal static class QuickOverlap
{
    /// <summary>Apart or overlapping by less than this (plus a share of the distance from the origin) is left to the general test.</summary>
    internal const float Margin = 0.02f;

    /// <summary>Cross axes of two edges closer than this to parallel are left out of the separating test.</summary>
    private const float ParallelCross = 1e-6f;

    /// <summary>1 when the shapes surely overlap, -1 when they surely do not, 0 when the general test must decide.</summary>
    public static int Test(ColliderShape a, RigidBody ba, ColliderShape b, RigidBody bb)
    {
        if (a.Kind == QuickKind.None || b.Kind == QuickKind.None) return 0;
        var ca = ba.Position + JVector.Transform(a.Translation, ba.Orientation);
        var cb = bb.Position + JVector.Transform(b.Translation, bb.Orientation);
        float far = MathF.Max(MaxAbs(ca), MaxAbs(cb));
        if (!float.IsFinite(far)) return 0;
        float m = Margin + far * 1e-5f;
        if (a.Kind == QuickKind.Sphere && b.Kind == QuickKind.Sphere) return Spheres(ca, a.Half.X, cb, b.Half.X, m);
        if (a.Kind == QuickKind.Sphere) return SphereBox(ca, a.Half.X, cb, bb.Orientation * b.Turn, b.Half, m);
        if (b.Kind == QuickKind.Sphere) return SphereBox(cb, b.Half.X, ca, ba.Orientation * a.Turn, a.Half, m);
        return Boxes(ca, ba.Orientation * a.Turn, a.Half, cb, bb.Orientation * b.Turn, b.Half, m);
    }

    private static float MaxAbs(in JVector v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static int Spheres(in JVector ca, float ra, in JVector cb, float rb, float m)
    {
        float d = (cb - ca).Length();
        float r = ra + rb;
        if (d > r + m) return -1;
        return d < r - m ? 1 : 0;
    }

    internal static int SphereBox(in JVector c, float r, in JVector centre, in JQuaternion turn, in JVector half, float m)
    {
        var t = c - centre;
        var x = JVector.Transform(JVector.UnitX, turn);
        var y = JVector.Transform(JVector.UnitY, turn);
        var z = JVector.Transform(JVector.UnitZ, turn);
        float px = JVector.Dot(t, x), py = JVector.Dot(t, y), pz = JVector.Dot(t, z);
        float dx = MathF.Max(MathF.Abs(px) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(py) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(pz) - half.Z, 0f);
        float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        if (d > r + m) return -1;
        if (d < r - m) return 1;
        // The sphere's centre well inside the box.
        return MathF.Abs(px) < half.X - m && MathF.Abs(py) < half.Y - m && MathF.Abs(pz) < half.Z - m ? 1 : 0;
    }

    internal static int Boxes(in JVector ca, in JQuaternion qa, in JVector ha, in JVector cb, in JQuaternion qb, in JVector hb, float m)
    {
        Span<JVector> a = stackalloc JVector[3];
        Span<JVector> b = stackalloc JVector[3];
        a[0] = JVector.Transform(JVector.UnitX, qa); a[1] = JVector.Transform(JVector.UnitY, qa); a[2] = JVector.Transform(JVector.UnitZ, qa);
        b[0] = JVector.Transform(JVector.UnitX, qb); b[1] = JVector.Transform(JVector.UnitY, qb); b[2] = JVector.Transform(JVector.UnitZ, qb);
        var t = cb - ca;
        // Apart: some axis of the fifteen separates the two by more than the margin.
        for (int i = 0; i < 3; i++)
        {
            if (Gap(t, a[i], a, ha, b, hb) > m) return -1;
            if (Gap(t, b[i], a, ha, b, hb) > m) return -1;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = JVector.Cross(a[i], b[j]);
                float len2 = axis.LengthSquared();
                if (len2 < ParallelCross) continue;
                if (Gap(t, axis * (1f / MathF.Sqrt(len2)), a, ha, b, hb) > m) return -1;
            }
        // Overlapping: the centre of one lies well inside the other (a point of each box is its centre).
        return Inside(t, a, ha, m) || Inside(-t, b, hb, m) ? 1 : 0;
    }

    /// <summary>How far apart the two boxes' shadows on the unit <paramref name="axis"/> lie (below zero: they overlap).</summary>
    private static float Gap(in JVector t, in JVector axis, ReadOnlySpan<JVector> a, in JVector ha, ReadOnlySpan<JVector> b, in JVector hb)
    {
        float ra = ha.X * MathF.Abs(JVector.Dot(a[0], axis)) + ha.Y * MathF.Abs(JVector.Dot(a[1], axis)) + ha.Z * MathF.Abs(JVector.Dot(a[2], axis));
        float rb = hb.X * MathF.Abs(JVector.Dot(b[0], axis)) + hb.Y * MathF.Abs(JVector.Dot(b[1], axis)) + hb.Z * MathF.Abs(JVector.Dot(b[2], axis));
        return MathF.Abs(JVector.Dot(t, axis)) - ra - rb;
    }

    /// <summary>Whether the point <paramref name="t"/> from a box's centre lies inside it by more than <paramref name="m"/>.</summary>
    private static bool Inside(in JVector t, ReadOnlySpan<JVector> axes, in JVector half, float m) =>
        MathF.Abs(JVector.Dot(t, axes[0])) < half.X - m
        && MathF.Abs(JVector.Dot(t, axes[1])) < half.Y - m
        && MathF.Abs(JVector.Dot(t, axes[2])) < half.Z - m;
}
