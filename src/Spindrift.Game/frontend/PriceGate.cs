namespace Spindrift.Game;

/// <summary>
/// Keeps a buy or unlock button honest: while the balance is short of its price the button shows
/// disabled and the price turns red, and both come back the moment the player can pay. The purchase
/// handler still checks the balance itself; this only stops the button looking pressable.
/// </summary>
public sealed class PriceGate : Behaviour
{
    /// <summary>The red a price shows in while the balance is short of it.</summary>
    public static readonly Color ShortColor = new(1f, 0.36f, 0.32f, 1f);

    public Selectable? button;
    /// <summary>The price label (or the button's own label when the price is in it); optional.</summary>
    public Text? price;
    public int cost;
    /// <summary>When set, the price is read from it each frame (the mode on show decides it); otherwise <see cref="cost"/>.</summary>
    public Func<int>? costOf;

    private Color _normal;
    private bool _haveNormal;

    /// <summary>The price right now.</summary>
    public int Cost => costOf?.Invoke() ?? cost;

    /// <summary>Whether the balance covers the price.</summary>
    public bool Affordable => Prefs.GetInt(PrefKeys.Coins) >= Cost;

    // From the moment it shows, not a frame later.
    public override void OnEnable() => Refresh();

    public override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (price != null && !_haveNormal) { _normal = price.color; _haveNormal = true; }
        bool ok = Affordable;
        if (button != null) button.interactable = ok;
        if (price != null) price.color = ok ? _normal : ShortColor;
    }
}
