using static Raylib_cs.Raylib;
using static Spindrift.Platform.Raylib.GlDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>The sun's shadow map: the depth of what stands near the player, seen from the sun.</summary>
internal sealed class ShadowPass : IDisposable
{
    // The shadowed square around the view, and the heights inside it that receive shadows (the
    // water, beaches, banks and the walls of the houses on them).
    private const float ShadowHalfExtent = 70f, ShadowLow = -1.5f, ShadowHigh = 14f;

    private readonly RL.Shader _depth;
    private RL.Material _depthMat;
    private RL.RenderTexture2D _target;

    public ShadowPass()
    {
        _depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMat = LoadMaterialDefault();
        _depthMat.Shader = _depth;
    }

    /// <summary>Whether the sun casts this frame at this level.</summary>
    public static bool Wanted(RenderFrame f)
    {
        var q = f.Quality;
        return q.shadows != ShadowQuality.Disable && f.Sun != null && f.Sun.shadows != LightShadows.None && q.shadowMapSize > 0;
    }

    /// <summary>Draws the map and hands it to the mesh drawer; without shadows this frame, lets the map go.</summary>
    public void Draw(RenderFrame f, MeshDrawer drawer, bool wanted)
    {
        if (!wanted)
        {
            // A level without shadows (or a scene without a sun) keeps no map: it is made again when one casts.
            Free(ref _target);
            return;
        }
        var q = f.Quality;
        int size = q.shadowMapSize;
        EnsureTarget(size);
        var flat = new Vector3(f.Forward.X, 0f, f.Forward.Z);
        if (flat.LengthSquared() < 1e-4f) flat = -Vector3.UnitZ;
        var center = f.Eye + Vector3.Normalize(flat) * (ShadowHalfExtent * 0.6f);
        center.Y = 0f;
        var light = new ShadowFrustum(center, f.SunDir, ShadowHalfExtent, ShadowLow, ShadowHigh, size);
        drawer.LightVP = light.ViewProjection;
        drawer.ShadowTexelWorld = MathF.Max(light.Texel.X, light.Texel.Y);
        float casterDistance = q.shadowCasterDistance;

        BeginTextureMode(_target);
        ClearBackground(RL.Color.White);
        BeginMode3D(f.RlCam);
        SetMatrices(light.View, light.Projection);
        var rs = f.World.Renderers;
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
            var gm = drawer.Gpu(drawer.MeshAt(r.Filter!, b, center));
            if (gm == null) continue;
            DrawMesh(gm.Mesh, _depthMat, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        }
        EndMode3D();
        EndTextureMode();
        drawer.ShadowsOn = true;
        drawer.ShadowMap = _target.Depth;
        drawer.ShadowFilter = FilterFor(f);
    }

    /// <summary>How the receivers filter the map this frame: 0 one tap, 1 four taps (2×2), 2 a 3×3 blend (a soft-shadowed sun from Beautiful up).</summary>
    public static int FilterFor(RenderFrame f)
    {
        var q = f.Quality;
        bool soft = q.shadows == ShadowQuality.All && f.Sun != null && f.Sun.shadows == LightShadows.Soft;
        return q.shadowFilterTaps >= 9 && soft ? 2 : q.shadowFilterTaps >= 4 ? 1 : 0;
    }

    /// <summary>
    /// The shadow map: a depth texture alone, no colour attachment. Receivers read the depth it
    /// holds; a colour target beside it would only double its memory (4 MB at 1024², 16 MB at 2048²).
    /// </summary>
    private void EnsureTarget(int size)
    {
        if (_target.Id != 0 && _target.Depth.Width == size) return;
        Free(ref _target);
        _target = LoadDepthTarget(size);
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

    public void Dispose()
    {
        Free(ref _target);
        UnloadShader(_depth);
    }
}
