namespace Spindrift.Platform;

/// <summary>An axis-aligned box.</summary>
public struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 center = center;
    public Vector3 extents = size * 0.5f;

    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>The squared distance from <paramref name="p"/> to the box (zero inside it).</summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.Max(Vector3.Abs(p - center) - extents, Vector3.Zero).LengthSquared();

    public readonly bool Contains(Vector3 p) =>
        MathF.Abs(p.X - center.X) <= extents.X && MathF.Abs(p.Y - center.Y) <= extents.Y && MathF.Abs(p.Z - center.Z) <= extents.Z;

    public void Encapsulate(Vector3 p)
    {
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and (optionally) colours.
/// Setting an array, or calling <see cref="MarkChanged"/> after editing one in place, bumps
/// <see cref="Version"/> so the drawing backend uploads the mesh again. A mesh marked
/// <see cref="releaseAfterUpload"/> gives up its arrays once the drawing backend holds its own copy.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[]? _colors;
    private int[] _triangles = [];
    private Bounds _bounds;
    // The counts of a mesh whose arrays were let go after upload (-1 while it holds them).
    private int _releasedVertexCount = -1, _releasedTriangleCount;

    public string name = "mesh";
    public int Version { get; private set; } = 1;

    public Mesh() { }
    public Mesh(string name) => this.name = name;

    public Vector3[] vertices { get => _vertices; set { Refilled(); _vertices = value ?? []; RecalculateBounds(); MarkChanged(); } }
    public Vector3[] normals { get => _normals; set { Refilled(); _normals = value ?? []; MarkChanged(); } }
    public Vector2[] uv { get => _uv; set { Refilled(); _uv = value ?? []; MarkChanged(); } }
    /// <summary>Same as <see cref="uv"/>.</summary>
    public Vector2[] uvs { get => _uv; set => uv = value; }
    /// <summary>Per-vertex colours, or null for plain white.</summary>
    public Color32[]? colors { get => _colors; set { Refilled(); _colors = value; MarkChanged(); } }
    /// <summary>Vertex indices, three per triangle, counter-clockwise seen from the front.</summary>
    public int[] triangles { get => _triangles; set { Refilled(); _triangles = value ?? []; MarkChanged(); } }

    public int vertexCount => isReadable ? _vertices.Length : _releasedVertexCount;
    public int triangleCount => isReadable ? _triangles.Length / 3 : _releasedTriangleCount;

    /// <summary>
    /// Static scenery that nothing reads once it is built (no collider, no edits): the drawing
    /// backend lets the arrays go after its upload, so the mesh is held once (in the driver) rather
    /// than twice. Counts and bounds stay; setting an array afterwards makes the mesh readable again.
    /// </summary>
    public bool releaseAfterUpload;

    /// <summary>False once the arrays were let go after upload: they read as empty, the counts stay.</summary>
    public bool isReadable => _releasedVertexCount < 0;

    /// <summary>Lets the arrays go, keeping the counts, bounds and version (the drawing backend's copy stays current).</summary>
    internal void ReleaseArrays()
    {
        if (!isReadable) return;
        _releasedVertexCount = _vertices.Length;
        _releasedTriangleCount = _triangles.Length / 3;
        _vertices = []; _normals = []; _uv = []; _colors = null; _triangles = [];
    }

    private void Refilled() => _releasedVertexCount = -1;
    public Bounds bounds { get => _bounds; set => _bounds = value; }

    /// <summary>Tells the backend the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    public void Clear()
    {
        Refilled();
        _vertices = []; _normals = []; _uv = []; _colors = null; _triangles = [];
        _bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (!isReadable) return; // the bounds of the arrays it gave up still hold
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        _bounds = new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        if (!isReadable) return;
        var n = new Vector3[_vertices.Length];
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        MarkChanged();
    }

    /// <summary>Indices that point outside the vertex array, or a triangle list not in threes.</summary>
    public bool IsValid(out string problem)
    {
        if (_triangles.Length % 3 != 0) { problem = $"{_triangles.Length} indices is not a whole number of triangles"; return false; }
        for (int i = 0; i < _triangles.Length; i++)
        {
            if ((uint)_triangles[i] >= (uint)_vertices.Length) { problem = $"index {_triangles[i]} at {i} is outside {_vertices.Length} vertices"; return false; }
        }
        if (_normals.Length != 0 && _normals.Length != _vertices.Length) { problem = "normals and vertices differ in count"; return false; }
        if (_uv.Length != 0 && _uv.Length != _vertices.Length) { problem = "uv and vertices differ in count"; return false; }
        if (_colors != null && _colors.Length != _vertices.Length) { problem = "colors and vertices differ in count"; return false; }
        problem = "";
        return true;
    }

    public override string ToString() => $"{name} (Mesh, {vertexCount} vertices, {triangleCount} triangles{(isReadable ? "" : ", released after upload")})";
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
    /// <summary>A coarser mesh drawn instead of <see cref="mesh"/> beyond <see cref="lodDistance"/> (scaled by the quality level); an empty one draws nothing out there.</summary>
    public Mesh? lodMesh;
    public float lodDistance = float.PositiveInfinity;
    /// <summary>Where the switch distance is measured from, when set: the parts of one model share
    /// it so they all switch in the same frame (each part's own bounds would switch it alone).
    /// Unset, it is measured to the bounds, so a chunk of land the camera stands in is always the fine one.</summary>
    public Transform? lodAnchor;
    /// <summary>A lighter copy between <see cref="mesh"/> and <see cref="lodMesh"/>, drawn beyond
    /// <see cref="midDistance"/> at the levels that draw middle copies at all (the fastest).</summary>
    public Mesh? midMesh;
    public float midDistance = float.PositiveInfinity;

    /// <summary>The mesh to draw seen from <paramref name="from"/>: <see cref="lodMesh"/> beyond
    /// <see cref="lodDistance"/> times <paramref name="distanceScale"/> (the quality level's share),
    /// else <see cref="midMesh"/> beyond <see cref="midDistance"/> times <paramref name="midDistanceScale"/>
    /// (infinite at the levels without middle copies), else <see cref="mesh"/>.
    /// <paramref name="bounds"/> are the renderer's world bounds.</summary>
    public Mesh? MeshFor(in Bounds bounds, Vector3 from, float distanceScale, float midDistanceScale = float.PositiveInfinity)
    {
        if (lodMesh == null && midMesh == null) return mesh;
        float distanceSq = lodAnchor is { } anchor ? Vector3.DistanceSquared(anchor.position, from) : bounds.SqrDistance(from);
        float far = lodDistance * distanceScale, mid = midDistance * midDistanceScale;
        if (lodMesh != null && distanceSq > far * far) return lodMesh;
        return midMesh != null && distanceSq > mid * mid ? midMesh : mesh;
    }
}

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh with a material. Reading <see cref="material"/>
/// gives this renderer its own copy of the shared material the first time, so changing it changes
/// this object alone; <see cref="sharedMaterial"/> is the one shared by every renderer using it.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _shared;
    private Material? _own;
    private MeshFilter? _filter;

    public bool castShadows = true;
    public bool receiveShadows = true;

    public Material? sharedMaterial
    {
        get => _own ?? _shared;
        set { _shared = value; _own = null; }
    }

    /// <summary>This renderer's own material (a copy of the shared one, made on first access).</summary>
    public Material material
    {
        get
        {
            if (_own == null)
            {
                _own = (_shared ?? Material.Default).Clone();
                _own.name = (_shared?.name ?? "Default") + " (Instance)";
            }
            return _own;
        }
        set { _own = value; }
    }

    /// <summary>The material this renderer draws with now, without making a copy.</summary>
    public Material? DrawMaterial => _own ?? _shared;

    /// <summary>The mesh filter on this object (looked up once, then cached).</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>World-space bounds of the mesh (a box around the transformed local bounds).</summary>
    public Bounds bounds
    {
        get
        {
            var m = Filter?.mesh;
            if (m == null) return new Bounds(transform.position, Vector3.Zero);
            var b = m.bounds;
            var w = transform.localToWorldMatrix;
            var c = Vector3.Transform(b.center, w);
            var e = b.extents;
            var ext = new Vector3(
                MathF.Abs(w.M11) * e.X + MathF.Abs(w.M21) * e.Y + MathF.Abs(w.M31) * e.Z,
                MathF.Abs(w.M12) * e.X + MathF.Abs(w.M22) * e.Y + MathF.Abs(w.M32) * e.Z,
                MathF.Abs(w.M13) * e.X + MathF.Abs(w.M23) * e.Y + MathF.Abs(w.M33) * e.Z);
            return new Bounds(c, ext * 2f);
        }
    }

    public override void OnEnable() { if (gameObject.Engine is { } e) RenderWorld.Join(RenderWorld.For(e).Renderers, this); }
    public override void OnDisable() { if (gameObject.Engine is { } e) RenderWorld.For(e).Renderers.Remove(this); }
}
