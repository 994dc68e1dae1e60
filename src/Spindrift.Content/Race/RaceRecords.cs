/*
 * Adds lap recording, a ghost boat, a results chart, music and a settings button to a race scene
 * whose manager and HUD already exist. Build is the single entry point: it makes the lap recorder
 * first, then passes it to the ghost and the chart, which both keep a reference to it. The other
 * methods build one piece each and attach it to the scene. Nothing is computed per frame here; the
 * components that are added do the later work with the references they receive.
 */
using System.Globalization;
using System.Numerics;
using Spindrift.Content.Procedural;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content.Race;

/// <summary>
/// What a race scene keeps of the player's laps: the lap recorder, the best-lap readout under the
/// lap box, the ghost boat of Circuit races, the chart beside the results rows, and the race's
/// and the results' music.
/// </summary>
public static class RaceRecords
{
    /// <summary>
    /// Upper limit on the lap-time rows under the graph; the axis below the graph gets one label
    /// more than this.
    /// </summary>
    public const int ChartLaps = 10;
    private static readonly Color Glass = new(0.05f, 0.09f, 0.16f, 0.62f);
    private static readonly Color Caption = new(0.7f, 0.8f, 0.95f, 1f);

    /// <summary>
    /// The components are already attached to the scene when this is returned, so a caller may
    /// ignore it, as RaceScene.Build does.
    /// </summary>
    public sealed record Built(LapRecorder Recorder, GhostBoat Ghost, ResultsChart Chart, Text BestLap);

    /// <summary>
    /// Call it after the on-screen controls and the manager's PauseBinding exist, because both are
    /// looked up here. The racers count includes the player, so four opponents make 5.
    /// </summary>
    public static Built Build(RaceSetup setup, GameObject manager, RaceHud hud, RoadPositionSystem positions, int racers)
    {
        var best = Ui.Label(hud.Overlay.GetComponent<RectTransform>()!, "BestLapText", "", Ui.TopLeft, Ui.TopLeft, new Vector2(262, -116),
            new Vector2(220, 26), 20, TextAnchor.MiddleLeft, Caption, true);
        best.WithOutline(new Color(0, 0, 0, 0.6f), 1.5f);
        var recorder = manager.AddComponent<LapRecorder>(r => { r.courseId = setup.CourseId; r.positions = positions; r.bestLapLabel = best; });
        var ghost = BuildGhost(setup, recorder);
        var chart = BuildChart(setup, hud, recorder, racers);
        manager.AddComponent<MusicCue>(c => c.clip = Music.Race);
        manager.AddComponent<OnScreenControlsMode>(m =>
        {
            m.controls = hud.ControlsRoot;
            m.onScreen = hud.ControlsRoot.GetComponentInChildren<Spindrift.Vehicles.OnScreenControls>(true);
        });
        var settings = AddSettingsToPause(hud);
        // Without a PauseBinding on the manager this step is skipped and the settings screen still
        // exists.
        if (manager.GetComponent<PauseBinding>() is { } pause) pause.settings = settings;
        // The results clip is handed over as a function, so Music.Results is not read while the
        // scene is being built, unlike the race clip above.
        hud.Results.AddComponent<MusicCue>(c => c.makeClip = static () => Music.Results);
        return new Built(recorder, ghost, chart, best);
    }

    private static GhostBoat BuildGhost(RaceSetup setup, LapRecorder recorder)
    {
        var root = new GameObject("Ghost");
        var model = new GameObject("GhostModel");
        model.transform.SetParent(root.transform, false);
        // The stored choice is clamped to the shop's range, so an index of -1 gives the first
        // style and one past the end gives the last.
        var style = BoatStyle.Shop[Math.Clamp(VehicleSelection.counterVehicle, 0, BoatStyle.Shop.Count - 1)];
        var mesh = Meshes.Boat(style);
        model.AddComponent<MeshFilter>(f => f.mesh = mesh);
        // A cool, faintly glowing see-through copy of the player's boat.
        var material = new Material(new Color(0.8f, 0.97f, 1f, 0.55f), "ghost") { shader = ShaderKind.Transparent, emissionColor = new Color(0.35f, 0.6f, 0.7f, 1f) };
        material.EnableKeyword("_EMISSION");
        model.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        return root.AddComponent<GhostBoat>(g => { g.courseId = setup.CourseId; g.recorder = recorder; g.model = model; });
    }

    /// <summary>A SETTINGS button at the foot of the pause panel, opening the settings screen over it.</summary>
    private static SettingsPanel AddSettingsToPause(RaceHud hud)
    {
        var settings = SettingsScreen.Build();
        var panel = hud.PausePanel.transform.Find("PausePanel")?.gameObject.GetComponent<RectTransform>();
        var column = panel?.transform.Find("PauseButtons")?.gameObject.GetComponent<RectTransform>();
        // If the panel or its column is missing, the settings screen is returned without a button
        // to open it.
        if (panel == null || column == null) return settings;
        // One more row in the panel's column of buttons: four slightly lower buttons fill the same space.
        Ui.Button(column, "PauseSettingsButton", "SETTINGS", settings.Open, Ui.Center, Ui.Center, Vector2.Zero, new Vector2(320, 60), null, 26);
        // Runs after the new button is added, so that one is resized along with the rest; only
        // heights change.
        for (int i = 0; i < column.transform.childCount; i++)
            if (column.transform.GetChild(i).gameObject.GetComponent<RectTransform>() is { } b) b.sizeDelta = new Vector2(b.sizeDelta.X, 60);
        // Four 60-high buttons and three gaps of 12 make 276. These numbers must match the heights
        // set above and the spacing set below.
        column.sizeDelta = new Vector2(column.sizeDelta.X, 4 * 60 + 3 * 12);
        if (column.gameObject.GetComponent<LayoutGroup>() is { } layout) { layout.spacing = 12; layout.Arrange(); }
        return settings;
    }

