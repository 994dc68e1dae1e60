namespace Spindrift.Vehicles;

/// <summary>
/// Follows a boat from one of several views (<see cref="CameraView"/>), with spring smoothing in
/// LateUpdate, looking a little ahead of the boat along its heading. It never dips below the water
/// surface, and with a <see cref="terrainMask"/> it keeps in front of terrain between it and the boat.
/// Sits on the camera object.
/// </summary>
public class ChaseCamera : Behaviour
{
    public Transform? target;
    public CameraView view = CameraView.Behind;

    /// <summary>Time the position spring takes to catch up, seconds.</summary>
    public float smoothTime = 0.22f;
    /// <summary>Time the heading the camera sits behind takes to follow the boat's, seconds. Short, so
    /// through a turn the camera stays behind the stern instead of drifting round to the side.</summary>
    public float headingSmoothTime = 0.12f;
    /// <summary>Distance behind and height above the boat in the chase view.</summary>
    public float chaseDistance = 8.2f, chaseHeight = 3.9f;
    /// <summary>Lowest height above the water surface.</summary>
    public float waterMargin = 0.8f;
    /// <summary>Layers that block the view (0 = no check).</summary>
    public int terrainMask;
    /// <summary>Height of the ground under a point (x, z), when the scene has land the camera must stay above.</summary>
    public Func<float, float, float>? groundHeight;
    /// <summary>How far above that ground the camera keeps.</summary>
    public float groundMargin = 1.5f;
    /// <summary>Seconds of travel the camera looks ahead of the boat.</summary>
    public float lookAheadTime = 0.25f;
    /// <summary>Orbit view turn speed, degrees per second of game time.</summary>
    public float orbitSpeed = 20f;

    public static int ViewCount => 5;

    private bool _placed;
    private Vector3 _vel;
    private Vector3 _offset;
    private bool _locked;
    private CameraView _lastView;
    private Vector3 _heading = -Vector3.UnitZ;
    private float _headingVelX, _headingVelZ;
    private float _orbitAngle;
    private Vector3 _lastTargetPos;
    private Transform? _lastTarget;
    private Vector3 _smoothedTargetVel;
    private Transform? _bodyOf;
    private Rigidbody? _body;

    public void ChangeCamera()
    {
        view = (CameraView)(((int)view + 1) % ViewCount);
        if (view == CameraView.Bonnet) _placed = false; // the bonnet view sits on the boat at once
    }

    /// <summary>Follows <paramref name="t"/> from now on, swinging over smoothly.</summary>
    public void SetTarget(Transform t) => target = t;

    /// <summary>Jumps to the view's place at once (no smoothing this frame).</summary>
    public void Snap() => _placed = false;

    public override void LateUpdate()
    {
        var t = target;
        if (t == null || t.gameObject.IsDestroyed) return;
        float dt = MathF.Min(Time.unscaledDeltaTime, 0.1f);
        float gameDt = Time.deltaTime;
        var tp = t.position;

        // Target velocity, from the rigid body when there is one, for looking ahead.
        if (t != _bodyOf) { _bodyOf = t; _body = t.gameObject.GetComponent<Rigidbody>(); }
        var rb = _body;
        Vector3 tv = rb != null ? rb.velocity : (t == _lastTarget && gameDt > 0f ? (tp - _lastTargetPos) / gameDt : Vector3.Zero);
        if (t != _lastTarget || view != _lastView)
        {
            // A new boat or view: swing over on the spring from where the camera is now.
            _offset = transform.position - tp;
            _locked = false;
        }
        _lastTarget = t;
        _lastView = view;
        _lastTargetPos = tp;
        _smoothedTargetVel = Vector3.Lerp(_smoothedTargetVel, tv, MathUtil.Clamp01(dt * 5f));

        var f = t.forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() > 1e-4f) flat = Vector3.Normalize(flat);
        else flat = _heading;
        if (!_placed)
        {
            _heading = flat;
            _headingVelX = _headingVelZ = 0f;
        }
        else
        {
            _heading.X = MathUtil.SmoothDamp(_heading.X, flat.X, ref _headingVelX, headingSmoothTime, dt);
            _heading.Z = MathUtil.SmoothDamp(_heading.Z, flat.Z, ref _headingVelZ, headingSmoothTime, dt);
            _heading.Y = 0f;
            if (_heading.LengthSquared() > 1e-6f) _heading = Vector3.Normalize(_heading);
            else _heading = flat;
        }

