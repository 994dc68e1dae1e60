namespace Spindrift.Content.Race;

/// <summary>
/// A Circuit race's own furniture. The shared race already is a Circuit race (laps, places, the
/// results paid by place), so there is nothing to add yet; a Circuit-only object goes here.
/// </summary>
public static class CircuitFurniture
{
    public static void Build(RaceBuilt race) { }
}
