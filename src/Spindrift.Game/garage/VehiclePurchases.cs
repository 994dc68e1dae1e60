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
    /// <summary>The purchase and speed-upgrade controls with their labels. This component alone decides
    /// whether they can be pressed: shown, and the balance covers the price.</summary>
    public Selectable? Buy, Upgrade;
    public Text? BuyLabel, UpgradeLabel;

    /// <summary>What the upgrade control says once both speed levels are bought.</summary>
    public const string MaxedText = "MAXED";
    public const string UpgradeText = "UPGRADE SPEED";

    private Color _buyPriceColor, _upgradePriceColor;

    private readonly IntLabel _coinsShown = new(), _upgradePriceShown = new(), _vehiclePriceShown = new();

    public static int VehiclePrice(int v) => (v + 1) * 2000;

    /// <summary>Price of the next speed level from <paramref name="level"/>: 0 → 1 costs (v + 1) × 1000, any other (v + 1) × 2000.</summary>
    public static int UpgradePrice(int v, int level) => (v + 1) * (level == 0 ? 1000 : 2000);

    public override void Start()
    {
        if (VehiclePriceText != null) _buyPriceColor = VehiclePriceText.color;
        if (UpgradePriceText != null) _upgradePriceColor = UpgradePriceText.color;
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
            ShowPurchase(false, false);
            ShowUpgrade(false, false, false);
            return;
        }

        int c = VehiclesSelection.Counter;
        if (Prefs.GetInt(PrefKeys.Car(c)) == 1)
        {
            ShowPurchase(false, false);
            if (Go != null) Go.interactable = true;
            int level = Prefs.GetInt(PrefKeys.Upgrade(c));
            bool forSale = level == 0 || level == 1;
            bool affordable = false;
            if (forSale)
            {
                int price = UpgradePrice(c, level);
                GarageUi.Show(UpgradePriceText, _upgradePriceShown, price);
                affordable = coins >= price;
                if (UpgradePriceText != null) UpgradePriceText.color = affordable ? _upgradePriceColor : PriceGate.ShortColor;
            }
            // A vehicle with both levels keeps the control in view, saying so, but it sells nothing.
            ShowUpgrade(forSale || UpgradeLabel != null, forSale, affordable);
        }
        else
        {
            ShowUpgrade(false, false, false);
            if (Go != null) Go.interactable = false;
            int price = VehiclePrice(c);
            GarageUi.Show(VehiclePriceText, _vehiclePriceShown, price);
            bool affordable = coins >= price;
            if (VehiclePriceText != null) VehiclePriceText.color = affordable ? _buyPriceColor : PriceGate.ShortColor;
            ShowPurchase(true, affordable);
        }
    }

    private void ShowPurchase(bool shown, bool affordable)
    {
        GarageUi.SetAllEnabled(PurchaseImages, shown);
        GarageUi.SetEnabled(VehiclePriceText, shown);
        GarageUi.SetEnabled(BuyLabel, shown);
        if (Buy != null) Buy.interactable = shown && affordable;
    }

    /// <param name="shown">The control is in view.</param>
    /// <param name="forSale">A level is on offer (else it says MAXED and shows no price).</param>
    private void ShowUpgrade(bool shown, bool forSale, bool affordable)
    {
        // The coin icon and price go with the offer; the button's own backing with the control.
        for (int i = 0; i < UpgradeImages.Length; i++)
        {
            var image = UpgradeImages[i];
            if (image != null) image.enabled = Upgrade != null && ReferenceEquals(image.gameObject, Upgrade.gameObject) ? shown : shown && forSale;
        }
        GarageUi.SetEnabled(UpgradePriceText, shown && forSale);
        if (UpgradeLabel != null)
        {
            UpgradeLabel.enabled = shown;
            string text = forSale ? UpgradeText : MaxedText;
            if (!ReferenceEquals(UpgradeLabel.text, text)) UpgradeLabel.text = text;
        }
        if (Upgrade != null) Upgrade.interactable = shown && forSale && affordable;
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
