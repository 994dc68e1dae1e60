using Spindrift.Platform;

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

    private Selectable? _control;
    private bool _wasDown;

    public override void Awake() => _control = GetComponent<Selectable>();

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
