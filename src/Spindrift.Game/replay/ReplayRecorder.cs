using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// Records the race as it runs: every boat's pose, place and lap at a fixed rate (every
/// <see cref="stepsPerSample"/> physics steps), and the race's events as they happen. Its buffers
/// are made when the racers are known and grown only past <see cref="preallocatedSeconds"/>, so a
/// race in progress allocates nothing. <see cref="Snapshot"/> copies what is recorded into a
/// <see cref="Replay"/>; leaving the scene keeps it as the last race.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    public RoadPositionSystem? positions;
    public GamePlay? gamePlay;
    public LapCounter? lapCounter;
    public LapRecorder? lapRecorder;
    public string courseId = "";
    public int scene;
    public string sceneName = "";
    /// <summary>The opponents' names in the order their looks are numbered.</summary>
    public string[] opponentNames = [];
    public int stepsPerSample = 2;
    public int preallocatedSeconds = 300;
    /// <summary>Hands the finished recording to the replay library when the scene goes.</summary>
    public bool keepOnLeave = true;

    private bool _ready;
    private int _racers;
    private CarHandler?[] _cars = [];
    private HazardRespawn?[] _respawners = [];
    private PoliceInstiantiate?[] _police = [];
    private ReplayRacer[] _racerInfo = [];
    private int[] _lastLap = [], _lastWall = [], _lastPlace = [], _lastRespawns = [];
    private bool[] _lastOut = [];
    private TimerCheck[] _timers = [];
    private int _lastPickups;
    private float _lastAdded;
    private bool _started, _finished;
    private double _origin;
    private int _step;
    private int _mode, _laps;

    private float[] _pos = [], _rot = [];
    private byte[] _place = [], _lap = [], _flags = [];
    private int _frames, _capacity;
    private bool _full;
    private ReplayEvent[] _events = new ReplayEvent[1024];
    private int _eventCount;

    public int FrameCount => _frames;
    public int EventCount => _eventCount;
    public int RacerCount => _racers;
    public bool Recording => _ready;
    /// <summary>Seconds between two samples.</summary>
    public float Interval => stepsPerSample * Time.fixedDeltaTime;
    /// <summary>Seconds since the recording began (the replay's clock).</summary>
    public float Now => _ready ? (float)(Engine.Require().Clock.GameTime - _origin) : 0f;

    public override void FixedUpdate()
    {
        if (!_ready && !TryBegin()) return;
        if (_step++ % Math.Max(1, stepsPerSample) != 0) return;
        Sample();
    }

    public override void Update()
    {
        if (_ready) Watch();
    }

    public override void OnDestroy()
    {
        if (!keepOnLeave || !_ready || _frames == 0 || Engine.Current is not { } engine) return;
        ReplayLibrary.For(engine).KeepLast(Snapshot());
    }

    // ------------------------------------------------------------------ setting up

    private bool TryBegin()
    {
        var cars = positions?.cars;
        if (cars == null || cars.Length == 0) return false;
        var engine = Engine.Require();
        var police = new List<PoliceInstiantiate>();
        engine.FindObjectsOfType(police, includeInactive: true);
        var timers = new List<TimerCheck>();
        engine.FindObjectsOfType(timers, includeInactive: true);
        _timers = timers.ToArray();

        _racers = cars.Length + police.Count;
        _cars = new CarHandler?[_racers];
        _respawners = new HazardRespawn?[_racers];
        _police = new PoliceInstiantiate?[_racers];
        _racerInfo = new ReplayRacer[_racers];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            _cars[i] = car;
            _respawners[i] = car.GetComponent<HazardRespawn>();
            _racerInfo[i] = Describe(car.gameObject);
        }
        for (int i = 0; i < police.Count; i++)
        {
            _police[cars.Length + i] = police[i];
            _racerInfo[cars.Length + i] = new ReplayRacer("Police", "Police", ReplayLook.Police, 0);
        }
        _lastLap = new int[_racers]; _lastWall = new int[_racers]; _lastPlace = new int[_racers]; _lastRespawns = new int[_racers];
        _lastOut = new bool[_racers];
        for (int i = 0; i < _racers; i++) { _lastLap[i] = -1; _lastWall[i] = 0; }
        _capacity = Math.Max(16, (int)(preallocatedSeconds / Math.Max(1e-3f, Interval)) + 1);
        Allocate(_capacity);
        // The race's own rules and lap count say what is being raced.
        _mode = gamePlay?.rules is { } rules ? rules.Mode : Menu.counterMode;
        _laps = positions!.numbersOfLaps > 0 ? positions.numbersOfLaps : Menu.LapsCheck + 1;
        _origin = engine.Clock.GameTime;
        _ready = true;
        return true;
    }

    private ReplayRacer Describe(GameObject boat)
    {
        if (boat.tag == Tags.Player) return new ReplayRacer(PlayerName(), Tags.Player, ReplayLook.Shop, Math.Max(0, VehicleSelection.counterVehicle));
        int style = Array.IndexOf(opponentNames, boat.name);
        return new ReplayRacer(boat.name, boat.tag, ReplayLook.Opponent, Math.Max(0, style));
    }

    private static string PlayerName()
    {
        string n = Prefs.GetString(PrefKeys.Name);
        return string.IsNullOrEmpty(n) ? "Player" : n;
    }

    private void Allocate(int frames)
    {
        Array.Resize(ref _pos, frames * _racers * 3);
        Array.Resize(ref _rot, frames * _racers * 4);
        Array.Resize(ref _place, frames * _racers);
        Array.Resize(ref _lap, frames * _racers);
        Array.Resize(ref _flags, frames * _racers);
        _capacity = frames;
    }

    /// <summary>One frame of the recorder's work at its worst, over and over in the same buffers (for the benchmark).</summary>
    internal void BenchFrame()
    {
        if (!_ready && !TryBegin()) return;
        if (_frames >= _capacity - 1) _frames = 0;
        Sample();
        Watch();
    }

    // ------------------------------------------------------------------ every sample

    private void Sample()
    {
        if (_frames >= ReplayFile.MaxFrames)
        {
            // A replay holds the first hour and a half; a race left running longer keeps that much.
            if (!_full) { _full = true; Log.Warning("The replay holds no more than 90 minutes; the rest of this race is not recorded."); }
            return;
        }
        if (_frames == _capacity) Allocate(Math.Min(_capacity * 2, ReplayFile.MaxFrames)); // past the preallocated stretch: a rare doubling
        int n = _racers;
        int baseIndex = _frames * n;
        var order = positions?.cars;
        for (int i = 0; i < n; i++)
        {
            int at = baseIndex + i;
            Transform? body = null;
            byte flags = 0;
            var car = _cars[i];
            if (car != null)
            {
                if (!car.IsDestroyed && car.gameObject.activeInHierarchy) body = car.transform;
                if (car.knockedOut) flags |= Replay.KnockedOut;
                if (car.currentLap >= _laps) flags |= Replay.Finished;
                _lap[at] = (byte)Math.Clamp(car.currentLap + 1, 0, 255);
                _place[at] = (byte)PlaceOf(order, car);
            }
            else if (_police[i] is { IsDestroyed: false } spawn && spawn.Pursuer is { IsDestroyed: false } pursuer && pursuer.activeInHierarchy)
            {
                body = pursuer.transform;
            }
            if (body != null)
            {
                flags |= Replay.Present;
                var p = body.position;
                var q = body.rotation;
                int pi = at * 3, ri = at * 4;
                _pos[pi] = p.X; _pos[pi + 1] = p.Y; _pos[pi + 2] = p.Z;
                _rot[ri] = q.X; _rot[ri + 1] = q.Y; _rot[ri + 2] = q.Z; _rot[ri + 3] = q.W;
            }
            else if (_frames > 0)
            {
                // Off the water: keep the last pose, so scrubbing over the gap does not jump to the origin.
                Array.Copy(_pos, (at - n) * 3, _pos, at * 3, 3);
                Array.Copy(_rot, (at - n) * 4, _rot, at * 4, 4);
            }
            else _rot[at * 4 + 3] = 1f;
            _flags[at] = flags;
        }
        _frames++;
    }

    private static int PlaceOf(CarHandler[]? order, CarHandler car)
    {
        if (order == null) return 0;
        for (int k = 0; k < order.Length; k++) if (ReferenceEquals(order[k], car)) return k + 1;
        return 0;
    }

    // ------------------------------------------------------------------ events

    /// <summary>Notes an event now (the race's rules call this for what only they know of).</summary>
    public void Note(ReplayEventKind kind, int racer, int value = 0)
    {
        if (!_ready || _full || _eventCount >= ReplayFile.MaxEvents) return;
        if (_eventCount == _events.Length) Array.Resize(ref _events, Math.Min(_events.Length * 2, ReplayFile.MaxEvents));
        _events[_eventCount++] = new ReplayEvent(Now, kind, racer, value);
    }

    /// <summary>The racer slot of a boat, or −1.</summary>
    public int IndexOf(GameObject? boat)
    {
        if (boat == null) return -1;
        for (int i = 0; i < _racers; i++)
        {
            if (_cars[i] is { } c && ReferenceEquals(c.gameObject, boat)) return i;
            if (_police[i]?.Pursuer is { } p && ReferenceEquals(p, boat)) return i;
        }
        return -1;
    }

    private void Watch()
    {
        if (!_started && gamePlay != null && gamePlay.flag == 1)
        {
            _started = true;
            Note(ReplayEventKind.Start, Math.Max(0, PlayerSlot()));
        }
        var order = positions?.cars;
        for (int i = 0; i < _racers; i++)
        {
            var car = _cars[i];
            if (car == null || car.IsDestroyed) continue;
            int lap = car.currentLap;
            if (lap > _lastLap[i]) Note(ReplayEventKind.Lap, i, lap);
            _lastLap[i] = lap;
            int wall = car.lastPointIndex;
            if (wall != _lastWall[i] && wall > 0) Note(ReplayEventKind.Checkpoint, i, wall);
            _lastWall[i] = wall;
            if (car.knockedOut && !_lastOut[i]) Note(ReplayEventKind.KnockOut, i);
            _lastOut[i] = car.knockedOut;
            if (_respawners[i] is { } r && !r.IsDestroyed)
            {
                if (r.Respawns > _lastRespawns[i]) Note(ReplayEventKind.Respawn, i, r.Respawns);
                _lastRespawns[i] = r.Respawns;
            }
            if (_started)
            {
                int place = PlaceOf(order, car);
                if (place != _lastPlace[i] && place > 0) Note(ReplayEventKind.Place, i, place);
                _lastPlace[i] = place;
            }
        }
        int pickups = 0;
        float added = 0f;
        for (int i = 0; i < _timers.Length; i++)
        {
            if (_timers[i].IsDestroyed) continue;
            pickups += _timers[i].Pickups;
            added += _timers[i].Added;
        }
        if (pickups > _lastPickups) Note(ReplayEventKind.TimeBonus, Math.Max(0, PlayerSlot()), (int)MathF.Round((added - _lastAdded) * 100f));
        _lastPickups = pickups;
        _lastAdded = added;
        if (!_finished && GamePlay.RaceFinished)
        {
            _finished = true;
            Note(ReplayEventKind.Finish, Math.Max(0, PlayerSlot()));
        }
    }

    private int PlayerSlot()
    {
        for (int i = 0; i < _racers; i++) if (_racerInfo[i].IsPlayer) return i;
        return -1;
    }

    // ------------------------------------------------------------------ the recording

    /// <summary>A copy of what is recorded so far, with the results rows as they stand.</summary>
    public Replay Snapshot()
    {
        int n = _racers, f = _frames;
        var rows = new List<ReplayRow>();
        if (lapCounter != null)
        {
            for (int i = 0; i < lapCounter.FinishPositionTime.Length; i++)
                rows.Add(new ReplayRow(Txt(lapCounter.FinishPositionText, i), Txt(lapCounter.FinishPlayerNameText, i), Txt(lapCounter.FinishPositionTime, i)));
        }
        float best = 0f;
        if (lapRecorder != null) foreach (float t in lapRecorder.LapTimes) if (best == 0f || t < best) best = t;
        return new Replay
        {
            GameVersion = Replay.CurrentGameVersion, CourseId = courseId, Scene = scene, SceneName = sceneName,
            Mode = _ready ? _mode : Menu.counterMode, Laps = _ready ? _laps : Menu.LapsCheck + 1,
            RecordedUtc = DateTime.UtcNow, Interval = Interval, Racers = (ReplayRacer[])_racerInfo.Clone(),
            PlayerPlace = positions?.PlayerCarPositionOnScreen?.text ?? "", BestLap = best,
            Rows = rows.ToArray(), Events = _events.AsSpan(0, _eventCount).ToArray(), FrameCount = f,
            Positions = _pos.AsSpan(0, f * n * 3).ToArray(), Rotations = _rot.AsSpan(0, f * n * 4).ToArray(),
            Places = _place.AsSpan(0, f * n).ToArray(), LapCounts = _lap.AsSpan(0, f * n).ToArray(), Flags = _flags.AsSpan(0, f * n).ToArray(),
        };
    }

    private static string Txt(Text?[] labels, int i) => i < labels.Length && labels[i] != null ? labels[i]!.text : "";
}
