/*
 * Plays the boat shop and the screens round it by pressing named controls on a menu fixture.
 * Results are read from what is shown, from the stored preferences, and from the static fields
 * that carry the chosen boat, level, mode and laps to the race. Where a button is disabled its
 * handler is called directly, to show that it refuses without the button's help. The order of
 * presses matters, since a press acts on the screen and the boat that earlier ones left. Timed
 * notices and loads are checked by running the engine's clock past their limit. A last small class
 * checks how the boats stand on the dock.
 */
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>The boat shop: boat choice, purchases, upgrades, tournaments, control schemes and erasing progress.</summary>
public class ShopTests
{
    /// <summary>
    /// Prices, fees and career scenes come from the same options the shop is expected to use, so
    /// the sums below follow a price change by themselves.
    /// </summary>
    private static readonly FrontEndOptions O = FrontEndOptions.Default;

    [Fact]
    public void BoatArrows_WrapRound_AndOnlyOwnedBoatsCanStart()
    {
        using var f = MenuFixture.Returning();
        f.OpenBoatPanel();
        Assert.True(Ui.CanClick(f.Engine, "StartRace"));
        // Boat 0 is showing, so one step back wraps to 4, the last of five. The start button
        // follows ownership of the boat shown: this player can start with 0 but not with 4.
        f.Click("BoatPrev");
        Assert.Equal(4, VehicleSelection.counterVehicle);
        Assert.False(Ui.CanClick(f.Engine, "StartRace"));
        Assert.True(f.Shown("BoatLocked"));
        Assert.True(f.Shown("BuyBoat4"));
        Assert.True(f.Shown("ShopBoat4"));
        Assert.False(f.Shown("ShopBoat0"));
        f.Click("BoatNext");
        Assert.Equal(0, VehicleSelection.counterVehicle);
        Assert.True(Ui.CanClick(f.Engine, "StartRace"));
        Assert.False(f.Shown("BoatLocked"));
    }

    [Fact]
    public void UpgradedBoat_BarsGrowEachTimeItIsReachedMovingForward_NotBackward()
    {
        // Boat 1 is stored as owned and upgraded before the menu opens, yet its bar still begins
        // at the plain BoatStats figure. The extra 0.1 is added on arrival at the boat, not when
        // the panel opens.
        using var f = MenuFixture.Returning(more: p => { p.SetInt(PrefKeys.Cars(1), 1); p.SetInt(PrefKeys.UpgradeCars(1), 1); });
        f.OpenBoatPanel();
        float start = MenuScene.BoatStats[1, 0];
        var bar = f.Shop.SpeedBars[1]!;
        Assert.Equal(start, bar.fillAmount, 3);
        f.Click("BoatNext");                          // forward onto the upgraded boat: +0.1
        Assert.Equal(start + 0.1f, bar.fillAmount, 3);
        f.Click("BoatNext");
        f.Click("BoatPrev");                          // backward onto it: no change
        Assert.Equal(start + 0.1f, bar.fillAmount, 3);
        f.Click("BoatPrev");
        f.Click("BoatNext");                          // forward again: +0.1 more
        Assert.Equal(start + 0.2f, bar.fillAmount, 3);
        // A round goes 1, 2, 1, 0, 1 and so reaches boat 1 moving forward once, for +0.1. Ten
        // rounds would add 1.0 to a bar already 0.2 above its start, which is enough to hit the
        // cap whatever the starting figure.
        for (int i = 0; i < 10; i++) { f.Click("BoatNext"); f.Click("BoatPrev"); f.Click("BoatPrev"); f.Click("BoatNext"); }
        Assert.Equal(1f, bar.fillAmount, 3);          // the fill stops at 1
    }

