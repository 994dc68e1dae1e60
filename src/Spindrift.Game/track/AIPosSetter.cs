using System.Collections;
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// On every opponent: the same hazard respawn as the player's, with one busy flag for all
/// opponents together, no crash sound, and logs wrecking at any speed.
/// </summary>
public partial class AIPosSetter : Behaviour, IRespawnBlink
{
    /// <summary>An opponent respawn sequence is running (one flag for all opponents).</summary>
    public static bool RoutineCaller { get => CrossSceneState.Current.opponentRoutineCaller; set => CrossSceneState.Current.opponentRoutineCaller = value; }

    public GameObject? BoomEffect;
    public GameObject[] ObjectsToOff = [];
    /// <summary>The respawn volume this boat entered last; null until the first.</summary>
    public GameObject? cp;

    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;

    /// <summary>How many respawns this boat has started.</summary>
    public int Respawns { get; private set; }

    GameObject? IRespawnBlink.Boom => BoomEffect;
    GameObject[] IRespawnBlink.Parts => ObjectsToOff;
    GameObject? IRespawnBlink.LastRespawn => cp;
    Vector3 IRespawnBlink.StartPosition => _startPosition;
    Quaternion IRespawnBlink.StartRotation => _startRotation;
    bool IRespawnBlink.Busy { set => RoutineCaller = value; }

    public override void Start()
    {
        _startPosition = transform.position;
        _startRotation = transform.rotation;
        RoutineCaller = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var volume = ContactTags.Tagged(other, WrongWay.RespawnTag);
        if (volume != null) cp = volume;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (RoutineCaller) return;
        if (ContactTags.Is(collision, WrongWay.DeathTag)) Wreck(false);
        else if (ContactTags.Is(collision, WrongWay.TrainTag) || ContactTags.Is(collision, WrongWay.LogTag)) Wreck(true);
    }

    private void Wreck(bool boom)
    {
        if (boom) BoomEffect?.SetActive(true);
        Respawns++;
        StartCoroutine(MeshPlayer());
    }

    public IEnumerator MeshPlayer() => RespawnBlink.Run(this, this);
}
