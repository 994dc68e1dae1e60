namespace Spindrift.Game;

/// <summary>A bush by the water (the design notes' <c>bushemitterscript</c>): the player's boat driving into it throws a second of leaves.</summary>
public class BushLeafEmitter : Behaviour
{
    /// <summary>The race's player start (set by the scene): its boat carries the leaves.</summary>
    public VehicleSelected? spawner;

    private GameObject? _boat;
    private WrongWay? _wrongWay;

    public override void OnTriggerEnter(Collider other)
    {
        if (!ContactTags.Is(other, "Player") || spawner?.Player is not { } boat) return;
        if (!ReferenceEquals(boat, _boat)) { _boat = boat; _wrongWay = boat.GetComponent<WrongWay>(); }
        _wrongWay?.StartCoroutine(_wrongWay.BushEmitter());
    }
}
