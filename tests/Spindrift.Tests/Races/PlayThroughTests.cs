using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Races;

/// <summary>The game played as a person would: splash, menu, a race with the boat on autopilot, results, back to the menu.</summary>
public class PlayThroughTests
{
    [Fact]
    public void SplashMenuRaceResultsAndBack()
    {
        CrossSceneState.ResetAll();
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 5 });
        engine.MakeCurrent();
        engine.LoadScene(GameCatalogue.Splash);
        engine.RunFor(10.5f);
        Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);

        // Name, a faster boat, then race.
        Assert.True(Ui.Type(engine, "NameField", "Skipper"));
        for (int i = 0; i < 4; i++) Assert.True(Ui.Click(engine, "BoatNext"));
        engine.RunFrames(1);
        Assert.Equal("BOAT 5", Ui.Find<Text>(engine, "BoatText")!.text);
        RaceSimulation.EnableAutopilot(engine);
        Assert.True(Ui.Click(engine, "RaceButton"));
        engine.RunFrames(2);
        Assert.Equal(2, engine.ActiveSceneIndex);
        Assert.Equal("Skipper", engine.FindByTag("Player")!.name);
        Assert.Equal(4, VehicleSelection.counterVehicle);

        // Pausing freezes the race; resuming goes on.
        engine.RunFor(6f);
        Assert.True(Ui.Click(engine, "PauseButton"));
        engine.RunFrames(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Ui.Click(engine, "ResumeButton"));
        engine.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        // Esc pauses and Esc again resumes.
        InputState.Of(engine).TapKey(KeyCode.Escape);
        engine.RunFrames(2);
        Assert.Equal(0f, Time.timeScale);
        InputState.Of(engine).TapKey(KeyCode.Escape);
        engine.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);

        // Race to the results.
        double until = engine.Clock.GameTime + 300;
        while (engine.Clock.GameTime < until && !(GamePlay.RaceFinished && engine.FindObjectOfType<GamePlay>()!.flagcleared == 1))
            engine.RunFrames(30);
        Assert.True(GamePlay.RaceFinished);
        int coins = engine.Prefs.GetInt(PrefKeys.Coins);
        Assert.True(coins > 0, "the result paid nothing");
        engine.RunFor(5f); // the earned amount, then the total, each counts up for two seconds
        Assert.True(engine.FindByName("ResultsScreen")!.activeInHierarchy);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Find<Text>(engine, "TotalCoins")!.text);

        // Continue with the keyboard (the results give their button the focus): the splash, then the menu
        // again with the choices reset and the new balance shown.
        Assert.Same(Ui.Find<Button>(engine, "ContinueButton"), EventSystem.current!.currentSelected);
        InputState.Of(engine).TapKey(KeyCode.Return);
        engine.RunFrames(2);
        Assert.Equal(GameCatalogue.Splash, engine.ActiveSceneIndex);
        engine.RunFor(10.5f);
        Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);
        engine.RunFrames(2);
        Assert.Equal(0, VehicleSelection.counterVehicle);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Find<Text>(engine, "CoinsText")!.text);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
