using System.Globalization;

namespace Spindrift.Content.Race;

/// <summary>The interface of a race scene: the race overlay, countdown, pause panel, results and loading screen.</summary>
public sealed class RaceHud
{
    public required Canvas Canvas;
    /// <summary>Shown while racing: clock, laps, places, pause button and driving controls.</summary>
    public required GameObject Overlay;
    public required GameObject ControlsRoot;
    public required Text Clock, Laps, Place, Banner;
    public required Text[] PositionNames, KnockoutNames;
    public required GameObject[] Countdown;
    public required GameObject PausePanel, Results, Loading;
    public required Text[] RowTimes, RowPlaces, RowNames;
    public required Text TotalCoins;
    public required GameObject HandBrakePos, HandBrakePosSteering;
    public required Image WrongWay;
    public required RectTransform MinimapSlot;
    /// <summary>The player's speed, whole km/h.</summary>
    public required Text Speed;
    /// <summary>The best lap of the course in this mode, on the lap box's caption row ("BEST 1:02.35"; empty: none yet).</summary>
    public required Text BestLap;
    /// <summary>The row backgrounds of the standings list, one per place.</summary>
    public required Image[] PositionRows;
    /// <summary>Shown to a knocked-out player: watch the boats still racing.</summary>
    public required GameObject SpectateButton;

    public static readonly Color Gold = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Color Glass = new(0.05f, 0.09f, 0.16f, 0.62f);
    private static readonly Color Solid = new(0.04f, 0.08f, 0.15f, 0.82f);

    /// <summary>Builds the interface; the handlers are the race controller's buttons.</summary>
    public static RaceHud Build(int racers, int rows, string title, RaceButtons on)
    {
        var canvas = Ui.Canvas("RaceCanvas", 10);

        var theme = UiTheme.Default;
        var root = UiNode.Root(canvas, theme);

        var ov = RaceOverlay(root, theme, racers, on);
        var countdown = CountdownSteps(root, theme);
        var pauseRoot = PauseScreen(root, theme, on);
        var results = ResultsScreen(root, theme, rows, title, on);

        // Above the results, for a knocked-out player (the spectate control shows it).
        var spectate = root.Button("SpectateButton", "SPECTATE (V)", null, Spot.At(Ui.Top, 0, -24, 280, 60), theme.Secondary.WithSize(26));

        var loadingNode = root.Panel("LoadingScreen", Spot.Fill(), new Color(0.02f, 0.05f, 0.1f, 1f), 0, edge: false);
        var loading = loadingNode.Object;
        loadingNode.Label("LoadingText", "Loading…", Spot.Center(600, 80), theme.Heading.Sized(44) with { Outline = null });

        // Only the race overlay shows until the race controller says otherwise.
        pauseRoot.SetActive(false);
        results.Root.SetActive(false);
        loading.SetActive(false);

        return new RaceHud
        {
            Canvas = canvas, Overlay = ov.Overlay, ControlsRoot = ov.Controls, Clock = ov.Clock, Laps = ov.Laps, Place = ov.Place, Banner = ov.Banner,
            PositionNames = ov.Standings.Names, KnockoutNames = ov.Standings.KnockedOut, Countdown = countdown, PausePanel = pauseRoot,
            Results = results.Root, Loading = loading, RowTimes = results.Times, RowPlaces = results.Places, RowNames = results.Names,
            TotalCoins = results.Total, HandBrakePos = ov.HandBrakePos, HandBrakePosSteering = ov.HandBrakePosSteering, WrongWay = ov.WrongWay,
            MinimapSlot = ov.Minimap, Speed = ov.Speed, BestLap = ov.BestLap, PositionRows = ov.Standings.Rows,
            SpectateButton = spectate.gameObject,
        };
    }

    private sealed record Standings(Text[] Names, Text[] KnockedOut, Image[] Rows);

    private sealed record OverlayParts(GameObject Overlay, GameObject Controls, Text Clock, Text Laps, Text BestLap, Text Place, Text Banner,
        Standings Standings, Image WrongWay, RectTransform Minimap, Text Speed, GameObject HandBrakePos, GameObject HandBrakePosSteering);

    private sealed record ResultsParts(GameObject Root, Text[] Times, Text[] Places, Text[] Names, Text Total);

