using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Window;

/// <summary>Which characters a font loaded at a large size holds, and when it must be loaded again.</summary>
public class FontGlyphSetTests
{
    // The interface's characters in small: printable ASCII, one accented letter and the replacement glyph.
    private static FontGlyphSet NewSet() =>
        new(Enumerable.Range(32, 95).Append('é').Append(GlyphRuns.Replacement));

    [Fact]
    public void AFreshSet_HoldsOnlyTheSpaceAndTheStandIns()
    {
        var set = NewSet();
        Assert.Equal(new[] { ' ', '?', GlyphRuns.Replacement }, set.ToArray());
    }

    [Fact]
    public void TheCountdown_LoadsOncePerNewCharacter_AndNotForOnesItHolds()
    {
        var set = NewSet();
        Assert.True(set.Add("3"));
        Assert.True(set.Add("2"));
        Assert.False(set.Add("3"));   // back to a character it holds: no reload
        Assert.True(set.Add("GO!"));
        Assert.False(set.Add("GO"));
        Assert.Equal("!23?GO", string.Concat(set.ToArray().Where(c => c != ' ' && c != GlyphRuns.Replacement).Select(c => (char)c)));
    }

    [Theory]
    [InlineData("Zoé", true, "Zoé")]            // an accented letter of the set is taken in
    [InlineData("A🚤B", true, "AB")]            // an emoji the set lacks is drawn as the replacement: nothing to load for it
    [InlineData("", false, "")]
    [InlineData("   ", false, "")]
    [InlineData("a\ud83db", true, "ab")]        // half a surrogate pair is not a character
    public void OnlyCharactersOfTheInterfaceSet_AreTakenIn(string text, bool reload, string taken)
    {
        var set = NewSet();
        Assert.Equal(reload, set.Add(text));
        foreach (var c in taken) Assert.True(set.Contains(c), $"'{c}' is not held");
        Assert.Equal(3 + taken.Length, set.Count);
    }
}
