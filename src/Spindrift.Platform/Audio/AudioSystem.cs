namespace Spindrift.Platform;

/// <summary>
/// The engine's audio book-keeping: which voices play, the listener volume and pause, and the
/// master / music / effects volumes. The backend reads <see cref="Voices"/> each frame and
/// drains <see cref="EndedVoices"/>; without a backend, sounds simply end after their length.
/// Voices age in real (unscaled) frame time, so a button sound in a paused game still ends.
/// </summary>
public sealed class AudioSystem : IFrameService
{
    private readonly FastList<AudioVoice> _voices = new(32);
    private readonly FastList<AudioVoice> _ended = new(16);
    private readonly Stack<AudioVoice> _pool = new(32);
    private float _listenerVolume = 1f;

    /// <summary>Voices made up front, as many as the voice list holds at first: a race's first
    /// pile-up of sounds takes from these instead of allocating mid-race.</summary>
    public AudioSystem()
    {
        for (int i = 0; i < 32; i++) _pool.Push(new AudioVoice());
    }
    private int _nextId;

    public static AudioSystem Of(Engine engine) => engine.Services.GetOrAdd(() => new AudioSystem());

    /// <summary>Set by a device backend that drains <see cref="EndedVoices"/>.</summary>
    public bool BackendAttached { get; set; }
    /// <summary>The global listener volume, 0..1.</summary>
    public float ListenerVolume { get => _listenerVolume; set => _listenerVolume = float.IsFinite(value) ? MathUtil.Clamp01(value) : 0f; }
    public bool ListenerPaused { get; set; }
    public float MasterVolume = 1f;
    public float MusicVolume = 1f;
    public float EffectsVolume = 1f;
    /// <summary>Position of the active listener (camera), for simple distance fall-off.</summary>
    public Vector3 ListenerPosition;
    public int TotalPlays { get; private set; }
    public AudioClip? LastPlayed { get; private set; }

    public ReadOnlySpan<AudioVoice> Voices => new(_voices.Buffer, 0, _voices.Count);
    public FastList<AudioVoice> EndedVoices => _ended;

    internal AudioVoice Start(AudioSource? source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Id = ++_nextId; v.Source = source; v.Clip = clip; v.VolumeScale = volumeScale; v.Loop = loop; v.OneShot = oneShot;
        v.Paused = false; v.Elapsed = 0; v.Ended = false; v.BackendHandle = null; v.BackendStarted = false;
        _voices.Add(v);
        clip.PlayCount++;
        TotalPlays++;
        LastPlayed = clip;
        return v;
    }

    /// <summary>Plays a clip not tied to any source (interface sounds).</summary>
    public void PlayUi(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip != null) Start(null, clip, volumeScale, false, true);
    }

    internal void End(AudioVoice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        int i = _voices.IndexOf(v);
        if (i >= 0) _voices.RemoveAt(i);
        if (BackendAttached) _ended.Add(v);
        else Recycle(v);
    }

    /// <summary>The backend calls this after it released the device sound of an ended voice.</summary>
    public void Recycle(AudioVoice v)
    {
        v.Source = null; v.BackendHandle = null;
        _pool.Push(v);
    }

    internal void StopSource(AudioSource s, bool oneShotsToo)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source == s && (oneShotsToo || !v.OneShot)) End(v);
        }
    }

    internal void SetSourcePaused(AudioSource s, bool paused)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == s) _voices[i].Paused = paused;
    }

    public bool IsPlaying(AudioClip clip)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Clip == clip) return true;
        return false;
    }

    /// <summary>The loudness the device should use for <paramref name="v"/> now (0..1).</summary>
    public float EffectiveVolume(AudioVoice v)
    {
        float vol = v.VolumeScale * _listenerVolume * MasterVolume;
        var s = v.Source;
        if (s != null)
        {
            if (s.mute) return 0f;
            vol *= s.volume * (s.isMusic ? MusicVolume : EffectsVolume);
            if (s.spatialBlend > 0f && !s.IsDestroyed)
            {
                float d = Vector3.Distance(s.transform.position, ListenerPosition);
                float fall = d <= s.minDistance ? 1f : d >= s.maxDistance ? 0f : 1f - (d - s.minDistance) / Math.Max(0.001f, s.maxDistance - s.minDistance);
                vol *= MathUtil.Lerp(1f, fall, s.spatialBlend);
            }
        }
        else vol *= EffectsVolume;
        return MathUtil.Clamp01(vol);
    }

    public float EffectivePitch(AudioVoice v) => v.Source is { } s ? Math.Clamp(s.pitch, 0.05f, 4f) : 1f;

    void IFrameService.EndFrame(Engine engine)
    {
        if (ListenerPaused) return;
        float dt = engine.Clock.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Paused) continue;
            v.Elapsed += dt * EffectivePitch(v);
            if (v.Elapsed >= v.Clip.length)
            {
                if (v.Loop && v.Clip.length > 0) v.Elapsed %= v.Clip.length;
                else End(v);
            }
        }
    }
}

/// <summary>The listener (usually on the camera) and the global listener volume and pause.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioSystem? Sys => Engine.Current is { } e ? AudioSystem.Of(e) : null;

    /// <summary>The global listener volume, 0..1 (0 silences everything).</summary>
    public static float volume
    {
        get => Sys?.ListenerVolume ?? 1f;
        set { if (Sys is { } s) s.ListenerVolume = value; }
    }

    public static bool pause
    {
        get => Sys?.ListenerPaused ?? false;
        set { if (Sys is { } s) s.ListenerPaused = value; }
    }

    public override void LateUpdate()
    {
        if (Sys is { } s) s.ListenerPosition = transform.position;
    }
}

/// <summary>Game-wide mixer volumes (settings), 0..1 each.</summary>
public static class AudioMixer
{
    private static AudioSystem? Sys => Engine.Current is { } e ? AudioSystem.Of(e) : null;
    public static float master { get => Sys?.MasterVolume ?? 1f; set { if (Sys is { } s) s.MasterVolume = MathUtil.Clamp01(value); } }
    public static float music { get => Sys?.MusicVolume ?? 1f; set { if (Sys is { } s) s.MusicVolume = MathUtil.Clamp01(value); } }
    public static float effects { get => Sys?.EffectsVolume ?? 1f; set { if (Sys is { } s) s.EffectsVolume = MathUtil.Clamp01(value); } }
}
