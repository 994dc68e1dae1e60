namespace Spindrift.Game;

/// <summary>A checkpoint wall across the course; moves a boat's progress on as it leaves the wall.</summary>
public class RoadWall : Behaviour
{
    /// <summary>The wall's number, from 1 in driving order.</summary>
    public int wallIndex;

    /// <summary>The tracker that built this wall.</summary>
    public RoadPositionSystem? roadPositionSystem;

    /// <summary>The boat tracker on the root object of a collider's boat, if any.</summary>
    public static CarHandler? HandlerOf(Collider? other)
    {
        if (other == null) return null;
        return other.transform.root.gameObject.GetComponent<CarHandler>();
    }

    /// <summary>Whether <paramref name="h"/> has this wall as the next one to pass.</summary>
    public bool IsDue(CarHandler h)
    {
        h.roadPositionSystem ??= roadPositionSystem;
        return h.GetNextPointIndex(h.lastPointIndex) == wallIndex;
    }

    public override void OnTriggerEnter(Collider other)
    {
        roadPositionSystem?.UpdateWrongWayPointer();
    }

    public override void OnTriggerExit(Collider other)
    {
        var h = HandlerOf(other);
        if (h == null || !IsDue(h)) return;
        float d = Vector3.Dot(transform.forward, other.transform.position - transform.position);
        h.lastPointIndex = d < 0f ? wallIndex : wallIndex - 1;
        h.onLapLine = false;
        if (d < 0f) (roadPositionSystem ?? h.roadPositionSystem)?.rules?.listener?.CheckpointPassed(h, wallIndex);
    }
}
