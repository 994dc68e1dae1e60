namespace Spindrift.Vehicles;

/// <summary>
/// Drives a boat round the course's waypoints through its <see cref="BoatController"/>: aims at a
/// point between the current waypoint and the next, slows for sharp turns, steers round obstacles
/// seen by raycast (when <see cref="obstacleMask"/> is set) and backs out when it gets stuck.
/// <see cref="skill"/> (0..1) sets how hard it pushes and how tight its line is, so opponents differ.
/// </summary>
public class AIDriver : Behaviour
{
    /// <summary>The circuit to follow; the scene's <see cref="WaypointCircuit"/> when not set.</summary>
    public WaypointCircuit? waypoints;
    /// <summary>A waypoint counts as passed within this distance (horizontal).</summary>
    public float passRadius = 8f;
    /// <summary>Layers the obstacle rays look for; 0 = no avoidance.</summary>
    public int obstacleMask;
    /// <summary>Layers of things that cross the course (a train): seen ahead, the driver stops and waits for
    /// them to pass instead of swerving into the bank.</summary>
    public int waitMask;
    /// <summary>Circles on the water to steer round, as (x, z, radius): the course's hazards.</summary>
    public Vector3[] avoidCircles = [];
    /// <summary>0..1: throttle, line and top-speed use.</summary>
    public float skill = 0.5f;
    /// <summary>The most throttle the driver ever gives (1: as much as its skill allows); a timid driver for trying a mode's pressure.</summary>
    public float throttleLimit = 1f;
    /// <summary>A boat to hunt (a pursuer's quarry): within <see cref="huntRange"/> and ahead, the driver
    /// heads straight for it instead of along the waypoints.</summary>
    public Transform? hunt;
    public float huntRange = 80f;
    /// <summary>A hunter this close (centre to centre) behind its quarry holds station on its stern instead of
    /// ramming it: it matches the quarry's speed, and closes only on a quarry that slows. 0 rams.</summary>
    public float tailDistance;
    /// <summary>Lie in wait, holding still, until the quarry first comes within <see cref="huntRange"/> and is
    /// no more than <see cref="launchLead"/> short of going by (a pursuit gets going as its quarry passes, never
    /// as a block long in its path).</summary>
    public bool waitForQuarry;
    /// <summary>How far (along the course) short of the hunter the quarry may still be when the hunter sets off.</summary>
    public float launchLead;
    /// <summary>Index of the waypoint being driven to.</summary>
    public int currentWaypoint;
    /// <summary>Waypoints passed in total.</summary>
    public int progress;

    /// <summary>The difficulty the driver races at: cornering and fluffs (its boat's top speed is set by the
    /// race builder from the same row). <see cref="AIDifficulty.Clean"/> unless set.</summary>
    public AITuning tuning = AIDifficulty.Clean;

    /// <summary>Steering angle (degrees) that gives full lock.</summary>
    public float fullLockAngle = 35f;

    private BoatController? _boat;
    private BoatController? _quarry;
    private float _quarryPace = 1f;
    private bool _circuitSearched;
    private float _nextCircuitSearch;
    private float _lineOffset;
    private float _slowTimer, _reverseTimer, _reverseSteer;
    private float _sinceProgress;
    // A fluff under way: seconds left and which way the wheel wanders.
    private float _mistakeLeft, _mistakeSteer;

    /// <summary>Whole laps driven (waypoints passed over the circuit's length).</summary>
    public int Laps => Circuit is { Count: > 0 } c ? progress / c.Count : 0;

    /// <summary>Seconds of driving since the boat last passed a waypoint: how long it has been getting
    /// nowhere, backing out included.</summary>
    public float StuckTime => _sinceProgress;

    /// <summary>The circuit in use (the set one, else the one found in the scene).</summary>
    public WaypointCircuit? Circuit
    {
        get
        {
            if (waypoints != null && !waypoints.IsDestroyed) return waypoints;
            float now = (float)(Engine.Current?.Clock.UnscaledTime ?? 0.0);
            if (!_circuitSearched || now >= _nextCircuitSearch)
            {
                _circuitSearched = true;
                _nextCircuitSearch = now + 1f;
                waypoints = Engine.Current?.FindObjectOfType<WaypointCircuit>();
            }
            return waypoints;
        }
    }

