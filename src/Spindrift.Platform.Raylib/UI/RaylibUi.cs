using System.Numerics;
using Raylib_cs;
using PColor = Spindrift.Platform.Color;
using PRect = Spindrift.Platform.Rect;
using PImage = Spindrift.Platform.Image;
using RColor = Raylib_cs.Color;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Draws the interface canvases over the 3D frame: camera-mode canvases first, then overlays,
/// each by sorting order, objects in hierarchy order (later siblings on top).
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

    private static void DrawFocus(EventSystem es, Canvas canvas)
    {
        var sel = es.currentSelected;
        if (sel == null || !es.FocusVisible || !sel.isActiveAndEnabled) return;
        if (sel.GetComponentInParent<Canvas>()?.RootCanvas != canvas) return;
        if (!es.TryGetScreenRect(sel.gameObject, out var r)) return;
        float s = canvas.scaleFactor;
        float pad = 4 * s;
        var rec = new Rectangle(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad);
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
        if (color.a <= 0.002f) return;

        // Effects first (behind the graphic).
        var shadow = go.GetComponent<Shadow>();
        if (shadow != null && shadow.isActiveAndEnabled)
        {
            var ec = shadow.effectColor.WithAlpha(shadow.effectColor.a * color.a);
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
    {
        switch (g)
        {
            case PImage img: DrawImage(img, r, color, scale); break;
            case RawImage raw: DrawRaw(raw, r, color); break;
            case Text text: DrawText(engine, text, r, color, scale, effect); break;
            case LineGraph graph: RaylibGraphs.Draw(graph, r, color, scale, effect); break;
        }
    }

    private static RColor C(PColor c) => new(c.R8, c.G8, c.B8, c.A8);
    private static Rectangle R(PRect r) => new(r.x, r.y, r.width, r.height);

    private static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    // ---------------------------------------------------------------- images

    private static void DrawImage(PImage img, PRect r, PColor color, float scale)
    {
        var tint = C(color);
        if (img.type == ImageType.Filled && img.fillAmount <= 0f) return;
        if (img.sprite == null)
        {
            var rect = r;
            if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360)
            {
                DrawRadialSolid(r, img, tint);
                return;
            }
            if (img.type == ImageType.Filled && img.fillAmount < 1f) rect = PartialRect(r, img);
            var rec = R(rect);
            if (img.cornerRadius > 0)
            {
                float rad = img.cornerRadius * scale;
                // Keep the full bar's roundness while it fills, so the end stays rounded.
                Raylib_cs.Raylib.DrawRectangleRounded(rec, Roundness(rec, MathF.Min(rad, MathF.Min(rec.Width, rec.Height) / 2)), 8, tint);
            }
            else Raylib_cs.Raylib.DrawRectangleRec(rec, tint);
            return;
        }

        var sp = img.sprite;
        var tex = UiTextures.Get(sp.texture);
        var (sx, sy, sw, sh) = sp.rect;
        var dest = r;
        if (img.preserveAspect && img.type != ImageType.Sliced && sw > 0 && sh > 0)
        {
            float k = MathF.Min(r.width / sw, r.height / sh);
            float w = sw * k, h = sh * k;
            dest = new PRect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        if (img.type == ImageType.Sliced && (sp.border.l | sp.border.t | sp.border.r | sp.border.b) != 0)
        {
            var info = new NPatchInfo
            {
                Source = new Rectangle(sx, sy, sw, sh),
                Left = sp.border.l, Top = sp.border.t, Right = sp.border.r, Bottom = sp.border.b,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib_cs.Raylib.DrawTextureNPatch(tex, info, R(dest), Vector2.Zero, 0f, tint);
            return;
        }
        if (img.type == ImageType.Filled && img.fillAmount < 1f)
        {
            if (img.fillMethod == FillMethod.Radial360) { DrawRadialTextured(tex, sp, dest, img, tint); return; }
            var part = PartialRect(dest, img);
            float u0 = (part.x - dest.x) / dest.width, u1 = (part.xMax - dest.x) / dest.width;
            float v0 = (part.y - dest.y) / dest.height, v1 = (part.yMax - dest.y) / dest.height;
            var src = new Rectangle(sx + u0 * sw, sy + v0 * sh, (u1 - u0) * sw, (v1 - v0) * sh);
            Raylib_cs.Raylib.DrawTexturePro(tex, src, R(part), Vector2.Zero, 0f, tint);
            return;
        }
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(sx, sy, sw, sh), R(dest), Vector2.Zero, 0f, tint);
    }

    /// <summary>The filled part of a bar (screen space, y down).</summary>
    private static PRect PartialRect(PRect r, PImage img)
    {
        float f = img.fillAmount;
        if (img.fillMethod == FillMethod.Vertical)
        {
            float h = r.height * f;
            return img.fillOrigin == 1 ? new PRect(r.x, r.y, r.width, h) : new PRect(r.x, r.yMax - h, r.width, h);
        }
        float w = r.width * f;
        return img.fillOrigin == 1 ? new PRect(r.xMax - w, r.y, w, r.height) : new PRect(r.x, r.y, w, r.height);
    }

    private const float RadialStepDegrees = 3f;

    /// <summary>Start angle (radians, screen space, y down) for a radial fill origin: 0 bottom, 1 right, 2 top, 3 left.</summary>
    private static float RadialStart(int origin) => origin switch { 1 => 0f, 2 => -MathF.PI / 2, 3 => MathF.PI, _ => MathF.PI / 2 };

    private static Vector2 OnRect(PRect r, float angle)
    {
        var c = r.center;
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float hw = r.width / 2, hh = r.height / 2;
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    /// <summary>Orders a fan triangle's outer points counter-clockwise on screen, as the renderer's culling expects.</summary>
    private static (Vector2, Vector2) Wound(Vector2 c, Vector2 p, Vector2 q)
    {
        float cross = (p.X - c.X) * (q.Y - c.Y) - (p.Y - c.Y) * (q.X - c.X);
        return cross < 0 ? (p, q) : (q, p);
    }

    private static void DrawRadialSolid(PRect r, PImage img, RColor tint)
    {
        float sweep = img.fillAmount * MathF.PI * 2;
        float dir = img.fillClockwise ? 1f : -1f; // clockwise on screen is increasing angle with y down
        float a0 = RadialStart(img.fillOrigin);
        int steps = Math.Max(1, (int)MathF.Ceiling(sweep / (RadialStepDegrees * MathUtil.Deg2Rad)));
        var c = r.center;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = OnRect(r, a0);
        for (int i = 1; i <= steps; i++)
        {
            var next = OnRect(r, a0 + dir * sweep * i / steps);
            var (a, b) = Wound(c, prev, next);
            Rlgl.Vertex2f(c.X, c.Y); Rlgl.Vertex2f(a.X, a.Y); Rlgl.Vertex2f(b.X, b.Y);
            prev = next;
        }
        Rlgl.End();
    }

    private static void DrawRadialTextured(Raylib_cs.Texture2D tex, Sprite sp, PRect r, PImage img, RColor tint)
    {
        float sweep = img.fillAmount * MathF.PI * 2;
        float dir = img.fillClockwise ? 1f : -1f;
        float a0 = RadialStart(img.fillOrigin);
        int steps = Math.Max(1, (int)MathF.Ceiling(sweep / (RadialStepDegrees * MathUtil.Deg2Rad)));
        var (sx, sy, sw, sh) = sp.rect;
        float tw = tex.Width, th = tex.Height;
        Vector2 Uv(Vector2 p) => new((sx + (p.X - r.x) / r.width * sw) / tw, (sy + (p.Y - r.y) / r.height * sh) / th);
        var c = r.center;
        var uc = Uv(c);
        // Begin resets the batch texture when the draw mode changes, so the texture goes after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = OnRect(r, a0);
        for (int i = 1; i <= steps; i++)
        {
            var next = OnRect(r, a0 + dir * sweep * i / steps);
            var (a, b) = Wound(c, prev, next);
            var ua = Uv(a); var ub = Uv(b);
            Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawRaw(RawImage raw, PRect r, PColor color)
    {
        if (raw.texture == null) { Raylib_cs.Raylib.DrawRectangleRec(R(r), C(color)); return; }
        var tex = UiTextures.Get(raw.texture);
        var uv = raw.uvRect;
        var src = new Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        Raylib_cs.Raylib.DrawTexturePro(tex, src, R(r), Vector2.Zero, 0f, C(color));
    }

    // ---------------------------------------------------------------- text

    private static void DrawText(Engine engine, Text text, PRect r, PColor color, float scale, bool effect)
    {
        var field = text.transform.parent?.gameObject.GetComponent<InputField>();
        bool editing = field != null && field.textComponent == text && field.isFocused && !effect;
        if (text.text.Length == 0 && !editing) return;
        var layout = TextLayouts.For(text, r.width, r.height, scale);
        var font = layout.Font;
        float px = layout.PixelSize;
        float lineH = px * 1.2f * Math.Max(0.1f, text.lineSpacing);
        float total = layout.LineCount * lineH;
        int col = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float y0 = row == 0 ? r.y : row == 1 ? r.y + (r.height - total) / 2 : r.yMax - total;
        var tint = C(color);
        string s = text.text;

        // Keep a caret inside the box: scroll long single-line input left.
        float scrollX = 0;
        if (editing && layout.LineCount == 1)
        {
            float caretX = layout.XOf(s, 0, field!.caretPosition);
            if (caretX > r.width - 2) scrollX = caretX - (r.width - 2);
        }

        bool clip = editing || text.horizontalOverflow == HorizontalWrapMode.Overflow && field != null;
        if (clip) Raylib_cs.Raylib.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

        for (int li = 0; li < layout.LineCount; li++)
        {
            var (start, _, width) = layout.Line(li);
            float x = col == 0 ? r.x : col == 1 ? r.x + (r.width - width) / 2 : r.xMax - width;
            x -= scrollX;
            float y = y0 + li * lineH + (lineH - px) / 2;
            if (editing && li == 0 && field!.HasSelection)
            {
                float a = layout.XOf(s, start, field.SelectionStart), b = layout.XOf(s, start, field.SelectionEnd);
                Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x + a, y, b - a, px * 1.1f), C(field.selectionColor));
            }
            var (firstRun, runCount) = layout.RunsOf(li);
            for (int k = firstRun; k < firstRun + runCount; k++)
            {
                var run = layout.Run(k);
                if (run.IsSpace) { x += run.Advance; continue; }
                for (int c = run.CodepointStart; c < run.CodepointStart + run.CodepointCount; c++)
                {
                    int cp = layout.Codepoint(c);
                    Raylib_cs.Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), px, tint);
                    x += UiFonts.Advance(font, cp, px);
                }
            }
        }
        if (editing)
        {
            var (start, _, width) = layout.LineCount > 0 ? layout.Line(0) : (0, 0, 0f);
            float baseX = col == 0 ? r.x : col == 1 ? r.x + (r.width - width) / 2 : r.xMax - width;
            float cx = baseX - scrollX + layout.XOf(s, start, field!.caretPosition);
            float now = (float)engine.Clock.RealtimeSinceStartup;
            bool on = now - field.CaretMovedAt < 0.5f || ((int)(now * 2f) & 1) == 0;
            if (on)
            {
                float y = y0 + (lineH - px) / 2;
                Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(cx, y, MathF.Max(1.5f, 2f * scale), px * 1.1f), C(field.caretColor));
            }
        }
        if (clip) Raylib_cs.Raylib.EndScissorMode();
    }

    /// <summary>Unloads fonts and interface textures (window closing).</summary>
    public static void Shutdown()
    {
        UiFonts.Unload();
        UiTextures.Clear();
        TextLayouts.Clear();
    }
}

