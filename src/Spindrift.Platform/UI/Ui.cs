namespace Spindrift.Platform;

/// <summary>
/// Short builders for interface screens, and helpers that drive them by object name (tests and
/// the autopilot). Positions and sizes are canvas units (1280×720 reference, y up). When both
/// anchors are the same point the pivot defaults to that point, so <c>pos</c> is an inset from it
/// (e.g. anchor bottom-right, pos (−20, 20) = 20 units in from that corner).
/// </summary>
public static class Ui
{
    // Anchor points, for readability at call sites.
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    public static readonly Color PanelColor = new(0.08f, 0.12f, 0.2f, 0.82f);
    public static readonly Color ButtonColor = new(0.16f, 0.45f, 0.85f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f, 1f);

    /// <summary>A root canvas (screen overlay unless told otherwise).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>(r => r.Stretch());
        return go.AddComponent<Canvas>(c => { c.sortingOrder = sortingOrder; c.renderMode = mode; });
    }

    /// <summary>An empty interface object with a rectangle.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2? pos = null, Vector2? size = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.layer = parent.gameObject.layer;
        var piv = pivot ?? (anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f));
        var sz = size ?? (anchorMin == anchorMax ? new Vector2(160, 60) : Vector2.Zero);
        return go.AddComponent<RectTransform>(r => r.Set(anchorMin, anchorMax, pos ?? Vector2.Zero, sz, piv));
    }

    /// <summary>A rectangle filling the parent, inset on every side.</summary>
    public static RectTransform Fill(Component parent, string name, float inset = 0)
    {
        var r = Rect(parent, name, Vector2.Zero, Vector2.One);
        r.Stretch(inset);
        return r;
    }

    /// <summary>Marks <paramref name="button"/> as the one Esc / gamepad B presses while it is visible.</summary>
    public static Button AsBack(this Button button)
    {
        if (button.GetComponent<BackButton>() == null) button.gameObject.AddComponent<BackButton>();
        return button;
    }

    /// <summary>A text entry with a placeholder.</summary>
    public static InputField InputField(Component parent, string name, string placeholder, Vector2 anchorMin, Vector2 anchorMax,
        Vector2? pos = null, Vector2? size = null, int characterLimit = 0, int fontSize = 24)
    {
        var rt = Rect(parent, name, anchorMin, anchorMax, pos, size ?? (anchorMin == anchorMax ? new Vector2(320, 52) : null));
        var bg = rt.gameObject.AddComponent<Image>(i => { i.color = new Color(0.97f, 0.98f, 1f, 1f); i.cornerRadius = 8; });
        var node = new UiNode(rt);
        var ph = node.Label(name + "Placeholder", placeholder, Place.Fill(12), new TextStyle(fontSize, new Color(0.45f, 0.5f, 0.58f, 1f), false, TextAnchor.MiddleLeft));
        var tx = node.Label(name + "Text", "", Place.Fill(12), new TextStyle(fontSize, new Color(0.08f, 0.1f, 0.14f, 1f), false, TextAnchor.MiddleLeft));
        tx.horizontalOverflow = HorizontalWrapMode.Overflow;
        return rt.gameObject.AddComponent<InputField>(f =>
        {
            f.targetGraphic = bg; f.textComponent = tx; f.placeholder = ph; f.characterLimit = characterLimit;
        });
    }

    /// <summary>A scrollbar with a handle child (named <c>name + "Handle"</c>).</summary>
    public static Scrollbar Scrollbar(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2? pos = null, Vector2? size = null, ScrollbarDirection direction = ScrollbarDirection.LeftToRight,
        float value = 0, float handleSize = 0.2f)
    {
        bool horiz = direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft;
        var rt = Rect(parent, name, anchorMin, anchorMax, pos, size ?? (anchorMin == anchorMax ? (horiz ? new Vector2(300, 24) : new Vector2(24, 300)) : null));
        var track = rt.gameObject.AddComponent<Image>(i => { i.color = new Color(0, 0, 0, 0.4f); i.cornerRadius = 10; });
        var area = Fill(rt, name + "Area", 2);
        var handle = Rect(area, name + "Handle", Vector2.Zero, Vector2.One);
        var himg = handle.gameObject.AddComponent<Image>(i => { i.color = new Color(0.85f, 0.9f, 1f, 1f); i.cornerRadius = 8; i.raycastTarget = false; });
        return rt.gameObject.AddComponent<Scrollbar>(s =>
        {
            s.direction = direction; s.handleRect = handle; s.targetGraphic = himg; s.size = handleSize; s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A switch with a check mark (the check is named <c>name + "Check"</c>).</summary>
    public static Toggle Toggle(Component parent, string name, string text, bool isOn, Vector2 anchorMin, Vector2 anchorMax,
        Vector2? pos = null, Vector2? size = null, Sprite? check = null)
    {
        var rt = Rect(parent, name, anchorMin, anchorMax, pos, size ?? (anchorMin == anchorMax ? new Vector2(220, 40) : null));
        rt.gameObject.AddComponent<Image>(i => i.color = Color.clear); // the whole row takes the pointer
        var node = new UiNode(rt);
        var boxNode = node.Panel(name + "Box", Place.At(Left, 4, 0, 32, 32), new PanelStyle(new Color(0.97f, 0.98f, 1f, 1f), 6), raycast: false);
        var box = boxNode.Backing;
        var mark = boxNode.Image(name + "Check", check, Place.Fill(4), new Color(0.15f, 0.65f, 0.3f, 1f));
        if (check == null) mark.cornerRadius = 4;
        node.Label(name + "Text", text, Place.At(Left, 46, 0, 200, 36), new TextStyle(22, TextColor, false, TextAnchor.MiddleLeft));
        return rt.gameObject.AddComponent<Toggle>(t => { t.targetGraphic = box; t.graphic = mark; t.SetIsOnWithoutNotify(isOn); });
    }

    /// <summary>Adds an outline effect to a graphic.</summary>
    public static Outline WithOutline(this Graphic g, Color color, float distance = 2f)
        => g.gameObject.AddComponent<Outline>(o => { o.effectColor = color; o.effectDistance = new Vector2(distance, -distance); });

    // ---------------------------------------------------------------- driving by name

    /// <summary>
    /// Presses the active control named <paramref name="objectName"/> as a user would (sound, then
    /// handlers). False when there is no such active control or it is not interactable.
    /// </summary>
    public static bool Click(Engine engine, string objectName)
    {
        var go = engine.FindByName(objectName);
        var s = go?.GetComponent<Selectable>();
        if (s == null || !s.IsInteractable()) return false;
        if (s is InputField f) { f.ActivateInputField(); return true; }
        s.OnSubmit();
        return true;
    }

    /// <summary>Whether an active, interactable control of that name exists.</summary>
    public static bool CanClick(Engine engine, string objectName)
        => engine.FindByName(objectName)?.GetComponent<Selectable>() is { } s && s.IsInteractable();

    /// <summary>The component of kind T on the active object named <paramref name="objectName"/>.</summary>
    public static T? Find<T>(Engine engine, string objectName) where T : class => engine.FindByName(objectName)?.GetComponent<T>();

    /// <summary>Sets an input field's text by object name as if typed (limit applies), then submits it.</summary>
    public static bool Type(Engine engine, string objectName, string text, bool submit = true)
    {
        if (Find<InputField>(engine, objectName) is not { } f || !f.IsInteractable()) return false;
        f.ActivateInputField();
        f.Insert(text);
        if (submit) { f.onSubmit.Invoke(f.text); f.DeactivateInputField(); }
        return true;
    }

    /// <summary>Moves the pointer to a screen point (pixels, y down) and clicks there over the next two frames.</summary>
    public static void PointerClick(Engine engine, Vector2 screenPoint)
    {
        var input = InputState.Of(engine);
        input.SetMousePosition(screenPoint);
        engine.Tick(1f / 60f);
        input.TapMouseButton(0);
        engine.Tick(1f / 60f);
        engine.Tick(1f / 60f);
    }

    /// <summary>The centre of the active interface object named <paramref name="objectName"/> on screen (pixels, y down).</summary>
    public static Vector2? ScreenCenterOf(Engine engine, string objectName)
    {
        var go = engine.FindByName(objectName);
        var rt = go?.GetComponent<RectTransform>();
        return rt?.GetScreenRect().center;
    }
}
