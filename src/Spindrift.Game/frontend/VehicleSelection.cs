using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>The boat shop. Its cross-scene values carry the chosen boat and the next race.</summary>
public partial class VehicleSelection : Behaviour
{
    /// <summary>Selected boat (0 to 4).</summary>
    public static int counterVehicle { get => CrossSceneState.Current.counterVehicle; set => CrossSceneState.Current.counterVehicle = value; }
    /// <summary>Scene index of the next race started from the boat shop.</summary>
    public static int leveltoplay { get => CrossSceneState.Current.leveltoplay; set => CrossSceneState.Current.leveltoplay = value; }
    /// <summary>1 when a rewarded video was asked for and none could be shown.</summary>
    public static int novideoyet { get => CrossSceneState.Current.novideoyet; set => CrossSceneState.Current.novideoyet = value; }
}
