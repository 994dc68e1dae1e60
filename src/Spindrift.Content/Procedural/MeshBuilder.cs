namespace Spindrift.Content.Procedural;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles into a <see cref="Mesh"/>. Shapes are added
/// through an optional placement matrix (<see cref="Push"/>/<see cref="Pop"/>), so parts of a
/// model can be built in their own frame.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new(1024);
    private readonly List<Vector3> _n = new(1024);
    private readonly List<Vector2> _uv = new(1024);
    private readonly List<Color32> _c = new(1024);
    private readonly List<int> _t = new(2048);
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _m = Matrix4x4.Identity;

    public int VertexCount => _v.Count;

    /// <summary>Applies <paramref name="placement"/> (local to parent) to everything added until <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 placement)
    {
        _stack.Push(_m);
        _m = placement * _m;
        return this;
    }

    public MeshBuilder Push(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder Push(Vector3 position) => Push(Matrix4x4.CreateTranslation(position));

    public MeshBuilder Pop()
    {
        _m = _stack.Count > 0 ? _stack.Pop() : Matrix4x4.Identity;
        return this;
    }

    private Vector3 P(Vector3 p) => Vector3.Transform(p, _m);

    /// <summary>One triangle, counter-clockwise seen from its front.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color32 color, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        a = P(a); b = P(b); c = P(c);
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-10f) return;
        n /= len;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A triangle turned so its front faces away from <paramref name="inside"/> (in the same local frame).</summary>
    public void TriOut(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color32 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) Tri(a, c, b, color);
        else Tri(a, b, c, color);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Tri(a, b, c, color, new(0, 1), new(1, 1), new(1, 0));
        Tri(a, c, d, color, new(0, 1), new(1, 0), new(0, 0));
    }

    public void QuadOut(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color32 color)
    {
        TriOut(a, b, c, inside, color);
        TriOut(a, c, d, inside, color);
    }

    /// <summary>Both faces of a quad (leaves, flags).</summary>
    public void QuadTwoSided(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 front, Color32 back)
    {
        Quad(a, b, c, d, front);
        Quad(a, d, c, b, back);
    }

    /// <summary>An axis-aligned box centred on <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 sides, Color32 top)
    {
        var h = size * 0.5f;
        Vector3 p(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(p(-1, 1, 1), p(1, 1, 1), p(1, 1, -1), p(-1, 1, -1), top);       // top
        Quad(p(-1, -1, -1), p(1, -1, -1), p(1, -1, 1), p(-1, -1, 1), sides);  // bottom
        Quad(p(-1, -1, 1), p(1, -1, 1), p(1, 1, 1), p(-1, 1, 1), sides);      // +z
        Quad(p(1, -1, -1), p(-1, -1, -1), p(-1, 1, -1), p(1, 1, -1), sides);  // -z
        Quad(p(1, -1, 1), p(1, -1, -1), p(1, 1, -1), p(1, 1, 1), sides);      // +x
        Quad(p(-1, -1, -1), p(-1, -1, 1), p(-1, 1, 1), p(-1, 1, -1), sides);  // -x
    }

    /// <summary>An upright cylinder (or a frustum when the radii differ) from y0 to y1.</summary>
    public void Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int segments, Color32 sides, Color32 caps, bool capped = true)
    {
        segments = Math.Max(3, segments);
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            var b0 = baseCenter + d0 * radiusBottom; var b1 = baseCenter + d1 * radiusBottom;
            var t0 = top + d0 * radiusTop; var t1 = top + d1 * radiusTop;
            if (radiusTop > 1e-5f) Quad(b0, b1, t1, t0, sides);
            else Tri(b0, b1, top, sides);
            if (capped)
            {
                Tri(baseCenter, b1, b0, caps);
                if (radiusTop > 1e-5f) Tri(top, t0, t1, caps);
            }
        }
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int segments, Color32 color) =>
        Cylinder(baseCenter, radius, 0f, height, segments, color, color);

    /// <summary>A low-poly sphere (or ellipsoid with <paramref name="scale"/>).</summary>
    public void Sphere(Vector3 center, float radius, int rings, int segments, Color32 color, Vector3? scale = null)
    {
        rings = Math.Max(2, rings); segments = Math.Max(3, segments);
        var s = (scale ?? Vector3.One) * radius;
        Vector3 pt(int r, int k)
        {
            float th = MathF.PI * r / rings, ph = MathF.Tau * k / segments;
            return center + new Vector3(MathF.Sin(th) * MathF.Cos(ph) * s.X, MathF.Cos(th) * s.Y, -MathF.Sin(th) * MathF.Sin(ph) * s.Z);
        }
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                var a = pt(r, k); var b = pt(r + 1, k); var c = pt(r + 1, k + 1); var d = pt(r, k + 1);
                if (r == 0) Tri(a, b, c, color);
                else if (r == rings - 1) Tri(a, b, d, color);
                else Quad(a, b, c, d, color);
            }
    }

    /// <summary>A cylinder lying along the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Beam(Vector3 a, Vector3 b, float radius, int segments, Color32 color, bool capped = true)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        var rot = RotationFromUp(d / len);
        Push(a, rot);
        Cylinder(Vector3.Zero, radius, radius, len, segments, color, color, capped);
        Pop();
    }

    /// <summary>The rotation taking +Y onto <paramref name="dir"/>.</summary>
    public static Quaternion RotationFromUp(Vector3 dir)
    {
        var up = Vector3.UnitY;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>Copies another finished mesh in (through the current placement).</summary>
    public void Append(Mesh mesh)
    {
        var v = mesh.vertices; var t = mesh.triangles; var c = mesh.colors;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var col = c != null ? c[t[i]] : new Color32(255, 255, 255, 255);
            Tri(v[t[i]], v[t[i + 1]], v[t[i + 2]], col);
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
        };
        return m;
    }
}

/// <summary>Deterministic 2D value noise with octaves.</summary>
public static class Noise
{
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth noise in 0..1.</summary>
    public static float Value(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise in roughly 0..1.</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 31) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }
}
