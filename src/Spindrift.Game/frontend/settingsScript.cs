using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>The control settings panel: stores the driving scheme and closes.</summary>
public class settingsScript : Behaviour
{
    public GameObject? SettingsPanel;

    public void SteeringSelect() => Choose(PrefKeys.ControlSteer);
    public void TiltSelect() => Choose(PrefKeys.ControlTilt);
    public void ArrowSelect() => Choose(PrefKeys.ControlArrow);

    private void Choose(string scheme)
    {
        Prefs.SetString(PrefKeys.Controlls, scheme); // persists with the next flush by anyone
        SettingsPanel?.SetActive(false);
    }
}
