/*
 * Checks that the menus gate each purchase in the table on the coin balance, and how a bought-out
 * upgrade or a tournament fee is presented. The table s_spends pairs a readable name with a
 * control, its price label, its price and the clicks that bring it on screen. One theory runs
 * every row: it starts a coin short, then writes the missing coin to the store and expects the
 * open panel to follow. The remaining facts cover single screens, with balances chosen so that
 * price is not what decides the result.
 */
using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>
/// Every buy, unlock and entry button of the menus shows disabled with its price in red while the
/// balance is one coin short, and comes back the moment the balance covers the price.
/// </summary>
public class DisabledWhenShortTests
{
    private static readonly FrontEndOptions O = FrontEndOptions.Default;

    /// <param name="Control">The button the player would press.</param>
    /// <param name="PriceLabel">The text that shows its price (the button's own label when empty).</param>
    public sealed record Spend(string Control, string PriceLabel, int Price, Action<MenuFixture> Open);

    /// <summary>
    /// Prices come from the game's own options and constants, so a changed price moves the test
    /// with it. Mind the indexes: Tournament2 takes TournamentFees[1], because those controls count
    /// from one and the fees from zero, while BuyBoat1 takes BoatPrices[1]. A new row is picked up
    /// by the theory without further wiring.
    /// </summary>
    private static readonly Dictionary<string, Spend> s_spends = new()
    {
        ["mode unlock"] = new("ModeBuy", "ModePrice", Menu.KnockOutPrice, f => { f.Click("PlayButton"); f.Click("ModeNext"); }),
        ["mode unlock, last mode"] = new("ModeBuy", "ModePrice", Menu.PoliceChasePrice,
            f => { f.Click("PlayButton"); f.Click("ModeNext"); f.Click("ModeNext"); f.Click("ModeNext"); }),
        ["shop boat"] = new("BuyBoat1", "BoatPrice1", O.BoatPrices[1], f => { f.OpenBoatPanel(); f.Click("BoatNext"); }),
        ["shop boat upgrade"] = new("Upgrade0", "", O.UpgradePrices[0], f => f.OpenBoatPanel()),
        ["tournament fee"] = new("Tournament2", "Tournament2Fee", O.TournamentFees[1], f => { f.Click("ShopButton"); f.Click("TournamentTile"); }),
        ["garage boat"] = new("BuyVehicle", "BuyVehiclePrice", VehiclePurchases.VehiclePrice(1), f => { OpenGarage(f); f.Click("GarageNext"); }),
        ["garage speed upgrade"] = new("UpgradeSpeed", "UpgradeSpeedPrice", VehiclePurchases.UpgradePrice(0, 0), OpenGarage),
        ["garage body paint"] = new("BuyBodyColour", "BuyBodyColourPrice", PaintShopSide.ColourPrice(3),
            f => { OpenGarage(f); f.Click("PaintBody"); f.Click("BodyPaint0Colour3"); }),
        ["garage trim paint"] = new("BuyTrimColour", "BuyTrimColourPrice", PaintShopSide.ColourPrice(2),
            f => { OpenGarage(f); f.Click("PaintTrim"); f.Click("TrimPaint0Colour2"); }),
    };

    /// <summary>
    /// Click runs one frame itself, so three frames pass before anything in the garage is pressed.
    /// </summary>
    private static void OpenGarage(MenuFixture f)
    {
        f.Click("GarageButton");
        f.Frames(2);
    }

    /// <summary>
    /// Only the names go to xUnit, since a row holds a delegate that the runner cannot serialise;
    /// the test looks the row up again by its key.
    /// </summary>
    public static TheoryData<string> Spends => [.. s_spends.Keys];

    /// <summary>
    /// An empty PriceLabel means the price is written on the button itself, as with Upgrade0, so
    /// the text is taken from the button's children. A missing object ends in a null reference,
    /// which fails the test.
    /// </summary>
    private static Text PriceOf(MenuFixture f, Spend s) => s.PriceLabel.Length > 0
        ? Ui.Find<Text>(f.Engine, s.PriceLabel)!
        : f.Engine.FindByName(s.Control)!.GetComponentInChildren<Text>()!;

