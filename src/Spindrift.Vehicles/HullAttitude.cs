namespace Spindrift.Vehicles;

/// <summary>
/// Shows a running boat's attitude on its model: the bow lifts as the hull climbs onto the plane and
/// the hull banks into a turn, as a real one does. The hull's rigid body already leans and pitches a
/// little; this tilts only the drawn parts by what is missing up to the attitude a driver would see,
/// so the handling, the collisions and every lap time stay exactly as the physics makes them.
/// </summary>
public sealed class HullAttitude : Behaviour
{
    // ---- set by the boat's builder
    public BoatController? boat;
    /// <summary>The drawn parts that tilt together (the model, the driver), each resting at its parent's origin.</summary>
    public readonly List<Transform> parts = new(2);
    /// <summary>Bank in degrees once the turn's sideways acceleration reaches <see cref="fullBankAcceleration"/>.</summary>
    public float maxBank = 13f;
    /// <summary>Sideways acceleration (units/s², forward speed times turn rate) at which the bank is full.</summary>
    public float fullBankAcceleration = 16f;
    /// <summary>Bow-up degrees on the plane at top speed.</summary>
    public float planeLift = 4.5f;
    /// <summary>Extra bow-up degrees while climbing onto the plane under power (greatest at half speed).</summary>
    public float humpLift = 3.5f;
    /// <summary>How fast the shown attitude follows the boat's (1/s).</summary>
    public float response = 5f;
    /// <summary>Where the hull pitches about, as a share of its length aft of the middle: the stern stays in the water.</summary>
    public float pitchPivot = 0.3f;

    // ---- run-time state
    private float _bank, _lift;

    /// <summary>Degrees of bank shown now, the physics' and the model's together (positive: right side down).</summary>
    public float ShownBank { get; private set; }
    /// <summary>Degrees of bow lift shown now, the physics' and the model's together.</summary>
    public float ShownLift { get; private set; }
    /// <summary>Degrees the model adds to the rigid body's bank and bow lift.</summary>
    public float AddedBank => _bank;
    public float AddedLift => _lift;

    public override void LateUpdate()
    {
        if (boat == null) return;
        var rb = boat.body;
        float bankTarget = 0f, liftTarget = 0f, bodyBank = 0f, bodyLift = 0f;
        if (rb != null)
        {
            var rot = rb.rotation;
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
            bodyBank = -MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * MathUtil.Rad2Deg;
            bodyLift = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * MathUtil.Rad2Deg;
            if (!rb.isKinematic && boat.InWater && !boat.IsFlipped)
            {
                float vf = boat.ForwardSpeed;
                float yaw = rb.angularVelocity.Y;
                // A right turn yaws clockwise seen from above (negative about y) and banks the right side down.
                float side = Math.Clamp(-vf * yaw / MathF.Max(0.1f, fullBankAcceleration), -1f, 1f);
                bankTarget = maxBank * side * (2f - MathF.Abs(side));
                float vmax = boat.TopSpeedUnits;
                float frac = vmax > 0.01f && vf > 0f ? MathUtil.Clamp01(vf / vmax) : 0f;
                float hump = MathUtil.Clamp01(boat.throttle) * 4f * frac * (1f - frac);
                liftTarget = planeLift * frac * frac + humpLift * hump;
            }
        }
        float k = 1f - MathF.Exp(-response * Time.deltaTime);
        _bank += (Missing(bankTarget, bodyBank) - _bank) * k;
        _lift += (Missing(liftTarget, bodyLift) - _lift) * k;
        ShownBank = bodyBank + _bank;
        ShownLift = bodyLift + _lift;

        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _lift * MathUtil.Deg2Rad)
              * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_bank * MathUtil.Deg2Rad);
        var pivot = new Vector3(0f, 0f, boat.hullLength * pitchPivot);
        var offset = pivot - Vector3.Transform(pivot, q);
        for (int i = 0; i < parts.Count; i++)
        {
            var t = parts[i];
            t.localRotation = q;
            t.localPosition = offset;
        }
    }

    /// <summary>What the model adds so the boat shows <paramref name="target"/>: nothing where the body already
    /// leans that far that way, and never a lean against the body's own.</summary>
    public static float Missing(float target, float body)
    {
        if (target > 0f) return MathF.Max(0f, target - MathF.Max(0f, body));
        if (target < 0f) return MathF.Min(0f, target - MathF.Min(0f, body));
        return 0f;
    }
}
