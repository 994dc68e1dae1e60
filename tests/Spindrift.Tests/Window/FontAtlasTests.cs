using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Window;

/// <summary>The interface's font atlas always holds every glyph, padding and all, without overlap.</summary>
public class FontAtlasTests
{
    [Theory]
    // glyphs, glyph width, height, font size
    [InlineData(11, 96, 150, 150)]  // a countdown's few big digits: raylib's own estimate overflowed on sets like this
    [InlineData(215, 14, 24, 24)]   // the whole character set at a small size
    [InlineData(3, 700, 180, 220)]  // glyphs wider than a first guess at the width
    [InlineData(1, 0, 0, 40)]       // a glyph the font lacks: no pixels
    [InlineData(30, 20, 40, 32)]    // glyphs taller than the font size: the rows make room
    public void Every_glyph_fits_inside_the_atlas_and_none_overlaps(int count, int width, int height, int fontSize)
    {
        var glyphs = new (int W, int H)[count];
        for (int i = 0; i < count; i++) glyphs[i] = (width - i % 3, height - i % 5 < 0 ? 0 : height - i % 5);
        var places = new (int X, int Y)[count];
        var (w, h) = FontAtlas.Layout(glyphs, fontSize, places);

        const int p = FontAtlas.Padding;
        int row = Math.Max(fontSize, glyphs.Max(g => g.H));
        for (int i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            Assert.True(x - p >= 0 && y - p >= 0 && x + glyphs[i].W + p <= w && y + row + p <= h,
                $"glyph {i} at {x},{y} ({glyphs[i].W}x{glyphs[i].H}) leaves the {w}x{h} atlas");
            for (int j = 0; j < i; j++)
            {
                var (ox, oy) = places[j];
                bool apart = x - p >= ox + glyphs[j].W + p || ox - p >= x + glyphs[i].W + p || y - p >= oy + row + p || oy - p >= y + row + p;
                Assert.True(apart, $"glyphs {j} and {i} overlap");
            }
        }
    }
}