    /// <summary>What shows while racing: clock, laps, place and standings, the pause button, the minimap and the speed.</summary>
    private static OverlayParts RaceOverlay(UiNode root, UiTheme theme, int racers, RaceButtons on)
    {
        var ov = root.Group("RaceOverlay", Spot.Fill());
        var clock = ReadOut(ov, "ClockBox", "ClockCaption", "TIME", "Timer", "00:00", Spot.At(Ui.TopLeft, 20, -20, 230, 92), Color.white);
        // The lap counter rewrites this at each crossing; until then it shows the race's lap target.
        string lapTarget = "0/" + (Spindrift.Game.Menu.LapsCheck + 1).ToString(CultureInfo.InvariantCulture);
        var laps = ReadOut(ov, "LapBox", "LapCaption", "LAP", "Laptext", lapTarget, Spot.At(Ui.TopLeft, 262, -20, 250, 92), Color.white);
        // The best lap shares the lap box, on its caption row: read with the laps, clear of everything else.
        var best = new UiNode(laps.transform.parent!.gameObject.GetComponent<RectTransform>()!, theme).Label("BestLapText", "", Spot.At(Ui.TopRight, -14, -7, 170, 22),
            new TextStyle(21, Gold, true, TextAnchor.UpperRight));
        var place = ReadOut(ov, "PlaceBox", "PlaceCaption", "PLACE", "PlayerCarPositionOnScreen", "", Spot.At(Ui.TopRight, -20, -20, 170, 92), Gold);
        var standings = StandingsList(ov, theme, racers);

        var banner = ov.Label("CrossLine", "", Spot.At(Ui.Top, 0, -130, 900, 60), theme.Gold.Sized(34).Outlined(new Color(0, 0, 0, 0.8f)));
        banner.enabled = false;

        // Esc / gamepad B pauses while racing. The button never takes keyboard focus, so Space (the brake)
        // cannot press it.
        var pauseButton = ov.Button("PauseButton", "", on.Pause, Spot.At(Ui.Top, 0, -20, 72, 72), theme.Quiet with { Fill = Glass }).AsBack();
        pauseButton.navigable = false;
        UiNode.Root(pauseButton, theme).Image("PauseIcon", Sprites.Pause, Spot.Center(44, 44));

        var wrongWay = ov.Image("WrongWayImage", Sprites.ArrowUp, Spot.Center(120, 120, 0, 150), new Color(1f, 0.3f, 0.25f, 1f));
        wrongWay.enabled = false;

        // The minimap sits in a frame, on an opaque ground, so nothing of the world shows through it.
        var mapFrame = ov.Panel("MinimapFrame", Spot.At(Ui.TopLeft, 20, -122, 212, 212), new Color(0.85f, 0.88f, 0.95f, 1f), 10);
        mapFrame.Panel("MinimapGround", Spot.Center(204, 204), new Color(0.04f, 0.1f, 0.18f, 1f), 7);
        var minimap = mapFrame.Group("MinimapSlot", Spot.Center(196, 196)).Rect;

        // Speed, under the standings: clear of the boat and of the touch controls along the bottom.
        var speedBox = ov.Panel("SpeedBox", Spot.At(Ui.TopRight, -20, -134 - RowHeight * racers, 170, 80), Glass, 14);
        var caption = new TextStyle(18, new Color(0.7f, 0.8f, 0.95f, 1f), true, TextAnchor.UpperLeft);
        speedBox.Label("SpeedCaption", "SPEED", Spot.At(Ui.TopLeft, 16, -6, 120, 22), caption);
        var speed = speedBox.Label("SpeedText", "0", Spot.At(Ui.TopLeft, 10, -26, 92, 50), new TextStyle(40, Color.white, true, TextAnchor.UpperRight));
        speedBox.Label("SpeedUnit", "km/h", Spot.At(Ui.TopLeft, 108, -44, 56, 26), caption);

        var controlsNode = ov.Group("DrivingControls", Spot.Fill());
        var hbTilt = controlsNode.Group("HandBrakePos", Spot.At(Ui.BottomLeft, 40, 40, 120, 120)).Object;
        var hbSteer = controlsNode.Group("HandBrakePosSteering", Spot.At(Ui.BottomRight, -320, 30, 120, 120)).Object;
        return new OverlayParts(ov.Object, controlsNode.Object, clock, laps, best, place, banner, standings, wrongWay, minimap, speed, hbTilt, hbSteer);
    }

