using System.Globalization;
using System.Text;

namespace Spindrift.Platform.Raylib;

/// <summary>One character as the player sees it (a text element) and the code points that draw it.</summary>
internal struct GlyphRun
{
    /// <summary>Where the character is in the string (UTF-16 units).</summary>
    public int Start, Length;
    /// <summary>Its code points to draw, in <see cref="GlyphRuns.Split"/>'s code point list.</summary>
    public int CodepointStart, CodepointCount;
    public float Advance;
    public bool IsSpace, IsLineBreak;
}

/// <summary>
/// Splits text into the characters a player sees and picks what to draw for each: its own code
/// points when the font has all of them, otherwise one replacement glyph for the whole character,
/// so a missing emoji shows as one box and not one per UTF-16 unit or per code point.
/// </summary>
internal static class GlyphRuns
{
    public const int Replacement = 0xFFFD;

    /// <param name="hasGlyph">Whether the font draws a code point.</param>
    /// <param name="advance">Width of a code point in pixels.</param>
    public static void Split(string s, Func<int, bool> hasGlyph, Func<int, float> advance, List<GlyphRun> runs, List<int> codepoints)
    {
        runs.Clear();
        codepoints.Clear();
        int replacement = hasGlyph(Replacement) ? Replacement : '?';
        int i = 0;
        while (i < s.Length)
        {
            int len = Math.Max(1, StringInfo.GetNextTextElementLength(s.AsSpan(i)));
            var run = new GlyphRun { Start = i, Length = len, CodepointStart = codepoints.Count };
            char first = s[i];
            if (first is '\n' or '\r') run.IsLineBreak = true;
            else
            {
                run.IsSpace = len == 1 && first == ' ';
                bool drawable = true;
                for (int k = i; k < i + len && drawable;)
                {
                    if (Rune.DecodeFromUtf16(s.AsSpan(k, i + len - k), out var rune, out int used) != System.Buffers.OperationStatus.Done
                        || !hasGlyph(rune.Value)) drawable = false;
                    else { codepoints.Add(rune.Value); k += used; }
                }
                if (!drawable)
                {
                    codepoints.RemoveRange(run.CodepointStart, codepoints.Count - run.CodepointStart);
                    codepoints.Add(replacement);
                }
                run.CodepointCount = codepoints.Count - run.CodepointStart;
                for (int k = 0; k < run.CodepointCount; k++) run.Advance += advance(codepoints[run.CodepointStart + k]);
            }
            runs.Add(run);
            i += len;
        }
    }
}