/// <summary>Characters and line breaks of a label, kept until its text, size or box changes.</summary>
internal sealed class TextLayout
{
    private readonly List<(int start, int len, float width, int firstRun, int runCount)> _lines = new(4);
    private readonly List<GlyphRun> _runs = new(16);
    private readonly List<int> _codepoints = new(16);
    private readonly Func<int, bool> _hasGlyph;
    private readonly Func<int, float> _advance;
    public Font Font;
    public float PixelSize;
    public int TextVersion = -1;
    public float BoxWidth = -1, BoxHeight = -1, Scale = -1;
    public int FontSize = -1;
    public FontStyle Style;
    public HorizontalWrapMode Wrap;
    public bool BestFit;
    public int LineCount => _lines.Count;
    public (int start, int len, float width) Line(int i) { var l = _lines[i]; return (l.start, l.len, l.width); }
    public (int first, int count) RunsOf(int line) { var l = _lines[line]; return (l.firstRun, l.runCount); }
    public GlyphRun Run(int i) => _runs[i];
    public int Codepoint(int i) => _codepoints[i];

    public TextLayout()
    {
        _hasGlyph = cp => UiFonts.HasGlyph(Font, cp);
        _advance = cp => UiFonts.Advance(Font, cp, PixelSize);
    }

    /// <summary>Pixels from the start of the line that begins at <paramref name="lineStart"/> to UTF-16 position <paramref name="index"/>.</summary>
    public float XOf(string s, int lineStart, int index)
    {
        _ = s;
        float x = 0;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            if (r.Start >= index) break;
            if (r.Start >= lineStart) x += r.Advance;
        }
        return x;
    }

    public void Build(Text t, float boxW, float boxH, float scale)
    {
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        int size = Math.Max(1, t.fontSize);
        int min = Math.Clamp(t.resizeTextMinSize, 1, size);
        while (true)
        {
            PixelSize = size * scale;
            Font = UiFonts.Get(PixelSize, bold);
            GlyphRuns.Split(t.text, _hasGlyph, _advance, _runs, _codepoints);
            Break(t.text.Length, t.horizontalOverflow == HorizontalWrapMode.Wrap ? boxW : float.MaxValue);
            if (!t.resizeTextForBestFit || size <= min) break;
            float h = _lines.Count * PixelSize * 1.2f * Math.Max(0.1f, t.lineSpacing);
            bool fits = h <= boxH + 0.5f;
            if (fits) for (int i = 0; i < _lines.Count; i++) if (_lines[i].width > boxW + 0.5f) { fits = false; break; }
            if (fits) break;
            size = Math.Max(min, size - 2);
        }
    }

    private void AddLine(int firstRun, int endRun, float width, int textLength)
    {
        int start = firstRun < _runs.Count ? _runs[firstRun].Start : textLength;
        int end = endRun < _runs.Count ? _runs[endRun].Start : textLength;
        _lines.Add((start, end - start, width, firstRun, endRun - firstRun));
    }

    private void Break(int textLength, float maxW)
    {
        _lines.Clear();
        int lineStart = 0;
        float w = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i <= _runs.Count; i++)
        {
            if (i == _runs.Count || _runs[i].IsLineBreak)
            {
                AddLine(lineStart, i, w, textLength);
                lineStart = i + 1; w = 0; lastSpace = -1;
                continue;
            }
            var run = _runs[i];
            if (run.IsSpace) { lastSpace = i; widthAtSpace = w; }
            if (w + run.Advance > maxW && i > lineStart && !run.IsSpace)
            {
                if (lastSpace > lineStart)
                {
                    AddLine(lineStart, lastSpace, widthAtSpace, textLength);
                    lineStart = lastSpace + 1;
                    w = 0;
                    for (int k = lineStart; k < i; k++) w += _runs[k].Advance;
                }
                else
                {
                    AddLine(lineStart, i, w, textLength);
                    lineStart = i; w = 0;
                }
                lastSpace = -1;
            }
            w += run.Advance;
        }
    }
}

