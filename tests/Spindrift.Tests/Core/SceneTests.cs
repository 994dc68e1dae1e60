using Spindrift.Platform;

namespace Spindrift.Tests.Core;

public class SceneTests
{
    private sealed class Loader : Behaviour
    {
        public int Target;
        public override void Start() => Invoke(() => Scenes.LoadScene(Target), 0.5f);
    }

    private static SceneCatalogue Catalogue() => new SceneCatalogue()
        .Add(0, "First", _ => new GameObject("one").AddComponent<Loader>(l => l.Target = 1))
        .Add(1, "Second", _ => new GameObject("two"));

    [Fact]
    public void LoadFromDelayedCall_ReplacesSceneAtEndOfFrame_KeepingPersistentObjects()
    {
        using var engine = TestEngine.Create(catalogue: Catalogue());
        engine.LoadScene(0);
        Assert.Equal(0, Scenes.activeSceneIndex);
        Assert.Equal("First", Scenes.activeSceneName);
        var keeper = new GameObject("keeper");
        Objects.DontDestroyOnLoad(keeper);
        var one = GameObject.Find("one")!;

        engine.RunFor(1f);
        Assert.Equal(1, Scenes.activeSceneIndex);
        Assert.Equal("Second", Scenes.activeSceneName);
        Assert.True(one.IsDestroyed);
        Assert.NotNull(GameObject.Find("two"));
        Assert.Same(keeper, GameObject.Find("keeper"));
    }

    [Fact]
    public void LoadingAnUnknownIndex_LogsAndStays()
    {
        using var engine = TestEngine.Create(catalogue: Catalogue());
        engine.LoadScene(1);
        engine.LoadScene(42);
        engine.RunFrames(2);
        Assert.Equal(1, Scenes.activeSceneIndex);
        Assert.True(engine.Log.Contains("Scene 42 is not in the scene catalogue"));
    }
}
