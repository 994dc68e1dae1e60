using System.Numerics;
using RL = Raylib_cs;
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

    /// <summary>Nothing of the interface shows this frame (the texture is not to be drawn).</summary>
    public bool Empty { get; private set; } = true;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public RL.Texture2D Texture => _target.Texture;
    /// <summary>Frames on which the interface was drawn again, and frames seen (for the bench).</summary>
    public long Redraws { get; private set; }
    public long Frames { get; private set; }

    /// <summary>Lays the interface out and draws it into the texture if it changed since it was last drawn.</summary>
    public void Update(Engine engine, int screenWidth, int screenHeight)
    {
        Frames++;
        var es = engine.Services.Get<EventSystem>();
        if (es == null || screenWidth <= 0 || screenHeight <= 0) { Empty = true; return; }
        InputState.Of(engine).SetScreenSize(screenWidth, screenHeight);
        es.Layout();
        _digest.Begin();
        bool cacheable = RaylibUi.Describe(engine, es, _digest, out bool anything);
        Empty = !anything;
        if (!anything) return;
        bool resized = GlDraw.EnsureTarget(ref _target, screenWidth, screenHeight, true);
        Width = screenWidth;
        Height = screenHeight;
        if (!resized && _kept && _digest.SameAsKept()) return;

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
        if (Empty || _target.Id == 0) return;
        BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        DrawTexturePro(_target.Texture, new RL.Rectangle(0, 0, Width, -Height), new RL.Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, RL.Color.White);
        EndBlendMode();
    }

    /// <summary>Forgets the kept picture (the next update draws the interface whatever it holds).</summary>
    public void Invalidate()
    {
        _kept = false;
        _digest.Forget();
    }

    public void Dispose() => GlDraw.Free(ref _target);
}
