using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// A boat of a replay raced as a see-through ghost: it sets off when this race's boats are let go
/// and drives its recorded race, or, given a <see cref="lap"/>, drives that one lap each time the
/// player starts a lap (as the Circuit best-lap ghost does). At each checkpoint the player passes,
/// the split against it shows ("+0.42" behind, "-1.10" ahead): against the ghost at the same
/// checkpoint of the same lap, or of its lap. It has no collider and no lap tracker, so it takes no
/// place, no result and no payment, and nothing can hit it.
/// </summary>
public sealed class ReplayGhost : Behaviour
{
    public Replay? replay;
    public int racer;
    /// <summary>The ghost's lap to race each lap (1 = its first), or 0: its whole race from the GO.</summary>
    public int lap;
    /// <summary>The player's lap clock, which sets a lap ghost off.</summary>
    public LapRecorder? lapRecorder;
    public GamePlay? gamePlay;
    public RoadPositionSystem? positions;
    /// <summary>The see-through model, shown while the ghost is on the water.</summary>
    public GameObject? model;
    public Text? splitLabel;
    /// <summary>Seconds a split stays on screen.</summary>
    public float splitSeconds = 2.5f;

    public static readonly Color Behind = new(1f, 0.45f, 0.4f, 1f), Ahead = new(0.45f, 1f, 0.55f, 1f);

    private float _ghostStart;
    private double _raceStart = -1;
    private readonly Dictionary<int, float> _ghostSplits = new();
    private CarHandler? _player;
    private int _lastKey = -1;
    private float _hideAt;
    private float _lapFrom, _lapTo;

    /// <summary>Whether the ghost drives one lap, again each lap, rather than its whole race.</summary>
    public bool RacesALap => lap > 0;

    /// <summary>The last split shown (seconds; positive: behind the ghost), and how many were shown.</summary>
    public float LastSplit { get; private set; }
    public int Splits { get; private set; }
    /// <summary>The largest split shown either way (seconds).</summary>
    public float LargestSplit { get; private set; }

    public override void Start()
    {
        var r = replay;
        if (r == null || (uint)racer >= (uint)r.RacerCount) { enabled = false; Show(false); return; }
        _ghostStart = 0f;
        foreach (var e in r.Events) if (e.Kind == ReplayEventKind.Start) { _ghostStart = e.Time; break; }
        if (lap > 0 && (lapRecorder == null || !r.LapSpan(racer, lap, out _lapFrom, out _lapTo))) lap = 0;
        if (lap > 0)
        {
            // The ghost's time at each checkpoint of its lap, from the lap's start.
            foreach (var e in r.Events)
                if (e.Racer == racer && e.Kind == ReplayEventKind.Checkpoint && e.Time > _lapFrom && e.Time <= _lapTo)
                    _ghostSplits.TryAdd(Key(0, e.Value), e.Time - _lapFrom);
            if (splitLabel != null) splitLabel.text = "";
            Show(false);
            return;
        }
        // The ghost's time at each (lap, checkpoint) the first time it got there, from its start.
        // (The lap is the one the lap line last gave it: events of one moment are noted lap first.)
        int onLap = -1;
        foreach (var e in r.Events)
        {
            if (e.Racer != racer) continue;
            if (e.Kind == ReplayEventKind.Lap) onLap = e.Value;
            else if (e.Kind == ReplayEventKind.Checkpoint && e.Time >= _ghostStart) _ghostSplits.TryAdd(Key(onLap, e.Value), e.Time - _ghostStart);
        }
        if (splitLabel != null) splitLabel.text = "";
        Place(_ghostStart);
    }

    public override void Update()
    {
        var r = replay;
        if (r == null) return;
        if (lap > 0) { UpdateLap(); return; }
        var engine = Engine.Require();
        if (_raceStart < 0 && gamePlay != null && gamePlay.BoatsReleased) _raceStart = engine.Clock.GameTime;
        float since = _raceStart < 0 ? 0f : (float)(engine.Clock.GameTime - _raceStart);
        Place(_ghostStart + since);
        if (_raceStart >= 0) WatchSplits(since);
        if (splitLabel != null && splitLabel.text.Length > 0 && Time.time >= _hideAt) splitLabel.text = "";
    }

    /// <summary>A lap ghost: at the player's lap time into its lap, hidden once its lap is driven.</summary>
    private void UpdateLap()
    {
        float t = lapRecorder != null ? lapRecorder.CurrentLapTime : -1f;
        if (t >= 0f && _lapFrom + t <= _lapTo) Place(_lapFrom + t);
        else Show(false);
        if (t >= 0f) WatchSplits(t);
        if (splitLabel != null && splitLabel.text.Length > 0 && Time.time >= _hideAt) splitLabel.text = "";
    }

    private void Place(float t)
    {
        var r = replay!;
        System.Numerics.Vector3 p = default;
        System.Numerics.Quaternion q = System.Numerics.Quaternion.Identity;
        bool shown = t <= r.Duration && r.Sample(t, racer, out p, out q);
        if (shown) transform.SetPositionAndRotation(p, q);
        Show(shown);
    }

    private void WatchSplits(float since)
    {
        var player = _player != null && !_player.IsDestroyed ? _player : _player = positions?.PlayerHandler();
        if (player == null || player.lastPointIndex <= 0 || GamePlay.RaceFinished) return;
        // A lap ghost's walls come round again each lap; crossing the lap line itself is no new checkpoint.
        int key = lap > 0 ? player.lastPointIndex : Key(player.currentLap, player.lastPointIndex);
        if (key == _lastKey) return;
        _lastKey = key;
        // A lap ghost is met at the same checkpoint of its one lap, whichever lap the player is on.
        if (!_ghostSplits.TryGetValue(lap > 0 ? Key(0, player.lastPointIndex) : key, out float ghost)) return;
        LastSplit = since - ghost;
        Splits++;
        if (MathF.Abs(LastSplit) > LargestSplit) LargestSplit = MathF.Abs(LastSplit);
        if (splitLabel == null) return;
        // A split is a rare moment (a checkpoint), so its text is made then.
        splitLabel.text = Format(LastSplit);
        splitLabel.color = LastSplit > 0f ? Behind : Ahead;
        _hideAt = Time.time + splitSeconds;
    }

    /// <summary>"+0.42" behind the ghost, "-1.10" ahead of it.</summary>
    public static string Format(float split)
    {
        float s = MathF.Round(split, 2);
        return (s < 0f ? "-" : "+") + MathF.Abs(s).ToString("0.00", CultureInfo.InvariantCulture);
    }

    private static int Key(int lap, int wall) => Math.Max(-1, lap) * 1000 + wall;

    private void Show(bool shown)
    {
        if (model != null && model.activeSelf != shown) model.SetActive(shown);
    }
}
