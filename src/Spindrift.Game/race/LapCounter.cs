using System.Globalization;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The race's lap counter: the player's lap text, the last-lap and knock-out banners, the results
/// rows as racers finish, and the end of the player's race.
/// </summary>
public class LapCounter : Behaviour
{
    public Text? LapLabel;
    public Text?[] FinishPositionTime = [];
    public Text?[] FinishPositionText = [];
    public Text?[] FinishPlayerNameText = [];
    /// <summary>The racer each results row names, row 0 first (null while a row is empty). The player's row
    /// is found by the player's own boat, never by the name shown, which an opponent's can equal.</summary>
    public GameObject?[] FinishRacers = [];
    /// <summary>Message banner; its text is enabled only while a message shows.</summary>
    public Text? CrossLine;
    public AudioClip? LastLapSound;
    /// <summary>The results' music, made ready (off the frame) when the player starts the last lap; optional.</summary>
    public MusicCue? resultsMusic;
    /// <summary>Time since the last camera change after the player's finish.</summary>
    public float timer;
    /// <summary>The race controller, the position tracker and the camera (set by the scene).</summary>
    public GamePlay? gamePlay;
    public RoadPositionSystem? roadPositionSystem;
    /// <summary>The rules of the race's mode (set by the scene).</summary>
    public RaceRules? rules;
    public ChaseCamera? chaseCamera;

    /// <summary>Index of the last filled results row, −1 before the first finisher (0 at process start).</summary>
    public static int FinishCounter { get => CrossSceneState.Current.FinishCounter; set => CrossSceneState.Current.FinishCounter = value; }

    public const string ForecastRowsMissingMessage = "Lap Counter: not enough results rows or racers for the forecast";

    private Action? _crossLineOff;
    // What a lap line shows, made as the race starts so the frame of a lap line builds no text:
    // the lap counts ("2/3") and each racer's banners.
    private string[] _lapTexts = [];
    private readonly Dictionary<string, string> _lastLapBanners = new(), _knockOutBanners = new();
    private const string LastLapTail = "-is in last Lap", KnockOutTail = "-is Knockout";
    private GameObject? _player;
    private BoatController? _playerController;
    private AudioSource? _audio;
    private bool _loggedForecast;

    public override void Awake()
    {
        _crossLineOff = CrossLineOff;
        _audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
    }

    public override void Start()
    {
        rules = RaceRules.Resolve(this, rules);
        FinishLine.LapsCounter = -1;
        if (CrossLine != null) CrossLine.enabled = false;
        FinishCounter = -1;
        int laps = Menu.LapsCheck + 1;
        _lapTexts = new string[laps + 2];
        for (int i = 0; i < _lapTexts.Length; i++) _lapTexts[i] = LapText(i);
        foreach (var car in Objects.FindObjectsOfType<CarHandler>(true))
        {
            OpponentBanner(_lastLapBanners, car.gameObject.name, LastLapTail);
            OpponentBanner(_knockOutBanners, car.gameObject.name, KnockOutTail);
        }
        // Before the start line the label already shows the race's length: "0/3", not the interface's "0/1".
        if (LapLabel != null) LapLabel.text = LapText(0);
    }

    public override void Update()
    {
        var player = PlayerBoat();
        if (FinishLine.LapsCounter == Menu.LapsCheck + 1)
        {
            if (player != null && player.GetComponent<AIDriver>() == null)
            {
                AIDriver.AddTo(player, null, 20f, 0);
                GamePlay.RaceFinished = true;
            }
            timer += Time.deltaTime;
            if (timer > 10f)
            {
                CameraAction();
                timer = 0f;
            }
        }
        else if (GamePlay.countStart > 4f)
        {
            bool stopped = _playerController != null && !_playerController.enabled;
            var gp = Race();
            if (stopped || (gp != null && rules != null && rules.TimeIsUp(gp.timer))) GamePlay.RaceFinished = true;
        }
    }

    /// <summary>Shows the player's lap count, e.g. "2/3".</summary>
    public void Laps()
    {
        if (FinishLine.LapsCounter < 0 || LapLabel == null) return;
        int lap = FinishLine.LapsCounter;
        LapLabel.text = lap < _lapTexts.Length ? _lapTexts[lap] : LapText(lap);
    }