    /// <summary>Moves the results rows left and puts the chart in the space beside them.</summary>
    private static ResultsChart BuildChart(RaceSetup setup, RaceHud hud, LapRecorder recorder, int racers)
    {
        var resultsRoot = hud.Results.GetComponent<RectTransform>()!;
        var rows = hud.Results.transform.Find("ResultsPanel")?.gameObject.GetComponent<RectTransform>();
        // The chart copies the height of the results rows, or uses 510 when there is no
        // ResultsPanel; the height also decides how many lap times fit.
        float height = rows?.sizeDelta.Y ?? 510f;
        if (rows != null) rows.anchoredPosition = new Vector2(-170, 0);

        // A panel of the interface theme, framed like the results rows beside it.
        RectTransform panel = UiNode.Root(resultsRoot, UiTheme.Default).Panel("ResultsChart", Place.Center(330, height, 395, 0));
        Ui.Label(panel, "ChartTitle", "YOUR RACE", Ui.Top, Ui.Top, new Vector2(0, -18), new Vector2(300, 40), 28, TextAnchor.MiddleCenter, RaceHud.Gold, true);

        // Place names down the left, the graph beside them, lap numbers under it.
        const float graphTop = -70, graphHeight = 190, graphLeft = 62, graphWidth = 240;
        var area = Ui.Rect(panel, "ChartArea", Ui.TopLeft, Ui.TopLeft, new Vector2(graphLeft, graphTop), new Vector2(graphWidth, graphHeight));
        area.pivot = new Vector2(0, 1);
        var graph = area.gameObject.AddComponent<LineGraph>(g =>
        {
            g.color = RaceHud.Gold;
            g.lineWidth = 4f;
            g.dotRadius = 6f;
            // At least two guides, even for a lone racer.
            g.guides = Math.Max(2, racers);
            g.lastDotColor = Color.white;
        });
        var places = new Text?[racers];
        for (int i = 0; i < racers; i++)
        {
            float pad = 8f; // the graph keeps its dots off the edges by about this much
            // Spreads the places evenly from top to bottom. With 5 racers y runs from -78 to -252
            // in steps of 43.5. A lone racer takes the middle, -165, which also avoids dividing by
            // zero.
            float y = graphTop - pad - (graphHeight - 2 * pad) * (racers <= 1 ? 0.5f : i / (float)(racers - 1));
            places[i] = Ui.Label(panel, "ChartPlace" + I(i), "", Ui.TopLeft, Ui.TopLeft, new Vector2(12, y + 12), new Vector2(48, 24), 18,
                TextAnchor.MiddleLeft, Caption, true);
        }
        // Inset by 8 on both sides, the same as the pad used for the place labels, so the two must
        // change together.
        var axis = Ui.Rect(panel, "ChartLaps", Ui.TopLeft, Ui.TopLeft, new Vector2(graphLeft + 8, graphTop - graphHeight - 4), new Vector2(graphWidth - 16, 24));
        axis.pivot = new Vector2(0, 1);
        // These labels start empty and all at the same point; ResultsChart receives the array
        // below.
        var laps = new Text?[ChartLaps + 1];
        for (int i = 0; i < laps.Length; i++)
        {
            laps[i] = Ui.Label(axis, "ChartLap" + I(i), "", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 24), 16,
                TextAnchor.MiddleCenter, Caption, true, pivot: new Vector2(0.5f, 0.5f));
        }

        float listTop = graphTop - graphHeight - 40;
        // Counts the 24-high rows that fit below the graph. listTop is -300, so a height of 510
        // leaves 120, which is 5 rows. The clamp keeps at least one row on a short panel and stops
        // at ChartLaps on a tall one.
        int rowsShown = Math.Clamp((int)((height - 40 - -listTop - 50) / 24f), 1, ChartLaps);
        var times = new Text?[rowsShown];
        for (int i = 0; i < rowsShown; i++)
            times[i] = Ui.Label(panel, "ChartLapTime" + I(i), "", Ui.Top, Ui.Top, new Vector2(0, listTop - 24 * i), new Vector2(290, 24), 19,
                TextAnchor.MiddleCenter, Color.white);
        var note = Ui.Label(panel, "ChartBestNote", "", Ui.Bottom, Ui.Bottom, new Vector2(0, 22), new Vector2(300, 30), 21, TextAnchor.MiddleCenter,
            Caption, true);

        return panel.gameObject.AddComponent<ResultsChart>(c =>
        {
            c.recorder = recorder; c.graph = graph; c.placeLabels = places; c.lapLabels = laps; c.timeRows = times; c.bestNote = note; c.racers = racers; c.courseId = setup.CourseId;
        });
    }

    /// <summary>
    /// Invariant formatting keeps the object names the same under every system language.
    /// </summary>
    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
