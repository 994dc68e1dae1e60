using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Draws the engine's render world as a list of passes: the sun's shadow map, the mirrored scenery
/// for reflective water, then into the 3D view's target the lit scenery, the water, the sky and
/// the effects that blend over them, then the lens flares, then the view on the window (scaled up with the interface laid over it in
/// the same pass, or blended under motion blur). Each pass owns its targets and programs; what they share is
/// the frame's view (<see cref="RenderFrame"/>) and the mesh drawer with the lit programs and the
/// uploaded meshes. Steady-state frames allocate nothing.
/// </summary>
internal sealed class Renderer3D : IDisposable
{
    private readonly RenderFrame _f = new();
    private readonly MeshDrawer _drawer = new();
    private readonly ShadowPass _shadow = new();
    private readonly ReflectionPass _reflection = new();
    private readonly OpaquePass _opaque = new();
    private readonly WaterPass _water = new();
    private readonly SkyPass _sky = new();
    private readonly EffectsPass _effects = new();
    private readonly ScaleUpPass _scaleUp = new();
    private readonly FlarePass _flares = new();
    private readonly Texture2D _softDot = MakeSoftDot(64);

    /// <summary>
    /// Uploads the meshes and textures of everything that draws, as the first frame would. Done as
    /// soon as a scene is built, so the arrays its builders let go are garbage before the first frame
    /// makes its render targets and shader variants, not at the same time.
    /// </summary>
    public void Preload(Engine engine) => _drawer.Preload(RenderWorld.For(engine));

    /// <summary>
    /// Draws the frame on the window, with the interface (already drawn into its layer) over it.
    /// Returns false, having drawn nothing, when <paramref name="mayKeep"/> allows
    /// it and the window would only show again what it shows (the view is not due and the
    /// interface did not change), so the frame need not be presented.
    /// </summary>
    public bool Draw(Engine engine, int width, int height, UiLayer ui, bool mayKeep = false)
    {
        var f = _f;
        ViewDrawn = false;
        if (!BeginFrame(engine, width, height))
        {
            ClearBackground(RL.Color.Black);
            ui.DrawOver();
            _presentedW = 0;
            return true;
        }
        if (_scaleUp.ShowAgain(f))
        {
            // Nothing new at the same size: what the window shows stands.
            if (mayKeep && ui.Unchanged && _presentedW == f.OutWidth && _presentedH == f.OutHeight)
            {
                TextureCache.EndFrame();
                return false;
            }
            // A camera that asks for its view every few frames: the last picture (its flares in it) again.
            _scaleUp.Present(f, ui);
            PassTimes.Mark(FramePass.ScaleUp);
            TextureCache.EndFrame();
            _presentedW = f.OutWidth; _presentedH = f.OutHeight;
            return true;
        }
        bool shadows = ShadowPass.Wanted(f);
        ViewDrawn = true;
        _drawer.BeginFrame(f, shadows);

        _shadow.Draw(f, _drawer, shadows);
        if (shadows) PassTimes.Mark(FramePass.Shadow);
        if (_reflection.Draw(f, _drawer)) PassTimes.Mark(FramePass.Reflection);

        f.Stats.DrawnRenderers = 0; f.Stats.DrawnTriangles = 0; f.Stats.DrawnParticles = 0;
        _scaleUp.Begin(f);
        var cam = f.Camera;
        ClearBackground(GlDraw.ToRl(cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : f.Env.skyHorizonColor));
        BeginMode3D(f.RlCam);
        GlDraw.SetMatrices(f.View, f.Proj);
        GlMath.FrustumPlanes(f.View * f.Proj, f.Planes);
        _drawer.SetShadowUniforms();
        _opaque.Draw(f, _drawer);
        PassTimes.Mark(FramePass.Opaque);
        _water.Draw(f, _drawer, _reflection.Texture);
        PassTimes.Mark(FramePass.Water);
        // The sky after the opaque scenery and the water, before anything that blends over it.
        _sky.Draw(f, _drawer);
        PassTimes.Mark(FramePass.Sky);
        _effects.Draw(f, _drawer, _opaque.Transparent, _softDot);
        EndMode3D();
        PassTimes.Mark(FramePass.Effects);

        // Flares over the view: into its target when it waits there to be scaled up, else on the window.
        bool held = _scaleUp.HoldsView;
        if (held) _flares.Draw(f, _softDot, f.Width, f.Height);
        _scaleUp.End(f);
        if (!held) _flares.Draw(f, _softDot, f.OutWidth, f.OutHeight);
        _scaleUp.Present(f, ui);
        PassTimes.Mark(FramePass.ScaleUp);
        TextureCache.EndFrame();
        if (f.Number % 600 == 0) _drawer.PurgeMeshes(engine);
        _presentedW = f.OutWidth; _presentedH = f.OutHeight;
        return true;
    }

