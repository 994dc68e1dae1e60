using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using static Spindrift.Platform.Raylib.GlDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The 3D view's own target when it is drawn smaller than the window or blurred by motion: the
/// passes between <see cref="Begin"/> and <see cref="End"/> draw into it, and the end puts it on the
/// window (through the motion blur's running blend when that is on).
/// </summary>
internal sealed class ScaleUpPass : IDisposable
{
    private RL.RenderTexture2D _scene, _accum;
    private bool _accumValid;
    private bool _into;
    private float _blur;
    // The camera whose picture the target holds, and frames since it was drawn.
    private Camera? _heldFor;
    private int _heldFrames;

    /// <summary>
    /// Shows the last picture again when the camera asks for its view only every few frames and
    /// the target still holds that camera's picture at this size (never under motion blur); false
    /// when the view is to be drawn.
    /// </summary>
    public bool ShowAgain(RenderFrame f)
    {
        int every = f.Camera.viewEveryFrames;
        bool held = every > 1 && _heldFor == f.Camera && f.Scaled && _blur == 0f
            && _scene.Id != 0 && _scene.Texture.Width == f.Width && _scene.Texture.Height == f.Height
            && ++_heldFrames < every;
        if (!held) return false;
        Present(f);
        return true;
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

    /// <summary>Puts the view on the window: blended with the last frames under motion blur, else a plain copy scaled up.</summary>
    public void End(RenderFrame f)
    {
        if (!_into) return;
        EndTextureMode();
        int width = f.Width, height = f.Height;
        if (_blur > 0f)
        {
            Composite(_blur, width, height, f.OutWidth, f.OutHeight);
            return;
        }
        Present(f);
    }

    private void Present(RenderFrame f)
    {
        // A plain copy: blending it onto whatever the window held costs a read of every pixel.
        RL.Rlgl.DisableColorBlend();
        DrawTexturePro(_scene.Texture, new RL.Rectangle(0, 0, f.Width, -f.Height), new RL.Rectangle(0, 0, f.OutWidth, f.OutHeight), Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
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
    }
}
