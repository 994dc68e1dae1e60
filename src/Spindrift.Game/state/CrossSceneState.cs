namespace Spindrift.Game;

/// <summary>
/// The values that carry the player's choices and a race's progress from scene to scene. They are
/// not stored; they live as long as the engine that owns them, one set per engine, so engines
/// running side by side (tests on their own threads) never share them. The game reads and writes
/// them through the static names on their components (<see cref="Menu.counterMode"/>,
/// <see cref="GamePlay.RaceFinished"/>, …), each declared in its component's own file.
/// </summary>
public sealed class CrossSceneState
{
    // Menu
    public int menuCounter, counterMode, counterLevel, LapsCheck;
    // VehicleSelection (the boat shop)
    public int counterVehicle, LevelToPlay, NoVideoYet;
    // VehiclesSelection (the garage)
    public int garageCounter;
    public bool launchedFromGarage;
    // GamePlay
    public bool RaceFinished;
    public float countStart;
    // LapCounter, FinishLine
    public int FinishCounter, LapsCounter;
    // WrongWay, AIPosSetter
    public bool playerRoutineCaller, opponentRoutineCaller;
    // SplashScreen: the title has had its first showing this run
    public bool splashShown;
    // SplashSetter
    public bool ParticlesEmit;
    // SlowMotionWhenCollide
    public bool MotionBlurHeld;

    private static readonly Func<CrossSceneState> s_create = static () => new CrossSceneState();
    [ThreadStatic] private static Engine? t_engine;
    [ThreadStatic] private static CrossSceneState? t_state;
    // Without a running engine (tools, a test setting up before it builds one) each thread has its own.
    [ThreadStatic] private static CrossSceneState? t_detached;

    /// <summary>The set of the engine current on this thread.</summary>
    public static CrossSceneState Current
    {
        get
        {
            var e = Engine.Current;
            if (e == null) return t_detached ??= new CrossSceneState();
            // Remember the last engine's set: these are read every frame.
            if (!ReferenceEquals(e, t_engine) || t_state == null)
            {
                t_state = e.Services.GetOrAdd(s_create);
                t_engine = e;
            }
            return t_state;
        }
    }

    /// <summary>Puts every cross-scene variable of the current engine back to its start value (0 / false).</summary>
    public static void ResetAll()
    {
        var s = Current;
        s.menuCounter = s.counterMode = s.counterLevel = s.LapsCheck = 0;
        s.counterVehicle = s.LevelToPlay = s.NoVideoYet = 0;
        s.garageCounter = 0;
        s.launchedFromGarage = false;
        s.RaceFinished = false;
        s.countStart = 0f;
        s.FinishCounter = 0;
        s.LapsCounter = 0;
        s.playerRoutineCaller = s.opponentRoutineCaller = false;
        s.ParticlesEmit = false;
        s.MotionBlurHeld = false;
    }
}
