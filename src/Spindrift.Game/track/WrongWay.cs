using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// The player's wrong-way warning. For now only what race position tracking and the spawner set:
/// the next checkpoint to head for, the warning image and the pole swap near the end of a lap.
/// </summary>
public partial class WrongWay : Behaviour
{
    /// <summary>The next checkpoint wall ahead (set by race position tracking).</summary>
    public Transform? other;
    /// <summary>The wrong-way warning image (set by the spawner).</summary>
    public Image? WrongWayImage;

    /// <summary>A player respawn sequence is running.</summary>
    public static bool RoutineCaller { get => CrossSceneState.Current.playerRoutineCaller; set => CrossSceneState.Current.playerRoutineCaller = value; }

    /// <summary>Swaps the start and end poles near the end of a lap (the pole handling comes with the rest of this component).</summary>
    public void EndAndStartPole() { }
}
