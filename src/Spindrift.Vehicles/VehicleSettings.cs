namespace Spindrift.Vehicles;

/// <summary>The steering scheme shared by every boat, kept across scenes (one per engine). Neither flag set means arrow buttons.</summary>
public sealed class VehicleSettings
{
    private static readonly Func<VehicleSettings> s_create = static () => new VehicleSettings();
    // Without a running engine (tools, tests that set up before building one) each thread has its own.
    [ThreadStatic] private static VehicleSettings? t_detached;

    /// <summary>The running engine's settings.</summary>
    public static VehicleSettings Instance => Engine.Current is { } e ? e.Services.GetOrAdd(s_create) : t_detached ??= new();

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
