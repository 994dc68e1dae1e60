namespace Spindrift.Game;

/// <summary>The driving-scheme panel (once <c>settingsScript</c>): stores the scheme chosen and closes.</summary>
public class DrivingSchemePanel : Behaviour
{
    public GameObject? Panel;

    public void SteeringSelect() => Choose(PrefKeys.ControlSteer);
    public void TiltSelect() => Choose(PrefKeys.ControlTilt);
    public void ArrowSelect() => Choose(PrefKeys.ControlArrow);

    private void Choose(string scheme)
    {
        Prefs.SetString(PrefKeys.Controlls, scheme); // persists with the next flush by anyone
        Panel?.SetActive(false);
    }
}
