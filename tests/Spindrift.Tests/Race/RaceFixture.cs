using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>Records every count-up request on top of the real count-up.</summary>
public sealed class CountingSpy : ScoreCounting
{
    public readonly List<int> Calls = new();

    public override void CountScore(int scoreToCount)
    {
        Calls.Add(scoreToCount);
        base.CountScore(scoreToCount);
    }
}

/// <summary>
/// A tiny race scene: a GamePlay with its interface objects, four results rows, a count-up with
/// its "scorecounting" sound object and three boats. Scene indices follow the game's catalogue;
/// scene 0 stands in for the splash (it moves on to scene 1 after ten seconds).
/// </summary>
public sealed class RaceFixture : IDisposable
{
    public const string Player = "Ace";
    /// <summary>Frame length that adds up exactly in binary (16 frames = 1 s).</summary>
    public const float Step = 0.0625f;

    public readonly Engine Engine;
    public float CountSpeed = 1f;
    public bool WithScoreCounting = true;
    public bool WithSoundObject = true;
    public bool WithAds;
    /// <summary>Report an internet connection (headless engines are offline otherwise).</summary>
    public bool Online;
    public int RaceFinishedOffCount = 2;
    public int RewardCoins = 50;
    public float StartTimer;

    public RaceFixture(Action<RaceFixture>? configure = null)
    {
        CrossSceneState.ResetAll();
        VehicleSettings.Reset();
        configure?.Invoke(this);
        var catalogue = new SceneCatalogue()
            .Add(SceneIndex.Splash, "Splash", _ => new GameObject("splash").AddComponent<SplashStandIn>())
            .Add(SceneIndex.Menu, "Menu", _ => new GameObject("menu"));
        foreach (var (index, name) in new[] { (2, "FormulaTrack1"), (3, "FormulaTrack2"), (7, "Tournament1"), (8, "Tournament2"),
                     (9, "Tournament3"), (10, "Tournament4"), (12, "KnockOut1"), (22, "PoliceChase1"), (32, "TimeInterval1") })
            catalogue.Add(index, name, BuildRace);
        Engine = TestEngine.Create(catalogue: catalogue);
        Engine.Prefs.SetString(PrefKeys.Name, Player);
        if (Online) Engine.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private sealed class SplashStandIn : Behaviour
    {
        public override void Start() => Invoke(() => Scenes.LoadScene(SceneIndex.Menu), 10f);
    }

    private void BuildRace(Engine engine)
    {
        var timerLabel = new GameObject("Clock").AddComponent<Text>();
        var off = new GameObject[RaceFinishedOffCount];
        for (int i = 0; i < off.Length; i++) off[i] = new GameObject("RaceUi" + i);
        var on = new GameObject("Results");
        var steps = new GameObject[4];
        for (int i = 0; i < 4; i++) steps[i] = new GameObject("Count" + i);
        var rows = new Text[4];
        for (int i = 0; i < rows.Length; i++) rows[i] = new GameObject("Row" + i).AddComponent<Text>();
        var steeringObj = new GameObject("SteeringWheel");
        steeringObj.AddComponent<Image>();
        var brakeSpot = new GameObject("BrakeTilt", new System.Numerics.Vector3(-5, 0, 0));
        var brakeSpotSteer = new GameObject("BrakeSteer", new System.Numerics.Vector3(5, 0, 0));
        var brake = new GameObject("Brake");
        if (WithSoundObject) new GameObject("CoinSound") { tag = GamePlay.ScoreCountingTag };
        CountingSpy? spy = null;
        if (WithScoreCounting)
        {
            var total = new GameObject("TotalCoins").AddComponent<Text>();
            spy = new GameObject("ScoreBoard").AddComponent<CountingSpy>(s => { s.speed = CountSpeed; s.TotalCoins = total; });
        }
        foreach (var n in new[] { Player, "Bot1", "Bot2" })
            new GameObject(n) { tag = n == Player ? Tags.Player : Tags.AI }.AddComponent<BoatController>();
        // The lap counter knows which racer each results row names.
        var laps = new GameObject("LapCounter").AddComponent<LapCounter>(l => l.FinishPlayerNameText = rows);
        if (WithAds) new GameObject("Ads").AddComponent<AdsCallerManager>();
        var game = new GameObject("GamePlay").AddComponent<GamePlay>(g =>
        {
            g.scoreCounting = spy;
            g.lapCounter = laps;
            g.timer = StartTimer;
            g.Timer = timerLabel;
            g.RaceFinishedOff = off;
            g.RaceFinishedOn = [on];
            g.RaceStart = steps;
            g.pauseScreen = new GameObject("Pause");
            g.FinishRowNames = rows;
            g.ButtonSound = AudioClip.Create("click", new float[100], 22050);
            g.loadingScreen = new GameObject("Loading");
            g.steering = steeringObj;
            g.HandBrakePos = brakeSpot;
            g.HandBrakePosSteering = brakeSpotSteer;
            g.brakeObj = brake;
        });
        if (spy != null) spy.gamePlay = game;
        RulesFixture.Add(game.gameObject, _loadingMode, laps, _loadingScene, RewardCoins, StartTimer).HandTo(game, laps, null);
    }

    private int _loadingScene = -1, _loadingMode;

    public GamePlay Game => Engine.FindObjectOfType<GamePlay>()!;
    public CountingSpy? Counter => Engine.FindObjectOfType<CountingSpy>(includeInactive: true);
    public GameObject? Sound => Game.CoinCounter;

    public static GameObject Obj(Engine e, string name)
    {
        foreach (var go in e.AllObjects) if (go.name == name && !go.IsDestroyed) return go;
        throw new InvalidOperationException("no object " + name);
    }

    public GameObject Obj(string name) => Obj(Engine, name);
    public bool Shown(string name) => Obj(name).activeInHierarchy;

    /// <summary>Loads a race scene with the given mode.</summary>
    public RaceFixture Load(int scene, int mode = GameMode.Circuit)
    {
        Menu.counterMode = mode;
        _loadingScene = scene;
        _loadingMode = mode;
        Engine.LoadScene(scene);
        return this;
    }

    public void Frames(int n) => Engine.RunFrames(n, Step);

    /// <summary>Runs the countdown through to the release (64 frames of 1/16 s = exactly 4 s).</summary>
    public void Release() => Frames(64);

    /// <summary>Puts the player on results row <paramref name="row"/> and ends the race.</summary>
    public void Finish(int row)
    {
        var rows = Game.FinishRowNames;
        rows[row].text = Player;
        Game.lapCounter!.SetRacer(row, Engine.FindByTag(Tags.Player)!);
        GamePlay.RaceFinished = true;
    }

    private sealed class Presser : Behaviour
    {
        public Action? Pending;
        public override void Update()
        {
            var p = Pending;
            Pending = null;
            p?.Invoke();
        }
    }

    private Presser? _presser;

    /// <summary>Presses a button of the race controller inside a frame, as the interface does, and runs that frame.</summary>
    public void Press(Action<GamePlay> button)
    {
        if (_presser == null || _presser.IsDestroyed)
        {
            _presser = new GameObject("Presser").AddComponent<Presser>();
            Engine.DontDestroyOnLoad(_presser.gameObject);
        }
        var g = Game;
        _presser.Pending = () => button(g);
        Frames(1);
    }

    public int Coins => Engine.Prefs.GetInt(PrefKeys.Coins);

    public void Dispose()
    {
        Engine.Dispose();
        CrossSceneState.ResetAll();
        VehicleSettings.Reset();
    }
}
