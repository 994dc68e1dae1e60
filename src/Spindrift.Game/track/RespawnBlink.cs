using System.Collections;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// What the player's boat and every opponent share for hazards: the explosion, the parts that blink,
/// the respawn volume entered last, the start pose to fall back on, and the respawn sequence
/// (<c>MeshPlayer</c>). Each kind of boat keeps its own busy flag.
/// </summary>
public abstract class HazardRespawn : Behaviour
{
    /// <summary>Explosion, part of the boat: shown by a train or log hit, hidden when the boat is put back.</summary>
    public GameObject? BoomEffect;
    /// <summary>The boat's visible parts, blinked by the respawn.</summary>
    public GameObject[] ObjectsToOff = [];
    /// <summary>The respawn volume entered last; null until the first.</summary>
    public GameObject? cp;

    /// <summary>How many respawns this boat has started.</summary>
    public int Respawns { get; private set; }
    /// <summary>How many of those were rescues (the boat stranded, not wrecked).</summary>
    public int Rescues { get; private set; }
    /// <summary>Told when a respawn or rescue of this boat begins (the race's listener subscribes).</summary>
    public IRaceListener? listener;
    /// <summary>Whether a respawn or rescue of this boat's kind is running.</summary>
    public bool Respawning => Busy;
    /// <summary>Where the boat started the race: the place to go back to before any respawn volume.</summary>
    public Vector3 StartPosition { get; private set; }
    public Quaternion StartRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The busy flag this boat's respawns share.</summary>
    protected abstract bool Busy { get; set; }

    public override void Start()
    {
        StartPosition = transform.position;
        StartRotation = transform.rotation;
        Busy = false;
    }

    /// <summary>Remembers a respawn volume the boat entered (the latest entry wins).</summary>
    protected void NoteRespawnVolume(Collider other)
    {
        var volume = ContactTags.Tagged(other, CourseVolumeKind.Respawn);
        if (volume != null) cp = volume;
    }

    /// <summary>Starts the respawn: the explosion when asked for, then the blink.</summary>
    protected void Wreck(bool boom)
    {
        if (boom) BoomEffect?.SetActive(true);
        Respawns++;
        listener?.Respawned(this, rescue: false);
        StartCoroutine(MeshPlayer());
    }

    /// <summary>
    /// Puts a stranded boat (on a bank, upside down, behind a wall) back on the course line at the last
    /// respawn volume it passed, facing along the course and at rest, with the respawn blink. Refused
    /// (false) while a respawn is already running.
    /// </summary>
    public bool Rescue()
    {
        if (Busy) return false;
        Respawns++;
        Rescues++;
        listener?.Respawned(this, rescue: true);
        StartCoroutine(RespawnBlink.Run(this, rescue: true));
        return true;
    }

    /// <summary>The respawn blink: back to the last respawn volume three seconds after the hit.</summary>
    public IEnumerator MeshPlayer() => RespawnBlink.Run(this);

    internal void SetBusy(bool value) => Busy = value;
}

/// <summary>
/// The respawn blink (<c>MeshPlayer</c>): three seconds where the hazard left the boat, then a move
/// to the last respawn volume and seven 0.2-second blinks; 5.6 seconds in all. Only position and
/// rotation move — the body keeps its velocity, and its driver keeps driving throughout.
/// A rescue takes the same path with a short wait and puts the boat down at rest.
/// </summary>
public static class RespawnBlink
{
    public const float WaitBeforeMove = 3f;
    /// <summary>A rescue moves the boat after this short pause (long enough to see it go).</summary>
    public const float RescueWait = 0.4f;
    public const float BlinkStep = 0.2f;
    /// <summary>Steps after the move: hidden on the even ones, shown on the odd ones; the last clears the flag.</summary>
    public const int Steps = 14;
    public static float Duration => WaitBeforeMove + (Steps - 1) * BlinkStep;

    private static readonly WaitForSeconds s_wait = new(WaitBeforeMove);
    private static readonly WaitForSeconds s_rescueWait = new(RescueWait);
    private static readonly WaitForSeconds s_blink = new(BlinkStep);

    public static IEnumerator Run(HazardRespawn r, bool rescue = false)
    {
        var boat = r;
        r.SetBusy(true);
        // A computer driver waiting out its respawn is not stuck; after the move it heads on from the new spot.
        var driver = boat.GetComponent<AIDriver>();
        driver?.Rejoin();
        yield return rescue ? s_rescueWait : s_wait;
        var boom = r.BoomEffect;
        if (boom != null && boom.activeSelf) boom.SetActive(false);
        var cp = r.cp;
        var t = boat.transform;
        if (cp != null && !cp.IsDestroyed) t.SetPositionAndRotation(cp.transform.position, cp.transform.rotation);
        else t.SetPositionAndRotation(r.StartPosition, r.StartRotation);
        if (rescue && boat.GetComponent<Rigidbody>() is { } body)
        {
            // Stranded, not wrecked: whatever had it stuck or tumbling stays behind.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        if (driver != null && !driver.IsDestroyed) driver.Rejoin();
        for (int k = 0; k < Steps; k++)
        {
            bool shown = (k & 1) == 1;
            SetAll(r.ObjectsToOff, shown);
            if (k == Steps - 1) break;
            yield return s_blink;
        }
        r.SetBusy(false);
        yield return null;
    }

    private static void SetAll(GameObject[] parts, bool on)
    {
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] != null) parts[i].SetActive(on);
    }
}
