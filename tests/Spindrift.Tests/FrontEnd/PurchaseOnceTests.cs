using Spindrift.Content;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.FrontEnd;

/// <summary>
/// Every purchase of the shop, the main menu and the garage: pressed twice before the screen is
/// rebuilt (a click and an Enter in the same frame) it charges once, and pressed on something
/// already owned or at its last level it charges nothing, whatever its control still shows.
/// </summary>
public class PurchaseOnceTests
{
    private static readonly FrontEndOptions O = FrontEndOptions.Default;

    /// <param name="Control">The control the player presses.</param>
    /// <param name="Price">What one purchase costs.</param>
    /// <param name="Open">Steps to reach the control.</param>
    /// <param name="Direct">The control's handler, called with the control hidden or not.</param>
    /// <param name="Own">Marks the thing as owned (or at its last level) in the store.</param>
    /// <param name="Bought">Whether the store shows the purchase.</param>
    public sealed record Purchase(string Control, int Price, Action<MenuFixture> Open, Action<MenuFixture> Direct,
        Action<PreferenceStore> Own, Func<PreferenceStore, bool> Bought, Action<PreferenceStore>? Before = null);

    private static VehiclesSelection Garage(MenuFixture f) => f.Engine.FindObjectOfType<VehiclesSelection>(true)!;
    private static VehiclePurchases GaragePurchases(MenuFixture f) => Garage(f).GetComponent<VehiclePurchases>()!;

    private static PaintShopSide Paint(MenuFixture f, bool trim)
    {
        var sides = new List<PaintShopSide>();
        Garage(f).gameObject.GetComponents(sides);
        return sides.Find(s => s.Trim == trim)!;
    }

    private static readonly Dictionary<string, Purchase> s_purchases = new()
    {
        ["shop boat"] = new("BuyBoat1", O.BoatPrices[1],
            f => { f.OpenBoatPanel(); f.Click("BoatNext"); },
            f => f.Shop.BuyBoats(O.BoatPrices[1]),
            p => p.SetInt(PrefKeys.Cars(1), 1),
            p => p.GetInt(PrefKeys.Cars(1)) == 1),
        ["shop boat upgrade"] = new("Upgrade0", O.UpgradePrices[0],
            f => f.OpenBoatPanel(),
            f => f.Shop.UpgradeBoats(O.UpgradePrices[0]),
            p => p.SetInt(PrefKeys.UpgradeCars(0), 1),
            p => p.GetInt(PrefKeys.UpgradeCars(0)) == 1),
        ["mode"] = new("ModeBuy", Menu.KnockOutPrice,
            f => { f.Click("PlayButton"); f.Click("ModeNext"); },
            f => f.Menu.ModePurchase(),
            p => p.SetInt(PrefKeys.Mode(1), 1),
            p => p.GetInt(PrefKeys.Mode(1)) == 1),
        ["garage vehicle"] = new("BuyVehicle", VehiclePurchases.VehiclePrice(1),
            f => { f.Click("GarageButton"); f.Click("GarageNext"); },
            f => GaragePurchases(f).BuyVehicle(),
            p => p.SetInt(PrefKeys.Car(1), 1),
            p => p.GetInt(PrefKeys.Car(1)) == 1),
        ["garage speed, last level"] = new("UpgradeSpeed", VehiclePurchases.UpgradePrice(0, 1),
            f => f.Click("GarageButton"),
            f => GaragePurchases(f).BuySpeedLevel(),
            p => p.SetInt(PrefKeys.Upgrade(0), VehiclePurchases.MaxSpeedLevel),
            p => p.GetInt(PrefKeys.Upgrade(0)) == VehiclePurchases.MaxSpeedLevel,
            Before: p => p.SetInt(PrefKeys.Upgrade(0), 1)),
        ["garage body paint"] = new("BuyBodyColour", PaintShopSide.ColourPrice(2),
            f => { f.Click("GarageButton"); f.Click("PaintBody"); f.Click("BodyPaint0Colour2"); },
            f => Paint(f, trim: false).BuyChosen(),
            p => p.SetInt(PrefKeys.BodyColourOwned(2, 1), 1),
            p => p.GetInt(PrefKeys.CarColor(1)) == 2 && p.GetInt(PrefKeys.BodyColourOwned(2, 1)) == 1,
            Before: p => p.SetInt(PrefKeys.CarColor(1), 1)),
        ["garage trim paint"] = new("BuyTrimColour", PaintShopSide.ColourPrice(4),
            f => { f.Click("GarageButton"); f.Click("PaintTrim"); f.Click("TrimPaint0Colour4"); },
            f => Paint(f, trim: true).BuyChosen(),
            p => p.SetInt(PrefKeys.WheelColourOwned(4, 1), 1),
            p => p.GetInt(PrefKeys.CarColorwheel(1)) == 4 && p.GetInt(PrefKeys.WheelColourOwned(4, 1)) == 1,
            Before: p => p.SetInt(PrefKeys.CarColorwheel(1), 1)),
    };

    public static TheoryData<string> Purchases => [.. s_purchases.Keys];

    private const int Spare = 777;

    private static MenuFixture Open(Purchase p, int coins)
    {
        var f = MenuFixture.Returning(coins, p.Before);
        p.Open(f);
        return f;
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void PressedTwiceInOneFrame_ChargesOnce(string name)
    {
        var p = s_purchases[name];
        using var f = Open(p, 2 * p.Price + Spare);
        Assert.True(Ui.Click(f.Engine, p.Control), $"{p.Control} cannot be pressed");
        // A control that hides itself at once (the paint's) still has its handler reached by the second press.
        if (!Ui.Click(f.Engine, p.Control)) p.Direct(f);
        f.Frames(2);
        Assert.True(p.Bought(f.Prefs));
        Assert.Equal(p.Price + Spare, f.Prefs.GetInt(PrefKeys.Coins));
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void PressedWhenOwned_ChargesNothing(string name)
    {
        var p = s_purchases[name];
        using var f = Open(p, p.Price + Spare);
        p.Own(f.Prefs);
        p.Direct(f);
        f.Frames(2);
        Assert.True(p.Bought(f.Prefs), "owning it was undone");
        Assert.Equal(p.Price + Spare, f.Prefs.GetInt(PrefKeys.Coins));
        // Pressing on over several frames changes nothing either.
        for (int i = 0; i < 3; i++) { p.Direct(f); f.Frames(1); }
        Assert.Equal(p.Price + Spare, f.Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void OwnedPaint_IsWornAgainForNothing()
    {
        using var f = MenuFixture.Returning(5000, p => { p.SetInt(PrefKeys.CarColor(1), 1); p.SetInt(PrefKeys.BodyColourOwned(3, 1), 1); });
        f.Click("GarageButton");
        f.Click("PaintBody");
        f.Click("BodyPaint0Colour3");
        Paint(f, trim: false).BuyChosen();
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.CarColor(1)));
        Assert.Equal(5000, f.Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void UnownedBoat_IsNotSoldItsUpgrade_AndAVehicleNotOwnedGetsNoSpeed()
    {
        using var f = MenuFixture.Returning(50_000);
        f.OpenBoatPanel();
        f.Click("BoatNext");
        f.Shop.UpgradeBoats(O.UpgradePrices[1]);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.UpgradeCars(1)));
        f.Click("BoatPrev");
        VehiclesSelection.Counter = 3;
        GaragePurchases(f).BuySpeedLevel();
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Upgrade(3)));
        Assert.Equal(50_000, f.Prefs.GetInt(PrefKeys.Coins));
    }
}
