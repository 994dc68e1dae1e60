namespace Spindrift.Platform;

/// <summary>
/// Where a control sits in its parent: anchors, pivot, position and size in canvas units (y up).
/// With one anchor point the pivot is that point, so the position is an inset from it
/// (<c>Place.At(Ui.TopRight, -20, -20, 200, 60)</c> is 20 units in from the top-right corner).
/// </summary>
public readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size, Vector2 Pivot)
{
    /// <summary>Pinned to one anchor point.</summary>
    public static Place At(Vector2 anchor, float x, float y, float width, float height)
        => new(anchor, anchor, new Vector2(x, y), new Vector2(width, height), anchor);

    /// <summary>Centred in the parent, offset by (x, y).</summary>
    public static Place Center(float width, float height, float x = 0, float y = 0)
        => At(Ui.Center, x, y, width, height);

    /// <summary>A size only: for children of a row or column, which places them.</summary>
    public static Place Sized(float width, float height) => Center(width, height);

    /// <summary>Fills the parent, inset on every side.</summary>
    public static Place Fill(float inset = 0)
        => new(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset, -2 * inset), new Vector2(0.5f, 0.5f));

    /// <summary>Fills the parent between two anchor points (fractions of its size).</summary>
    public static Place Span(Vector2 anchorMin, Vector2 anchorMax, float inset = 0)
        => new(anchorMin, anchorMax, Vector2.Zero, new Vector2(-2 * inset, -2 * inset), new Vector2(0.5f, 0.5f));

    /// <summary>Between two anchor points with its own position, size and pivot (a bar along an edge).</summary>
    public static Place Band(Vector2 anchorMin, Vector2 anchorMax, float x, float y, float width, float height, Vector2 pivot)
        => new(anchorMin, anchorMax, new Vector2(x, y), new Vector2(width, height), pivot);

    public Place Moved(float dx, float dy) => this with { Position = Position + new Vector2(dx, dy) };
    public Place Resized(float width, float height) => this with { Size = new Vector2(width, height) };
    /// <summary>The same rectangle turning and scaling about another point of itself.</summary>
    public Place Pivoted(Vector2 pivot) => this with { Pivot = pivot };

    public void ApplyTo(RectTransform rt) => rt.Set(AnchorMin, AnchorMax, Position, Size, Pivot);
}

/// <summary>How a label looks.</summary>
public readonly record struct TextStyle(int Size, Color Color, bool Bold = false, TextAnchor Align = TextAnchor.MiddleCenter,
    Color? Outline = null, float OutlineWidth = 2f)
{
    public TextStyle Sized(int size) => this with { Size = size };
    public TextStyle Colored(Color color) => this with { Color = color };
    public TextStyle Aligned(TextAnchor align) => this with { Align = align };
    public TextStyle Outlined(Color color, float width = 2f) => this with { Outline = color, OutlineWidth = width };
}

/// <summary>
/// How a button looks: its face, its label and its corners. A compact button keeps its icon small
/// (28 units) at its left edge, with or without a label, as the garage's and the settings' small
/// controls do; otherwise the icon grows with the button and sits in the middle when there is no label.
/// </summary>
public readonly record struct ButtonStyle(Color Fill, TextStyle Label, float CornerRadius = 14, Color? Edge = null, bool Compact = false)
{
    public ButtonStyle WithFill(Color fill) => this with { Fill = fill };
    public ButtonStyle WithSize(int size) => this with { Label = Label.Sized(size) };
}

/// <summary>How a panel looks: its fill, its corners and an optional thin edge.</summary>
public readonly record struct PanelStyle(Color Fill, float CornerRadius = 12, Color? Edge = null, float EdgeWidth = 2f)
{
    public PanelStyle WithFill(Color fill) => this with { Fill = fill };
    public PanelStyle Rounded(float radius) => this with { CornerRadius = radius };
}

