
namespace Spindrift.Content;

/// <summary>Scene 0: the title over the open sea for ten seconds, then the menu scene.</summary>
public static class SplashScene
{
    /// <summary>The course the splash's camera glides over.</summary>
    internal const string CourseId = "opensea";

    public static void Build(Engine engine)
    {
        Music.Prepare(static () => Music.Menu);
        using (Scenes.LoadProgressWithin(0f, 0.9f)) FrontEndBackdrop.Build(CourseId, 0f);
        var splash = new GameObject("Splash").AddComponent<SplashScreen>();
        new GameObject("AdsCallerManager").AddComponent<AdsCallerManager>();

        var theme = UiTheme.Default;
        var canvas = Ui.Canvas("SplashCanvas");
        var root = UiNode.Root(canvas);
        root.Panel("SplashShade", Place.Fill(), new Color(0.02f, 0.06f, 0.16f, 0.35f), 0, edge: false);
        root.Image("TitleEmblem", Sprites.TitleEmblem, Place.Center(250, 250, 0, 150));
        root.Label("Title", "SPINDRIFT", Place.Center(1100, 150, 0, -40), theme.Title.Sized(132).Outlined(theme.Ink, 5));
        root.Label("Subtitle", "POWERBOAT RACING", Place.Center(800, 50, 0, -128), theme.Gold.Sized(34).Outlined(new Color(0, 0, 0, 0.7f)));
        var bar = root.Bar("SplashProgress", 0f, FrontEndUi.LoadBar, theme.Accent);
        var caption = root.Label("SplashHint", "Loading the marina…", FrontEndUi.LoadCaption, theme.Small);
        var filling = canvas.gameObject.AddComponent<SplashBar>(b => { b.bar = bar; b.seconds = SplashScreen.LoadSeconds; });
        var hint = root.Label("SkipHint", "PRESS ANY KEY", Place.At(Ui.Bottom, 0, 130, 520, 30), theme.Small.Sized(20) with { Bold = true });
        splash.skip = canvas.gameObject.AddComponent<SplashSkip>(k => { k.hint = hint; k.bar = filling; });
        splash.caption = caption;
        canvas.gameObject.AddComponent<MusicCue>(c => c.clip = Music.Menu);
    }
}

/// <summary>A course seen from a camera gliding slowly round it high over the channel, behind the menus.</summary>
internal static class FrontEndBackdrop
{
    /// <summary>Frames a second the front end's cameras draw at: the slow orbit and the panels need no more.</summary>
    public const int FrameRate = 30;
    /// <summary>The front end's close-up views (the shop's and the garage's turntables) are drawn every
    /// other frame, 15 a second; the panels over them keep all 30.</summary>
    public const int ViewEveryFrames = 2;
    /// <summary>The gliding backdrop's view is drawn every third frame, 10 a second: its orbit turns a
    /// few degrees a second, and under a software rasteriser its view and the full-window pass that
    /// shows it are most of what an idle menu costs.</summary>
    public const int GlideViewEveryFrames = 3;

    /// <summary>Builds the course and its camera, which starts <paramref name="startShare"/> of the way round;
    /// returns the camera, the start line and a quiet spot on the water.</summary>
    public static (GameObject camera, System.Numerics.Vector3 target, System.Numerics.Vector3 quiet) Build(string courseId, float startShare, float height = 14f)
    {
        var data = Tracks.CourseLibrary.Get(courseId);
        Tracks.CourseLayout layout;
        using (Scenes.LoadProgressWithin(0.05f, 0.6f)) layout = Tracks.CourseBuilder.Build(data);
        using (Scenes.LoadProgressWithin(0.6f, 1f)) Tracks.CourseScenery.Build(layout);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = 1200f; c.maxFrameRate = FrameRate; c.viewEveryFrames = GlideViewEveryFrames; });
        cam.AddComponent<AudioListener>();
        var target = layout.Checkpoints[0].position;
        // Over the middle of the channel and higher than the start arch, the palms and the roofs, so
        // the view never passes through the scenery.
        var geometry = layout.Terrain.Geometry;
        cam.AddComponent<CourseGlide>(g =>
        {
            g.geometry = geometry; g.speed = 7f; g.height = height; g.lookAhead = 70f; g.lookHeight = 0f;
            g.distance = startShare * geometry.Length;
        });
        // A stretch of open water halfway round, away from the start line's arch and buoys.
        var quiet = layout.Checkpoints[layout.Checkpoints.Length / 2].position;
        return (cam, target, quiet);
    }

    /// <summary>The house network's trailer over the course <paramref name="backdrop"/> glides round: a lower,
    /// quicker flight with its own camera, which hides <paramref name="hide"/> while it plays.</summary>
    public static HouseTrailer AddTrailer(GameObject backdrop, params Canvas[] hide)
    {
        var geometry = backdrop.GetComponent<CourseGlide>()!.geometry;
        var go = new GameObject("HouseTrailer");
        var view = new GameObject("HouseTrailerCamera");
        view.transform.SetParent(go.transform, false);
        var cam = view.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.farClipPlane = 1200f; c.depth = 50f; });
        var glide = view.AddComponent<CourseGlide>(g => { g.geometry = geometry; g.speed = 24f; g.height = 5f; g.lookAhead = 32f; g.lookHeight = 1.5f; });
        view.SetActive(false);
        return go.AddComponent<HouseTrailer>(t => { t.view = cam; t.glide = glide; t.hide = hide; });
    }
}
