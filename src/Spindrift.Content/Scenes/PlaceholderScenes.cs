/*
 * Builds the splash and menu scenes, each with a course as backdrop and components that do the
 * work once the scene runs. On the splash, SceneTimer counts down to the menu while SplashProgress
 * fills a bar over the same time. In the menu, QuickRaceMenu keeps the player's picks in its own
 * fields; an arrow changes one field and then calls Refresh, which rewrites the labels. The picks
 * reach the static fields and the stored preferences only in StartRace, which must write them
 * before it loads the race scene.
 */
using System.Globalization;
using System.Numerics;
using Spindrift.Content.Procedural;
using Spindrift.Content.Race;
using Spindrift.Content.Tracks;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>
/// Stand-ins for the splash and menu scenes until the real front end exists: the splash moves on
/// to the menu after ten seconds, as the real one will, and the menu offers a quick race.
/// </summary>
internal static class PlaceholderScenes
{
    /// <summary>
    /// The timer and the progress bar both take this value, so the bar is full just as the menu
    /// loads.
    /// </summary>
    public const float SplashSeconds = 10f;

    public static void BuildSplash(Engine engine)
    {
        Backdrop("opensea", 0f);
        var root = new GameObject("Splash");
        root.AddComponent<SceneTimer>(t => { t.Seconds = SplashSeconds; t.NextScene = GameCatalogue.Menu; });
        new GameObject("AdsCallerManager").AddComponent<AdsCallerManager>();
        root.AddComponent<MusicCue>(c => c.clip = Music.Menu);

        var canvas = Ui.Canvas("SplashCanvas");
        var title = Ui.Label(canvas, "Title", "SPINDRIFT", Ui.Center, Ui.Center, new Vector2(0, 90), new Vector2(1000, 160), 120,
            TextAnchor.MiddleCenter, Color.white, true);
        title.WithOutline(new Color(0.02f, 0.1f, 0.25f, 0.9f), 4f);
        Ui.Label(canvas, "Subtitle", "POWERBOAT RACING", Ui.Center, Ui.Center, new Vector2(0, 0), new Vector2(800, 50), 32,
            TextAnchor.MiddleCenter, RaceHud.Gold, true).WithOutline(new Color(0, 0, 0, 0.7f), 2f);
        var bar = Ui.FilledBar(canvas, "SplashProgress", 0f, Ui.Bottom, Ui.Bottom, new Vector2(0, 80), new Vector2(520, 18), RaceHud.Gold);
        root.AddComponent<SplashProgress>(p => { p.bar = bar; p.seconds = SplashSeconds; });
        var hint = Ui.Label(canvas, "SkipHint", "PRESS ANY KEY", Ui.Bottom, Ui.Bottom, new Vector2(0, 120), new Vector2(600, 36), 22,
            TextAnchor.MiddleCenter, new Color(0.85f, 0.9f, 1f, 1f), true);
        hint.WithOutline(new Color(0, 0, 0, 0.6f), 1.5f);
        root.AddComponent<SplashSkip>(k => k.hint = hint);
    }

    public static void BuildMenu(Engine engine)
    {
        Backdrop("lake", 120f);
        var menu = new GameObject("QuickRace");
        menu.AddComponent<MusicCue>(c => c.clip = Music.Menu);
        menu.AddComponent<QuickRaceMenu>();
    }

    /// <summary>A course seen from a slowly circling camera, behind the menus.</summary>
    private static void Backdrop(string courseId, float startAngle)
    {
        var layout = CourseBuilder.Build(CourseLibrary.Get(courseId));
        // Progress is reported between the two heavy steps, half after the course and 0.9 after
        // the scenery; the last tenth is left for what the scene still adds.
        Scenes.ReportLoadProgress(0.5f);
        CourseScenery.Build(layout);
        Scenes.ReportLoadProgress(0.9f);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = 1200f; });
        cam.AddComponent<AudioListener>();
        // The camera circles the first checkpoint, so the chosen course must have at least one; an
        // empty list would throw here.
        var target = layout.Checkpoints[0].position;
        cam.AddComponent<OrbitCamera>(o => { o.target = target; o.radius = 70f; o.height = 16f; o.speed = 3f; o.startAngle = startAngle; o.lookHeight = 2f; });
    }
}

