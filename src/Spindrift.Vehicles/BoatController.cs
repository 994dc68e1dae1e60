using Spindrift.Platform;

namespace Spindrift.Vehicles;

/// <summary>Drives one boat. (Outline: the handling comes next.)</summary>
public class BoatController : Behaviour
{
    /// <summary>Top speed in km/h.</summary>
    public float topSpeed = 90f;
    /// <summary>Take keyboard, gamepad and on-screen input (false when an AI driver steers).</summary>
    public bool useInput = true;
    public float throttle, steer, brake;

    /// <summary>Current speed in km/h.</summary>
    public float Speed { get; protected set; }

    public void SetInputs(float throttle, float steer, float brake) { this.throttle = throttle; this.steer = steer; this.brake = brake; }

    /// <summary>Whether hull contact point i (0 rear-left, 1 rear-right, 2 front-left, 3 front-right) touches the water.</summary>
    public bool IsGrounded(int i) => false;

    public void Recover() { }
}
