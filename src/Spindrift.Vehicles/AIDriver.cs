using Spindrift.Platform;

namespace Spindrift.Vehicles;

/// <summary>Drives a boat round the course's waypoints. (Outline.)</summary>
public class AIDriver : Behaviour
{
    public WaypointCircuit? waypoints;
    public float passRadius = 8f;
    public int obstacleMask;
    public float skill = 0.5f;

    /// <summary>Puts an AI driver on a boat (the player's at the finish) so it keeps racing by itself.</summary>
    public static AIDriver AddTo(GameObject boat, WaypointCircuit? path, float passRadius = 20f, int obstacleMask = 0)
    {
        var ai = boat.AddComponent<AIDriver>(a => { a.waypoints = path; a.passRadius = passRadius; a.obstacleMask = obstacleMask; });
        var c = boat.GetComponent<BoatController>();
        if (c != null) c.useInput = false;
        return ai;
    }
}