    /// <summary>Puts an AI driver on a boat (the player's at the finish) so it keeps racing by itself.</summary>
    public static AIDriver AddTo(GameObject boat, WaypointCircuit? path, float passRadius = 20f, int obstacleMask = 0)
    {
        var c = boat.GetComponent<BoatController>();
        if (c != null) c.useInput = false;
        var ai = boat.AddComponent<AIDriver>(a => { a.waypoints = path; a.passRadius = passRadius; a.obstacleMask = obstacleMask; });
        if (path != null && path.Count > 0) ai.currentWaypoint = ai.NearestAhead(path);
        return ai;
    }

    public override void Awake()
    {
        _boat = GetComponent<BoatController>();
        if (_boat != null) _boat.useInput = false;
    }

    public override void Start()
    {
        _boat ??= GetComponent<BoatController>();
        if (_boat != null) _boat.useInput = false;
        // A fixed line offset per boat from the engine's seeded random, so opponents spread out.
        var rnd = Engine.Current?.Random;
        float r = rnd != null ? (float)rnd.NextDouble() * 2f - 1f : 0f;
        _lineOffset = r * (1f - MathUtil.Clamp01(skill) * 0.6f);
    }

    public override void OnEnable()
    {
        _boat ??= GetComponent<BoatController>();
        if (_boat != null) _boat.useInput = false;
    }

    public override void FixedUpdate()
    {
        var boat = _boat;
        if (boat == null || !boat.isActiveAndEnabled) return;
        var circuit = Circuit;
        if (circuit == null || circuit.Count == 0)
        {
            boat.SetInputs(0f, 0f, 1f);
            return;
        }
        if (waitForQuarry && StillWaiting(boat, circuit)) return;
        int n = circuit.Count;
        if ((uint)currentWaypoint >= (uint)n) currentWaypoint = ((currentWaypoint % n) + n) % n;

        var pos = transform.position;
        var fwd = Flat(transform.forward);
        if (fwd == Vector3.Zero) fwd = -Vector3.UnitZ;
        var right = new Vector3(-fwd.Z, 0f, fwd.X);
        float dt = Time.fixedDeltaTime;
        float speed = MathF.Abs(boat.ForwardSpeed);

        PassWaypoints(circuit, pos, dt);

        var target = circuit.PositionOf(currentWaypoint);
        var next = circuit.PositionOf(currentWaypoint + 1);
        var prevWp = circuit.PositionOf(currentWaypoint - 1);
        var segDir = Flat(target - prevWp);
        var nextDir = Flat(next - target);
        float dist = Flat(target - pos, normalise: false).Length();

        // ---- aim point: slide towards the next waypoint as this one comes close ----
        float lookAhead = MathF.Max(passRadius * 2f, speed * 1.2f);
        float blend = MathUtil.Clamp01(1f - dist / lookAhead) * 0.6f;
        var aim = Vector3.Lerp(target, next, blend);
        var lineSide = new Vector3(-segDir.Z, 0f, segDir.X);
        aim += lineSide * (_lineOffset * passRadius * 0.35f);

        bool quarryBehind = false;
        float tailThrottle = float.NaN;
        if (hunt != null && !hunt.gameObject.IsDestroyed) Hunt(pos, segDir, speed, dt, ref aim, out quarryBehind, out tailThrottle);

        var toAim = Flat(aim - pos);
        float angle = SignedAngle(fwd, toAim); // + = aim is to the right
        float steerCmd = Math.Clamp(angle / fullLockAngle, -1f, 1f);
        float throttleCmd = Pace(boat, speed, dist, angle, segDir, nextDir);
        if (quarryBehind) throttleCmd = MathF.Min(throttleCmd, 0.35f);
        if (!float.IsNaN(tailThrottle)) throttleCmd = MathF.Min(throttleCmd, tailThrottle);
        Fluff(dt, ref throttleCmd, ref steerCmd);

        if (obstacleMask != 0) SteerRoundBoats(boat, pos, fwd, right, speed, ref steerCmd, ref throttleCmd);
        if (avoidCircles.Length > 0) AvoidCircles(pos, fwd, right, 6f + speed * 1.2f, boat.hullWidth, ref steerCmd);
        if (waitMask != 0 && HeldAtCrossing(boat, pos, fwd, right, speed, steerCmd)) return;
        DriveOrBackOut(boat, throttleCmd, steerCmd, dt);
    }

