using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>The player boat's water-contact splash.</summary>
public partial class SplashSetter : Behaviour
{
    /// <summary>The player boat touches the water-contact collider.</summary>
    public static bool ParticlesEmit { get => CrossSceneState.Current.ParticlesEmit; set => CrossSceneState.Current.ParticlesEmit = value; }
}