internal static class TextLayouts
{
    private static readonly Dictionary<Text, TextLayout> s_layouts = new(ReferenceEqualityComparer.Instance);
    private static int s_sweep;

    public static TextLayout For(Text t, float boxW, float boxH, float scale)
    {
        if (!s_layouts.TryGetValue(t, out var l))
        {
            if (++s_sweep >= 256) { s_sweep = 0; Sweep(); }
            l = new TextLayout();
            s_layouts[t] = l;
        }
        bool wrapMatters = t.horizontalOverflow == HorizontalWrapMode.Wrap || t.resizeTextForBestFit;
        if (l.TextVersion != t.Version || l.FontSize != t.fontSize || l.Scale != scale || l.Style != t.fontStyle
            || l.Wrap != t.horizontalOverflow || l.BestFit != t.resizeTextForBestFit
            || (wrapMatters && (MathF.Abs(l.BoxWidth - boxW) > 0.5f || MathF.Abs(l.BoxHeight - boxH) > 0.5f)))
        {
            l.Build(t, boxW, boxH, scale);
            l.TextVersion = t.Version; l.FontSize = t.fontSize; l.Scale = scale; l.Style = t.fontStyle;
            l.Wrap = t.horizontalOverflow; l.BestFit = t.resizeTextForBestFit; l.BoxWidth = boxW; l.BoxHeight = boxH;
        }
        return l;
    }

    private static readonly List<Text> s_dead = new();

    private static void Sweep()
    {
        foreach (var k in s_layouts.Keys) if (k.IsDestroyed) s_dead.Add(k);
        foreach (var k in s_dead) s_layouts.Remove(k);
        s_dead.Clear();
    }

    public static void Clear() => s_layouts.Clear();
}
