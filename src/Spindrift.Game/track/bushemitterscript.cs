using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>A bush by the water: the player's boat driving into it throws a second of leaves.</summary>
#pragma warning disable CS8981 // the game names this component in lower case
public class bushemitterscript : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!ContactTags.Is(other, "Player")) return;
        var wrongWay = Objects.FindObjectOfType<WrongWay>();
        wrongWay?.StartCoroutine(wrongWay.BushEmitter());
    }
}
#pragma warning restore CS8981
