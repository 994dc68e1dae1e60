namespace Spindrift.Platform;

/// <summary>
/// A short line of news at the foot of the screen ("Screenshot saved"): shown over everything for a
/// couple of seconds of real time, fading out at the end, kept across scene loads. A new message
/// replaces the one on screen. It takes no clicks and never holds the focus.
/// </summary>
public sealed class Toast : IFrameService
{
    public const string RootName = "Toast";
    public const string TextName = "ToastText";
    /// <summary>Over the interface, under the advertising overlay.</summary>
    public const int SortingOrder = 29000;
    public const float DefaultSeconds = 2f;
    private const float FadeSeconds = 0.4f;

    private readonly Engine _engine;
    private Canvas? _canvas;
    private Image? _panel;
    private Text? _text;
    private float _left, _length;

    private Toast(Engine engine) => _engine = engine;

    public static Toast Of(Engine engine) => engine.Services.GetOrAdd(engine, static e => new Toast(e));

    /// <summary>The message on screen now, or "" when none is.</summary>
    public string Message => _left > 0f && _text != null ? _text.text : "";
    /// <summary>Whether a message is on screen.</summary>
    public bool Showing => _left > 0f;

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/> of real time.</summary>
    public void Show(string message, float seconds = DefaultSeconds)
    {
        EnsureBuilt();
        _text!.text = message ?? "";
        _length = _left = float.IsFinite(seconds) ? Math.Clamp(seconds, 0.1f, 60f) : DefaultSeconds;
        _canvas!.gameObject.SetActive(true);
        Fade();
    }

    void IFrameService.BeginFrame(Engine engine)
    {
        if (_left <= 0f) return;
        if (_canvas == null || _canvas.IsDestroyed) { _left = 0f; _canvas = null; return; }
        _left -= engine.Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            _canvas.gameObject.SetActive(false);
            return;
        }
        Fade();
    }

    void IFrameService.SceneLoaded(Engine engine)
    {
        if (_canvas != null && !_canvas.IsDestroyed) _canvas.sortingOrder = SortingOrder;
    }

    private void Fade()
    {
        float a = MathUtil.Clamp01(_left / FadeSeconds);
        _panel!.color = new Color(0.04f, 0.08f, 0.16f, 0.85f * a);
        _text!.color = new Color(1f, 1f, 1f, a);
    }

    private void EnsureBuilt()
    {
        if (_canvas != null && !_canvas.IsDestroyed) return;
        _engine.BuildAsCurrent(Build);
    }

    private void Build()
    {
        var canvas = Ui.Canvas(RootName, SortingOrder);
        _canvas = canvas;
        _engine.DontDestroyOnLoad(canvas.gameObject);
        var panel = UiNode.Root(canvas).Panel("ToastPanel", Place.At(Ui.Bottom, 0, 40, 600, 54),
            new PanelStyle(new Color(0.04f, 0.08f, 0.16f, 0.85f), 27), raycast: false);
        _panel = panel.Backing;
        _text = panel.Label(TextName, "", Place.Fill(), new TextStyle(24, Color.white, true));
        canvas.gameObject.SetActive(false);
    }
}