    /// <summary>A hunter that waits for its quarry holds still until the quarry comes within range and
    /// is no longer behind it (by <see cref="launchLead"/>); true while it waits.</summary>
    private bool StillWaiting(BoatController boat, WaypointCircuit circuit)
    {
        var toQuarry = hunt != null ? Flat(hunt.position - transform.position, normalise: false) : Vector3.Zero;
        int ahead = NearestAhead(circuit);
        var along = Flat(circuit.PositionOf(ahead + 1) - circuit.PositionOf(ahead));
        if (hunt == null || toQuarry.Length() > huntRange || Vector3.Dot(toQuarry, along) < -launchLead)
        {
            boat.SetInputs(0f, 0f, 1f);
            return true;
        }
        waitForQuarry = false;
        currentWaypoint = ahead;
        return false;
    }

    /// <summary>Moves on past every waypoint reached, also one swept past wide of the radius.</summary>
    private void PassWaypoints(WaypointCircuit circuit, Vector3 pos, float dt)
    {
        int n = circuit.Count;
        for (int guard = 0; guard < n; guard++)
        {
            var wp = circuit.PositionOf(currentWaypoint);
            var prev = circuit.PositionOf(currentWaypoint - 1);
            var toWp = Flat(wp - pos, normalise: false);
            bool passed = toWp.Length() < passRadius;
            if (!passed)
            {
                var seg = Flat(wp - prev, normalise: false);
                float segLen2 = seg.LengthSquared();
                if (segLen2 > 1e-4f)
                {
                    float t = Vector3.Dot(Flat(pos - prev, normalise: false), seg) / segLen2;
                    passed = t > 1f && toWp.Length() < passRadius * 3f;
                }
            }
            if (!passed) break;
            currentWaypoint = (currentWaypoint + 1) % n;
            progress++;
            _sinceProgress = 0f;
        }
        _sinceProgress += dt;
    }

    /// <summary>Chasing <see cref="hunt"/>: aims at it when it is near and ahead, eases off when it is behind,
    /// and on its stern holds the tail distance (a throttle, NaN when not tailing).</summary>
    private void Hunt(Vector3 pos, Vector3 segDir, float speed, float dt, ref Vector3 aim, out bool quarryBehind, out float tailThrottle)
    {
        tailThrottle = float.NaN;
        var quarry = Flat(hunt!.position - pos, normalise: false);
        float gap = quarry.Length();
        bool near = gap < huntRange;
        if (near && Vector3.Dot(quarry, segDir) > 0f) aim = hunt.position;
        // Ahead of its quarry a hunter eases off and lets it come.
        quarryBehind = near && Vector3.Dot(quarry, segDir) < 0f;
        if (tailDistance > 0f && !quarryBehind && gap < tailDistance * 2f)
        {
            // On the quarry's stern: hold the distance, gaining only on a quarry that is slower than it should be.
            if (_quarry == null || _quarry.IsDestroyed || _quarry.transform != hunt) _quarry = hunt.gameObject.GetComponent<BoatController>();
            float quarrySpeed = _quarry != null ? MathF.Abs(_quarry.ForwardSpeed) : 0f;
            float quarryTop = _quarry != null ? MathF.Max(1f, _quarry.TopSpeedUnits) : 1f;
            // How the quarry has been going over the last few seconds: a boat well under its pace (wrecked,
            // beached, dawdling) lets the hunter close right in; one at racing pace keeps it at a distance.
            _quarryPace += (quarrySpeed / quarryTop - _quarryPace) * MathUtil.Clamp01(dt / 3f);
            float hold = tailDistance * MathUtil.Clamp01((_quarryPace - 0.5f) / 0.25f);
            float want = quarrySpeed + (gap - hold) * 0.8f;
            tailThrottle = speed > want + 2f ? -0.6f : speed > want ? 0f : 1f;
        }
    }

