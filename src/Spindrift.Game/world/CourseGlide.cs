using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>Moves along the course centre line at a steady speed, a few units above the water.</summary>
public sealed class CourseGlide : Behaviour
{
    public CourseGeometry? geometry;
    public float speed = 22f;
    public float height = 4f;
    public float distance;

    public override void LateUpdate()
    {
        if (geometry == null) return;
        distance += speed * Time.deltaTime;
        var p = geometry.PointAt(distance, out _, out _);
        var ahead = geometry.PointAt(distance + 30f, out _, out _);
        transform.position = new Vector3(p.X, height, p.Y);
        transform.LookAt(new Vector3(ahead.X, 1f, ahead.Y));
    }
}
