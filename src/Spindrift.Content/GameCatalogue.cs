using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>
/// The game's scenes by index: 0 splash, 1 menu, then blocks of ten per mode (Circuit from 2,
/// KnockOut from 12, Police Chase from 22, Time Interval from 32; tournaments at 7-10), and the
/// showcase at 99.
/// </summary>
public static class GameCatalogue
{
    public const int Splash = 0;
    public const int Menu = 1;

    public static SceneCatalogue Create()
    {
        var c = new SceneCatalogue();
        c.Add(Splash, "Splash", SplashScene.Build);
        c.Add(Menu, "Menu", MenuScene.Build);
        Race.RaceCatalogue.Register(c);
        CourseFlyby.Register(c);
        GarageShowcase.Register(c);
        c.Add(DemoScene.Index, DemoScene.Name, DemoScene.Build);
        ReplayScene.Register(c);
        ReplayListScene.Register(c);
        return c;
    }
}
