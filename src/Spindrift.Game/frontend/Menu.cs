using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>The main menu. Its cross-scene values carry the player's choices into a race.</summary>
public partial class Menu : Behaviour
{
    /// <summary>Index of the visible menu screen (0 main, 2 first run, 4 levels, 6 garage race start).</summary>
    public static int counter { get => CrossSceneState.Current.menuCounter; set => CrossSceneState.Current.menuCounter = value; }
    /// <summary>Selected game mode: 0 Circuit, 1 KnockOut, 2 Time Interval, 3 Police Chase.</summary>
    public static int counterMode { get => CrossSceneState.Current.counterMode; set => CrossSceneState.Current.counterMode = value; }
    /// <summary>Selected level within the mode, from 0.</summary>
    public static int counterLevel { get => CrossSceneState.Current.counterLevel; set => CrossSceneState.Current.counterLevel = value; }
    /// <summary>Lap choice; the race has LapsCheck + 1 laps.</summary>
    public static int LapsCheck { get => CrossSceneState.Current.LapsCheck; set => CrossSceneState.Current.LapsCheck = value; }
}
