using Spindrift.Game;

namespace Spindrift.Content.Race;

/// <summary>Puts a race scene's mode furniture on top of the shared race: one builder per mode.</summary>
public static class ModeFurniture
{
    public static void Build(RaceBuilt race)
    {
        switch (race.Setup.Mode)
        {
            case GameMode.KnockOut: KnockOutFurniture.Build(race); break;
            case GameMode.TimeInterval: TimeIntervalFurniture.Build(race); break;
            case GameMode.PoliceChase: PoliceChaseFurniture.Build(race); break;
            default: CircuitFurniture.Build(race); break;
        }
    }
}
