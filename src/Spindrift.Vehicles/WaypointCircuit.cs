namespace Spindrift.Vehicles;

/// <summary>The course's waypoints in driving order, as a loop (usually child objects of a course object).</summary>
public class WaypointCircuit : Component
{
    public Transform[] waypoints = [];

    public int Count => waypoints.Length;

    /// <summary>Waypoint <paramref name="i"/>, wrapping round the loop both ways.</summary>
    public Transform GetWaypoint(int i)
    {
        int n = waypoints.Length;
        if (n == 0) throw new InvalidOperationException("The circuit has no waypoints.");
        return waypoints[((i % n) + n) % n];
    }

    /// <summary>Position of waypoint <paramref name="i"/> (wrapping).</summary>
    public Vector3 PositionOf(int i) => GetWaypoint(i).position;

    /// <summary>Fills <see cref="waypoints"/> from this object's children, in their order.</summary>
    public WaypointCircuit FromChildren()
    {
        var t = transform;
        var list = new Transform[t.childCount];
        for (int i = 0; i < list.Length; i++) list[i] = t.GetChild(i);
        waypoints = list;
        return this;
    }

    /// <summary>A course object named <paramref name="name"/> with one child waypoint per point.</summary>
    public static WaypointCircuit Create(string name, params Vector3[] points)
    {
        var course = new GameObject(name);
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject("Waypoint" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            wp.transform.SetParent(course.transform, false);
            wp.transform.position = points[i];
        }
        return course.AddComponent<WaypointCircuit>().FromChildren();
    }
}
