/*
 * Runs paint buying in the garage through a fixture scene with its own coins and stored keys, then
 * checks a single swatch. A shop test brings a vehicle up, switches to a paint view, calls Choose
 * and then BuyChosen, and reads back coins, keys, notices and sounds. Choose only previews a
 * colour that is not owned, while an owned one is worn and stored at once. Material colours are
 * read after a frame has run, whereas coins and keys can be read straight after the call.
 */
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Garage;

public class PaintShopTests
{
    /// <summary>
    /// Colours are numbered from 1 and the palette from 0, so colour n is Palette[n - 1]: Red is
    /// colour 1 and Blue is colour 3.
    /// </summary>
    private static readonly Color Red = GarageFixture.Palette[0], Blue = GarageFixture.Palette[2];

    [Fact]
    public void BodyCloseUp_ChoosingShowsAtOnce_OwnedIsWornFree_OthersOfferThePrice_ClosingBringsTheWornColourBack()
    {
        using var f = new GarageFixture();
        f.Frames();
        Assert.Equal(Red, f.Bodies[0].color);
        Assert.Equal(GarageFixture.Palette[0], f.Trims[0].color); // white trim is colour 1 of the trim list
        // The view has to change before the panel opens, because a panel opened in the normal view
        // is hidden again on the next frame.
        f.Garage.ShowView(2);
        f.BodyPaint.OpenPanel();
        f.Frames();
        Assert.True(f.BodyPaint.Panels[0]!.activeSelf);

        // Colour 1 is already owned and worn, so there is no button and no price, just the equip
        // sound.
        f.BodyPaint.Choose(1);
        Assert.False(f.BuyColour.activeSelf);
        Assert.False(f.ColourPrice.enabled);
        Assert.Equal("equip", f.LastSound!.name);

        // Colour 3 is not owned: the car turns blue as a preview and the price reads 3 * 100, but
        // the worn key stays at 1.
        f.BodyPaint.Choose(3);
        f.Frames();
        Assert.Equal(Blue, f.Bodies[0].color);
        Assert.True(f.BuyColour.activeSelf);
        Assert.True(f.ColourPrice.enabled);
        Assert.Equal("300", f.ColourPrice.text);
        Assert.Equal(1, f.Prefs.GetInt("CarColor1"));

        f.BodyPaint.ClosePanel();
        Assert.Equal(0, f.Garage.View);
        Assert.Equal(10f, f.Camera.transform.position.Y, 4);
        Assert.False(f.ColourPrice.enabled);
        f.Frames();
        Assert.Equal(Red, f.Bodies[0].color);
        Assert.False(f.BodyPaint.Panels[0]!.activeSelf);
    }

    /// <summary>
    /// Vehicles count from 0 but colour keys end in one more, so vehicle 1 in the last row uses the
    /// keys ending in 2.
    /// </summary>
    public static TheoryData<bool, int, int, string, string, string, string> ExactPurchases => new()
    {
        // side, vehicle, colour, its worn and owned keys, and the other side's worn key and colour 4's owned key
        { false, 0, 5, "CarColor1", "OrangeCar1", "CarColorwheel1", "BlackCarwheel1" },
        { false, 0, 3, "CarColor1", "BlueCar1", "CarColorwheel1", "BlackCarwheel1" },
        { true, 1, 3, "CarColorwheel2", "BlueCarwheel2", "CarColor2", "BlackCar2" },
    };

