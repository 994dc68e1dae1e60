namespace Spindrift.Content.Procedural;

/// <summary>How one boat looks: colours and hull shape.</summary>
public sealed record BoatStyle
{
    public Color hull = new(0.92f, 0.92f, 0.95f);
    public Color bottom = new(0.15f, 0.2f, 0.35f);
    public Color deck = new(0.82f, 0.78f, 0.7f);
    public Color stripe = new(0.85f, 0.1f, 0.1f);
    public Color seat = new(0.86f, 0.83f, 0.75f);
    public Color driver = new(0.2f, 0.35f, 0.8f);
    public Color helmet = new(0.95f, 0.8f, 0.1f);
    /// <summary>Length in units (the bow points toward −Z).</summary>
    public float length = 4f;
    public float beam = 1.5f;
    /// <summary>Height of the sides above the waterline at the stern.</summary>
    public float freeboard = 0.45f;
    /// <summary>How sharply the bottom is V-shaped (0 flat … 1 deep).</summary>
    public float deadrise = 0.5f;
    /// <summary>Share of the length that tapers into the bow.</summary>
    public float bowTaper = 0.45f;
    /// <summary>Two stripes instead of one.</summary>
    public bool doubleStripe;
    /// <summary>A light bar on the windscreen frame (police).</summary>
    public bool lightBar;
    /// <summary>Deck layout, which gives the boat its silhouette.</summary>
    public BoatKind kind = BoatKind.Runabout;
    public BoatDrive drive = BoatDrive.Outboard;
    /// <summary>Racing number on the sides, the transom and the foredeck (0: none).</summary>
    public int number;
    /// <summary>Colour of the outboard cowlings.</summary>
    public Color engine = new(0.12f, 0.12f, 0.13f);
    /// <summary>How much higher the gunwale is at the bow than at the stern.</summary>
    public float sheerRise = 0.22f;

    public static BoatStyle Police => new()
    {
        hull = new(0.1f, 0.2f, 0.55f), stripe = new(0.95f, 0.95f, 0.95f), deck = new(0.85f, 0.85f, 0.88f),
        driver = new(0.1f, 0.12f, 0.2f), helmet = new(0.1f, 0.12f, 0.3f), bottom = new(0.08f, 0.08f, 0.1f),
        doubleStripe = true, lightBar = true, length = 4.4f, beam = 1.65f, deadrise = 0.55f,
        kind = BoatKind.Runabout, drive = BoatDrive.TwinOutboard, engine = new(0.9f, 0.9f, 0.92f),
    };

    /// <summary>The five boats of the shop, in shop order.</summary>
    public static IReadOnlyList<BoatStyle> Shop { get; } =
    [
        new() { hull = new(0.95f, 0.95f, 0.97f), stripe = new(0.9f, 0.12f, 0.1f), length = 3.8f, beam = 1.45f, kind = BoatKind.Runabout, number = 7, engine = new(0.92f, 0.92f, 0.94f) },
        new() { hull = new(0.95f, 0.75f, 0.1f), stripe = new(0.1f, 0.1f, 0.1f), deck = new(0.3f, 0.3f, 0.32f), driver = new(0.8f, 0.2f, 0.1f), helmet = new(0.95f, 0.95f, 0.95f), length = 4f, beam = 1.5f, deadrise = 0.6f, kind = BoatKind.Sport, drive = BoatDrive.SternDrive, number = 21 },
        new() { hull = new(0.1f, 0.55f, 0.3f), stripe = new(0.95f, 0.95f, 0.9f), doubleStripe = true, helmet = new(0.9f, 0.2f, 0.2f), length = 4.1f, beam = 1.5f, bowTaper = 0.55f, kind = BoatKind.Console, number = 33, sheerRise = 0.14f, freeboard = 0.4f },
        new() { hull = new(0.85f, 0.1f, 0.15f), stripe = new(0.98f, 0.85f, 0.2f), deck = new(0.2f, 0.2f, 0.22f), bottom = new(0.1f, 0.1f, 0.1f), driver = new(0.1f, 0.1f, 0.1f), helmet = new(0.85f, 0.1f, 0.15f), length = 4.3f, beam = 1.55f, deadrise = 0.7f, freeboard = 0.4f, kind = BoatKind.Offshore, drive = BoatDrive.TwinOutboard, number = 4, engine = new(0.98f, 0.85f, 0.2f) },
        new() { hull = new(0.12f, 0.12f, 0.14f), stripe = new(0.2f, 0.8f, 0.95f), doubleStripe = true, deck = new(0.25f, 0.25f, 0.28f), driver = new(0.9f, 0.9f, 0.9f), helmet = new(0.2f, 0.8f, 0.95f), length = 4.6f, beam = 1.6f, deadrise = 0.75f, bowTaper = 0.5f, freeboard = 0.42f, kind = BoatKind.Offshore, drive = BoatDrive.SternDrive, number = 1, sheerRise = 0.16f },
    ];
}

