using System.Globalization;

namespace Spindrift.Platform;

/// <summary>
/// The full-screen video both advertising networks play: the game's trailer when the scene offers
/// one (<see cref="AdSystem.Trailer"/>: a flight over the course between letterbox bars) or else a
/// short painted clip (a powerboat crossing open water), under the title, with a countdown
/// ("Reward in 5"), a close button (a skip, which pays nothing, until the countdown ends) and, for
/// the primary network, a link button. It runs in real time, silences the game's audio while it is up
/// (<see cref="AudioListener.pause"/>) and survives scene loads. Closing before the end is a skip.
/// </summary>
public sealed class AdOverlay
{
    public const string RootName = "AdOverlay";
    public const string CloseButtonName = "AdCloseButton";
    public const string LinkButtonName = "AdLinkButton";
    public const string CountdownName = "AdCountdown";
    public const string Title = "Spindrift Pro Boats";
    public const string Tagline = "Race the spray. Own the water.";
    public const string RewardEarnedText = "Reward earned";
    public const string SkipText = "Skip";
    public const string CloseText = "Close";
    public const int SortingOrder = 30000;

    /// <summary>
    /// Slots 0 to 120, so countdowns up to two minutes reuse their strings; longer ones are
    /// formatted each time they are needed.
    /// </summary>
    private const int CachedCountdowns = 121;
    private static readonly string?[] s_countdown = new string?[CachedCountdowns];

    private readonly AdSystem _sys;
    private Canvas? _canvas;
    private GameObject? _card, _letterbox;
    private IAdTrailer? _trailer;
    private RectTransform? _boat, _wake, _sun;
    private readonly RectTransform?[] _waves = new RectTransform?[4];
    private Text? _countdown;
    private Text? _closeText;
    private Button? _link;
    private IAdPlayback? _owner;
    private float _length;
    private float _elapsed;
    /// <summary>
    /// The second whose text is on screen. -1 matches no second Animate can arrive at, so it forces
    /// the next call to write the text.
    /// </summary>
    private int _shownSecond = -1;
    private bool _audioWasPaused;

    internal AdOverlay(AdSystem sys) => _sys = sys;

    public bool IsShowing => _owner != null;
    /// <summary>Real seconds the current video has played.</summary>
    public float Elapsed => _elapsed;
    public float Length => _length;
    /// <summary>True once the current video has played to its end.</summary>
    public bool Completed => _owner != null && _elapsed >= _length;
    /// <summary>The countdown text now on screen.</summary>
    public string CountdownText => _countdown?.text ?? "";
    /// <summary>True while the video on screen is the scene's trailer.</summary>
    public bool PlayingTrailer => _trailer != null;
    /// <summary>How many videos were put on screen.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Closes the video as the close button does (a skip before the end).</summary>
    public void Close()
    {
        var owner = _owner;
        if (owner == null) return;
        bool completed = _elapsed >= _length;
        _owner = null;
        StopTrailer();
        if (_canvas != null && !_canvas.IsDestroyed) _canvas.gameObject.SetActive(false);
        AudioListener.pause = _audioWasPaused;
        owner.Closed(completed);
    }

    internal void Begin(IAdPlayback owner, float lengthSeconds, bool offersLink)
    {
        EnsureBuilt();
        _owner = owner;
        _length = Math.Max(0f, lengthSeconds);
        _elapsed = 0f;
        _shownSecond = -1;
        ShowCount++;
        _audioWasPaused = AudioListener.pause;
        AudioListener.pause = true;
        _link!.gameObject.SetActive(offersLink);
        _closeText!.text = SkipText;
        _trailer = _sys.Trailer;
        _card!.SetActive(_trailer == null);
        _letterbox!.SetActive(_trailer != null);
        _canvas!.gameObject.SetActive(true);
        if (_trailer != null)
        {
            try { _trailer.Play(); }
            catch (Exception ex)
            {
                // A trailer that cannot play leaves the painted clip, never a blank video.
                _sys.Engine.Fault(null, "advertising trailer", ex);
                _trailer = null;
                _card.SetActive(true);
                _letterbox.SetActive(false);
            }
        }
        Animate();
    }

