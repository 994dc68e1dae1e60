using Raylib_cs;

namespace Spindrift.Platform.Raylib;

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
    /// <summary><see cref="UiFonts.Generation"/> when <see cref="Font"/> was taken.</summary>
    public int FontGeneration = -1;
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
        // Both delegates read Font and PixelSize when called, so Build must set the two before it
        // calls Split.
        _hasGlyph = cp => UiFonts.HasGlyph(Font, cp);
        _advance = cp => UiFonts.Advance(Font, cp, PixelSize);
    }

    /// <summary>Room for a text of <paramref name="length"/> characters, and for a line's worth when
    /// shorter (a label empty until the race fills it), so laying it out grows nothing.</summary>
    public void Reserve(int length)
    {
        int room = Math.Max(length, 48) + 16;
        if (_runs.Capacity < room) _runs.Capacity = room;
        if (_codepoints.Capacity < room) _codepoints.Capacity = room;
    }

    /// <summary>Pixels from the start of the line that begins at <paramref name="lineStart"/> to UTF-16 position <paramref name="index"/>.</summary>
    public float XOf(string s, int lineStart, int index)
    {
        _ = s;
        float x = 0;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            // A run that starts before the index counts in full: for a character at 3 with length
            // 2, index 4 gives its right edge.
            if (r.Start >= index) break;
            if (r.Start >= lineStart) x += r.Advance;
        }
        return x;
    }

    public void Build(Text t, float boxW, float boxH, float scale)
    {
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        int size = Math.Max(1, t.fontSize);
        // Clamping to 1..size makes the best-fit loop end: font size 20 with minimum 15 tries 20,
        // 18, 16 and 15, and the last is kept whether it fits or not.
        int min = Math.Clamp(t.resizeTextMinSize, 1, size);
        while (true)
        {
            PixelSize = size * scale;
            Font = UiFonts.Get(PixelSize, bold, t.text);
            GlyphRuns.Split(t.text, _hasGlyph, _advance, _runs, _codepoints);
            Break(t.text.Length, t.horizontalOverflow == HorizontalWrapMode.Wrap ? boxW : float.MaxValue);
            if (!t.resizeTextForBestFit || size <= min) break;
            float h = _lines.Count * PixelSize * 1.2f * Math.Max(0.1f, t.lineSpacing);
            bool fits = h <= boxH + 0.5f;
            // Height alone is not enough: without wrapping, or with one character wider than the
            // box, a line can still be too wide.
            if (fits) for (int i = 0; i < _lines.Count; i++) if (_lines[i].width > boxW + 0.5f) { fits = false; break; }
            if (fits) break;
            size = Math.Max(min, size - 2);
        }
    }

    private void AddLine(int firstRun, int endRun, float width, int textLength)
    {
        // A run index equal to the run count stands for the end of the text, so empty text gives a
        // line with start 0 and length 0.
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
        // The extra step past the last run closes the final line, so empty text has one line and a
        // trailing line break adds an empty one.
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
            // A line takes at least one run, however narrow the box, and a space does not start a
            // new line but hangs over the edge.
            if (w + run.Advance > maxW && i > lineStart && !run.IsSpace)
            {
                // Breaks at the last space, which belongs to neither line. With "ab cd", 10 pixels
                // a character and maxW 45, "d" would reach 50: "ab" is added with width 20, and w
                // restarts at 10 for the "c" already passed. With no space after the line's first
                // run, the word itself is cut.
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
        // Without wrapping or best fit the box has no effect on the lines, so resizing it does not
        // cause a rebuild.
        bool wrapMatters = t.horizontalOverflow == HorizontalWrapMode.Wrap || t.resizeTextForBestFit;
        if (l.TextVersion != t.Version || l.FontGeneration != UiFonts.Generation || l.FontSize != t.fontSize || l.Scale != scale || l.Style != t.fontStyle
            || l.Wrap != t.horizontalOverflow || l.BestFit != t.resizeTextForBestFit
            || (wrapMatters && (MathF.Abs(l.BoxWidth - boxW) > 0.5f || MathF.Abs(l.BoxHeight - boxH) > 0.5f)))
        {
            l.Build(t, boxW, boxH, scale);
            // Generation is read after Build, since UiFonts.Get may replace a font and move it on;
            // an earlier value would make this layout look stale at the next call.
            l.TextVersion = t.Version; l.FontGeneration = UiFonts.Generation; l.FontSize = t.fontSize; l.Scale = scale; l.Style = t.fontStyle;
            l.Wrap = t.horizontalOverflow; l.BestFit = t.resizeTextForBestFit; l.BoxWidth = boxW; l.BoxHeight = boxH;
        }
        return l;
    }

    private static readonly List<Text> s_dead = new();

    /// <summary>
    /// Makes the layout of every label in the scene, those not shown yet too (a race's readouts wait
    /// for the start), and loads their fonts at the size they will be drawn with the characters they
    /// hold: once, as the scene is loaded, so the race frame that first shows a label allocates
    /// nothing for it and loads no font.
    /// </summary>
    public static void Prepare(Engine engine)
    {
        Sweep(); // the scene before's labels go
        var found = new List<Text>();
        engine.FindObjectsOfType(found, includeInactive: true);
        // Every label's characters first, then each size loaded once with all of them.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < found.Count; i++)
            {
                var t = found[i];
                float scale = t.GetComponentInParent<Canvas>()?.RootCanvas.scaleFactor ?? 0f;
                if (!(scale > 0f)) continue;
                float px = Math.Max(1, t.fontSize) * scale;
                // A hidden label's font is loaded now only at a size loaded in part (the readouts,
                // the countdown, the banner: each new character would load it again); a whole
                // set at a small size waits for the label to show (a results or pause panel).
                if (!t.gameObject.activeInHierarchy && UiFonts.Bucket(px) <= UiFonts.FullSetMaxSize) continue;
                bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
                if (pass == 0) UiFonts.Note(px, bold, t.text);
                else UiFonts.Get(px, bold, t.text);
            }
        }
        for (int i = 0; i < found.Count; i++)
        {
            var t = found[i];
            if (!s_layouts.TryGetValue(t, out var l)) s_layouts[t] = l = new TextLayout();
            l.Reserve(t.text.Length);
        }
    }

    private static void Sweep()
    {
        // Runs once per 256 new layouts; without it the dictionary would keep destroyed labels and
        // their layouts alive until Clear.
        foreach (var k in s_layouts.Keys) if (k.IsDestroyed) s_dead.Add(k);
        foreach (var k in s_dead) s_layouts.Remove(k);
        s_dead.Clear();
    }

    public static void Clear() => s_layouts.Clear();
}
