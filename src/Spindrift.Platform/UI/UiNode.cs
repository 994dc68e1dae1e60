namespace Spindrift.Platform;

/// <summary>
/// A fluent handle on an interface object for building screens:
/// <code>
/// var screen = UiNode.Root(canvas);
/// var box = screen.Panel("Box", Place.Center(600, 400)).Column(16);
/// box.Label("Title", "SHOP", Place.Sized(560, 60), theme.Heading);
/// box.Button("Buy", "BUY", Buy, Place.Sized(240, 64), theme.Primary);
/// </code>
/// Children of a row or column are placed by it; elsewhere their <see cref="Place"/> holds.
/// Every control takes its look from a <see cref="UiTheme"/> style value.
/// </summary>
public readonly struct UiNode
{
    public RectTransform Rect { get; }
    public UiTheme Theme { get; }
    public GameObject Object => Rect.gameObject;

    public UiNode(RectTransform rect, UiTheme? theme = null)
    {
        Rect = rect;
        Theme = theme ?? UiTheme.Default;
    }

    public static UiNode Root(Component parent, UiTheme? theme = null)
        => new(parent.GetComponent<RectTransform>() ?? throw new ArgumentException("The parent has no rectangle.", nameof(parent)), theme);

    public static implicit operator RectTransform(UiNode n) => n.Rect;

    /// <summary>The image that paints this object (a panel's or a button's face).</summary>
    public Image Backing => Object.GetComponent<Image>() ?? throw new InvalidOperationException(Object.name + " has no image.");

    private RectTransform NewRect(string name, Place place)
    {
        var go = new GameObject(name);
        go.transform.SetParent(Rect.transform, false);
        go.layer = Object.layer;
        var rt = go.AddComponent<RectTransform>(r => place.ApplyTo(r));
        Object.GetComponent<LayoutGroup>()?.Arrange();
        return rt;
    }

    private UiNode Child(RectTransform rt) => new(rt, Theme);

    /// <summary>An empty rectangle (a group of controls).</summary>
    public UiNode Group(string name, Place place) => Child(NewRect(name, place));

    /// <summary>A rounded panel in the theme's panel colour (or <paramref name="color"/>).</summary>
    public UiNode Panel(string name, Place place, Color? color = null, float? radius = null, bool edge = true)
    {
        var theme = Theme;
        var style = new PanelStyle(color ?? theme.Panel, radius ?? theme.PanelRadius, edge && color == null ? theme.PanelEdge : null);
        return Panel(name, place, style);
    }

    /// <summary>A panel in <paramref name="style"/>; it takes the pointer unless told otherwise.</summary>
    public UiNode Panel(string name, Place place, PanelStyle style, bool raycast = true)
    {
        var rt = NewRect(name, place);
        var img = rt.gameObject.AddComponent<Image>(i => { i.color = style.Fill; i.cornerRadius = style.CornerRadius; i.raycastTarget = raycast; });
        if (style.Edge is { } edge) img.WithOutline(edge, style.EdgeWidth);
        return Child(rt);
    }

    /// <summary>Turns this object into a row (left to right) of its children.</summary>
    public UiNode Row(float spacing = 12) => Layout(LayoutAxis.Row, spacing);

    /// <summary>Turns this object into a column (top to bottom) of its children.</summary>
    public UiNode Column(float spacing = 12) => Layout(LayoutAxis.Column, spacing);

    private UiNode Layout(LayoutAxis axis, float spacing)
    {
        var g = Object.GetComponent<LayoutGroup>() ?? Object.AddComponent<LayoutGroup>();
        g.axis = axis; g.spacing = spacing;
        g.Arrange();
        return this;
    }

    /// <summary>A text label.</summary>
    public Text Label(string name, string text, Place place, TextStyle style)
    {
        var rt = NewRect(name, place);
        var t = rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text; t.fontSize = style.Size; t.color = style.Color; t.alignment = style.Align;
            t.fontStyle = style.Bold ? FontStyle.Bold : FontStyle.Normal;
        });
        if (style.Outline is { } oc) t.WithOutline(oc, style.OutlineWidth);
        return t;
    }

    /// <summary>A label in the theme's body style.</summary>
    public Text Label(string name, string text, Place place) => Label(name, text, place, Theme.Body);

    /// <summary>A sprite (or a plain rectangle of <paramref name="color"/> when the sprite is null).</summary>
    public Image Image(string name, Sprite? sprite, Place place, Color? color = null, bool preserveAspect = true, bool raycast = false)
    {
        var rt = NewRect(name, place);
        return rt.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = sprite; i.color = color ?? Color.white; i.preserveAspect = preserveAspect; i.raycastTarget = raycast;
        });
    }

    /// <summary>A bar filling left to right over a dim track; returns the fill image.</summary>
    public Image Bar(string name, float fill, Place place, Color? color = null)
        => Bar(name, fill, place, color ?? Theme.Good, FillMethod.Horizontal, null);

    /// <summary>A bar filling by <paramref name="method"/> (a sprite's shape when given) over a dim track; returns the fill image.</summary>
    public Image Bar(string name, float fill, Place place, Color color, FillMethod method, Sprite? sprite)
    {
        var rt = NewRect(name, place);
        var bg = rt.gameObject.AddComponent<Image>(i => { i.color = new Color(0, 0, 0, 0.45f); i.cornerRadius = 6; i.raycastTarget = false; });
        var fillRt = Ui.Fill(bg, name + "Fill", 2);
        return fillRt.gameObject.AddComponent<Image>(i =>
        {
            i.type = ImageType.Filled; i.fillMethod = method; i.fillAmount = fill; i.sprite = sprite;
            i.color = color; i.cornerRadius = 4; i.raycastTarget = false;
        });
    }

    /// <summary>A button with a centred label (named <c>name + "Text"</c>) and an optional icon on its left.</summary>
    public Button Button(string name, string text, Action? onClick, Place place, ButtonStyle style, Sprite? icon = null)
    {
        var rt = NewRect(name, place);
        var img = rt.gameObject.AddComponent<Image>(i => { i.color = style.Fill; i.cornerRadius = style.CornerRadius; });
        if (style.Edge is { } edge) img.WithOutline(edge, 2f);
        var node = Child(rt);
        bool hasText = !string.IsNullOrEmpty(text);
        // A compact button's icon stays small at the left edge; otherwise it grows with the button.
        float s = style.Compact ? 28 : MathF.Min(place.Size.Y - 16, 44);
        float shift = style.Compact ? 17 : 22;
        if (icon != null)
        {
            var at = style.Compact ? Place.At(Ui.Left, 10, 0, s, s) : hasText ? Place.At(Ui.Left, 12, 0, s, s) : Place.Center(s, s);
            node.Image(name + "Icon", icon, at);
        }
        if (hasText)
        {
            var label = node.Label(name + "Text", text, Place.Fill(6), style.Label);
            if (icon != null) { label.rectTransform!.anchoredPosition = new Vector2(shift, 0); label.rectTransform.sizeDelta -= new Vector2(2 * shift, 0); }
        }
        var b = rt.gameObject.AddComponent<Button>(b => b.targetGraphic = img);
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A text entry with a placeholder.</summary>
    public InputField TextEntry(string name, string placeholder, Place place, int characterLimit = 0, int fontSize = 26)
    {
        var f = Ui.InputField(Rect, name, placeholder, Ui.Center, Ui.Center, null, null, characterLimit, fontSize);
        place.ApplyTo(f.GetComponent<RectTransform>()!);
        Object.GetComponent<LayoutGroup>()?.Arrange();
        return f;
    }

    /// <summary>A scrollbar with a handle child (named <c>name + "Handle"</c>).</summary>
    public Scrollbar Scrollbar(string name, Place place, float value = 0, float handleSize = 0.2f,
        ScrollbarDirection direction = ScrollbarDirection.LeftToRight)
    {
        var bar = Ui.Scrollbar(Rect, name, Ui.Center, Ui.Center, null, null, direction, value, handleSize);
        place.ApplyTo(bar.GetComponent<RectTransform>()!);
        Object.GetComponent<LayoutGroup>()?.Arrange();
        return bar;
    }

    /// <summary>A switch with a check mark (named <c>name + "Check"</c>) and its caption.</summary>
    public Toggle Toggle(string name, string text, bool isOn, Place place, Sprite? check = null)
    {
        var toggle = Ui.Toggle(Rect, name, text, isOn, Ui.Center, Ui.Center, null, null, check);
        place.ApplyTo(toggle.GetComponent<RectTransform>()!);
        Object.GetComponent<LayoutGroup>()?.Arrange();
        return toggle;
    }

    /// <summary>A child node over an existing interface object (text and icons on a built control).</summary>
    public static UiNode On(Component control, UiTheme? theme = null) => Root(control, theme);

    /// <summary>Hides this object (screens are built, then shown when their turn comes).</summary>
    public UiNode Hidden()
    {
        Object.SetActive(false);
        return this;
    }
}