/// <summary>Fills the splash screen's bar over its wait.</summary>
internal sealed class SplashProgress : Behaviour
{
    public Image? bar;
    public float seconds = 10f;
    private float _t;

    public override void Update()
    {
        _t += Time.deltaTime;
        // The lower bound of 0.01 avoids dividing by zero when seconds is 0. With 10 seconds, 2.5
        // elapsed gives 0.25, and the clamp holds the bar at 1 while the time keeps counting.
        if (bar != null) bar.fillAmount = MathUtil.Clamp01(_t / MathF.Max(0.01f, seconds));
    }
}

/// <summary>Loads another scene after a number of seconds of game time.</summary>
internal sealed class SceneTimer : Behaviour
{
    public float Seconds;
    public int NextScene;

    /// <summary>
    /// Seconds is read once, at Start, so it has to be set as the component is added; a later
    /// change does not move the load.
    /// </summary>
    public override void Start() => Invoke(Load, Seconds);

    private void Load() => Scenes.LoadScene(NextScene);
}

/// <summary>
/// A quick-race panel standing in for the main menu: name, mode, level, laps and boat, then race.
/// It writes the same cross-scene choices the real menus will.
/// </summary>
internal sealed class QuickRaceMenu : Behaviour
{
    /// <summary>
    /// The position in this list is the mode number used for the scene lookup and Menu.counterMode,
    /// so the order is fixed. The Mode row steps through 4 entries, a number to change along with
    /// the list.
    /// </summary>
    private static readonly string[] s_modes = ["CIRCUIT", "KNOCKOUT", "TIME INTERVAL", "POLICE CHASE"];
    /// <summary>
    /// Mode, level and boat count from 0 and gain 1 only for display, while laps is the real
    /// number, from 1 to 9.
    /// </summary>
    private int _mode, _level, _laps = 1, _boat;
    private Text? _modeText, _levelText, _lapsText, _boatText, _coins;
    private BestLapLabel? _best;
    private InputField? _name;
    /// <summary>
    /// A value no real balance is expected to have, so the first Update writes the coin text even
    /// when the player has 0 coins.
    /// </summary>
    private int _shownCoins = int.MinValue;

    public override void Start()
    {
        // Clears the choices left from the last race, matching the panel's own starting values:
        // first mode, first level, one lap, first boat.
        Menu.counterMode = 0; Menu.counterLevel = 0; Menu.LapsCheck = 0; VehicleSelection.counterVehicle = 0;
        // Leaving a race from its pause panel leaves the listener muted; the menu brings the sound back.
        AudioListener.volume = 1f;
        var canvas = Ui.Canvas("MenuCanvas");
        var panel = Ui.Panel(canvas, "QuickRacePanel", Ui.Left, Ui.Left, new Vector2(40, 0), new Vector2(460, 660), Ui.PanelColor, 24);
        Ui.Label(panel, "MenuTitle", "SPINDRIFT", Ui.Top, Ui.Top, new Vector2(0, -20), new Vector2(420, 80), 60, TextAnchor.MiddleCenter, Color.white, true);
        _coins = Ui.Label(panel, "CoinsText", "", Ui.Top, Ui.Top, new Vector2(20, -96), new Vector2(300, 40), 28, TextAnchor.MiddleLeft, RaceHud.Gold, true);
        Ui.Image(panel, "CoinsIcon", Sprites.Coin, Ui.Top, Ui.Top, new Vector2(-150, -96), new Vector2(36, 36));

        _name = Ui.InputField(panel, "NameField", "Your name", Ui.Top, Ui.Top, new Vector2(0, -150), new Vector2(400, 56), 16, 26);
        string stored = Prefs.GetString(PrefKeys.Name);
        _name.text = string.IsNullOrEmpty(stored) ? "Player" : stored;

        _modeText = Row(panel, "Mode", -224, () => Step(ref _mode, -1, 4), () => Step(ref _mode, 1, 4));
        _levelText = Row(panel, "Level", -296, () => Step(ref _level, -1, RaceCatalogue.LevelsPerMode), () => Step(ref _level, 1, RaceCatalogue.LevelsPerMode));
        var bestText = Ui.Label(panel, "LevelBestLap", "", Ui.Top, Ui.Top, new Vector2(0, -351), new Vector2(270, 17), 14, TextAnchor.MiddleCenter,
            new Color(0.7f, 0.8f, 0.95f, 1f), true);
        _best = gameObject.AddComponent<BestLapLabel>(b => b.label = bestText);
        // Laps stop at 1 and 9, where the other rows wrap round.
        _lapsText = Row(panel, "Laps", -368, () => _laps = Math.Max(1, _laps - 1), () => _laps = Math.Min(9, _laps + 1));
        _boatText = Row(panel, "Boat", -428, () => Step(ref _boat, -1, 5), () => Step(ref _boat, 1, 5));

        var race = Ui.Button(panel, "RaceButton", "RACE", StartRace, Ui.Bottom, Ui.Bottom, new Vector2(-70, 24), new Vector2(260, 72), new Color(0.2f, 0.65f, 0.35f, 1f), 34);
        Ui.Button(panel, "QuitButton", "QUIT", () => Device.Quit(), Ui.Bottom, Ui.Bottom, new Vector2(150, 24), new Vector2(130, 72), new Color(0.55f, 0.3f, 0.3f, 1f), 26).AsBack();
        var settings = SettingsScreen.Build();
        Ui.Button(panel, "SettingsButton", "SETTINGS", settings.Open, Ui.Bottom, Ui.Bottom, new Vector2(0, 112), new Vector2(400, 56), null, 26);
        EventSystem.current?.SetSelected(race, false);
        // Comes last because Refresh uses the row labels without null checks, so they must exist
        // by then.
        Refresh();
    }