    [Theory]
    [MemberData(nameof(ExactPurchases))]
    public void ExactCoins_BuyTheChosenColour_WornAndOwnedOnItsSideOnly_ThenWornAgainFree(
        bool trim, int vehicle, int colour, string wornKey, string ownedKey, string otherWornKey, string otherOwnedKey)
    {
        using var f = new GarageFixture();
        // One body of steps serves both sides: with trim false, side is the body paint and other
        // is the trim paint, and the button, price label and materials follow.
        var (side, other) = trim ? (f.TrimPaint, f.BodyPaint) : (f.BodyPaint, f.TrimPaint);
        var (buy, price, painted) = trim ? (f.BuyWheelColour, f.WheelPrice, f.Trims) : (f.BuyColour, f.ColourPrice, f.Bodies);
        // Marks the vehicle as owned, without which the purchase is refused. This key takes the
        // index as it is: Car1 goes with CarColor2.
        f.Prefs.SetInt("Car" + vehicle, 1);
        for (int i = 0; i < vehicle; i++) f.Garage.NextVehicle();
        // Exactly the price, 500 for colour 5, so a check that demanded more than the price would
        // refuse, and a wrong charge would leave a balance other than 0.
        f.Coins = colour * 100;
        f.Garage.ShowView(trim ? VehiclesSelection.TrimView : VehiclesSelection.BodyView);
        other.Choose(4); // a colour chosen on the other side does not change this side's purchase
        // Read after the other side's Choose, so that the later comparison shows only what this
        // side's purchase did.
        int otherWorn = f.Prefs.GetInt(otherWornKey);
        side.OpenPanel();
        f.Frames();
        Assert.True(side.Panels[vehicle]!.activeSelf);
        Assert.False(other.Panels[vehicle]!.activeSelf);

        side.Choose(colour);
        f.Frames();
        Assert.True(buy.activeSelf);
        Assert.Equal((colour * 100).ToString(System.Globalization.CultureInfo.InvariantCulture), price.text);
        Assert.Equal(GarageFixture.Palette[colour - 1], painted[vehicle].color);
        side.BuyChosen();
        Assert.Equal(0, f.Coins);
        Assert.Equal(colour, f.Prefs.GetInt(wornKey));
        Assert.Equal(1, f.Prefs.GetInt(ownedKey));
        Assert.Equal(otherWorn, f.Prefs.GetInt(otherWornKey));
        Assert.Equal(0, f.Prefs.GetInt(otherOwnedKey));
        Assert.False(buy.activeSelf);
        Assert.Equal("purchase", f.LastSound!.name);

        side.Choose(1); // owned from the first run
        Assert.Equal(1, f.Prefs.GetInt(wornKey));
        // The coins are at 0 by now, so this works only because choosing an owned colour stores it
        // without a charge.
        side.Choose(colour);
        Assert.Equal(colour, f.Prefs.GetInt(wornKey));
        Assert.Equal(0, f.Coins);
        side.ClosePanel();
        f.Frames();
        Assert.Equal(GarageFixture.Palette[colour - 1], painted[vehicle].color);
    }

    /// <summary>
    /// Why a purchase is turned down. The first two reasons each raise their own notice with one
    /// vibration and one sound; AlreadyWorn passes silently.
    /// </summary>
    public enum Refusal { NotOwned, ShortOfCoins, AlreadyWorn }

    /// <summary>
    /// Each row fails for one reason: vehicle 2 is not owned despite 5000 coins, 299 is one short
    /// of colour 3's 300, and colour 1 is already on vehicle 0.
    /// </summary>
    [Theory]
    [InlineData(Refusal.NotOwned, 2, 5000, 3)]
    [InlineData(Refusal.ShortOfCoins, 0, 299, 3)]
    [InlineData(Refusal.AlreadyWorn, 0, 5000, 1)]
    public void RefusedPaint_ChargesAndStoresNothing(Refusal why, int vehicle, int coins, int colour)
    {
        using var f = new GarageFixture();
        f.Frames();
        for (int i = 0; i < vehicle; i++) f.Garage.NextVehicle();
        f.Coins = coins;
        f.Garage.ShowView(2);
        f.BodyPaint.Choose(colour);
        // Counted after Choose, which plays a sound of its own for an owned colour, so only
        // BuyChosen's sound makes the difference.
        int plays = f.Plays;
        int worn = f.Prefs.GetInt("CarColor" + (vehicle + 1));
        f.BodyPaint.BuyChosen();
        Assert.Equal(coins, f.Coins);
        Assert.Equal(worn, f.Prefs.GetInt("CarColor" + (vehicle + 1)));
        Assert.Equal(why == Refusal.NotOwned, f.BuyVehicleFirst.activeSelf);
        Assert.Equal(why == Refusal.ShortOfCoins, f.NotEnough.activeSelf);
        Assert.Equal(why == Refusal.AlreadyWorn ? 0 : 1, f.Vibrations);
        Assert.Equal(why == Refusal.AlreadyWorn ? plays : plays + 1, f.Plays);
        // A notice has to hide itself again within this time.
        f.Seconds(2.1f);
        Assert.False(f.BuyVehicleFirst.activeSelf);
        Assert.False(f.NotEnough.activeSelf);
    }

