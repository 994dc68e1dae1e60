using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Draws the engine's render world: shadow map from the sun, mirrored scenery for reflective
/// water, sky, lit meshes, water, transparent meshes, particles, billboards, lens flares and
/// motion blur. Everything it needs per frame is cached; steady-state frames allocate nothing.
/// </summary>
internal sealed unsafe class Renderer3D : IDisposable
{
    private struct CommonLocs
    {
        public int CamPos, SunDir, SunColor, Ambient, FogColor, FogParams, SkyTop, SkyHorizon;
    }

    /// <summary>A program and where the uniforms every 3D program shares are.</summary>
    private abstract class Program
    {
        public readonly RL.Shader Shader;
        public readonly CommonLocs C;

        protected Program(string vertex, string fragment)
        {
            Shader = LoadShaderFromMemory(vertex, fragment);
            C = Common(Shader);
        }

        protected int Loc(string name) => GetShaderLocation(Shader, name);
    }

    /// <summary>The lit program, built with or without the shadow lookups, and where its uniforms are.</summary>
    private sealed class LitProgram : Program
    {
        public readonly int TexST, Emission, Surf, ShadowInfo, Clip, LightVP, LocalPos, LocalColor, LocalDir, LocalCount;

        public LitProgram(bool shadows, bool unlit = false) : base(Shaders.LitVertex, Shaders.LitFragment(shadows, unlit))
        {
            (TexST, Emission, Surf, ShadowInfo) = (Loc("texST"), Loc("emission"), Loc("surf"), Loc("shadowInfo"));
            (Clip, LightVP) = (Loc("clipPlane"), Loc("lightVP"));
            (LocalPos, LocalColor, LocalDir, LocalCount) = (Loc("localPos"), Loc("localColor"), Loc("localDir"), Loc("localCount"));
            SetVec4(Shader, Clip, new Vector4(0, 0, 0, 1));
        }
    }

    /// <summary>One build of the water program (shadows, mirrored scenery and ripple detail each in or out).</summary>
    private sealed class WaterProgram : Program
    {
        public readonly int Waves, Omegas, Time, Level, Deep, Shallow, Foam, FoamThreshold, Res, LightVP, ShadowInfo,
            ShoreArea, ShoreRange, ReflTexel;

        public WaterProgram(int variant) : base(Shaders.WaterVertex,
            Shaders.WaterFragment((variant & WaterShadows) != 0, (variant & WaterReflection) != 0, (variant & WaterDetail) != 0, (variant & WaterPlain) != 0))
        {
            (Waves, Omegas, Time, Level) = (Loc("waves"), Loc("omegas"), Loc("waveTime"), Loc("waterLevel"));
            (Deep, Shallow, Foam, FoamThreshold) = (Loc("deepColor"), Loc("shallowColor"), Loc("foamColor"), Loc("foamThreshold"));
            (Res, LightVP, ShadowInfo) = (Loc("resolution"), Loc("lightVP"), Loc("shadowInfo"));
            (ShoreArea, ShoreRange, ReflTexel) = (Loc("shoreArea"), Loc("shoreRange"), Loc("reflTexel"));
            // The shore map goes in the material's fourth slot, which the library binds to no sampler by itself.
            Shader.Locs[(int)RL.ShaderLocationIndex.MapRoughness] = Loc("texture3");
        }
    }

    private const int WaterShadows = 1, WaterReflection = 2, WaterDetail = 4, WaterPlain = 8;

    // The lit program without shadow lookups is always there; the one with them is built the first
    // time a frame has a shadow map, and each water build the first time a frame needs it.
    private readonly LitProgram _litPlain, _litUnlit;
    private LitProgram? _litShadowed;
    private LitProgram _litNow;
    private readonly WaterProgram?[] _waterPrograms = new WaterProgram?[16];
    private readonly RL.Shader _depth, _sky;
    private RL.Material _litMat, _depthMat, _waterMat;
    private readonly CommonLocs _skyC;
    private readonly LocalLights _local = new();
    private readonly int _skyInvVP, _skyRes, _skyTime;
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
    private readonly FastList<MeshRenderer> _transparent = new(64);
    private float[] _sortKeys = new float[64];
    private readonly FastList<MeshRenderer> _opaque = new(128);
    private float[] _opaqueKeys = new float[128];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Vector4[] _waveData = new Vector4[WaterSurface.MaxWaves];

    private RL.Mesh _waterGrid;
    private bool _waterGridValid;
    private float _waterGridHalf;
    private float _waterGridStep;
    private int _waterGridCells;
    private int _reflectionAge = int.MaxValue;
    private float _lodScale = 1f, _midScale = float.PositiveInfinity;
    private Vector3 _eye;

    private RL.RenderTexture2D _shadowRT, _reflRT, _sceneRT, _accumRT;
    private bool _accumValid;
    private readonly RL.Texture2D _white;
    private readonly Texture2D _softDot;
    private readonly Texture2D _waterNoise;
    private long _frame;
    private float _flareVisibility;

    private Matrix4x4 _lightVP;
    private float _shadowTexelWorld;

    // The shadowed square around the view, and the heights inside it that receive shadows (the
    // water, beaches, banks and the walls of the houses on them).
    private const float ShadowHalfExtent = 70f, ShadowLow = -1.5f, ShadowHigh = 14f;
    // Receivers look up the map a little off their surface, along the normal, rather than with a
    // depth bias: a depth bias of a few texels lifts a shadow off the thing that casts it (a hull's
    // shadow on the water would start a metre away from the hull).
    private const float ShadowNormalOffsetTexels = 1.5f, ShadowDepthBias = 0.0002f;
    private bool _shadowsThisPass;
    private int _shadowFilter;

