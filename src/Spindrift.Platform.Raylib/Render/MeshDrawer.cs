using static Raylib_cs.Raylib;
using static Spindrift.Platform.Raylib.GlDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Draws one mesh renderer with the lit programs: what the opaque, the mirrored and the see-through
/// passes have in common. Holds the lit programs (the ones with shadow lookups, and those with the
/// lamp loop, each built the first time a frame asks for it), the material they draw with, the
/// frame's sun, fog and lamps, the shadow map's binding and the meshes uploaded to the GPU.
/// </summary>
internal sealed unsafe class MeshDrawer : IDisposable
{
    private readonly LitProgram _litUnlit;
    // This frame's lit programs (without and with shadow lookups), picked from the variants by
    // whether the frame has lamps: a frame without any draws with programs that have no lamp loop.
    private LitProgram _litPlain;
    private LitProgram? _litShadowed;
    private LitProgram _litNow;
    // [no shadows / shadows filtered 0, 1, 2; lamps]: the variants built so far.
    private readonly LitProgram?[] _litVariants = new LitProgram?[8];
    // The vertex-lit program for dull see-through sheets, without and with the lamps, and this frame's.
    private readonly LitProgram?[] _vertexLitVariants = new LitProgram?[2];
    private LitProgram _vertexLit;
    private RL.Material _litMat;
    private readonly LocalLights _local = new();
    private readonly RL.Texture2D _white;
    // This frame's sun, sky and fog, for a program first used part way through the frame.
    private Vector3 _sunDir;
    private Color _sunColor;
    private Vector4 _fogColor, _fogParams;
    private RenderEnvironment? _env;

    private readonly MeshUploads _meshes = new(Upload, UnloadMesh);
    // The meshes the engine's filters hold, gathered at a purge only when a mesh without arrays asks.
    private readonly HashSet<Mesh> _heldMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Mesh, bool> _isHeld;
    private Engine? _purging;
    private bool _heldGathered;
    private float _lodScale = 1f, _midScale = float.PositiveInfinity;
    private Vector3 _eye;
    private long _frame;

    // Receivers look up the map a little off their surface, along the normal, rather than with a
    // depth bias: a depth bias of a few texels lifts a shadow off the thing that casts it (a hull's
    // shadow on the water would start a metre away from the hull).
    public const float ShadowNormalOffsetTexels = 1.5f, ShadowDepthBias = 0.0002f;

    /// <summary>Whether what is drawn now looks up the sun's shadow map (set by the shadow pass, off while mirrored).</summary>
    public bool ShadowsOn;
    /// <summary>The sun's shadow map this frame, its view-projection, a texel's size in the world and the filter (0 one tap, 1 2×2, 2 3×3).</summary>
    public RL.Texture2D ShadowMap;
    public Matrix4x4 LightVP;
    public float ShadowTexelWorld;
    public int ShadowFilter;

    /// <summary>The program for unlit and additive surfaces.</summary>
    public LitProgram Unlit => _litUnlit;
    /// <summary>The lit program in use (with shadow lookups while <see cref="ShadowsOn"/>).</summary>
    public LitProgram Lit => _litNow;

