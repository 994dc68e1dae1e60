namespace Spindrift.Vehicles;

/// <summary>
/// Drives one boat: floats its hull on the water with spring-damper forces at several hull points,
/// pushes it from the stern, holds it on course with a keel-like side drag, turns it with a
/// speed-scaled yaw torque, leans it into turns and lifts the bow at speed. Takes keyboard, gamepad
/// and on-screen input when <see cref="useInput"/> is set, otherwise whatever
/// <see cref="SetInputs"/> last gave it (the AI driver). A disabled controller holds its boat still.
/// Sits on the boat's root object, which carries the <see cref="Rigidbody"/>.
/// </summary>
public class BoatController : Behaviour
{
    public const int ContactCount = 4;
    public const int RearLeft = 0, RearRight = 1, FrontLeft = 2, FrontRight = 3;
    /// <summary>km/h per unit per second.</summary>
    public const float KmhPerUnit = 3.6f;

    // ---------------------------------------------------------------- driving

    /// <summary>Top speed in km/h (90 ≈ 25 units/s). Raising it makes the boat faster at once.</summary>
    public float topSpeed = 90f;
    /// <summary>Take keyboard, gamepad and on-screen input (false when an AI driver steers).</summary>
    public bool useInput = true;
    /// <summary>Current inputs: throttle −1 (reverse) .. 1, steer −1 (left) .. 1 (right), brake 0..1.</summary>
    public float throttle, steer, brake;

    /// <summary>Push from the propeller, units/s² at rest with full throttle.</summary>
    public float acceleration = 14f;
    /// <summary>Top speed in reverse, as a share of <see cref="topSpeed"/>.</summary>
    public float reverseSpeedFactor = 0.35f;
    /// <summary>Deceleration at full brake, units/s².</summary>
    public float brakeDeceleration = 16f;
    /// <summary>Fastest turn, radians per second, reached at <see cref="fullSteerSpeed"/>.</summary>
    public float maxYawRate = 1.7f;
    /// <summary>Fastest turn at top speed, radians per second: a fast hull carves wider arcs.</summary>
    public float topSpeedYawRate = 1.2f;
    /// <summary>Forward speed (units/s) at which the rudder has full authority.</summary>
    public float fullSteerSpeed = 7f;
    /// <summary>How quickly the turn rate follows the steering (1/s).</summary>
    public float yawResponse = 6f;
    /// <summary>Roll into a turn at full steer and speed (torque per unit mass).</summary>
    public float leanTorque = 5f;
    /// <summary>Nose-up torque per unit mass at top speed (planing).</summary>
    public float planePitchTorque = 11f;
    /// <summary>Extra nose-up torque while the hull climbs onto the plane (greatest at half speed under throttle).</summary>
    public float humpPitchTorque = 5f;
    /// <summary>Seconds a held steering key takes to reach full lock (the wheel is turned, not snapped).</summary>
    public float steerEaseTime = 0.3f;
    /// <summary>Seconds the wheel takes to come back to centre when the key is let go.</summary>
    public float steerReturnTime = 0.12f;
    /// <summary>Extra lift at top speed, units/s² (the hull rides higher when planing).</summary>
    public float planeLift = 2.5f;

    // ---------------------------------------------------------------- hull and water

    /// <summary>Hull size in the boat's own axes: length along −Z (forward), width along X, height along Y.</summary>
    public float hullLength = 4f, hullWidth = 1.6f, hullHeight = 0.8f;
    /// <summary>Centre of the hull box in the boat's local space.</summary>
    public Vector3 hullCenter;
    /// <summary>How deep the hull bottom sits at rest (units).</summary>
    public float draft = 0.25f;
    /// <summary>Damping of the bobbing, per unit mass, shared over the hull points (1/s).</summary>
    public float heaveDamping = 7f;
    /// <summary>Forward water drag (1/s).</summary>
    public float forwardDrag = 0.1f;
    /// <summary>Sideways water drag (1/s): the speed a sliding hull loses.</summary>
    public float lateralDrag = 1f;
    /// <summary>How fast the keel turns the boat's motion back along its heading (1/s), keeping most of the speed.</summary>
    public float keelGrip = 3f;
    /// <summary>A hull point closer to the surface than this still counts as touching the water.</summary>
    public float contactMargin = 0.12f;

    // ---------------------------------------------------------------- self-righting