    public Renderer3D()
    {
        _isHeld = IsHeld;
        _litPlain = _litNow = new LitProgram(shadows: false);
        _litUnlit = new LitProgram(shadows: false, unlit: true);
        _depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);

        _skyC = Common(_sky);
        _skyInvVP = GetShaderLocation(_sky, "invViewProj");
        _skyRes = GetShaderLocation(_sky, "resolution");
        _skyTime = GetShaderLocation(_sky, "skyTime");

        _litMat = LoadMaterialDefault();
        _litMat.Shader = _litPlain.Shader;
        _depthMat = LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _waterMat = LoadMaterialDefault();

        _white = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        _softDot = MakeSoftDot(64);
        _waterNoise = MakeWaterNoise(128);
    }

    /// <summary>
    /// Uploads the meshes and textures of everything that draws, as the first frame would. Done as
    /// soon as a scene is built, so the arrays its builders let go are garbage before the first frame
    /// makes its render targets and shader variants, not at the same time.
    /// </summary>
    public void Preload(Engine engine) => _meshes.Preload(RenderWorld.For(engine).Renderers, _frame, s_preloadTexture);

    private static readonly Action<Texture2D> s_preloadTexture = t => TextureCache.Get(t);

    private static CommonLocs Common(RL.Shader s) => new()
    {
        CamPos = GetShaderLocation(s, "camPos"),
        SunDir = GetShaderLocation(s, "sunDir"),
        SunColor = GetShaderLocation(s, "sunColor"),
        Ambient = GetShaderLocation(s, "ambient"),
        FogColor = GetShaderLocation(s, "fogColor"),
        FogParams = GetShaderLocation(s, "fogParams"),
        SkyTop = GetShaderLocation(s, "skyTop"),
        SkyHorizon = GetShaderLocation(s, "skyHorizon"),
    };

    // ================================================================ frame

    public void Draw(Engine engine, int width, int height)
    {
        _frame++;
        var world = RenderWorld.For(engine);
        var stats = world.Stats;
        stats.DrawnRenderers = 0; stats.DrawnTriangles = 0; stats.DrawnParticles = 0;
        var cam = Camera.Drawing(world);
        if (cam == null || width <= 0 || height <= 0)
        {
            ClearBackground(RL.Color.Black);
            return;
        }
        cam.aspect = width / (float)height;
        var q = world.Quality;
        _lodScale = q.lodDistanceScale;
        _midScale = q.midDistanceScale;
        // The 3D view may be drawn smaller than the window and scaled up (the interface stays sharp).
        int outW = width, outH = height;
        float scale = Math.Clamp(q.renderScale, 0.25f, 1f);
        if (scale < 0.99f)
        {
            width = Math.Max(1, (int)(width * scale));
            height = Math.Max(1, (int)(height * scale));
        }
        var env = world.Environment;
        var ct = cam.transform;
        var eye = ct.position + cam.ShakeOffset;
        _eye = eye;
        var fwd = ct.forward;
        var up = ct.up;
        float near = MathF.Max(0.01f, cam.nearClipPlane);
        float far = cam.EffectiveFarClip(world);
        float fov = Math.Clamp(cam.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        var view = Matrix4x4.CreateLookAt(eye, eye + fwd, up);
        var proj = GlMath.Perspective(fov, cam.aspect, near, far);
        var rlCam = new RL.Camera3D(eye, eye + fwd, up, cam.fieldOfView, RL.CameraProjection.Perspective);

        var sun = Light.Sun(world);
        var sunDir = sun != null ? sun.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        var sunColor = sun != null ? sun.color * sun.intensity : new Color(0.3f, 0.3f, 0.3f);
        bool shadows = q.shadows != ShadowQuality.Disable && sun != null && sun.shadows != LightShadows.None && q.shadowMapSize > 0;
        if (shadows) _litShadowed ??= new LitProgram(shadows: true);
        SetCommon(env, eye, sunDir, sunColor);
        SetLocalLights(world, eye, fwd, q);

        // Shadow map from the sun.
        _shadowsThisPass = false;
        if (shadows)
        {
            DrawShadowMap(world, eye, fwd, sunDir, q.shadowMapSize, q.shadowCasterDistance, rlCam);
            PassTimes.Mark(FramePass.Shadow);
            bool soft = q.shadows == ShadowQuality.All && sun!.shadows == LightShadows.Soft;
            _shadowFilter = q.shadowFilterTaps >= 9 && soft ? 2 : q.shadowFilterTaps >= 4 ? 1 : 0;
        }
        else if (_shadowRT.Id != 0)
        {
            // A level without shadows (or a scene without a sun) keeps no map: it is made again when one casts.
            UnloadRenderTexture(_shadowRT);
            _shadowRT = default;
        }

        // Mirrored scenery for reflective water.
        var water = ActiveWater(world);
        bool reflective = water != null && water.mode == WaterMode.Reflective && q.reflectionScale > 0f;
        if (reflective)
        {
            // The reflection may be redrawn only every few frames; in between the last one serves.
            int rw = Math.Max(1, (int)(width * q.reflectionScale)), rh = Math.Max(1, (int)(height * q.reflectionScale));
            bool resized = _reflRT.Id == 0 || _reflRT.Texture.Width != rw || _reflRT.Texture.Height != rh;
            if (resized || ++_reflectionAge >= Math.Max(1, q.reflectionInterval))
            {
                _reflectionAge = 0;
                DrawReflection(world, water!, eye, fwd, up, fov, cam.aspect, near, far, rw, rh, q.reflectionDistance, rlCam);
                PassTimes.Mark(FramePass.Reflection);
            }
        }
        else _reflectionAge = int.MaxValue;

        var blur = cam.GetComponent<MotionBlur>();
        bool blurOn = blur != null && blur.isActiveAndEnabled && blur.BlendWeight > 0.01f;
        bool scaled = width != outW || height != outH;
        if (blurOn || scaled)
        {
            EnsureTarget(ref _sceneRT, width, height, false);
            BeginTextureMode(_sceneRT);
        }
        if (!blurOn) _accumValid = false;

        // Sky (or a plain background).
        var bg = cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : env.skyHorizonColor;
        ClearBackground(ToRl(bg));

        BeginMode3D(rlCam);
        SetMatrices(view, proj);
        var vp = view * proj;
        GlMath.FrustumPlanes(vp, _planes);
        SetShadowUniforms();
        DrawOpaque(world, eye, far, stats);
        PassTimes.Mark(FramePass.Opaque);
        if (water != null) DrawWater(water, eye, far, width, height, reflective, q);
        PassTimes.Mark(FramePass.Water);
        // The sky after the opaque scenery and the water, before anything that blends over it.
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(view, proj, width, height);
        PassTimes.Mark(FramePass.Sky);
        DrawTransparent(eye, stats);
        DrawParticles(world, env, rlCam, eye, stats);
        DrawBillboards(world, rlCam);
        EndMode3D();
        PassTimes.Mark(FramePass.Effects);

        if (blurOn)
        {
            EndTextureMode();
            Composite(blur!.BlendWeight, width, height, outW, outH);
        }
        else if (scaled)
        {
            EndTextureMode();
            // A plain copy: blending it onto whatever the window held costs a read of every pixel.
            RL.Rlgl.DisableColorBlend();
            DrawTexturePro(_sceneRT.Texture, new RL.Rectangle(0, 0, width, -height), new RL.Rectangle(0, 0, outW, outH), Vector2.Zero, 0f, RL.Color.White);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableColorBlend();
        }

        DrawFlares(world, eye, view, proj, outW, outH);
        PassTimes.Mark(FramePass.ScaleUp);
        TextureCache.EndFrame();
        if (_frame % 600 == 0) PurgeMeshes(engine);
    }

    private static WaterSurface? ActiveWater(RenderWorld w)
    {
        for (int i = w.Waters.Count - 1; i >= 0; i--)
            if (w.Waters[i].isActiveAndEnabled) return w.Waters[i];
        return null;
    }

    private void SetCommon(RenderEnvironment env, Vector3 eye, Vector3 sunDir, Color sunColor)
    {
        _env = env;
        _sunDir = Vector3.Normalize(sunDir);
        _sunColor = sunColor;
        _fogColor = new Vector4(env.fogColor.r, env.fogColor.g, env.fogColor.b, env.fog ? 1f : 0f);
        _fogParams = new Vector4(env.fogMode switch { FogMode.Linear => 0f, FogMode.Exponential => 1f, _ => 2f }, env.fogDensity, env.fogStartDistance, env.fogEndDistance);
        SetCommonOn(_litPlain.Shader, _litPlain.C, eye);
        SetCommonOn(_litUnlit.Shader, _litUnlit.C, eye);
        if (_litShadowed != null) SetCommonOn(_litShadowed.Shader, _litShadowed.C, eye);
        SetCommonOn(_sky, _skyC, eye);
    }

    private void SetCommonOn(RL.Shader s, in CommonLocs l, Vector3 eye)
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

    private void SetLocalLights(RenderWorld world, Vector3 eye, Vector3 fwd, QualityState q)
    {
        _local.Pick(world.Lights, eye + fwd * LocalFocusAhead, LocalReach, Math.Clamp(q.localLights, 0, LocalLights.Max));
        SetLocalLightsOn(_litPlain);
        if (_litShadowed != null) SetLocalLightsOn(_litShadowed);
    }

    private void SetLocalLightsOn(LitProgram p)
    {
        int n = _local.Count;
        SetShaderValue(p.Shader, p.LocalCount, n, RL.ShaderUniformDataType.Int);
        if (n == 0) return;
        SetShaderValueV(p.Shader, p.LocalPos, _local.Position, RL.ShaderUniformDataType.Vec4, n);
        SetShaderValueV(p.Shader, p.LocalColor, _local.Color, RL.ShaderUniformDataType.Vec4, n);
        SetShaderValueV(p.Shader, p.LocalDir, _local.Direction, RL.ShaderUniformDataType.Vec4, n);
    }

    private static void SetMatrices(in Matrix4x4 view, in Matrix4x4 proj)
    {
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    // ================================================================ passes

    private void DrawShadowMap(RenderWorld world, Vector3 eye, Vector3 fwd, Vector3 sunDir, int size, float casterDistance, RL.Camera3D rlCam)
    {
        EnsureShadowTarget(size);
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() < 1e-4f) flat = -Vector3.UnitZ;
        var center = eye + Vector3.Normalize(flat) * (ShadowHalfExtent * 0.6f);
        center.Y = 0f;
        var light = new ShadowFrustum(center, sunDir, ShadowHalfExtent, ShadowLow, ShadowHigh, size);
        var lightView = light.View;
        var lightProj = light.Projection;
        _lightVP = light.ViewProjection;
        _shadowTexelWorld = MathF.Max(light.Texel.X, light.Texel.Y);

        BeginTextureMode(_shadowRT);
        ClearBackground(RL.Color.White);
        BeginMode3D(rlCam);
        SetMatrices(lightView, lightProj);
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.castShadows || !r.isActiveAndEnabled) continue;
            var mat = r.DrawMaterial;
            if (mat != null && mat.shader is ShaderKind.Transparent or ShaderKind.Additive or ShaderKind.Water) continue;
            var mesh = r.Filter?.mesh;
            if (mesh == null) continue;
            // Only what stands near the shadowed area's middle casts: far scenery stays out of this pass.
            var b = r.bounds;
            float reach = casterDistance + b.extents.Length();
            if ((b.center - center).LengthSquared() > reach * reach) continue;
            var gm = Gpu(MeshAt(r.Filter!, b, center));
            if (gm == null) continue;
            DrawMesh(gm.Mesh, _depthMat, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        }
        EndMode3D();
        EndTextureMode();
        _shadowsThisPass = true;
    }

    /// <summary>Picks the lit program for what follows (with shadow lookups only while a shadow map is on) and gives it the map.</summary>
    private void SetShadowUniforms()
    {
        if (_shadowsThisPass && _litShadowed != null)
        {
            _litNow = _litShadowed;
            _litMat.Maps[2].Texture = _shadowRT.Depth;
            SetShaderValueMatrix(_litNow.Shader, _litNow.LightVP, Matrix4x4.Transpose(_lightVP));
            SetVec4(_litNow.Shader, _litNow.ShadowInfo, new Vector4(1f / _shadowRT.Texture.Width, ShadowDepthBias, _shadowFilter, _shadowTexelWorld * ShadowNormalOffsetTexels));
        }
        else
        {
            _litNow = _litPlain;
            _litMat.Maps[2].Texture = default;
        }
        _litMat.Shader = _litNow.Shader;
    }

    private void DrawReflection(RenderWorld world, WaterSurface water, Vector3 eye, Vector3 fwd, Vector3 up,
        float fov, float aspect, float near, float far, int width, int height, float reach, RL.Camera3D rlCam)
    {
        EnsureTarget(ref _reflRT, width, height, false);
        float level = water.level;
        var mirror = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, 2f * level, 0f);
        var view = mirror * Matrix4x4.CreateLookAt(eye, eye + fwd, up);
        var proj = GlMath.Perspective(fov, aspect, near, far);
        var mirroredEye = new Vector3(eye.X, 2f * level - eye.Y, eye.Z);

        BeginTextureMode(_reflRT);
        ClearBackground(new RL.Color(0, 0, 0, 0));
        BeginMode3D(rlCam);
        SetMatrices(view, proj);
        GlMath.FrustumPlanes(view * proj, _planes);
        bool shadows = _shadowsThisPass;
        _shadowsThisPass = false;
        SetShadowUniforms();
        SetMirror(_litNow, mirroredEye, new Vector4(0f, 1f, 0f, -(level - 0.05f)));
        SetMirror(_litUnlit, mirroredEye, new Vector4(0f, 1f, 0f, -(level - 0.05f)));
        RL.Rlgl.SetCullFace(0); // mirrored: the front faces now wind the other way
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.isActiveAndEnabled) continue;
            var mat = r.DrawMaterial ?? Material.Default;
            if (mat.shader is ShaderKind.Transparent or ShaderKind.Additive or ShaderKind.Water) continue;
            var b = r.bounds;
            if (b.max.Y < level - 0.5f) continue;
            float radius = b.extents.Length();
            // Far scenery is left out of the mirror: the sky stands in for it.
            if ((b.center - eye).LengthSquared() > (reach + radius) * (reach + radius)) continue;
            if (!GlMath.SphereVisible(_planes, b.center, radius)) continue;
            DrawRenderer(r, mat, null);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        EndMode3D();
        EndTextureMode();
        _shadowsThisPass = shadows;
        SetMirror(_litNow, eye, new Vector4(0, 0, 0, 1));
        SetMirror(_litUnlit, eye, new Vector4(0, 0, 0, 1));
    }

    /// <summary>The eye and the clip plane of a program: mirrored below the water for the reflection, as they are after it.</summary>
    private static void SetMirror(LitProgram p, Vector3 eye, Vector4 clip)
    {
        SetVec3(p.Shader, p.C.CamPos, eye);
        SetVec4(p.Shader, p.Clip, clip);
    }

    private void DrawSky(in Matrix4x4 view, in Matrix4x4 proj, int width, int height)
    {
        Matrix4x4.Invert(view * proj, out var inv);
        SetShaderValueMatrix(_sky, _skyInvVP, Matrix4x4.Transpose(inv));
        int fbw = RL.Rlgl.GetFramebufferWidth(), fbh = RL.Rlgl.GetFramebufferHeight();
        SetShaderValue(_sky, _skyRes, new Vector2(fbw, fbh), RL.ShaderUniformDataType.Vec2);
        SetShaderValue(_sky, _skyTime, (float)(Engine.Current?.Clock.GameTime ?? 0.0), RL.ShaderUniformDataType.Float);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        BeginShaderMode(_sky);
        DrawRectangle(0, 0, fbw, fbh, RL.Color.White);
        EndShaderMode();
        RL.Rlgl.EnableDepthMask();
    }

    private void DrawOpaque(RenderWorld world, Vector3 eye, float far, RenderStats stats)
    {
        float farSq = far * far;
        _transparent.Clear();
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.isActiveAndEnabled) continue;
            var mat = r.DrawMaterial ?? Material.Default;
            if (mat.shader == ShaderKind.Water) continue;
            var b = r.bounds;
            float distanceSq = b.SqrDistance(eye);
            // Out of view, or wholly beyond the view distance (the far plane alone lets through the
            // corners of the view, up to half as far again).
            if (distanceSq > farSq || !GlMath.SphereVisible(_planes, b.center, b.extents.Length()))
            {
                // Keep meshes out of view uploaded, so turning the camera never stalls on an upload.
                if (r.Filter is { } offscreen) _meshes.GetAll(offscreen, _frame);
                if (mat.mainTexture != null) TextureCache.Get(mat.mainTexture);
                continue;
            }
            if (mat.shader is ShaderKind.Transparent or ShaderKind.Additive)
            {
                _transparent.Add(r);
                continue;
            }
            if (_opaqueKeys.Length <= _opaque.Count) Array.Resize(ref _opaqueKeys, _opaqueKeys.Length * 2);
            _opaqueKeys[_opaque.Count] = distanceSq;
            _opaque.Add(r);
        }
        // Near to far: a software rasteriser's early depth test then skips the land and scenery
        // hidden behind the boats and the banks in front.
        SortByKey(_opaque, _opaqueKeys, nearFirst: true);
        for (int i = 0; i < _opaque.Count; i++)
        {
            var r = _opaque[i];
            DrawRenderer(r, r.DrawMaterial ?? Material.Default, stats);
        }
        _opaque.Clear();
    }

    /// <summary>Sorts <paramref name="list"/> by its keys (insertion sort: a few dozen items, mostly in last frame's order, no allocation).</summary>
    private static void SortByKey(FastList<MeshRenderer> list, float[] keys, bool nearFirst)
    {
        int n = list.Count;
        for (int i = 1; i < n; i++)
        {
            var r = list[i];
            float k = keys[i];
            int j = i - 1;
            while (j >= 0 && (nearFirst ? keys[j] > k : keys[j] < k))
            {
                list[j + 1] = list[j];
                keys[j + 1] = keys[j];
                j--;
            }
            list[j + 1] = r;
            keys[j + 1] = k;
        }
    }

    private void DrawTransparent(Vector3 eye, RenderStats stats)
    {
        int n = _transparent.Count;
        if (n == 0) return;
        if (_sortKeys.Length < n) _sortKeys = new float[Math.Max(n, _sortKeys.Length * 2)];
        for (int i = 0; i < n; i++) _sortKeys[i] = (_transparent[i].transform.position - eye).LengthSquared();
        SortByKey(_transparent, _sortKeys, nearFirst: false);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        for (int i = 0; i < n; i++)
        {
            var r = _transparent[i];
            var mat = r.DrawMaterial ?? Material.Default;
            if (mat.shader == ShaderKind.Additive) BeginBlendMode(RL.BlendMode.Additive);
            DrawRenderer(r, mat, stats);
            if (mat.shader == ShaderKind.Additive) EndBlendMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    private bool DrawRenderer(MeshRenderer r, Material mat, RenderStats? stats)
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
        var lit = unlit ? _litUnlit : _litNow;
        _litMat.Shader = lit.Shader;
        SetVec4(lit.Shader, lit.TexST, new Vector4(mat.mainTextureScale.X, mat.mainTextureScale.Y, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
        var e = mat.emissionColor;
        SetVec4(lit.Shader, lit.Emission, new Vector4(e.r, e.g, e.b, mat.EmissionOn ? 1f : 0f));
        SetVec4(lit.Shader, lit.Surf, new Vector4(mat.smoothness, r.receiveShadows ? 1f : 0f, unlit ? 1f : 0f, _shadowsThisPass ? 1f : 0f));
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

    /// <summary>The filter's mesh, or its coarser copy when the bounds lie beyond the switch distance
    /// from <paramref name="from"/> (an empty coarse copy: nothing is drawn out there).</summary>
    private Mesh MeshAt(MeshFilter filter, in Bounds b, Vector3 from) => filter.MeshFor(b, from, _lodScale, _midScale)!;

    private void DrawWater(WaterSurface water, Vector3 eye, float far, int width, int height, bool reflective, QualityState q)
    {
        // The grid reaches the far clip (the view distance of the level), no farther.
        float half = MathF.Max(water.size * 0.5f, MathF.Min(far, 1200f) * 0.95f);
        EnsureWaterGrid(half, Math.Clamp(q.waterCells, 16, 250));
        int variant = (_shadowsThisPass ? WaterShadows : 0) | (reflective ? WaterReflection : 0) | (q.waterDetail ? WaterDetail : 0) | (q.plainWater ? WaterPlain : 0);
        var wp = _waterPrograms[variant] ??= new WaterProgram(variant);
        var ws = wp.Shader;
        _waterMat.Shader = ws;
        SetCommonOn(ws, wp.C, eye);
        int n = Math.Min(water.waves.Length, WaterSurface.MaxWaves);
        var omegas = Vector4.Zero;
        for (int i = 0; i < WaterSurface.MaxWaves; i++)
        {
            if (i < n)
            {
                WaterSurface.Pack(water.waves[i], out var p, out float om);
                _waveData[i] = p;
                omegas[i] = om;
            }
            else _waveData[i] = Vector4.Zero;
        }
        SetShaderValueV(ws, wp.Waves, _waveData, RL.ShaderUniformDataType.Vec4, WaterSurface.MaxWaves);
        SetVec4(ws, wp.Omegas, omegas);
        SetShaderValue(ws, wp.Time, (float)(Engine.Current?.Clock.GameTime ?? 0.0), RL.ShaderUniformDataType.Float);
        SetShaderValue(ws, wp.Level, water.level, RL.ShaderUniformDataType.Float);
        SetVec3(ws, wp.Deep, new Vector3(water.deepColor.r, water.deepColor.g, water.deepColor.b));
        SetVec3(ws, wp.Shallow, new Vector3(water.shallowColor.r, water.shallowColor.g, water.shallowColor.b));
        SetVec3(ws, wp.Foam, new Vector3(water.foamColor.r, water.foamColor.g, water.foamColor.b));
        SetShaderValue(ws, wp.FoamThreshold, water.foamThreshold, RL.ShaderUniformDataType.Float);
        SetShaderValue(ws, wp.Res, new Vector2(width, height), RL.ShaderUniformDataType.Vec2);
        // Only the textures this build samples are bound.
        _waterMat.Maps[0].Texture = q.waterDetail ? TextureCache.Get(_waterNoise) : default;
        _waterMat.Maps[1].Texture = reflective ? _reflRT.Texture : default;
        if (reflective) SetShaderValue(ws, wp.ReflTexel, new Vector2(1f / _reflRT.Texture.Width, 1f / _reflRT.Texture.Height), RL.ShaderUniformDataType.Vec2);
        if (_shadowsThisPass)
        {
            _waterMat.Maps[2].Texture = _shadowRT.Depth;
            SetShaderValueMatrix(ws, wp.LightVP, Matrix4x4.Transpose(_lightVP));
            SetVec4(ws, wp.ShadowInfo, new Vector4(1f / _shadowRT.Texture.Width, ShadowDepthBias, _shadowFilter, 1f));
        }
        else _waterMat.Maps[2].Texture = default;
        var shore = water.ShoreMapTransform();
        _waterMat.Maps[3].Texture = shore.X != 0f ? TextureCache.Get(water.shoreMap!) : default;
        SetVec4(ws, wp.ShoreArea, shore);
        SetShaderValue(ws, wp.ShoreRange, WaterSurface.ShoreMapRange, RL.ShaderUniformDataType.Float);
        // Follow the camera in whole grid steps so the vertices do not swim.
        float step = _waterGridStep;
        var pos = new Vector3(MathF.Round(eye.X / step) * step, 0f, MathF.Round(eye.Z / step) * step);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        // The waterline fades into the beach: blend the colour, but keep the picture's alpha whole
        // (the view may be drawn into a texture that is itself blended onto the window).
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(RL.BlendMode.CustomSeparate);
        DrawMesh(_waterGrid, _waterMat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(pos)));
        EndBlendMode();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private void EnsureWaterGrid(float half, int cells)
    {
        if (_waterGridValid && MathF.Abs(_waterGridHalf - half) < 1f && _waterGridCells == cells) return;
        if (_waterGridValid) UnloadMesh(_waterGrid);
        _waterGridCells = cells;
        int side = cells + 1;
        using var vertices = new PackedVertices.Scratch(side * side * PackedVertices.Stride(uv: true));
        using var indices = new PackedVertices.Scratch(cells * cells * 6 * sizeof(ushort));
        var vb = vertices.Bytes;
        var ix = indices.Indices;
        var white = new Color32(255, 255, 255, 255);
        // Dense near the middle (under the camera), coarser toward the horizon.
        const float linear = 0.22f;
        for (int z = 0; z < side; z++)
        {
            for (int x = 0; x < side; x++)
            {
                float u = x / (float)cells * 2f - 1f, w = z / (float)cells * 2f - 1f;
                var p = new Vector3(half * (linear * u + (1f - linear) * u * u * u), 0f, half * (linear * w + (1f - linear) * w * w * w));
                PackedVertices.Write(vb, z * side + x, p, Vector3.UnitY, white, new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        int k = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                ushort a = (ushort)(z * side + x), b = (ushort)(a + 1), c = (ushort)(a + side), d = (ushort)(c + 1);
                ix[k++] = a; ix[k++] = c; ix[k++] = b;
                ix[k++] = b; ix[k++] = c; ix[k++] = d;
            }
        }
        var m = PackedVertices.Upload(vb, side * side, uv: true, ix);
        _waterGrid = m;
        _waterGridValid = true;
        _waterGridHalf = half;
        _waterGridStep = half * linear * 2f / cells;
    }

    private void DrawParticles(RenderWorld world, RenderEnvironment env, RL.Camera3D rlCam, Vector3 eye, RenderStats stats)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        var tex = TextureCache.Get(_softDot);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            var ptex = ps.texture != null ? TextureCache.Get(ps.texture) : tex;
            bool additive = ps.blend == ParticleBlend.Additive;
            if (additive) BeginBlendMode(RL.BlendMode.Additive);
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            var parts = ps.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                var pos = local ? Vector3.Transform(p.position, m) : p.position;
                var col = ps.ColorOf(p);
                float dist = Vector3.Distance(pos, eye);
                float size = ps.SizeOf(p);
                // Fade particles that come right up to the lens instead of filling the screen.
                float near = MathUtil.Clamp01((dist - size) / (2f + size * 2f));
                if (near <= 0f) continue;
                col.a *= near;
                float f = env.FogFactor(dist);
                if (additive) col = col * near;
                if (f > 0f) col = additive ? col * (1f - f) : Color.Lerp(col, env.fogColor.WithAlpha(col.a), f);
                DrawBillboard(rlCam, ptex, pos, size, ToRl(col));
            }
            stats.DrawnParticles += parts.Length;
            if (additive) EndBlendMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
    }

    private const float BillboardFadeStart = 3f, BillboardFadeLength = 4f;

    private static void DrawBillboards(RenderWorld world, RL.Camera3D rlCam)
    {
        var list = world.Billboards;
        if (list.Count == 0) return;
        for (int pass = 0; pass < 2; pass++)
        {
            bool onTop = pass == 1;
            if (onTop) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.DisableDepthTest(); }
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!b.isActiveAndEnabled || b.sprite == null || b.alwaysOnTop != onTop) continue;
                // A marker right beside the camera would fill the view: it fades out as it comes close.
                var at = b.WorldPosition;
                float near = Vector3.Distance(at, new Vector3(rlCam.Position.X, rlCam.Position.Y, rlCam.Position.Z));
                float fade = Math.Clamp((near - BillboardFadeStart) / BillboardFadeLength, 0f, 1f);
                if (fade <= 0f) continue;
                var tex = TextureCache.Get(b.sprite.texture);
                var r = b.sprite.rect;
                var c = b.color;
                c.a *= fade;
                DrawBillboardRec(rlCam, tex, new RL.Rectangle(r.x, r.y, r.w, r.h), at, b.SizeAt(near, rlCam.FovY), ToRl(c));
            }
            if (onTop) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.EnableDepthTest(); }
        }
    }

    private void Composite(float weight, int width, int height, int outW, int outH)
    {
        if (EnsureTarget(ref _accumRT, width, height, false)) _accumValid = false;
        var src = new RL.Rectangle(0, 0, width, -height);
        var dst = new RL.Rectangle(0, 0, width, height);
        BeginTextureMode(_accumRT);
        byte alpha = _accumValid ? (byte)Math.Clamp((int)((1f - weight) * 255f), 8, 255) : (byte)255;
        DrawTexturePro(_sceneRT.Texture, src, dst, Vector2.Zero, 0f, new RL.Color(255, 255, 255, (int)alpha));
        EndTextureMode();
        _accumValid = true;
        DrawTexturePro(_accumRT.Texture, src, new RL.Rectangle(0, 0, outW, outH), Vector2.Zero, 0f, RL.Color.White);
    }

    private void DrawFlares(RenderWorld world, Vector3 eye, in Matrix4x4 view, in Matrix4x4 proj, int width, int height)
    {
        var flares = world.Flares;
        if (flares.Count == 0) return;
        var vp = view * proj;
        var tex = TextureCache.Get(_softDot);
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (!f.isActiveAndEnabled || f.brightness <= 0f) continue;
            var src = f.SourcePosition(eye);
            var clip = Vector4.Transform(new Vector4(src, 1f), vp);
            float target = 0f;
            Vector2 sp = default;
            if (clip.W > 0f)
            {
                sp = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
                float edge = MathF.Min(MathF.Min(sp.X, width - sp.X), MathF.Min(sp.Y, height - sp.Y));
                target = MathUtil.Clamp01(edge / (0.08f * height) + 0.6f);
                if (target > 0f && Occluded(world, eye, Vector3.Normalize(src - eye))) target = 0f;
            }
            float dt = Engine.Current?.Clock.UnscaledDeltaTime ?? 0.016f;
            _flareVisibility = MathUtil.MoveTowards(_flareVisibility, target, dt * 4f);
            if (_flareVisibility <= 0.01f) continue;
            float k = _flareVisibility * f.brightness;
            var center = new Vector2(width * 0.5f, height * 0.5f);
            var axis = center - sp;
            BeginBlendMode(RL.BlendMode.Additive);
            DrawDot(tex, sp, height * 0.55f, f.color, 0.35f * k);
            DrawDot(tex, sp, height * 0.12f, f.color, 0.6f * k);
            DrawDot(tex, sp + axis * 0.45f, height * 0.05f, new Color(0.6f, 0.8f, 1f), 0.25f * k);
            DrawDot(tex, sp + axis * 0.8f, height * 0.09f, new Color(1f, 0.7f, 0.4f), 0.18f * k);
            DrawDot(tex, sp + axis * 1.25f, height * 0.035f, new Color(0.7f, 1f, 0.7f), 0.28f * k);
            DrawDot(tex, sp + axis * 1.6f, height * 0.14f, new Color(0.5f, 0.6f, 1f), 0.12f * k);
            DrawDot(tex, sp + axis * 2.0f, height * 0.06f, f.color, 0.2f * k);
            EndBlendMode();
        }
    }

    private static bool Occluded(RenderWorld world, Vector3 eye, Vector3 dir)
    {
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.isActiveAndEnabled) continue;
            var mat = r.DrawMaterial;
            if (mat != null && mat.shader is ShaderKind.Transparent or ShaderKind.Additive) continue;
            var b = r.bounds;
            var min = b.min; var max = b.max;
            if (min.X <= eye.X && eye.X <= max.X && min.Y <= eye.Y && eye.Y <= max.Y && min.Z <= eye.Z && eye.Z <= max.Z) continue;
            if (GlMath.RayHitsBox(eye, dir, min, max)) return true;
        }
        return false;
    }

    private static void DrawDot(RL.Texture2D tex, Vector2 center, float size, Color c, float alpha)
    {
        var tint = ToRl(new Color(c.r, c.g, c.b, 1f) * MathUtil.Clamp01(alpha));
        DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), new RL.Rectangle(center.X - size * 0.5f, center.Y - size * 0.5f, size, size), Vector2.Zero, 0f, tint);
    }

    // ================================================================ resources

    private MeshUploads.GpuMesh? Gpu(Mesh mesh) => _meshes.Get(mesh, _frame);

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

    private void PurgeMeshes(Engine engine)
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

    /// <summary>Makes sure <paramref name="rt"/> exists at this size; true when it was (re)created.</summary>
    private static bool EnsureTarget(ref RL.RenderTexture2D rt, int width, int height, bool point)
    {
        if (rt.Id != 0 && rt.Texture.Width == width && rt.Texture.Height == height) return false;
        if (rt.Id != 0) UnloadRenderTexture(rt);
        rt = LoadRenderTexture(width, height);
        SetTextureFilter(rt.Texture, point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        return true;
    }

    /// <summary>
    /// The shadow map: a depth texture alone, no colour attachment. Receivers read the depth it
    /// holds; a colour target beside it would only double its memory (4 MB at 1024², 16 MB at 2048²).
    /// </summary>
    private void EnsureShadowTarget(int size)
    {
        if (_shadowRT.Id != 0 && _shadowRT.Depth.Width == size) return;
        if (_shadowRT.Id != 0) UnloadRenderTexture(_shadowRT);
        _shadowRT = LoadDepthTarget(size);
    }

    internal static RL.RenderTexture2D LoadDepthTarget(int size)
    {
        uint fbo = RL.Rlgl.LoadFramebuffer();
        uint depth = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(fbo)) Log.Warning($"The {size}² shadow map's framebuffer is incomplete; shadows may be missing.");
        var map = new RL.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 };
        SetTextureFilter(map, RL.TextureFilter.Point);
        SetTextureWrap(map, RL.TextureWrap.Clamp);
        // The target's colour texture carries only the size, which drawing into it reads for the
        // viewport; unloading frees the framebuffer and the depth texture attached to it.
        return new RL.RenderTexture2D { Id = fbo, Texture = map with { Id = 0 }, Depth = map };
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var t = new Texture2D(size, size) { name = "soft dot", wrapMode = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r2 = dx * dx + dy * dy;
                float a = r2 >= 1f ? 0f : (1f - r2) * (1f - r2);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Tileable ripples: slope in red/green (0.5 = flat), foam breakup in blue.</summary>
    private static Texture2D MakeWaterNoise(int size)
    {
        var t = new Texture2D(size, size) { name = "water ripples" };
        var rng = new Random(7);
        const int terms = 14;
        Span<int> kx = stackalloc int[terms];
        Span<int> ky = stackalloc int[terms];
        Span<float> ph = stackalloc float[terms];
        Span<float> amp = stackalloc float[terms];
        for (int i = 0; i < terms; i++)
        {
            kx[i] = rng.Next(-7, 8);
            ky[i] = rng.Next(-7, 8);
            if (kx[i] == 0 && ky[i] == 0) kx[i] = 3;
            ph[i] = (float)(rng.NextDouble() * Math.PI * 2);
            amp[i] = 1f / MathF.Sqrt(kx[i] * kx[i] + ky[i] * ky[i]);
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float sx = 0f, sy = 0f, foam = 0f;
                for (int i = 0; i < terms; i++)
                {
                    float a = MathF.Tau * (kx[i] * x + ky[i] * y) / size + ph[i];
                    float c = MathF.Cos(a) * amp[i];
                    sx += c * kx[i];
                    sy += c * ky[i];
                    foam += MathF.Sin(a * 1f + i) * amp[i];
                }
                byte r = (byte)Math.Clamp((int)(128 + sx * 14f), 0, 255);
                byte g = (byte)Math.Clamp((int)(128 + sy * 14f), 0, 255);
                byte b = (byte)Math.Clamp((int)(128 + foam * 70f), 0, 255);
                t.SetPixel(x, y, new Color32(r, g, b, 255));
            }
        t.Apply();
        return t;
    }

    // ================================================================ helpers

    private static void SetVec3(RL.Shader s, int loc, Vector3 v)
    {
        if (loc >= 0) SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    private static void SetVec4(RL.Shader s, int loc, Vector4 v)
    {
        if (loc >= 0) SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec4);
    }

    internal static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _meshes.Clear();
        if (_waterGridValid) UnloadMesh(_waterGrid);
        if (_shadowRT.Id != 0) UnloadRenderTexture(_shadowRT);
        if (_reflRT.Id != 0) UnloadRenderTexture(_reflRT);
        if (_sceneRT.Id != 0) UnloadRenderTexture(_sceneRT);
        if (_accumRT.Id != 0) UnloadRenderTexture(_accumRT);
        UnloadShader(_litPlain.Shader);
        UnloadShader(_litUnlit.Shader);
        if (_litShadowed != null) UnloadShader(_litShadowed.Shader);
        foreach (var wp in _waterPrograms)
            if (wp != null) UnloadShader(wp.Shader);
        UnloadShader(_depth); UnloadShader(_sky);
    }
}
