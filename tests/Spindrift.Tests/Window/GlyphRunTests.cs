using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Window;

/// <summary>What the window draws for each character, with a font that holds only printable ASCII
/// (and the replacement glyph when asked).</summary>
public class GlyphRunTests
{
    private static string Drawn(string text, bool fontHasReplacement = true)
    {
        var runs = new List<GlyphRun>();
        var cps = new List<int>();
        GlyphRuns.Split(text, cp => cp is >= 32 and < 127 || (fontHasReplacement && cp == GlyphRuns.Replacement), _ => 10f, runs, cps);
        return string.Concat(cps.Select(cp => cp == GlyphRuns.Replacement ? "#" : char.ConvertFromUtf32(cp)));
    }

    [Theory]
    [InlineData("Ace", "Ace")]
    [InlineData("A🚤B", "A#B")]            // one box for an emoji, not one per UTF-16 unit
    [InlineData("🇫🇷", "#")]               // a flag: two code points, one character
    [InlineData("👨‍👩‍👧", "#")]               // a family joined by ZWJ
    [InlineData("Zoë", "Zo#")]              // a letter the font lacks
    [InlineData("e\u0301x", "#x")]          // a letter with a combining accent the font lacks
    [InlineData("lone<lone>!", "lone#!")]   // half a surrogate pair
    public void EachMissingCharacter_DrawsOneReplacementGlyph(string text, string drawn) =>
        Assert.Equal(drawn, Drawn(text.Replace("<lone>", "\ud83d"))); // test data cannot carry half a pair itself

    [Fact]
    public void AFontWithoutTheReplacementGlyph_FallsBackToAQuestionMark() =>
        Assert.Equal("a?b", Drawn("a🚤b", fontHasReplacement: false));

    [Fact]
    public void RunsKeepTheirPlaceInTheString_ForTheCaret()
    {
        var runs = new List<GlyphRun>();
        GlyphRuns.Split("a🚤 b\nc", _ => true, _ => 10f, runs, new List<int>());
        Assert.Equal(new[] { 0, 1, 3, 4, 5, 6 }, runs.Select(r => r.Start));
        Assert.True(runs[2].IsSpace);
        Assert.True(runs[4].IsLineBreak);
        Assert.Equal(10f, runs[1].Advance);
    }
}
