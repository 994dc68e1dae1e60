namespace Spindrift.Game;

/// <summary>A trigger that runs a scene event each time the player's boat drives into it (the lap line
/// switching the time checkpoints back on, for one).</summary>
public class PlayerGate : Behaviour
{
    public Action? onPlayerEnter;

    public override void OnTriggerEnter(Collider other)
    {
        if (ContactTags.Is(other, Tags.Player)) onPlayerEnter?.Invoke();
    }
}
