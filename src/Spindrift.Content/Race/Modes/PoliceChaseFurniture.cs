using Spindrift.Content.Tracks;
using Spindrift.Game;

namespace Spindrift.Content.Race;

/// <summary>A Police Chase race's own furniture: the spawn points of the police boat.</summary>
public static class PoliceChaseFurniture
{
    public static void Build(RaceBuilt race)
    {
        race.Layout.Data.ValidateForMode(GameMode.PoliceChase);
        race.PoliceSpawns = CourseVolumes.PoliceSpawns(race.Layout, false);
    }
}
