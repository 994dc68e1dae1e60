namespace Spindrift.Vehicles;

/// <summary>How the player steers on screen.</summary>
public enum SteeringScheme
{
    /// <summary>Left and right arrow buttons (neither steering flag set).</summary>
    Arrows,
    /// <summary>The draggable steering wheel.</summary>
    Wheel,
    /// <summary>Tilting the device (on the desktop: the tilt stand-in of the input layer).</summary>
    Tilt,
}
