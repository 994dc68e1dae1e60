namespace Spindrift.Game;

/// <summary>(Once <c>trainScript</c>.) A train shuttling over its bridge: runs ahead at <see cref="speed"/> and turns round in the
/// "back" and "fwd" volumes at the ends.</summary>
public class ShuttleTrain : Behaviour
{
    public const string BackTag = "back";
    public const string ForwardTag = "fwd";

    public int speed;

    public override void Update() => transform.Translate(new System.Numerics.Vector3(0f, 0f, -speed * Time.deltaTime));

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BackTag)) transform.Rotate(0f, 180f, 0f);
        else if (other.CompareTag(ForwardTag)) transform.Rotate(0f, -180f, 0f);
    }
}
