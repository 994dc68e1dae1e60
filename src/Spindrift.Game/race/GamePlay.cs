using System.Globalization;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The race controller of a race scene: freezes every boat at start, counts down four seconds,
/// releases the boats with the player's control scheme, keeps and shows the race clock, offers
/// pause / resume / restart / leave / rewarded video, and once the player's race is over hands it to
/// the race's rules (<see cref="RaceRules"/>), which pay the result exactly once and show the results
/// screen or the race-over panel.
/// </summary>
public class GamePlay : Behaviour, IControlsLayoutListener
{
    public const string ScoreCountingTag = Tags.ScoreCounting;
    public const float CountdownSeconds = 4f;

    /// <summary>The race is over for the player (kept across scenes).</summary>
    public static bool RaceFinished { get => CrossSceneState.Current.RaceFinished; set => CrossSceneState.Current.RaceFinished = value; }
    /// <summary>Seconds of game time since the race scene started (kept across scenes).</summary>
    public static float countStart { get => CrossSceneState.Current.countStart; set => CrossSceneState.Current.countStart = value; }

    /// <summary>The rules of the race's mode (set by the scene).</summary>
    public RaceRules? rules;
    /// <summary>Race clock in seconds; the rules say where it starts and which way it runs.</summary>
    public float timer;
    public float minutes;
    public float seconds;
    public Text? Timer;
    /// <summary>The race interface: hidden until the release, while paused and once finished.</summary>
    public GameObject[] RaceFinishedOff = [];
    /// <summary>The results screen.</summary>
    public GameObject[] RaceFinishedOn = [];
    /// <summary>The four countdown steps.</summary>
    public GameObject[] RaceStart = [];
    public GameObject? pauseScreen;
    /// <summary>Name labels of the results rows, row 0 being first place.</summary>
    public Text[] FinishRowNames = [];
    /// <summary>The race clock is held: the pause screen is up, or the race is over (this was <c>pausecheck</c>).</summary>
    public bool Paused;
    /// <summary>Every boat controller of the scene, collected again every frame.</summary>
    public BoatController[] Racers = [];
    public AudioClip? ButtonSound;
    /// <summary>The countdown is over and the boats are let go (this was <c>flag</c>).</summary>
    public bool BoatsReleased;
    /// <summary>The result has been paid out (this was <c>flagcleared</c>).</summary>
    public bool ResultPaid;
    /// <summary>The results screen's coin counter, with its counting sound (this was <c>coinscountingsound</c>).</summary>
    public GameObject? CoinCounter;
    public GameObject? loadingScreen;
    public GameObject? steering;
    public GameObject? HandBrakePos;
    public GameObject? HandBrakePosSteering;
    public GameObject? brakeObj;
    /// <summary>The results count-up (set by the scene).</summary>
    public ScoreCounting? scoreCounting;
    /// <summary>The lap counter, which knows the racer on each results row (set by the scene).</summary>
    public LapCounter? lapCounter;
    /// <summary>Time Interval and Police Chase: the panel that tells the player the race is over, with
    /// the way back to the menu, and its title ("TIME UP" or "FINISHED"). Those races pay nothing.</summary>
    public GameObject? RaceOverPanel;
    public Text? RaceOverTitle;
    /// <summary>The player is watching the race after being knocked out; the results screen waits.</summary>
    public bool spectating;
    /// <summary>The race-over panel's lines of how the race went (the mode's rules write them).</summary>
    public Text? RaceOverStats;

    public const string TimeUpText = "TIME UP";
    public const string FinishedText = "FINISHED";

    private AudioSource? _source;
    private readonly List<BoatController> _found = new(16);
    private bool _reportedNoScoreCounting;
    private bool _reportedNoSoundObject;
    // Last values the clock label was built from.
    private float _shownMinutes = float.NaN, _shownSeconds = float.NaN;
    private string? _shownClock;
    private Text? _shownClockLabel;

