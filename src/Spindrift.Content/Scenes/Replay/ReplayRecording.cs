using Spindrift.Content.Boats;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spot = Spindrift.Platform.Place;

namespace Spindrift.Content;

/// <summary>
/// Puts the replay recorder on a race scene's manager, with the race's pieces it reads, and the
/// REPLAY and SAVE REPLAY buttons under the results.
/// </summary>
public static class ReplayRecording
{
    public static ReplayRecorder Build(RaceSetup setup, GameObject manager, RaceHud hud, GamePlay gp, LapCounter lapCounter,
        RoadPositionSystem positions, LapRecorder laps)
    {
        var recorder = manager.AddComponent<ReplayRecorder>(r =>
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
        ResultsButtons(hud, recorder);
        return recorder;
    }

    /// <summary>A row under the results panel: REPLAY, SAVE REPLAY, and a line saying how the save went.</summary>
    private static void ResultsButtons(RaceHud hud, ReplayRecorder recorder)
    {
        var theme = UiTheme.Default;
        var root = UiNode.Root(hud.Results.GetComponent<RectTransform>()!, theme);
        var row = root.Group("ReplayResultsRow", Spot.At(Ui.Bottom, 0, 40, 560, 52)).Row(16);
        var buttons = hud.Results.AddComponent<ReplayResultsButtons>(b => { b.recorder = recorder; b.viewerScene = ReplayScene.Index; });
        row.Button("ReplayButton", "REPLAY", buttons.Watch, Spot.Sized(200, 52), theme.Secondary.WithSize(22), Sprites.Play);
        buttons.saveButton = row.Button("SaveReplayButton", "SAVE REPLAY", buttons.Save, Spot.Sized(240, 52), theme.Quiet.WithSize(22));
        buttons.status = root.Label("ReplayStatus", "", Spot.At(Ui.Bottom, 0, 8, 900, 28), theme.Small.Sized(17));
    }
}
