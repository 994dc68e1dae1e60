namespace Spindrift.Platform;

/// <summary>
/// A screen or panel that takes the keyboard focus when it is shown: its <see cref="firstFocus"/>
/// is selected, or its first usable control when that one is switched off or cannot be pressed
/// (a race button on a boat not yet bought), with the focus ring shown when the keyboard or a gamepad
/// was in use. A modal scope (a popup) also keeps arrows and Tab inside it while it is the topmost
/// one, and hands the focus back to the control that had it when it closes.
/// </summary>
public sealed class FocusScope : Behaviour
{
    public Selectable? firstFocus;
    public bool modal;

    private Selectable? _previous;
    private bool _pending;

    public override void OnEnable()
    {
        // The children are switched on after this object, so the focus moves on the next frame.
        _pending = true;
        if (modal && Engine.Current is { } engine) _previous = EventSystem.Of(engine).currentSelected;
    }

    public override void Update()
    {
        if (!_pending) return;
        _pending = false;
        if (Engine.Current is not { } engine) return;
        var es = EventSystem.Of(engine);
        var target = firstFocus;
        if (target == null || !target.IsInteractable())
        {
            target = null;
            foreach (var s in gameObject.GetComponentsInChildren<Selectable>())
                if (s.navigable && s.IsInteractable()) { target = s; break; }
        }
        if (target == null) return;
        es.SetSelected(target, es.FocusVisible);
    }

    public override void OnDisable()
    {
        if (!modal || Engine.Current?.Services.Get<EventSystem>() is not { } es) return;
        var prev = _previous;
        _previous = null;
        _pending = false;
        if (es.currentSelected != null && es.currentSelected.isActiveAndEnabled && !IsInside(es.currentSelected.transform)) return;
        if (prev != null && !prev.IsDestroyed && prev.IsInteractable()) es.SetSelected(prev, es.FocusVisible);
    }

    /// <summary>Whether <paramref name="t"/> is this scope's object or below it.</summary>
    public bool IsInside(Transform? t)
    {
        for (; t != null; t = t.parent) if (t == transform) return true;
        return false;
    }
}
