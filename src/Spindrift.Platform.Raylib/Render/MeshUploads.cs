namespace Spindrift.Platform.Raylib;

/// <summary>
/// The GPU copies of the engine's meshes: uploaded on first use and again when a mesh changes,
/// let go once unused for a while. A mesh that gave up its arrays after upload
/// (<see cref="Mesh.releaseAfterUpload"/>) has no other copy, so an unused one keeps its GPU copy
/// while something still holds it (an object switched off for a while comes back drawn) and loses
/// it only once nothing does (its scene is gone). The upload and unload are passed in; this class
/// does no GL itself.
/// </summary>
internal sealed class MeshUploads(Func<Mesh, RL.Mesh> upload, Action<RL.Mesh> unload)
{
    public sealed class GpuMesh
    {
        public RL.Mesh Mesh;
        public int Version;
        public bool Valid;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new(64);
    // Entries let go, kept for the next upload: a land chunk that comes back into range then costs no allocation.
    private readonly Stack<GpuMesh> _spare = new(64);
    private bool _warnedMissing;

    /// <summary>Meshes with a GPU copy.</summary>
    public int Count => _meshes.Count;

    /// <summary>The mesh's GPU copy, uploaded or refreshed as needed; null for a mesh that cannot be drawn.</summary>
    public GpuMesh? Get(Mesh mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = _spare.Count > 0 ? _spare.Pop() : new GpuMesh();
            g.Version = int.MinValue;
            _meshes[mesh] = g;
        }
        if (g.Version != mesh.Version)
        {
            if (g.Valid) { unload(g.Mesh); g.Valid = false; }
            g.Version = mesh.Version;
            if (mesh.isReadable && mesh.IsValid(out _) && mesh.vertexCount > 0 && mesh.triangles.Length >= 3)
            {
                g.Mesh = upload(mesh);
                g.Valid = true;
                if (mesh.releaseAfterUpload) mesh.ReleaseArrays();
            }
            else if (!mesh.isReadable && !_warnedMissing)
            {
                _warnedMissing = true;
                Log.Warning($"Mesh '{mesh.name}' gave up its arrays and has no copy on the GPU; it is not drawn.");
            }
        }
        g.LastUsedFrame = frame;
        return g.Valid ? g : null;
    }

    /// <summary>
    /// Uploads the meshes of every active renderer (and their middle and coarse copies), as a first frame
    /// would, and hands the textures they draw with to <paramref name="texture"/>. A mesh marked
    /// <see cref="Mesh.releaseAfterUpload"/> gives up its arrays here.
    /// </summary>
    public void Preload(FastList<MeshRenderer> renderers, long frame, Action<Texture2D> texture)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || r.Filter is not { } f) continue;
            GetAll(f, frame);
            if ((r.DrawMaterial ?? Material.Default).mainTexture is { } t) texture(t);
        }
        // A purge lets go of at most every copy at once: its lists are grown here, not in a frame.
        _stale.EnsureCapacity(_meshes.Count);
        _spare.EnsureCapacity(_meshes.Count);
        // Room and entries for the meshes first drawn later (a splash, an object shown mid-race).
        _meshes.EnsureCapacity(_meshes.Count + SpareEntries);
        while (_spare.Count < SpareEntries) _spare.Push(new GpuMesh());
    }

    private const int SpareEntries = 64;

    /// <summary>Uploads (or keeps marked as used) every copy the filter can draw: its mesh and its middle and coarse copies.</summary>
    public void GetAll(MeshFilter filter, long frame)
    {
        if (filter.mesh != null) Get(filter.mesh, frame);
        if (filter.lodMesh is { vertexCount: > 0 } coarse) Get(coarse, frame);
        if (filter.midMesh is { vertexCount: > 0 } mid) Get(mid, frame);
    }

    /// <summary>
    /// Lets go of copies unused for more than <paramref name="unusedFrames"/>; the copy of a mesh
    /// without arrays only when <paramref name="held"/> says nothing holds the mesh any more.
    /// </summary>
    public void Purge(long frame, long unusedFrames, Func<Mesh, bool> held)
    {
        foreach (var kv in _meshes)
            if (frame - kv.Value.LastUsedFrame > unusedFrames && (kv.Key.isReadable || !kv.Value.Valid || !held(kv.Key))) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            var g = _meshes[_stale[i]];
            _meshes.Remove(_stale[i]);
            if (g.Valid) unload(g.Mesh);
            g.Valid = false;
            g.Mesh = default;
            _spare.Push(g);
        }
        _stale.Clear();
    }

    /// <summary>Frees every copy (the window is closing).</summary>
    public void Clear()
    {
        foreach (var g in _meshes.Values) if (g.Valid) unload(g.Mesh);
        _meshes.Clear();
    }
}
