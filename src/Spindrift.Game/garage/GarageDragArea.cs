using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// The empty part of the garage screen, behind its controls: pressing on it and dragging turns
/// the view about the shown vehicle. It raises <see cref="onBeginDrag"/> when a press on it
/// begins and <see cref="onEndDrag"/> when the button is let go (the scene binds the camera's
/// orbit switch to them). Sits on an object whose image takes the pointer.
/// </summary>
public class GarageDragArea : Behaviour
{
    /// <summary>Degrees of turn per pixel dragged sideways.</summary>
    public const float DegreesPerPixel = 0.3f;

    /// <summary>The camera the drag turns; none = the drag only raises its events.</summary>
    public CameraRotateTarget? view;
    public UiEvent onBeginDrag = new();
    public UiEvent onEndDrag = new();

    private bool _dragging;

    public override void Update()
    {
        var engine = Engine.Require();
        var input = InputState.Of(engine);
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
        float dx = input.MouseDelta.X;
        if (dx != 0f && view != null && view.enabled && view.target != null)
            view.transform.RotateAround(view.target.transform.position, Vector3.UnitY, -dx * DegreesPerPixel);
    }

    public override void OnDisable()
    {
        // Leaving the screen mid-drag must not leave the orbit switched off.
        if (_dragging) EndDrag();
    }

    private void EndDrag()
    {
        _dragging = false;
        onEndDrag.Invoke();
    }
}