    /// <summary>Height of one row of the standings.</summary>
    private const float RowHeight = 28f;

    /// <summary>Standings: one compact row per racer under the place box, the player's row lit.</summary>
    private static Standings StandingsList(UiNode ov, UiTheme theme, int racers)
    {
        const float rowH = RowHeight;
        var listBox = ov.Panel("PositionsBox", Spot.At(Ui.TopRight, -20, -122, 240, 10 + rowH * racers), Solid, 10);
        var names = new Text[racers];
        var kos = new Text[racers];
        var rowBacks = new Image[racers];
        var nameStyle = theme.Body.Sized(19).Aligned(TextAnchor.MiddleLeft);
        var koStyle = new TextStyle(15, new Color(1f, 0.45f, 0.4f, 1f), true, TextAnchor.MiddleRight);
        for (int i = 0; i < racers; i++)
        {
            float y = -5 - rowH * i;
            rowBacks[i] = listBox.Panel("PositionRow" + I(i), Spot.At(Ui.TopLeft, 5, y, 230, rowH - 2), new Color(1, 1, 1, i % 2 == 0 ? 0.05f : 0.1f), 6).Object.GetComponent<Image>()!;
            names[i] = listBox.Label("PositionName" + I(i), "", Spot.At(Ui.TopLeft, 14, y, 150, rowH - 2), nameStyle);
            kos[i] = listBox.Label("Knockoutname" + I(i), "", Spot.At(Ui.TopRight, -10, y, 90, rowH - 2), koStyle);
        }
        return new Standings(names, kos, rowBacks);
    }

    /// <summary>3, 2, 1, GO! in the middle of the view, each shown in turn by the race controller.</summary>
    private static GameObject[] CountdownSteps(UiNode root, UiTheme theme)
    {
        var countdown = new GameObject[4];
        string[] steps = ["3", "2", "1", "GO!"];
        for (int i = 0; i < 4; i++)
        {
            var style = theme.Title.Sized(i == 3 ? 150 : 170).Colored(i == 3 ? new Color(0.45f, 1f, 0.5f, 1f) : Gold).Outlined(new Color(0, 0, 0, 0.85f), 4f);
            countdown[i] = root.Label("RaceStart" + I(i), steps[i], Spot.Center(500, 220, 0, 60), style).gameObject;
        }
        return countdown;
    }

    /// <summary>The pause panel: resume, restart, back to the menu.</summary>
    private static GameObject PauseScreen(UiNode root, UiTheme theme, RaceButtons on)
    {
        var pauseNode = root.Panel("PauseScreen", Spot.Fill(), theme.Dim, 0, edge: false);
        var pauseRoot = pauseNode.Object;
        var pp = pauseNode.Panel("PausePanel", Spot.Center(440, 420));
        pp.Label("PauseTitle", "PAUSED", Spot.At(Ui.Top, 0, -24, 400, 70), theme.Heading.Sized(48));
        var pauseButtons = pp.Group("PauseButtons", Spot.Center(320, 250, 0, -45)).Column(20);
        var resume = pauseButtons.Button("ResumeButton", "RESUME", on.Resume, Spot.Sized(320, 70), theme.Primary.WithSize(28)).AsBack();
        pauseRoot.AddComponent<SelectOnShow>(f => f.target = resume);
        pauseButtons.Button("RestartButton", "RESTART", on.Restart, Spot.Sized(320, 70), theme.Secondary.WithSize(28));
        pauseButtons.Button("MenuButton", "MENU", on.Menu, Spot.Sized(320, 70), theme.Danger.WithSize(28));
        return pauseRoot;
    }

