namespace Spindrift.Content;

/// <summary>
/// Floats an object on the water without physics: each frame it sits at the wave height under it
/// and tilts with the surface. Optionally cruises round a circle (for showcase boats).
/// </summary>
public sealed class Bobber : Behaviour
{
    /// <summary>Height of the object's origin above the surface.</summary>
    public float draft;
    /// <summary>How much of the surface's slope the object follows (0 stays level, 1 follows fully).</summary>
    public float tiltFollow = 0.8f;
    /// <summary>Seconds it takes to settle onto a change (smoothing).</summary>
    public float smoothing = 0.15f;
    /// <summary>Cruise speed in units per second round <see cref="circleCenter"/> (0 = stay put).</summary>
    public float cruiseSpeed;
    public Vector3 circleCenter;
    public float circleRadius = 20f;
    /// <summary>Extra roll into the turn while cruising, in degrees.</summary>
    public float bankDegrees = 6f;
    /// <summary>Heading in degrees when not cruising.</summary>
    public float heading;

    private float _angle;
    private float _y;
    private Vector3 _up = Vector3.UnitY;
    private bool _placed;

    public override void Start()
    {
        var p = transform.position;
        _angle = MathF.Atan2(p.Z - circleCenter.Z, p.X - circleCenter.X);
        if (float.IsNaN(_angle)) _angle = 0f;
    }

    public override void Update()
    {
        var water = WaterSurface.Active;
        float dt = Time.deltaTime;
        var pos = transform.position;
        float yaw = heading * MathUtil.Deg2Rad;
        float bank = 0f;
        if (cruiseSpeed != 0f && circleRadius > 0.1f)
        {
            _angle += cruiseSpeed / circleRadius * dt;
            pos.X = circleCenter.X + MathF.Cos(_angle) * circleRadius;
            pos.Z = circleCenter.Z + MathF.Sin(_angle) * circleRadius;
            // Heading along the circle's tangent (counter-clockwise seen from above for positive speed).
            var tangent = new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * MathF.Sign(cruiseSpeed);
            yaw = MathF.Atan2(-tangent.X, -tangent.Z);
            bank = -bankDegrees * MathF.Sign(cruiseSpeed) * MathUtil.Deg2Rad;
        }
        float targetY = (water?.HeightAt(pos.X, pos.Z) ?? 0f) + draft;
        var targetUp = water != null ? Vector3.Lerp(Vector3.UnitY, water.NormalAt(pos.X, pos.Z), tiltFollow) : Vector3.UnitY;
        float k = _placed ? 1f - MathF.Exp(-dt / MathF.Max(0.001f, smoothing)) : 1f;
        _y += (targetY - _y) * k;
        _up = Vector3.Normalize(Vector3.Lerp(_up, targetUp, k));
        _placed = true;
        pos.Y = _y;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, bank);
        var tilt = FromTo(Vector3.UnitY, _up);
        transform.SetPositionAndRotation(pos, tilt * turn);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        var axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }
}