    public MeshDrawer()
    {
        _isHeld = IsHeld;
        _litPlain = _litNow = Variant(shadows: false, local: false, 0);
        _litUnlit = new LitProgram(shadows: false, unlit: true);
        _vertexLit = VertexLitVariant(local: false);
        _litMat = LoadMaterialDefault();
        _litMat.Shader = _litPlain.Shader;
        _white = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Uploads the meshes and textures of everything that draws, as the first frame would.</summary>
    public void Preload(RenderWorld world)
    {
        _meshes.Preload(world.Renderers, _frame, s_preloadTexture);
        // Sized now for the scene's renderers, so a purge in the race grows nothing.
        _heldMeshes.EnsureCapacity(world.Renderers.Count * 3);
    }

    private static readonly Action<Texture2D> s_preloadTexture = t => TextureCache.Get(t);

    /// <summary>A new frame: the levels of detail, the eye, the sun, fog and lamps for every lit program.</summary>
    public void BeginFrame(RenderFrame f, bool shadows)
    {
        _frame = f.Number;
        _lodScale = f.Quality.lodDistanceScale;
        _midScale = f.Quality.midDistanceScale;
        _eye = f.Eye;
        ShadowsOn = false;
        _local.Pick(f.World.Lights, f.Eye + f.Forward * LocalFocusAhead, LocalReach, Math.Clamp(f.Quality.localLights, 0, LocalLights.Max));
        bool local = _local.Count > 0;
        _litPlain = _litNow = Variant(shadows: false, local, 0);
        _litShadowed = shadows ? Variant(shadows: true, local, ShadowPass.FilterFor(f)) : null;
        _vertexLit = VertexLitVariant(local);
        SetCommon(f.Env, f.Eye, f.SunDir, f.SunColor);
        SetLocalLightsOn(_litPlain);
        SetLocalLightsOn(_vertexLit);
        if (_litShadowed != null) SetLocalLightsOn(_litShadowed);
    }

    private LitProgram VertexLitVariant(bool local) => _vertexLitVariants[local ? 1 : 0] ??= LitProgram.VertexLit(local);

    /// <summary>
    /// Whether a surface draws with the vertex-lit program: see-through, dull (its highlight is broad
    /// enough to follow the vertices) and not shadowed now, such as the foam of a wake.
    /// </summary>
    public static bool VertexLit(Material mat, bool receivesShadows, bool shadowsOn) =>
        mat.shader == ShaderKind.Transparent && mat.smoothness <= VertexLitSmoothness && !(shadowsOn && receivesShadows);

    /// <summary>The smoothest see-through surface lit at its vertices.</summary>
    public const float VertexLitSmoothness = 0.1f;

    private LitProgram Variant(bool shadows, bool local, int filter) =>
        _litVariants[(shadows ? 1 + Math.Clamp(filter, 0, 2) : 0) * 2 + (local ? 1 : 0)] ??= new LitProgram(shadows, unlit: false, local, filter);

    private void SetCommon(RenderEnvironment env, Vector3 eye, Vector3 sunDir, Color sunColor)
    {
        _env = env;
        _sunDir = Vector3.Normalize(sunDir);
        _sunColor = sunColor;
        _fogColor = new Vector4(env.fogColor.r, env.fogColor.g, env.fogColor.b, env.fog ? 1f : 0f);
        _fogParams = new Vector4(env.fogMode switch { FogMode.Linear => 0f, FogMode.Exponential => 1f, _ => 2f }, env.fogDensity, env.fogStartDistance, env.fogEndDistance);
        SetCommonOn(_litPlain.Shader, _litPlain.C, eye);
        SetCommonOn(_litUnlit.Shader, _litUnlit.C, eye);
        SetCommonOn(_vertexLit.Shader, _vertexLit.C, eye);
        if (_litShadowed != null) SetCommonOn(_litShadowed.Shader, _litShadowed.C, eye);
    }

    /// <summary>Gives a program this frame's eye, sun, fog and sky colours.</summary>
    public void SetCommonOn(RL.Shader s, in CommonLocs l, Vector3 eye)
    {
        var env = _env!;
        SetVec3(s, l.CamPos, eye);
        SetVec3(s, l.SunDir, _sunDir);
        SetVec3(s, l.SunColor, new Vector3(_sunColor.r, _sunColor.g, _sunColor.b));
        SetVec3(s, l.Ambient, new Vector3(env.ambientLight.r, env.ambientLight.g, env.ambientLight.b));
        SetVec4(s, l.FogColor, _fogColor);
        SetVec4(s, l.FogParams, _fogParams);
        SetVec3(s, l.SkyTop, new Vector3(env.skyTopColor.r, env.skyTopColor.g, env.skyTopColor.b));
        SetVec3(s, l.SkyHorizon, new Vector3(env.skyHorizonColor.r, env.skyHorizonColor.g, env.skyHorizonColor.b));
    }

    // Lamps and headlights: the nearest few to the middle of the view, as many as the level allows.
    private const float LocalFocusAhead = 20f, LocalReach = 60f;

    private void SetLocalLightsOn(LitProgram p)
    {
        if (!p.Local) return;
        int n = _local.Count;
        SetShaderValue(p.Shader, p.LocalCount, n, RL.ShaderUniformDataType.Int);
        if (n == 0) return;
        SetShaderValueV(p.Shader, p.LocalPos, _local.Position, RL.ShaderUniformDataType.Vec4, n);
        SetShaderValueV(p.Shader, p.LocalColor, _local.Color, RL.ShaderUniformDataType.Vec4, n);
        SetShaderValueV(p.Shader, p.LocalDir, _local.Direction, RL.ShaderUniformDataType.Vec4, n);
    }

    /// <summary>Picks the lit program for what follows (with shadow lookups only while a shadow map is on) and gives it the map.</summary>
    public void SetShadowUniforms()
    {
        if (ShadowsOn && _litShadowed != null)
        {
            _litNow = _litShadowed;
            _litMat.Maps[2].Texture = ShadowMap;
            SetShaderValueMatrix(_litNow.Shader, _litNow.LightVP, Matrix4x4.Transpose(LightVP));
            SetVec4(_litNow.Shader, _litNow.ShadowInfo, new Vector4(1f / ShadowMap.Width, ShadowDepthBias, 0f, ShadowTexelWorld * ShadowNormalOffsetTexels));
        }
        else
        {
            _litNow = _litPlain;
            _litMat.Maps[2].Texture = default;
        }
        _litMat.Shader = _litNow.Shader;
    }

    /// <summary>The eye and the clip plane of a program: mirrored below the water for the reflection, as they are after it.</summary>
    public static void SetMirror(LitProgram p, Vector3 eye, Vector4 clip)
    {
        SetVec3(p.Shader, p.C.CamPos, eye);
        SetVec4(p.Shader, p.Clip, clip);
    }

    public bool Draw(MeshRenderer r, Material mat, RenderStats? stats)
    {
        var filter = r.Filter;
        if (filter?.mesh == null) return false;
        var mesh = MeshAt(filter, r.bounds, _eye);
        if (mesh.vertexCount == 0) return false;
        var gm = Gpu(mesh);
        if (gm == null) return false;
        var c = mat.color;
        _litMat.Maps[0].Color = new RL.Color((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
        _litMat.Maps[0].Texture = mat.mainTexture != null ? TextureCache.Get(mat.mainTexture) : _white;
        bool unlit = mat.shader is ShaderKind.Unlit or ShaderKind.Additive;
        var lit = unlit ? _litUnlit : VertexLit(mat, r.receiveShadows, ShadowsOn) ? _vertexLit : _litNow;
        _litMat.Shader = lit.Shader;
        SetVec4(lit.Shader, lit.TexST, new Vector4(mat.mainTextureScale.X, mat.mainTextureScale.Y, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
        var e = mat.emissionColor;
        SetVec4(lit.Shader, lit.Emission, new Vector4(e.r, e.g, e.b, mat.EmissionOn ? 1f : 0f));
        SetVec4(lit.Shader, lit.Surf, new Vector4(mat.smoothness, r.receiveShadows ? 1f : 0f, unlit ? 1f : 0f, ShadowsOn ? 1f : 0f));
        if (mat.doubleSided) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.DisableBackfaceCulling(); }
        DrawMesh(gm.Mesh, _litMat, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        if (mat.doubleSided) RL.Rlgl.EnableBackfaceCulling();
        if (stats != null)
        {
            stats.DrawnRenderers++;
            stats.DrawnTriangles += gm.Mesh.TriangleCount;
        }
        return true;
    }

    /// <summary>Keeps a renderer out of view uploaded, so turning the camera never stalls on an upload.</summary>
    public void KeepUploaded(MeshFilter filter) => _meshes.GetAll(filter, _frame);

    /// <summary>The filter's mesh, or its coarser copy when the bounds lie beyond the switch distance
    /// from <paramref name="from"/> (an empty coarse copy: nothing is drawn out there).</summary>
    public Mesh MeshAt(MeshFilter filter, in Bounds b, Vector3 from) => filter.MeshFor(b, from, _lodScale, _midScale)!;

    public MeshUploads.GpuMesh? Gpu(Mesh mesh) => _meshes.Get(mesh, _frame);

    private static RL.Mesh Upload(Mesh mesh)
    {
        var tris = mesh.triangles;
        // 16-bit indices: bigger meshes are drawn unindexed.
        bool indexed = mesh.vertices.Length <= ushort.MaxValue;
        int n = indexed ? mesh.vertices.Length : tris.Length;
        bool uv = PackedVertices.AnyUv(mesh.uv);
        using var vertices = new PackedVertices.Scratch(n * PackedVertices.Stride(uv));
        PackedVertices.Fill(vertices.Bytes, mesh, unindexed: !indexed, uv);
        if (!indexed) return PackedVertices.Upload(vertices.Bytes, n, uv, default);
        using var indices = new PackedVertices.Scratch(tris.Length * sizeof(ushort));
        var ix = indices.Indices;
        for (int i = 0; i < tris.Length; i++) ix[i] = (ushort)tris[i];
        return PackedVertices.Upload(vertices.Bytes, n, uv, ix);
    }

    /// <summary>Lets go of the uploads no filter has drawn for a while (the meshes of a scene left behind).</summary>
    public void PurgeMeshes(Engine engine)
    {
        _purging = engine;
        _heldGathered = false;
        _meshes.Purge(_frame, 600, _isHeld);
        _heldMeshes.Clear();
        _purging = null;
    }

    private bool IsHeld(Mesh mesh)
    {
        if (!_heldGathered && _purging != null)
        {
            _heldGathered = true;
            foreach (var go in _purging.AllObjects)
            {
                if (go.GetComponent<MeshFilter>() is not { } f) continue;
                if (f.mesh != null) _heldMeshes.Add(f.mesh);
                if (f.lodMesh != null) _heldMeshes.Add(f.lodMesh);
                if (f.midMesh != null) _heldMeshes.Add(f.midMesh);
            }
        }
        return _heldMeshes.Contains(mesh);
    }

    public void Dispose()
    {
        _meshes.Clear();
        foreach (var p in _litVariants) p?.Unload();
        foreach (var p in _vertexLitVariants) p?.Unload();
        _litUnlit.Unload();
    }
}
