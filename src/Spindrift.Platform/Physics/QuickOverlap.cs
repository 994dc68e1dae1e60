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
        a.Place(ba, out var ca, out var ax, out var ay, out var az);
        b.Place(bb, out var cb, out var bx, out var by, out var bz);
        float far = MathF.Max(MaxAbs(ca), MaxAbs(cb));
        if (!float.IsFinite(far)) return 0;
        float m = Margin + far * 1e-5f;
        if (a.Kind == QuickKind.Sphere && b.Kind == QuickKind.Sphere) return Spheres(ca, a.Half.X, cb, b.Half.X, m);
        if (a.Kind == QuickKind.Sphere) return SphereBox(ca, a.Half.X, cb, bx, by, bz, b.Half, m);
        if (b.Kind == QuickKind.Sphere) return SphereBox(cb, b.Half.X, ca, ax, ay, az, a.Half, m);
        return Boxes(new Box(ca, ax, ay, az, a.Half), new Box(cb, bx, by, bz, b.Half), m);
    }

    private static float MaxAbs(in JVector v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static int Spheres(in JVector ca, float ra, in JVector cb, float rb, float m)
    {
        float d = (cb - ca).Length();
        float r = ra + rb;
        if (d > r + m) return -1;
        return d < r - m ? 1 : 0;
    }

    /// <summary>A sphere at <paramref name="c"/> against a box at <paramref name="centre"/> with unit axes x, y, z and half sizes <paramref name="half"/>.</summary>
    internal static int SphereBox(in JVector c, float r, in JVector centre, in JVector x, in JVector y, in JVector z, in JVector half, float m)
    {
        var t = c - centre;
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

    /// <summary>A box in the world: its centre, unit axes and half sizes.</summary>
    internal readonly struct Box(JVector centre, JVector x, JVector y, JVector z, JVector half)
    {
        public readonly JVector C = centre, X = x, Y = y, Z = z, H = half;

        /// <summary>Half the box's extent along the unit <paramref name="axis"/>.</summary>
        public float Reach(in JVector axis) =>
            H.X * MathF.Abs(JVector.Dot(X, axis)) + H.Y * MathF.Abs(JVector.Dot(Y, axis)) + H.Z * MathF.Abs(JVector.Dot(Z, axis));

        public JVector Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

        /// <summary>Whether the point lies inside the box by more than <paramref name="m"/>.</summary>
        public bool Holds(in JVector p, float m)
        {
            var t = p - C;
            return MathF.Abs(JVector.Dot(t, X)) < H.X - m && MathF.Abs(JVector.Dot(t, Y)) < H.Y - m && MathF.Abs(JVector.Dot(t, Z)) < H.Z - m;
        }
    }

    internal static int Boxes(in Box a, in Box b, float m)
    {
        // Overlapping: the centre of one (a point of it) lies well inside the other; a boat inside a long
        // volume, the most common pair, is answered here.
        if (b.Holds(a.C, m) || a.Holds(b.C, m)) return 1;
        var t = b.C - a.C;
        // Apart: some axis of the fifteen separates the two by more than the margin.
        for (int i = 0; i < 3; i++)
        {
            var la = a.Axis(i);
            if (MathF.Abs(JVector.Dot(t, la)) - a.Reach(la) - b.Reach(la) > m) return -1;
            var lb = b.Axis(i);
            if (MathF.Abs(JVector.Dot(t, lb)) - a.Reach(lb) - b.Reach(lb) > m) return -1;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = JVector.Cross(a.Axis(i), b.Axis(j));
                float len2 = axis.LengthSquared();
                if (len2 < ParallelCross) continue;
                axis *= 1f / MathF.Sqrt(len2);
                if (MathF.Abs(JVector.Dot(t, axis)) - a.Reach(axis) - b.Reach(axis) > m) return -1;
            }
        return 0;
    }

    /// <summary>
    /// True when the ray from <paramref name="o"/> along the unit <paramref name="d"/> passes the box wide
    /// by more than the margin over its first <paramref name="reach"/>: the shape's own ray test (a
    /// search over its outline) could then only miss, or hit beyond the reach, and is not needed.
    /// </summary>
    internal static bool RayMissesBox(ColliderShape box, RigidBody body, in JVector o, in JVector d, float reach)
    {
        box.Place(body, out var c, out var x, out var y, out var z);
        float far = MathF.Max(MaxAbs(o), MaxAbs(c));
        if (!float.IsFinite(far) || !float.IsFinite(reach)) return false;
        float m = Margin + far * 1e-5f;
        var t = o - c;
        float enter = 0f, leave = reach;
        return !Slab(JVector.Dot(t, x), JVector.Dot(d, x), box.Half.X + m, ref enter, ref leave)
            || !Slab(JVector.Dot(t, y), JVector.Dot(d, y), box.Half.Y + m, ref enter, ref leave)
            || !Slab(JVector.Dot(t, z), JVector.Dot(d, z), box.Half.Z + m, ref enter, ref leave);
    }

    /// <summary>Narrows [enter, leave] to where the ray lies between the faces at ±<paramref name="half"/> along one axis; false once nothing is left.</summary>
    private static bool Slab(float from, float along, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(along) < 1e-9f) return MathF.Abs(from) <= half;
        float t1 = (-half - from) / along, t2 = (half - from) / along;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < leave) leave = t2;
        return enter <= leave;
    }
}
