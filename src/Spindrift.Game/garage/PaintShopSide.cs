namespace Spindrift.Game;

/// <summary>
/// One side of the garage's paint shop, the body or the trim ("wheel", as its keys are named);
/// the garage has one of each. Per vehicle a panel of five colours and the material it paints;
/// one buy control with its price. A colour k costs k × 100, is bought once per vehicle and is
/// worn again for free; choosing a colour shows it on the vehicle at once, and back in the normal
/// view the vehicle wears its stored colour again.
///
/// Keys, with the vehicle number n = v + 1: worn "CarColor" + n (body) or "CarColorwheel" + n
/// (trim); owned per colour, e.g. "BlueCar" + n or "BlueCarwheel" + n.
/// </summary>
public class PaintShopSide : Behaviour
{
    public VehiclesSelection? garage;
    /// <summary>False for the body, true for the trim: which keys this side keeps.</summary>
    public bool Trim;
    /// <summary>The other side, whose panel closes when this one's opens.</summary>
    public PaintShopSide? Other;
    /// <summary>Per vehicle: the paint panel with the five colour controls.</summary>
    public GameObject?[] Panels = [];
    /// <summary>Per vehicle: the material this side paints.</summary>
    public Material?[] Painted = [];
    /// <summary>The five paint colours; colour number k at position k − 1.</summary>
    public Material?[] Palette = [];
    /// <summary>The buy control of the chosen colour.</summary>
    public GameObject? BuyButton;
    /// <summary>Price of the chosen colour (kept at the chosen number × 100).</summary>
    public Text? PriceText;
    /// <summary>Coin icon and backing of the price.</summary>
    public Image? Coin, Backing;

    /// <summary>The colour number last chosen; 0 until a choice.</summary>
    private int _chosen;
    private readonly IntLabel _priceShown = new();
    private Selectable? _buy;
    private Color _priceColor;

    /// <summary>The colour number last chosen in this side's panel.</summary>
    public int Chosen => _chosen;

    public static int ColourPrice(int colourNumber) => colourNumber * 100;

    /// <summary>The key of the colour vehicle number <paramref name="n"/> wears on this side.</summary>
    public static string WornKey(bool trim, int n) => trim ? PrefKeys.CarColorwheel(n) : PrefKeys.CarColor(n);

    /// <summary>The key that marks colour <paramref name="k"/> owned for vehicle number <paramref name="n"/> on this side.</summary>
    public static string OwnedKey(bool trim, int k, int n) => trim ? PrefKeys.WheelColourOwned(k, n) : PrefKeys.BodyColourOwned(k, n);

    public static bool IsColourNumber(int k) => k >= PrefKeys.FirstColourNumber && k <= PrefKeys.LastColourNumber;

    /// <summary>
    /// Sets <paramref name="target"/> to colour number <paramref name="colourNumber"/> of the palette
    /// (all four channels). A number with no paint behind it (0 on a store whose first run was the
    /// energy panel's, or a hand-edited value) leaves the material as the scene set it.
    /// </summary>
    public static bool Paint(Material? target, Material?[] palette, int colourNumber)
    {
        if (target == null || colourNumber < 1 || colourNumber > palette.Length) return false;
        var paint = palette[colourNumber - 1];
        if (paint == null) return false;
        target.color = paint.color;
        return true;
    }

    public override void Start()
    {
        _buy = BuyButton?.GetComponent<Selectable>();
        if (PriceText != null) _priceColor = PriceText.color;
        GarageUi.SetAllActive(Panels, false);
        HideOffer();
    }

