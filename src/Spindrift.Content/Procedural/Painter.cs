/*
 * Shapes are described as functions from a point to a signed distance, and calls to Fill and Erase
 * turn those distances into coverage in a floating-point canvas. Call order matters, since each
 * fill lies over what is already there and an erase cuts only what came before it. Finish comes
 * last: until then the canvas is separate from the texture, which receives no painted pixels. The
 * static shape functions hold no canvas state; they return closures that can be nested through
 * Union, Intersect and Subtract before being painted.
 */
namespace Spindrift.Content;

/// <summary>
/// Paints anti-aliased shapes into a texture from signed distances (pixels; negative inside).
/// Coordinates are pixels from the top-left, y down.
/// </summary>
internal sealed class Painter
{
    public readonly Texture2D Texture;
    private readonly int _w, _h;
    private readonly Vector4[] _px; // straight RGBA 0..1

    public Painter(int width, int height)
    {
        _w = width; _h = height;
        Texture = new Texture2D(width, height) { wrapMode = TextureWrap.Clamp, mipmaps = false };
        _px = new Vector4[width * height];
    }

    public delegate float Sdf(Vector2 p);

    /// <summary>Composites a shape in a colour; <paramref name="shade"/> may vary the colour per pixel.</summary>
    public void Fill(Sdf sdf, Color color, Func<Vector2, Color>? shade = null, float feather = 1f)
    {
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = sdf(p);
            // The edge is a ramp centred on distance zero and feather pixels wide. With feather 1,
            // d = -0.5 gives full coverage, 0 gives half and 0.5 gives none; a larger feather
            // softens the edge both inwards and outwards.
            float cov = Math.Clamp(0.5f - d / feather, 0f, 1f);
            if (cov <= 0f) continue;
            var c = shade != null ? shade(p) : color;
            Over(ref _px[y * _w + x], new Vector4(c.r, c.g, c.b, c.a * cov));
        }
    }

    /// <summary>Removes coverage (punches a hole) where the shape is.</summary>
    public void Erase(Sdf sdf)
    {
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
            float cov = Math.Clamp(0.5f - d, 0f, 1f);
            // Only alpha shrinks; the colour can stay because it is not premultiplied.
            if (cov > 0f) _px[y * _w + x].W *= 1f - cov;
        }
    }

    private static void Over(ref Vector4 dst, Vector4 src)
    {
        // Source-over blending for straight alpha. Half-opaque paint over a half-opaque pixel
        // gives a = 0.5 + 0.5 * 0.5 = 0.75, and the colours mix as 0.5 / 0.75 new and 0.25 / 0.75
        // old.
        float a = src.W + dst.W * (1f - src.W);
        // Avoids dividing by a near-zero alpha below.
        if (a <= 1e-6f) { dst = Vector4.Zero; return; }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W)) / a;
        dst = new Vector4(rgb, a);
    }

    public Texture2D Finish(string name)
    {
        for (int i = 0; i < _px.Length; i++)
        {
            var c = _px[i];
            Texture.Pixels[i] = new Color32(B(c.X), B(c.Y), B(c.Z), B(c.W));
        }
        Texture.name = name;
        Texture.filterMode = TextureFilter.Bilinear;
        Texture.Apply();
        return Texture;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- distance functions ----

    public static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Sdf Ring(float cx, float cy, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness * 0.5f;

    public static Sdf RoundRect(float x0, float y0, float x1, float y1, float radius) => p =>
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var half = new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f);
        // Measures from an inner box shrunk by the radius; subtracting the radius at the end grows
        // it back with round corners. The radius should not exceed half the shorter side.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Sdf Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var pa = p - a; var ba = b - a;
        // Clamping the projection to the two ends gives round caps, and the tiny floor turns a
        // zero-length segment into a disc instead of dividing by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    };

    /// <summary>
    /// Needs at least one vertex. The outline closes itself and may wind either way.
    /// </summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Math.Max(1e-6f, Vector2.Dot(e, e)), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Each edge crossed by a ray from p flips the sign, so an odd count means inside.
            // Pairing >= with < counts a vertex level with p once, not twice.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Sdf Union(Sdf a, Sdf b) => p => MathF.Min(a(p), b(p));
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    /// <summary>The half-plane above (smaller y than) a line y = <paramref name="y"/>.</summary>
    public static Sdf Above(float y) => p => p.Y - y;
    public static Sdf Below(float y) => p => y - p.Y;

    /// <summary>A seven-segment digit in the box (x, y, w, h), strokes of <paramref name="t"/> pixels.</summary>
    public static Sdf Digit(int digit, float x, float y, float w, float h, float t)
    {
        // Segments: a top, b top-right, c bottom-right, d bottom, e bottom-left, f top-left, g middle.
        int[] masks = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];
        int m = masks[Math.Clamp(digit, 0, 9)];
        // Centre lines sit half a stroke inside the box: x = 10, w = 20, t = 4 gives l = 12 and r
        // = 28, so the ink spans 10 to 30.
        float l = x + t * 0.5f, r = x + w - t * 0.5f, top = y + t * 0.5f, mid = y + h * 0.5f, bot = y + h - t * 0.5f;
        var segs = new List<Sdf>();
        void S(int bit, Vector2 a, Vector2 b) { if ((m & (1 << bit)) != 0) segs.Add(Segment(a, b, t)); }
        S(0, new(l, top), new(r, top));
        S(1, new(r, top), new(r, mid));
        S(2, new(r, mid), new(r, bot));
        S(3, new(l, bot), new(r, bot));
        S(4, new(l, mid), new(l, bot));
        S(5, new(l, top), new(l, mid));
        S(6, new(l, mid), new(r, mid));
        return p =>
        {
            float d = float.MaxValue;
            foreach (var s in segs) d = MathF.Min(d, s(p));
            return d;
        };
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over the texture.</summary>
    public Func<Vector2, Color> Vertical(Color top, Color bottom) => p => Color.Lerp(top, bottom, p.Y / _h);
}