    internal void Step(float dt)
    {
        if (_owner == null) return;
        if (_canvas == null || _canvas.IsDestroyed)
        {
            // Someone removed our objects: end the video as a skip rather than leave it hanging.
            _canvas = null;
            // Close still compares elapsed time with length, so a canvas lost after the end
            // reports a completed video. The next Begin builds a new canvas.
            Close();
            return;
        }
        _elapsed += dt;
        Animate();
    }

    /// <summary>The trailer on screen is going away: the rest of the video is the painted clip.</summary>
    internal void TrailerGone(IAdTrailer trailer)
    {
        if (_owner == null || !ReferenceEquals(_trailer, trailer)) return;
        _trailer = null;
        if (_card != null && !_card.IsDestroyed) _card.SetActive(true);
        if (_letterbox != null && !_letterbox.IsDestroyed) _letterbox.SetActive(false);
    }

    private void StopTrailer()
    {
        var trailer = _trailer;
        _trailer = null;
        if (trailer == null) return;
        try { trailer.Stop(); }
        catch (Exception ex) { _sys.Engine.Fault(null, "advertising trailer", ex); }
    }

    internal void KeepOnTop()
    {
        if (_canvas != null && !_canvas.IsDestroyed) _canvas.sortingOrder = SortingOrder;
    }

    private void Animate()
    {
        if (_trailer == null) AnimateCard();
        CountdownStep();
    }

