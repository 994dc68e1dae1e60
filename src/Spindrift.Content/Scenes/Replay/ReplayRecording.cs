/*
 * Adds the replay features to a race that is being set up. Build configures a recorder from the
 * race's systems, then lets Ghost look in the ReplayLibrary for a request to race against a
 * recorded boat, and finally puts the replay buttons on the results. The recorder has to exist
 * before the buttons, which keep a reference to it. A race without a matching request gets no
 * ghost objects, and the recorder and buttons are built all the same.
 */
using Spindrift.Content.Boats;
using Spindrift.Content.Race;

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
        var ghost = Ghost(setup, hud, gp, positions, laps);
        ResultsButtons(hud, recorder, ghost);
        return recorder;
    }

    /// <summary>The ghost of a replay's boat, when the player asked to race one on this race.</summary>
    private static ReplayGhost? Ghost(RaceSetup setup, RaceHud hud, GamePlay gp, RoadPositionSystem positions, LapRecorder laps)
    {
        if (Engine.Current is not { } engine) return null;
        var lib = ReplayLibrary.For(engine);
        // The request must match both this scene and its course. The unsigned cast checks both
        // ends of the range at once: -1 becomes 4294967295 and fails like an index that is too
        // high, so the lookup in Racers below stays in bounds. The request is only read here, not
        // cleared.
        if (lib.Ghost is not { } replay || lib.GhostScene != setup.Index || replay.CourseId != setup.CourseId || (uint)lib.GhostRacer >= (uint)replay.RacerCount) return null;
        var racer = replay.Racers[lib.GhostRacer];
        // Set up front because the && below can skip LapSpan, which would leave them unassigned.
        float from = 0f, to = 0f;
        // Zero stands for the whole race, and is also the fallback when LapSpan finds no span for
        // the lap. If lap 2 runs from 61.5 to 93, lap is 2 and the caption shows a time of 31.5
        // seconds.
        int lap = lib.GhostLap > 0 && replay.LapSpan(lib.GhostRacer, lib.GhostLap, out from, out to) ? lib.GhostLap : 0;
        string what = lap > 0 ? "RACING THE BEST LAP OF " + racer.Name.ToUpperInvariant() + " (" + LapRecorder.FormatLap(to - from) + ")"
            : "RACING THE GHOST OF " + racer.Name.ToUpperInvariant();
        // The viewer picks its boats' looks with the same method, so a racer has the same style as
        // ghost and in the replay.
        var style = ReplayScene.StyleOf(racer);
        var root = new GameObject("ReplayGhost");
        var model = new GameObject("ReplayGhostModel");
        // The model hangs below the object that carries ReplayGhost, so it can be switched off
        // without switching off the component.
        model.transform.SetParent(root.transform, false);
        var mesh = Meshes.Boat(style);
        // The model gets only a mesh and a renderer, with no collider or rigid body added here.
        model.AddComponent<MeshFilter>(f => f.mesh = mesh);
        var material = new Material(new Color(0.85f, 1f, 0.9f, 0.5f), "replay ghost") { shader = ShaderKind.Transparent, emissionColor = new Color(0.3f, 0.7f, 0.45f, 1f) };
        // By Unity's convention an emission colour takes effect only with this keyword on.
        material.EnableKeyword("_EMISSION");
        model.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);

        var theme = UiTheme.Default;
        var overlay = UiNode.Root(hud.Overlay.GetComponent<RectTransform>()!, theme);
        var caption = overlay.Panel("GhostCaptionBox", Spot.At(Ui.Top, 0, -100, lap > 0 ? 480 : 420, 30), new Color(0.05f, 0.09f, 0.16f, 0.62f), 10);
        caption.Label("GhostCaption", what, Spot.Fill(), theme.Small.Sized(17).Colored(new Color(0.75f, 1f, 0.82f, 1f)));
        var split = overlay.Label("GhostSplit", "", Spot.At(Ui.Top, 0, -190, 400, 64), theme.Gold.Sized(48).Outlined(new Color(0, 0, 0, 0.85f), 3f));
        return root.AddComponent<ReplayGhost>(g =>
        {
            g.replay = replay; g.racer = lib.GhostRacer; g.lap = lap; g.lapRecorder = laps; g.gamePlay = gp; g.positions = positions; g.model = model; g.splitLabel = split;
        });
    }

    /// <summary>A row under the results panel: REPLAY, SAVE REPLAY, and a line saying how the save went.</summary>
    private static void ResultsButtons(RaceHud hud, ReplayRecorder recorder, ReplayGhost? ghost)
    {
        var theme = UiTheme.Default;
        // Rooted in the results object itself, so the row appears and disappears with it.
        var root = UiNode.Root(hud.Results.GetComponent<RectTransform>()!, theme);
        var row = root.Group("ReplayResultsRow", Spot.At(Ui.Bottom, 0, 40, 1040, 52)).Row(16);
        // Added ahead of the row because the buttons bind its methods; saveButton and status are
        // filled in afterwards.
        var buttons = hud.Results.AddComponent<ReplayResultsButtons>(b => { b.recorder = recorder; b.viewerScene = ReplayScene.Index; });
        row.Button("ReplayButton", "REPLAY", buttons.Watch, Spot.Sized(200, 52), theme.Secondary.WithSize(22), Sprites.Play);
        buttons.saveButton = row.Button("SaveReplayButton", "SAVE REPLAY", buttons.Save, Spot.Sized(240, 52), theme.Quiet.WithSize(22));
        // The player's best lap, set off each lap; beside it the whole race as the ghost.
        row.Button("RaceGhostButton", "RACE THIS GHOST", buttons.RaceGhost, Spot.Sized(280, 52), theme.Primary.WithSize(22));
        // The four widths come to 904, and three gaps of 16 make 952 of the row's 1040, so there
        // is room for about 88 more.
        row.Button("RaceGhostWholeRaceButton", "WHOLE RACE", buttons.RaceGhostWholeRace, Spot.Sized(184, 52), theme.Quiet.WithSize(20));
        // Placed on the root rather than in the row: 28 high from 8 up, it ends at 36, just under
        // the row at 40.
        buttons.status = root.Label("ReplayStatus", "", Spot.At(Ui.Bottom, 0, 8, 900, 28), theme.Small.Sized(17));
    }
}
