using System.Globalization;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// A boat of a replay raced as a see-through ghost: it sets off when this race's boats are let go
/// and drives its recorded race, and at each checkpoint the player passes the split against it
/// shows ("+0.42" behind, "-1.10" ahead). It has no collider and no lap tracker, so it takes no
/// place, no result and no payment, and nothing can hit it.
/// </summary>
public sealed class ReplayGhost : Behaviour
{
    public Replay? replay;
    public int racer;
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

    /// <summary>The last split shown (seconds; positive: behind the ghost), and how many were shown.</summary>
    public float LastSplit { get; private set; }
    public int Splits { get; private set; }

    public override void Start()
    {
        var r = replay;
        if (r == null || (uint)racer >= (uint)r.RacerCount) { enabled = false; Show(false); return; }
        _ghostStart = 0f;
        foreach (var e in r.Events) if (e.Kind == ReplayEventKind.Start) { _ghostStart = e.Time; break; }
        // The ghost's time at each (lap, checkpoint) the first time it got there, from its start.
        // (The lap is the one the lap line last gave it: events of one moment are noted lap first.)
        int lap = -1;
        foreach (var e in r.Events)
        {
            if (e.Racer != racer) continue;
            if (e.Kind == ReplayEventKind.Lap) lap = e.Value;
            else if (e.Kind == ReplayEventKind.Checkpoint && e.Time >= _ghostStart) _ghostSplits.TryAdd(Key(lap, e.Value), e.Time - _ghostStart);
        }
        if (splitLabel != null) splitLabel.text = "";
        Place(_ghostStart);
    }

    public override void Update()
    {
        var r = replay;
        if (r == null) return;
        var engine = Engine.Require();
        if (_raceStart < 0 && gamePlay != null && gamePlay.flag == 1) _raceStart = engine.Clock.GameTime;
        float since = _raceStart < 0 ? 0f : (float)(engine.Clock.GameTime - _raceStart);
        Place(_ghostStart + since);
        if (_raceStart >= 0) WatchSplits(since);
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
        int key = Key(player.currentLap, player.lastPointIndex);
        if (key == _lastKey) return;
        _lastKey = key;
        if (!_ghostSplits.TryGetValue(key, out float ghost)) return;
        LastSplit = since - ghost;
        Splits++;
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
