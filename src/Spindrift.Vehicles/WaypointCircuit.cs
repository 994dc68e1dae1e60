using Spindrift.Platform;

namespace Spindrift.Vehicles;

/// <summary>The course's waypoints in driving order, as a loop.</summary>
public class WaypointCircuit : Component
{
    public Transform[] waypoints = [];
}
