using static Raylib_cs.Raylib;
using static Spindrift.Platform.Raylib.GlDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>The scenery mirrored in reflective water, redrawn every few frames as the level allows.</summary>
internal sealed class ReflectionPass : IDisposable
{
    private RL.RenderTexture2D _target;
    private int _age = int.MaxValue;

    /// <summary>The mirrored picture the water samples.</summary>
    public RL.Texture2D Texture => _target.Texture;

    /// <summary>Draws the mirror when it is due (or its size changed); true when it was drawn.</summary>
    public bool Draw(RenderFrame f, MeshDrawer drawer)
    {
        if (!f.Reflective) { _age = int.MaxValue; return false; }
        var q = f.Quality;
        // The reflection may be redrawn only every few frames; in between the last one serves.
        int rw = Math.Max(1, (int)(f.Width * q.reflectionScale)), rh = Math.Max(1, (int)(f.Height * q.reflectionScale));
        bool resized = _target.Id == 0 || _target.Texture.Width != rw || _target.Texture.Height != rh;
        if (!resized && ++_age < Math.Max(1, q.reflectionInterval)) return false;
        _age = 0;
        DrawMirror(f, drawer, rw, rh, q.reflectionDistance);
        return true;
    }

    private void DrawMirror(RenderFrame f, MeshDrawer drawer, int width, int height, float reach)
    {
        EnsureTarget(ref _target, width, height, false);
        var eye = f.Eye;
        float level = f.Water!.level;
        var mirror = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, 2f * level, 0f);
        var view = mirror * Matrix4x4.CreateLookAt(eye, eye + f.Forward, f.Up);
        var proj = GlMath.Perspective(f.Fov, f.Camera.aspect, f.Near, f.Far);
        var mirroredEye = new Vector3(eye.X, 2f * level - eye.Y, eye.Z);

        BeginTextureMode(_target);
        ClearBackground(new RL.Color(0, 0, 0, 0));
        BeginMode3D(f.RlCam);
        SetMatrices(view, proj);
        var planes = f.Planes;
        GlMath.FrustumPlanes(view * proj, planes);
        bool shadows = drawer.ShadowsOn;
        drawer.ShadowsOn = false;
        drawer.SetShadowUniforms();
        var clip = new Vector4(0f, 1f, 0f, -(level - 0.05f));
        MeshDrawer.SetMirror(drawer.Lit, mirroredEye, clip);
        MeshDrawer.SetMirror(drawer.Unlit, mirroredEye, clip);
        RL.Rlgl.SetCullFace(0); // mirrored: the front faces now wind the other way
        var rs = f.World.Renderers;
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
            if (!GlMath.SphereVisible(planes, b.center, radius)) continue;
            drawer.Draw(r, mat, null);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        EndMode3D();
        EndTextureMode();
        drawer.ShadowsOn = shadows;
        MeshDrawer.SetMirror(drawer.Lit, eye, new Vector4(0, 0, 0, 1));
        MeshDrawer.SetMirror(drawer.Unlit, eye, new Vector4(0, 0, 0, 1));
    }

    public void Dispose() => Free(ref _target);
}