    /// <summary>Seconds upside down (up·Y below 0.2) before the boat is righted.</summary>
    public float flipRecoverDelay = 2.5f;
    /// <summary>Seconds below 2 km/h with the throttle on before the boat is righted.</summary>
    public float stuckRecoverDelay = 3f;
    /// <summary>Seconds of throttle without progress before the boat backs off what holds it (a buoy, a bank, another boat).</summary>
    public float pinnedDelay = 1f;
    /// <summary>How long the boat backs off, seconds, with the wheel turned so the bow swings clear.</summary>
    public float backOffTime = 0.9f;
    /// <summary>Speed astern given at once when backing off, units/s.</summary>
    public float backOffImpulse = 3.5f;

    /// <summary>Current speed in km/h (horizontal).</summary>
    public float Speed { get; protected set; }
    /// <summary>The same reading, lower case.</summary>
    public float speed => Speed;
    /// <summary>Signed speed along the boat's heading, units/s.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Whether each hull contact point touches the water: rear-left, rear-right, front-left, front-right.</summary>
    public readonly bool[] wheelsGrounded = new bool[ContactCount];
    /// <summary>How many of the four contact points touch the water.</summary>
    public int GroundedCount { get; private set; }
    /// <summary>Any part of the hull in the water.</summary>
    public bool InWater { get; private set; }
    /// <summary>Upside down or on its side.</summary>
    public bool IsFlipped { get; private set; }
    /// <summary>How often the boat has been righted.</summary>
    public int RecoverCount { get; private set; }
    /// <summary>How often the boat has backed off something that pinned it.</summary>
    public int BackOffCount { get; private set; }
    /// <summary>Whether the boat is backing off something that pinned it right now.</summary>
    public bool BackingOff => _backOffTimer > 0f;
    /// <summary>Downward speed (units/s) with which the hull last hit the water after leaving it.</summary>
    public float LastSlam { get; private set; }
    /// <summary>Game time of <see cref="LastSlam"/>.</summary>
    public float LastSlamTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Human input (the same as <see cref="useInput"/>).</summary>
    public bool isPlayer { get => useInput; set => useInput = value; }

    /// <summary>Top speed in units per second.</summary>
    public float TopSpeedUnits => MathF.Max(0f, topSpeed) / KmhPerUnit;

    private Rigidbody? _rb;
    private bool _heldByUs;
    private Vector3 _lastHeading = -Vector3.UnitZ;
    private float _flipTimer, _stuckTimer, _pinnedTimer, _backOffTimer, _backOffSteer = 1f;
    private float _keySteer;
    private bool _wasAirborne;
    private float _airborneFall;

    // Hull sample points (local): six, rear to front; the first four are the contact points.
    private const int PointCount = 6;
    private readonly Vector3[] _localPoints = new Vector3[PointCount];
    private bool _pointsBuilt;
    private Vector4 _builtFor;
    private Vector3 _builtCenter;

    private bool PointsStale => !_pointsBuilt || _builtFor != new Vector4(hullLength, hullWidth, hullHeight, 0f) || _builtCenter != hullCenter;

    public Rigidbody? body => _rb ??= GetComponent<Rigidbody>();

    public void SetInputs(float throttle, float steer, float brake)
    {
        this.throttle = Clamp(throttle, -1f, 1f);
        this.steer = Clamp(steer, -1f, 1f);
        this.brake = Clamp(brake, 0f, 1f);
    }

