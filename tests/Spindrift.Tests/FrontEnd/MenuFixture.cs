using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>The real menu scene over a store the test fills first (a fresh store unless told otherwise).</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly Engine Engine;
    public PreferenceStore Prefs => Engine.Prefs;

    private MenuFixture(Action<PreferenceStore>? seed)
    {
        CrossSceneState.ResetAll();
        Engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), RethrowComponentExceptions = true });
        Engine.MakeCurrent();
        seed?.Invoke(Engine.Prefs);
        Engine.LoadScene(GameCatalogue.Menu);
        Engine.RunFrames(2);
    }

    public static MenuFixture Fresh() => new(null);

    /// <summary>A returning player: named, past the first-run screen, with <paramref name="coins"/>.</summary>
    public static MenuFixture Returning(int coins = 0, Action<PreferenceStore>? more = null) => new(p =>
    {
        p.SetInt(PrefKeys.User, 1);
        p.SetInt(PrefKeys.MenuStart, 1);
        p.SetInt(PrefKeys.Start, 1); // the garage's first run is behind them too: its first boat is theirs
        p.SetInt(PrefKeys.Car(0), 1);
        p.SetString(PrefKeys.Name, "Skipper");
        p.SetInt(PrefKeys.Coins, coins);
        more?.Invoke(p);
    });

    public Menu Menu => Engine.FindObjectOfType<Menu>(true)!;
    public VehicleSelection Shop => Engine.FindObjectOfType<VehicleSelection>()!;

    public bool Shown(string name) => Engine.FindByName(name) != null;

    public void Click(string name)
    {
        Assert.True(Ui.Click(Engine, name), $"no active, interactable control named {name}");
        Engine.RunFrames(1);
    }

    public void Frames(int n = 1) => Engine.RunFrames(n);

    public void Key(KeyCode key)
    {
        InputState.Of(Engine).TapKey(key);
        Engine.RunFrames(2);
    }

    public string? Focused => EventSystem.Of(Engine).currentSelected?.name;

    /// <summary>Opens the boat panel through the career list, as a player would.</summary>
    public void OpenBoatPanel(int careerLevel = 1)
    {
        Click("ShopButton");
        Click("CareerTile");
        Click("Career" + careerLevel);
    }

    public void Dispose() => Engine.Dispose();
}
