/*
 * Turns pointer drags, directional moves and direct assignments into one value from 0 to 1, and
 * lays out a handle to show it. Changes to the value go through Set, which clamps, snaps, stores,
 * moves the handle and then may notify. HandleSpan converts value and size into a span along the
 * bar, and UpdateHandle writes that span to the handle's anchors. The direction, step count and
 * handle are plain fields, so assigning one has no visible effect until the next layout or value
 * change.
 */
namespace Spindrift.Platform;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar with a handle. <see cref="value"/> 0..1 is the handle's position, <see cref="size"/>
/// 0..1 its length. Dragging moves the handle's centre under the pointer; arrows along the bar's
/// axis step it while focused. <see cref="handleRect"/>, when set, is laid out to match.
/// </summary>
public sealed class Scrollbar : Selectable
{
    private float _value;
    private float _size = 0.2f;
    public ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    /// <summary>0 = continuous; otherwise the value snaps to this many steps.</summary>
    public int numberOfSteps;
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();
    private Vector2 _grab;
    private bool _dragging;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float size
    {
        get => _size;
        set { _size = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value); UpdateHandle(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : MathUtil.Clamp01(v);
        // With 5 steps the stops are 0, 0.25, 0.5, 0.75 and 1, so 0.3 becomes Round(1.2) / 4 =
        // 0.25. A count of 1 leaves the value continuous, which also avoids dividing by zero.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        // An unchanged value raises no event but still lays out the handle, since direction or
        // handleRect may have been reassigned.
        if (v == _value) { UpdateHandle(); return; }
        _value = v;
        UpdateHandle();
        if (notify) onValueChanged.Invoke(_value);
    }

    public bool Horizontal => direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft;
    private bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>The handle's span along the bar, normalised (0 = left/bottom).</summary>
    public (float min, float max) HandleSpan
    {
        get
        {
            // The handle travels only the part it doesn't cover. Size 0.2 and value 0.25 give 0.2
            // to 0.4, or 0.6 to 0.8 when reversed.
            float free = 1f - _size;
            float pos = Reversed ? 1f - _value : _value;
            float min = pos * free;
            return (min, min + _size);
        }
    }

    public override void Start() => UpdateHandle();

    private void UpdateHandle()
    {
        if (handleRect == null) return;
        var (min, max) = HandleSpan;
        if (Horizontal) { handleRect.anchorMin = new Vector2(min, 0); handleRect.anchorMax = new Vector2(max, 1); }
        else { handleRect.anchorMin = new Vector2(0, min); handleRect.anchorMax = new Vector2(1, max); }
        handleRect.sizeDelta = Vector2.Zero;
        handleRect.anchoredPosition = Vector2.Zero;
    }

    internal override void OnPointerDown(Vector2 canvasPoint)
    {
        _dragging = true;
        _grab = canvasPoint;
        DragTo(canvasPoint);
    }

    internal override void OnDrag(Vector2 canvasPoint)
    {
        if (_dragging) DragTo(canvasPoint);
        _grab = canvasPoint;
    }

    public override void OnDisable() { base.OnDisable(); _dragging = false; }

    internal void EndDrag() => _dragging = false;

    private void DragTo(Vector2 p)
    {
        if (!IsInteractable() || rectTransform == null) return;
        var r = rectTransform.GetWorldRect();
        float len = Horizontal ? r.width : r.height;
        float along = Horizontal ? p.X - r.x : p.Y - r.y;
        float free = len * (1f - _size);
        // A handle that fills the bar has no travel, so the value stays put and the division below
        // is skipped.
        if (free <= 1e-3f) return;
        // On a 300-unit bar with size 0.2, a pointer at 150 gives (150 - 30) / 240 = 0.5.
        float t = (along - len * _size * 0.5f) / free;
        t = MathUtil.Clamp01(t);
        value = Reversed ? 1f - t : t;
    }

    private RectTransform? _rt;
    private RectTransform? rectTransform => _rt ??= GetComponent<RectTransform>();

    internal override bool OnMove(int dx, int dy)
    {
        int along = Horizontal ? dx : dy;
        if (along == 0 || !IsInteractable()) return false;
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;
        float before = _value;
        value += (Reversed ? -along : along) * step;
        return _value != before; // at the end of its travel the focus moves on instead
    }
}
