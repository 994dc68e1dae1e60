using System.Numerics;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The foaming wake a boat leaves on the water: a ribbon laid on the surface from the stern, a point
/// every <see cref="sampleInterval"/> seconds, spreading and fading over <see cref="lifetime"/> seconds.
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
    /// <summary>Half the wake's width where it leaves the stern, and how wide it spreads by the end.</summary>
    public float startHalfWidth = 0.55f, endHalfWidth = 3f;
    /// <summary>Seconds a stretch of wake stays on the water.</summary>
    public float lifetime = 3.2f;
    public float sampleInterval = 0.1f;
    /// <summary>Below this share of top speed the boat leaves no fresh wake.</summary>
    public float minSpeedShare = 0.12f;
    /// <summary>Build the ribbon even without a window (tests look at it).</summary>
    public bool buildWithoutWindow;

    private const int Columns = 4;
    private static readonly float[] s_across = [-1f, -0.45f, 0.45f, 1f];

    private struct Sample
    {
        public Vector3 position;
        public Vector2 side;
        public float time, strength, dist;
    }

    private BoatController? _boat;
    private Sample[] _samples = [];
    private int _head, _count;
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

    /// <summary>Points of wake on the water now.</summary>
    public int SampleCount => _count;
    /// <summary>The ribbon's mesh (null until the first point, and always in a headless race).</summary>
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
            _samples[_head] = new Sample { position = stern, side = side, time = now, strength = share, dist = _distance };
            if (_count < _samples.Length) _count++;
        }
        Rebuild(now);
    }

    private int Oldest => ((_head - _count + 1) % _samples.Length + _samples.Length) % _samples.Length;

    private void Rebuild(float now)
    {
        if (_count < 2)
        {
            if (_ribbon != null) _ribbon.SetActive(false);
            return;
        }
        EnsureMesh();
        var water = WaterSurface.Active;
        int n = _count;
        for (int k = 0; k < n; k++)
        {
            // k = 0 is the newest point, at the stern.
            var s = _samples[((_head - k) % _samples.Length + _samples.Length) % _samples.Length];
            float age = MathUtil.Clamp01((now - s.time) / lifetime);
            float half = startHalfWidth + (endHalfWidth - startHalfWidth) * MathF.Sqrt(age);
            float fadeIn = MathUtil.Clamp01(k / 2f);
            float alpha = MathF.Min(1f, 1.4f * s.strength) * (1f - age) * (0.45f + 0.55f * fadeIn);
            float v = s.dist * 0.12f;
            for (int c = 0; c < Columns; c++)
            {
                float x = s_across[c] * half;
                var p = new Vector3(s.position.X + s.side.X * x, 0f, s.position.Z + s.side.Y * x);
                p.Y = (water != null ? water.HeightAt(p.X, p.Z) : 0f) + 0.08f;
                int i = k * Columns + c;
                _verts[i] = p;
                _uv[i] = new Vector2(c / (float)(Columns - 1), v);
                bool edge = c == 0 || c == Columns - 1;
                _colors[i] = new Color32(255, 255, 255, (byte)(MathUtil.Clamp01(edge ? alpha * 0.2f : alpha) * 255f));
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
        if (_mesh != null) return;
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
    }
}