    private static string LapText(int lap) =>
        lap.ToString(CultureInfo.InvariantCulture) + "/" + (Menu.LapsCheck + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts <paramref name="racer"/> on results row <paramref name="row"/> with its place and the race
    /// clock: the rules decided the row (a KnockOut elimination fills them from the bottom).</summary>
    public void PlaceOnRow(int row, GameObject racer)
    {
        FinishCounter = row;
        SetText(FinishPlayerNameText, row, racer.name);
        SetRacer(row, racer);
        // The row says the place and when it was decided (the race clock then), as a finish row does.
        if ((uint)row < (uint)PlaceNames.Texts.Length) SetText(FinishPositionText, row, PlaceNames.Texts[row]);
        SetText(FinishPositionTime, row, Race()?.Timer?.text ?? "");
    }

    /// <summary>A racer completed its last lap: it takes the next results row, with the clock's time.</summary>
    public void FinishedRace(GameObject racer)
    {
        string crossedcar = racer.name;
        int rows = FinishPositionTime.Length;
        if (FinishCounter >= rows - 1) return;
        FinishCounter += 1;
        int f = FinishCounter;
        var gp = Race();
        SetText(FinishPositionTime, f, gp?.Timer?.text ?? "");
        SetText(FinishPlayerNameText, f, crossedcar);
        SetRacer(f, racer);

        int p = f + 1;
        if (p <= PlaceNames.Texts.Length) SetText(FinishPositionText, f, PlaceNames.Texts[p - 1]);
        if (!racer.CompareTag(Tags.Player)) return;

        switch (p)
        {
            case 1:
                Forecast(f + 1, 1, 2f, 3f);
                Forecast(f + 2, 2, 4f, 5f);
                Forecast(f + 3, 3, 6f, 7f);
                break;
            case 2:
                Forecast(f + 1, 2, 3f, 4f);
                Forecast(f + 2, 3, 5f, 6f);
                break;
            case 3:
                Forecast(f + 1, 3, 4f, 5f);
                break;
        }
    }

    /// <summary>Fills results row <paramref name="row"/> with the racer now at <paramref name="carIndex"/>,
    /// a time a random number of seconds in [lo, hi] behind the clock.</summary>
    private void Forecast(int row, int carIndex, float lo, float hi)
    {
        var cars = Roads()?.cars;
        if (row >= FinishPositionTime.Length || cars == null || carIndex >= cars.Length || cars[carIndex] == null)
        {
            if (!_loggedForecast) { _loggedForecast = true; Log.Warning(ForecastRowsMissingMessage); }
            return;
        }
        float clock = Race()?.timer ?? 0f;
        float r = lo + (hi - lo) * (Engine.Require().Random.Next(0, 1_000_001) / 1_000_000f);
        int s = (int)(clock + r);
        SetText(FinishPositionTime, row, string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60));
        SetText(FinishPlayerNameText, row, cars[carIndex].gameObject.name);
        SetRacer(row, cars[carIndex].gameObject);
        SetText(FinishPositionText, row, PlaceNames.Texts[row]);
    }

    /// <summary>The racer results row <paramref name="row"/> names, if any.</summary>
    public GameObject? RacerOnRow(int row) =>
        (uint)row < (uint)FinishRacers.Length && FinishRacers[row] is { IsDestroyed: false } r ? r : null;

    /// <summary>Records the racer a results row names.</summary>
    public void SetRacer(int row, GameObject racer)
    {
        if (row < 0 || row >= FinishPlayerNameText.Length) return;
        if (FinishRacers.Length < FinishPlayerNameText.Length) Array.Resize(ref FinishRacers, FinishPlayerNameText.Length);
        FinishRacers[row] = racer;
    }

    private static void SetText(Text?[] labels, int index, string text)
    {
        if ((uint)index < (uint)labels.Length && labels[index] != null) labels[index]!.text = text;
    }

    public void LastLapIn(string CrossedCarIn) => Banner(OpponentBanner(_lastLapBanners, CrossedCarIn, LastLapTail));

    /// <summary>The banner "Opponent:-NAME-TAIL", made once per racer.</summary>
    private static string OpponentBanner(Dictionary<string, string> made, string racer, string tail)
    {
        if (!made.TryGetValue(racer, out var text)) made[racer] = text = "Opponent:-" + racer + tail;
        return text;
    }

    public void LastLapInPlayer()
    {
        Banner("You are in last Lap");
        if (LastLapSound != null) _audio?.PlayOneShot(LastLapSound);
        resultsMusic?.Prepare();
    }

    public void KnockOut(string CrossedCarIn) => Banner(OpponentBanner(_knockOutBanners, CrossedCarIn, KnockOutTail));

    public void KnockoutPlayer() => Banner("You are Knockout");

    /// <summary>Hides the message banner.</summary>
    public void CrossLineOff()
    {
        if (CrossLine != null) CrossLine.enabled = false;
    }

    /// <summary>Asks the vehicle camera for its next view.</summary>
    public void CameraAction()
    {
        if (chaseCamera != null && !chaseCamera.IsDestroyed) chaseCamera.ChangeCamera();
    }

    /// <summary>Shows a brief message to the player on the banner (a missed checkpoint, for one).</summary>
    public void Notice(string message) => Banner(message);

    private void Banner(string message)
    {
        if (CrossLine != null)
        {
            CrossLine.enabled = true;
            CrossLine.text = message;
        }
        Invoke(_crossLineOff ??= CrossLineOff, 2f);
    }

    /// <summary>The player's boat, as the position tracker knows it.</summary>
    private GameObject? PlayerBoat()
    {
        if (_player != null && !_player.IsDestroyed && _player.CompareTag(Tags.Player)) return _player;
        _player = Roads()?.PlayerHandler()?.gameObject;
        _playerController = _player?.GetComponent<BoatController>();
        return _player;
    }

    private GamePlay? Race() => gamePlay != null && !gamePlay.IsDestroyed ? gamePlay : null;

    private RoadPositionSystem? Roads() => roadPositionSystem != null && !roadPositionSystem.IsDestroyed ? roadPositionSystem : null;
}
