using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>One boat's progress round the course: last wall passed, lap count and lap timer.</summary>
public class CarHandler : Behaviour
{
    /// <summary>Record the previous and next road points every frame (they give the road direction).</summary>
    public bool drawDebugDir;
    /// <summary>The tracker following this racer (set by the scene or by the tracker itself).</summary>
    public RoadPositionSystem? roadPositionSystem;
    /// <summary>Number of the last wall passed (0 before the first).</summary>
    public int lastPointIndex;
    public Timer timer = new();
    public PositionLabelController? labelController;
    /// <summary>The racer's lap count, −1 before the start line.</summary>
    public int currentLap = -1;
    public Vector3 prevPoint;
    public Vector3 nextPoint;
    /// <summary>The boat has just had a lap counted at the lap line and has not left that wall yet.</summary>
    public bool onLapLine;
    /// <summary>How far the boat is past its last wall along the course's centre line (NaN when the
    /// tracker has no centre line); orders boats between the same walls.</summary>
    public float progress = float.NaN;
    /// <summary>The KnockOut rules have taken this racer out of the race.</summary>
    public bool knockedOut;

    private BoatController? _controller;

    /// <summary>The racer's lap timer.</summary>
    public Timer Timer => timer;

    /// <summary>The boat's vehicle controller (cached).</summary>
    public BoatController? Controller => _controller != null && !_controller.IsDestroyed
        ? _controller
        : _controller = GetComponent<BoatController>();

    public override void Start()
    {
        lastPointIndex = 0;
        currentLap = -1;
        onLapLine = false;
        knockedOut = false;
        timer = new Timer();
        labelController = gameObject.GetComponentInChildren<PositionLabelController>(true);
        if (labelController == null)
            Log.Error("Car " + name + " doesn't have position label and/or label controller");
    }

    public override void Update()
    {
        timer.UpdateTimer(Time.deltaTime);
        if (!drawDebugDir) return;
        var points = roadPositionSystem?.roadPoints;
        if (points == null) return;
        int next = GetNextPointIndex(lastPointIndex);
        if ((uint)lastPointIndex < (uint)points.Length && points[lastPointIndex] is { } prev)
            prevPoint = prev.position;
        if ((uint)next < (uint)points.Length && points[next] is { } ahead)
            nextPoint = ahead.position;
    }

    /// <summary>The wall after wall <paramref name="i"/>: 1 after the last checkpoint, otherwise i + 1.</summary>
    public int GetNextPointIndex(int i)
    {
        int n = roadPositionSystem?.CheckPointCount ?? 0;
        return i == n ? 1 : i + 1;
    }

    /// <summary>
    /// The wall number the race order goes by. A boat whose lap was counted as it entered the lap
    /// line still has the last wall of the lap behind it until it leaves the line; it ranks as
    /// having just started the new lap, not as if it had gone round it.
    /// </summary>
    public int OrderPointIndex =>
        onLapLine && lastPointIndex == (roadPositionSystem?.CheckPointCount ?? -1) ? 0 : lastPointIndex;

    /// <summary>The road's direction between the recorded road points.</summary>
    public Vector3 getRoadDirection() => nextPoint - prevPoint;
}
