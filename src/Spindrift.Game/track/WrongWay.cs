using System.Collections;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// On the player's boat. Shows the wrong-way warning, remembers the last respawn volume and blinks
/// the boat back there after a hazard, cheers at the crowd stands, shows the plane at its trigger
/// and runs the bush burst.
/// </summary>
public class WrongWay : HazardRespawn
{
    /// <summary>A player respawn sequence is running (the player's own flag).</summary>
    public static bool RoutineCaller { get => CrossSceneState.Current.playerRoutineCaller; set => CrossSceneState.Current.playerRoutineCaller = value; }

    public const string CrowdTag = "Clap";
    public const string PlaneTriggerTag = "planeon";
    /// <summary>A log only wrecks the player's boat above this speed reading.</summary>
    public const float LogSpeed = 50f;
    /// <summary>Heading this far (degrees) off a direction volume's forward axis counts as wrong way.</summary>
    public const float WrongAngle = 100f;

    /// <summary>The wrong-way warning (set by the spawner).</summary>
    public Image? WrongWayImage;
    public AudioClip? CrowdSound;
    /// <summary>The next checkpoint wall ahead (set by race position tracking).</summary>
    public Transform? other;
    public GameObject? BushParticles;
    /// <summary>The aircraft, hidden until the plane trigger (set by the spawner on a course that has one).</summary>
    public GameObject? Plane;
    public AudioClip? boat_destroy_clip;

    private AudioSource? _sound;
    private BoatController? _vehicle;
    private static readonly WaitForSeconds s_bushTime = new(1f);

    protected override bool Busy { get => RoutineCaller; set => RoutineCaller = value; }

    public override void Start()
    {
        base.Start();
        _sound = GetComponent<AudioSource>();
        _vehicle = GetComponent<BoatController>();
        Plane?.SetActive(false);
    }

    /// <summary>Runs after the frame's physics steps, so with a next checkpoint set it has the last word.</summary>
    public override void Update()
    {
        if (other == null || WrongWayImage == null) return;
        var ahead = other.position - transform.position;
        WrongWayImage.enabled = Vector3.Dot(transform.forward, ahead) < 0f;
    }

    public override void OnTriggerStay(Collider c)
    {
        if (WrongWayImage == null || !ContactTags.Is(c, CourseVolumeKind.Direction)) return;
        WrongWayImage.enabled = IsWrongHeading(c.transform.forward, transform.forward);
    }

    /// <summary>Whether a boat heading <paramref name="boat"/> goes against a volume pointing <paramref name="volume"/>.</summary>
    public static bool IsWrongHeading(Vector3 volume, Vector3 boat)
    {
        double lv = volume.Length(), lb = boat.Length();
        if (lv < 1e-9 || lb < 1e-9) return false;
        double cos = Math.Clamp(Vector3.Dot(volume, boat) / (lv * lb), -1.0, 1.0);
        double degrees = Math.Acos(cos) * (180.0 / Math.PI);
        // Float noise must not move an exact 100 below the line.
        return degrees >= WrongAngle - 1e-3;
    }

    public override void OnTriggerEnter(Collider c)
    {
        if (ContactTags.Is(c, CrowdTag)) _sound?.PlayOneShot(CrowdSound);
        NoteRespawnVolume(c);
        if (ContactTags.Is(c, PlaneTriggerTag)) Plane?.SetActive(true);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (RoutineCaller) return;
        if (ContactTags.Is(collision, HazardKinds.Death)) Crash(boom: false);
        else if (ContactTags.Is(collision, HazardKinds.Train)) Crash(boom: true);
        else if (ContactTags.Is(collision, HazardKinds.Log) && _vehicle != null && _vehicle.Speed > LogSpeed) Crash(boom: true);
    }

    /// <summary>The player hears every wreck.</summary>
    private void Crash(bool boom)
    {
        _sound?.PlayOneShot(boat_destroy_clip);
        Wreck(boom);
    }

    /// <summary>The bush burst: the bush particles for one second.</summary>
    public IEnumerator BushEmitter()
    {
        BushParticles?.SetActive(true);
        yield return s_bushTime;
        BushParticles?.SetActive(false);
    }
}
