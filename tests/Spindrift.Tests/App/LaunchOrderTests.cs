using System.Numerics;
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.App;

/// <summary>
/// The window's launch, without the window: the loading screen is drawn before any of the first
/// scene exists, its bar rises while the scene is built behind it, and what is built then plays as
/// a scene built with no screen up.
/// </summary>
public class LaunchOrderTests
{
    private sealed class RecordingScreen : ILoadingScreen
    {
        public readonly List<(float Progress, int Scene, int Objects)> Shown = new();
        public void ShowLoading(Engine engine, string sceneName, float progress) =>
            Shown.Add((progress, engine.ActiveSceneIndex, engine.ObjectCount));
    }

    private static LaunchOptions Options(params string[] args) => CommandLine.Parse(args, GameCatalogue.Create().Contains).Options!;

    private static Engine NewEngine() => new(new EngineOptions
    {
        Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true, DataDir = TestEngine.TempDir(), Seed = 7,
    });

    /// <summary>Starts the scene as the window does: loading screen first (when given), then the build.</summary>
    private static void Launch(Engine e, LaunchOptions o, RecordingScreen? screen)
    {
        CrossSceneState.ResetAll();
        e.MakeCurrent();
        if (screen != null)
        {
            var progress = SceneLoadProgress.Of(e);
            progress.Screen = screen;
            progress.RedrawSeconds = 0; // every report draws, however quick the machine
            progress.ShowAtOnce(e, e.Catalogue.Get(o.Scene)!.Name);
        }
        Program.StartScene(e, o);
    }

    [Theory]
    [InlineData(0)] // the normal start: the splash over a course
    [InlineData(2)] // straight into a race
    public void TheFirstFrameComesBeforeTheScene_AndTheBarRisesToFullWhileItIsBuilt(int scene)
    {
        using var e = NewEngine();
        var screen = new RecordingScreen();
        Launch(e, Options("--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot"), screen);

        var first = screen.Shown[0];
        Assert.Equal((0f, -1, 0), first); // nothing of the scene yet
        Assert.Equal(scene, e.ActiveSceneIndex);
        Assert.True(e.ObjectCount > 50, $"{e.ObjectCount} objects built");
        var values = screen.Shown.Select(s => s.Progress).ToList();
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1], $"the bar went back: {string.Join(", ", values)}");
        Assert.Equal(1f, values[^1]);
        // It moves through the build in several steps, not from empty to full at the end.
        Assert.True(values.Count(v => v > 0f && v < 1f) >= 5, $"bar steps: {string.Join(", ", values)}");
        Assert.False(SceneLoadProgress.Of(e).Loading);
    }

    [Fact]
    public void AScenesLoadAfterTheLaunch_IsQuietAgainWhenQuick()
    {
        var catalogue = new SceneCatalogue().Add(0, "First", _ => new GameObject("a")).Add(1, "Next", _ => new GameObject("b"));
        using var e = TestEngine.Create(catalogue: catalogue);
        var screen = new RecordingScreen();
        var progress = SceneLoadProgress.Of(e);
        progress.Screen = screen;
        progress.ShowAfterSeconds = double.MaxValue;
        progress.ShowAtOnce(e, "First");
        e.LoadScene(0);
        Assert.Equal([0f, 1f], screen.Shown.Select(s => s.Progress));

        e.LoadScene(1);
        Assert.Equal(2, screen.Shown.Count); // a quick load with no launch screen up draws nothing
        Assert.False(progress.Shown);
    }

    [Fact]
    public void ARaceBuiltBehindTheLaunchScreen_PlaysAsOneBuiltWithout()
    {
        (Vector3 player, Quaternion heading, float moved) Race(bool screen)
        {
            using var e = NewEngine();
            Launch(e, Options("--scene", "2", "--autopilot"), screen ? new RecordingScreen() : null);
            e.RunFor(8f);
            var player = e.FindByTag("Player")!.transform;
            return (player.position, player.rotation, Vector3.Distance(player.position, e.FindByName("PlayerStart")!.transform.position));
        }

        var plain = Race(screen: false);
        var launched = Race(screen: true);
        Assert.True(plain.moved > 10f, $"the player's boat moved only {plain.moved:F1} units: the race did not start");
        Assert.Equal(plain, launched);
    }
    [Theory]
    [InlineData(0)]  // the splash: its course, the menu's music and the title's picture made ahead
    [InlineData(1)]  // the menu
    [InlineData(16)] // a KnockOut race on another course: the race's music and the interface's pictures
    [InlineData(99)] // the showcase: nothing to make ahead
    public void AScenePreparedAhead_IsBuiltAsOneThatWasNot(int scene)
    {
        string arg = scene.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var plain = NewEngine();
        Launch(plain, Options("--scene", arg, "--autopilot"), null);
        var expected = Names(plain);

        // The build starts at once, while the workers are still making what it asks for.
        GameCatalogue.PrepareAhead(scene);
        using var prepared = NewEngine();
        Launch(prepared, Options("--scene", arg, "--autopilot"), null);

        Assert.Equal(scene, prepared.ActiveSceneIndex);
        Assert.Equal(expected, Names(prepared));
    }

    private static List<string> Names(Engine e)
    {
        var names = new List<string>();
        foreach (var go in e.AllObjects) names.Add(go.name);
        return names;
    }
}
