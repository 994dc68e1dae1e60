namespace Spindrift.Platform;

public enum WaterMode { Simple, Reflective }

/// <summary>One directional sine wave of the water.</summary>
public struct WaterWave(float amplitude, float wavelength, float speed, float directionDegrees)
{
    /// <summary>Height of a crest above the mean level, in units.</summary>
    public float amplitude = amplitude;
    /// <summary>Crest to crest, in units.</summary>
    public float wavelength = wavelength;
    /// <summary>How fast crests travel, in units per second.</summary>
    public float speed = speed;
    /// <summary>Heading the crests travel toward, in degrees about +Y (0 = +X, 90 = −Z, counter-clockwise seen from above).</summary>
    public float directionDegrees = directionDegrees;
}

/// <summary>
/// The scene's water plane. Its surface height is the rest level plus up to four directional
/// sine waves; <see cref="HeightAt(float, float, float)"/> is the same sum the water's vertex
/// shader computes, so floating objects sit exactly on the drawn surface.
/// </summary>
public sealed class WaterSurface : Behaviour
{
    public const int MaxWaves = 4;

    /// <summary>Side of the square of water drawn around the camera, in units.</summary>
    public float size = 256f;
    /// <summary>Rest height of the surface (y).</summary>
    public float level;
    public WaterMode mode = WaterMode.Reflective;
    public Color deepColor = new(0.03f, 0.2f, 0.33f);
    public Color shallowColor = new(0.1f, 0.5f, 0.55f);
    public Color foamColor = new(0.94f, 0.97f, 1f);
    /// <summary>Share of the wave height above which crests turn to foam (0..1).</summary>
    public float foamThreshold = 0.78f;
    /// <summary>Up to <see cref="MaxWaves"/> waves; gentle by default so boats ride them calmly.</summary>
    public WaterWave[] waves =
    [
        new(0.18f, 22f, 3.2f, 20f),
        new(0.11f, 13f, 2.4f, 75f),
        new(0.07f, 8.5f, 1.9f, -35f),
    ];

    /// <summary>
    /// The ground's height around the water, if the scene has banks: red 0 is
    /// <see cref="ShoreMapRange"/> below the rest level, 1 as far above. The water fades out where
    /// the ground comes up to it, so the waterline is a soft edge that follows the waves rather
    /// than the hard, stepped line where the land's triangles cut the surface.
    /// </summary>
    public Texture2D? shoreMap;
    /// <summary>World x, z of the shore map's first pixel centre and of its last.</summary>
    public Vector2 shoreMapMin, shoreMapMax;
    /// <summary>Heights the shore map holds either side of the rest level.</summary>
    public const float ShoreMapRange = 3f;

    /// <summary>The shore map's pixel for ground at this height above the rest level.</summary>
    public static Color32 EncodeShoreHeight(float heightAboveLevel)
    {
        byte r = (byte)Math.Clamp((int)MathF.Round((heightAboveLevel / ShoreMapRange * 0.5f + 0.5f) * 255f), 0, 255);
        return new Color32(r, r, r, 255);
    }

    public static float DecodeShoreHeight(Color32 c) => (c.r / 255f - 0.5f) * 2f * ShoreMapRange;

    /// <summary>
    /// Scale and offset from world x, z to the shore map's texture coordinates (u = x·X + Z,
    /// v = z·Y + W), so pixel centres land on texel centres; zero when there is no map.
    /// </summary>
    public Vector4 ShoreMapTransform()
    {
        var map = shoreMap;
        var span = shoreMapMax - shoreMapMin;
        if (map == null || map.width < 2 || map.height < 2 || span.X <= 0f || span.Y <= 0f) return Vector4.Zero;
        float ax = (map.width - 1) / (span.X * map.width), az = (map.height - 1) / (span.Y * map.height);
        return new Vector4(ax, az, 0.5f / map.width - shoreMapMin.X * ax, 0.5f / map.height - shoreMapMin.Y * az);
    }

    /// <summary>The water of the running scene (the last one enabled), or null.</summary>
    public static WaterSurface? Active
    {
        get
        {
            var w = RenderWorld.TryCurrent;
            if (w == null) return null;
            for (int i = w.Waters.Count - 1; i >= 0; i--)
                if (w.Waters[i].isActiveAndEnabled) return w.Waters[i];
            return null;
        }
    }

