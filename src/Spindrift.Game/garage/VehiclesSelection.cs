using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>The vehicle garage.</summary>
public partial class VehiclesSelection : Behaviour
{
    /// <summary>Current garage vehicle.</summary>
    public static int Counter { get => CrossSceneState.Current.garageCounter; set => CrossSceneState.Current.garageCounter = value; }
}
