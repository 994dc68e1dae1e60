using System.Globalization;
using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

/// <summary>
/// The game played as a person would from a fresh store: splash, name, picture, main menu, boat
/// shop, career level 1 on autopilot, results, back to the menu with the coins and the cleared
/// level, buy the second boat, enter tournament 1 and race it.
/// </summary>
public class PlayThroughTests
{
    [Fact]
    public void FreshStore_CareerRace_ThenBuyBoatAndEnterTournament()
    {
        // Seed 5: the autopilot's first career race (jumps and logs on the course) ends in the top two,
        // which pays for the second boat.
        using var engine = new Engine(new EngineOptions { DataDir = TestEngine.TempDir(), Catalogue = GameCatalogue.Create(), Seed = 5 });
        engine.MakeCurrent();
        engine.LoadScene(GameCatalogue.Splash);
        engine.RunFor(10.5f);
        Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);

        // First run: the name, then the picture and the play-name button.
        Assert.True(Shown(engine, "NameEntry"));
        Assert.False(Shown(engine, "MenuRoot"));
        Assert.True(Ui.Type(engine, "NameField", "Skipper"));
        engine.RunFrames(2);
        Assert.True(Shown(engine, "FirstRunScreen"));
        Assert.True(Ui.Click(engine, "Avatar3"));
        Assert.True(Ui.Click(engine, "PlayNameButton"));
        engine.RunFrames(2);
        Assert.True(Shown(engine, "MainScreen"));
        Assert.Equal("Skipper", Ui.Find<Text>(engine, "PlayerName")!.text);
        Assert.Equal(3, engine.Prefs.GetInt(PrefKeys.SelectImage));

        // Boat shop → career → level 1 with boat 0 → race.
        StartCareerLevel(engine, 1);
        Assert.Equal(SceneIndex.Circuit(0), engine.ActiveSceneIndex);
        Assert.Equal("Skipper", engine.FindByTag("Player")!.name);

        double until = engine.Clock.GameTime + 300;
        while (engine.Clock.GameTime < until && !(GamePlay.RaceFinished && engine.FindObjectOfType<GamePlay>()!.ResultPaid))
            engine.RunFrames(30);
        Assert.True(GamePlay.RaceFinished);
        int coins = engine.Prefs.GetInt(PrefKeys.Coins);
        Assert.True(coins >= 1000, $"level 1 paid {coins}: not a top-three finish");
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.FormulaTrack(1)));
        engine.RunFor(5f);
        Assert.True(Ui.Click(engine, "ContinueButton"));
        engine.RunFrames(2);
        Assert.Equal(GameCatalogue.Splash, engine.ActiveSceneIndex);
        engine.RunFor(10.5f);
        Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);
        engine.RunFrames(2);

        // Back in the menu: no name question, the main screen, the new balance, level 2 open.
        Assert.False(Shown(engine, "NameEntry"));
        Assert.True(Shown(engine, "MainScreen"));
        Assert.Equal(Text(coins), Ui.Find<Text>(engine, "MenuCoins")!.text);
        Assert.True(Ui.Click(engine, "ShopButton"));
        Assert.True(Ui.Click(engine, "CareerTile"));
        engine.RunFrames(1);
        Assert.False(Shown(engine, "CareerLock2"));
        Assert.True(Shown(engine, "CareerLock3"));

        // Buy boat 1 from the boat panel.
        Assert.True(Ui.Click(engine, "Career1"));
        Assert.True(Ui.Click(engine, "BoatNext"));
        engine.RunFrames(1);
        Assert.False(Ui.CanClick(engine, "StartRace"));
        Assert.True(Ui.Click(engine, "BuyBoat1"));
        engine.RunFrames(1);
        int afterBoat = coins - FrontEndOptions.Default.BoatPrices[1];
        Assert.Equal(afterBoat, engine.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(Text(afterBoat), Ui.Find<Text>(engine, "ShopCoins")!.text);
        Assert.True(Ui.CanClick(engine, "StartRace"));

        // Tournament 1 with the new boat.
        Assert.True(Ui.Click(engine, "BoatBack"));
        Assert.True(Ui.Click(engine, "CareerBack"));
        Assert.True(Ui.Click(engine, "TournamentTile"));
        Assert.True(Ui.Click(engine, "Tournament1"));
        engine.RunFrames(1);
        Assert.True(Ui.Click(engine, "TournamentFeePay")); // the fee asks first
        engine.RunFrames(1);
        Assert.Equal(afterBoat - FrontEndOptions.Default.TournamentFees[0], engine.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(1, VehicleSelection.counterVehicle);
        Assert.True(Ui.Click(engine, "StartRace"));
        engine.RunFor(3.2f);
        Assert.Equal(SceneIndex.Tournament(1), engine.ActiveSceneIndex);
        Assert.Equal(GameMode.KnockOut, Menu.counterMode);
        Assert.Equal(3, Menu.LapsCheck);
        engine.RunFor(12f);
        Assert.True(GamePlay.countStart > 10f);
        Assert.False(GamePlay.RaceFinished);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    private static void StartCareerLevel(Engine engine, int level)
    {
        Assert.True(Ui.Click(engine, "ShopButton"));
        Assert.True(Ui.Click(engine, "CareerTile"));
        Assert.True(Ui.Click(engine, "Career" + Text(level)));
        engine.RunFrames(1);
        RaceSimulation.EnableAutopilot(engine);
        Assert.True(Ui.Click(engine, "StartRace"));
        engine.RunFrames(1);
        Assert.True(Shown(engine, "LoadingScreen"));
        engine.RunFor(3.2f);
    }

    private static bool Shown(Engine engine, string name) => engine.FindByName(name) != null;

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