    /// <summary>
    /// Every boat controller on an active object of the running scene, enabled or not (the race
    /// controller freezes them all and must find them again to let them go). Fills
    /// <paramref name="results"/> after clearing it.
    /// </summary>
    public static void GetAll(List<BoatController> results)
    {
        results.Clear();
        var e = Engine.Current;
        if (e == null) return;
        // The engine's list of boats, kept as they are created and destroyed: no search of the scene.
        var all = Registry.Of(e).Boats;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed && all[i].gameObject.activeInHierarchy) results.Add(all[i]);
    }

    /// <summary>Every boat controller of one engine that has woken, until it is destroyed.</summary>
    private sealed class Registry
    {
        public readonly FastList<BoatController> Boats = new(16);
        public static Registry Of(Engine e) => e.Services.GetOrAdd(static () => new Registry());
    }

    public override void OnDestroy()
    {
        if (Engine.Current is { } e) Registry.Of(e).Boats.Remove(this);
    }

    /// <summary>Whether hull contact point i (0 rear-left, 1 rear-right, 2 front-left, 3 front-right) touches the water.</summary>
    public bool IsGrounded(int i) => (uint)i < ContactCount && wheelsGrounded[i];

    public override void Awake()
    {
        if (Engine.Current is { } e) Registry.Of(e).Boats.Add(this);
        _rb = GetComponent<Rigidbody>();
        if (_rb != null)
        {
            _rb.drag = 0f;
            _rb.angularDrag = 0.05f;
        }
        _lastHeading = FlatForward(transform.rotation, -Vector3.UnitZ);
        if (Engine.Current is { } engine) PlayerActions.Of(engine); // read the bindings from the first frame on
        if (!enabled) Hold();
    }

    public override void OnEnable() => Release();

    public override void OnDisable()
    {
        Hold();
        throttle = steer = brake = 0f;
    }

    /// <summary>Freezes the boat where it is (disabled controller).</summary>
    private void Hold()
    {
        var rb = body;
        if (rb == null) return;
        if (!rb.isKinematic)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.isKinematic = true;
            _heldByUs = true;
        }
        Speed = 0f;
        ForwardSpeed = 0f;
    }

    private void Release()
    {
        var rb = body;
        if (rb == null || !_heldByUs) return;
        _heldByUs = false;
        rb.isKinematic = false;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        _stuckTimer = _flipTimer = _pinnedTimer = _backOffTimer = 0f;
    }

    public override void Update()
    {
        if (useInput) ReadInput();
    }

    private void ReadInput()
    {
        // The player's bindings (settings → controls), so a remap drives the boat at once.
        var actions = PlayerActions.Of(Engine.Require());
        float throttleIn = actions.Throttle;
        float forward = MathF.Max(throttleIn, 0f);
        float back = MathF.Max(-throttleIn, 0f);
        float keys = actions.SteerDigital;
        float stick = actions.SteerAnalog;
        bool analogue = stick != 0f && MathF.Abs(stick) >= MathF.Abs(keys);
        float steerIn = EaseSteer(analogue ? stick : keys, Time.deltaTime, analogue);
        float brakeIn = actions.Brake;

        var controls = OnScreenControls.Current;
        if (controls != null)
        {
            if (controls.GasPressed) forward = 1f;
            if (controls.BrakePressed) back = 1f;
            float touch = controls.SteerValue;
            if (MathF.Abs(touch) > MathF.Abs(steerIn)) steerIn = touch;
        }
        else if (VehicleSettings.SteerByTilt)
        {
            float tilt = Input.acceleration.X;
            if (MathF.Abs(tilt) > MathF.Abs(steerIn)) steerIn = tilt;
        }
        SetInputs(forward - back, steerIn, brakeIn);
    }

    /// <summary>
    /// Turns the wheel towards <paramref name="target"/> over <see cref="steerEaseTime"/> and back to
    /// centre over <see cref="steerReturnTime"/>, so a held key eases in and a tap gives a small
    /// correction. An <paramref name="analogue"/> value (a stick, which the thumb already eases)
    /// passes straight through.
    /// </summary>
    public float EaseSteer(float target, float dt, bool analogue = false)
    {
        if (analogue || dt <= 0f) return _keySteer = Clamp(target, -1f, 1f);
        if (target != 0f && MathF.Sign(target) != MathF.Sign(_keySteer)) _keySteer = 0f; // reversing: from centre
        float time = target == 0f || MathF.Abs(target) < MathF.Abs(_keySteer) ? steerReturnTime : steerEaseTime;
        float step = time > 0.001f ? dt / time : 1f;
        _keySteer = MoveTowards(_keySteer, target, step);
        return _keySteer;
    }

    private static float MoveTowards(float v, float target, float step) =>
        MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;

    /// <summary>Sine of the steepest bow-up angle the planing torque still pushes towards (about 10°).</summary>
    private const float MaxRunningPitch = 0.2f;
    /// <summary>Sine of the steepest bank the lean torque still pushes towards (about 20°).</summary>
    private const float MaxRunningRoll = 0.34f;

    public override void FixedUpdate()
    {
        var rb = body;
        if (rb == null || rb.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        if (PointsStale) BuildPoints();
        float throttle = this.throttle, steer = this.steer;
        if (_backOffTimer > 0f)
        {
            _backOffTimer -= dt;
            throttle = -1f;
            steer = _backOffSteer;
        }

        var rot = rb.rotation;
        var origin = rb.position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float mass = rb.mass;
        float g = MathF.Abs(Physics.gravity.Y);
        if (g < 0.01f) g = 9.81f;

        float time = Time.time;
        float vmax = TopSpeedUnits;
        var vel = rb.velocity;
        var fwdFlat = FlatForward(rot, _lastHeading);
        var rightFlat = new Vector3(-fwdFlat.Z, 0f, fwdFlat.X);
        float vf = Vector3.Dot(vel, fwdFlat);
        float vl = Vector3.Dot(vel, rightFlat);
        float speedFrac = vmax > 0.01f ? MathUtil.Clamp01(MathF.Abs(vf) / vmax) : 0f;

        float wet = Float(rb, origin, rot, vel, mass, g, time, out float sternWet);
        NoteLanding(rb, time);
        if (wet > 0f) WaterDrag(rb, fwdFlat, rightFlat, vf, vl, mass * wet);
        Drive(rb, throttle, vf, vmax, wet, sternWet, dt, origin, rot, up, fwdFlat, mass);
        if (wet > 0f) SteerAndPlane(rb, throttle, steer, vf, vmax, speedFrac, wet, rot, fwdFlat, rightFlat, mass);

        // ---- readings ----
        var hv = new Vector3(vel.X, 0f, vel.Z);
        Speed = hv.Length() * KmhPerUnit;
        ForwardSpeed = vf;

        // ---- self-righting ----
        IsFlipped = up.Y < 0.2f;
        if (!IsFlipped && up.Y > 0.8f) _lastHeading = fwdFlat;
        _flipTimer = IsFlipped ? _flipTimer + dt : 0f;
        _stuckTimer = Speed < 2f && MathF.Abs(throttle) > 0.1f ? _stuckTimer + dt : 0f;
        if (_flipTimer > flipRecoverDelay || _stuckTimer > stuckRecoverDelay) Recover();
        else CheckPinned(rb, fwdFlat, vf, dt);
    }

    /// <summary>
    /// Buoyancy at each hull point: a spring on its depth under the waves, damped by how fast the point
    /// rises or sinks. Notes which contact points touch the water. Returns how wet the hull is (0 out of
    /// the water, 1 at its draft), and in <paramref name="sternWet"/> how wet the stern is, where the drive sits.
    /// </summary>
    private float Float(Rigidbody rb, Vector3 origin, Quaternion rot, Vector3 vel, float mass, float g, float time, out float sternWet)
    {
        var water = WaterSurface.Active;
        float k = g / (PointCount * MathF.Max(0.02f, draft));
        float c = heaveDamping / PointCount;
        float wet = 0f;
        sternWet = 0f;
        int grounded = 0;
        // Read once for all the points: the forces added below do not move the body until the step.
        var spin = rb.angularVelocity;
        var centre = rb.worldCenterOfMass;
        for (int i = 0; i < PointCount; i++)
        {
            var p = origin + Vector3.Transform(_localPoints[i], rot);
            float depth = water != null ? water.HeightAt(p.X, p.Z, time) - p.Y : float.NegativeInfinity;
            bool touching = depth > -contactMargin;
            if (i < ContactCount)
            {
                wheelsGrounded[i] = touching;
                if (touching) grounded++;
            }
            if (depth <= 0f) continue;
            float d = MathF.Min(depth, hullHeight + draft);
            float share = MathF.Min(depth / MathF.Max(0.02f, draft), 1f);
            wet += share;
            if (i == RearLeft || i == RearRight) sternWet += share * 0.5f;
            float vy = (vel + Vector3.Cross(spin, p - centre)).Y;
            float lift = (k * d - c * vy) * mass;
            if (lift > 0f) rb.AddForceAtPosition(new Vector3(0f, lift, 0f), p);
        }
        wet /= PointCount;
        GroundedCount = grounded;
        InWater = wet > 0f;
        return wet;
    }

    /// <summary>Out of the water the fall is followed; on landing it is noted how hard the hull slapped
    /// the water (the spray shows it).</summary>
    private void NoteLanding(Rigidbody rb, float time)
    {
        if (!InWater)
        {
            _wasAirborne = true;
            _airborneFall = MathF.Max(_airborneFall, -rb.velocity.Y);
        }
        else if (_wasAirborne)
        {
            _wasAirborne = false;
            float fall = MathF.Max(_airborneFall, -rb.velocity.Y);
            _airborneFall = 0f;
            if (fall > 1.5f)
            {
                LastSlam = fall;
                LastSlamTime = time;
            }
        }
    }

    /// <summary>Water drag, low along the hull and high across it (the keel), which also swings the motion
    /// round to the heading instead of only braking it. <paramref name="wetMass"/> is the mass times how wet the hull is.</summary>
    private void WaterDrag(Rigidbody rb, Vector3 fwdFlat, Vector3 rightFlat, float vf, float vl, float wetMass)
    {
        var drag = -fwdFlat * (forwardDrag * vf) - rightFlat * (lateralDrag * vl);
        float vh = MathF.Sqrt(vf * vf + vl * vl);
        if (vh > 0.05f)
        {
            float along01 = MathF.Abs(vf) / vh;
            var redirected = fwdFlat * (MathF.Sign(vf) * vh);
            drag += (redirected - (fwdFlat * vf + rightFlat * vl)) * (keelGrip * along01);
        }
        rb.AddForce(drag * wetMass);
    }

    /// <summary>Thrust and braking from the stern (only while the drive is in the water), and the brake
    /// while the hull is wet, applied at the stern at the height of the centre of mass.</summary>
    private void Drive(Rigidbody rb, float throttle, float vf, float vmax, float wet, float sternWet, float dt,
        Vector3 origin, Quaternion rot, Vector3 up, Vector3 fwdFlat, float mass)
    {
        float along = 0f;
        if (sternWet > 0f)
        {
            if (throttle > 0.001f)
            {
                // Drive speed allows for the forward drag, so the balance sits at top speed.
                float vDrive = vmax + (acceleration > 0.01f ? forwardDrag * vmax * vmax / acceleration : 0f);
                float a = vDrive > 0.01f ? acceleration * (throttle - vf / vDrive) : 0f; // no top speed, no drive
                along += MathF.Max(a, -acceleration);
            }
            else if (throttle < -0.001f)
            {
                if (vf > 1f) along -= brakeDeceleration * -throttle;
                else
                {
                    float vRev = MathF.Max(0.5f, vmax * reverseSpeedFactor);
                    float a = acceleration * 0.6f * (throttle - vf / vRev);
                    along += MathF.Min(a, acceleration * 0.6f);
                }
            }
            along *= sternWet;
        }
        if (brake > 0.001f && wet > 0f && MathF.Abs(vf) > 0.05f)
        {
            float dec = MathF.Min(brakeDeceleration * brake, MathF.Abs(vf) / dt);
            along -= MathF.Sign(vf) * dec;
        }
        if (along != 0f)
        {
            var stern = origin + Vector3.Transform(hullCenter + new Vector3(0f, 0f, hullLength * 0.5f), rot);
            stern += up * Vector3.Dot(rb.worldCenterOfMass - stern, up); // at the height of the centre of mass
            rb.AddForceAtPosition(fwdFlat * (along * mass), stern);
        }
    }

    /// <summary>Steering (the yaw rate eased towards the wheel's, full at rudder speed and less at top
    /// speed), the lean into a turn, and the bow lifting onto the plane.</summary>
    private void SteerAndPlane(Rigidbody rb, float throttle, float steer, float vf, float vmax, float speedFrac, float wet,
        Quaternion rot, Vector3 fwdFlat, Vector3 rightFlat, float mass)
    {
        float authority = MathUtil.Clamp01(MathF.Abs(vf) / MathF.Max(0.1f, fullSteerSpeed));
        if (MathF.Abs(throttle) > 0.1f) authority = MathF.Max(authority, 0.2f);
        float dir = vf < -0.5f ? -1f : 1f;
        // Full rate at rudder speed, easing down to the top-speed rate as the hull goes faster.
        float fast = vmax > fullSteerSpeed ? MathUtil.Clamp01((MathF.Abs(vf) - fullSteerSpeed) / (vmax - fullSteerSpeed)) : 0f;
        float rate = maxYawRate + (topSpeedYawRate - maxYawRate) * fast * fast * (3f - 2f * fast);
        float targetYaw = -steer * rate * authority * dir;
        float yaw = Vector3.Dot(rb.angularVelocity, Vector3.UnitY);
        float yawAcc = (targetYaw - yaw) * yawResponse * MathUtil.Clamp01(wet * 2f);
        rb.AddTorque(new Vector3(0f, yawAcc, 0f), ForceMode.Acceleration);

        // Bow up on the plane, more while climbing onto it under power.
        float hump = vf > 0f ? MathUtil.Clamp01(throttle) * 4f * speedFrac * (1f - speedFrac) : 0f;
        float pitch = planePitchTorque * speedFrac * speedFrac + humpPitchTorque * hump;
        // Both hold off once the hull already sits steeper than a running boat would (knocked up
        // by another boat or a wave), so they never help tip it over.
        var fwd3 = Vector3.Transform(-Vector3.UnitZ, rot);
        var right3 = Vector3.Transform(Vector3.UnitX, rot);
        pitch *= MathUtil.Clamp01((MaxRunningPitch - fwd3.Y) / 0.05f);
        float lean = steer * speedFrac * leanTorque * MathUtil.Clamp01((MaxRunningRoll - MathF.Abs(right3.Y)) / 0.1f);
        var torque = fwdFlat * lean + rightFlat * pitch;
        rb.AddTorque(torque * (mass * wet));
        if (vf > 0f) rb.AddForce(new Vector3(0f, planeLift * speedFrac * speedFrac * mass * wet, 0f));
    }

    /// <summary>
    /// Throttle on and no headway for <see cref="pinnedDelay"/>: the boat is held by something in
    /// front of it. It backs off as a driver would, astern with the wheel over, then drives on.
    /// </summary>
    private void CheckPinned(Rigidbody rb, Vector3 fwdFlat, float vf, float dt)
    {
        if (_backOffTimer > 0f || IsFlipped) { _pinnedTimer = 0f; return; }
        bool pinned = this.throttle > 0.3f && vf < 1f && InWater && TopSpeedUnits > 0.5f;
        _pinnedTimer = pinned ? _pinnedTimer + dt : 0f;
        if (_pinnedTimer < pinnedDelay) return;
        _pinnedTimer = 0f;
        _backOffTimer = backOffTime;
        // Swing the bow away from the side the driver was steering to; alternate when going straight.
        _backOffSteer = MathF.Abs(steer) > 0.2f ? MathF.Sign(steer) : -_backOffSteer;
        rb.velocity += -fwdFlat * backOffImpulse;
        BackOffCount++;
    }

    /// <summary>Rights the boat: upright, a little above the water, facing its last good heading, at rest.</summary>
    public void Recover()
    {
        var rb = body;
        var pos = rb != null ? rb.position : transform.position;
        var water = WaterSurface.Active;
        float surface = water != null ? water.HeightAt(pos.X, pos.Z) : pos.Y;
        // Hull bottom a little above the surface; without water, stay at the current height.
        float y = water != null ? surface + hullHeight * 0.5f - hullCenter.Y + 0.3f : pos.Y + 0.3f;
        var heading = _lastHeading.LengthSquared() > 0.01f ? _lastHeading : -Vector3.UnitZ;
        var rot = MathUtil.LookRotation(heading, Vector3.UnitY);
        var target = new Vector3(pos.X, y, pos.Z);
        if (rb != null)
        {
            rb.position = target;
            rb.rotation = rot;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        else transform.SetPositionAndRotation(target, rot);
        _flipTimer = _stuckTimer = 0f;
        IsFlipped = false;
        RecoverCount++;
    }

    private void BuildPoints()
    {
        float hx = hullWidth * 0.45f, hz = hullLength * 0.45f, by = -hullHeight * 0.5f;
        var c = hullCenter;
        // +Z is the stern (forward is −Z).
        _localPoints[RearLeft] = c + new Vector3(-hx, by, hz);
        _localPoints[RearRight] = c + new Vector3(hx, by, hz);
        _localPoints[FrontLeft] = c + new Vector3(-hx, by, -hz);
        _localPoints[FrontRight] = c + new Vector3(hx, by, -hz);
        _localPoints[4] = c + new Vector3(-hx, by, 0f);
        _localPoints[5] = c + new Vector3(hx, by, 0f);
        _builtFor = new Vector4(hullLength, hullWidth, hullHeight, 0f);
        _builtCenter = hullCenter;
        _pointsBuilt = true;
    }

    /// <summary>World position of hull contact point i (for effects and tests).</summary>
    public Vector3 ContactPoint(int i)
    {
        if (PointsStale) BuildPoints();
        return transform.TransformPoint(_localPoints[Math.Clamp(i, 0, PointCount - 1)]);
    }

    private static Vector3 FlatForward(Quaternion rot, Vector3 fallback)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, rot);
        f.Y = 0f;
        float len = f.Length();
        if (len < 0.05f) return fallback; // bow straight up or down: keep the last heading
        return f / len;
    }

    private static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? 0f : v < lo ? lo : v > hi ? hi : v;
}
