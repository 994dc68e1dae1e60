using Spindrift.Platform;

namespace Spindrift.Vehicles;

/// <summary>Follows a boat from one of several views. (Outline.)</summary>
public class ChaseCamera : Behaviour
{
    public Transform? target;

    public void ChangeCamera() { }

    public void SetTarget(Transform t) => target = t;
}
