namespace Spindrift.Game;

/// <summary>Turns its object about its own up axis half a degree per frame while enabled (per frame on
/// purpose: the spin keeps its pace in slow motion).</summary>
public class SpinLogic : Behaviour
{
    public const float DegreesPerFrame = 0.5f;

    public int i_direction = 1;

    public override void Update() => transform.Rotate(0f, i_direction * DegreesPerFrame, 0f);
}
