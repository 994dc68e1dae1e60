namespace Spindrift.Game;

/// <summary>
/// The house network's video in a scene that holds a course: the game's own trailer, a low, quick
/// flight along the course the scene has built. While the video plays, its camera draws the world
/// and the scene's own interface steps aside; the overlay puts the title and the countdown on top.
/// </summary>
public sealed class HouseTrailer : Behaviour, IAdTrailer
{
    // ---- set by the scene's builder
    /// <summary>The trailer's camera, off until a video plays; drawn over the scene's (a higher depth).</summary>
    public Camera? view;
    /// <summary>What moves the camera along the course.</summary>
    public CourseGlide? glide;
    /// <summary>Where along the course each video starts, in course lengths (each video a different stretch).</summary>
    public float[] starts = [0.05f, 0.3f, 0.55f, 0.8f];
    /// <summary>The scene's interface, hidden under the video.</summary>
    public Canvas[] hide = [];

    // ---- run-time state
    private bool[] _hidden = [];
    private int _plays;
    private bool _playing;

    /// <summary>Whether the trailer is on screen now.</summary>
    public bool Playing => _playing;

    public override void OnEnable()
    {
        if (Engine.Current is { } e) AdSystem.Of(e).Trailer = this;
    }

    public override void OnDisable()
    {
        if (_playing) Stop();
        if (Engine.Current is { } e && ReferenceEquals(AdSystem.Of(e).Trailer, this)) AdSystem.Of(e).Trailer = null;
    }

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        if (glide != null)
        {
            glide.enabled = true;
            var g = glide.geometry;
            if (g != null && starts.Length > 0) glide.distance = starts[_plays % starts.Length] * g.Length;
        }
        _plays++;
        if (view != null) view.gameObject.SetActive(true);
        if (_hidden.Length != hide.Length) _hidden = new bool[hide.Length];
        for (int i = 0; i < hide.Length; i++)
        {
            var c = hide[i];
            _hidden[i] = c != null && !c.IsDestroyed && c.enabled;
            if (_hidden[i]) c!.enabled = false;
        }
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        if (view != null && !view.IsDestroyed) view.gameObject.SetActive(false);
        for (int i = 0; i < hide.Length && i < _hidden.Length; i++)
            if (_hidden[i] && hide[i] is { IsDestroyed: false } c) c.enabled = true;
    }
}
