using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// One colour control of a paint panel: shows whether the shown vehicle owns the colour (its price
/// gives way to "OWNED") and marks the colour it wears.
/// </summary>
public class PaintSwatch : Behaviour
{
    public const string OwnedText = "OWNED";

    /// <summary>Colour number 1–5.</summary>
    public int colour = 1;
    /// <summary>False for the body side, true for the trim ("wheel") side.</summary>
    public bool trim;
    public Text? price;
    /// <summary>Shown while the vehicle wears this colour.</summary>
    public Behaviour? wornMark;

    private string _priceText = "";

    public override void Awake() =>
        _priceText = PaintShopSide.ColourPrice(colour).ToString(CultureInfo.InvariantCulture);

    public override void Update()
    {
        if (!PaintShopSide.IsColourNumber(colour)) return;
        int n = VehiclesSelection.Counter + 1;
        bool owned = Prefs.GetInt(PaintShopSide.OwnedKey(trim, colour, n)) == 1;
        bool worn = Prefs.GetInt(PaintShopSide.WornKey(trim, n)) == colour;
        if (price != null) price.text = owned ? OwnedText : _priceText;
        if (wornMark != null) wornMark.enabled = worn;
    }
}
