using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// Shows or hides the on-screen driving controls as the settings say: "always", "never", or
/// "auto", where they show until the player drives with the keys or a gamepad and come back
/// as soon as the mouse is pressed on the screen.
/// </summary>
public sealed class OnScreenControlsMode : Behaviour
{
    public GameObject? controls;
    private bool _autoShown = true;

    public override void Update()
    {
        if (controls == null) return;
        var engine = Engine.Require();
        bool shown;
        switch (GameSettings.For(engine).OnScreenControls)
        {
            case Settings.ControlsAlways: shown = true; break;
            case Settings.ControlsNever: shown = false; break;
            default:
                var input = InputState.Of(engine);
                if (input.GetMouseButtonDown(0)) _autoShown = true;
                else
                {
                    var a = PlayerActions.Of(engine);
                    if (a.Throttle != 0f || a.Steer != 0f || a.Brake != 0f) _autoShown = false;
                }
                shown = _autoShown;
                break;
        }
        if (controls.activeSelf != shown) controls.SetActive(shown);
    }
}
