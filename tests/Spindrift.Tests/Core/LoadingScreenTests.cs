using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Core;

public class LoadingScreenTests
{
    private sealed class RecordingScreen : ILoadingScreen
    {
        public readonly List<(string Scene, float Progress)> Shown = new();
        public void ShowLoading(Engine engine, string sceneName, float progress) => Shown.Add((sceneName, progress));
    }

    [Fact]
    public void ASlowLoad_ShowsItsProgressRisingToFull()
    {
        CrossSceneState.ResetAll();
        using var e = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        var screen = new RecordingScreen();
        var progress = SceneLoadProgress.Of(e);
        progress.Screen = screen;
        progress.ShowAfterSeconds = 0; // every load counts as slow here
        progress.RedrawSeconds = 0;
        e.LoadScene(SceneIndex.Circuit(0));

        Assert.True(screen.Shown.Count >= 4, $"{screen.Shown.Count} draws");
        Assert.All(screen.Shown, s => Assert.Equal("FormulaTrack1", s.Scene));
        for (int i = 1; i < screen.Shown.Count; i++) Assert.True(screen.Shown[i].Progress >= screen.Shown[i - 1].Progress);
        Assert.Equal(1f, screen.Shown[^1].Progress);
        Assert.False(progress.Loading);
    }

    [Fact]
    public void AQuickLoad_ShowsNoLoadingScreen_AndReportsOutsideALoadAreIgnored()
    {
        var catalogue = new SceneCatalogue().Add(0, "Quick", _ => { Scenes.ReportLoadProgress(0.5f); new GameObject("thing"); });
        using var e = TestEngine.Create(catalogue: catalogue);
        var screen = new RecordingScreen();
        var progress = SceneLoadProgress.Of(e);
        progress.Screen = screen;
        progress.ShowAfterSeconds = double.MaxValue;
        e.LoadScene(0);
        Scenes.ReportLoadProgress(0.7f);
        Assert.Empty(screen.Shown);
        Assert.False(progress.Shown);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("pad")]
    public void TheSplash_SkipsToTheMenu_OnAnyPress_OnceReady(string how)
    {
        CrossSceneState.ResetAll();
        using var e = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true, DataDir = TestEngine.TempDir() });
        e.MakeCurrent();
        var input = InputState.Of(e);
        void Press()
        {
            switch (how)
            {
                case "key": input.TapKey(KeyCode.Space); break;
                case "click": input.TapMouseButton(0); break;
                default: input.TapGamepadButton(GamepadButton.A); break;
            }
            e.RunFrames(2);
        }
        e.LoadScene(SceneIndex.Splash);
        e.RunFrames(10);
        Press(); // too early: the game is not ready
        Assert.Equal(SceneIndex.Splash, e.ActiveSceneIndex);
        var hint = Ui.Find<Text>(e, "SkipHint")!;
        Assert.False(hint.enabled);

        e.RunFor(1f);
        Assert.False(hint.enabled); // the bar is still filling
        e.RunFor(SplashScreen.LoadSeconds - 1f + 0.1f);
        Assert.True(hint.enabled);
        Press();
        Assert.Equal(SceneIndex.Menu, e.ActiveSceneIndex);
    }

    [Fact]
    public void BackFromARace_TheSplashIsAPlainLoadingScreen_WithNoKeyHint()
    {
        CrossSceneState.ResetAll();
        using var e = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true, DataDir = TestEngine.TempDir() });
        e.MakeCurrent();
        e.LoadScene(SceneIndex.Splash);
        e.RunFor(SplashScreen.LoadSeconds + 0.5f);
        Assert.True(Ui.Find<Text>(e, "SkipHint")!.enabled); // the title offers the skip once loaded

        e.LoadScene(SceneIndex.Splash);                  // the way back from a race
        e.RunFrames(3);
        Assert.False(Ui.Find<Text>(e, "SkipHint")!.enabled);
        Assert.Equal(SplashScreen.ReturnCaption, Ui.Find<Text>(e, "SplashHint")!.text);
        e.RunFor(SplashScreen.LoadSeconds - 0.5f);
        Assert.False(Ui.Find<Text>(e, "SkipHint")!.enabled);
        Assert.Equal(SceneIndex.Splash, e.ActiveSceneIndex);
        e.RunFor(1f);
        Assert.Equal(SceneIndex.Menu, e.ActiveSceneIndex);
    }
}
