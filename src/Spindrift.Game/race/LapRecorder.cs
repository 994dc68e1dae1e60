using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// Follows the player's boat lap by lap: each lap's time and the player's place when it ended
/// (for the results chart), the best lap of the course in this mode (kept in the best-lap file),
/// and in Circuit races the path of the lap, so a new best lap becomes the course's ghost.
/// Laps driven after the race is over (when the boat drives itself) do not count.
/// </summary>
public sealed class LapRecorder : Behaviour
{
    /// <summary>The course the records belong to.</summary>
    public string courseId = "";
    public RoadPositionSystem? positions;
    /// <summary>The rules of the race's mode: the best laps are kept per mode, and a mode that races the ghost records the path (set by the scene).</summary>
    public RaceRules? rules;
    /// <summary>Shows the best lap while racing ("BEST 1:02.35"); optional.</summary>
    public Text? bestLapLabel;

    /// <summary>Seconds of each finished lap, in order.</summary>
    public readonly List<float> LapTimes = new(16);
    /// <summary>The player's place (1 = leading) when the start line was crossed, then at the end of each lap.</summary>
    public readonly List<int> Places = new(16);
    /// <summary>True once a lap of this race beat the stored best.</summary>
    public bool NewBest { get; private set; }

    private CarHandler? _player;
    private int _lastLap = -1;
    private float _lapStart;
    private bool _finishedBefore;
    // The first lap is timed (and its path recorded) from the GO, not from the start line.
    private bool _fromGo;
    // The running lap's path. A new best lap's ghost keeps these buffers as they are (no copy on the
    // lap's frame) and recording goes on in the spare pair; the buffers of a ghost of this race
    // that a later best replaced become the spare again.
    private const int PathCapacity = 1024;
    private Vector3[] _path = new Vector3[PathCapacity];
    private Quaternion[] _headings = new Quaternion[PathCapacity];
    private int _pathCount;
    private Vector3[]? _sparePath = new Vector3[PathCapacity];
    private Quaternion[]? _spareHeadings = new Quaternion[PathCapacity];
    private GhostTrack? _given;
    private bool _pathValid;
    private float _shownBest = -1f;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>Metres the player's boat covered on the water so far (for the race's log line).</summary>
    public float DistanceDriven { get; private set; }

    /// <summary>The mode the best laps of this race are kept under.</summary>
    public int Mode => rules?.Mode ?? GameMode.Circuit;

    private bool RecordsGhost => rules != null && rules.RacesTheGhost;

    /// <summary>Seconds into the player's running lap (the first from the GO), or −1 before the GO and after the finish.</summary>
    public float CurrentLapTime => (_lastLap >= 0 || _fromGo) && !_finishedBefore ? Time.time - _lapStart : -1f;

    public override void Start()
    {
        rules = RaceRules.Resolve(this, rules);
        _lastLap = -1;
        _finishedBefore = false;
        _fromGo = false;
        RefreshLabel();
    }

    public override void FixedUpdate()
    {
        var player = Player();
        if (player == null) return;
        float now = Time.time;
        var here = player.transform.position;
        if (_hasLastPosition)
        {
            float step = new Vector2(here.X - _lastPosition.X, here.Z - _lastPosition.Z).Length();
            if (step < 20f) DistanceDriven += step; // a respawn jumps; it is not driving
        }
        _lastPosition = here;
        _hasLastPosition = true;
        int lap = player.currentLap;
        if (_lastLap < 0 && !_fromGo && rules != null && !float.IsNaN(rules.ClockStartedAt))
        {
            // The GO: lap one runs from here, off the grid, so the laps add up to the race's time.
            _fromGo = true;
            _lapStart = rules.ClockStartedAt;
            _pathCount = 0;
            _pathValid = true;
        }
        if (lap != _lastLap)
        {
            if (lap == _lastLap + 1 && lap >= 1 && !_finishedBefore) FinishLap(now);
            bool startLine = lap == 0 && _lastLap < 0;
            if (startLine) Places.Add(PlaceOf(player));
            _lastLap = lap;
            if (!(startLine && _fromGo))
            {
                _lapStart = now;
                _pathCount = 0;
                _pathValid = true;
            }
        }
        _finishedBefore = GamePlay.RaceFinished;
        if ((lap >= 0 || _fromGo) && _pathValid && RecordsGhost) Record(player, now - _lapStart);
    }

    private void Record(CarHandler player, float t)
    {
        if (_pathCount >= GhostTrack.MaxSamples) { _pathValid = false; return; }
        if (t + 1e-4f < _pathCount * GhostTrack.DefaultInterval) return;
        AddSample(player);
    }

    private void AddSample(CarHandler player)
    {
        if (_pathCount == _path.Length)
        {
            // A lap longer than the buffers (100 s at the ghost's rate): they grow as a list would.
            Array.Resize(ref _path, _path.Length * 2);
            Array.Resize(ref _headings, _headings.Length * 2);
        }
        _path[_pathCount] = player.transform.position;
        _headings[_pathCount] = player.transform.rotation;
        _pathCount++;
    }

    /// <summary>The lap just run as a ghost, over the recording buffers, when it beats the course's best
    /// (a slower lap's path is not needed, so nothing is made for it).</summary>
    private GhostTrack? GhostOfLap(CarHandler? player, float seconds, BestLapStore store)
    {
        if (!RecordsGhost || !_pathValid || _pathCount <= 1) return null;
        if (store.TryGetBest(courseId, Mode, out float best) && best <= seconds) return null;
        if (player != null) AddSample(player);
        return new GhostTrack(GhostTrack.DefaultInterval, _path, _headings, _pathCount);
    }

    /// <summary>The store kept <paramref name="ghost"/>, and with it the recording buffers. Recording goes on
    /// in the buffers of this race's earlier ghost, which the new one replaced, or else in the spare pair.</summary>
    private void HandedOver(GhostTrack ghost, BestLapStore store)
    {
        var previous = _given;
        _given = ghost;
        _pathCount = 0;
        if (previous != null && !ReferenceEquals(store.Ghost(courseId), previous))
        {
            _path = previous.Positions;
            _headings = previous.Rotations;
        }
        else if (_sparePath != null && _spareHeadings != null)
        {
            _path = _sparePath;
            _headings = _spareHeadings;
            _sparePath = null;
            _spareHeadings = null;
        }
        else
        {
            _path = new Vector3[PathCapacity];
            _headings = new Quaternion[PathCapacity];
        }
    }

    private void FinishLap(float now)
    {
        float seconds = now - _lapStart;
        LapTimes.Add(seconds);
        var player = Player();
        Places.Add(player != null ? PlaceOf(player) : 0);
        var store = BestLaps.Current;
        var ghost = GhostOfLap(player, seconds, store);
        if (store.Offer(courseId, Mode, seconds, ghost))
        {
            NewBest = true;
            if (ghost != null && ReferenceEquals(store.Ghost(courseId), ghost)) HandedOver(ghost, store);
        }
        RefreshLabel();
    }

    public override void OnDestroy()
    {
        if (!_hasLastPosition) return;
        string best = LapTimes.Count == 0 ? "none" : FormatLap(Min(LapTimes));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Race on '{courseId}': the player drove {DistanceDriven:0} m, {LapTimes.Count} lap(s) timed, best lap {best}."));
    }

    private static float Min(List<float> list)
    {
        float m = float.MaxValue;
        foreach (var v in list) m = MathF.Min(m, v);
        return m;
    }

    private int PlaceOf(CarHandler player)
    {
        var cars = positions?.cars;
        if (cars == null) return 0;
        for (int i = 0; i < cars.Length; i++) if (ReferenceEquals(cars[i], player)) return i + 1;
        return 0;
    }

    private CarHandler? Player()
    {
        if (_player != null && !_player.IsDestroyed) return _player;
        _player = positions?.PlayerHandler();
        return _player;
    }

    private void RefreshLabel()
    {
        if (bestLapLabel == null) return;
        float best = BestLaps.Current.TryGetBest(courseId, Mode, out float s) ? s : 0f;
        if (best == _shownBest) return;
        _shownBest = best;
        bestLapLabel.text = best > 0f ? "BEST " + FormatLap(best) : "";
    }

    /// <summary>"1:02.35": minutes, seconds and hundredths.</summary>
    public static string FormatLap(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int hundredths = (int)MathF.Round(seconds * 100f);
        int m = hundredths / 6000, s = hundredths / 100 % 60, h = hundredths % 100;
        return string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}.{h:00}");
    }
}