    private Text Row(Component panel, string name, float y, Action prev, Action next)
    {
        // The field changes first and the labels are redrawn after; the other way round they would
        // lag one click behind.
        Ui.Button(panel, name + "Prev", "", () => { prev(); Refresh(); }, Ui.Top, Ui.Top, new Vector2(-170, y), new Vector2(60, 56), null, 24, Sprites.ArrowLeft);
        Ui.Button(panel, name + "Next", "", () => { next(); Refresh(); }, Ui.Top, Ui.Top, new Vector2(170, y), new Vector2(60, 56), null, 24, Sprites.ArrowRight);
        return Ui.Label(panel, name + "Text", "", Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(270, 56), 28, TextAnchor.MiddleCenter, Color.white, true);
    }

    /// <summary>
    /// Wraps v into 0 to n - 1. C# keeps the sign in a remainder, so one step back from 0 with n =
    /// 4 gives -1; adding 4 makes 3, and the second remainder brings sums of 4 or more back into
    /// range. n must not be 0.
    /// </summary>
    private static void Step(ref int v, int d, int n) => v = ((v + d) % n + n) % n;

    private void Refresh()
    {
        // Knockout and time interval need at least 3 laps. Pressing the left arrow at 3 makes 2,
        // which is lifted to 3 again here. The raised number stays when the player goes back to
        // another mode.
        if (_mode is 1 or 2) _laps = Math.Max(_laps, 3);
        _modeText!.text = s_modes[_mode];
        _levelText!.text = "LEVEL " + (_level + 1).ToString(CultureInfo.InvariantCulture);
        if (_best != null) { _best.courseId = RaceCatalogue.CourseOf(SceneIndex.ForMode(_mode, _level)); _best.mode = _mode; }
        _lapsText!.text = _laps.ToString(CultureInfo.InvariantCulture) + (_laps == 1 ? " LAP" : " LAPS");
        _boatText!.text = "BOAT " + (_boat + 1).ToString(CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        int coins = Prefs.GetInt(PrefKeys.Coins);
        // The balance is checked each frame, but the text is only rebuilt when it differs from the
        // one shown.
        if (coins != _shownCoins && _coins != null) { _shownCoins = coins; _coins.text = coins.ToString(CultureInfo.InvariantCulture); }
    }

    private void StartRace()
    {
        // Spaces are trimmed first, so a name of blanks counts as empty and is stored as "Player".
        string name = _name?.text.Trim() ?? "";
        Prefs.SetString(PrefKeys.Name, name.Length == 0 ? "Player" : name);
        Menu.counterMode = _mode;
        Menu.counterLevel = _level;
        // Stored as one less than the laps shown: 3 laps become 2, and the 0 set in Start means
        // one lap.
        Menu.LapsCheck = _laps - 1;
        VehicleSelection.counterVehicle = _boat;
        // Saved before the load, so the name is stored even if the game closes during the race.
        Prefs.Save();
        Scenes.LoadScene(SceneIndex.ForMode(_mode, _level));
    }
}
