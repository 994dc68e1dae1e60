using System.Globalization;
using System.Numerics;
using Spindrift.Content.Procedural;
using Spindrift.Game;
using Spindrift.Platform;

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

        // ---- race overlay
        var ov = Ui.Fill(canvas, "RaceOverlay");
        var overlay = ov.gameObject;
        var clockBox = Ui.Panel(ov, "ClockBox", Ui.TopLeft, Ui.TopLeft, new Vector2(20, -20), new Vector2(230, 92), Glass, 14);
        Ui.Label(clockBox, "ClockCaption", "TIME", Ui.TopLeft, Ui.TopLeft, new Vector2(16, -8), new Vector2(120, 24), 18, TextAnchor.UpperLeft, new Color(0.7f, 0.8f, 0.95f, 1f), true);
        var clock = Ui.Label(clockBox, "Timer", "00:00", Ui.TopLeft, Ui.TopLeft, new Vector2(16, -30), new Vector2(200, 54), 44, TextAnchor.UpperLeft, Color.white, true);
        var lapBox = Ui.Panel(ov, "LapBox", Ui.TopLeft, Ui.TopLeft, new Vector2(262, -20), new Vector2(150, 92), Glass, 14);
        Ui.Label(lapBox, "LapCaption", "LAP", Ui.TopLeft, Ui.TopLeft, new Vector2(16, -8), new Vector2(120, 24), 18, TextAnchor.UpperLeft, new Color(0.7f, 0.8f, 0.95f, 1f), true);
        // The lap counter rewrites this at each crossing; until then it shows the race's lap target.
        string lapTarget = "0/" + (Spindrift.Game.Menu.LapsCheck + 1).ToString(CultureInfo.InvariantCulture);
        var laps = Ui.Label(lapBox, "Laptext", lapTarget, Ui.TopLeft, Ui.TopLeft, new Vector2(16, -30), new Vector2(130, 54), 44, TextAnchor.UpperLeft, Color.white, true);

        var placeBox = Ui.Panel(ov, "PlaceBox", Ui.TopRight, Ui.TopRight, new Vector2(-20, -20), new Vector2(170, 92), Glass, 14);
        Ui.Label(placeBox, "PlaceCaption", "PLACE", Ui.TopLeft, Ui.TopLeft, new Vector2(16, -8), new Vector2(120, 24), 18, TextAnchor.UpperLeft, new Color(0.7f, 0.8f, 0.95f, 1f), true);
        var place = Ui.Label(placeBox, "PlayerCarPositionOnScreen", "", Ui.TopLeft, Ui.TopLeft, new Vector2(16, -30), new Vector2(150, 54), 44, TextAnchor.UpperLeft, Gold, true);

        // Standings: one compact row per racer under the place box, the player's row lit.
        const float rowH = 28f;
        var listBox = Ui.Panel(ov, "PositionsBox", Ui.TopRight, Ui.TopRight, new Vector2(-20, -122), new Vector2(240, 10 + rowH * racers), Solid, 10);
        var names = new Text[racers];
        var kos = new Text[racers];
        var rowBacks = new Image[racers];
        for (int i = 0; i < racers; i++)
        {
            float y = -5 - rowH * i;
            rowBacks[i] = Ui.Panel(listBox, "PositionRow" + I(i), Ui.TopLeft, Ui.TopLeft, new Vector2(5, y), new Vector2(230, rowH - 2), new Color(1, 1, 1, i % 2 == 0 ? 0.05f : 0.1f), 6);
            names[i] = Ui.Label(listBox, "PositionName" + I(i), "", Ui.TopLeft, Ui.TopLeft, new Vector2(14, y), new Vector2(150, rowH - 2), 19, TextAnchor.MiddleLeft, Color.white);
            kos[i] = Ui.Label(listBox, "Knockoutname" + I(i), "", Ui.TopRight, Ui.TopRight, new Vector2(-10, y), new Vector2(90, rowH - 2), 15, TextAnchor.MiddleRight, new Color(1f, 0.45f, 0.4f, 1f), true);
        }

        var banner = Ui.Label(ov, "CrossLine", "", Ui.Top, Ui.Top, new Vector2(0, -130), new Vector2(900, 60), 34, TextAnchor.MiddleCenter, Gold, true);
        banner.WithOutline(new Color(0, 0, 0, 0.8f), 2f);
        banner.enabled = false;

        // Esc / gamepad B pauses while racing. The button never takes keyboard focus, so Space (the brake)
        // cannot press it.
        var pauseButton = Ui.Button(ov, "PauseButton", "", on.Pause, Ui.Top, Ui.Top, new Vector2(0, -20), new Vector2(72, 72), Glass, icon: null).AsBack();
        pauseButton.navigable = false;
        var pauseIcon = Ui.Image(pauseButton, "PauseIcon", Sprites.Pause, Ui.Center, Ui.Center, Vector2.Zero, new Vector2(44, 44));
        pauseIcon.raycastTarget = false;

        var wrongWay = Ui.Image(ov, "WrongWayImage", Sprites.ArrowUp, Ui.Center, Ui.Center, new Vector2(0, 150), new Vector2(120, 120), new Color(1f, 0.3f, 0.25f, 1f));
        wrongWay.enabled = false;

        // The minimap sits in a frame, on an opaque ground, so nothing of the world shows through it.
        var mapFrame = Ui.Panel(ov, "MinimapFrame", Ui.TopLeft, Ui.TopLeft, new Vector2(20, -122), new Vector2(212, 212), new Color(0.85f, 0.88f, 0.95f, 1f), 10);
        Ui.Panel(mapFrame, "MinimapGround", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(204, 204), new Color(0.04f, 0.1f, 0.18f, 1f), 7);
        var minimap = Ui.Rect(mapFrame, "MinimapSlot", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(196, 196));

        // Speed, under the standings: clear of the boat and of the touch controls along the bottom.
        var speedBox = Ui.Panel(ov, "SpeedBox", Ui.TopRight, Ui.TopRight, new Vector2(-20, -134 - rowH * racers), new Vector2(170, 80), Glass, 14);
        Ui.Label(speedBox, "SpeedCaption", "SPEED", Ui.TopLeft, Ui.TopLeft, new Vector2(16, -6), new Vector2(120, 22), 18, TextAnchor.UpperLeft, new Color(0.7f, 0.8f, 0.95f, 1f), true);
        var speed = Ui.Label(speedBox, "SpeedText", "0", Ui.TopLeft, Ui.TopLeft, new Vector2(10, -26), new Vector2(92, 50), 40, TextAnchor.UpperRight, Color.white, true);
        Ui.Label(speedBox, "SpeedUnit", "km/h", Ui.TopLeft, Ui.TopLeft, new Vector2(108, -44), new Vector2(56, 26), 18, TextAnchor.UpperLeft, new Color(0.7f, 0.8f, 0.95f, 1f), true);

        var controls = Ui.Fill(ov, "DrivingControls").gameObject;
        var hbTilt = Ui.Rect(controls.GetComponent<RectTransform>()!, "HandBrakePos", Ui.BottomLeft, Ui.BottomLeft, new Vector2(40, 40), new Vector2(120, 120)).gameObject;
        var hbSteer = Ui.Rect(controls.GetComponent<RectTransform>()!, "HandBrakePosSteering", Ui.BottomRight, Ui.BottomRight, new Vector2(-320, 30), new Vector2(120, 120)).gameObject;

        // ---- countdown
        var countdown = new GameObject[4];
        string[] steps = ["3", "2", "1", "GO!"];
        for (int i = 0; i < 4; i++)
        {
            var t = Ui.Label(canvas, "RaceStart" + I(i), steps[i], Ui.Center, Ui.Center, new Vector2(0, 60), new Vector2(500, 220), i == 3 ? 150 : 170,
                TextAnchor.MiddleCenter, i == 3 ? new Color(0.45f, 1f, 0.5f, 1f) : Gold, true);
            t.WithOutline(new Color(0, 0, 0, 0.85f), 4f);
            countdown[i] = t.gameObject;
        }

        // ---- pause panel
        var pauseRoot = Ui.Panel(canvas, "PauseScreen", Vector2.Zero, Vector2.One, null, null, new Color(0, 0, 0, 0.55f), 0);
        pauseRoot.rectTransform!.Stretch();
        var pp = Ui.Panel(pauseRoot, "PausePanel", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(440, 420), Ui.PanelColor, 22);
        Ui.Label(pp, "PauseTitle", "PAUSED", Ui.Top, Ui.Top, new Vector2(0, -24), new Vector2(400, 70), 48, TextAnchor.MiddleCenter, Color.white, true);
        var resume = Ui.Button(pp, "ResumeButton", "RESUME", on.Resume, Ui.Top, Ui.Top, new Vector2(0, -120), new Vector2(320, 70), new Color(0.2f, 0.65f, 0.35f, 1f), 28).AsBack();
        pauseRoot.gameObject.AddComponent<SelectOnShow>(f => f.target = resume);
        Ui.Button(pp, "RestartButton", "RESTART", on.Restart, Ui.Top, Ui.Top, new Vector2(0, -210), new Vector2(320, 70), null, 28);
        Ui.Button(pp, "MenuButton", "MENU", on.Menu, Ui.Top, Ui.Top, new Vector2(0, -300), new Vector2(320, 70), new Color(0.55f, 0.3f, 0.3f, 1f), 28);

        // ---- results
        var resultsRoot = Ui.Panel(canvas, "ResultsScreen", Vector2.Zero, Vector2.One, null, null, new Color(0.01f, 0.03f, 0.08f, 0.5f), 0);
        resultsRoot.rectTransform!.Stretch();
        float h = 250 + 52 * rows;
        var rp = Ui.Panel(resultsRoot, "ResultsPanel", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(760, h), Ui.PanelColor, 24);
        Ui.Label(rp, "ResultsTitle", title, Ui.Top, Ui.Top, new Vector2(0, -18), new Vector2(700, 60), 40, TextAnchor.MiddleCenter, Gold, true);
        var times = new Text[rows]; var places = new Text[rows]; var rowNames = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = -90 - 52 * i;
            var row = Ui.Panel(rp, "Row" + I(i), Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(700, 46), new Color(1, 1, 1, i % 2 == 0 ? 0.08f : 0.04f), 10);
            places[i] = Ui.Label(row, "FinishPositionText" + I(i), "", Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(110, 44), 26, TextAnchor.MiddleLeft, Gold, true);
            rowNames[i] = Ui.Label(row, "FinishPlayerNameText" + I(i), "", Ui.Left, Ui.Left, new Vector2(130, 0), new Vector2(380, 44), 26, TextAnchor.MiddleLeft, Color.white);
            times[i] = Ui.Label(row, "FinishPositionTime" + I(i), "", Ui.Right, Ui.Right, new Vector2(-16, 0), new Vector2(160, 44), 26, TextAnchor.MiddleRight, Color.white);
        }
        var coinRow = Ui.Rect(rp, "CoinsRow", Ui.Bottom, Ui.Bottom, new Vector2(0, 104), new Vector2(700, 56));
        Ui.Image(coinRow, "CoinIcon", Sprites.Coin, Ui.Left, Ui.Left, new Vector2(200, 0), new Vector2(48, 48));
        var total = Ui.Label(coinRow, "TotalCoins", "0", Ui.Left, Ui.Left, new Vector2(260, 0), new Vector2(300, 56), 40, TextAnchor.MiddleLeft, Gold, true);
        var cont = Ui.Button(rp, "ContinueButton", "CONTINUE", on.Continue, Ui.BottomRight, Ui.BottomRight, new Vector2(-24, 24), new Vector2(220, 64), new Color(0.2f, 0.65f, 0.35f, 1f), 26).AsBack();
        resultsRoot.gameObject.AddComponent<SelectOnShow>(f => f.target = cont);
        Ui.Button(rp, "ResultsRestartButton", "RESTART", on.Restart, Ui.Bottom, Ui.Bottom, new Vector2(0, 24), new Vector2(200, 64), null, 26);
        Ui.Button(rp, "RewardVideoButton", "+100", on.RewardVideo, Ui.BottomLeft, Ui.BottomLeft, new Vector2(24, 24), new Vector2(220, 64), new Color(0.85f, 0.55f, 0.1f, 1f), 26, Sprites.Play);

        // Above the results, for a knocked-out player (the spectate control shows it).
        var spectate = Ui.Button(canvas, "SpectateButton", "SPECTATE (V)", null, Ui.Top, Ui.Top, new Vector2(0, -24), new Vector2(280, 60), null, 26);

        // ---- loading screen
        var loading = Ui.Panel(canvas, "LoadingScreen", Vector2.Zero, Vector2.One, null, null, new Color(0.02f, 0.05f, 0.1f, 1f), 0);
        loading.rectTransform!.Stretch();
        Ui.Label(loading, "LoadingText", "Loading…", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(600, 80), 44, TextAnchor.MiddleCenter, Color.white, true);

        // Only the race overlay shows until the race controller says otherwise.
        pauseRoot.gameObject.SetActive(false);
        resultsRoot.gameObject.SetActive(false);
        loading.gameObject.SetActive(false);

        return new RaceHud
        {
            Canvas = canvas, Overlay = overlay, ControlsRoot = controls, Clock = clock, Laps = laps, Place = place, Banner = banner,
            PositionNames = names, KnockoutNames = kos, Countdown = countdown, PausePanel = pauseRoot.gameObject,
            Results = resultsRoot.gameObject, Loading = loading.gameObject, RowTimes = times, RowPlaces = places, RowNames = rowNames,
            TotalCoins = total, HandBrakePos = hbTilt, HandBrakePosSteering = hbSteer, WrongWay = wrongWay, MinimapSlot = minimap,
            Speed = speed, PositionRows = rowBacks,
            SpectateButton = spectate.gameObject,
        };
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The race controller's button handlers the interface calls.</summary>
public sealed class RaceButtons
{
    public Action? Pause, Resume, Restart, Menu, Continue, RewardVideo;
}