/// <summary>The shape of a generated island, for placing things on it.</summary>
public sealed class IslandShape
{
    public readonly float radius;
    public readonly float height;
    public readonly int seed;
    /// <summary>Height of the beach band's top above the water.</summary>
    public readonly float beachTop;

    public IslandShape(float radius, float height, int seed, float beachTop = 0.9f)
    {
        this.radius = radius; this.height = height; this.seed = seed; this.beachTop = beachTop;
    }

    /// <summary>Ground height at local (x, z); below −1 off the island.</summary>
    public float HeightAt(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z) / radius;
        float ang = MathF.Atan2(z, x);
        // Wobble the outline so islands are not round.
        float edge = 0.78f + 0.22f * Noise.Fbm(MathF.Cos(ang) * 1.3f + 5f, MathF.Sin(ang) * 1.3f + 5f, seed, 3);
        float t = r / edge;
        float shape = t >= 1f ? 0f : 1f - t * t * (3f - 2f * t);
        float n = Noise.Fbm(x / radius * 2.2f + 10f, z / radius * 2.2f + 10f, seed + 7, 4);
        float h = height * MathF.Pow(shape, 1.3f) * (0.55f + 0.9f * n);
        return h - 1.2f + 1.8f * MathF.Min(1f, shape * 3f);
    }
}

/// <summary>
/// The game's models, built in code with vertex colours (flat shaded, low-poly). Units: a boat
/// is about four long; +Y is up and the front of vehicles points toward −Z.
/// </summary>
public static class Meshes
{
    private static Color32 C(Color c) => c;
    private static Color32 C(float r, float g, float b) => new Color(r, g, b);

    private static Color32 Shade(Color c, float k) => new Color(MathUtil.Clamp01(c.r * k), MathUtil.Clamp01(c.g * k), MathUtil.Clamp01(c.b * k), c.a);

