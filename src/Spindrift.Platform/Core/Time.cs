namespace Spindrift.Platform;

/// <summary>
/// The engine's clock. Game time follows the one engine-wide <see cref="timeScale"/>; pausing
/// is a time scale of 0. Inside a physics step <see cref="deltaTime"/> reads the fixed step.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedStep = 0.02f;
    public const float DefaultMaximumDeltaTime = 0.1f;

    private float _timeScale = 1f;

    public float DeltaTime;
    public float UnscaledDeltaTime;
    // Clock totals are doubles: a float stops advancing by a 60 Hz frame after a few days.
    public double GameTime;
    public double UnscaledTime;
    public double RealtimeSinceStartup;
    public float FixedDeltaTime = DefaultFixedStep;
    public float MaximumDeltaTime = DefaultMaximumDeltaTime;
    public double FixedTime;
    public long FrameCount;
    public bool InFixedStep;
    internal float FixedAccumulator;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? Math.Min(value, 100f) : (float.IsPositiveInfinity(value) ? 100f : 0f);
    }
}

/// <summary>Static view of the running engine's clock, so game code reads naturally.</summary>
public static class Time
{
    private static GameClock C => Engine.Require().Clock;

    /// <summary>Seconds of game time this frame took (the fixed step inside a physics step).</summary>
    public static float deltaTime => C.InFixedStep ? C.FixedDeltaTime * (C.TimeScale > 0 ? 1 : 0) : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Seconds of game time since the engine started.</summary>
    public static float time => (float)(C.InFixedStep ? C.FixedTime : C.GameTime);
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float realtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = Math.Clamp(value, 0.001f, 0.1f); }
    public static float maximumDeltaTime => C.MaximumDeltaTime;
    public static long frameCount => C.FrameCount;
    /// <summary>The one engine-wide time scale; the last writer wins.</summary>
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
