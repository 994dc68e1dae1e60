namespace Spindrift.Content;

/// <summary>Circles a point slowly, looking at it (showcase camera).</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 target;
    public float radius = 30f;
    public float height = 8f;
    /// <summary>Degrees per second (counter-clockwise seen from above).</summary>
    public float speed = 6f;
    public float startAngle;
    /// <summary>How far above the target the camera aims.</summary>
    public float lookHeight = 1f;
    /// <summary>Follow this object instead of the fixed target.</summary>
    public Transform? follow;

    private float _angle;

    public override void Start() => _angle = startAngle;

    public override void LateUpdate()
    {
        _angle += speed * Time.deltaTime;
        var c = follow != null ? follow.position : target;
        float a = _angle * MathUtil.Deg2Rad;
        var eye = c + new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
        var water = WaterSurface.Active;
        if (water != null) eye.Y = MathF.Max(eye.Y, water.HeightAt(eye.X, eye.Z) + 1.5f);
        transform.position = eye;
        transform.LookAt(c + new Vector3(0, lookHeight, 0));
    }
}
