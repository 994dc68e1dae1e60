/*
 * Each frame advances one angle and overwrites the object's position and rotation from it.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>Flies its object round a circle, banked into the turn.</summary>
public sealed class CirclingFlight : Behaviour
{
    public Vector3 center;
    public float radius = 150f;
    public float speed = 28f;
    private float _angle;

    public override void Update()
    {
        // Dividing by the radius makes speed linear: 28 / 150 is about 0.19 radians per second, a
        // lap in roughly 34 seconds.
        _angle += speed / radius * Time.deltaTime;
        var p = center + new Vector3(MathF.Cos(_angle) * radius, 0, MathF.Sin(_angle) * radius);
        var ahead = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
        transform.position = p;
        // The roll, about 20 degrees, applies before the heading, so it stays about the object's
        // own Z axis.
        transform.rotation = MathUtil.LookRotation(ahead, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, 0.35f);
    }
}