    public override void Update()
    {
        GarageUi.Show(PriceText, _priceShown, ColourPrice(_chosen));
        // The offer can be pressed only while the balance covers it; its price shows red while short.
        bool affordable = Prefs.GetInt(PrefKeys.Coins) >= ColourPrice(_chosen);
        if (_buy != null) _buy.interactable = affordable;
        if (PriceText != null) PriceText.color = affordable ? _priceColor : PriceGate.ShortColor;

        int c = VehiclesSelection.Counter;
        for (int i = 0; i < Panels.Length; i++) if (i != c) Panels[i]?.SetActive(false);

        if (garage != null && garage.View != VehiclesSelection.NormalView) return;
        // The normal view: no panel, no offer, and the vehicle wears its stored colour.
        GarageUi.SetAllActive(Panels, false);
        HideOffer();
        Paint(GarageUi.At(Painted, c), Palette, Prefs.GetInt(WornKey(Trim, c + 1)));
    }

    // ------------------------------------------------------------------ controls

    /// <summary>Opens the shown vehicle's panel (ColorPanelClick / ColorPanelClickWheel in the design notes).</summary>
    public void OpenPanel()
    {
        int c = VehiclesSelection.Counter;
        GarageUi.At(Panels, c)?.SetActive(true);
        GarageUi.At(Other?.Panels, c)?.SetActive(false);
        garage?.Play(garage.Sounds.Click);
    }

    /// <summary>Closes every panel of this side and goes back to the normal view (CloseColorPanel / CloseColorPanelwheel).</summary>
    public void ClosePanel()
    {
        GarageUi.SetAllActive(Panels, false);
        BuyButton?.SetActive(false);
        garage?.BackToNormalView();
        garage?.Play(garage.Sounds.Refusal);
        ShowPrice(false);
    }

    /// <summary>Tries colour <paramref name="k"/> (1–5) on the shown vehicle: worn at once when owned, else offered at its price (VehicleColorGet / VehicleColorGetWheel).</summary>
    public void Choose(int k)
    {
        int n = VehiclesSelection.Counter + 1;
        if (IsColourNumber(k))
        {
            Paint(GarageUi.At(Painted, n - 1), Palette, k);
            if (Prefs.GetInt(OwnedKey(Trim, k, n)) == 1 || Prefs.GetInt(WornKey(Trim, n)) == k)
            {
                BuyButton?.SetActive(false);
                Prefs.SetInt(WornKey(Trim, n), k);
                Prefs.Save();
                ShowPrice(false);
            }
            else
            {
                BuyButton?.SetActive(true);
                ShowPrice(true);
            }
        }
        _chosen = k;
        garage?.Play(garage.Sounds.Equip);
    }

    /// <summary>Buys the chosen colour for the shown vehicle and wears it (PurchaseColor / PurchaseColorwheel).</summary>
    public void BuyChosen()
    {
        int c = VehiclesSelection.Counter;
        int n = c + 1;
        int k = _chosen;
        if (Prefs.GetInt(PrefKeys.Car(c)) != 1)
        {
            garage?.Refuse(garage.BuyVehicleFirst);
            return;
        }
        if (Prefs.GetInt(WornKey(Trim, n)) == k) return;
        // Nothing chosen yet (the buy control is hidden then): there is no colour to sell.
        if (!IsColourNumber(k)) return;
        if (Prefs.GetInt(OwnedKey(Trim, k, n)) == 1)
        {
            // Bought before: worn again for nothing.
            Prefs.SetInt(WornKey(Trim, n), k);
            Prefs.Save();
            BuyButton?.SetActive(false);
            return;
        }
        int price = ColourPrice(k);
        if (Prefs.GetInt(PrefKeys.Coins) < price)
        {
            garage?.Refuse(garage.NotEnoughCoins);
            return;
        }
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) - price);
        Prefs.SetInt(WornKey(Trim, n), k);
        Prefs.SetInt(OwnedKey(Trim, k, n), 1);
        Prefs.Save();
        BuyButton?.SetActive(false);
        ShowPrice(false);
        garage?.Play(garage.Sounds.Purchase);
    }

    private void HideOffer()
    {
        BuyButton?.SetActive(false);
        ShowPrice(false);
    }

    private void ShowPrice(bool on)
    {
        GarageUi.SetEnabled(PriceText, on);
        GarageUi.SetEnabled(Coin, on);
        GarageUi.SetEnabled(Backing, on);
    }
}
