namespace Spindrift.Platform;

/// <summary>
/// A control the pointer, keyboard and gamepad can reach. A control that is not interactable,
/// or sits on an inactive object, ignores presses. The state tint goes to <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool _interactable = true;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The graphic the state colours tint; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;
    /// <summary>Whether keyboard/gamepad navigation may stop on this control.</summary>
    public bool navigable = true;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Whether this control has the keyboard/gamepad focus.</summary>
    public bool IsFocused => EventSystem.current?.currentSelected == this;

    /// <summary>Interactable, enabled, active and not locked by a canvas group.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && UiTree.GroupsAllow(transform, false);

    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    public Color CurrentTint
    {
        get
        {
            Color c;
            if (!IsInteractable()) c = colors.disabledColor;
            else if (IsPressed && IsHovered) c = colors.pressedColor;
            else if (IsHovered) c = colors.highlightedColor;
            else if (IsFocused && EventSystem.current is { FocusVisible: true }) c = colors.selectedColor;
            else c = colors.normalColor;
            return c * Math.Max(0f, colors.colorMultiplier);
        }
    }

    public override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>Called when the control is pressed by pointer click, Enter/Space/A or <see cref="Ui.Click(Engine, string)"/>.</summary>
    internal virtual void OnSubmit() { }

    /// <summary>Pointer went down on the control (position in canvas units of its canvas).</summary>
    internal virtual void OnPointerDown(System.Numerics.Vector2 canvasPoint) { }
    internal virtual void OnDrag(System.Numerics.Vector2 canvasPoint) { }
    internal virtual void OnSelect() { }
    internal virtual void OnDeselect() { }

    /// <summary>Lets a focused control use a navigation direction itself (a scrollbar, a caret). True = used.</summary>
    internal virtual bool OnMove(int dx, int dy) => false;
}

/// <summary>A push button.</summary>
public sealed class Button : Selectable
{
    // Set by the thread that runs the interface, like the engine it plays through.
    [ThreadStatic] private static AudioClip? t_clickSound;
    [ThreadStatic] private static float? t_clickVolume;

    /// <summary>Played on every button press through the interface's audio, when set (on this thread's engine).</summary>
    public static AudioClip? ClickSound { get => t_clickSound; set => t_clickSound = value; }
    public static float ClickVolume { get => t_clickVolume ?? 1f; set => t_clickVolume = value; }

    public ButtonClickedEvent onClick = new();

    internal override void OnSubmit()
    {
        if (!IsInteractable()) return;
        if (ClickSound != null && Engine.Current is { } e) AudioSystem.Of(e).PlayUi(ClickSound, ClickVolume);
        onClick.Invoke();
    }

    /// <summary>Presses the button as a user would (ignored when not interactable or inactive).</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnSubmit();
        return true;
    }
}

/// <summary>An on/off switch; <see cref="graphic"/> (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { if (graphic != null) graphic.enabled = value; return; }
            _isOn = value;
            if (graphic != null) graphic.enabled = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { _isOn = value; if (graphic != null) graphic.enabled = value; }

    internal override void OnSubmit()
    {
        if (!IsInteractable()) return;
        if (Button.ClickSound != null && Engine.Current is { } e) AudioSystem.Of(e).PlayUi(Button.ClickSound, Button.ClickVolume);
        isOn = !isOn;
    }
}

/// <summary>Marks the button that Esc / gamepad B presses while it is visible (the topmost one wins).</summary>
public sealed class BackButton : Behaviour;