/// <summary>
/// The look every screen shares: colours, text sizes and button styles. Screens ask the theme
/// instead of repeating numbers, so one change restyles the whole front end.
/// </summary>
public sealed class UiTheme
{
    public Color Panel = new(0.06f, 0.1f, 0.18f, 0.9f);
    public Color PanelEdge = new(0.35f, 0.6f, 0.95f, 0.55f);
    public Color Glass = new(0.05f, 0.09f, 0.16f, 0.62f);
    public Color Dim = new(0, 0, 0, 0.55f);
    public Color Text = new(0.96f, 0.97f, 1f, 1f);
    public Color Muted = new(0.68f, 0.76f, 0.9f, 1f);
    public Color Accent = new(1f, 0.82f, 0.25f, 1f);
    public Color Good = new(0.2f, 0.7f, 0.38f, 1f);
    public Color Bad = new(0.82f, 0.28f, 0.26f, 1f);
    public Color Blue = new(0.16f, 0.45f, 0.85f, 1f);
    public Color Ink = new(0.03f, 0.06f, 0.14f, 0.9f);
    public Color Meter = new(0.3f, 0.85f, 0.35f, 1f);

    public int TitleSize = 72, HeadingSize = 40, BodySize = 24, SmallSize = 18;
    public float PanelRadius = 22;

    public TextStyle Title => new(TitleSize, Text, true, TextAnchor.MiddleCenter, Ink, 3f);
    public TextStyle Heading => new(HeadingSize, Text, true, TextAnchor.MiddleCenter, Ink, 2f);
    public TextStyle Body => new(BodySize, Text);
    public TextStyle Small => new(SmallSize, Muted);
    public TextStyle Gold => new(BodySize, Accent, true);

    public ButtonStyle Primary => new(Good, new TextStyle(30, Text, true), 16);
    public ButtonStyle Secondary => new(Blue, new TextStyle(24, Text, true), 14);
    public ButtonStyle Danger => new(Bad, new TextStyle(24, Text, true), 14);
    public ButtonStyle Quiet => new(new Color(0.2f, 0.26f, 0.38f, 0.95f), new TextStyle(22, Text, true), 12);
    public ButtonStyle Tile => new(new Color(0.12f, 0.2f, 0.34f, 0.96f), new TextStyle(26, Text, true), 18);

    /// <summary>A compact button of <paramref name="fill"/> with a bold label of <paramref name="size"/>.</summary>
    public ButtonStyle Compact(Color fill, int size = 24) => new(fill, new TextStyle(size, Text, true), 14, null, true);

    // ---- the garage and the desktop settings: denser screens over the 3D view
    public Color Warm = new(0.95f, 0.55f, 0.12f, 1f);
    public Color Paint = new(0.42f, 0.28f, 0.7f, 1f);
    public Color GoTilt = new(0.14f, 0.5f, 0.3f, 1f);
    public Color EnergyGreen = new(0.2f, 0.55f, 0.3f, 1f);
    public Color Swatch = new(0.14f, 0.2f, 0.3f, 1f);
    public Color Neutral = new(0.55f, 0.6f, 0.7f, 1f);
    public Color Blush = new(1f, 0.88f, 0.85f, 1f);
    public Color Shadow = new(0, 0, 0, 0.6f);

    // ---- the desktop settings
    public Color SettingsShade = new(0.01f, 0.03f, 0.08f, 0.86f);
    public Color SettingsBox = new(0.07f, 0.11f, 0.19f, 0.97f);
    public Color Caption = new(0.7f, 0.8f, 0.95f, 1f);
    public Color Row = new(1f, 1f, 1f, 0.06f);
    public Color Step = new(1f, 1f, 1f, 0.12f);
    public Color Binding = new(1f, 1f, 1f, 0.1f);
    public Color Confirm = new(0.2f, 0.65f, 0.35f, 1f);
    public Color Reset = new(0.55f, 0.3f, 0.3f, 1f);

    /// <summary>A card over the 3D view: the theme's panel with a thin light edge.</summary>
    public PanelStyle Card => new(Panel, 18, PanelEdge, 1.5f);
    /// <summary>A plain panel of <paramref name="fill"/> with <paramref name="radius"/> corners and no edge.</summary>
    public PanelStyle Plain(Color fill, float radius = 12) => new(fill, radius);

    /// <summary>The theme the game's screens use.</summary>
    public static UiTheme Default { get; set; } = new();
}
