using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Loads a font the way raylib's own loader does (the same glyphs, the same atlas layout and
/// padding), but with an atlas always tall enough for every glyph. raylib sizes its atlas from an
/// estimate and, when the glyphs overflow it, leaves the rectangle of the glyph that did not fit
/// unset: reading that glyph back out of the atlas then reads whatever the C heap held there, and
/// with a few large glyphs (a title's partial set) that crashed the game.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Padding round each glyph in the atlas, raylib's default for TrueType fonts.</summary>
    public const int Padding = 4;

    /// <summary>Rows of glyphs, left to right, in a power-of-two width; the height is what the rows
    /// need. Returns each glyph's place (without padding) and the atlas size. A row is as tall as
    /// the font size, or the tallest glyph where one stands taller.</summary>
    public static (int Width, int Height) Layout(ReadOnlySpan<(int W, int H)> glyphs, int fontSize, Span<(int X, int Y)> places)
    {
        int row = fontSize;
        foreach (var (_, h) in glyphs) row = Math.Max(row, h);
        long area = 0;
        int widest = 0;
        foreach (var (w, _) in glyphs)
        {
            area += (long)(w + 2 * Padding) * (row + 2 * Padding);
            widest = Math.Max(widest, w);
        }
        int width = 64;
        while ((long)width * width < area && width < 8192) width *= 2;
        while (width < widest + 2 * Padding) width *= 2;
        int x = Padding, y = Padding;
        for (int i = 0; i < glyphs.Length; i++)
        {
            if (x + glyphs[i].W + Padding > width)
            {
                x = Padding;
                y += row + 2 * Padding;
            }
            places[i] = (x, y);
            x += glyphs[i].W + 2 * Padding;
        }
        int height = 1;
        while (height < y + row + Padding) height *= 2;
        return (width, height);
    }

    /// <summary>The font file's <paramref name="length"/> bytes at <paramref name="data"/>, at
    /// <paramref name="fontSize"/> with these characters, or a font with no glyphs when it cannot be
    /// read. Nothing keeps the file's bytes after the call.</summary>
    public static Font Load(byte* data, int length, int fontSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        // The loader warns of every glyph taller than the font size (Inter's bar and brackets reach
        // below the line); the atlas below makes room for them, so the warnings are only noise.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (int* cps = codepoints)
                glyphs = Raylib_cs.Raylib.LoadFontData(data, length, fontSize, cps, codepoints.Length, FontType.Default);
        }
        finally { Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (glyphs == null) return default;
        int n = codepoints.Length;
        var sizes = new (int W, int H)[n];
        for (int i = 0; i < n; i++)
        {
            var im = glyphs[i].Image;
            bool usable = im.Data != null && im.Format == PixelFormat.UncompressedGrayscale;
            sizes[i] = usable ? (im.Width, im.Height) : (0, 0);
        }
        var places = new (int X, int Y)[n];
        var (width, height) = Layout(sizes, fontSize, places);

        // Grey 255 with the glyph's coverage as alpha, as raylib's atlas holds it.
        byte* pixels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(width * height * 2)); // zeroed
        for (int i = 0; i < width * height; i++) pixels[i * 2] = 255;
        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var (w, h) = sizes[i];
            var (px, py) = places[i];
            byte* src = (byte*)glyphs[i].Image.Data;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    pixels[((py + y) * width + px + x) * 2 + 1] = src[y * w + x];
            recs[i] = new Rectangle(px, py, w, h);
        }
        var atlas = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        return new Font { BaseSize = fontSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }
}
