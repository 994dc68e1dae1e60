using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>A bush by the water (the design notes' <c>bushemitterscript</c>): the player's boat driving into it throws a second of leaves.</summary>
public class BushLeafEmitter : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!ContactTags.Is(other, "Player")) return;
        var wrongWay = Objects.FindObjectOfType<WrongWay>();
        wrongWay?.StartCoroutine(wrongWay.BushEmitter());
    }
}
