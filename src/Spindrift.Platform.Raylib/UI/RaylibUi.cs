using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Draws the interface canvases over the 3D frame: camera-mode canvases first, then overlays,
/// each by sorting order, objects in hierarchy order (later siblings on top). Each graphic is
/// drawn by the drawer registered for its kind (<see cref="UiDrawers"/>).
/// </summary>
public static class RaylibUi
{
    private static readonly RColor FocusRing = new(255, 214, 64, 255);

    public static void Draw(Engine engine, int screenWidth, int screenHeight)
    {
        var es = engine.Services.Get<EventSystem>();
        if (es == null) return;
        InputState.Of(engine).SetScreenSize(screenWidth, screenHeight);
        es.Layout();
        DrawLaid(engine, es);
    }

    /// <summary>Draws the canvases as last laid out.</summary>
    internal static void DrawLaid(Engine engine, EventSystem es)
    {
        var elements = es.Elements;
        Canvas? current = null;
        for (int i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (current != null && e.Canvas != current) DrawFocus(es, current);
            current = e.Canvas;
            DrawElement(engine, e);
        }
        if (current != null) DrawFocus(es, current);
    }

    /// <summary>
    /// Describes what <see cref="DrawLaid"/> would draw into <paramref name="d"/>: each element, its
    /// rectangle, tint, shadow and the drawer's own state, then the focus ring. Returns false when
    /// something shown draws differently frame by frame without saying so (the interface is then
    /// drawn every frame); <paramref name="anything"/> says whether anything would be drawn at all.
    /// </summary>
    internal static bool Describe(Engine engine, EventSystem es, UiDigest d, out bool anything)
    {
        anything = false;
        bool cacheable = true;
        var elements = es.Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            var go = e.Object;
            var graphic = go.GetComponent<Graphic>();
            if (graphic == null || !graphic.isActiveAndEnabled) continue;
            var canvas = e.Canvas;
            var sr = canvas.ToScreen(e.Rect);
            if (sr.width <= 0 || sr.height <= 0) continue;
            var color = graphic.DrawColor;
            if (color.a <= 0.002f) continue;
            var drawer = UiDrawers.For(graphic.GetType());
            if (drawer == null) continue;
            anything = true;
            d.AddRef(graphic);
            d.AddOnScreen(sr);
            d.AddTint(color);
            d.Add(canvas.scaleFactor);
            var shadow = go.GetComponent<Shadow>();
            bool shadowOn = shadow != null && shadow.isActiveAndEnabled;
            d.Add(shadowOn);
            if (shadowOn)
            {
                d.Add(shadow is Outline);
                d.Add(shadow!.effectColor);
                d.Add(shadow.effectDistance);
            }
            if (!drawer.Describe(d, new UiDrawArgs(engine, graphic, sr, color, canvas.scaleFactor, false))) cacheable = false;
        }
        var sel = es.currentSelected;
        bool ring = sel != null && es.FocusVisible && sel.isActiveAndEnabled && es.TryGetScreenRect(sel.gameObject, out _);
        d.Add(ring);
        if (ring)
        {
            es.TryGetScreenRect(sel!.gameObject, out var r);
            anything = true;
            d.AddRef(sel);
            d.Add(r);
            d.Add(sel.targetGraphic is PImage img ? img.cornerRadius : -1f);
            d.Add(sel.GetComponentInParent<Canvas>()?.RootCanvas?.scaleFactor ?? 0f);
        }
        return cacheable;
    }

    private static void DrawFocus(EventSystem es, Canvas canvas)
    {
        var sel = es.currentSelected;
        if (sel == null || !es.FocusVisible || !sel.isActiveAndEnabled) return;
        if (sel.GetComponentInParent<Canvas>()?.RootCanvas != canvas) return;
        if (!es.TryGetScreenRect(sel.gameObject, out var r)) return;
        float s = canvas.scaleFactor;
        float pad = 4 * s;
        var rec = new Rectangle(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad);
        // The padding is added to the corner radius so the ring stays parallel to the graphic's
        // edge: cornerRadius 6 at scale 2 gives 12 + 8 = 20.
        float radius = (sel.targetGraphic is PImage img ? img.cornerRadius * s : 4 * s) + pad;
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rec, Roundness(rec, radius), 8, MathF.Max(2f, 3f * s), FocusRing);
    }

    private static void DrawElement(Engine engine, in UiElement e)
    {
        var go = e.Object;
        var graphic = go.GetComponent<Graphic>();
        if (graphic == null || !graphic.isActiveAndEnabled) return;
        var canvas = e.Canvas;
        float scale = canvas.scaleFactor;
        var sr = canvas.ToScreen(e.Rect);
        if (sr.width <= 0 || sr.height <= 0) return;
        var color = graphic.DrawColor;
        // Returning here also drops the shadow or outline, whose alpha is multiplied by this one
        // and would be as faint.
        if (color.a <= 0.002f) return;

        // Effects first (behind the graphic).
        var shadow = go.GetComponent<Shadow>();
        if (shadow != null && shadow.isActiveAndEnabled)
        {
            var ec = shadow.effectColor.WithAlpha(shadow.effectColor.a * color.a);
            // Y is negated below because the effect distance points up while screen Y points down:
            // (2, -2) at scale 1 lands 2 pixels right and 2 down. An outline is four such copies,
            // one towards each corner.
            var d = shadow.effectDistance * scale;
            if (shadow is Outline)
            {
                DrawGraphic(engine, graphic, Offset(sr, d.X, -d.Y), ec, scale, true);
                DrawGraphic(engine, graphic, Offset(sr, -d.X, -d.Y), ec, scale, true);
                DrawGraphic(engine, graphic, Offset(sr, d.X, d.Y), ec, scale, true);
                DrawGraphic(engine, graphic, Offset(sr, -d.X, d.Y), ec, scale, true);
            }
            else DrawGraphic(engine, graphic, Offset(sr, d.X, -d.Y), ec, scale, true);
        }
        DrawGraphic(engine, graphic, sr, color, scale, false);
    }

    private static PRect Offset(PRect r, float dx, float dy) => new(r.x + dx, r.y + dy, r.width, r.height);

    private static void DrawGraphic(Engine engine, Graphic g, PRect r, PColor color, float scale, bool effect)
        => UiDrawers.For(g.GetType())?.Draw(new UiDrawArgs(engine, g, r, color, scale, effect));

    private static float Roundness(Rectangle r, float radius) => UiDraw.Roundness(r, radius);

    /// <summary>Unloads fonts and interface textures (window closing).</summary>
    public static void Shutdown()
    {
        // Unloading needs the window's GL context, so this has to run before the window closes.
        // The layouts go too because they hold the unloaded fonts.
        UiFonts.Unload();
        UiTextures.Clear();
        TextLayouts.Clear();
    }
}
