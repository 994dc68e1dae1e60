using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>Slow motion and motion blur when the player's boat crashes.</summary>
public partial class SlowMotionWhenCollide : Behaviour
{
    /// <summary>The crash motion blur is on.</summary>
    public static bool motioncheck { get => CrossSceneState.Current.motioncheck; set => CrossSceneState.Current.motioncheck = value; }
}