    /// <summary>The throttle for the stretch ahead: push on straights, ease off for sharp turns and while
    /// pointing well off the line.</summary>
    private float Pace(BoatController boat, float speed, float dist, float angle, Vector3 segDir, Vector3 nextDir)
    {
        float sk = MathUtil.Clamp01(skill);
        float cap = MathF.Min(0.82f + 0.18f * sk, Math.Clamp(throttleLimit, 0f, 1f));
        float throttleCmd = cap;
        float turnAngle = MathF.Abs(SignedAngle(segDir, nextDir));
        float vmax = boat.TopSpeedUnits;
        if (dist < MathF.Max(passRadius * 1.5f, speed * 1.6f) && turnAngle > 45f)
        {
            float tight = MathF.Min(1f, (0.45f + 0.15f * sk) * tuning.Cornering);
            float allowed = vmax * MathUtil.Lerp(1f, tight, (turnAngle - 45f) / 90f);
            if (speed > allowed) throttleCmd = speed > allowed * 1.25f ? -0.5f : 0.2f;
        }
        float headingError = MathF.Abs(angle);
        if (headingError > 60f) throttleCmd = MathF.Min(throttleCmd, speed > vmax * 0.5f ? 0.1f : 0.7f);
        return throttleCmd;
    }

    /// <summary>Three rays ahead (straight and either side) for other boats: steer away from the side that
    /// is blocked, and with the way straight ahead blocked turn to the freer side and slow.</summary>
    private void SteerRoundBoats(BoatController boat, Vector3 pos, Vector3 fwd, Vector3 right, float speed, ref float steerCmd, ref float throttleCmd)
    {
        float look = 6f + speed * 0.8f;
        var eye = pos + fwd * (boat.hullLength * 0.5f + 0.4f) + Vector3.UnitY * 0.3f;
        var leftDir = Vector3.Normalize(fwd - right * 0.45f);
        var rightDir = Vector3.Normalize(fwd + right * 0.45f);
        bool centre = Physics.Raycast(eye, fwd, out var hitC, look, obstacleMask);
        bool leftHit = Physics.Raycast(eye, leftDir, out var hitL, look * 0.7f, obstacleMask);
        bool rightHit = Physics.Raycast(eye, rightDir, out var hitR, look * 0.7f, obstacleMask);
        if (leftHit && !rightHit) steerCmd = MathF.Max(steerCmd, 0.6f);
        else if (rightHit && !leftHit) steerCmd = MathF.Min(steerCmd, -0.6f);
        if (centre)
        {
            float freeLeft = leftHit ? hitL.distance : look;
            float freeRight = rightHit ? hitR.distance : look;
            steerCmd = freeRight >= freeLeft ? 1f : -1f;
            throttleCmd = MathF.Min(throttleCmd, hitC.distance < look * 0.35f ? 0.3f : 0.6f);
        }
    }

    /// <summary>Something on <see cref="waitMask"/> (a train on its bridge) across the way ahead: the boat
    /// holds back until it has gone by, which is not being stuck. True while it waits.</summary>
    private bool HeldAtCrossing(BoatController boat, Vector3 pos, Vector3 fwd, Vector3 right, float speed, float steerCmd)
    {
        float look = 10f + speed * 1.4f;
        var eye = pos + fwd * (boat.hullLength * 0.5f + 0.4f) + Vector3.UnitY * 0.3f;
        if (!Physics.Raycast(eye, fwd, out _, look, waitMask) && !Physics.Raycast(eye, Vector3.Normalize(fwd - right * 0.25f), out _, look, waitMask)
            && !Physics.Raycast(eye, Vector3.Normalize(fwd + right * 0.25f), out _, look, waitMask))
            return false;
        boat.SetInputs(speed > 2f ? -1f : 0f, steerCmd * 0.3f, speed > 2f ? 1f : 0.3f);
        _slowTimer = 0f;
        _sinceProgress = 0f;
        return true;
    }

    /// <summary>Hands the commands to the boat, unless it is stuck: slow under throttle for a second and a
    /// half, it backs out with the wheel the other way for a moment.</summary>
    private void DriveOrBackOut(BoatController boat, float throttleCmd, float steerCmd, float dt)
    {
        if (_reverseTimer > 0f)
        {
            _reverseTimer -= dt;
            boat.SetInputs(-1f, _reverseSteer, 0f);
            return;
        }
        if (boat.Speed < 4f && throttleCmd > 0.1f) _slowTimer += dt;
        else _slowTimer = 0f;
        if (_slowTimer > 1.5f)
        {
            _slowTimer = 0f;
            _reverseTimer = 1.2f;
            _reverseSteer = steerCmd >= 0f ? -1f : 1f;
        }
        boat.SetInputs(throttleCmd, steerCmd, 0f);
    }

