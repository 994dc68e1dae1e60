namespace Spindrift.Platform;

/// <summary>
/// Calls one handler when a control is pressed and another when it is let go: the pointer held on
/// the control's <see cref="Selectable"/> on the same object, or <see cref="key"/> held on the keyboard.
/// </summary>
public sealed class PressEvents : Behaviour
{
    public Action? onPress;
    public Action? onRelease;
    /// <summary>A keyboard key that works the control too (None: pointer only).</summary>
    public KeyCode key = KeyCode.None;

    private Selectable? _control;
    private bool _down;

    public bool IsDown => _down;

    public override void Awake() => _control = GetComponent<Selectable>();

    public override void Update()
    {
        bool down = (_control != null && _control.IsPressed) || (key != KeyCode.None && Input.GetKey(key));
        if (down == _down) return;
        _down = down;
        if (down) onPress?.Invoke();
        else onRelease?.Invoke();
    }

    public override void OnDisable()
    {
        // A control hidden while held counts as let go.
        if (!_down) return;
        _down = false;
        onRelease?.Invoke();
    }
}
