namespace Spindrift.Vehicles;

/// <summary>The steering scheme shared by every boat, kept across scenes. Neither flag set means arrow buttons.</summary>
public sealed class VehicleSettings
{
    public static VehicleSettings Instance { get; } = new();

    public bool steerByTilt;
    public bool steerByWheel;

    /// <summary>Shorthand for <c>Instance.steerByTilt</c>.</summary>
    public static bool SteerByTilt { get => Instance.steerByTilt; set => Instance.steerByTilt = value; }

    /// <summary>Shorthand for <c>Instance.steerByWheel</c>.</summary>
    public static bool SteerByWheel { get => Instance.steerByWheel; set => Instance.steerByWheel = value; }

    /// <summary>The scheme the flags select. Should both ever be set, the wheel wins, as the on-screen controls show it.</summary>
    public static SteeringScheme Scheme =>
        Instance.steerByWheel ? SteeringScheme.Wheel : Instance.steerByTilt ? SteeringScheme.Tilt : SteeringScheme.Arrows;

    /// <summary>Sets both flags for one scheme, so at most one is ever true.</summary>
    public static void SetScheme(SteeringScheme scheme)
    {
        Instance.steerByTilt = scheme == SteeringScheme.Tilt;
        Instance.steerByWheel = scheme == SteeringScheme.Wheel;
    }

    public static void Reset() { Instance.steerByTilt = false; Instance.steerByWheel = false; }
}
