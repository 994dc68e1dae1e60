using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// Applies the settings' choice for the on-screen driving controls: "auto" leaves them to show
/// while the pointer drives (they hide after a moment of driving by keys or a gamepad), "always"
/// keeps them shown, "never" hides them altogether.
/// </summary>
public sealed class OnScreenControlsMode : Behaviour
{
    /// <summary>The root of the driving controls.</summary>
    public GameObject? controls;
    public OnScreenControls? onScreen;

    public override void Update()
    {
        if (controls == null) return;
        string mode = GameSettings.For(Engine.Require()).OnScreenControls;
        bool shown = mode != Settings.ControlsNever;
        if (controls.activeSelf != shown) controls.SetActive(shown);
        if (onScreen != null) onScreen.alwaysShown = mode == Settings.ControlsAlways;
    }
}
