using System.Globalization;

namespace Spindrift.Platform;

/// <summary>
/// The one countdown to the next timed reward, shared by the whole run. Reach it through
/// <see cref="Instance"/>, which creates it on a hidden object kept across scene loads when there
/// is none; a second clock removes its own object when it wakes.
///
/// The start moment of the countdown is kept in the preference key "TimedRewardsTime" (local
/// time, round-trip "O" text, invariant culture), so the countdown goes on while the game is closed.
/// Every frame the remaining time drops by the frame's game time; at 0 or below the countdown is
/// finished and stays at that value until <see cref="Restart"/>.
/// </summary>
public sealed class TimedRewardClock : Behaviour
{
    public const string TimeKey = "TimedRewardsTime";
    public const float DefaultIntervalSeconds = 3600f;
    public const string ObjectName = "TimedRewardClock";

    /// <summary>Length of one countdown in seconds.</summary>
    public float intervalLength = DefaultIntervalSeconds;

    // One per thread, as the engine itself: engines on other threads (tests side by side) keep their own clock.
    [ThreadStatic] private static TimedRewardClock? s_instance;

    private TimeSpan _remaining;
    private bool _finished;
    private bool _initialised;
    private DateTimeOffset _lastWrittenStart;
    private bool _written;

    /// <summary>Raised once when a countdown reaches zero.</summary>
    public event Action? CountdownFinished;

    /// <summary>
    /// The live clock of the running engine, created on a hidden object (kept across scene loads)
    /// when there is none.
    /// </summary>
    public static TimedRewardClock Instance
    {
        get
        {
            var engine = Engine.Require();
            if (IsLive(s_instance, engine)) return s_instance!;
            s_instance = null;
            var go = new GameObject(ObjectName);
            engine.DontDestroyOnLoad(go);
            var clock = go.AddComponent<TimedRewardClock>();
            // Adding the component made it the instance (unless the object was built inactive).
            s_instance ??= clock;
            clock.EnsureInitialised();
            return s_instance;
        }
    }

    /// <summary>True when a live clock exists in the running engine (without creating one).</summary>
    public static bool Exists => Engine.Current is { } e && IsLive(s_instance, e);

    private static bool IsLive(TimedRewardClock? c, Engine engine) =>
        c != null && !c.IsDestroyed && ReferenceEquals(c.gameObject.Engine, engine);

    /// <summary>Time left of the current countdown; zero or negative once it has finished.</summary>
    public TimeSpan RemainingTime { get { EnsureInitialised(); return _remaining; } }

    public bool IsFinished { get { EnsureInitialised(); return _finished; } }

    public TimeSpan Interval => TimeSpan.FromSeconds(ValidInterval);

    private double ValidInterval => float.IsFinite(intervalLength) && intervalLength > 0f ? intervalLength : DefaultIntervalSeconds;

    public override void Awake()
    {
        var engine = gameObject.Engine ?? Engine.Require();
        if (IsLive(s_instance, engine) && !ReferenceEquals(s_instance, this))
        {
            engine.Destroy(gameObject);
            return;
        }
        s_instance = this;
        engine.DontDestroyOnLoad(gameObject);
    }

    public override void Start() => EnsureInitialised();

    public override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Starts a full interval: removes the stored start moment; it is written again from the next frame.</summary>
    public void Restart()
    {
        _initialised = true;
        Store.DeleteKey(TimeKey);
        _finished = false;
        _written = false;
        _remaining = Interval;
    }

    /// <summary>Takes the reward when the countdown has finished and starts the next one.
    /// False (and nothing changes) while time is left.</summary>
    public bool Claim()
    {
        if (!IsFinished) return false;
        Restart();
        return true;
    }

    public override void Update()
    {
        EnsureInitialised();
        if (_finished) return;
        _remaining -= TimeSpan.FromSeconds(Time.deltaTime);
        if (_remaining <= TimeSpan.Zero)
        {
            _finished = true;
            CountdownFinished?.Invoke();
            return;
        }
        var start = Now - (Interval - _remaining);
        // The start moment only drifts when game time and real time part (a pause, slow motion);
        // write it when it has moved noticeably or the key went away, not as fresh text every frame.
        if (!_written || (start - _lastWrittenStart).Duration() >= WriteTolerance || !Store.HasKey(TimeKey))
            WriteStart(start);
    }

    /// <summary>How far the stored start moment may lag the exact one before it is written again.</summary>
    public static readonly TimeSpan WriteTolerance = TimeSpan.FromMilliseconds(250);

    private void WriteStart(DateTimeOffset start)
    {
        Store.SetString(TimeKey, start.ToString("O", CultureInfo.InvariantCulture));
        _lastWrittenStart = start;
        _written = true;
    }

    private void EnsureInitialised()
    {
        if (_initialised) return;
        _initialised = true;
        _finished = false;
        _remaining = Interval;
        string stored = Store.GetString(TimeKey);
        if (stored.Length == 0) return;
        if (!TryParseStart(stored, out var start))
        {
            Log.Warning($"The stored reward countdown start '{stored}' could not be read; a full interval starts.");
            return;
        }
        var left = Interval - (Now - start);
        // A start moment in the future (the machine's clock was set back) would give more than a
        // whole interval to wait; the wait never exceeds one interval.
        _remaining = left > Interval ? Interval : left;
        if (_remaining <= TimeSpan.Zero) _finished = true;
    }

    /// <summary>Reads a start moment written in the round-trip "O" form.</summary>
    public static bool TryParseStart(string text, out DateTimeOffset start) =>
        DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out start);

    private Engine OwnEngine => gameObject.Engine ?? Engine.Require();
    private PreferenceStore Store => OwnEngine.Prefs;
    private DateTimeOffset Now => WallClock.For(OwnEngine).Now;
}