        var ahead = new Vector3(_smoothedTargetVel.X, 0f, _smoothedTargetVel.Z) * lookAheadTime;
        Vector3 desired, look;
        bool smooth = true;
        switch (view)
        {
            case CameraView.FarBehind:
                desired = tp - _heading * 16f + Vector3.UnitY * 6f;
                look = tp + ahead + Vector3.UnitY * 1f;
                break;
            case CameraView.High:
                desired = tp - _heading * 8f + Vector3.UnitY * 22f;
                look = tp + ahead;
                break;
            case CameraView.Bonnet:
                desired = t.TransformPoint(new Vector3(0f, 1.1f, -0.6f));
                look = desired + flat * 20f;
                smooth = false;
                break;
            case CameraView.Orbit:
                _orbitAngle = MathUtil.Wrap360(_orbitAngle + orbitSpeed * gameDt);
                float a = _orbitAngle * MathUtil.Deg2Rad;
                desired = tp + new Vector3(MathF.Sin(a) * 11f, 4.5f, MathF.Cos(a) * 11f);
                look = tp + Vector3.UnitY * 0.8f;
                break;
            default:
                // High enough to look down onto the deck and the water ahead.
                desired = tp - _heading * chaseDistance + Vector3.UnitY * chaseHeight;
                look = tp + ahead + _heading * 2.5f + Vector3.UnitY * 0.6f;
                break;
        }

        if (terrainMask != 0)
        {
            var from = tp + Vector3.UnitY * 1f;
            if (Physics.Linecast(from, desired, out var hit, terrainMask)) desired = hit.point + hit.normal * 0.4f;
        }

        Vector3 pos;
        if (!_placed || !smooth)
        {
            pos = desired;
            _vel = Vector3.Zero;
            _offset = desired - tp;
            _locked = true;
            _placed = true;
        }
        else
        {
            // Across the water the camera keeps its place relative to the boat, swinging round only
            // with the smoothed heading, so a fast boat turning does not leave it trailing off to the
            // side; other views spring towards their place. Height springs in the world, so the view
            // rides over the boat's bobbing instead of copying it.
            var cur = transform.position;
            var want = desired - tp;
            bool chase = view == CameraView.Behind || view == CameraView.FarBehind;
            if (chase && !_locked && new Vector2(want.X - _offset.X, want.Z - _offset.Z).LengthSquared() < 0.25f) _locked = true;
            if (chase && _locked) { _offset.X = want.X; _offset.Z = want.Z; _vel.X = _vel.Z = 0f; }
            else
            {
                _offset.X = MathUtil.SmoothDamp(_offset.X, want.X, ref _vel.X, smoothTime, dt);
                _offset.Z = MathUtil.SmoothDamp(_offset.Z, want.Z, ref _vel.Z, smoothTime, dt);
            }
            pos = new Vector3(tp.X + _offset.X, MathUtil.SmoothDamp(cur.Y, desired.Y, ref _vel.Y, smoothTime, dt), tp.Z + _offset.Z);
        }

        var water = WaterSurface.Active;
        float floor = float.MinValue;
        if (water != null) floor = water.HeightAt(pos.X, pos.Z) + (view == CameraView.Bonnet ? 0.3f : waterMargin);
        if (groundHeight != null && view != CameraView.Bonnet) floor = MathF.Max(floor, groundHeight(pos.X, pos.Z) + groundMargin);
        if (pos.Y < floor) { pos.Y = floor; if (_vel.Y < 0f) _vel.Y = 0f; }

        transform.position = pos;
        transform.LookAt(look);
    }
}
