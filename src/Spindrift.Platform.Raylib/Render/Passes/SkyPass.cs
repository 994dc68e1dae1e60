/*
 * Paints the sky as one framebuffer-sized rectangle through a shader given the inverse of the
 * frame's view-projection matrix. The constructor looks the uniform locations up once, and Draw
 * refills them before each rectangle. Draw runs after the scenery and water and leaves depth
 * writes on for the effects that follow.
 */
using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>The sky, drawn behind everything after the opaque scenery and the water (only where
/// nothing was drawn yet, so a software rasteriser shades no pixel twice for it).</summary>
internal sealed class SkyPass : IDisposable
{
    private readonly RL.Shader _sky;
    private readonly CommonLocs _c;
    private readonly int _invVP, _res, _time;

    public SkyPass()
    {
        _sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _c = CommonLocs.Of(_sky);
        _invVP = GetShaderLocation(_sky, "invViewProj");
        _res = GetShaderLocation(_sky, "resolution");
        _time = GetShaderLocation(_sky, "skyTime");
    }

    public void Draw(RenderFrame f, MeshDrawer drawer)
    {
        if (f.Camera.clearFlags != CameraClearFlags.Skybox) return;
        drawer.SetCommonOn(_sky, _c, f.Eye);
        Matrix4x4.Invert(f.View * f.Proj, out var inv);
        SetShaderValueMatrix(_sky, _invVP, Matrix4x4.Transpose(inv));
        int fbw = RL.Rlgl.GetFramebufferWidth(), fbh = RL.Rlgl.GetFramebufferHeight();
        SetShaderValue(_sky, _res, new Vector2(fbw, fbh), RL.ShaderUniformDataType.Vec2);
        SetShaderValue(_sky, _time, (float)(Engine.Current?.Clock.GameTime ?? 0.0), RL.ShaderUniformDataType.Float);
        // Batched geometry takes the depth mask in force when it is flushed, so earlier work goes
        // out first. EndShaderMode likewise flushes the rectangle before depth writes return.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        BeginShaderMode(_sky);
        DrawRectangle(0, 0, fbw, fbh, RL.Color.White);
        EndShaderMode();
        RL.Rlgl.EnableDepthMask();
    }

    public void Dispose() => UnloadShader(_sky);
}
