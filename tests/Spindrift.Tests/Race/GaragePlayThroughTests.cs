using Spindrift.Content;
using Spindrift.Content.Procedural;
using Spindrift.Content.Race;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Race;

/// <summary>
/// The garage played as a person would from a fresh store: name, into the garage from the main
/// menu, buy the second boat, paint its body and trim, open Police Chase and choose its first
/// level in the main menu, go through the garage and race it with the paint on.
/// </summary>
public class GaragePlayThroughTests
{
    public const int BoughtVehicle = 1;
    public const int BodyColour = 5;  // orange
    public const int TrimColour = 4;  // black

    /// <summary>Plays the flow into <paramref name="dataDir"/> and leaves the engine racing.</summary>
    public static Engine PlayToTheRace(string dataDir)
    {
        CrossSceneState.ResetAll();
        VehicleSettings.Reset();
        var engine = new Engine(new EngineOptions { DataDir = dataDir, Catalogue = GameCatalogue.Create(), Seed = 11 });
        engine.MakeCurrent();
        engine.LoadScene(GameCatalogue.Splash);
        engine.RunFor(10.5f);
        Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);
        // The garage's first run gives the starting balance before anything is shown.
        Assert.Equal(1000, engine.Prefs.GetInt(PrefKeys.Coins));
        Assert.True(Ui.Type(engine, "NameField", "Skipper"));
        engine.RunFrames(2);
        Click(engine, "PlayNameButton");
        // Winnings from earlier races.
        engine.Prefs.SetInt(PrefKeys.Coins, 9000);

        Click(engine, "GarageButton");
        Click(engine, "GarageNext");
        Assert.False(Ui.CanClick(engine, "GarageRace"));
        Click(engine, "BuyVehicle");
        Assert.Equal(5000, engine.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.Car(BoughtVehicle)));
        Assert.True(Ui.CanClick(engine, "GarageRace"));

        // Body: orange for 500; trim: black for 400.
        Click(engine, "PaintBody");
        Click(engine, "BodyPaint1Colour" + BodyColour);
        Assert.Equal("500", Ui.Find<Text>(engine, "BuyBodyColourPrice")!.text);
        Click(engine, "BuyBodyColour");
        Click(engine, "BodyPaint1Close");
        Click(engine, "PaintTrim");
        Click(engine, "TrimPaint1Colour" + TrimColour);
        Click(engine, "BuyTrimColour");
        Click(engine, "TrimPaint1Close");
        Assert.Equal(4100, engine.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(BodyColour, engine.Prefs.GetInt(PrefKeys.CarColor(BoughtVehicle + 1)));
        Assert.Equal(TrimColour, engine.Prefs.GetInt(PrefKeys.CarColorwheel(BoughtVehicle + 1)));
        Assert.Equal(GarageVehicles.BodyPaints[BodyColour - 1], Array.Find(engine.FindObjectOfType<VehiclesSelection>()!.gameObject.GetComponents<PaintShopSide>(), s => !s.Trim)!.Painted[BoughtVehicle]!.color);

        // The main menu: Police Chase (bought for 2500), its first level, Go — into the garage, then race.
        Click(engine, "GarageBack");
        Click(engine, "PlayButton");
        for (int i = 0; i < 3; i++) Click(engine, "ModeNext");
        Click(engine, "ModeBuy");
        Assert.Equal(GameMode.PoliceChase, Menu.counterMode);
        Click(engine, "ModeGo");
        Click(engine, "LevelGo");
        Assert.Equal(5, Menu.counter);
        Assert.Equal(BoughtVehicle, VehiclesSelection.Counter);
        RaceSimulation.EnableAutopilot(engine);
        Click(engine, "GarageRace");
        Assert.Equal(6, Menu.counter);
        Assert.NotNull(engine.FindByName("WaitingScreen"));
        engine.RunFor(4.8f);
        Assert.Equal(GameCatalogue.Menu, engine.ActiveSceneIndex);
        engine.RunFor(0.4f);
        Assert.Equal(SceneIndex.PoliceChase(0), engine.ActiveSceneIndex);
        engine.Prefs.Save();
        return engine;
    }

    private static void Click(Engine engine, string name)
    {
        Assert.True(Ui.Click(engine, name), $"'{name}' cannot be pressed");
        engine.RunFrames(2);
    }

    [Fact]
    public void BuyPaintAndRaceAPoliceChaseThroughTheGarage()
    {
        using var engine = PlayToTheRace(TestEngine.TempDir());
        var boat = engine.FindByTag("Player")!;
        var model = boat.transform.Find(GarageLivery.ShopModelName)!.Find(GarageLivery.ModelName);
        Assert.NotNull(model);
        Assert.Equal(GarageVehicles.BodyPaints[BodyColour - 1], model!.Find(GarageVehicles.BodyPart)!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(GarageVehicles.TrimPaints[TrimColour - 1], model.Find(GarageVehicles.TrimPart)!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(GarageVehicles.Designs[BoughtVehicle].TopSpeed, boat.GetComponent<BoatController>()!.topSpeed);

        // The race runs: the boat is off the start line once the countdown is over.
        var start = boat.transform.position;
        engine.RunFor(10f);
        Assert.True(System.Numerics.Vector3.Distance(start, boat.transform.position) > 20f, "the boat did not race");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
