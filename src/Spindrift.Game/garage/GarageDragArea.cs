namespace Spindrift.Game;

/// <summary>
/// The empty part of the garage screen, behind its controls: pressing on it and dragging turns
/// the view about the shown vehicle, and so do a gamepad's right stick and the Q / E keys (the
/// menus' own keys are the arrows, Enter, Space and Esc, so these never clash). It raises
/// <see cref="onBeginDrag"/> when a press on it (or a push of the stick or a turn key) begins and
/// <see cref="onEndDrag"/> when it ends (the scene binds the camera's orbit switch to them).
/// Sits on an object whose image takes the pointer.
/// </summary>
public class GarageDragArea : Behaviour
{
    /// <summary>Degrees of turn per pixel dragged sideways.</summary>
    public const float DegreesPerPixel = 0.3f;
    /// <summary>Degrees of turn per second with the right stick pushed fully sideways, or a turn key held.</summary>
    public const float StickDegreesPerSecond = 90f;
    /// <summary>Held, turns the view as the right stick pushed left does.</summary>
    public const KeyCode TurnLeftKey = KeyCode.Q;
    /// <summary>Held, turns the view as the right stick pushed right does.</summary>
    public const KeyCode TurnRightKey = KeyCode.E;

    /// <summary>The camera the drag turns; none = the drag only raises its events.</summary>
    public CameraRotateTarget? view;
    public UiEvent onBeginDrag = new();
    public UiEvent onEndDrag = new();

    private bool _dragging;
    private bool _stick;

    public override void Update()
    {
        var engine = Engine.Require();
        var input = InputState.Of(engine);
        if (!_dragging && StickTurn(TurnAmount(input))) return;
        if (!_dragging)
        {
            if (!input.GetMouseButtonDown(0)) return;
            if (!ReferenceEquals(EventSystem.Of(engine).RaycastObject(input.MousePosition), gameObject)) return;
            _dragging = true;
            onBeginDrag.Invoke();
            return;
        }
        if (!input.GetMouseButton(0))
        {
            EndDrag();
            return;
        }
        Turn(-input.MouseDelta.X * DegreesPerPixel);
    }

    /// <summary>-1..1: the right stick's sideways push, or a held turn key when the stick rests.</summary>
    private static float TurnAmount(InputState input)
    {
        float x = input.RightStick.X;
        if (x != 0f) return x;
        if (input.GetKey(TurnRightKey)) x += 1f;
        if (input.GetKey(TurnLeftKey)) x -= 1f;
        return x;
    }

    /// <summary>The right stick or a turn key turns the view while pushed; true while it does.</summary>
    private bool StickTurn(float x)
    {
        bool pushed = x != 0f; // the input already applies its dead zone
        if (pushed != _stick)
        {
            _stick = pushed;
            if (pushed) onBeginDrag.Invoke();
            else onEndDrag.Invoke();
        }
        if (pushed) Turn(-x * StickDegreesPerSecond * Time.unscaledDeltaTime);
        return pushed;
    }

    private void Turn(float degrees)
    {
        if (degrees != 0f && view != null && view.enabled && view.target != null)
            view.transform.RotateAround(view.target.transform.position, Vector3.UnitY, degrees);
    }

    public override void OnDisable()
    {
        // Leaving the screen mid-drag must not leave the orbit switched off.
        if (_dragging) EndDrag();
        if (_stick) { _stick = false; onEndDrag.Invoke(); }
    }

    private void EndDrag()
    {
        _dragging = false;
        onEndDrag.Invoke();
    }
}
