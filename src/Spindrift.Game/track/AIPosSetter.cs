namespace Spindrift.Game;

/// <summary>
/// On every opponent: the same hazard respawn as the player's, with one busy flag for all
/// opponents together, no crash sound, and logs wrecking at any speed.
/// </summary>
public class AIPosSetter : HazardRespawn
{
    /// <summary>An opponent respawn sequence is running (one flag for all opponents).</summary>
    public static bool RoutineCaller { get => CrossSceneState.Current.opponentRoutineCaller; set => CrossSceneState.Current.opponentRoutineCaller = value; }

    protected override bool Busy { get => RoutineCaller; set => RoutineCaller = value; }

    public override void OnTriggerEnter(Collider other) => NoteRespawnVolume(other);

    public override void OnCollisionEnter(Collision collision)
    {
        if (RoutineCaller) return;
        if (ContactTags.Is(collision, HazardKinds.Death)) Wreck(false);
        else if (ContactTags.Is(collision, HazardKinds.Train) || ContactTags.Is(collision, HazardKinds.Log)) Wreck(true);
    }
}
