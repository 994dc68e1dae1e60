namespace Spindrift.Game;

/// <summary>
/// Marks the player's line in the standings list: the row whose name label ends in the player's
/// name gets the highlight behind it. The labels' texts and colours belong to race position tracking.
/// </summary>
public sealed class StandingsHighlight : Behaviour
{
    public Text?[] names = [];
    public Image?[] rows = [];
    public Color normal = new(1f, 1f, 1f, 0.05f);
    public Color alternate = new(1f, 1f, 1f, 0.1f);
    public Color highlight = new(1f, 0.78f, 0.2f, 0.45f);

    private string _player = "";

    public override void Start() => _player = Prefs.GetString(PrefKeys.Name) ?? "";

    public override void Update()
    {
        int n = Math.Min(names.Length, rows.Length);
        for (int i = 0; i < n; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            var label = names[i];
            bool me = label != null && IsPlayersRow(label.text);
            var c = me ? highlight : i % 2 == 0 ? normal : alternate;
            if (row.color != c) row.color = c;
        }
    }

    /// <summary>The row's name ends "-" and the player's name (compared where it lies: no text is built).</summary>
    private bool IsPlayersRow(string text)
    {
        int n = _player.Length;
        return n > 0 && text.Length > n && text[^(n + 1)] == '-' && text.EndsWith(_player, StringComparison.Ordinal);
    }
}
