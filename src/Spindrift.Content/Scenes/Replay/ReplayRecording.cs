using Spindrift.Content.Boats;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>Puts the replay recorder on a race scene's manager, with the race's pieces it reads.</summary>
public static class ReplayRecording
{
    public static ReplayRecorder Build(RaceSetup setup, GameObject manager, GamePlay gp, LapCounter lapCounter, RoadPositionSystem positions, LapRecorder laps) =>
        manager.AddComponent<ReplayRecorder>(r =>
        {
            r.positions = positions;
            r.gamePlay = gp;
            r.lapCounter = lapCounter;
            r.lapRecorder = laps;
            r.courseId = setup.CourseId;
            r.scene = setup.Index;
            r.sceneName = setup.Name;
            r.opponentNames = BoatTemplates.OpponentNames;
        });
}
