using Spindrift.Content.Tracks;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>
/// The garage on its own, opened as the menu opens it: 95 the garage, 96 the body close-up with
/// its paint panel and a colour on offer, 97 the trim close-up. For looking at the garage
/// (screenshots) without clicking through the menus.
/// </summary>
public static class GarageShowcase
{
    public const int FirstIndex = 95;

    public static void Register(SceneCatalogue c)
    {
        c.Add(FirstIndex, "Garage showcase", _ => Build(VehiclesSelection.NormalView));
        c.Add(FirstIndex + 1, "Garage body paint showcase", _ => Build(VehiclesSelection.BodyView));
        c.Add(FirstIndex + 2, "Garage trim paint showcase", _ => Build(VehiclesSelection.WheelView));
        c.Add(LaunchIndex, "Garage launch showcase", _ => new GameObject("GarageLaunch").AddComponent<GarageLaunchShowcase>());
    }

    /// <summary>Starts the main menu's race as the garage's go control would, with the stored garage choices.</summary>
    public const int LaunchIndex = FirstIndex + 3;

    private static void Build(int view)
    {
        var layout = CourseBuilder.Build(CourseLibrary.Get("lake"));
        CourseScenery.Build(layout);
        var canvas = Ui.Canvas("GarageCanvas", 5);
        var garage = GarageStage.Build(canvas, () => { });
        garage.Screen.SetActive(true);
        new GameObject("ShowcaseView").AddComponent<GarageShowcaseView>(s => { s.garage = garage.Garage; s.view = view; });
    }
}

/// <summary>Opens a close-up view once the garage has started, as the paint buttons do.</summary>
public sealed class GarageShowcaseView : Behaviour
{
    public VehiclesSelection? garage;
    public int view;

    // A moment of the normal view first, so the worn colours are on, as when a player opens a close-up.
    public override void Start() => Invoke(Open, 0.1f);

    private void Open()
    {
        if (garage == null || view == VehiclesSelection.NormalView) return;
        garage.UpgradeVehicle(view);
        if (view == VehiclesSelection.BodyView)
        {
            garage.ColorPanelClick();
            garage.VehicleColorGet(3);
        }
        else
        {
            garage.ColorPanelClickWheel();
            garage.VehicleColorGetWheel(5);
        }
    }
}

/// <summary>Loads the race chosen by mode and level (Police Chase level 1 unless set) as a garage launch.</summary>
public sealed class GarageLaunchShowcase : Behaviour
{
    public int mode = GameMode.PoliceChase;
    public int level;

    public override void Start()
    {
        Menu.counterMode = mode;
        Menu.counterLevel = level;
        VehiclesSelection.LaunchedFromGarage = true;
        Scenes.LoadScene(SceneIndex.ForMode(mode, level));
    }
}