    /// <summary>Now and then (by <see cref="tuning"/>, from the engine's seeded random) the driver lifts off
    /// and lets the wheel wander for a moment, as a person misjudging a stretch would.</summary>
    private void Fluff(float dt, ref float throttleCmd, ref float steerCmd)
    {
        if (_mistakeLeft > 0f)
        {
            _mistakeLeft -= dt;
            throttleCmd = MathF.Min(throttleCmd, 0.35f);
            steerCmd = Math.Clamp(steerCmd + _mistakeSteer, -1f, 1f);
            return;
        }
        if (tuning.MistakesPerMinute <= 0f || tuning.MistakeSeconds <= 0f) return;
        var rnd = Engine.Current?.Random;
        if (rnd == null || rnd.NextDouble() >= tuning.MistakesPerMinute / 60f * dt) return;
        _mistakeLeft = tuning.MistakeSeconds;
        _mistakeSteer = rnd.NextDouble() < 0.5 ? -0.4f : 0.4f;
    }

    /// <summary>Steers away from the nearest circle that lies ahead within <paramref name="look"/> and across the boat's path.</summary>
    private void AvoidCircles(Vector3 pos, Vector3 fwd, Vector3 right, float look, float width, ref float steerCmd)
    {
        float nearest = float.MaxValue, side = 0f;
        for (int i = 0; i < avoidCircles.Length; i++)
        {
            var c = avoidCircles[i];
            float dx = c.X - pos.X, dz = c.Y - pos.Z;
            float ahead = dx * fwd.X + dz * fwd.Z;
            if (ahead <= 0f || ahead > look + c.Z) continue;
            float across = dx * right.X + dz * right.Z;
            if (MathF.Abs(across) > c.Z + width) continue;
            if (ahead < nearest) { nearest = ahead; side = across; }
        }
        if (nearest == float.MaxValue) return;
        // The circle lies to the right (+): turn left, and the other way round.
        steerCmd = side >= 0f ? MathF.Min(steerCmd, -0.7f) : MathF.Max(steerCmd, 0.7f);
    }

    /// <summary>
    /// After the boat was wrecked or put back on the course somewhere else: head for the waypoint ahead
    /// of where it is now, and count the wait as no time stuck.
    /// </summary>
    public void Rejoin()
    {
        var circuit = Circuit;
        if (circuit != null && circuit.Count > 0) currentWaypoint = NearestAhead(circuit);
        _sinceProgress = 0f;
        _slowTimer = 0f;
        _reverseTimer = 0f;
        _mistakeLeft = 0f;
    }

    /// <summary>The waypoint to head for from the boat's spot: the nearest one, or the one after it when that lies ahead.</summary>
    internal int NearestAhead(WaypointCircuit circuit)
    {
        var pos = transform.position;
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < circuit.Count; i++)
        {
            float d = Flat(circuit.PositionOf(i) - pos, normalise: false).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        var a = circuit.PositionOf(best);
        var b = circuit.PositionOf(best + 1);
        var seg = Flat(b - a, normalise: false);
        if (seg.LengthSquared() > 1e-4f && Vector3.Dot(Flat(pos - a, normalise: false), seg) > 0f) best = (best + 1) % circuit.Count;
        return best;
    }

    private static Vector3 Flat(Vector3 v, bool normalise = true)
    {
        v.Y = 0f;
        if (!normalise) return v;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Angle in degrees from <paramref name="from"/> to <paramref name="to"/> about +Y, positive clockwise seen from above (to the right).</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (from == Vector3.Zero || to == Vector3.Zero) return 0f;
        float cross = from.X * to.Z - from.Z * to.X; // positive when "to" lies to the right
        float dot = from.X * to.X + from.Z * to.Z;
        return MathF.Atan2(cross, dot) * MathUtil.Rad2Deg;
    }
}
