using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>Couples the brake button to the gas button: holding brake lets go of the gas, letting go of
/// brake presses it again (and it stays pressed until something releases it).</summary>
public class BrakeGasLink : Behaviour
{
    /// <summary>The gas button, carrying the on-screen pedal.</summary>
    public GameObject? GasInput;

    private Pedal? Gas => GasInput?.GetComponent<Pedal>();

    public void BrakePress() { if (Gas is { } p) p.pressed = false; }
    public void BrakeRelease() { if (Gas is { } p) p.pressed = true; }
}
