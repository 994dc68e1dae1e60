using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// The garage's go controls: they choose the steering, show the menu's waiting screen, and five
/// seconds later load the race chosen in the main menu, remembering the vehicle shown ("Counter")
/// and marking the race as a garage launch. A second press inside the five seconds schedules a
/// second load; the first one to run replaces the scene.
/// </summary>
public class GarageLaunch : Behaviour
{
    public const float LaunchSeconds = 5f;
    /// <summary>Menu screen shown while a garage launch waits.</summary>
    public const int LaunchScreen = 6;

    public VehiclesSelection? garage;

    /// <summary>Go with tilt steering (LevelStartTilt in the design notes).</summary>
    public void GoWithTilt() => Go(true);

    /// <summary>Go with button steering (LevelStartButton in the design notes).</summary>
    public void GoWithButtons() => Go(false);

    private void Go(bool tilt)
    {
        VehicleSettings.SteerByTilt = tilt;
        Menu.counter = LaunchScreen;
        Invoke(LoadRace, LaunchSeconds);
        garage?.Play(garage.Sounds.Race);
    }

    private void LoadRace()
    {
        Scenes.LoadScene(SceneIndex.ForMode(Menu.counterMode, Menu.counterLevel));
        Prefs.SetInt(PrefKeys.Counter, VehiclesSelection.Counter);
        Prefs.Save();
        VehiclesSelection.LaunchedFromGarage = true;
    }
}