    public override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
    }

    // ------------------------------------------------------------------ start

    public override void Start()
    {
        SetSteeringImage(false);
        AudioListener.volume = 1f;
        SetShown(loadingScreen, false);

        rules = RaceRules.Resolve(this, rules);
        ResultPaid = false;
        BoatsReleased = false;
        _ = VehicleSettings.Instance; // made here, not at the GO, where the control scheme is applied

        CoinCounter = Objects.FindWithTag(Tags.ScoreCounting, includeInactive: true);
        if (CoinCounter != null) CoinCounter.SetActive(false);
        else ReportNoSoundObject();

        RaceFinished = false;
        SetShown(pauseScreen, false);
        Paused = false;
        Time.timeScale = 1f;

        CollectRacers();
        for (int i = 0; i < Racers.Length; i++) Racers[i].enabled = false;

        countStart = 0f;

        SetAll(RaceFinishedOff, false);
        SetAll(RaceFinishedOn, false);
        SetAll(RaceStart, false);
        RaceOverPanel?.SetActive(false);
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        Countdown();
        if (RaceFinished) Result();
    }

    private void Countdown()
    {
        CollectRacers();
        countStart += Time.deltaTime;
        float t = countStart;
        if (t < 1f) SetStep(0, true);
        else if (t < 2f) { SetStep(1, true); SetStep(0, false); }
        else if (t < 3f) { SetStep(2, true); SetStep(1, false); }
        else if (t < CountdownSeconds) { SetStep(3, true); SetStep(2, false); }
        else
        {
            SetAll(RaceStart, false);
            if (!BoatsReleased)
            {
                for (int i = 0; i < Racers.Length; i++) Racers[i].enabled = true;
                for (int i = 0; i < RaceFinishedOff.Length; i++)
                {
                    SetShown(RaceFinishedOff[i], true);
                    ApplyControlScheme();
                }
                BoatsReleased = true;
                // The clock reads zero at the GO: the boats first move in the next frame's physics, and
                // the clock counts from there, so a race's time is the sum of its laps.
                rules?.StartClock(Time.time);
                rules?.Released(this);
                rules?.listener?.Released();
                SplitClock();
            }
            else if (!Paused) AdvanceClock();
        }
        RefreshClockLabel();
    }

    private void ApplyControlScheme()
    {
        var settings = VehicleSettings.Instance;
        string scheme = Prefs.GetString(PrefKeys.Controlls);
        if (scheme == PrefKeys.ControlTilt)
        {
            settings.steerByTilt = true;
            settings.steerByWheel = false;
        }
        else if (scheme == PrefKeys.ControlSteer)
        {
            settings.steerByWheel = true;
            settings.steerByTilt = false;
            SetSteeringImage(true);
        }
        else
        {
            settings.steerByTilt = false;
            settings.steerByWheel = false;
        }
    }

    private void AdvanceClock()
    {
        timer = rules != null ? rules.AdvanceClock(timer, Time.deltaTime) : timer + Time.deltaTime;
        SplitClock();
    }

    /// <summary>The clock's whole minutes and seconds, as the label shows them.</summary>
    private void SplitClock()
    {
        int whole = (int)timer; // toward zero
        minutes = whole / 60;
        seconds = whole % 60;
    }

    private void RefreshClockLabel()
    {
        if (Timer == null) return;
        if (_shownClock == null || minutes != _shownMinutes || seconds != _shownSeconds ||
            !ReferenceEquals(_shownClockLabel, Timer) || !ReferenceEquals(Timer.text, _shownClock))
        {
            if (_shownClock == null || minutes != _shownMinutes || seconds != _shownSeconds)
                _shownClock = FormatClock(minutes, seconds);
            _shownMinutes = minutes;
            _shownSeconds = seconds;
            _shownClockLabel = Timer;
            Timer.text = _shownClock;
        }
    }

    /// <summary>"mm:ss" with at least two digits each and a leading minus when negative (−65 s → "-01:-05").</summary>
    public static string FormatClock(float minutes, float seconds)
    {
        // Whole minutes and seconds of the first twenty minutes come from a table made once, so the
        // clock allocates nothing as it ticks.
        if (minutes >= 0 && seconds >= 0 && seconds < 60 && minutes < CachedClockMinutes
            && minutes == MathF.Floor(minutes) && seconds == MathF.Floor(seconds))
            return s_clockTexts[(int)minutes * 60 + (int)seconds];
        return Format(minutes, seconds);
    }

    private const int CachedClockMinutes = 20;
    private static readonly string[] s_clockTexts = BuildClockTexts();

    private static string Format(float minutes, float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    private static string[] BuildClockTexts()
    {
        var t = new string[CachedClockMinutes * 60];
        for (int i = 0; i < t.Length; i++) t[i] = Format(i / 60, i % 60);
        return t;
    }

    // ------------------------------------------------------------------ result

    private void Result()
    {
        rules?.RaceOver(this);
        rules?.listener?.RaceOver();
    }

    /// <summary>Shows the race-over panel with <paramref name="title"/> and the lines of <paramref name="stats"/> (once),
    /// hides the race interface and stops the clock: the end of a race that pays nothing.</summary>
    public void ShowRaceOver(string title, string? stats = null)
    {
        if (RaceOverPanel == null || RaceOverPanel.activeSelf) return;
        if (RaceOverTitle != null) RaceOverTitle.text = title;
        if (RaceOverStats != null) RaceOverStats.text = stats ?? "";
        RaceOverPanel.SetActive(true);
        SetAll(RaceFinishedOff, false);
        Paused = true;
    }

    /// <summary>Swaps the race interface for the results screen (not while the player spectates: the results
    /// wait until the spectate control brings them back).</summary>
    public void ShowResultsScreen()
    {
        if (spectating) return;
        SetAll(RaceFinishedOff, false);
        SetAll(RaceFinishedOn, true);
    }

    /// <summary>Whether results row <paramref name="row"/> is the player's own: found by the player's boat,
    /// not by the name shown (an opponent's name or an empty row can read the same).</summary>
    public bool IsPlayerRow(int row) => lapCounter != null && lapCounter.RacerOnRow(row) is { } r && r.CompareTag(Tags.Player);

    /// <summary>The result is paid: it is not paid again, and it is kept even if the game stops before the next flush.</summary>
    public void MarkPaid()
    {
        ResultPaid = true;
        Prefs.Save();
    }

    /// <summary>Starts the results count-up of <paramref name="amount"/> coins.</summary>
    public void CountUp(int amount)
    {
        if (scoreCounting == null || scoreCounting.IsDestroyed)
        {
            if (!_reportedNoScoreCounting)
            {
                _reportedNoScoreCounting = true;
                Log.Error($"Race scene '{Scenes.activeSceneName}' has no ScoreCounting; the results are paid without the count-up.");
            }
            return;
        }
        scoreCounting.CountScore(amount);
    }

    private void ReportNoSoundObject()
    {
        if (_reportedNoSoundObject) return;
        _reportedNoSoundObject = true;
        Log.Error($"Race scene '{Scenes.activeSceneName}' has no object tagged \"{ScoreCountingTag}\"; the count-up runs without its sound object.");
    }

    // ------------------------------------------------------------------ buttons

    public void Pause()
    {
        SetShown(pauseScreen, true);
        Paused = true;
        SetAll(RaceFinishedOff, false);
        Time.timeScale = 0f;
        PlayButtonSound();
        AudioListener.volume = 0f;
    }

    public void Resume()
    {
        PlayButtonSound();
        AudioListener.volume = 1f;
        SetAll(RaceFinishedOff, true);
        SetShown(pauseScreen, false);
        Paused = false;
        Time.timeScale = 1f;
    }

    public void Restart()
    {
        // The reloaded scene starts over: its Start puts the time scale and the volume back to 1.
        Scenes.LoadScene(Scenes.activeSceneIndex);
        PlayButtonSound();
    }

    /// <summary>The MENU button (once <c>Menubutton</c>): the loading screen, normal time, and back through the splash to the menu.</summary>
    public void BackToMenu()
    {
        SetShown(loadingScreen, true);
        Time.timeScale = 1f;
        Scenes.LoadScene(SceneIndex.Splash);
        PlayButtonSound();
    }

    public void ContinueGame() => BackToMenu();

    /// <summary>Asks for a rewarded video and returns at once; the advertising wrapper pays for it.</summary>
    public void RewardVideo()
    {
        PlayButtonSound();
        AdsCallerManager.Instance.RewardedAdShowMultiple();
    }

    /// <summary>Tilt scheme: the brake button goes to <see cref="HandBrakePos"/>.</summary>
    public void ControllerPosSetting() => MoveBrakeTo(HandBrakePos);

    /// <summary>Steering-wheel and arrow schemes: the brake button goes to <see cref="HandBrakePosSteering"/>.</summary>
    public void ControllerPosSettingSteering() => MoveBrakeTo(HandBrakePosSteering);

    private void MoveBrakeTo(GameObject? target)
    {
        if (brakeObj == null || target == null) return;
        brakeObj.transform.position = target.transform.position;
        // Interface objects are placed by their rectangles: put the button's centre on the target's.
        var brakeRect = brakeObj.GetComponent<RectTransform>();
        var targetRect = target.GetComponent<RectTransform>();
        if (brakeRect == null || targetRect == null) return;
        Vector2 delta = targetRect.GetWorldRect().center - brakeRect.GetWorldRect().center;
        if (delta.LengthSquared() < 1e-6f) return;
        Vector2 scale = ParentScale(brakeObj.transform);
        brakeRect.anchoredPosition += new Vector2(scale.X != 0 ? delta.X / scale.X : 0, scale.Y != 0 ? delta.Y / scale.Y : 0);
    }

    private static Vector2 ParentScale(Transform t)
    {
        var s = Vector2.One;
        for (var p = t.parent; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Canvas>() is { IsRoot: true }) break;
            var ls = p.localScale;
            s *= new Vector2(ls.X, ls.Y);
        }
        return s;
    }

    // ------------------------------------------------------------------ helpers

    private void PlayButtonSound()
    {
        if (_source != null && !_source.IsDestroyed) _source.PlayOneShot(ButtonSound);
    }

    /// <summary>Every boat controller on an active object, enabled or not, into <see cref="Racers"/>
    /// (a new array only when the count changes).</summary>
    private void CollectRacers()
    {
        BoatController.GetAll(_found);
        int n = _found.Count;
        if (Racers.Length != n) Racers = new BoatController[n];
        for (int i = 0; i < n; i++) Racers[i] = _found[i];
    }

    private void SetStep(int index, bool shown)
    {
        if ((uint)index < (uint)RaceStart.Length) SetShown(RaceStart[index], shown);
    }

    private void SetSteeringImage(bool on)
    {
        if (steering == null) return;
        var image = steering.GetComponent<Image>();
        if (image != null) image.enabled = on;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(shown);
    }

    private static void SetAll(GameObject[]? objects, bool shown)
    {
        if (objects == null) return;
        for (int i = 0; i < objects.Length; i++) SetShown(objects[i], shown);
    }
}
