using Spindrift.Platform;

namespace Spindrift.Game;

// Values that carry the player's choices from the menus into a race. They live as long as the
// process (not stored); each is owned by the component class it sits on, whose other parts live
// in their own files.

public partial class Menu : Behaviour
{
    /// <summary>Index of the visible menu screen (0 main, 2 first run, 4 levels, 6 garage race start).</summary>
    public static int counter;
    /// <summary>Selected game mode: 0 Circuit, 1 KnockOut, 2 Time Interval, 3 Police Chase.</summary>
    public static int counterMode;
    /// <summary>Selected level within the mode, from 0.</summary>
    public static int counterLevel;
    /// <summary>Lap choice; the race has LapsCheck + 1 laps.</summary>
    public static int LapsCheck;
}

public partial class VehicleSelection : Behaviour
{
    /// <summary>Selected boat (0 to 4).</summary>
    public static int counterVehicle;
    /// <summary>Scene index of the next race started from the boat shop.</summary>
    public static int leveltoplay;
    /// <summary>1 when a rewarded video was asked for and none could be shown.</summary>
    public static int novideoyet;
}

public partial class VehiclesSelection : Behaviour
{
    /// <summary>Current garage vehicle.</summary>
    public static int Counter;
}

public partial class GamePlay : Behaviour
{
    /// <summary>The race is over for the player.</summary>
    public static bool RaceFinished;
    /// <summary>Seconds of game time since the race scene started.</summary>
    public static float countStart;
}

public partial class LapCounter : Behaviour
{
    /// <summary>Index of the last filled results row, −1 before the first finisher (0 at process start).</summary>
    public static int finishcounter;
}

public partial class WrongWay : Behaviour
{
    /// <summary>A player respawn sequence is running.</summary>
    public static bool RoutineCaller;
}

public partial class AIPosSetter : Behaviour
{
    /// <summary>An opponent respawn sequence is running (one flag for all opponents).</summary>
    public static bool RoutineCaller;
}

public partial class SplashSetter : Behaviour
{
    /// <summary>The player boat touches the water-contact collider.</summary>
    public static bool ParticlesEmit;
}

public partial class SlowMotionWhenCollide : Behaviour
{
    /// <summary>The crash motion blur is on.</summary>
    public static bool motioncheck;
}

/// <summary>All cross-scene variables at once.</summary>
public static class CrossSceneState
{
    /// <summary>Puts every cross-scene variable back to its process-start value (0 / false).</summary>
    public static void ResetAll()
    {
        Menu.counter = 0;
        Menu.counterMode = 0;
        Menu.counterLevel = 0;
        Menu.LapsCheck = 0;
        VehicleSelection.counterVehicle = 0;
        VehicleSelection.leveltoplay = 0;
        VehicleSelection.novideoyet = 0;
        VehiclesSelection.Counter = 0;
        VehiclesSelection.LaunchedFromGarage = false;
        GamePlay.RaceFinished = false;
        GamePlay.countStart = 0f;
        LapCounter.finishcounter = 0;
        WrongWay.RoutineCaller = false;
        AIPosSetter.RoutineCaller = false;
        SplashSetter.ParticlesEmit = false;
        SlowMotionWhenCollide.motioncheck = false;
    }
}
