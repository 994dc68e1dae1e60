using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// On the player's boat: the rescue binding (R or the gamepad's Y by default) puts a stranded boat back
/// on the course line at the last respawn volume it passed, through the same respawn blink the hazards
/// use. A boat that makes less headway than <see cref="StuckSpeed"/> for <see cref="StuckSeconds"/> while
/// its driver tries to move it, or while it lies off the water or upside down, is rescued without asking.
/// Headway is measured from where the boat first slowed, so the little bounces and back-offs of a boat
/// nosing into a bank do not restart the count. A player who simply waits (for the train, say) is left alone.
/// </summary>
public sealed class BoatRescue : Behaviour
{
    /// <summary>Below this speed reading (km/h) the boat counts as getting nowhere.</summary>
    public const float StuckSpeed = 5f;
    /// <summary>Seconds getting nowhere before the automatic rescue.</summary>
    public const float StuckSeconds = 4f;
    /// <summary>Throttle (either way) that counts as trying to move.</summary>
    public const float TryingThrottle = 0.1f;

    /// <summary>The boat's respawn rules, whose blink the rescue runs (set by the scene).</summary>
    public HazardRespawn? respawn;
    /// <summary>The course, to tell a boat on the bank from one on the water (set by the scene; none: no bank test).</summary>
    public CourseGeometry? course;

    private BoatController? _boat;
    private float _stuck;
    private Vector3 _stuckFrom;

    /// <summary>Seconds the boat has been getting nowhere.</summary>
    public float StuckTime => _stuck;

    public override void Awake() => _boat = GetComponent<BoatController>();

    public override void Update()
    {
        if (!Racing()) return;
        if (PlayerActions.Of(Engine.Require()).Pressed(GameAction.Rescue)) TryRescue();
    }

    public override void FixedUpdate()
    {
        if (!Racing() || respawn == null || respawn.Respawning) { _stuck = 0f; return; }
        var boat = _boat!;
        bool trying = MathF.Abs(boat.throttle) > TryingThrottle || boat.IsFlipped || !boat.InWater || OffCourse();
        var p = transform.position;
        if (!trying) { _stuck = 0f; return; }
        if (_stuck == 0f)
        {
            // The count starts when the boat slows right down, from where it is then.
            if (boat.Speed >= StuckSpeed) return;
            _stuckFrom = p;
        }
        // Getting anywhere at the stuck speed or better ends the count.
        float headway = new Vector2(p.X - _stuckFrom.X, p.Z - _stuckFrom.Z).Length();
        if (headway > StuckSpeed / 3.6f * StuckSeconds) { _stuck = 0f; return; }
        _stuck += Time.fixedDeltaTime;
        if (_stuck >= StuckSeconds) TryRescue();
    }

    /// <summary>Starts a rescue now; false while a respawn runs or the boat is not racing.</summary>
    public bool TryRescue()
    {
        if (!Racing() || respawn == null) return false;
        if (!respawn.Rescue()) return false;
        _stuck = 0f;
        return true;
    }

    /// <summary>Released, still driving, and the race not over for the player.</summary>
    private bool Racing()
    {
        var boat = _boat;
        return boat != null && boat.isActiveAndEnabled && !GamePlay.RaceFinished && GamePlay.countStart > GamePlay.CountdownSeconds;
    }

    /// <summary>Beyond the channel's edge (on a bank or behind a quay wall).</summary>
    private bool OffCourse()
    {
        if (course == null) return false;
        var p = transform.position;
        float d = course.DistanceToCenter(new Vector2(p.X, p.Z), out float halfWidth, out _);
        return d > halfWidth;
    }
}
