namespace Spindrift.Game;

/// <summary>
/// Moves along the course centre line at a steady speed, above the water, looking down the course.
/// The centre line keeps the camera over open water, clear of the banks' palms and roofs; the look
/// goes to the mean of a few points ahead, so it swings round a bend instead of snapping.
/// </summary>
public sealed class CourseGlide : Behaviour
{
    public CourseGeometry? geometry;
    public float speed = 22f;
    public float height = 4f;
    public float distance;
    /// <summary>How far along the course the camera looks.</summary>
    public float lookAhead = 30f;
    /// <summary>The height it looks at there.</summary>
    public float lookHeight = 1f;

    public override void LateUpdate()
    {
        if (geometry == null) return;
        distance += speed * Time.deltaTime;
        var p = geometry.PointAt(distance, out _, out _);
        var ahead = (geometry.PointAt(distance + lookAhead * 0.6f, out _, out _)
            + geometry.PointAt(distance + lookAhead, out _, out _)
            + geometry.PointAt(distance + lookAhead * 1.4f, out _, out _)) / 3f;
        transform.position = new Vector3(p.X, height, p.Y);
        transform.LookAt(new Vector3(ahead.X, lookHeight, ahead.Y));
    }
}
