using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The interface drawn into a texture of the window's size, kept from frame to frame and drawn
/// again only when something on it changes (a label's text, a colour, a fill, a position, what is
/// shown): most frames of a race change nothing on the HUD, and a software rasteriser pays for every
/// one of the interface's few hundred small draws. The texture holds premultiplied colour over
/// transparency, so putting it over the 3D view (<see cref="DrawOver"/>, or in the same pass that
/// scales the view up) gives the picture the interface drawn straight on the window gave.
/// </summary>
internal sealed class UiLayer : IDisposable
{
    // GL blend factors: colour as usual, coverage accumulated so the texture ends premultiplied.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly UiDigest _digest = new();
    private RL.RenderTexture2D _target;
    private bool _kept;
    private double _drawnAt = double.NegativeInfinity;

    /// <summary>Least real time between two redraws for changes within what already shows.</summary>
    public const double MinRedrawSeconds = 0.05;
    private (Engine? Engine, EventSystem? Es) _direct;

    /// <summary>Nothing of the interface shows this frame (the texture is not to be drawn).</summary>
    public bool Empty { get; private set; } = true;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public RL.Texture2D Texture => _target.Texture;
    /// <summary>Frames on which the interface was drawn again, and frames seen (for the bench).</summary>
    public long Redraws { get; private set; }
    public long Frames { get; private set; }
    /// <summary>
    /// This frame's update left the texture as the window last showed it (no redraw, no resize, no
    /// change between shown and empty): a frame whose 3D view is not drawn anew either has nothing
    /// new to put on the window.
    /// </summary>
    public bool Unchanged { get; private set; }

    /// <summary>Lays the interface out and draws it into the texture if it changed since it was last drawn.</summary>
    public void Update(Engine engine, int screenWidth, int screenHeight)
    {
        Frames++;
        bool wasEmpty = Empty;
        Unchanged = false;
        var es = engine.Services.Get<EventSystem>();
        if (es == null || screenWidth <= 0 || screenHeight <= 0) { Hide(); Unchanged = wasEmpty; return; }
        InputState.Of(engine).SetScreenSize(screenWidth, screenHeight);
        es.Layout();
        _digest.Begin();
        bool cacheable = RaylibUi.Describe(engine, es, _digest, out bool anything);
        Empty = !anything;
        if (!anything) { Hide(); Unchanged = wasEmpty; return; }
        bool resized = EnsureTarget(screenWidth, screenHeight);
        Width = screenWidth;
        Height = screenHeight;
        if (_target.Id == 0)
        {
            // No target to keep it in: the interface is drawn straight on the window, as it comes.
            _direct = (engine, es);
            Width = Height = 0;
            return;
        }
        _direct = default;
        if (!resized && _kept)
        {
            var change = _digest.CompareWithKept();
            if (change == UiChange.None) { Unchanged = !wasEmpty; return; }
            // Labels and markers that change frame after frame (the speed, the minimap's boats) are
            // drawn again at most twenty times a second; whatever opens, closes, is swapped or
            // changes its tint (a highlight, a fade), at once.
            double now = engine.Clock.RealtimeSinceStartup;
            if (change == UiChange.Drawn && now - _drawnAt < MinRedrawSeconds && now >= _drawnAt) { Unchanged = !wasEmpty; return; }
        }
        _drawnAt = engine.Clock.RealtimeSinceStartup;

        Redraws++;
        BeginTextureMode(_target);
        ClearBackground(new RL.Color(0, 0, 0, 0));
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(RL.BlendMode.CustomSeparate);
        RaylibUi.DrawLaid(engine, es);
        EndBlendMode();
        EndTextureMode();
        if (cacheable) { _digest.Keep(); _kept = true; }
        else { _digest.Forget(); _kept = false; }
    }

    /// <summary>Puts the interface over whatever the window holds (one quad, premultiplied blend).</summary>
    public void DrawOver()
    {
        if (Empty) return;
        if (_direct.Engine != null) { RaylibUi.DrawLaid(_direct.Engine, _direct.Es!); return; }
        if (_target.Id == 0) return;
        BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        DrawTexturePro(_target.Texture, new RL.Rectangle(0, 0, Width, -Height), new RL.Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, RL.Color.White);
        EndBlendMode();
    }

    /// <summary>Nothing shows: nothing is drawn, and the elements last drawn are let go (a scene that went).</summary>
    private void Hide()
    {
        Empty = true;
        _direct = default;
        if (_kept) Invalidate();
    }

    /// <summary>Forgets the kept picture (the next update draws the interface whatever it holds).</summary>
    public void Invalidate()
    {
        _kept = false;
        _digest.Forget();
    }

    /// <summary>
    /// A colour-only target of the window's size (the interface needs no depth buffer, and a
    /// software GL keeps one of a full window's size in memory); true when it was made anew.
    /// </summary>
    private unsafe bool EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return false;
        Free();
        uint fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0) return true;
        uint tex = RL.Rlgl.LoadTexture(null, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        RL.Rlgl.FramebufferAttach(fbo, tex, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(fbo))
        {
            RL.Rlgl.UnloadFramebuffer(fbo);
            RL.Rlgl.UnloadTexture(tex);
            return true;
        }
        _target = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
        };
        SetTextureFilter(_target.Texture, RL.TextureFilter.Point);
        SetTextureWrap(_target.Texture, RL.TextureWrap.Clamp);
        return true;
    }

    private void Free()
    {
        if (_target.Id == 0) return;
        RL.Rlgl.UnloadFramebuffer(_target.Id);
        RL.Rlgl.UnloadTexture(_target.Texture.Id);
        _target = default;
    }

    public void Dispose() => Free();
}
