using Spindrift.Platform;

namespace Spindrift.Content;

/// <summary>
/// Stand-ins for the splash and menu scenes until the front end exists: the splash moves on to
/// the menu after ten seconds, as the real one will.
/// </summary>
internal static class PlaceholderScenes
{
    public const float SplashSeconds = 10f;

    public static void BuildSplash(Engine engine)
    {
        var root = new GameObject("Splash");
        root.AddComponent<SceneTimer>(t => { t.Seconds = SplashSeconds; t.NextScene = GameCatalogue.Menu; });
    }

    public static void BuildMenu(Engine engine)
    {
        _ = new GameObject("Menu");
    }
}

/// <summary>Loads another scene after a number of seconds of game time.</summary>
internal sealed class SceneTimer : Behaviour
{
    public float Seconds;
    public int NextScene;

    public override void Start() => Invoke(Load, Seconds);

    private void Load() => Scenes.LoadScene(NextScene);
}
