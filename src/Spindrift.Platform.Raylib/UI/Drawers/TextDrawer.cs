/*
 * Draws a label's laid-out lines one codepoint at a time, after first offering the label to the
 * drawer of its parent control. The static helpers place lines by alignment and are shared with
 * text-host drawers, so whatever those add matches the text. Layouts come from TextLayouts, sized
 * by the box and canvas scale.
 */
namespace Spindrift.Platform.Raylib;

/// <summary>Draws labels: wrapped or single-line text, aligned in its box. A label owned by a control with a text-host drawer is drawn by that drawer.</summary>
internal sealed class TextDrawer : UiDrawer
{
    public override Type Kind => typeof(Text);

    public override void Draw(in UiDrawArgs a)
    {
        var text = (Text)a.Graphic;
        // A host drawer that returns false leaves the label to be drawn as plain text below.
        if (text.transform.parent?.gameObject.GetComponent<Selectable>() is { } host
            && UiDrawers.HostFor(host.GetType()) is { } hostDrawer && hostDrawer.TryDraw(a, text, host)) return;
        if (text.text.Length == 0) return;
        var layout = TextLayouts.For(text, a.Rect.width, a.Rect.height, a.Scale);
        DrawLines(text, layout, a.Rect, a.Color, 0f);
    }

    public override bool Describe(UiDigest d, in UiDrawArgs a)
    {
        var text = (Text)a.Graphic;
        d.Add(text.Version); d.Add(text.fontSize); d.Add((int)text.alignment); d.Add((int)text.fontStyle);
        d.Add((int)text.horizontalOverflow); d.Add((int)text.verticalOverflow); d.Add(text.lineSpacing);
        d.Add(text.resizeTextForBestFit); d.Add(text.resizeTextMinSize);
        // The host's state shapes the picture too, so its answer decides whether the drawing can
        // be reused.
        if (text.transform.parent?.gameObject.GetComponent<Selectable>() is { } host
            && UiDrawers.HostFor(host.GetType()) is { } hostDrawer)
            return hostDrawer.Describe(d, a, text, host);
        return true;
    }

    /// <summary>Top of the first line for the label's vertical alignment.</summary>
    public static float FirstLineTop(Text text, TextLayout layout, PRect r, out float lineH)
    {
        // At 20 pixels and spacing 1 a line is 24 high; the floor of 0.1 keeps the height positive
        // for zero or negative spacing.
        lineH = layout.PixelSize * 1.2f * Math.Max(0.1f, text.lineSpacing);
        float total = layout.LineCount * lineH;
        // Alignment counts across rows of three: 4 gives row 1 here and column 1 in LineLeft, the
        // centre.
        int row = (int)text.alignment / 3;
        return row == 0 ? r.y : row == 1 ? r.y + (r.height - total) / 2 : r.yMax - total;
    }

    /// <summary>Left end of a line of the given width for the label's horizontal alignment.</summary>
    public static float LineLeft(Text text, PRect r, float width)
    {
        int col = (int)text.alignment % 3;
        return col == 0 ? r.x : col == 1 ? r.x + (r.width - width) / 2 : r.xMax - width;
    }

    /// <summary>Draws every line, shifted left by <paramref name="scrollX"/>.</summary>
    public static void DrawLines(Text text, TextLayout layout, PRect r, PColor color, float scrollX)
    {
        var font = layout.Font;
        float px = layout.PixelSize;
        float y0 = FirstLineTop(text, layout, r, out float lineH);
        var tint = UiDraw.C(color);
        for (int li = 0; li < layout.LineCount; li++)
        {
            var (_, _, width) = layout.Line(li);
            float x = LineLeft(text, r, width) - scrollX;
            // Centres the glyph size within the line height, 2 pixels down for 20 in 24.
            float y = y0 + li * lineH + (lineH - px) / 2;
            var (firstRun, runCount) = layout.RunsOf(li);
            for (int k = firstRun; k < firstRun + runCount; k++)
            {
                var run = layout.Run(k);
                // Spaces only move the pen.
                if (run.IsSpace) { x += run.Advance; continue; }
                for (int c = run.CodepointStart; c < run.CodepointStart + run.CodepointCount; c++)
                {
                    int cp = layout.Codepoint(c);
                    // Only the drawn position is rounded to whole pixels; x keeps its fraction, so
                    // rounding errors do not add up along the line.
                    Raylib_cs.Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), px, tint);
                    x += UiFonts.Advance(font, cp, px);
                }
            }
        }
    }
}
