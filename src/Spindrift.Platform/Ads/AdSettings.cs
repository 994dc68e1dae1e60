namespace Spindrift.Platform;

/// <summary>
/// How one of our advertising networks behaves: how often a request finds a video, how long a
/// request takes and a video lasts (real seconds, so a paused game still sees them through), and
/// whether everything fails. Starts from the advertising fields of <see cref="Settings"/>.
/// </summary>
public sealed class AdSettings
{
    /// <summary>Share of requests that find a video (0 never, 1 always); drawn from the engine's seeded random.</summary>
    public float fillRate = 1f;
    /// <summary>Length of a rewarded video in real seconds.</summary>
    public float videoSeconds = 5f;
    /// <summary>Real seconds a video request takes to answer.</summary>
    public float loadSeconds = 1f;
    /// <summary>Primary network: every request fails. House network: every video fails to play.</summary>
    public bool forceFailure;
    /// <summary>House network: real seconds before a request that found nothing is tried again (0 = never).</summary>
    public float retrySeconds = 30f;

    public static AdSettings From(Settings settings) => new()
    {
        fillRate = settings.AdFillRate,
        videoSeconds = settings.AdVideoSeconds,
        forceFailure = settings.AdForceFailure,
    };

    internal float FillRate => float.IsFinite(fillRate) ? Math.Clamp(fillRate, 0f, 1f) : 0f;
    internal float VideoSeconds => float.IsFinite(videoSeconds) ? Math.Clamp(videoSeconds, 0f, 600f) : 5f;
    internal float LoadSeconds => float.IsFinite(loadSeconds) ? Math.Clamp(loadSeconds, 0f, 600f) : 1f;
}
