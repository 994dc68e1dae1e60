/*
 * Builds projection matrices and answers visibility questions. FrustumPlanes turns a view matrix
 * multiplied by a projection into six planes in the caller's span, which must be filled before
 * SphereVisible reads it. RayHitsBox stands apart and works from world-space values alone.
 */
namespace Spindrift.Platform.Raylib;

/// <summary>Projection matrices in OpenGL's clip convention (depth −1..1), in System.Numerics' row-vector form.</summary>
internal static class GlMath
{
    public static Matrix4x4 Perspective(float fovYRadians, float aspect, float near, float far)
    {
        // A 90 degree field gives f = 1. With w = -z, a point at z = -near comes out at depth -1
        // and one at z = -far at +1.
        float f = 1f / MathF.Tan(fovYRadians * 0.5f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
    {
        var m = new Matrix4x4
        {
            M11 = 2f / width,
            M22 = 2f / height,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
        return m;
    }

    /// <summary>The six planes (xyz normal pointing inside, w offset) of a view-projection's frustum.</summary>
    public static void FrustumPlanes(in Matrix4x4 vp, Span<Vector4> planes)
    {
        // With row vectors each clip coordinate is a dot product with a column, so -w <= x becomes
        // c4 + c1 and x <= w becomes c4 - c1.
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            // Unit normals turn the plane value into a distance, which SphereVisible compares with
            // a radius.
            if (len > 1e-8f) planes[i] /= len;
        }
    }

    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            // Errs towards visible: a sphere just outside a corner can pass all six planes.
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    /// <summary>Whether a ray from <paramref name="origin"/> along unit <paramref name="dir"/> hits the box.</summary>
    public static bool RayHitsBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max)
    {
        // Starting at 0 rejects boxes behind the origin and lets an origin inside the box count as
        // a hit.
        float t0 = 0f, t1 = float.MaxValue;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? origin.X : a == 1 ? origin.Y : origin.Z;
            float d = a == 0 ? dir.X : a == 1 ? dir.Y : dir.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            // A ray parallel to this pair of faces never crosses them, so the origin alone
            // decides, without dividing by zero.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float ta = (lo - o) * inv, tb = (hi - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
