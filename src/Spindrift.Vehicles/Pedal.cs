namespace Spindrift.Vehicles;

/// <summary>
/// A press-and-hold control of the on-screen driving set (gas and brake pedals, the arrow
/// buttons, the brake button). <see cref="pressed"/> goes true when the pointer goes down on the
/// control's button and false when it is let go; other code may set it too, and the value then
/// stands until the next press or release.
/// </summary>
public class Pedal : Behaviour
{
    public bool pressed;
    /// <summary>Shown pressed without being touched: the matching key or trigger is held.</summary>
    public bool lit;
    /// <summary>Tint of the control while pressed or lit.</summary>
    public Color litColor = new(1.35f, 1.35f, 1.35f, 1f);

    private Selectable? _control;
    private Graphic? _graphic;
    private Color _baseColor = Color.white;
    private bool _wasDown, _shownLit;

    /// <summary>Whether the control looks pressed now (pressed by the pointer or lit by a key).</summary>
    public bool LooksPressed => _shownLit;

    public override void Awake()
    {
        _control = GetComponent<Selectable>();
        _graphic = _control?.targetGraphic ?? GetComponent<Graphic>();
        if (_graphic != null) _baseColor = _graphic.color;
    }

    public override void LateUpdate()
    {
        bool on = pressed || lit;
        if (on == _shownLit) return;
        _shownLit = on;
        if (_graphic != null) _graphic.color = on ? _baseColor * litColor : _baseColor;
        transform.localScale = on ? new System.Numerics.Vector3(0.94f, 0.94f, 1f) : System.Numerics.Vector3.One;
    }

    public override void Update()
    {
        _control ??= GetComponent<Selectable>();
        bool down = _control != null && _control.IsPressed;
        if (down && !_wasDown)
        {
            pressed = true;
            ReleaseFocus(_control!);
        }
        else if (!down && _wasDown) pressed = false;
        _wasDown = down;
    }

    public override void OnDisable()
    {
        // A control hidden while held lets go, so a hidden arrow cannot keep steering.
        if (_wasDown) pressed = false;
        _wasDown = false;
    }

    /// <summary>
    /// Driving controls take the pointer, never the keyboard focus: a pedal left focused would be
    /// "pressed" by Space or Enter, which drive the boat.
    /// </summary>
    internal static void ReleaseFocus(Selectable control)
    {
        var es = EventSystem.current;
        if (es != null && es.currentSelected == control) es.SetSelected(null);
    }

    public void PointerDown() => pressed = true;
    public void PointerUp() => pressed = false;
}
