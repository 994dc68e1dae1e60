using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>Puts a minimap marker on every racer once the player's boat exists.</summary>
public sealed class MinimapMarkers : Behaviour
{
    public Color playerColour = new(1f, 0.82f, 0.2f, 1f);
    public Color opponentColour = new(1f, 0.35f, 0.3f, 1f);

    public override void Start()
    {
        var map = MiniMap.Instance;
        if (map == null) return;
        foreach (var h in Objects.FindObjectsOfType<CarHandler>(true))
            map.AddMarker(h.gameObject, h.CompareTag(Tags.Player) ? playerColour : opponentColour);
    }
}
