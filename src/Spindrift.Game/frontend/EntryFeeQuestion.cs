using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// Asks before a tournament's entry fee is taken: the question names the cup and the fee, and only
/// its pay button hands the cup on to <see cref="pay"/>, which charges it.
/// </summary>
public sealed class EntryFeeQuestion : Behaviour
{
    /// <summary>The question's panel (shown by <see cref="Ask"/>).</summary>
    public GameObject? panel;
    public Text? text;
    /// <summary>Charges the fee of cup (first) and enters it; fee second.</summary>
    public Action<int, int>? pay;

    public int Cup { get; private set; }
    public int Fee { get; private set; }

    public void Ask(int cup, int fee)
    {
        Cup = cup; Fee = fee;
        if (text != null)
            text.text = "Cup " + cup.ToString(CultureInfo.InvariantCulture) + " takes an entry fee of "
                + fee.ToString("N0", CultureInfo.InvariantCulture) + " coins, paid now.";
        panel?.SetActive(true);
    }

    public void Pay()
    {
        panel?.SetActive(false);
        if (Cup > 0) pay?.Invoke(Cup, Fee);
        Cup = 0;
    }

    public void Cancel()
    {
        panel?.SetActive(false);
        Cup = 0;
    }
}
