using Spindrift.Content.Tracks;
using Spindrift.Game;

namespace Spindrift.Content.Race;

/// <summary>A Time Interval race's own furniture: the clock's time limit and the course's time checkpoints ("Timer").</summary>
public static class TimeIntervalFurniture
{
    public static void Build(RaceBuilt race)
    {
        var course = race.Layout.Data;
        course.ValidateForMode(GameMode.TimeInterval);
        race.GamePlay.timer = race.Setup.StartTimer;
        race.TimeCheckpoints = CourseVolumes.TimeCheckpoints(race.Layout, false);
    }
}
