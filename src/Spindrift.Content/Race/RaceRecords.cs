using System.Globalization;

namespace Spindrift.Content.Race;

/// <summary>
/// What a race scene keeps of the player's laps: the lap recorder, the best-lap readout in the lap
/// box, the ghost boat of Circuit races, the chart beside the results rows, and the race's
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

    public static Built Build(RaceSetup setup, GameObject manager, RaceHud hud, RoadPositionSystem positions, int racers)
    {
        var best = hud.BestLap;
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
        if (manager.GetComponent<PauseBinding>() is { } pause) pause.settings = settings;
        var resultsMusic = hud.Results.AddComponent<MusicCue>(c => c.makeClip = static () => Music.Results);
        // The player's last lap has the results' loop written on a worker, so the results' first frame
        // does not write several seconds of music itself.
        if (manager.GetComponent<LapCounter>() is { } laps) laps.resultsMusic = resultsMusic;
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
        if (panel == null || column == null) return settings;
        // One more row in the panel's column of buttons: four slightly lower buttons fill the same space.
        new UiNode(column).Button("PauseSettingsButton", "SETTINGS", settings.Open, Place.Sized(320, 60), UiTheme.Default.Secondary.WithSize(26));
        for (int i = 0; i < column.transform.childCount; i++)
            if (column.transform.GetChild(i).gameObject.GetComponent<RectTransform>() is { } b) b.sizeDelta = new Vector2(b.sizeDelta.X, 60);
        column.sizeDelta = new Vector2(column.sizeDelta.X, 4 * 60 + 3 * 12);
        if (column.gameObject.GetComponent<LayoutGroup>() is { } layout) { layout.spacing = 12; layout.Arrange(); }
        return settings;
    }

    /// <summary>Moves the results rows left and puts the chart in the space beside them.</summary>
    private static ResultsChart BuildChart(RaceSetup setup, RaceHud hud, LapRecorder recorder, int racers)
    {
        var resultsRoot = hud.Results.GetComponent<RectTransform>()!;
        var rows = hud.Results.transform.Find("ResultsPanel")?.gameObject.GetComponent<RectTransform>();
        float height = rows?.sizeDelta.Y ?? 510f;
        if (rows != null) rows.anchoredPosition = new Vector2(-170, 0);

        // A panel of the interface theme, framed like the results rows beside it.
        var chart = UiNode.Root(resultsRoot, UiTheme.Default).Panel("ResultsChart", Place.Center(330, height, 395, 0));
        chart.Label("ChartTitle", "YOUR RACE", Place.At(Ui.Top, 0, -18, 300, 40), new TextStyle(28, RaceHud.Gold, true));

        // Place names down the left, the graph beside them, lap numbers under it.
        const float graphTop = -70, graphHeight = 190, graphLeft = 62, graphWidth = 240;
        var area = chart.Group("ChartArea", Place.At(Ui.TopLeft, graphLeft, graphTop, graphWidth, graphHeight));
        var graph = area.Object.AddComponent<LineGraph>(g =>
        {
            g.color = RaceHud.Gold;
            g.lineWidth = 4f;
            g.dotRadius = 6f;
            g.guides = Math.Max(2, racers);
            g.lastDotColor = Color.white;
        });
        var places = new Text?[racers];
        for (int i = 0; i < racers; i++)
        {
            float pad = 8f; // the graph keeps its dots off the edges by about this much
            float y = graphTop - pad - (graphHeight - 2 * pad) * (racers <= 1 ? 0.5f : i / (float)(racers - 1));
            places[i] = chart.Label("ChartPlace" + I(i), "", Place.At(Ui.TopLeft, 12, y + 12, 48, 24), new TextStyle(18, Caption, true, TextAnchor.MiddleLeft));
        }
        var axis = chart.Group("ChartLaps", Place.At(Ui.TopLeft, graphLeft + 8, graphTop - graphHeight - 4, graphWidth - 16, 24));
        // The chart moves each lap number along the axis; it turns about its middle.
        var lapAt = Place.At(Ui.Left, 0, 0, 36, 24).Pivoted(Ui.Center);
        var laps = new Text?[ChartLaps + 1];
        for (int i = 0; i < laps.Length; i++)
            laps[i] = axis.Label("ChartLap" + I(i), "", lapAt, new TextStyle(16, Caption, true));

        float listTop = graphTop - graphHeight - 40;
        int rowsShown = Math.Clamp((int)((height - 40 - -listTop - 50) / 24f), 1, ChartLaps);
        var times = new Text?[rowsShown];
        for (int i = 0; i < rowsShown; i++)
            times[i] = chart.Label("ChartLapTime" + I(i), "", Place.At(Ui.Top, 0, listTop - 24 * i, 290, 24), new TextStyle(19, Color.white));
        var note = chart.Label("ChartBestNote", "", Place.At(Ui.Bottom, 0, 22, 300, 30), new TextStyle(21, Caption, true));

        return chart.Object.AddComponent<ResultsChart>(c =>
        {
            c.recorder = recorder; c.graph = graph; c.placeLabels = places; c.lapLabels = laps; c.timeRows = times; c.bestNote = note; c.racers = racers; c.courseId = setup.CourseId;
        });
    }

    /// <summary>
    /// Invariant formatting keeps the object names the same under every system language.
    /// </summary>
    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
