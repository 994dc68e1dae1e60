using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The water a boat throws and its engine note, all following its speed: the rooster tail behind the
/// drive grows and flies higher with speed and rains droplets back onto the water; the bow throws a
/// sheet of spray when the hull slams down and on the outside of a hard turn; the old stern spray
/// stays as the churned water right behind the transom.
/// </summary>
public sealed class BoatEffects : Behaviour
{
    public ParticleSystem? spray;
    public AudioSource? engine;
    /// <summary>The plume thrown up behind the drive.</summary>
    public ParticleSystem? roosterTail;
    /// <summary>Droplets that fall from the plume back onto the water.</summary>
    public ParticleSystem? droplets;
    /// <summary>Spray at the bow, in bursts (slams) and sheets (turns).</summary>
    public ParticleSystem? bowSpray;
    /// <summary>Spray particles per second at top speed.</summary>
    public float sprayRate = 30f;
    /// <summary>Rooster tail particles per second at top speed, and how fast they leave the water.</summary>
    public float roosterRate = 42f, roosterSpeed = 9f;
    public float dropletRate = 28f;
    /// <summary>Bow spray particles per second on full lock at top speed.</summary>
    public float turnSprayRate = 45f;

    private BoatController? _boat;
    private float _slamSeen = float.NegativeInfinity;

    public override void Start()
    {
        _boat = GetComponent<BoatController>();
        if (engine != null && engine.clip != null) engine.Play();
    }

    public override void Update()
    {
        if (_boat == null) return;
        float top = MathF.Max(1f, _boat.topSpeed);
        float k = MathUtil.Clamp01(_boat.Speed / top);
        // Spray is for the eye: a headless race (no window) throws none.
        bool show = Engine.Current?.Backend != null;
        bool wet = show && _boat.InWater && k > 0.08f;
        if (spray != null)
        {
            spray.emission.enabled = wet;
            spray.emission.rateOverTime = sprayRate * k;
        }
        if (roosterTail != null)
        {
            // The plume only stands up once the hull is planing, and grows with speed.
            float plume = MathUtil.Clamp01((k - 0.3f) / 0.6f);
            roosterTail.emission.enabled = wet && plume > 0f;
            roosterTail.emission.rateOverTime = roosterRate * plume;
            roosterTail.startSpeed = roosterSpeed * (0.45f + 0.55f * plume);
            roosterTail.startSize = 0.35f + 0.35f * plume;
        }
        if (droplets != null)
        {
            float plume = MathUtil.Clamp01((k - 0.25f) / 0.6f);
            droplets.emission.enabled = wet && plume > 0f;
            droplets.emission.rateOverTime = dropletRate * plume;
            droplets.startSpeed = roosterSpeed * (0.5f + 0.5f * plume);
        }
        if (bowSpray != null)
        {
            float turn = MathF.Abs(_boat.steer) * k;
            bowSpray.emission.enabled = wet && turn > 0.25f;
            bowSpray.emission.rateOverTime = turnSprayRate * turn;
            // Throw the sheet to the outside of the turn (tipping up towards +Z's turn takes it to −X, the left).
            bowSpray.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sign(_boat.steer) * 0.7f);
            if (show && _boat.LastSlamTime > _slamSeen)
            {
                _slamSeen = _boat.LastSlamTime;
                bowSpray.transform.localRotation = Quaternion.Identity;
                bowSpray.Emit(Math.Clamp((int)(_boat.LastSlam * 8f), 6, 40));
            }
        }
        if (engine != null)
        {
            float drive = MathF.Max(k, MathF.Abs(_boat.throttle) * 0.35f);
            engine.pitch = 0.7f + 0.9f * drive;
            engine.volume = 0.25f + 0.45f * drive;
        }
    }
}
