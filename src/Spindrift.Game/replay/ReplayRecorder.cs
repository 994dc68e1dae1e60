namespace Spindrift.Game;

/// <summary>
/// Records the race as it runs: every boat's pose, place and lap at a fixed rate (every
/// <see cref="stepsPerSample"/> physics steps), and the race's events as they happen. Its buffers
/// are made when the racers are known and grown only past <see cref="preallocatedSeconds"/>, into
/// larger ones a worker thread makes while the recording nears the end of its room, so a race in
/// progress allocates nothing, however long it runs. <see cref="Snapshot"/> copies what is recorded into a
/// <see cref="Replay"/>; leaving the scene keeps it as the last race.
/// </summary>
public sealed class ReplayRecorder : Behaviour, IRaceListener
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
    private PoliceSpawner?[] _police = [];
    private ReplayRacer[] _racerInfo = [];
    private int[] _lastPlace = [];
    private int _playerSlot = -1;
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
    // The next size of each buffer, made on a worker once the recording has used three quarters of its room.
    private readonly ArrayAhead<float> _posAhead = new(), _rotAhead = new();
    private readonly ArrayAhead<byte> _placeAhead = new(), _lapAhead = new(), _flagsAhead = new();
    private readonly ArrayAhead<ReplayEvent> _eventsAhead = new();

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
        var police = new List<PoliceSpawner>();
        engine.FindObjectsOfType(police, includeInactive: true);
        var timers = new List<TimerCheck>();
        engine.FindObjectsOfType(timers, includeInactive: true);

        _racers = cars.Length + police.Count;
        _cars = new CarHandler?[_racers];
        _respawners = new HazardRespawn?[_racers];
        _police = new PoliceSpawner?[_racers];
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
        _lastPlace = new int[_racers];
        _playerSlot = -1;
        for (int i = 0; i < _racers; i++) if (_racerInfo[i].IsPlayer) { _playerSlot = i; break; }
        _capacity = Math.Max(16, (int)(preallocatedSeconds / Math.Max(1e-3f, Interval)) + 1);
        Allocate(_capacity);
        // The race's own rules and lap count say what is being raced.
        _mode = gamePlay?.rules is { } rules ? rules.Mode : Menu.counterMode;
        _laps = positions!.numbersOfLaps > 0 ? positions.numbersOfLaps : Menu.LapsCheck + 1;
        _origin = engine.Clock.GameTime;
        _ready = true;
        // Hear the race's events from the components that make them.
        if (gamePlay?.rules is { } heard) heard.listener = this;
        else if (positions.rules is { } also) also.listener = this;
        foreach (var r in _respawners) if (r != null) r.listener = this;
        foreach (var t in timers) t.listener = this;
        // Recording began after the GO (a scene without a countdown): the race is already under way.
        if (gamePlay != null && gamePlay.BoatsReleased) ((IRaceListener)this).Released();
        // The start line's crossings happen as the race is built, before the recorder can hear them.
        for (int i = 0; i < cars.Length; i++) if (cars[i].currentLap >= 0) Note(ReplayEventKind.Lap, i, cars[i].currentLap);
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

    /// <summary>The worker has made the next, larger buffers (for tests).</summary>
    internal bool GrowthMadeAhead => _posAhead.Ready && _rotAhead.Ready && _placeAhead.Ready && _lapAhead.Ready && _flagsAhead.Ready;

    /// <summary>Frames the buffers hold now.</summary>
    internal int Capacity => _capacity;

    /// <summary>The frame count the buffers grow to when the recording fills them.</summary>
    private int NextCapacity => Math.Min(_capacity * 2, ReplayFile.MaxFrames);

    /// <summary>With three quarters of the room used, has a worker make the next, larger buffers.</summary>
    private void AskAhead()
    {
        int next = NextCapacity, n = _racers;
        if (next <= _capacity || _posAhead.Pending) return;
        _posAhead.Ask(next * n * 3);
        _rotAhead.Ask(next * n * 4);
        _placeAhead.Ask(next * n);
        _lapAhead.Ask(next * n);
        _flagsAhead.Ask(next * n);
    }

    /// <summary>Moves the recording into the next, larger buffers (made ahead by the worker when it has finished).</summary>
    private void GrowFrames()
    {
        int next = NextCapacity, n = _racers, used = _frames * n;
        _posAhead.Grow(ref _pos, used * 3, next * n * 3);
        _rotAhead.Grow(ref _rot, used * 4, next * n * 4);
        _placeAhead.Grow(ref _place, used, next * n);
        _lapAhead.Grow(ref _lap, used, next * n);
        _flagsAhead.Grow(ref _flags, used, next * n);
        _capacity = next;
    }

    /// <summary>One frame of the recorder's work at its worst, over and over in the same buffers (for the benchmark).</summary>
    internal void BenchFrame()
    {
        if (!_ready && !TryBegin()) return;
        if (_frames >= _capacity - 1) _frames = 0;
        Sample();
        if (positions != null) ((IRaceListener)this).StandingsChanged(positions);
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
        if (_frames == _capacity) GrowFrames(); // past the preallocated stretch: a rare doubling
        else if (_frames == _capacity - _capacity / 4) AskAhead();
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
        int room = _events.Length;
        if (_eventCount == room) _eventsAhead.Grow(ref _events, _eventCount, Math.Min(room * 2, ReplayFile.MaxEvents));
        else if (_eventCount == room - room / 4 && room < ReplayFile.MaxEvents) _eventsAhead.Ask(Math.Min(room * 2, ReplayFile.MaxEvents));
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

    // The race's components tell these as the events happen (the recorder subscribes in TryBegin).

    void IRaceListener.Released()
    {
        if (_started) return;
        _started = true;
        Note(ReplayEventKind.Start, Math.Max(0, _playerSlot));
    }

    void IRaceListener.LapCompleted(CarHandler racer)
    {
        int i = SlotOf(racer);
        if (i >= 0) Note(ReplayEventKind.Lap, i, racer.currentLap);
    }

    void IRaceListener.CheckpointPassed(CarHandler racer, int wall)
    {
        int i = SlotOf(racer);
        if (i >= 0 && wall > 0) Note(ReplayEventKind.Checkpoint, i, wall);
    }

    void IRaceListener.StandingsChanged(RoadPositionSystem standings)
    {
        if (!_started) return;
        var order = standings.cars;
        for (int i = 0; i < _racers; i++)
        {
            var car = _cars[i];
            if (car == null || car.IsDestroyed) continue;
            int place = PlaceOf(order, car);
            if (place != _lastPlace[i] && place > 0) Note(ReplayEventKind.Place, i, place);
            _lastPlace[i] = place;
        }
    }

    void IRaceListener.KnockedOut(CarHandler racer)
    {
        int i = SlotOf(racer);
        if (i >= 0) Note(ReplayEventKind.KnockOut, i);
    }

    void IRaceListener.Respawned(HazardRespawn boat, bool rescue)
    {
        for (int i = 0; i < _racers; i++)
        {
            if (!ReferenceEquals(_respawners[i], boat)) continue;
            Note(rescue ? ReplayEventKind.Rescue : ReplayEventKind.Respawn, i, rescue ? boat.Rescues : boat.Respawns);
            return;
        }
    }

    void IRaceListener.TimeBonus(float seconds) =>
        Note(ReplayEventKind.TimeBonus, Math.Max(0, _playerSlot), (int)MathF.Round(seconds * 100f));

    void IRaceListener.Caught(GameObject? pursuer)
    {
        // The event is the player's; its value is the slot of the police boat that caught them (−1 unknown).
        Note(ReplayEventKind.PoliceCatch, Math.Max(0, _playerSlot), IndexOf(pursuer));
    }

    void IRaceListener.RaceOver()
    {
        if (_finished) return;
        _finished = true;
        Note(ReplayEventKind.Finish, Math.Max(0, _playerSlot));
    }

    private int SlotOf(CarHandler car)
    {
        for (int i = 0; i < _racers; i++) if (ReferenceEquals(_cars[i], car)) return i;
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