    // ================================================================ primitives

    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size, color);
        return b.Build("box");
    }

    public static Mesh Cylinder(float radius, float height, Color color, int segments = 16)
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -height * 0.5f, 0), radius, radius, height, segments, color, color);
        return b.Build("cylinder");
    }

    public static Mesh Cone(float radius, float height, Color color, int segments = 16)
    {
        var b = new MeshBuilder();
        b.Cone(Vector3.Zero, radius, height, segments, color);
        return b.Build("cone");
    }

    public static Mesh Sphere(float radius, Color color, int rings = 8, int segments = 12)
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, radius, rings, segments, color);
        return b.Build("sphere");
    }

    /// <summary>A flat rectangle on the XZ plane facing up, with texture coordinates 0..1.</summary>
    public static Mesh Plane(float width, float depth, Color color)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, z = depth * 0.5f;
        b.Quad(new(-x, 0, z), new(x, 0, z), new(x, 0, -z), new(-x, 0, -z), color);
        return b.Build("plane");
    }

    // ================================================================ boats

    /// <summary>A whole powerboat in one vertex-coloured mesh, paint included (see <see cref="BoatModel"/>).</summary>
    public static Mesh Boat(BoatStyle s) => BoatModel.Combined(s);

    /// <summary>A boat's light stand-in for afar: the hull's shape in its paint and a block of glass.</summary>
    public static Mesh FarBoat(BoatStyle s) => BoatModel.Far(s);

    // ================================================================ land

    /// <summary>A heightmap island: sand below <see cref="IslandShape.beachTop"/>, grass above, rock on steep or high ground.</summary>
    public static Mesh Island(IslandShape shape, int resolution = 44)
    {
        var b = new MeshBuilder();
        int n = Math.Clamp(resolution, 8, 96);
        float R = shape.radius * 1.08f;
        var h = new float[n + 1, n + 1];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                h[x, z] = shape.HeightAt(-R + 2f * R * x / n, -R + 2f * R * z / n);
        Vector3 P(int x, int z) => new(-R + 2f * R * x / n, h[x, z], -R + 2f * R * z / n);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var p00 = P(x, z); var p10 = P(x + 1, z); var p01 = P(x, z + 1); var p11 = P(x + 1, z + 1);
                if (p00.Y < -1.1f && p10.Y < -1.1f && p01.Y < -1.1f && p11.Y < -1.1f) continue;
                AddGround(b, p00, p01, p11, shape);
                AddGround(b, p00, p11, p10, shape);
            }
        // Rocks on the slopes.
        var rng = new Random(shape.seed * 17 + 3);
        int rocks = (int)(shape.radius * 0.5f);
        for (int i = 0; i < rocks; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, r = shape.radius * (0.35f + 0.6f * (float)rng.NextDouble());
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            float y = shape.HeightAt(x, z);
            if (y < -0.3f) continue;
            float s = 0.5f + (float)rng.NextDouble() * 1.3f;
            var grey = 0.4f + 0.15f * (float)rng.NextDouble();
            b.Sphere(new Vector3(x, y, z), s, 3, 5, C(grey, grey * 0.97f, grey * 0.92f), new Vector3(1.2f, 0.7f, 1f));
        }
        return b.Build("island");
    }

    private static void AddGround(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, IslandShape s)
    {
        var n = Vector3.Normalize(Vector3.Cross(c - a, d - a));
        float y = (a.Y + c.Y + d.Y) / 3f;
        float cx = (a.X + c.X + d.X) / 3f, cz = (a.Z + c.Z + d.Z) / 3f;
        float v = Noise.Value(cx * 0.35f, cz * 0.35f, s.seed + 99);
        Color col;
        if (y < -0.4f) col = new Color(0.62f, 0.56f, 0.4f);
        else if (y < s.beachTop) col = Color.Lerp(new Color(0.93f, 0.85f, 0.62f), new Color(0.86f, 0.78f, 0.55f), v);
        else if (n.Y < 0.72f || y > s.height * 0.8f) col = Color.Lerp(new Color(0.47f, 0.45f, 0.42f), new Color(0.58f, 0.55f, 0.5f), v);
        else col = Color.Lerp(new Color(0.28f, 0.55f, 0.2f), new Color(0.4f, 0.62f, 0.24f), v);
        if (n.Y < 0f) b.Tri(a, d, c, col); else b.Tri(a, c, d, col);
    }

    /// <summary>A straight strip of beach sloping from the water up to a grassy bank, along X.</summary>
    public static Mesh ShoreStrip(float length, float width, int seed = 1)
    {
        var b = new MeshBuilder();
        int seg = Math.Max(2, (int)(length / 4f));
        for (int i = 0; i < seg; i++)
        {
            float x0 = -length * 0.5f + length * i / seg, x1 = -length * 0.5f + length * (i + 1) / seg;
            float j0 = Noise.Value(x0 * 0.2f, 0, seed) * 0.6f, j1 = Noise.Value(x1 * 0.2f, 0, seed) * 0.6f;
            var w0 = new Vector3(x0, -0.8f, width * 0.5f); var w1 = new Vector3(x1, -0.8f, width * 0.5f);
            var s0 = new Vector3(x0, 0.6f + j0 * 0.3f, width * 0.1f); var s1 = new Vector3(x1, 0.6f + j1 * 0.3f, width * 0.1f);
            var g0 = new Vector3(x0, 1.8f + j0, -width * 0.5f); var g1 = new Vector3(x1, 1.8f + j1, -width * 0.5f);
            b.Quad(w0, w1, s1, s0, C(0.92f, 0.84f, 0.6f));
            b.Quad(s0, s1, g1, g0, C(0.33f, 0.58f, 0.22f));
        }
        return b.Build("shore");
    }

    // ================================================================ course furniture

    /// <summary>A half-ring arch over the water, striped in two colours.</summary>
    public static Mesh Arch(float span, float thickness, Color a, Color c, int segments = 14)
    {
        var b = new MeshBuilder();
        float r = span * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float t0 = MathF.PI * i / segments, t1 = MathF.PI * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(t0) * r, MathF.Sin(t0) * r, 0);
            var p1 = new Vector3(MathF.Cos(t1) * r, MathF.Sin(t1) * r, 0);
            b.Beam(p0, p1, thickness * 0.5f, 8, i % 2 == 0 ? a : c);
        }
        b.Cylinder(new Vector3(-r, -1.5f, 0), thickness * 0.7f, thickness * 0.6f, 1.6f, 8, C(0.3f, 0.3f, 0.32f), C(0.3f, 0.3f, 0.32f));
        b.Cylinder(new Vector3(r, -1.5f, 0), thickness * 0.7f, thickness * 0.6f, 1.6f, 8, C(0.3f, 0.3f, 0.32f), C(0.3f, 0.3f, 0.32f));
        return b.Build("arch");
    }

    /// <summary>A jump ramp rising toward −Z.</summary>
    public static Mesh Ramp(float width, float length, float height, Color top, Color side)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, z = length * 0.5f;
        var in_ = new Vector3(0, height * 0.3f, 0);
        Vector3 bl = new(-x, 0, z), br = new(x, 0, z), fl = new(-x, 0, -z), fr = new(x, 0, -z), tl = new(-x, height, -z), tr = new(x, height, -z);
        b.QuadOut(bl, br, tr, tl, in_, top);
        b.QuadOut(fl, fr, tr, tl, in_, side);
        b.TriOut(bl, fl, tl, in_, side);
        b.TriOut(br, fr, tr, in_, side);
        b.QuadOut(bl, br, fr, fl, in_, side);
        // Chevrons.
        for (int i = 0; i < 3; i++)
        {
            float t = 0.25f + i * 0.22f;
            var p = Vector3.Lerp(new Vector3(0, 0, z), new Vector3(0, height, -z), t) + new Vector3(0, 0.03f, 0);
            b.Box(p, new Vector3(width * 0.7f, 0.04f, length * 0.06f), C(0.98f, 0.85f, 0.1f));
        }
        return b.Build("ramp");
    }

    /// <summary>A road bridge along X on two piers.</summary>
    public static Mesh Bridge(float length, float width, float clearance)
    {
        var b = new MeshBuilder();
        var concrete = C(0.7f, 0.68f, 0.64f);
        var road = C(0.25f, 0.25f, 0.27f);
        var rail = C(0.85f, 0.2f, 0.15f);
        b.Box(new Vector3(0, clearance, 0), new Vector3(length, 0.6f, width), concrete, road);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * length * 0.25f, clearance * 0.5f - 1f, 0), new Vector3(1.6f, clearance + 2f, width * 0.7f), concrete);
            for (int side = -1; side <= 1; side += 2)
                b.Box(new Vector3(0, clearance + 0.75f, side * (width * 0.5f - 0.1f)), new Vector3(length, 0.12f, 0.12f), rail);
        }
        for (float x = -length * 0.5f; x <= length * 0.5f; x += 2f)
            for (int side = -1; side <= 1; side += 2)
                b.Box(new Vector3(x, clearance + 0.5f, side * (width * 0.5f - 0.1f)), new Vector3(0.1f, 0.5f, 0.1f), rail);
        return b.Build("bridge");
    }

    /// <summary>One railway carriage along Z (the locomotive when <paramref name="locomotive"/>).</summary>
    public static Mesh TrainCarriage(Color body, bool locomotive = false)
    {
        var b = new MeshBuilder();
        float len = locomotive ? 7f : 8f;
        var dark = C(0.12f, 0.12f, 0.13f);
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(2.6f, 2.2f, len), body, Shade(body, 0.75f));
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(2.2f, 0.4f, len * 0.9f), dark);
        int windows = locomotive ? 1 : 5;
        for (int i = 0; i < windows; i++)
        {
            float z = locomotive ? -len * 0.35f : -len * 0.4f + i * len * 0.2f;
            for (int s = -1; s <= 1; s += 2)
                b.Box(new Vector3(s * 1.31f, 1.8f, z), new Vector3(0.04f, 0.7f, locomotive ? 1.2f : 1f), C(0.6f, 0.78f, 0.9f));
        }
        if (locomotive)
        {
            b.Box(new Vector3(0, 1.8f, -len * 0.5f - 0.02f), new Vector3(2f, 0.8f, 0.04f), C(0.6f, 0.78f, 0.9f));
            b.Cylinder(new Vector3(0, 2.6f, len * 0.2f), 0.25f, 0.3f, 0.6f, 8, dark, dark);
        }
        for (int k = -1; k <= 1; k += 2)
            for (int s = -1; s <= 1; s += 2)
            {
                b.Push(new Vector3(s * 1.05f, 0.45f, k * len * 0.32f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                b.Cylinder(new Vector3(0, -0.1f, 0), 0.42f, 0.42f, 0.2f, 10, dark, C(0.5f, 0.5f, 0.52f));
                b.Pop();
            }
        return b.Build(locomotive ? "locomotive" : "carriage");
    }

    /// <summary>A floating log along X with bark and pale ends.</summary>
    public static Mesh Log(float length, float radius)
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(-length * 0.5f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        b.Cylinder(Vector3.Zero, radius, radius * 0.92f, length, 10, C(0.4f, 0.27f, 0.15f), C(0.82f, 0.68f, 0.45f));
        b.Pop();
        b.Beam(new Vector3(length * 0.1f, radius * 0.6f, 0), new Vector3(length * 0.2f, radius * 1.4f, radius * 0.4f), radius * 0.15f, 5, C(0.38f, 0.26f, 0.14f));
        return b.Build("log");
    }

    /// <summary>A small propeller aircraft flying toward −Z.</summary>
    public static Mesh Aircraft(Color body, Color trim)
    {
        var b = new MeshBuilder();
        b.Push(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        b.Cylinder(new Vector3(0, -3f, 0), 0.35f, 0.55f, 1.5f, 10, body, body);
        b.Cylinder(new Vector3(0, -1.5f, 0), 0.55f, 0.55f, 2.5f, 10, body, body);
        b.Cylinder(new Vector3(0, 1f, 0), 0.55f, 0.25f, 1.8f, 10, body, trim);
        b.Pop();
        b.Box(new Vector3(0, 0.1f, 0.2f), new Vector3(8f, 0.14f, 1.3f), trim, body);
        b.Box(new Vector3(0, 0.2f, -2.7f), new Vector3(2.8f, 0.1f, 0.7f), trim);
        b.Box(new Vector3(0, 0.7f, -2.6f), new Vector3(0.1f, 1.1f, 0.8f), trim);
        b.Box(new Vector3(0, 0.55f, 0.4f), new Vector3(0.6f, 0.35f, 0.9f), C(0.5f, 0.7f, 0.85f));
        b.Box(new Vector3(0, 0, 1.58f), new Vector3(2.2f, 0.16f, 0.05f), C(0.15f, 0.15f, 0.15f));
        return b.Build("aircraft");
    }

    /// <summary>A course buoy: red (port) or green (starboard) body, white band, cone top.</summary>
    /// <remarks><paramref name="coarse"/> builds its stand-in for afar: six sides instead of twelve
    /// and no hidden ends, the mast and the lamp on it one thin block, under a third of the triangles.</remarks>
    public static Mesh Buoy(bool red, bool coarse = false)
    {
        var b = new MeshBuilder();
        Color32 body = red ? C(0.88f, 0.12f, 0.1f) : C(0.1f, 0.65f, 0.25f);
        int sides = coarse ? 6 : 12;
        // The stand-in leaves out the ends its parts hide from each other (and the one under water).
        b.Cylinder(new Vector3(0, -0.6f, 0), 0.55f, 0.5f, 0.9f, sides, body, body, capped: !coarse);
        b.Cylinder(new Vector3(0, 0.3f, 0), 0.5f, 0.46f, 0.2f, sides, C(0.96f, 0.96f, 0.96f), C(0.96f, 0.96f, 0.96f), capped: !coarse);
        b.Cylinder(new Vector3(0, 0.5f, 0), 0.46f, 0.1f, 0.9f, sides, body, body, capped: !coarse);
        if (coarse)
        {
            b.Box(new Vector3(0, 1.6f, 0), new Vector3(0.12f, 0.6f, 0.12f), C(0.2f, 0.2f, 0.2f), C(1f, 0.95f, 0.6f));
            return b.Build(red ? "far red buoy" : "far green buoy");
        }
        b.Cylinder(new Vector3(0, 1.35f, 0), 0.05f, 0.05f, 0.5f, 4, C(0.2f, 0.2f, 0.2f), C(0.2f, 0.2f, 0.2f));
        b.Sphere(new Vector3(0, 1.9f, 0), 0.1f, 3, 6, C(1f, 0.95f, 0.6f));
        return b.Build(red ? "red buoy" : "green buoy");
    }

    /// <summary>A stepped spectator stand facing −Z with a roof and a crowd.</summary>
    /// <remarks><paramref name="coarse"/> draws each spectator of the same crowd as two flat facing
    /// quads (shirt and face) instead of a body, a round head and a waving arm: a stand-in for afar
    /// with a tenth of the crowd's triangles.</remarks>
    public static Mesh Stand(float width, int rows, int seed = 3, bool coarse = false)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        var concrete = C(0.72f, 0.7f, 0.66f);
        float depth = 1.1f;
        for (int r = 0; r < rows; r++)
            b.Box(new Vector3(0, 0.3f + r * 0.55f, r * depth), new Vector3(width, 0.6f + r * 1.1f, depth), concrete, C(0.55f, 0.55f, 0.58f));
        Color[] shirts = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.9f), new(0.95f, 0.85f, 0.2f), new(0.95f, 0.95f, 0.95f), new(0.2f, 0.7f, 0.3f), new(0.9f, 0.5f, 0.1f), new(0.6f, 0.3f, 0.7f)];
        Color[] skins = [new(0.95f, 0.78f, 0.62f), new(0.75f, 0.55f, 0.4f), new(0.45f, 0.3f, 0.2f), new(0.88f, 0.68f, 0.5f)];
        for (int r = 0; r < rows; r++)
        {
            float y = 0.6f + r * 1.1f;
            for (float x = -width * 0.5f + 0.5f; x < width * 0.5f - 0.3f; x += 0.6f + (float)rng.NextDouble() * 0.3f)
            {
                if (rng.NextDouble() < 0.15) continue;
                var shirt = shirts[rng.Next(shirts.Length)];
                float hgt = 0.5f + (float)rng.NextDouble() * 0.15f;
                var skin = skins[rng.Next(skins.Length)];
                bool waves = rng.NextDouble() < 0.3;
                if (coarse)
                {
                    float z = r * depth - 0.23f;
                    FacingQuad(b, new Vector3(x, y, z), 0.36f, hgt, shirt);
                    FacingQuad(b, new Vector3(x, y + hgt, z), 0.26f, 0.28f, skin);
                    continue;
                }
                b.Box(new Vector3(x, y + hgt * 0.5f, r * depth - 0.1f), new Vector3(0.36f, hgt, 0.26f), shirt);
                b.Sphere(new Vector3(x, y + hgt + 0.14f, r * depth - 0.1f), 0.14f, 3, 6, skin);
                if (waves)
                    b.Beam(new Vector3(x + 0.16f, y + hgt * 0.8f, r * depth - 0.1f), new Vector3(x + 0.25f, y + hgt + 0.4f, r * depth - 0.15f), 0.05f, 4, shirt);
            }
        }
        float roofY = 0.6f + rows * 1.1f + 1.6f;
        b.Box(new Vector3(0, roofY, rows * depth * 0.5f), new Vector3(width + 0.6f, 0.15f, rows * depth + 1.2f), C(0.9f, 0.9f, 0.92f), C(0.85f, 0.2f, 0.2f));
        for (int s = -1; s <= 1; s += 2)
            b.Beam(new Vector3(s * width * 0.5f, 0, rows * depth - 0.3f), new Vector3(s * width * 0.5f, roofY, rows * depth - 0.3f), 0.12f, 6, C(0.5f, 0.5f, 0.52f));
        return b.Build(coarse ? "far stand" : "stand");
    }

    // A quad facing −Z, standing on bottom, centred on its x.
    private static void FacingQuad(MeshBuilder b, Vector3 bottom, float width, float height, Color color)
    {
        float h = width * 0.5f;
        b.Quad(bottom + new Vector3(h, 0, 0), bottom + new Vector3(-h, 0, 0), bottom + new Vector3(-h, height, 0), bottom + new Vector3(h, height, 0), color);
    }

    // ================================================================ plants

    /// <summary>A leaning palm with a curved trunk and drooping fronds; its base is at the origin.</summary>
    public static Mesh PalmTree(float height = 7f, int seed = 1) => PalmTree(height, seed, coarse: false);

    /// <summary>
    /// A palm, or with <paramref name="coarse"/> its stand-in for the distance: the same tree from
    /// the same seed (lean, fronds and their reach), with a plainer trunk, one leaf a frond and no
    /// coconuts, in about a fifth of the triangles.
    /// </summary>
    public static Mesh PalmTree(float height, int seed, bool coarse)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        float lean = 0.15f + (float)rng.NextDouble() * 0.25f;
        float dir = (float)rng.NextDouble() * MathF.Tau;
        var leanDir = new Vector3(MathF.Cos(dir), 0, MathF.Sin(dir));
        int segs = coarse ? 3 : 6;
        Vector3 prev = Vector3.Zero;
        var bark0 = C(0.55f, 0.42f, 0.28f); var bark1 = C(0.45f, 0.34f, 0.22f);
        for (int i = 1; i <= segs; i++)
        {
            float t = i / (float)segs;
            var p = new Vector3(0, height * t, 0) + leanDir * (height * lean * t * t);
            b.Beam(prev, p, 0.22f - 0.08f * t, coarse ? 4 : 6, i % 2 == 0 ? bark0 : bark1, capped: !coarse);
            prev = p;
        }
        var top = prev;
        int fronds = 7 + rng.Next(3);
        var leaf = C(0.2f, 0.55f, 0.18f); var leafBack = C(0.16f, 0.45f, 0.15f);
        for (int f = 0; f < fronds; f++)
        {
            float a = MathF.Tau * f / fronds + (float)rng.NextDouble() * 0.3f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = Vector3.Cross(Vector3.UnitY, d) * 0.35f;
            float len = height * (0.42f + (float)rng.NextDouble() * 0.12f);
            var mid = top + d * len * 0.5f + new Vector3(0, 0.45f, 0);
            var tip = top + d * len + new Vector3(0, -len * 0.45f, 0);
            if (coarse)
            {
                b.QuadTwoSided(top, mid + side, tip, mid - side, leaf, leafBack);
                continue;
            }
            b.QuadTwoSided(top, top + side * 0.3f, mid + side, mid, leaf, leafBack);
            b.QuadTwoSided(top, mid, mid - side, top - side * 0.3f, leaf, leafBack);
            b.QuadTwoSided(mid, mid + side, tip, tip, leaf, leafBack);
            b.QuadTwoSided(mid, tip, tip, mid - side, leaf, leafBack);
        }
        for (int k = 0; k < (coarse ? 0 : 3); k++)
            b.Sphere(top + new Vector3(MathF.Cos(k * 2.1f) * 0.22f, -0.25f, MathF.Sin(k * 2.1f) * 0.22f), 0.16f, 3, 5, C(0.42f, 0.3f, 0.15f));
        return b.Build("palm");
    }

    /// <summary>A pine: trunk and three stacked cones.</summary>
    /// <remarks>With <paramref name="coarse"/> it is the pine's stand-in for the distance: the same
    /// tiers and shade from the same seed with five open sides instead of nine closed ones and a
    /// four-sided trunk, in under a third of the triangles.</remarks>
    public static Mesh PineTree(float height = 8f, int seed = 1, bool coarse = false)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        b.Cylinder(Vector3.Zero, 0.28f, 0.2f, height * 0.35f, coarse ? 4 : 6, C(0.4f, 0.28f, 0.17f), C(0.4f, 0.28f, 0.17f), capped: !coarse);
        float g = 0.85f + (float)rng.NextDouble() * 0.2f;
        for (int i = 0; i < 3; i++)
        {
            float y = height * (0.2f + i * 0.22f);
            float r = height * (0.3f - i * 0.07f);
            var needles = C(0.12f * g, 0.38f * g, 0.2f * g);
            // Seen from afar a tier's underside hardly shows: the stand-in leaves it open.
            if (coarse) b.Cylinder(new Vector3(0, y, 0), r, 0f, height * (0.45f - i * 0.07f), 5, needles, needles, capped: false);
            else b.Cone(new Vector3(0, y, 0), r, height * (0.45f - i * 0.07f), 9, needles);
        }
        return b.Build(coarse ? "far pine" : "pine");
    }

    /// <summary>A rounded bush of a few lumps.</summary>
    public static Mesh Bush(float size = 1.5f, int seed = 1)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        int lumps = 3 + rng.Next(3);
        for (int i = 0; i < lumps; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, r = size * 0.35f * (float)rng.NextDouble();
            float s = size * (0.45f + 0.3f * (float)rng.NextDouble());
            float g = 0.8f + 0.3f * (float)rng.NextDouble();
            b.Sphere(new Vector3(MathF.Cos(a) * r, s * 0.6f, MathF.Sin(a) * r), s, 4, 7, C(0.2f * g, 0.5f * g, 0.18f * g), new Vector3(1f, 0.8f, 1f));
        }
        return b.Build("bush");
    }
}
