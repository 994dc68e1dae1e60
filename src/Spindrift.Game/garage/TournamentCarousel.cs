namespace Spindrift.Game;

/// <summary>
/// Scrolls a row of tournament buttons sideways under a fixed reference point: the scrollbar
/// sets where the row stands (0 centres the first button, 1 the last, ½ the row as laid out), and
/// a button that takes the keyboard or gamepad focus is glided to the centre. The buttons' fade by distance is
/// <see cref="TournamentPriceSetter"/>'s.
/// </summary>
public class TournamentCarousel : Behaviour
{
    /// <summary>How quickly the row follows the scrollbar (1/s).</summary>
    public const float Follow = 10f;

    public RectTransform? row;
    public Scrollbar? bar;
    /// <summary>The buttons, left to right, as the row lays them out.</summary>
    public Selectable?[] buttons = [];
    /// <summary>Distance between the centres of two neighbouring buttons, canvas units.</summary>
    public float pitch = 268f;

    private float _x;
    private bool _placed;

    /// <summary>Where the row stands for a scrollbar value: the first button centred at 0, the last at 1.</summary>
    public float OffsetFor(float value)
    {
        float span = pitch * Math.Max(0, buttons.Length - 1);
        return span * 0.5f - value * span;
    }

    public override void OnEnable() => _placed = false;

    /// <summary>Whether the row stands where the scrollbar puts it (within a quarter unit).</summary>
    public bool Resting => row == null || bar == null || (_placed && MathF.Abs(OffsetFor(bar.value) - _x) < 0.25f);

    public override void LateUpdate()
    {
        if (row == null || bar == null) return;
        // Only a focus the player moves with the keys or a gamepad scrolls; the pointer scrolls with the bar.
        var es = EventSystem.current;
        var focused = es is { FocusVisible: true } ? es.currentSelected : null;
        if (focused != null && buttons.Length > 1)
            for (int i = 0; i < buttons.Length; i++)
                if (ReferenceEquals(buttons[i], focused)) { bar.value = i / (float)(buttons.Length - 1); break; }

        float target = OffsetFor(bar.value);
        _x = _placed ? _x + (target - _x) * Math.Min(1f, Follow * Time.unscaledDeltaTime) : target;
        _placed = true;
        row.anchoredPosition = new Vector2(_x, row.anchoredPosition.Y);
    }
}
