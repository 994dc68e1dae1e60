namespace Spindrift.Platform;

/// <summary>
/// Where an interface object sits inside its parent's rectangle. Canvas units, y up, as in the
/// usual engines: anchor (0,0) is the parent's bottom-left corner and (1,1) its top-right.
/// The object's pivot is placed at the anchor reference point plus <see cref="anchoredPosition"/>;
/// its size is the anchors' span plus <see cref="sizeDelta"/>. The transform's local scale scales
/// the rectangle about the pivot (for pulse animations).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle relative to the pivot, in canvas units (as the usual engines' rect).</summary>
    public Rect rect
    {
        get
        {
            var w = GetWorldRect();
            return new Rect(-pivot.X * w.width, -pivot.Y * w.height, w.width, w.height);
        }
    }

    /// <summary>Computes this rectangle inside a parent rectangle (canvas units, y up).</summary>
    public Rect Compute(Rect parent)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ax1 = parent.x + anchorMax.X * parent.width;
        float ay0 = parent.y + anchorMin.Y * parent.height, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        var s = transform.localScale;
        w *= s.X; h *= s.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>This rectangle in its canvas (canvas units, y up, origin at the canvas's bottom-left).</summary>
    public Rect GetWorldRect()
    {
        var p = transform.parent;
        if (p == null) return Compute(new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var own = GetComponent<Canvas>();
        if (own != null && own.IsRoot) return own.CanvasRect;
        return Compute(UiLayout.RectOf(p));
    }

    /// <summary>This rectangle on screen in pixels (origin top-left, y down).</summary>
    public Rect GetScreenRect()
    {
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        var r = GetWorldRect();
        if (canvas == null) return r;
        return canvas.ToScreen(r);
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax;
        this.anchoredPosition = anchoredPosition; this.sizeDelta = sizeDelta; this.pivot = pivot;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0)
        => Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset, -2 * inset), new Vector2(0.5f, 0.5f));
}

/// <summary>Rectangle arithmetic over transform chains that may lack rectangles.</summary>
internal static class UiLayout
{
    /// <summary>The rectangle of an object: its own rect, its canvas, or (no rect) its parent's.</summary>
    public static Rect RectOf(Transform t)
    {
        var go = t.gameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) return canvas.CanvasRect;
        var rt = go.GetComponent<RectTransform>();
        var parentRect = t.parent != null ? RectOf(t.parent) : new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return rt != null ? rt.Compute(parentRect) : parentRect;
    }
}
