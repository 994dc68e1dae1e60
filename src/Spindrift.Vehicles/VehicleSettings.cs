namespace Spindrift.Vehicles;

/// <summary>The steering scheme shared by every boat, kept across scenes. Neither flag set means arrow buttons.</summary>
public sealed class VehicleSettings
{
    public static VehicleSettings Instance { get; } = new();

    public bool steerByTilt;
    public bool steerByWheel;

    public static void Reset() { Instance.steerByTilt = false; Instance.steerByWheel = false; }
}