    /// <summary>Whether the last <see cref="Draw"/> drew the 3D view (not the last picture again, nor nothing).</summary>
    public bool ViewDrawn { get; private set; }

    // The window size of the last picture presented (0: none, or not one a kept frame can stand for).
    private int _presentedW, _presentedH;

    /// <summary>The window may not show the last picture any more (it was minimised): the next frame presents.</summary>
    public void ForgetPresented() => _presentedW = _presentedH = 0;

    /// <summary>Fills the frame's view from the drawing camera; false when there is nothing to draw.</summary>
    private bool BeginFrame(Engine engine, int width, int height)
    {
        var f = _f;
        f.Number++;
        var world = RenderWorld.For(engine);
        f.World = world;
        f.Stats = world.Stats;
        var cam = Camera.Drawing(world);
        if (cam == null || width <= 0 || height <= 0)
        {
            f.Stats.DrawnRenderers = 0; f.Stats.DrawnTriangles = 0; f.Stats.DrawnParticles = 0;
            return false;
        }
        f.Camera = cam;
        cam.aspect = width / (float)height;
        var q = f.Quality = world.Quality;
        f.Env = world.Environment;
        // The 3D view may be drawn smaller than the window and scaled up (the interface stays sharp).
        f.OutWidth = width;
        f.OutHeight = height;
        float scale = Math.Clamp(q.renderScale, 0.25f, 1f);
        if (scale < 0.99f)
        {
            width = Math.Max(1, (int)(width * scale));
            height = Math.Max(1, (int)(height * scale));
        }
        f.Width = width;
        f.Height = height;

        var ct = cam.transform;
        var eye = f.Eye = ct.position + cam.ShakeOffset;
        var fwd = f.Forward = ct.forward;
        var up = f.Up = ct.up;
        f.Near = MathF.Max(0.01f, cam.nearClipPlane);
        f.Far = cam.EffectiveFarClip(world);
        f.Fov = Math.Clamp(cam.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        f.View = Matrix4x4.CreateLookAt(eye, eye + fwd, up);
        f.Proj = GlMath.Perspective(f.Fov, cam.aspect, f.Near, f.Far);
        f.RlCam = new RL.Camera3D(eye, eye + fwd, up, cam.fieldOfView, RL.CameraProjection.Perspective);

        var sun = f.Sun = Light.Sun(world);
        f.SunDir = sun != null ? sun.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        f.SunColor = sun != null ? sun.color * sun.intensity : new Color(0.3f, 0.3f, 0.3f);
        f.Water = ActiveWater(world);
        f.Reflective = f.Water != null && f.Water.mode == WaterMode.Reflective && q.reflectionScale > 0f;
        return true;
    }

    private static WaterSurface? ActiveWater(RenderWorld w)
    {
        // Searches from the end, so when several surfaces are active the one listed last is drawn.
        for (int i = w.Waters.Count - 1; i >= 0; i--)
            if (w.Waters[i].isActiveAndEnabled) return w.Waters[i];
        return null;
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var t = new Texture2D(size, size) { name = "soft dot", wrapMode = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Takes the pixel's centre to the range −1 to 1, so the dot is symmetric for an
                // even size as well.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r2 = dx * dx + dy * dy;
                // Falls smoothly from 1 in the middle to 0 at the circle's rim, and the corners
                // outside stay clear. A squared radius of 0.5 gives 0.25, stored as 63.
                float a = r2 >= 1f ? 0f : (1f - r2) * (1f - r2);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        _drawer.Dispose();
        _shadow.Dispose();
        _reflection.Dispose();
        _water.Dispose();
        _sky.Dispose();
        _scaleUp.Dispose();
    }
}
