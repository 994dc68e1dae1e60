using Spindrift.Content.Tracks;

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
        c.Add(FirstIndex + 2, "Garage trim paint showcase", _ => Build(VehiclesSelection.TrimView));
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
        new GameObject("ShowcaseView").AddComponent<GarageShowcaseView>(s => { s.garage = garage.Garage; s.body = garage.BodyPaint; s.trim = garage.TrimPaint; s.view = view; });
    }
}
