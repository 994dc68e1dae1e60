/*
 * Takes over a label from TextDrawer when its parent is an InputField and it is that field's text
 * component. TryDraw lays out the text, works out the scroll, then paints selection, text and
 * caret in that order, using TextDrawer's placement helpers so all three line up. Describe reports
 * the editing state that shapes this picture.
 */
using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Draws a text field's own label: while the field is being edited, the selection behind the
/// text, the blinking caret, and a single line scrolled so the caret stays in the box.
/// </summary>
internal sealed class InputFieldTextDrawer : TextHostDrawer
{
    public override Type HostKind => typeof(InputField);

    public override bool TryDraw(in UiDrawArgs a, Text text, Selectable host)
    {
        var field = (InputField)host;
        if (field.textComponent != text) return false;
        // Shadow and outline copies count as not editing, so they add no second caret or
        // selection.
        bool editing = field.isFocused && !a.Effect;
        // True means handled: an empty field needs no drawing until it is edited, when the caret
        // must still show.
        if (text.text.Length == 0 && !editing) return true;
        var r = a.Rect;
        var layout = TextLayouts.For(text, r.width, r.height, a.Scale);
        float px = layout.PixelSize;
        string s = text.text;
        float y0 = TextDrawer.FirstLineTop(text, layout, r, out float lineH);

        float scrollX = 0;
        if (editing && layout.LineCount == 1)
        {
            float caretX = layout.XOf(s, 0, field.caretPosition);
            // In a box 100 wide, a caret at 130 scrolls left-aligned text by 32 and lands at 98,
            // leaving 2 pixels for the caret itself.
            if (caretX > r.width - 2) scrollX = caretX - (r.width - 2);
        }

        bool clip = editing || text.horizontalOverflow == HorizontalWrapMode.Overflow;
        if (clip) Raylib_cs.Raylib.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

        // Without lines, zeros still give the caret a place.
        var (start, _, width) = layout.LineCount > 0 ? layout.Line(0) : (0, 0, 0f);
        float baseX = TextDrawer.LineLeft(text, r, width) - scrollX;
        float lineY = y0 + (lineH - px) / 2;
        if (editing && field.HasSelection)
        {
            float sa = layout.XOf(s, start, field.SelectionStart), sb = layout.XOf(s, start, field.SelectionEnd);
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(baseX + sa, lineY, sb - sa, px * 1.1f), UiDraw.C(field.selectionColor));
        }
        TextDrawer.DrawLines(text, layout, r, a.Color, scrollX);
        if (editing)
        {
            float cx = baseX + layout.XOf(s, start, field.caretPosition);
            if (CaretShown(a.Engine, field)) Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(cx, lineY, MathF.Max(1.5f, 2f * a.Scale), px * 1.1f), UiDraw.C(field.caretColor));
        }
        if (clip) Raylib_cs.Raylib.EndScissorMode();
        return true;
    }

    /// <summary>The caret blinks twice a second, and stays lit for half a second after it moves.</summary>
    private static bool CaretShown(Engine engine, InputField field)
    {
        float now = (float)engine.Clock.RealtimeSinceStartup;
        // Lit in even half seconds: 3.2 gives 6 and shows, 3.7 gives 7 and hides.
        return now - field.CaretMovedAt < 0.5f || ((int)(now * 2f) & 1) == 0;
    }

    public override bool Describe(UiDigest d, in UiDrawArgs a, Text text, Selectable host)
    {
        var field = (InputField)host;
        if (field.textComponent != text) return true;
        d.Add(field.isFocused);
        if (!field.isFocused) return true;
        d.Add(field.caretPosition); d.Add(field.SelectionStart); d.Add(field.SelectionEnd);
        // Adding the shown state rather than the time changes the digest only when the caret
        // flips.
        d.Add(field.selectionColor); d.Add(field.caretColor); d.Add(CaretShown(a.Engine, field));
        return true;
    }
}
