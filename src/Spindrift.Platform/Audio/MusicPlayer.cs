namespace Spindrift.Platform;

/// <summary>
/// The one music player of an engine: a kept-alive object with two looping music sources, so a
/// new loop fades in while the old one fades out. Scenes ask for their loop with
/// <see cref="Play"/>; asking for the loop already playing changes nothing, so it carries on
/// across a scene change. Fades run in real time, so they finish in a paused game too. The
/// music volume of the settings applies through the sources' music flag.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public const float DefaultFade = 1.2f;

    private AudioSource? _a, _b;
    private AudioSource? _current;
    private float _fadeSeconds = DefaultFade;

    /// <summary>The loop playing (or fading in), if any.</summary>
    public AudioClip? Current => _current?.clip;

    /// <summary>How loud each voice is now (0..1 before the mixer), for tests.</summary>
    public float CurrentLevel => _current?.volume ?? 0f;

    public static MusicPlayer Of(Engine engine)
    {
        var existing = engine.Services.Get<MusicPlayer>();
        if (existing != null && !existing.IsDestroyed) return existing;
        var go = new GameObject("Music");
        engine.DontDestroyOnLoad(go);
        var player = go.AddComponent<MusicPlayer>();
        engine.Services.Set(player);
        return player;
    }

    public override void Awake()
    {
        _a = Source();
        _b = Source();
    }

    private AudioSource Source() => gameObject.AddComponent<AudioSource>(s => { s.isMusic = true; s.loop = true; s.volume = 0f; });

    /// <summary>Fades <paramref name="clip"/> in (and whatever played before out) over <paramref name="fadeSeconds"/>.</summary>
    public void Play(AudioClip? clip, float fadeSeconds = DefaultFade)
    {
        if (_a == null || _b == null) return;
        _fadeSeconds = float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : DefaultFade;
        if (clip != null && _current != null && _current.clip == clip && _current.isPlaying) return;
        if (clip == null) { _current = null; return; }
        var next = _current == _a ? _b : _a;
        next.Stop();
        next.clip = clip;
        next.volume = _fadeSeconds <= 0f ? 1f : 0f;
        next.Play();
        _current = next;
        if (_fadeSeconds <= 0f) { var other = next == _a ? _b : _a; other.Stop(); other.volume = 0f; }
    }

    /// <summary>Fades the music out.</summary>
    public void Stop(float fadeSeconds = DefaultFade) { _fadeSeconds = Math.Max(0f, fadeSeconds); _current = null; }

    public override void Update()
    {
        float step = _fadeSeconds <= 0f ? 1f : Time.unscaledDeltaTime / _fadeSeconds;
        Fade(_a, step);
        Fade(_b, step);
    }

    private void Fade(AudioSource? s, float step)
    {
        if (s == null || !s.isPlaying) return;
        float target = s == _current ? 1f : 0f;
        s.volume = MathUtil.MoveTowards(s.volume, target, step);
        if (target == 0f && s.volume <= 0f) s.Stop();
    }
}

/// <summary>Asks for a music loop whenever its object is shown: the menu's, the race's, the results'.</summary>
public sealed class MusicCue : Behaviour, IThreadPoolWorkItem
{
    public AudioClip? clip;
    /// <summary>Makes the loop the first time the object is shown, for a loop that may never be needed
    /// (the results'): writing it is left out of the scene's build.</summary>
    public Func<AudioClip>? makeClip;
    public float fadeSeconds = MusicPlayer.DefaultFade;
    private bool _prepared;

    /// <summary>Has <see cref="makeClip"/> write the loop on a worker now, ahead of the first show, so that
    /// frame does not write it. For a maker that keeps what it made (the show asks it again and gets the
    /// same loop at once, or waits for the worker to finish it); a fault there is left for the show to meet.</summary>
    public void Prepare()
    {
        if (_prepared || clip != null || makeClip == null) return;
        _prepared = true;
        // The cue itself is the work item: asking for the loop allocates nothing in the frame that asks.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try { _ = makeClip?.Invoke(); }
        catch (Exception) { } // the show makes it again and reports any fault
    }

    public override void OnEnable()
    {
        if (clip == null && makeClip != null) clip = makeClip();
        if (Engine.Current is { } e) MusicPlayer.Of(e).Play(clip, fadeSeconds);
    }
}