    /// <summary>The packed form of one wave as the shader takes it: (dirX, dirZ, amplitude, wave number) and the angular speed.</summary>
    public static void Pack(in WaterWave w, out Vector4 dirAmpK, out float omega)
    {
        float rad = w.directionDegrees * MathUtil.Deg2Rad;
        float k = w.wavelength > 1e-3f ? 2f * MathF.PI / w.wavelength : 0f;
        dirAmpK = new Vector4(MathF.Cos(rad), -MathF.Sin(rad), w.amplitude, k);
        omega = k * w.speed;
    }

    /// <summary>Surface height at (x, z) now: at <see cref="Time.time"/>, so inside a physics step it is the step's time.</summary>
    public float HeightAt(float x, float z) => HeightAt(x, z, Now);

    private static float Now => Engine.Current is { } e ? (float)(e.Clock.InFixedStep ? e.Clock.FixedTime : e.Clock.GameTime) : 0f;

    // The waves packed for one moment: every boat samples the surface several times a step, so
    // the directions, wave numbers and phases are worked out once per step, not per sample.
    private readonly Vector4[] _packed = new Vector4[MaxWaves];
    private readonly float[] _phase = new float[MaxWaves];
    private readonly WaterWave[] _packedFrom = new WaterWave[MaxWaves];
    private WaterWave[]? _packedArray;
    private int _packedCount = -1;
    private float _packedTime = float.NaN;

    private readonly float[] _omega = new float[MaxWaves];

    private int Prepare(float time)
    {
        var ws = waves;
        int n = ws == null ? 0 : Math.Min(ws.Length, MaxWaves);
        bool same = ReferenceEquals(ws, _packedArray) && n == _packedCount;
        for (int i = 0; same && i < n; i++) same = Same(ws![i], _packedFrom[i]);
        if (same && time == _packedTime) return n;
        if (!same)
        {
            for (int i = 0; i < n; i++)
            {
                Pack(ws![i], out _packed[i], out _omega[i]);
                _packedFrom[i] = ws[i];
            }
            _packedArray = ws;
            _packedCount = n;
        }
        // Same order of operations as the shader: (wave number × distance) − (angular speed × time).
        for (int i = 0; i < n; i++) _phase[i] = _omega[i] * time;
        _packedTime = time;
        return n;
    }

    private static bool Same(in WaterWave a, in WaterWave b) =>
        a.amplitude == b.amplitude && a.wavelength == b.wavelength && a.speed == b.speed && a.directionDegrees == b.directionDegrees;

    /// <summary>Surface height at (x, z) at game time <paramref name="time"/>.</summary>
    public float HeightAt(float x, float z, float time)
    {
        int n = Prepare(time);
        float h = level;
        for (int i = 0; i < n; i++)
        {
            var p = _packed[i];
            h += p.Z * MathF.Sin(p.W * (p.X * x + p.Y * z) - _phase[i]);
        }
        return h;
    }

    /// <summary>Unit surface normal at (x, z) now.</summary>
    public Vector3 NormalAt(float x, float z) => NormalAt(x, z, Now);

    public Vector3 NormalAt(float x, float z, float time)
    {
        int n = Prepare(time);
        float dx = 0f, dz = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = _packed[i];
            float c = p.Z * p.W * MathF.Cos(p.W * (p.X * x + p.Y * z) - _phase[i]);
            dx += c * p.X;
            dz += c * p.Y;
        }
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Highest the surface can rise above <see cref="level"/>.</summary>
    public float MaxWaveHeight
    {
        get
        {
            float a = 0f;
            int n = Math.Min(waves.Length, MaxWaves);
            for (int i = 0; i < n; i++) a += MathF.Abs(waves[i].amplitude);
            return a;
        }
    }

    public override void OnEnable() { if (gameObject.Engine is { } e) RenderWorld.Join(RenderWorld.For(e).Waters, this); }
    public override void OnDisable() { if (gameObject.Engine is { } e) RenderWorld.For(e).Waters.Remove(this); }
}