    /// <summary>
    /// The second number is the coins held beyond the price: 0 pays exactly, -1 is one coin short,
    /// and 250 shows that the change is kept.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, -1)]
    [InlineData(4, 0)]
    [InlineData(4, 250)]
    public void BuyBoat_ExactPriceLeavesZero_OneCoinShortRefuses(int boat, int spare)
    {
        int price = O.BoatPrices[boat];
        using var f = MenuFixture.Returning(price + spare);
        f.OpenBoatPanel();
        // The panel opens on boat 0, so pressing forward as many times as the boat's number brings
        // up the boat to buy.
        for (int i = 0; i < boat; i++) f.Click("BoatNext");
        bool bought = spare >= 0;
        // Short of the price the button shows disabled; its handler still refuses on its own.
        Assert.Equal(bought, Ui.CanClick(f.Engine, "BuyBoat" + boat));
        // The refused case has no enabled button to press, so the handler gets the price directly
        // and a frame is run to let the notice appear.
        if (bought) f.Click("BuyBoat" + boat);
        else { f.Shop.BuyBoats(price); f.Frames(); }
        // With 250 to spare the purse goes from price + 250 to 250. One short, it must stay at
        // price - 1, so a refusal takes nothing.
        Assert.Equal(bought ? spare : price + spare, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(bought ? 1 : 0, f.Prefs.GetInt(PrefKeys.Cars(boat)));
        Assert.Equal(bought, Ui.CanClick(f.Engine, "StartRace"));
        Assert.Equal(!bought, f.Shown("NotEnoughCoins"));
        Assert.Equal(bought, f.Shown("Upgrade" + boat));
        // The notice lasts about three seconds, so 3.1 is just past its end. In the rows that
        // bought, it was never up and must still be absent.
        f.Engine.RunFor(3.1f);
        Assert.False(f.Shown("NotEnoughCoins"));
    }

    [Fact]
    public void Upgrade_ChargesOnce_GrowsTheBars_CountsTheSpend_AndHidesItsButton()
    {
        int price = O.UpgradePrices[0];
        // The purse holds exactly one upgrade, so a balance of zero below proves the full price
        // was taken.
        using var f = MenuFixture.Returning(price);
        f.OpenBoatPanel();
        // The fill is read before the press because the upgrade is checked as a growth of 0.1, not
        // as a fixed level.
        var bar = f.Shop.BrakeBars[0]!;
        float before = bar.fillAmount;
        f.Click("Upgrade0");
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.UpgradeCars(0)));
        Assert.Equal(price, f.Prefs.GetInt(PrefKeys.Usecash));
        Assert.Equal(before + 0.1f, bar.fillAmount, 3);
        Assert.False(f.Shown("Upgrade0"));
    }

    [Fact]
    public void TournamentFee_IsPaidOncePerVisit_AndAPaidTournamentKeepsTheLaterChoice()
    {
        var fees = O.TournamentFees;
        // The coins cover the first two fees and nothing more. That makes both balances exact and
        // leaves the third cup out of reach at the end.
        using var f = MenuFixture.Returning(fees[0] + fees[1]);
        f.Click("ShopButton");
        f.Click("TournamentTile");
        f.Click("Tournament1");
        Assert.True(f.Shown("TournamentFeePanel"));      // the fee asks first
        Assert.Equal(fees[0] + fees[1], f.Prefs.GetInt(PrefKeys.Coins));
        f.Click("TournamentFeePay");
        // Paying sets scene, mode and laps together, before the boat panel opens, because the race
        // started from that panel depends on them.
        Assert.Equal(SceneIndex.Tournament(1), VehicleSelection.LevelToPlay);
        Assert.Equal(GameMode.KnockOut, Menu.counterMode);
        Assert.Equal(3, Menu.LapsCheck);
        Assert.True(f.Shown("BoatPanel"));
        f.Click("BoatBack");
        Assert.True(f.Shown("TournamentPanel"));
        f.Click("Tournament2");
        f.Click("TournamentFeePay");
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(SceneIndex.Tournament(2), VehicleSelection.LevelToPlay);
        f.Click("BoatBack");
        f.Click("Tournament1");                       // already paid: no charge, scene 8 stays
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(SceneIndex.Tournament(2), VehicleSelection.LevelToPlay);
        Assert.True(f.Shown("BoatPanel"));
        f.Click("BoatBack");
        Assert.False(Ui.CanClick(f.Engine, "Tournament3")); // too few coins: the cup shows disabled
        // Cups are numbered from 1 but the fees from 0, so cup 3 goes with fees[2]. The level
        // chosen earlier must survive the refusal.
        f.Shop.LoadKnockout(3, fees[2]);                  // and its handler refuses, nothing changes
        f.Frames();
        Assert.True(f.Shown("NotEnoughCoins"));
        Assert.False(f.Shown("BoatPanel"));
        Assert.Equal(SceneIndex.Tournament(2), VehicleSelection.LevelToPlay);
    }

    [Fact]
    public void TournamentTiles_WinCountEndsBeforeItsCaptionBegins_OnTheSameLine()
    {
        using var f = MenuFixture.Returning();
        f.Click("ShopButton");
        f.Click("TournamentTile");
        for (int t = 1; t <= 4; t++)
        {
            // Screen rectangles are compared because the two labels have boxes of their own, and
            // only screen space puts their edges on one scale.
            var count = f.Engine.FindByName("Wins" + t)!.GetComponent<RectTransform>()!.GetScreenRect();
            var caption = f.Engine.FindByName("Wins" + t + "Caption")!.GetComponent<RectTransform>()!.GetScreenRect();
            // The count is right-aligned in its box and the caption left-aligned in its own.
            Assert.True(count.xMax < caption.x, $"cup {t}: count ends at {count.xMax}, caption starts at {caption.x}");
            Assert.Equal(count.center.Y, caption.center.Y, 1);
        }
    }

    [Fact]
    public void CareerLevels_SetCircuitAndOneLap_LockedOnesShowTheNotice()
    {
        // Track flag 1 opens career level 2, so level 3 is the first one still locked.
        using var f = MenuFixture.Returning(more: p => p.SetInt(PrefKeys.FormulaTrack(1), 1));
        // The statics are set to a tournament's values first. Without that, the circuit and lap
        // checks below could pass on values that the career button never wrote.
        Menu.counterMode = GameMode.KnockOut; Menu.LapsCheck = 3;
        f.Click("ShopButton");
        f.Click("CareerTile");
        Assert.False(f.Shown("CareerLock2"));
        Assert.True(f.Shown("CareerLock3"));
        f.Click("CareerLock3");
        Assert.True(f.Shown("LevelLockedNotice"));
        f.Click("Career2");
        Assert.Equal(O.CareerScenes[1], VehicleSelection.LevelToPlay);
        Assert.Equal(GameMode.Circuit, Menu.counterMode);
        // The stored lap number is one less than the laps driven, so 0 means a single lap.
        Assert.Equal(0, Menu.LapsCheck);
        f.Engine.RunFor(3.1f);
        Assert.False(f.Shown("LevelLockedNotice"));
    }

    [Theory]
    [InlineData("SchemeSteer", "Steer", "SchemeSteer")]
    [InlineData("SchemeTilt", "Tilt", "SchemeTilt")]
    [InlineData("SchemeArrow", "Arrow", "SchemeArrow")]
    public void SchemeButtons_StoreTheScheme_CloseThePanel_AndHighlightTheChoice(string button, string stored, string highlighted)
    {
        using var f = MenuFixture.Returning();
        // Both abilities are switched on before the settings open, so the three schemes are tried
        // on a device that has touch and tilt.
        f.Engine.Device.hasTouchScreen = f.Engine.Device.hasTilt = true;
        f.Click("SettingsButton");
        Assert.True(f.Shown("SettingsPanel"));
        f.Click(button);
        Assert.Equal(stored, f.Prefs.GetString(PrefKeys.Controlls));
        Assert.False(f.Shown("SettingsPanel"));
        f.Click("SettingsButton");
        // The panel closed on the choice, so it is opened again to see the highlight. Assert.Same
        // compares references, which relies on ChoiceTile giving back the same sprite for the same
        // argument.
        foreach (var b in new[] { "SchemeSteer", "SchemeTilt", "SchemeArrow" })
            Assert.Same(Sprites.ChoiceTile(b == highlighted), Ui.Find<Image>(f.Engine, b)!.sprite);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Joystick")]
    public void AnyOtherStoredScheme_HighlightsTheArrows(string stored)
    {
        // The key is written only when the row has text, so one test body covers both a missing
        // choice and an unknown one.
        using var f = MenuFixture.Returning(more: p => { if (stored.Length > 0) p.SetString(PrefKeys.Controlls, stored); });
        f.Engine.Device.hasTouchScreen = true;
        f.Click("SettingsButton");
        Assert.Same(Sprites.ChoiceTile(true), Ui.Find<Image>(f.Engine, "SchemeArrow")!.sprite);
        Assert.Same(Sprites.ChoiceTile(false), Ui.Find<Image>(f.Engine, "SchemeSteer")!.sprite);
    }

    [Fact]
    public void EraseAll_ThenTheMenuRunsTheFirstRunAgain()
    {
        // The coins and boat 2 give the erasure something to remove. Both are checked again after
        // it.
        using var f = MenuFixture.Returning(5000, p => p.SetInt(PrefKeys.Cars(2), 1));
        f.Click("GameSettingsButton");
        f.Click("SettingsTab3");                      // erasing lives on the gameplay page
        f.Click("EraseButton");
        Assert.True(f.Shown("ErasePanel"));
        var said = Ui.Find<Text>(f.Engine, "EraseText")!.text;
        foreach (var lost in new[] { "5,000 coins", "boats", "upgrades", "modes", "courses", "tournament wins", "name", "Settings and key bindings stay" })
            Assert.Contains(lost, said);
        f.Click("EraseNo");                           // asked first: keeping changes nothing
        Assert.False(f.Shown("ErasePanel"));
        Assert.Equal(5000, f.Prefs.GetInt(PrefKeys.Coins));
        f.Click("EraseButton");
        f.Click("EraseYes");
        f.Frames(1);
        Assert.Equal(GameCatalogue.Splash, f.Engine.ActiveSceneIndex);
        // The splash waits ten seconds before it loads the menu; 10.5 passes that, and two more
        // frames let the menu come up.
        f.Engine.RunFor(10.5f);
        f.Frames(2);
        Assert.Equal(GameCatalogue.Menu, f.Engine.ActiveSceneIndex);
        Assert.True(f.Shown("NameEntry"));
        Assert.Equal(2, Menu.counter);
        // The purse ends at the first-run gift, not at zero, which shows that the first-run steps
        // ran after the erasure.
        Assert.Equal(VehiclesSelection.FirstCoins, f.Prefs.GetInt(PrefKeys.Coins)); // the garage's first run again
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Cars(2)));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Mode0));
    }

    [Fact]
    public void StartRace_ShowsTheLoadingScreen_MarksTheTutorial_AndLoadsThreeSecondsLater()
    {
        using var f = MenuFixture.Returning();
        f.OpenBoatPanel(1);
        f.Click("StartRace");
        Assert.True(f.Shown("LoadingScreen"));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Tutorial));
        // The clock is stopped at 2.9 seconds, still in the menu, then at 3.1, in the race.
        // Together they pin the load to about three seconds.
        f.Engine.RunFor(2.9f);
        Assert.Equal(GameCatalogue.Menu, f.Engine.ActiveSceneIndex);
        f.Engine.RunFor(0.2f);
        Assert.Equal(O.CareerScenes[0], f.Engine.ActiveSceneIndex);
    }

    [Fact]
    public void NoVideo_ShowsTheNotice_ForThreeSeconds_AndClearsTheFlag()
    {
        using var f = MenuFixture.Returning();
        f.Click("ShopButton");
        // The flag is raised by hand here. The shop has to notice it in a frame, show the notice,
        // and set it back to 0 by the time the notice goes.
        VehicleSelection.NoVideoYet = 1;
        f.Frames();
        Assert.True(f.Shown("NoVideo"));
        f.Engine.RunFor(3.1f);
        Assert.False(f.Shown("NoVideo"));
        Assert.Equal(0, VehicleSelection.NoVideoYet);
    }
}

/// <summary>
/// Guards the dock display: stepping through the boats must not leave one higher or lower than the
/// rest.
/// </summary>
public class ShopStandTests
{
    [Fact]
    public void EveryBoat_ReappearsOnTheDockAtTheSameHeight()
    {
        using var f = MenuFixture.Returning();
        f.OpenBoatPanel();
        var heights = new float[5];
        for (int b = 0; b < 5; b++)
        {
            // Frames are run before reading, so the height belongs to the boat now on show and not
            // to the change of boats. The fifth press wraps back to boat 0 and is harmless.
            f.Frames(2);
            heights[b] = f.Engine.FindByName("ShopBoat" + b)!.transform.position.Y;
            f.Click("BoatNext");
        }
        var dock = f.Engine.FindByName("Turntable")!.transform.position.Y;
        foreach (var h in heights) Assert.Equal(heights[0], h, 3);
        Assert.True(heights[0] > dock, "the boats sit below the dock");
    }
}