    /// <summary>The results: a row per finisher, the coins won, continue, restart and the reward video.</summary>
    private static ResultsParts ResultsScreen(UiNode root, UiTheme theme, int rows, string title, RaceButtons on)
    {
        var resultsNode = root.Panel("ResultsScreen", Spot.Fill(), new Color(0.01f, 0.03f, 0.08f, 0.5f), 0, edge: false);
        var resultsRoot = resultsNode.Object;
        float h = 250 + 52 * rows;
        var rp = resultsNode.Panel("ResultsPanel", Spot.Center(760, h));
        rp.Label("ResultsTitle", title, Spot.At(Ui.Top, 0, -18, 700, 60), theme.Heading.Colored(Gold));
        var table = rp.Group("ResultsRows", Spot.At(Ui.Top, 0, -90, 700, 52 * rows)).Column(6);
        var times = new Text[rows]; var places = new Text[rows]; var rowNames = new Text[rows];
        var cell = theme.Body.Sized(26);
        for (int i = 0; i < rows; i++)
        {
            var row = table.Panel("Row" + I(i), Spot.Sized(700, 46), new Color(1, 1, 1, i % 2 == 0 ? 0.08f : 0.04f), 10);
            places[i] = row.Label("FinishPositionText" + I(i), "", Spot.At(Ui.Left, 16, 0, 110, 44), theme.Gold.Sized(26).Aligned(TextAnchor.MiddleLeft));
            rowNames[i] = row.Label("FinishPlayerNameText" + I(i), "", Spot.At(Ui.Left, 130, 0, 380, 44), cell.Aligned(TextAnchor.MiddleLeft));
            times[i] = row.Label("FinishPositionTime" + I(i), "", Spot.At(Ui.Right, -16, 0, 160, 44), cell.Aligned(TextAnchor.MiddleRight));
        }
        var coinRow = rp.Group("CoinsRow", Spot.At(Ui.Bottom, 0, 104, 700, 56));
        coinRow.Image("CoinIcon", Sprites.Coin, Spot.At(Ui.Left, 200, 0, 48, 48));
        var total = coinRow.Label("TotalCoins", "0", Spot.At(Ui.Left, 260, 0, 300, 56), theme.Gold.Sized(40).Aligned(TextAnchor.MiddleLeft));
        var cont = rp.Button("ContinueButton", "CONTINUE", on.Continue, Spot.At(Ui.BottomRight, -24, 24, 220, 64), theme.Primary.WithSize(26)).AsBack();
        resultsRoot.AddComponent<SelectOnShow>(f => f.target = cont);
        rp.Button("ResultsRestartButton", "RESTART", on.Restart, Spot.At(Ui.Bottom, 0, 24, 200, 64), theme.Secondary.WithSize(26));
        rp.Button("RewardVideoButton", "+100", on.RewardVideo, Spot.At(Ui.BottomLeft, 24, 24, 220, 64), theme.Primary.WithFill(new Color(0.85f, 0.55f, 0.1f, 1f)).WithSize(26), Sprites.Play);
        return new ResultsParts(resultsRoot, times, places, rowNames, total);
    }

    /// <summary>A glass box with a small caption over a large value; returns the value's label.</summary>
    private static Text ReadOut(UiNode parent, string box, string captionName, string caption, string valueName, string value, Spot place, Color valueColor)
    {
        // Caption and value are both placed from the box's top left corner, so they stay put when
        // boxes differ in width.
        var b = parent.Panel(box, place, Glass, 14);
        b.Label(captionName, caption, Spot.At(Ui.TopLeft, 16, -8, 120, 24), new TextStyle(18, new Color(0.7f, 0.8f, 0.95f, 1f), true, TextAnchor.UpperLeft));
        // The value's width follows the box: the 230-wide clock gets 200, and the 150-wide lap
        // counter gets 120. Its height and font size are fixed, so a lower box would need changes
        // here.
        return b.Label(valueName, value, Spot.At(Ui.TopLeft, 16, -30, place.Size.X - 30, 54), new TextStyle(44, valueColor, true, TextAnchor.UpperLeft));
    }

    /// <summary>
    /// Formats the zero-based index that ends object names such as "Row0", independently of the
    /// machine's culture.
    /// </summary>
    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The race controller's button handlers the interface calls.</summary>
public sealed class RaceButtons
{
    /// <summary>
    /// Build copies each delegate into its button, so assigning a field afterwards does not change
    /// a button already built. Restart serves two buttons, one on the pause panel and one on the
    /// results.
    /// </summary>
    public Action? Pause, Resume, Restart, Menu, Continue, RewardVideo;
}
