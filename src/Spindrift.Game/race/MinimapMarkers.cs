namespace Spindrift.Game;

/// <summary>Puts a minimap marker on every racer once the player's boat exists.</summary>
public sealed class MinimapMarkers : Behaviour
{
    public Color playerColour = new(1f, 0.82f, 0.2f, 1f);
    public Color opponentColour = new(1f, 0.35f, 0.3f, 1f);
    /// <summary>The tracker whose racers get markers (set by the scene).</summary>
    public RoadPositionSystem? roadPositionSystem;

    public override void Start()
    {
        var map = MiniMap.Instance;
        if (map == null || roadPositionSystem == null) return;
        var cars = roadPositionSystem.cars;
        for (int i = 0; i < cars.Length; i++)
            if (cars[i] != null) map.AddMarker(cars[i].gameObject, cars[i].CompareTag(Tags.Player) ? playerColour : opponentColour);
    }
}
