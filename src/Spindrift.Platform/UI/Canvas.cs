namespace Spindrift.Platform;

/// <summary>
/// The root of an interface tree. It scales with the screen from a 1280×720 reference. By default
/// it expands: the scale is the smaller of the width and height ratios, so the whole reference
/// rectangle always fits and a layout anchored to its edges holds at any size and aspect (a square
/// window gets more room above and below, a 21:9 one more at the sides). Without <see cref="expand"/>
/// the scale blends the two ratios (<see cref="matchWidthOrHeight"/> 0.5, in log space).
/// Camera-mode canvases draw under overlay canvases; within a mode, higher
/// <see cref="sortingOrder"/> draws on top. World-space canvases are laid out like overlays.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>The canvas's drawing mode.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public Vector2 referenceResolution = new(ReferenceWidth, ReferenceHeight);
    /// <summary>0 = scale by width, 1 = by height.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Scale so the whole reference rectangle fits (the default); otherwise blend by <see cref="matchWidthOrHeight"/>.</summary>
    public bool expand = true;
    /// <summary>The camera object a camera-mode canvas belongs to (not used for layout).</summary>
    public GameObject? worldCamera;

    internal int RegistrationOrder;

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float scaleFactor
    {
        get
        {
            float rw = Math.Max(1, referenceResolution.X), rh = Math.Max(1, referenceResolution.Y);
            if (expand) return MathF.Max(1e-3f, MathF.Min(Screen.width / rw, Screen.height / rh));
            float lw = MathF.Log2(Screen.width / rw), lh = MathF.Log2(Screen.height / rh);
            return MathF.Pow(2f, lw + (lh - lw) * MathUtil.Clamp01(matchWidthOrHeight));
        }
    }

    /// <summary>The canvas's own rectangle in canvas units: the screen divided by the scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            float s = scaleFactor;
            return new Rect(0, 0, Screen.width / s, Screen.height / s);
        }
    }

    public bool IsRoot => transform.parent == null || transform.parent.gameObject.GetComponentInParent<Canvas>() == null;

    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } p) c = p;
            return c;
        }
    }

    /// <summary>Canvas units (y up) to screen pixels (y down).</summary>
    public Rect ToScreen(Rect r)
    {
        float s = scaleFactor;
        return new Rect(r.x * s, Screen.height - (r.y + r.height) * s, r.width * s, r.height * s);
    }

    /// <summary>Screen pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 p)
    {
        float s = scaleFactor;
        return new Vector2(p.X / s, (Screen.height - p.Y) / s);
    }

    public override void OnEnable() => EventSystem.Of(Engine.Require()).RegisterCanvas(this);
    public override void OnDisable() => Engine.Current?.Services.Get<EventSystem>()?.UnregisterCanvas(this);
}

/// <summary>Fades and locks a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
