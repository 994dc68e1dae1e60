using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// Time Interval: the seconds left on the race clock in the lap box ("42 s LEFT"), green with time to
/// spare and red in the last ten seconds, so the player sees at a glance what the lap is costing.
/// </summary>
public sealed class TimeLeftLabel : Behaviour
{
    public const float WarningSeconds = 10f;
    private const int CachedSeconds = 1000;

    /// <summary>The race controller whose clock is shown (set by the scene).</summary>
    public GamePlay? gamePlay;
    public Text? label;
    public Color plenty = new(0.45f, 1f, 0.55f, 1f);
    public Color warning = new(1f, 0.35f, 0.3f, 1f);

    private static readonly string[] s_texts = Build();
    private int _shown = -1;

    public override void Update()
    {
        if (gamePlay == null || label == null) return;
        int left = Math.Clamp((int)gamePlay.timer, 0, CachedSeconds - 1); // whole seconds, as the clock shows them
        if (left == _shown) return;
        _shown = left;
        label.text = s_texts[left];
        label.color = left <= WarningSeconds ? warning : plenty;
    }

    private static string[] Build()
    {
        var t = new string[CachedSeconds];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + " s LEFT";
        return t;
    }
}
