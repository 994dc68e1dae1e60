namespace Spindrift.Content.Race;

/// <summary>
/// A Circuit race's own furniture: its rules (the clock counting up, the results rows filled at the
/// lap line, the pay by place). The shared race already has everything else a Circuit race shows.
/// </summary>
public static class CircuitFurniture
{
    public static void Build(RaceBuilt race) => ModeFurniture.AddRules<CircuitRules>(race);
}
