using static Raylib_cs.Raylib;
using static Spindrift.Platform.Raylib.GlDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The 3D view's own target when it is drawn smaller than the window or blurred by motion: the
/// passes between <see cref="Begin"/> and <see cref="End"/> draw into it, and <see cref="Present"/>
/// puts it on the window with the interface over it in one full-window pass (through the motion
/// blur's running blend when that is on).
/// </summary>
internal sealed class ScaleUpPass : IDisposable
{
    private const string CompositeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The view scaled up, and the interface (premultiplied, at the window's size) over it.
    private const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D uiLayer;
        out vec4 finalColor;
        void main() {
            vec3 view = texture(texture0, fragTexCoord).rgb;
            vec4 ui = texture(uiLayer, fragTexCoord);
            finalColor = vec4(ui.rgb + view * (1.0 - ui.a), 1.0);
        }
        """;

    private RL.RenderTexture2D _scene, _accum;
    private RL.Shader _composite;
    private int _uiLoc = -1;
    private bool _accumValid;
    private bool _into;
    private float _blur;
    // The camera whose picture the target holds, and frames since it was drawn.
    private Camera? _heldFor;
    private int _heldFrames;

    /// <summary>The view is in the target, waiting to be put on the window by <see cref="Present"/> (drawn scaled, no motion blur).</summary>
    public bool HoldsView => _into && _blur == 0f;

    /// <summary>
    /// True when the camera asks for its view only every few frames and the target still holds
    /// that camera's picture at this size (never under motion blur): the last picture is shown again
    /// (<see cref="Present"/>) instead of drawing the view.
    /// </summary>
    public bool ShowAgain(RenderFrame f)
    {
        int every = f.Camera.viewEveryFrames;
        return every > 1 && _heldFor == f.Camera && f.Scaled && _blur == 0f
            && _scene.Id != 0 && _scene.Texture.Width == f.Width && _scene.Texture.Height == f.Height
            && ++_heldFrames < every;
    }

    /// <summary>Starts drawing the 3D view into its own target when it needs one.</summary>
    public void Begin(RenderFrame f)
    {
        var blur = f.Camera.GetComponent<MotionBlur>();
        bool blurOn = blur != null && blur.isActiveAndEnabled && blur.BlendWeight > 0.01f;
        _blur = blurOn ? blur!.BlendWeight : 0f;
        _into = blurOn || f.Scaled;
        _heldFor = _into ? f.Camera : null;
        _heldFrames = 0;
        if (_into)
        {
            EnsureTarget(ref _scene, f.Width, f.Height, false);
            BeginTextureMode(_scene);
        }
        if (!blurOn) _accumValid = false;
    }

    /// <summary>Ends drawing into the target; under motion blur, blends the view with the last frames onto the window.</summary>
    public void End(RenderFrame f)
    {
        if (!_into) return;
        EndTextureMode();
        if (_blur > 0f) Composite(_blur, f.Width, f.Height, f.OutWidth, f.OutHeight);
    }

    /// <summary>
    /// Puts the held view on the window with the interface over it: one pass that scales the view
    /// up and lays the interface on it, or, when the view is already on the window, the interface alone.
    /// </summary>
    public void Present(RenderFrame f, UiLayer ui)
    {
        if (!HoldsView) { ui.DrawOver(); return; }
        var src = new RL.Rectangle(0, 0, f.Width, -f.Height);
        var dst = new RL.Rectangle(0, 0, f.OutWidth, f.OutHeight);
        bool together = !ui.Empty && ui.Width == f.OutWidth && ui.Height == f.OutHeight && Program().Id != 0;
        // A plain copy: blending it onto whatever the window held costs a read of every pixel.
        RL.Rlgl.DisableColorBlend();
        if (together)
        {
            BeginShaderMode(_composite);
            SetShaderValueTexture(_composite, _uiLoc, ui.Texture);
            DrawTexturePro(_scene.Texture, src, dst, Vector2.Zero, 0f, RL.Color.White);
            RL.Rlgl.DrawRenderBatchActive();
            EndShaderMode();
        }
        else
        {
            DrawTexturePro(_scene.Texture, src, dst, Vector2.Zero, 0f, RL.Color.White);
            RL.Rlgl.DrawRenderBatchActive();
        }
        RL.Rlgl.EnableColorBlend();
        if (!together) ui.DrawOver();
    }

    private RL.Shader Program()
    {
        if (_composite.Id == 0 && _uiLoc == -1)
        {
            _composite = LoadShaderFromMemory(CompositeVertex, CompositeFragment);
            _uiLoc = GetShaderLocation(_composite, "uiLayer");
            if (_uiLoc < 0) { UnloadShader(_composite); _composite = default; _uiLoc = -2; }
        }
        return _composite;
    }

    private void Composite(float weight, int width, int height, int outW, int outH)
    {
        if (EnsureTarget(ref _accum, width, height, false)) _accumValid = false;
        var src = new RL.Rectangle(0, 0, width, -height);
        var dst = new RL.Rectangle(0, 0, width, height);
        BeginTextureMode(_accum);
        byte alpha = _accumValid ? (byte)Math.Clamp((int)((1f - weight) * 255f), 8, 255) : (byte)255;
        DrawTexturePro(_scene.Texture, src, dst, Vector2.Zero, 0f, new RL.Color(255, 255, 255, (int)alpha));
        EndTextureMode();
        _accumValid = true;
        DrawTexturePro(_accum.Texture, src, new RL.Rectangle(0, 0, outW, outH), Vector2.Zero, 0f, RL.Color.White);
    }

    public void Dispose()
    {
        Free(ref _scene);
        Free(ref _accum);
        if (_composite.Id != 0) UnloadShader(_composite);
        _composite = default;
    }
}