    private void AnimateCard()
    {
        float t = _length > 0f ? MathUtil.Clamp01(_elapsed / _length) : 1f;
        float w = Canvas.ReferenceWidth;
        float x = -260f + (w + 520f) * t;
        float bob = MathF.Sin(_elapsed * 5.5f) * 6f;
        _boat!.anchoredPosition = new Vector2(x, 250f + bob);
        _boat.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_elapsed * 5.5f + 0.6f) * 0.04f);
        _wake!.anchoredPosition = new Vector2(x - 190f, 238f + bob * 0.5f);
        _wake.sizeDelta = new Vector2(180f + 40f * MathF.Sin(_elapsed * 9f), 14f);
        _sun!.anchoredPosition = new Vector2(-160f, -120f - 20f * t);
        for (int i = 0; i < _waves.Length; i++)
        {
            float speed = 60f + 35f * i;
            float off = (_elapsed * speed + i * 330f) % (w + 400f);
            _waves[i]!.anchoredPosition = new Vector2(w + 200f - off, 40f + 45f * i + MathF.Sin(_elapsed * 2f + i) * 4f);
        }
    }

    private void CountdownStep()
    {
        int second = (int)MathF.Ceiling(_length - _elapsed);
        if (_elapsed >= _length) second = 0;
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (second <= 0)
        {
            _countdown!.text = RewardEarnedText;
            _closeText!.text = CloseText;
        }
        else _countdown!.text = CountdownFor(second);
    }

    private static string CountdownFor(int second)
    {
        // The unsigned cast turns a negative number into a huge one, so a single comparison guards
        // both ends of the array.
        if ((uint)second < CachedCountdowns)
            return s_countdown[second] ??= "Reward in " + second.ToString(CultureInfo.InvariantCulture);
        return "Reward in " + second.ToString(CultureInfo.InvariantCulture);
    }

    private void EnsureBuilt()
    {
        if (_canvas != null && !_canvas.IsDestroyed) return;
        _sys.Engine.BuildAsCurrent(Build);
    }

    private void Build()
    {
        var canvas = Ui.Canvas(RootName, SortingOrder);
        _canvas = canvas;
        _sys.Engine.DontDestroyOnLoad(canvas.gameObject);

        // The picture is the video's own art, so its colours stay here rather than in the theme.
        var theme = UiTheme.Default;
        var screen = UiNode.Root(canvas, theme);

        // Nothing under the video takes clicks.
        screen.Panel("AdBlocker", Place.Fill(), theme.Plain(new Color(0f, 0f, 0f, 0f), 0));

        // The trailer's letterbox: bars above and below the live picture, the words on them.
        var letterbox = screen.Group("AdLetterbox", Place.Fill());
        _letterbox = letterbox.Object;
        var bar = theme.Plain(new Color(0.02f, 0.05f, 0.12f, 0.92f), 0);
        letterbox.Panel("AdBarTop", Place.Band(new Vector2(0f, 1f), Vector2.One, 0, 0, 0, 200, new Vector2(0.5f, 1f)), bar, raycast: false);
        letterbox.Panel("AdBarBottom", Place.Band(Vector2.Zero, new Vector2(1f, 0f), 0, 0, 0, 100, new Vector2(0.5f, 0f)), bar, raycast: false);
        _letterbox.SetActive(false);

        // The painted clip: sky, sun, sea.
        var card = screen.Group("AdCard", Place.Fill());
        _card = card.Object;
        card.Panel("AdSky", Place.Fill(), theme.Plain(new Color(0.45f, 0.72f, 0.95f), 0), raycast: false);
        _sun = card.Panel("AdSun", Place.At(Ui.TopRight, -160, -120, 110, 110), theme.Plain(new Color(1f, 0.9f, 0.45f), 55)).Rect;
        card.Panel("AdSea", Place.Span(Vector2.Zero, new Vector2(1, 0.42f)), theme.Plain(new Color(0.05f, 0.33f, 0.55f), 0), raycast: false);
        for (int i = 0; i < _waves.Length; i++)
            _waves[i] = card.Panel("AdWave" + i.ToString(CultureInfo.InvariantCulture), Place.At(Ui.BottomLeft, 0, 0, 160 + 40 * i, 8),
                theme.Plain(new Color(0.75f, 0.9f, 1f, 0.55f), 4), raycast: false).Rect;

        // The boat: wake, hull, cabin, windscreen, number.
        _wake = card.Panel("AdWake", Place.At(Ui.BottomLeft, 0, 0, 180, 14), theme.Plain(new Color(1f, 1f, 1f, 0.7f), 7), raycast: false).Rect;
        var boat = card.Group("AdBoat", Place.At(Ui.BottomLeft, 0, 0, 240, 90).Pivoted(new Vector2(0.5f, 0f)));
        _boat = boat.Rect;
        boat.Panel("AdHull", Place.At(Ui.Bottom, 0, 0, 240, 40), theme.Plain(new Color(0.85f, 0.15f, 0.12f), 18), raycast: false);
        boat.Panel("AdStripe", Place.At(Ui.Bottom, 0, 14, 220, 6), theme.Plain(Color.white, 3), raycast: false);
        boat.Panel("AdCabin", Place.At(Ui.Bottom, -20, 38, 96, 34), theme.Plain(new Color(0.96f, 0.96f, 0.98f), 10), raycast: false);
        boat.Panel("AdGlass", Place.At(Ui.Bottom, 14, 46, 30, 20), theme.Plain(new Color(0.2f, 0.35f, 0.5f), 6), raycast: false);

        // Words, over the clip or on the trailer's bars.
        var ink = new Color(0.05f, 0.15f, 0.3f, 0.9f);
        screen.Label("AdTitle", Title, Place.At(Ui.Top, 0, -90, 900, 80), new TextStyle(60, Color.white, true, TextAnchor.MiddleCenter, ink, 3));
        screen.Label("AdTagline", Tagline, Place.At(Ui.Top, 0, -160, 900, 44), new TextStyle(28, new Color(1f, 0.86f, 0.35f), true, TextAnchor.MiddleCenter, ink, 2));
        _countdown = screen.Label(CountdownName, "", Place.At(Ui.TopLeft, 24, -20, 320, 44), new TextStyle(26, Color.white, true, TextAnchor.MiddleLeft, theme.Shadow));

        var close = screen.Button(CloseButtonName, "X", Close, Place.At(Ui.TopRight, -20, -20, 120, 56), theme.Compact(new Color(0.1f, 0.1f, 0.12f, 0.85f), 26)).AsBack();
        _closeText = close.GetComponentInChildren<Text>();
        _link = screen.Button(LinkButtonName, "Learn more", FollowLink, Place.At(Ui.BottomRight, -24, 24, 220, 60), theme.Compact(new Color(0.98f, 0.6f, 0.1f), 26));
        canvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// Only notifies the owner; the overlay itself stays open and its clock runs on. Without an
    /// owner the click does nothing.
    /// </summary>
    private void FollowLink() => _owner?.LeftApplication();
}
