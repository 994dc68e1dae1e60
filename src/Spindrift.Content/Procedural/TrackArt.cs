namespace Spindrift.Content.Procedural;

/// <summary>
/// Models, textures, icons and sounds of the track's rules and its moving scenery: mines and rocks,
/// the jump ramp's drone camera, beacons, the waterfall, the plane's fan, the driver's wheel, the
/// police lights, the wrong-way sign and the time-bonus badge, the siren, the pickup and the cheer.
/// </summary>
public static class TrackArt
{
    private static Color32 C(float r, float g, float b) => new Color(r, g, b);
    private static readonly Dictionary<string, object> s_cache = new();
    private static readonly object s_lock = new();

    private static T Cached<T>(string key, Func<T> make) where T : class
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(key, out var o)) return (T)o;
            var v = make();
            s_cache[key] = v;
            return v;
        }
    }

    // ================================================================ models

    /// <summary>A floating sea mine: a dark sphere with horns, a red band, riding half out of the water.</summary>
    public static Mesh Mine => Cached("mine", () =>
    {
        var b = new MeshBuilder();
        var body = C(0.16f, 0.17f, 0.19f);
        b.Sphere(Vector3.Zero, 1.1f, 6, 10, body);
        b.Cylinder(new Vector3(0, -0.12f, 0), 1.16f, 1.16f, 0.24f, 14, C(0.85f, 0.15f, 0.1f), C(0.85f, 0.15f, 0.1f), capped: false);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            float e = i % 2 == 0 ? 0.35f : -0.2f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), e + 0.25f, MathF.Sin(a)));
            b.Beam(dir * 1.0f, dir * 1.55f, 0.12f, 5, C(0.7f, 0.66f, 0.5f));
        }
        b.Beam(new Vector3(0, 1f, 0), new Vector3(0, 1.6f, 0), 0.12f, 5, C(0.7f, 0.66f, 0.5f));
        return b.Build("mine");
    });

    /// <summary>A jagged rock standing out of the water, its base below the waterline.</summary>
    public static Mesh Rock(int seed) => Cached("rock" + seed, () =>
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        for (int i = 0; i < 4; i++)
        {
            float s = 1.2f + (float)rng.NextDouble() * 1.4f;
            var at = new Vector3(((float)rng.NextDouble() - 0.5f) * 2f, -0.6f + s * 0.4f, ((float)rng.NextDouble() - 0.5f) * 2f);
            b.Sphere(at, s, 3, 6, C(0.45f + 0.1f * i / 4f, 0.43f, 0.41f), new Vector3(1f, 0.8f + (float)rng.NextDouble() * 0.7f, 1f));
        }
        return b.Build("rock");
    });

    /// <summary>A hovering camera drone that films the jumps; its front looks toward −Z.</summary>
    public static Mesh CameraDrone => Cached("drone", () =>
    {
        var b = new MeshBuilder();
        var dark = C(0.15f, 0.15f, 0.17f);
        b.Box(Vector3.Zero, new Vector3(1.2f, 0.35f, 1.2f), C(0.92f, 0.92f, 0.95f), C(0.95f, 0.3f, 0.1f));
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var tip = new Vector3(sx * 1.1f, 0.1f, sz * 1.1f);
                b.Beam(Vector3.Zero, tip, 0.07f, 4, dark);
                b.Cylinder(tip + new Vector3(0, 0.05f, 0), 0.55f, 0.55f, 0.04f, 10, C(0.6f, 0.6f, 0.65f), C(0.6f, 0.6f, 0.65f));
            }
        b.Box(new Vector3(0, -0.35f, -0.3f), new Vector3(0.45f, 0.4f, 0.5f), dark);
        b.Cylinder(new Vector3(0, -0.35f, -0.55f), 0.16f, 0.12f, 0.01f, 8, C(0.2f, 0.45f, 0.8f), C(0.2f, 0.45f, 0.8f));
        return b.Build("drone");
    });

    /// <summary>A beacon post with a lamp on top (the lamp is a separate glowing part).</summary>
    public static Mesh BeaconPost => Cached("beaconPost", () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -1f, 0), 0.35f, 0.25f, 4.2f, 8, C(0.95f, 0.95f, 0.95f), C(0.3f, 0.3f, 0.3f));
        b.Cylinder(new Vector3(0, 0.4f, 0), 0.3f, 0.3f, 0.6f, 8, C(0.9f, 0.2f, 0.15f), C(0.9f, 0.2f, 0.15f));
        return b.Build("beacon post");
    });

    public static Mesh BeaconLamp => Cached("beaconLamp", () =>
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 0.42f, 4, 8, C(1f, 0.75f, 0.2f));
        return b.Build("beacon lamp");
    });

    /// <summary>A two-bladed propeller in the XY plane, turning about Z.</summary>
    public static Mesh Propeller => Cached("propeller", () =>
    {
        var b = new MeshBuilder();
        var dark = C(0.15f, 0.15f, 0.15f);
        b.Box(new Vector3(0, 0, 0), new Vector3(3.2f, 0.22f, 0.06f), dark);
        b.Sphere(new Vector3(0, 0, 0.05f), 0.22f, 3, 8, C(0.85f, 0.15f, 0.12f));
        return b.Build("propeller");
    });

    /// <summary>A windmill's four sails on a hub, turning about Z.</summary>
    public static Mesh WindmillSails => Cached("sails", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var side = new Vector3(-dir.Y, dir.X, 0);
            b.Beam(Vector3.Zero, dir * 6f, 0.12f, 4, C(0.45f, 0.3f, 0.18f));
            b.QuadTwoSided(dir * 1.2f, dir * 6f, dir * 6f + side * 1.3f, dir * 1.2f + side * 1.3f, C(0.95f, 0.93f, 0.88f), C(0.9f, 0.88f, 0.82f));
        }
        b.Sphere(Vector3.Zero, 0.45f, 3, 8, C(0.35f, 0.25f, 0.15f));
        return b.Build("sails");
    });

    public static Mesh WindmillTower => Cached("mill", () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 3.2f, 2.2f, 11f, 10, C(0.92f, 0.88f, 0.8f), C(0.4f, 0.3f, 0.25f));
        b.Cone(new Vector3(0, 11f, 0), 2.6f, 2.6f, 10, C(0.4f, 0.25f, 0.2f));
        return b.Build("windmill");
    });

    /// <summary>A cliff face with a waterfall sheet in front: the sheet is its own mesh so its texture can scroll.</summary>
    public static Mesh WaterfallSheet(float width, float height) => Cached("fall" + width + "x" + height, () =>
    {
        var b = new MeshBuilder();
        float x = width * 0.5f;
        // Texture u runs down the fall, so scrolling u makes the water pour.
        b.Tri(new(-x, height, 0), new(-x, 0, 0), new(x, 0, 0), Color.white, new(0, 0), new(1, 0), new(1, 1));
        b.Tri(new(-x, height, 0), new(x, 0, 0), new(x, height, 0), Color.white, new(0, 0), new(1, 1), new(0, 1));
        return b.Build("waterfall");
    });

    public static Mesh Cliff(float width, float height) => Cached("cliff" + width + "x" + height, () =>
    {
        var b = new MeshBuilder();
        var rng = new Random(17);
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f - 0.5f;
            float s = height * (0.35f + 0.15f * (float)rng.NextDouble());
            b.Sphere(new Vector3(t * width * 1.4f, height * (0.35f + 0.3f * (1f - MathF.Abs(t))), 2.5f + s * 0.4f), s, 4, 7, C(0.42f, 0.4f, 0.37f), new Vector3(1f, 1.2f, 0.8f));
        }
        b.Box(new Vector3(0, height + 0.2f, 3f), new Vector3(width * 1.6f, 0.8f, 8f), C(0.42f, 0.4f, 0.37f), C(0.35f, 0.55f, 0.25f));
        return b.Build("cliff");
    });

    /// <summary>The driver's wheel and forearms, pivoting about the column (its local Z).</summary>
    public static Mesh DriverHands => Cached("hands", () =>
    {
        var b = new MeshBuilder();
        var rim = C(0.12f, 0.12f, 0.12f);
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * MathF.Tau / 12f, a1 = (i + 1) * MathF.Tau / 12f;
            b.Beam(new Vector3(MathF.Cos(a0) * 0.22f, MathF.Sin(a0) * 0.22f, 0), new Vector3(MathF.Cos(a1) * 0.22f, MathF.Sin(a1) * 0.22f, 0), 0.03f, 4, rim, capped: false);
        }
        b.Beam(new Vector3(-0.22f, 0, 0), new Vector3(0.22f, 0, 0), 0.025f, 4, rim);
        var glove = C(0.9f, 0.9f, 0.9f);
        b.Sphere(new Vector3(-0.22f, 0.05f, 0), 0.07f, 3, 6, glove);
        b.Sphere(new Vector3(0.22f, 0.05f, 0), 0.07f, 3, 6, glove);
        return b.Build("driver hands");
    });

    /// <summary>A police light bar: a red and a blue lamp (each a separate glowing part).</summary>
    public static Mesh Lamp(Color colour) => Cached("lamp" + colour, () =>
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(0.42f, 0.2f, 0.28f), colour);
        return b.Build("lamp");
    });

    // ================================================================ textures and icons

    /// <summary>Falling water: pale streaks along u on a blue-white ground, tileable.</summary>
    public static Texture2D WaterfallTexture => Cached("fallTex", () =>
    {
        const int w = 64, h = 64;
        var t = new Texture2D(w, h) { name = "waterfall" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float streak = 0.5f + 0.5f * MathF.Sin(y * MathF.Tau * 5f / h + 2f * MathF.Sin(x * MathF.Tau / w));
                float n = Noise.Value(x * 0.25f, y * 0.6f, 3);
                float k = MathUtil.Clamp01(0.55f + 0.3f * streak + 0.25f * (n - 0.5f));
                t.SetPixel(x, y, new Color(0.55f + 0.45f * k, 0.75f + 0.25f * k, 0.9f + 0.1f * k, 0.92f));
            }
        t.Apply();
        return t;
    });

    /// <summary>The wrong-way sign: a red disc with a white bar and a U-turn arrow.</summary>
    public static Sprite WrongWaySign => Cached("wrongWay", () =>
    {
        var p = new Painter(128, 128);
        p.Fill(Painter.Circle(64, 64, 61), new Color(0.55f, 0.05f, 0.04f));
        p.Fill(Painter.Circle(64, 64, 55), new Color(0.9f, 0.12f, 0.1f));
        p.Fill(Painter.RoundRect(22, 54, 106, 74, 5), Color.white);
        return new Sprite(p.Finish("wrongWay"), "wrongWay");
    });

    /// <summary>The time-bonus badge: a green stopwatch.</summary>
    public static Sprite TimeBonus => Cached("timeBonus", () =>
    {
        var p = new Painter(128, 128);
        p.Fill(Painter.RoundRect(54, 6, 74, 22, 4), new Color(0.15f, 0.5f, 0.25f));
        p.Fill(Painter.Circle(64, 70, 52), new Color(0.1f, 0.45f, 0.2f));
        p.Fill(Painter.Circle(64, 70, 44), new Color(0.25f, 0.85f, 0.4f));
        p.Fill(Painter.Segment(new Vector2(64, 70), new Vector2(64, 36), 8), Color.white);
        p.Fill(Painter.Segment(new Vector2(64, 70), new Vector2(86, 80), 8), Color.white);
        return new Sprite(p.Finish("timeBonus"), "timeBonus");
    });

    /// <summary>The "+10s" sign that rises from a time checkpoint as its bonus is taken: white on a green pill.</summary>
    public static Sprite TimeBonusSign => Cached("timeBonusSign", () =>
    {
        var p = new Painter(256, 128);
        var ink = Color.white;
        p.Fill(Painter.RoundRect(4, 8, 252, 120, 44), new Color(0.1f, 0.55f, 0.25f, 0.95f));
        p.Fill(Painter.RoundRect(12, 16, 244, 112, 38), new Color(0.2f, 0.8f, 0.38f, 1f));
        p.Fill(Painter.Segment(new Vector2(30, 64), new Vector2(74, 64), 12), ink);
        p.Fill(Painter.Segment(new Vector2(52, 42), new Vector2(52, 86), 12), ink);
        p.Fill(Painter.Digit(1, 84, 26, 40, 76, 12), ink);
        p.Fill(Painter.Digit(0, 134, 26, 44, 76, 12), ink);
        p.Fill(Painter.Digit(5, 190, 56, 30, 46, 9), ink); // a small "s"
        return new Sprite(p.Finish("timeBonusSign"), "timeBonusSign");
    });

    /// <summary>A soft round puff for explosions, leaves and splashes.</summary>
    public static Texture2D Puff => Cached("puff", () =>
    {
        const int n = 32;
        var t = new Texture2D(n, n) { name = "puff" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f, n / 2f)) / (n / 2f);
                float a = MathUtil.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        t.Apply();
        return t;
    });

    // ================================================================ sounds

    private const int Rate = 22050;

    private static AudioClip Clip(string name, float seconds, Func<float, float> sample)
    {
        return Cached("snd" + name, () =>
        {
            var d = new float[(int)(seconds * Rate)];
            float peak = 1e-6f;
            for (int i = 0; i < d.Length; i++) { d[i] = sample(i / (float)Rate); peak = MathF.Max(peak, MathF.Abs(d[i])); }
            for (int i = 0; i < d.Length; i++) d[i] *= 0.85f / peak;
            return AudioClip.Create(name, d, Rate);
        });
    }

    private static float Sine(float f, float t) => MathF.Sin(MathF.Tau * f * t);

    /// <summary>A two-tone siren, two seconds, seamless as a loop.</summary>
    public static AudioClip Siren => Clip("siren", 2f, t =>
    {
        // Phase integrated by hand so the tone steps cleanly: 0.5 s high, 0.5 s low.
        float phase = 0f;
        float whole = MathF.Floor(t / 0.5f);
        for (int k = 0; k < (int)whole; k++) phase += (k % 2 == 0 ? 960f : 720f) * 0.5f;
        phase += ((int)whole % 2 == 0 ? 960f : 720f) * (t - whole * 0.5f);
        float s = MathF.Sin(MathF.Tau * phase);
        return MathF.Tanh(2.2f * s) * 0.8f;
    });

    /// <summary>A bright rising chime for a time bonus.</summary>
    public static AudioClip Pickup => Clip("pickup", 0.45f, t =>
    {
        float f = t < 0.12f ? 880f : t < 0.24f ? 1175f : 1568f;
        float env = MathF.Exp(-(t % 0.12f) * 8f) * MathF.Min(1f, (0.45f - t) / 0.05f);
        return (Sine(f, t) + 0.3f * Sine(2 * f, t)) * env;
    });

    /// <summary>A whooping cheer: a voice-like glide up over crowd noise.</summary>
    public static AudioClip Yahoo => Clip("yahoo", 0.9f, t =>
    {
        float f = 260f + 380f * MathF.Sin(MathF.Min(1f, t / 0.5f) * MathF.PI * 0.5f);
        float env = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (0.9f - t) / 0.3f);
        float voice = Sine(f, t) + 0.5f * Sine(2 * f, t) + 0.25f * Sine(3 * f, t);
        return voice * env * (0.8f + 0.2f * Sine(6f, t));
    });

    /// <summary>A heavy boom with a crackling tail.</summary>
    public static AudioClip Explosion => Clip("explosion", 1.2f, t =>
    {
        uint h = (uint)(t * Rate) * 2654435761u;
        float noise = ((h >> 8) & 0xFFFF) / 32768f - 1f;
        float thump = Sine(45f + 60f * MathF.Exp(-t * 9f), t) * MathF.Exp(-t * 4f);
        return 0.9f * thump + 0.5f * noise * MathF.Exp(-t * 3f);
    });
}
