namespace Spindrift.Game;

/// <summary>A spinning prop (once <c>Rotate1</c>): turns by (x, y, z) × speed degrees every frame in its own axes (per frame,
/// not per second: it ignores slow motion).</summary>
public class SpinningProp : Behaviour
{
    public float x, y, z, speed;

    public override void Update()
    {
        if (speed == 0f || (x == 0f && y == 0f && z == 0f)) return;
        transform.Rotate(x * speed, y * speed, z * speed);
    }
}
