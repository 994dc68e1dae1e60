namespace Spindrift.Platform;

/// <summary>A sound made by our own code: mono float samples (−1..1) at a sample rate.</summary>
public sealed class AudioClip
{
    public string name;
    public float[] samples { get; }
    public int frequency { get; }
    public int channels => 1;
    public int samplesCount => samples.Length;
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? samples.Length / (float)frequency : 0f;
    /// <summary>How many times this clip was started (Play or PlayOneShot), for tests and tools.</summary>
    public int PlayCount { get; internal set; }

    private AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public static AudioClip Create(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate must be positive.");
        return new AudioClip(name, samples, frequency);
    }

    public override string ToString() => $"{name} (AudioClip)";
}

/// <summary>One sound playing: a source's main clip or a one-shot. The drawing backend plays it
/// on the device; headless runs only keep the book.</summary>
public sealed class AudioVoice
{
    /// <summary>Unique per start, so a pooled voice object is never mistaken for an earlier sound.</summary>
    public int Id { get; internal set; }
    public AudioSource? Source { get; internal set; }
    public AudioClip Clip { get; internal set; } = null!;
    public float VolumeScale { get; internal set; } = 1f;
    public bool Loop { get; internal set; }
    public bool OneShot { get; internal set; }
    public bool Paused { get; internal set; }
    /// <summary>Seconds of the clip played so far (advances with real frame time × pitch).</summary>
    public float Elapsed { get; internal set; }
    public bool Ended { get; internal set; }
    /// <summary>Whatever the backend keeps for this voice (a device sound); null headless.</summary>
    public object? BackendHandle;
    /// <summary>True once the backend has started the voice on the device.</summary>
    public bool BackendStarted;
}
