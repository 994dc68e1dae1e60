using System.Globalization;
using Spindrift.Content.Boats;
using Spindrift.Content.Race;
using Spindrift.Content.Tracks;

namespace Spindrift.Content;

/// <summary>
/// The replay viewer: the recorded race's course, a boat for every racer, the camera rig with its
/// TV cameras beside the course, and the viewer's interface (standings, clock, latest event, the
/// scrub bar with the laps and events marked, and the play buttons). It shows the replay the
/// library holds as pending, else the last race; with neither, or a replay of a course this game
/// does not have, it says so and offers the way back.
/// </summary>
public static class ReplayScene
{
    public const int Index = 80;
    public const string Name = "Replay";
    public const int StandingRows = 8;
    /// <summary>How many TV cameras stand along a course.</summary>
    public const int TvCameras = 10;

    public static void Register(SceneCatalogue c) => c.Add(Index, Name, Build);

    /// <summary>Opens <paramref name="replay"/> in the viewer (or, with <paramref name="problem"/>, the line saying why it cannot be);
    /// BACK returns to <paramref name="returnScene"/>.</summary>
    public static void Open(Engine engine, Replay? replay, int returnScene, string? problem = null)
    {
        var lib = ReplayLibrary.For(engine);
        lib.Pending = replay;
        lib.PendingProblem = problem;
        lib.ReturnScene = returnScene;
        engine.LoadScene(Index);
    }

    /// <summary>Opens a replay file in the viewer; a file that cannot be read has the viewer say why (and the log).</summary>
    public static void OpenFile(Engine engine, string path, int returnScene)
    {
        var loaded = ReplayLibrary.For(engine).Load(path);
        Open(engine, loaded.Replay, returnScene, loaded.Ok ? null : loaded.Message);
    }

