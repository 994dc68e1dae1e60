using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// The garage's purchases: the shown vehicle and its two speed levels, with the coin balance and
/// the price of whatever is on offer. Vehicle v costs (v + 1) × 2000; speed level 1 (v + 1) × 1000,
/// level 2 (v + 1) × 2000. Each level bought adds 0.1 to the vehicle's statistics bars, and every
/// start of the garage gives the bars 0.1 per stored level. Its controls are rebuilt every frame
/// from the store; the handlers check the store themselves, so a press the controls no longer
/// offer (two presses in one frame, a hidden control) charges nothing.
/// </summary>
public class VehiclePurchases : Behaviour
{
    /// <summary>The last speed level a vehicle can be bought.</summary>
    public const int MaxSpeedLevel = 2;
    public const float BarsPerLevel = 0.1f;

    public VehiclesSelection? garage;
    /// <summary>Each shows the coin balance.</summary>
    public Text?[] Coins = [];
    /// <summary>Price of the next speed level.</summary>
    public Text? UpgradePriceText;
    /// <summary>The speed-upgrade control's images; enabled while a level is for sale.</summary>
    public Image?[] UpgradeImages = [];
    /// <summary>The vehicle-purchase control's images; enabled while the shown vehicle is not owned.</summary>
    public Image?[] PurchaseImages = [];
    /// <summary>Price of the shown vehicle.</summary>
    public Text? VehiclePriceText;
    /// <summary>The go control; usable only while the shown vehicle is owned.</summary>
    public Button? Go;

    private readonly IntLabel _coinsShown = new(), _upgradePriceShown = new(), _vehiclePriceShown = new();

    public static int VehiclePrice(int v) => (v + 1) * 2000;

    /// <summary>Price of the next speed level from <paramref name="level"/>: 0 → 1 costs (v + 1) × 1000, any other (v + 1) × 2000.</summary>
    public static int UpgradePrice(int v, int level) => (v + 1) * (level == 0 ? 1000 : 2000);

    public override void Start()
    {
        GarageUi.SetAllEnabled(UpgradeImages, false);
        GarageUi.SetAllEnabled(PurchaseImages, false);
        for (int v = 0; v < VehiclesSelection.VehicleCount; v++)
        {
            int level = Prefs.GetInt(PrefKeys.Upgrade(v));
            if (level == 0) continue;
            AddToBars(v, level == 1 ? BarsPerLevel : 2 * BarsPerLevel);
        }
    }

    public override void Update()
    {
        int coins = Prefs.GetInt(PrefKeys.Coins);
        if (_coinsShown.Changed(coins)) for (int i = 0; i < Coins.Length; i++) if (Coins[i] != null) Coins[i]!.text = _coinsShown.Text;

        if (garage != null && garage.View != VehiclesSelection.NormalView)
        {
            // Nothing is sold from a close-up.
            GarageUi.SetAllEnabled(PurchaseImages, false);
            GarageUi.SetEnabled(UpgradePriceText, false);
            GarageUi.SetAllEnabled(UpgradeImages, false);
            GarageUi.SetEnabled(VehiclePriceText, false);
            return;
        }

        int c = VehiclesSelection.Counter;
        if (Prefs.GetInt(PrefKeys.Car(c)) == 1)
        {
            GarageUi.SetAllEnabled(PurchaseImages, false);
            if (Go != null) Go.interactable = true;
            GarageUi.SetEnabled(VehiclePriceText, false);
            int level = Prefs.GetInt(PrefKeys.Upgrade(c));
            bool forSale = level == 0 || level == 1;
            if (forSale) GarageUi.Show(UpgradePriceText, _upgradePriceShown, UpgradePrice(c, level));
            GarageUi.SetEnabled(UpgradePriceText, forSale);
            GarageUi.SetAllEnabled(UpgradeImages, forSale);
        }
        else
        {
            GarageUi.SetEnabled(UpgradePriceText, false);
            GarageUi.SetAllEnabled(UpgradeImages, false);
            GarageUi.SetAllEnabled(PurchaseImages, true);
            if (Go != null) Go.interactable = false;
            GarageUi.Show(VehiclePriceText, _vehiclePriceShown, VehiclePrice(c));
            GarageUi.SetEnabled(VehiclePriceText, true);
        }
    }

    /// <summary>Buys the shown vehicle (PurchasedVehicles in the design notes); one already owned is never charged again.</summary>
    public void BuyVehicle()
    {
        int c = VehiclesSelection.Counter;
        if (!VehiclesSelection.ValidVehicle(c) || Prefs.GetInt(PrefKeys.Car(c)) == 1) return;
        int price = VehiclePrice(c);
        if (Prefs.GetInt(PrefKeys.Coins) < price)
        {
            garage?.Refuse(garage.NotEnoughCoins);
            return;
        }
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.SetInt(PrefKeys.Car(c), 1);
        Prefs.Save();
        garage?.Play(garage.Sounds.Purchase);
    }

    /// <summary>Buys the shown vehicle's next speed level (UpgradeVehicleSpeed in the design notes).</summary>
    public void BuySpeedLevel()
    {
        int c = VehiclesSelection.Counter;
        int level = Prefs.GetInt(PrefKeys.Upgrade(c));
        // Only an owned vehicle below its last level is sold a level, whatever the controls show
        // (two presses in one frame both arrive before the controls are rebuilt).
        if (!VehiclesSelection.ValidVehicle(c) || Prefs.GetInt(PrefKeys.Car(c)) != 1 || level is < 0 or >= MaxSpeedLevel) return;
        int price = UpgradePrice(c, level);
        if (Prefs.GetInt(PrefKeys.Coins) < price)
        {
            garage?.Refuse(garage.NotEnoughCoins);
            return;
        }
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.SetInt(PrefKeys.Upgrade(c), level + 1);
        Prefs.Save();
        garage?.Play(garage.Sounds.Upgrade);
        AddToBars(c, BarsPerLevel);
    }

    private void AddToBars(int v, float amount)
    {
        if (GarageUi.At(garage?.Vehicles, v) is not { } bay) return;
        var bars = bay.Bars;
        for (int i = 0; i < bars.Length; i++) if (bars[i] != null) bars[i]!.fillAmount += amount;
    }
}