    [Theory]
    [MemberData(nameof(Spends))]
    public void OneCoinShort_ShowsDisabledWithARedPrice_AndEnoughCoinsBringItBack(string name)
    {
        var s = s_spends[name];
        // The balance is seeded before the scene loads, one below the price, which is the tightest
        // case that must be refused.
        using var f = MenuFixture.Returning(s.Price - 1);
        s.Open(f);
        f.Frames();
        Assert.False(Ui.CanClick(f.Engine, s.Control), $"{s.Control} looks pressable one coin short");
        Assert.Equal(PriceGate.ShortColor, PriceOf(f, s).color);

        // The coin goes straight into the store while the panel stays open, so the next frame must
        // read the balance afresh. A balance equal to the price has to be enough.
        f.Prefs.SetInt(PrefKeys.Coins, s.Price);
        f.Frames();
        Assert.True(Ui.CanClick(f.Engine, s.Control), $"{s.Control} stays disabled with the price in hand");
        Assert.NotEqual(PriceGate.ShortColor, PriceOf(f, s).color);
    }

    [Fact]
    public void ModeScreen_ShowsTheBalance()
    {
        using var f = MenuFixture.Returning(1234);
        f.Click("PlayButton");
        Assert.Equal("1234", Ui.Find<Text>(f.Engine, "ModeCoins")!.text);
    }

    [Fact]
    public void BoughtOutUpgrade_SaysMaxed_InPlaceOfTheButton()
    {
        // The seeded balance is exactly one upgrade price, and that single purchase takes boat 0
        // to its maximum.
        using var f = MenuFixture.Returning(O.UpgradePrices[0]);
        f.OpenBoatPanel();
        Assert.False(f.Shown("Boat0Maxed"));
        f.Click("Upgrade0");
        f.Frames();
        Assert.False(f.Shown("Upgrade0"));
        Assert.True(f.Shown("Boat0Maxed"));
        Assert.Equal("MAXED", Ui.Find<Text>(f.Engine, "Boat0MaxedText")!.text);
    }

    [Fact]
    public void GarageBoughtOutSpeed_SaysMaxed_AndSellsNothing()
    {
        // With 100,000 coins in hand, a disabled button can only be due to the speed level
        // standing at its maximum, not to a short balance.
        using var f = MenuFixture.Returning(100_000, p => p.SetInt(PrefKeys.Upgrade(0), VehiclePurchases.MaxSpeedLevel));
        OpenGarage(f);
        Assert.True(f.Shown("UpgradeSpeed"));
        Assert.Equal("MAXED", Ui.Find<Text>(f.Engine, "UpgradeSpeedText")!.text);
        Assert.False(Ui.CanClick(f.Engine, "UpgradeSpeed"));
        Assert.False(Ui.Find<Text>(f.Engine, "UpgradeSpeedPrice")!.enabled);
    }

    [Fact]
    public void TournamentFee_AsksFirst_AndNotNowTakesNothing()
    {
        // Index 0 is the fee of Tournament1. The balance covers it, so the click gets as far as
        // the question.
        int fee = O.TournamentFees[0];
        using var f = MenuFixture.Returning(fee);
        f.Click("ShopButton");
        f.Click("TournamentTile");
        f.Click("Tournament1");
        Assert.True(f.Shown("TournamentFeePanel"));
        // The amount is written out here, so changing the default fee means changing this text
        // too.
        Assert.Contains("500 coins", Ui.Find<Text>(f.Engine, "TournamentFeeText")!.text);
        f.Click("TournamentFeeCancel");
        Assert.False(f.Shown("TournamentFeePanel"));
        // Cancelling must not only close the question but also keep the boat panel from opening.
        Assert.False(f.Shown("BoatPanel"));
        Assert.Equal(fee, f.Prefs.GetInt(PrefKeys.Coins));
    }
}
