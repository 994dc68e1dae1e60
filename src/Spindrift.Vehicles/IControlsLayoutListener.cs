namespace Spindrift.Vehicles;

/// <summary>Told every frame by the on-screen controls where the brake button belongs for the current scheme.</summary>
public interface IControlsLayoutListener
{
    /// <summary>Tilt scheme.</summary>
    void ControllerPosSetting();
    /// <summary>Steering-wheel and arrow schemes.</summary>
    void ControllerPosSettingSteering();
}
