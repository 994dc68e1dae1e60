namespace Spindrift.Game;

/// <summary>
/// An orbiting prop (once <c>rotate</c>): orbits round the point where <see cref="target"/> stood at start, 8 × speedMod degrees per second,
/// always facing the target level.
/// </summary>
#pragma warning disable CS8981 // the game names this component in lower case
public class OrbitingProp : Behaviour
{
    public const float DegreesPerSecond = 8f;

    public Transform? target;
    public float speedMod = 1.5f;
    /// <summary>Where the target stood at start: the centre of the orbit.</summary>
    public Vector3 point;

    public override void Start()
    {
        if (target == null) return;
        point = target.position;
        transform.LookAt(point);
    }

    public override void Update()
    {
        if (target == null) return;
        var t = target.position;
        transform.LookAt(new Vector3(t.X, transform.position.Y, t.Z));
        transform.RotateAround(point, Vector3.UnitY, DegreesPerSecond * speedMod * Time.deltaTime);
    }
}
#pragma warning restore CS8981
