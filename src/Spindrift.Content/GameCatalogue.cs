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

    /// <summary>
    /// Starts, on worker threads, what the build of scene <paramref name="index"/> asks for first and
    /// that needs no engine: its music, its course's data and the interface pictures it opens with.
    /// A windowed launch calls it as soon as it knows its first scene, so this work is done while the
    /// window opens and shows its loading screen. Each of them is kept in a cache any thread may
    /// fill, so the build finds it made, or waits only for the one being made; a fault here is left
    /// for the build to meet and report.
    /// </summary>
    public static void PrepareAhead(int index)
    {
        string course;
        if (index is Splash or Menu)
        {
            Music.Prepare(static () => Music.Menu);
            course = index == Splash ? SplashScene.CourseId : MenuScene.CourseId;
            Ahead(static () => { _ = Sprites.TitleEmblem; _ = Sprites.Coin; });
        }
        else if (Race.RaceCatalogue.CourseOf(index) is { Length: > 0 } raced)
        {
            Music.Prepare(static () => Music.Race);
            course = raced;
            Ahead(static () =>
            {
                // The race's interface and the on-screen controls, in the order it asks for them.
                _ = Sprites.Pause; _ = Sprites.ArrowUp; _ = Sprites.Coin; _ = Sprites.Play;
                _ = Sprites.SteeringWheel; _ = Sprites.ArrowLeft; _ = Sprites.ArrowRight; _ = Sprites.GasPedal; _ = Sprites.BrakePedal;
                for (int place = 1; place <= 5; place++) _ = Sprites.PlaceBadge(place);
            });
        }
        else return;
        ThreadPool.UnsafeQueueUserWorkItem(static id =>
        {
            try { _ = Tracks.CourseLibrary.Get(id); }
            catch (Exception) { } // the build reads it again and reports what is wrong
        }, course, preferLocal: false);
    }

    private static void Ahead(Action work) => ThreadPool.UnsafeQueueUserWorkItem(static w =>
    {
        try { w(); }
        catch (Exception) { } // the build asks again and reports what is wrong
    }, work, preferLocal: false);
}
