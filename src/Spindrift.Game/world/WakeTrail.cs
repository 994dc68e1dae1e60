using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The foaming wake a boat leaves on the water, laid on the surface from the stern: a point every
/// <see cref="sampleInterval"/> seconds, each living <see cref="lifetime"/> seconds. Across each point the
/// ribbon draws a V: two arms of broken foam that spread out from the hull's sides as the point ages,
/// and the churned wash of the drive down the middle, bright at the stern and gone in half the arms'
/// time; clear water between them and beyond the arms. Every edge fades to nothing, the newest point
/// fades in behind the transom and the oldest fades out, so the wake has no hard edge or square end;
/// the foam texture is laid in world units, so its lace stays put on the water as the wake spreads.
/// Sits on the boat's root beside its <see cref="BoatController"/>; the ribbon itself is a mesh of its
/// own in world space, rebuilt only when a point is added (not every frame). A headless race has nobody
/// to look at it and builds none.
/// </summary>
public sealed class WakeTrail : Behaviour
{
    /// <summary>Foam material for the ribbon (see-through, white, with a foam texture).</summary>
    public Material? material;
    /// <summary>Where the wake starts, in the boat's own space (just behind the transom).</summary>
    public Vector3 sternOffset = new(0f, 0f, 2.2f);
    /// <summary>How far out the arms stand where they leave the stern (about the hull's half beam), and how
    /// far they have spread when they fade out.</summary>
    public float startHalfWidth = 0.55f, endHalfWidth = 3f;
    /// <summary>Seconds a stretch of wake stays on the water.</summary>
    public float lifetime = 3.2f;
    public float sampleInterval = 0.1f;
    /// <summary>Below this share of top speed the boat leaves no fresh wake.</summary>
    public float minSpeedShare = 0.12f;
    /// <summary>Build the ribbon even without a window (tests look at it).</summary>
    public bool buildWithoutWindow;

    /// <summary>Points across the ribbon: outer edge, arm, inner edge of the arm, edge of the wash and the
    /// middle, on each side.</summary>
    public const int Columns = 9;
    /// <summary>Share of <see cref="lifetime"/> the wash down the middle lasts.</summary>
    private const float WashLife = 0.55f;
    /// <summary>Texture repeats per world unit.</summary>
    private const float TextureScale = 0.16f;

    private struct Sample
    {
        public Vector3 position;
        public Vector2 side;
        public float time, strength, dist, wobble;
    }

    private BoatController? _boat;
    private Sample[] _samples = [];
    private int _head, _count, _made;
    private float _nextSample;
    private GameObject? _ribbon;
    private Mesh? _mesh;
    private Vector3[] _verts = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int[] _tris = [];
    private Vector3 _lastPos;
    private float _distance;
    private readonly float[] _across = new float[Columns];
    private readonly float[] _alpha = new float[Columns];

    /// <summary>Points of wake on the water now.</summary>
    public int SampleCount => _count;
    /// <summary>The ribbon's mesh (null until the first drawn frame, and always in a headless race).</summary>
    public Mesh? Mesh => _mesh;

    public override void Start()
    {
        _boat = GetComponent<BoatController>();
        int n = Math.Max(2, (int)MathF.Ceiling(lifetime / MathF.Max(0.02f, sampleInterval)) + 1);
        _samples = new Sample[n];
        _lastPos = transform.TransformPoint(sternOffset);
    }

    public override void OnDestroy()
    {
        if (_ribbon != null && !_ribbon.IsDestroyed) Objects.Destroy(_ribbon);
    }

    public override void OnDisable()
    {
        if (_ribbon != null && !_ribbon.IsDestroyed) _ribbon.SetActive(false);
    }

    public override void OnEnable()
    {
        if (_ribbon != null && !_ribbon.IsDestroyed) _ribbon.SetActive(true);
    }

    public override void Update()
    {
        if (_boat == null || _samples.Length == 0) return;
        if (!buildWithoutWindow && Engine.Current?.Backend == null) return;
        // Made on the first drawn frame, not when the boat first gets going, so a boat that sets
        // off late in the race allocates nothing then.
        EnsureMesh();
        float now = Time.time;
        if (now < _nextSample) return;
        _nextSample = now + sampleInterval;

        // Drop what has faded away.
        while (_count > 0 && now - _samples[Oldest].time > lifetime) _count--;

        float top = MathF.Max(1f, _boat.topSpeed);
        float share = MathUtil.Clamp01(_boat.Speed / top);
        var stern = transform.TransformPoint(sternOffset);
        _distance += Vector3.Distance(stern, _lastPos);
        _lastPos = stern;
        if (share >= minSpeedShare && _boat.InWater)
        {
            var f = transform.forward;
            var side = new Vector2(-f.Z, f.X);
            float len = side.Length();
            side = len > 1e-4f ? side / len : new Vector2(1f, 0f);
            _head = (_head + 1) % _samples.Length;
            _samples[_head] = new Sample { position = stern, side = side, time = now, strength = share, dist = _distance, wobble = Wobble(_made++) };
            if (_count < _samples.Length) _count++;
        }
        Rebuild(now);
    }

    private int Oldest => ((_head - _count + 1) % _samples.Length + _samples.Length) % _samples.Length;

    /// <summary>A steady pseudo-random number in −1..1 for the <paramref name="n"/>th point, wandering
    /// smoothly over a few points: how far its arms stray in or out and how thick their foam lies, so
    /// the arms are neither ruled lines nor dashed ones.</summary>
    private static float Wobble(int n)
    {
        float t = n / 3f;
        int i = (int)MathF.Floor(t);
        float f = t - i;
        f = f * f * (3f - 2f * f);
        return Hash(i) + (Hash(i + 1) - Hash(i)) * f;
    }

