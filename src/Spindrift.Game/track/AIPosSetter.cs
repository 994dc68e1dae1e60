using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>Puts a stranded opponent back on the course.</summary>
public partial class AIPosSetter : Behaviour
{
    /// <summary>An opponent respawn sequence is running (one flag for all opponents).</summary>
    public static bool RoutineCaller { get => CrossSceneState.Current.opponentRoutineCaller; set => CrossSceneState.Current.opponentRoutineCaller = value; }
}