    public static void Build(Engine engine)
    {
        var lib = ReplayLibrary.For(engine);
        if (lib.PendingProblem is { } problem) { Refusal(problem, lib.ReturnScene); return; }
        var replay = lib.Pending ?? lib.Last;
        int back = lib.ReturnScene;
        if (replay == null) { Refusal("There is no replay to show yet: race first.", back); return; }
        if (Array.IndexOf(CourseLibrary.Ids, replay.CourseId) < 0)
        {
            string line = $"This replay is of a course this game does not have ('{replay.CourseId}').";
            engine.Log.Warning(line);
            Refusal(line, back);
            return;
        }

        var course = CourseLibrary.Get(replay.CourseId);
        CourseLayout layout;
        using (Scenes.LoadProgressWithin(0.05f, 0.45f)) layout = CourseBuilder.Build(course, Math.Max(1, replay.RacerCount));
        using (Scenes.LoadProgressWithin(0.45f, 0.8f)) CourseScenery.Build(layout);
        bool night = layout.Data.Theme.Night;

        var boats = new Transform?[replay.RacerCount];
        for (int i = 0; i < replay.RacerCount; i++) boats[i] = Boat(replay.Racers[i], night).transform;
        Scenes.ReportLoadProgress(0.9f);

        var manager = new GameObject("ReplayManager");
        var player = manager.AddComponent<ReplayPlayer>(p => { p.replay = replay; p.boats = boats; });

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.farClipPlane = 1100f; c.nearClipPlane = 0.3f; });
        camGo.AddComponent<AudioListener>();
        var rig = camGo.AddComponent<ReplayCameraRig>(r =>
        {
            r.player = player;
            r.view = cam;
            r.tvSpots = TvSpots(layout);
            r.groundHeight = layout.Terrain.Height;
        });

        Hud(engine, replay, player, rig, back);
        manager.AddComponent<MusicCue>(c => c.clip = Music.Race);
    }

    /// <summary>A boat of the replay: the racer's own model, no physics, no driver.</summary>
    /// <summary>The look a racer of a replay is drawn with.</summary>
    public static BoatStyle StyleOf(ReplayRacer racer) => racer.Look switch
    {
        ReplayLook.Shop => BoatStyle.Shop[Math.Clamp(racer.Style, 0, BoatStyle.Shop.Count - 1)],
        ReplayLook.Police => BoatStyle.Police,
        _ => BoatTemplates.OpponentStyle(racer.Style),
    };

    private static GameObject Boat(ReplayRacer racer, bool night)
    {
        var style = StyleOf(racer);
        var root = new GameObject("Replay " + racer.Name);
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        BoatTemplates.AddModel(model, style);
        if (night) BoatTemplates.AddNightLights(root);
        root.SetActive(false);
        return root;
    }

    /// <summary>Camera spots beside the course, spread along it, on alternate banks, a little above the ground.</summary>
    public static Vector3[] TvSpots(CourseLayout layout)
    {
        var g = layout.Terrain.Geometry;
        var spots = new Vector3[TvCameras];
        for (int i = 0; i < spots.Length; i++)
        {
            float along = g.Length * (i + 0.5f) / spots.Length;
            var p = g.PointAt(along, out var tangent, out float halfWidth);
            var side = CourseGeometry.LeftOf(tangent) * (i % 2 == 0 ? 1f : -1f);
            var at = p + side * (halfWidth + 9f);
            float ground = MathF.Max(0f, layout.Terrain.Height(at.X, at.Y));
            spots[i] = new Vector3(at.X, ground + 7f, at.Y);
        }
        return spots;
    }

    private static readonly Color Glass = new(0.05f, 0.09f, 0.16f, 0.7f);

    private static void Hud(Engine engine, Replay replay, ReplayPlayer player, ReplayCameraRig rig, int back)
    {
        var canvas = Ui.Canvas("ReplayCanvas", 10);
        var theme = UiTheme.Default;
        var root = UiNode.Root(canvas, theme);
        var drag = root.Image("ReplayDragArea", null, Spot.Fill(), new Color(0, 0, 0, 0));
        drag.raycastTarget = true;

        var viewer = canvas.gameObject.AddComponent<ReplayViewer>();
        viewer.player = player;
        viewer.rig = rig;
        viewer.returnScene = back;
        viewer.dragArea = drag.gameObject;

        // Top left: what is being shown.
        var info = root.Panel("ReplayInfo", Spot.At(Ui.TopLeft, 20, -20, 520, 96), Glass, 14);
        info.Label("ReplayHeading", "REPLAY", Spot.At(Ui.TopLeft, 16, -6, 200, 40), theme.Gold.Sized(30).Aligned(TextAnchor.MiddleLeft));
        viewer.titleLabel = info.Label("ReplayTitle", "", Spot.At(Ui.TopLeft, 16, -44, 490, 22), theme.Small.Aligned(TextAnchor.MiddleLeft));
        viewer.cameraLabel = info.Label("ReplayCamera", "", Spot.At(Ui.TopLeft, 16, -68, 490, 24), theme.Body.Sized(19).Aligned(TextAnchor.MiddleLeft));

        // Top right: the lap of the boat watched and the standings at this moment.
        // The police boat takes no place: a row for each racer that does.
        int placed = 0;
        foreach (var racer in replay.Racers) if (racer.Look != ReplayLook.Police) placed++;
        int rows = Math.Min(StandingRows, placed);
        var standings = root.Panel("ReplayStandings", Spot.At(Ui.TopRight, -20, -20, 240, 50 + 28 * rows), Glass, 12);
        viewer.lapLabel = standings.Label("ReplayLap", "", Spot.At(Ui.TopLeft, 14, -6, 210, 36), theme.Gold.Sized(24).Aligned(TextAnchor.MiddleLeft));
        viewer.standings = new Text?[rows];
        viewer.standingRows = new Image?[rows];
        var nameStyle = theme.Body.Sized(19).Aligned(TextAnchor.MiddleLeft);
        for (int i = 0; i < rows; i++)
        {
            float y = -44 - 28 * i;
            viewer.standingRows[i] = standings.Panel("ReplayRow" + I(i), Spot.At(Ui.TopLeft, 5, y, 230, 26), new Color(1, 1, 1, 0.06f), 6).Object.GetComponent<Image>();
            standings.Label("ReplayPlace" + I(i), I(i + 1), Spot.At(Ui.TopLeft, 12, y, 30, 26), theme.Gold.Sized(19).Aligned(TextAnchor.MiddleLeft));
            viewer.standings[i] = standings.Label("ReplayName" + I(i), "", Spot.At(Ui.TopLeft, 44, y, 180, 26), nameStyle);
        }

        viewer.eventLabel = root.Label("ReplayEvent", "", Spot.At(Ui.Top, 0, -130, 800, 50), theme.Gold.Sized(32).Outlined(new Color(0, 0, 0, 0.8f)));

        // Bottom: the scrub bar and the buttons.
        var bar = root.Panel("ReplayBar", Spot.At(Ui.Bottom, 0, 16, 1240, 150), Glass, 16);
        const float trackWidth = 1080;
        var track = bar.Panel("ReplayScrub", Spot.At(Ui.TopLeft, 24, -22, trackWidth, 26), new Color(0, 0, 0, 0.5f), 8);
        viewer.scrubBar = track.Rect;
        var fill = track.Image("ReplayScrubFill", null, Spot.Fill(2), new Color(0.2f, 0.55f, 0.9f, 0.9f), false);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0f; fill.cornerRadius = 6;
        viewer.scrubFill = fill;
        Marks(track, replay, trackWidth);
        var handle = track.Image("ReplayScrubHandle", null, Spot.At(Ui.Left, 0, 0, 8, 38), Color.white, false);
        handle.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        viewer.scrubHandle = handle.rectTransform;
        viewer.clockLabel = bar.Label("ReplayClock", "", Spot.At(Ui.TopRight, -12, -18, 130, 34), theme.Body.Sized(17).Aligned(TextAnchor.MiddleRight));

        var buttons = bar.Group("ReplayButtons", Spot.At(Ui.TopLeft, 24, -62, 1190, 56)).Row(10);
        var quiet = theme.Quiet.WithSize(19);
        Btn(buttons, "ReplayStepBackButton", "< FRAME", viewer.StepBack, 100, quiet);
        Btn(buttons, "ReplayRewindButton", "REWIND", viewer.Rewind, 100, quiet);
        var play = Btn(buttons, "ReplayPlayButton", "PAUSE", viewer.PlayPause, 120, theme.Primary.WithSize(22));
        viewer.playLabel = play.GetComponentInChildren<Text>();
        Btn(buttons, "ReplayStepForwardButton", "FRAME >", viewer.StepForward, 100, quiet);
        Btn(buttons, "ReplaySlowerButton", "SLOWER", viewer.Slower, 90, quiet);
        viewer.speedLabel = buttons.Label("ReplaySpeed", "1x", Spot.Sized(56, 56), theme.Gold.Sized(22));
        Btn(buttons, "ReplayFasterButton", "FASTER", viewer.Faster, 90, quiet);
        Btn(buttons, "ReplayCameraButton", "CAMERA", viewer.NextCamera, 100, theme.Secondary.WithSize(19));
        Btn(buttons, "ReplayBoatButton", "BOAT", viewer.NextBoat, 80, theme.Secondary.WithSize(19));
        Btn(buttons, "ReplayRaceGhostButton", "RACE GHOST", viewer.RaceGhost, 130, theme.Primary.WithSize(18));
        Btn(buttons, "ReplayBackButton", "BACK", viewer.Back, 90, theme.Danger.WithSize(19));

        bar.Label("ReplayKeys", KeyHint(engine), Spot.At(Ui.Bottom, 0, 6, 1200, 22), theme.Small.Sized(15));
    }

    private static Button Btn(UiNode row, string name, string text, Action onClick, float width, ButtonStyle style)
    {
        var b = row.Button(name, text, onClick, Spot.Sized(width, 52), style);
        b.navigable = false; // the replay keys drive the viewer; no button holds the keyboard's focus
        return b;
    }

    /// <summary>The replay's keys as the controls settings have them.</summary>
    private static string KeyHint(Engine engine)
    {
        var map = GameSettings.For(engine).Controls;
        string K(GameAction a)
        {
            for (int s = 0; s < ActionMap.Slots; s++) if (map.Get(a, s) is { IsKeyboard: true } b) return b.DisplayName;
            return "-";
        }
        return $"{K(GameAction.ReplayPlayPause)} play   {K(GameAction.ReplayStepBack)} / {K(GameAction.ReplayStepForward)} frame   " +
            $"{K(GameAction.ReplaySlower)} / {K(GameAction.ReplayFaster)} speed   {K(GameAction.ReplayRewind)} rewind   {K(GameAction.ReplayCamera)} camera   " +
            $"{K(GameAction.ReplayNextBoat)} boat   drag, Q / E, wheel: orbit   {K(GameAction.MenuBack)} back";
    }

    /// <summary>Marks on the scrub bar: the player's laps (tall, gold) and the race's events.</summary>
    private static void Marks(UiNode track, Replay r, float width)
    {
        if (r.Duration <= 0f) return;
        int player = r.PlayerIndex, n = 0;
        foreach (var e in r.Events)
        {
            Color? c = e.Kind switch
            {
                ReplayEventKind.Lap when e.Racer == player && e.Value >= 1 => RaceHud.Gold,
                ReplayEventKind.KnockOut => new Color(1f, 0.4f, 0.35f, 1f),
                ReplayEventKind.Respawn => new Color(0.45f, 0.75f, 1f, 1f),
                ReplayEventKind.Rescue => new Color(1f, 0.62f, 0.15f, 1f),
                ReplayEventKind.TimeBonus => new Color(0.4f, 1f, 0.5f, 1f),
                ReplayEventKind.PoliceCatch => new Color(0.75f, 0.4f, 1f, 1f),
                ReplayEventKind.Finish => Color.white,
                _ => null,
            };
            if (c is not { } colour || n >= 400) continue;
            // The player's laps and a police catch stand tall; the rest sit under the bar.
            bool lap = e.Kind is ReplayEventKind.Lap or ReplayEventKind.PoliceCatch;
            float x = Math.Clamp(e.Time / r.Duration, 0f, 1f) * width;
            var mark = track.Image("ReplayMark" + I(n++), null, Spot.At(Ui.Left, x, lap ? 0 : -7, lap ? 4 : 6, lap ? 26 : 10), colour, false);
            mark.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        }
    }

    /// <summary>A screen saying why there is nothing to show, with the way back.</summary>
    private static void Refusal(string line, int back)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = new Color(0.02f, 0.05f, 0.1f, 1f); });
        var canvas = Ui.Canvas("ReplayCanvas", 10);
        var theme = UiTheme.Default;
        var panel = UiNode.Root(canvas, theme).Panel("ReplayRefusal", Spot.Center(900, 240));
        panel.Label("ReplayRefusalText", line, Spot.At(Ui.Top, 0, -30, 840, 90), theme.Body);
        var b = panel.Button("ReplayBackButton", "BACK", () => Scenes.LoadScene(back), Spot.At(Ui.Bottom, 0, 24, 220, 64), theme.Primary.WithSize(26)).AsBack();
        canvas.gameObject.AddComponent<SelectOnShow>(f => f.target = b);
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
