using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>What a drawer is given for one graphic: its screen rectangle (pixels, y down), its tint and the canvas scale.</summary>
public readonly struct UiDrawArgs(Engine engine, Graphic graphic, PRect rect, PColor color, float scale, bool effect)
{
    public Engine Engine { get; } = engine;
    public Graphic Graphic { get; } = graphic;
    public PRect Rect { get; } = rect;
    public PColor Color { get; } = color;
    public float Scale { get; } = scale;
    /// <summary>True for the copies drawn as a shadow or outline behind the graphic.</summary>
    public bool Effect { get; } = effect;
}

/// <summary>Draws one kind of graphic. Register a drawer for a new kind; the canvas walk needs no change.</summary>
public abstract class UiDrawer
{
    public abstract Type Kind { get; }
    public abstract void Draw(in UiDrawArgs a);

    /// <summary>
    /// Adds to <paramref name="d"/> everything besides the rectangle and tint that shapes what
    /// <see cref="Draw"/> would draw for <paramref name="a"/>, so the interface is drawn again only
    /// when one of them changes. False (the default) when the drawing can change on its own: the
    /// interface is then drawn every frame while the graphic shows.
    /// </summary>
    public virtual bool Describe(UiDigest d, in UiDrawArgs a) => false;
}

/// <summary>
/// Draws the text of a control that owns a label (a text field with its caret and selection).
/// Looked up by the kind of the label's parent control.
/// </summary>
public abstract class TextHostDrawer
{
    public abstract Type HostKind { get; }
    /// <summary>Draws <paramref name="text"/> for its host, or returns false to let it draw as a plain label.</summary>
    public abstract bool TryDraw(in UiDrawArgs a, Text text, Selectable host);

    /// <summary>As <see cref="UiDrawer.Describe"/>, for the label of <paramref name="host"/>.</summary>
    public virtual bool Describe(UiDigest d, in UiDrawArgs a, Text text, Selectable host) => false;
}

/// <summary>The drawers by graphic kind (and text hosts by control kind).</summary>
public static class UiDrawers
{
    private static readonly Dictionary<Type, UiDrawer?> s_drawers = new();
    private static readonly Dictionary<Type, TextHostDrawer?> s_hosts = new();

    static UiDrawers()
    {
        Register(new ImageDrawer());
        Register(new RawImageDrawer());
        Register(new TextDrawer());
        Register(new InputFieldTextDrawer());
        Register(new LineGraphDrawer());
    }

    public static void Register(UiDrawer drawer) => s_drawers[drawer.Kind] = drawer;
    public static void Register(TextHostDrawer drawer) => s_hosts[drawer.HostKind] = drawer;

    /// <summary>The drawer for a graphic's kind, or the nearest base kind's; null when none draws it.</summary>
    public static UiDrawer? For(Type kind) => Lookup(s_drawers, kind);

    public static TextHostDrawer? HostFor(Type kind) => Lookup(s_hosts, kind);

    private static T? Lookup<T>(Dictionary<Type, T?> map, Type kind) where T : class
    {
        if (map.TryGetValue(kind, out var d)) return d;
        for (var t = kind.BaseType; t != null; t = t.BaseType)
            if (map.TryGetValue(t, out d) && d != null) break;
        map[kind] = d; // remembered, so the walk happens once per kind
        return d;
    }
}

/// <summary>Small conversions the drawers share.</summary>
internal static class UiDraw
{
    public static RColor C(PColor c) => new(c.R8, c.G8, c.B8, c.A8);
    public static Rectangle R(PRect r) => new(r.x, r.y, r.width, r.height);

    public static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2f / m, 0f, 1f);
    }
}
