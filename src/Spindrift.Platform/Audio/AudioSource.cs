namespace Spindrift.Platform;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, optionally looping) and
/// any number of one-shots on top. Disabling or deactivating the source stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool isMusic;
    /// <summary>0 = flat (2D), 1 = full distance fall-off between min and max distance.</summary>
    public float spatialBlend;
    public float minDistance = 5f;
    public float maxDistance = 200f;

    private AudioVoice? _main;
    private int _mainId;
    private bool MainAlive => _main != null && _main.Id == _mainId && !_main.Ended;
    private bool _paused;

    private AudioSystem? Sys => Engine.Current is { } e ? AudioSystem.Of(e) : null;

    /// <summary>True while the main clip plays (one-shots do not count, as in the usual engines).</summary>
    public bool isPlaying => MainAlive && !_paused;
    /// <summary>Seconds into the main clip.</summary>
    public float time => MainAlive ? _main!.Elapsed : 0f;

    public override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public override void OnDisable()
    {
        Sys?.StopSource(this, true);
        _main = null;
        _paused = false;
    }

    public void Play()
    {
        if (!isActiveAndEnabled || clip == null || Sys is not { } sys) return;
        if (MainAlive) sys.End(_main!);
        _paused = false;
        _main = sys.Start(this, clip, 1f, loop, false);
        _mainId = _main.Id;
    }

    public void Stop()
    {
        if (MainAlive && Sys is { } sys) sys.End(_main!);
        _main = null;
        _paused = false;
    }

    public void Pause() { if (Sys is { } s) { s.SetSourcePaused(this, true); _paused = _main != null; } }
    public void UnPause() { if (Sys is { } s) { s.SetSourcePaused(this, false); _paused = false; } }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled || Sys is not { } sys) return;
        sys.Start(this, oneShot, Math.Max(0f, volumeScale), false, true);
    }

    /// <summary>Whether any sound (main or one-shot) of this source is playing.</summary>
    public bool IsPlayingAnything()
    {
        if (Sys is not { } sys) return false;
        foreach (var v in sys.Voices) if (v.Source == this) return true;
        return false;
    }
}