    [Fact]
    public void PaintPanelOpenedInTheNormalView_IsHiddenTheNextFrame()
    {
        using var f = new GarageFixture();
        f.BodyPaint.OpenPanel();
        Assert.True(f.BodyPaint.Panels[0]!.activeSelf);
        f.Frames();
        Assert.False(f.BodyPaint.Panels[0]!.activeSelf);
    }

    /// <summary>
    /// Values on both sides of the paint numbers: as n - 1, a stored 0 would give index -1 and a
    /// stored 6 index 5.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void StoredColourWithNoPaint_LeavesTheMaterialAsTheSceneSetIt(int stored)
    {
        // A fresh store whose energy panel ran first has no colour keys; a hand-edited one may hold anything.
        using var f = new GarageFixture(store: p => { p.SetInt("Start", 1); p.SetInt("CarColor1", stored); p.SetInt("CarColorwheel1", stored); });
        f.Frames(2);
        Assert.Equal(GarageFixture.SceneBody, f.Bodies[0].color);
        Assert.Equal(GarageFixture.SceneBody, f.Trims[0].color);
    }

    [Fact]
    public void BuyingWithNothingChosen_DoesNothing()
    {
        using var f = new GarageFixture();
        f.Garage.ShowView(2);
        f.BodyPaint.BuyChosen();
        f.BodyPaint.Choose(9); // no such colour: only remembered
        f.BodyPaint.BuyChosen();
        Assert.Equal(1000, f.Coins);
        Assert.Equal(1, f.Prefs.GetInt("CarColor1"));
        Assert.Equal(9, f.BodyPaint.Chosen);
    }
}

public class PaintSwatchTests
{
    /// <summary>
    /// Label and mark come from separate keys. Trim colour 5 is worn but has no owned key for this
    /// vehicle, so it shows 500 together with the mark; trim colour 2 is owned but not worn.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "OWNED", true)]
    [InlineData(false, 4, "400", false)]
    [InlineData(true, 2, "OWNED", false)]
    [InlineData(true, 5, "500", true)]
    public void Swatch_ShowsOwnedOrPrice_AndMarksTheWornColour_OfTheShownVehicle(bool trim, int colour, string text, bool worn)
    {
        using var e = TestEngine.Create();
        e.Prefs.SetInt("BlueCar2", 1);
        e.Prefs.SetInt("CarColor2", 3);
        e.Prefs.SetInt("GreenCarwheel2", 1);
        e.Prefs.SetInt("CarColorwheel2", 5);
        e.Prefs.SetInt("OrangeCarwheel1", 1); // another vehicle's: not this one's
        // Static, and no garage runs here to set it, so it must be in place before the swatch's
        // frame. Index 1 selects the keys ending in 2.
        VehiclesSelection.Counter = 1;
        var price = new GameObject("Price").AddComponent<Text>();
        var mark = new GameObject("Mark").AddComponent<Image>();
        new GameObject("Swatch").AddComponent<PaintSwatch>(s => { s.colour = colour; s.trim = trim; s.price = price; s.wornMark = mark; });
        e.RunFrames(1);
        Assert.Equal(text, price.text);
        Assert.Equal(worn, mark.enabled);
    }
}