    private static float Hash(int n)
    {
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    /// <summary>Where the columns of one point lie across the wake (world units from its middle, left
    /// to right) and how opaque each is, for a point <paramref name="age"/> (0..1) of its life old.</summary>
    private void Profile(in Sample s, float age, int k)
    {
        float beam = startHalfWidth;
        // The arms run out straight from the hull's sides (a V), a little slower as they age.
        float arm = startHalfWidth + (endHalfWidth - startHalfWidth) * MathF.Pow(age, 0.85f) * (1f + 0.06f * s.wobble);
        // Each arm's band of foam widens as it spreads, and so does the wash.
        float band = beam * 0.5f + (arm - beam) * 0.2f;
        float wash = MathF.Min(beam * (0.4f + 1.2f * age), arm - band);
        float inner = MathF.Max(wash + 0.02f, arm - band);
        _across[0] = -arm - band; _across[1] = -arm; _across[2] = -inner; _across[3] = -wash; _across[4] = 0f;
        _across[5] = wash; _across[6] = inner; _across[7] = arm; _across[8] = arm + band;

        // The newest point fades in behind the transom; the arms gather there and thin out with age,
        // their foam sharp on the outside and trailing off inside; the wash is brightest at the stern
        // and dies first.
        float fadeIn = k == 0 ? 0.25f : k == 1 ? 0.75f : 1f;
        float strength = MathF.Min(1f, 0.4f + 1.2f * s.strength) * fadeIn;
        float life = 1f - age;
        float armAlpha = strength * life * MathF.Sqrt(life) * MathUtil.Clamp01(age * 12f + 0.35f) * (0.65f + 0.35f * s.wobble);
        float washLeft = MathUtil.Clamp01(1f - age / WashLife);
        float washAlpha = strength * washLeft * washLeft;
        _alpha[0] = 0f; _alpha[1] = armAlpha; _alpha[2] = armAlpha * 0.4f; _alpha[3] = washAlpha * 0.35f; _alpha[4] = washAlpha;
        _alpha[5] = _alpha[3]; _alpha[6] = _alpha[2]; _alpha[7] = armAlpha; _alpha[8] = 0f;
    }

    private void Rebuild(float now)
    {
        if (_count < 2)
        {
            _ribbon!.SetActive(false);
            return;
        }
        var water = WaterSurface.Active;
        int n = _count;
        for (int k = 0; k < n; k++)
        {
            // k = 0 is the newest point, at the stern.
            var s = _samples[((_head - k) % _samples.Length + _samples.Length) % _samples.Length];
            float age = MathUtil.Clamp01((now - s.time) / lifetime);
            // The oldest point is always clear, so the wake's far end is not a cut across it.
            Profile(s, k == n - 1 ? 1f : age, k);
            float v = s.dist * TextureScale;
            for (int c = 0; c < Columns; c++)
            {
                float x = _across[c];
                var p = new Vector3(s.position.X + s.side.X * x, 0f, s.position.Z + s.side.Y * x);
                p.Y = (water != null ? water.HeightAt(p.X, p.Z) : 0f) + 0.08f;
                int i = k * Columns + c;
                _verts[i] = p;
                _uv[i] = new Vector2(0.5f + x * TextureScale, v);
                _colors[i] = new Color32(255, 255, 255, (byte)(MathUtil.Clamp01(_alpha[c]) * 255f));
            }
        }
        // Collapse the unused tail onto the last point so it draws nothing.
        for (int i = n * Columns; i < _verts.Length; i++) { _verts[i] = _verts[n * Columns - 1]; _colors[i] = default; }
        _mesh!.MarkChanged();
        _mesh.RecalculateBounds();
        if (!_ribbon!.activeSelf) _ribbon.SetActive(true);
    }

    private void EnsureMesh()
    {
        // Kept apart from the building: the lambdas there capture locals, and their closure would
        // otherwise be allocated on every call, before the early return.
        if (_mesh == null) BuildRibbon();
    }

    private void BuildRibbon()
    {
        int rows = _samples.Length;
        _verts = new Vector3[rows * Columns];
        _normals = new Vector3[_verts.Length];
        Array.Fill(_normals, Vector3.UnitY);
        _uv = new Vector2[_verts.Length];
        _colors = new Color32[_verts.Length];
        _tris = new int[(rows - 1) * (Columns - 1) * 6];
        int t = 0;
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < Columns; c++)
            {
                int a = r * Columns + c, b = a + 1, d = a + Columns, e = d + 1;
                // Facing up whichever way the boat goes: the material draws both sides.
                _tris[t++] = a; _tris[t++] = d; _tris[t++] = b;
                _tris[t++] = b; _tris[t++] = d; _tris[t++] = e;
            }
        _mesh = new Mesh("wake " + gameObject.name) { vertices = _verts, normals = _normals, uv = _uv, colors = _colors, triangles = _tris };
        _ribbon = new GameObject("Wake " + gameObject.name);
        var mesh = _mesh;
        _ribbon.AddComponent<MeshFilter>(f => f.mesh = mesh);
        var mat = material;
        _ribbon.AddComponent<MeshRenderer>(r => { r.sharedMaterial = mat; r.castShadows = false; r.receiveShadows = false; });
        _ribbon.SetActive(false); // shown once there are two points to join
    }
}
