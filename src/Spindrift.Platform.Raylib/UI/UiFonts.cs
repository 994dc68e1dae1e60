using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The interface font, the one the game carries (<see cref="CarriedFont"/>, the same on every
/// machine whatever fonts it has), loaded once per pixel size (rounded) and style so text stays crisp,
/// with Raylib's built-in font as the fallback. Sizes up to <see cref="FullSetMaxSize"/> hold every
/// character the interface draws; larger ones (the countdown's digits, titles) hold only the
/// characters drawn at them so far, the ten figures and, up to <see cref="LettersMaxSize"/> (the
/// race's readouts and messages), printable ASCII (the countdown's digits would otherwise load a
/// 2048² atlas of every letter, and the readouts' figures one of 1024×512).
/// When such a size meets a new character it is loaded again with it, and <see cref="Generation"/>
/// moves on so layouts holding the old copy take the new one.
/// </summary>
internal static class UiFonts
{
    // Where the two font files lie, read again at each load rather than held: a load happens only
    // when a size or a character is first drawn, and the files would otherwise sit in memory for good.
    private static CarriedFont.Slice? s_regular, s_bold;
    private static bool s_searched;
    private static readonly Dictionary<int, Font> s_loaded = new();
    private static readonly Dictionary<int, FontGlyphSet> s_partial = new();
    private static int[]? s_codepoints;

    public const int MaxLoadedSizes = 48;

    /// <summary>What every size loaded in part holds from its first load, beside the text drawn at it.</summary>
    public const string Figures = "0123456789";

    /// <summary>The largest size loaded with every character at once.</summary>
    public const int FullSetMaxSize = 32;

    /// <summary>The largest size loaded in part that holds <see cref="Letters"/> from its first load.</summary>
    public const int LettersMaxSize = 48;

    /// <summary>What a size loaded in part up to <see cref="LettersMaxSize"/> holds beside the figures: printable ASCII.</summary>
    public static readonly string Letters = BuildLetters();

    private static string BuildLetters()
    {
        Span<char> c = stackalloc char[95];
        for (int i = 0; i < c.Length; i++) c[i] = (char)(32 + i);
        return new string(c);
    }

    /// <summary>Moves on whenever a loaded font is replaced; a <see cref="Font"/> taken before then may be gone.</summary>
    public static int Generation { get; private set; }

    /// <summary>Rounds a pixel size to the loaded bucket (even sizes, coarser when large).</summary>
    public static int Bucket(float px)
    {
        int s = (int)MathF.Ceiling(px);
        s = Math.Clamp(s, 8, 220);
        if (s <= 48) return (s + 1) & ~1;
        return (s + 3) & ~3;
    }

    /// <summary>The font at this size and style that draws <paramref name="text"/>: a large size is
    /// loaded (again) with the characters of the text it lacks.</summary>
    public static Font Get(float pixelSize, bool bold, string text)
    {
        int size = Bucket(pixelSize);
        if (size <= FullSetMaxSize) return Get(pixelSize, bold);
        int key = size * 2 + (bold ? 1 : 0);
        bool known = s_loaded.TryGetValue(key, out var f);
        if (known && !s_partial.ContainsKey(key)) return f; // the built-in font, or the whole set after a partial load failed
        if (!known && s_loaded.Count >= MaxLoadedSizes) return Get(pixelSize, bold); // the nearest loaded size
        var set = PartialSet(key, size);
        set.Add(text);
        if (known && !set.Changed) return f;
        var loaded = Load(size, bold, set.ToArray(), replacing: known);
        if (loaded is not { } font)
        {
            if (known) return f;
            s_partial.Remove(key);
            return Get(pixelSize, bold);
        }
        set.Changed = false;
        if (known)
        {
            if (f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
            Generation++;
        }
        s_loaded[key] = font;
        return font;
    }

    /// <summary>Takes the characters of <paramref name="text"/> into what a large size will hold,
    /// without loading it yet (the next <see cref="Get(float, bool, string)"/> at that size loads them
    /// all at once).</summary>
    public static void Note(float pixelSize, bool bold, string text)
    {
        int size = Bucket(pixelSize);
        if (size <= FullSetMaxSize) return;
        int key = size * 2 + (bold ? 1 : 0);
        if (s_loaded.ContainsKey(key) && !s_partial.ContainsKey(key)) return;
        PartialSet(key, size).Add(text);
    }

    /// <summary>The characters a size loaded in part holds, begun with what every such size holds.</summary>
    private static FontGlyphSet PartialSet(int key, int size)
    {
        if (s_partial.TryGetValue(key, out var set)) return set;
        s_codepoints ??= BuildCodepoints();
        // The figures from the start: the readouts at these sizes (the speed, the countdown, the
        // place) meet a new figure every second or so at first, and each would load the size
        // again (a new atlas and its garbage in a race frame). Up to the readouts' sizes the
        // letters too: a message or a place ("3rd") brings new ones all through a race.
        s_partial[key] = set = new FontGlyphSet(s_codepoints);
        set.Add(Figures);
        if (size <= LettersMaxSize) set.Add(Letters);
        return set;
    }

    /// <summary>The font at this size and style with every character the interface draws.</summary>
    public static Font Get(float pixelSize, bool bold)
    {
        int size = Bucket(pixelSize);
        int key = size * 2 + (bold ? 1 : 0);
        if (s_loaded.TryGetValue(key, out var f)) return f;
        if (!s_searched) Search();
        var file = bold ? s_bold ?? s_regular : s_regular;
        if (file == null || s_loaded.Count >= MaxLoadedSizes)
        {
            f = Raylib_cs.Raylib.GetFontDefault();
            if (file != null) return NearestLoaded(size, bold, f);
        }
        else
        {
            s_codepoints ??= BuildCodepoints();
            f = Load(size, bold, s_codepoints) ?? Raylib_cs.Raylib.GetFontDefault();
        }
        s_loaded[key] = f;
        return f;
    }

    /// <summary>Loads the carried font at <paramref name="size"/> with these characters; null when there is none or it fails.</summary>
    private static unsafe Font? Load(int size, bool bold, int[] codepoints, bool replacing = false)
    {
        if (!s_searched) Search();
        var file = bold ? s_bold ?? s_regular : s_regular;
        if (file is not { } slice || (!replacing && s_loaded.Count >= MaxLoadedSizes)) return null;
        Font f;
        try
        {
            using var handle = File.OpenHandle(slice.Pack);
            if (slice.Length <= 0 || slice.Offset + slice.Length > RandomAccess.GetLength(handle)) return null;
            byte* data = (byte*)NativeMemory.Alloc((nuint)slice.Length);
            try
            {
                var span = new Span<byte>(data, slice.Length);
                for (int read = 0, n; read < span.Length; read += n)
                    if ((n = RandomAccess.Read(handle, span[read..], slice.Offset + read)) <= 0) return null;
                f = FontAtlas.Load(data, slice.Length, size, codepoints);
            }
            finally { NativeMemory.Free(data); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null; // the file went away since the start: the callers fall back to a loaded size or the built-in font
        }
        if (f.GlyphCount <= 0 || f.Texture.Id == 0) return null;
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        // Raylib keeps a copy of every glyph's pixels for drawing text into images on the CPU; the
        // interface draws from the atlas texture only, so the copies are only memory.
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
        return f;
    }

    private static Font NearestLoaded(int size, bool bold, Font fallback)
    {
        Font best = fallback; int bestDiff = int.MaxValue;
        foreach (var (k, f) in s_loaded)
        {
            if ((k & 1) != (bold ? 1 : 0)) continue;
            int d = Math.Abs(k / 2 - size);
            if (d < bestDiff) { bestDiff = d; best = f; }
        }
        return best;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "€•…←→↑↓★✓✕−–—“”‘’™") list.Add(c);
        list.Add(GlyphRuns.Replacement); // drawn once for each character the font lacks
        return list.ToArray();
    }

    private static void Search()
    {
        s_searched = true;
        if (CarriedFont.TryLocate(out var regular, out var bold, out string why))
        {
            s_regular = regular;
            s_bold = bold;
        }
        else Log.Warning($"The interface font could not be read ({why}); using the built-in font.");
    }

    public static void Unload()
    {
        var def = Raylib_cs.Raylib.GetFontDefault();
        foreach (var f in s_loaded.Values) if (f.Texture.Id != def.Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        s_loaded.Clear();
        s_partial.Clear();
        Generation++;
    }

    /// <summary>Whether the font really holds <paramref name="codepoint"/> (Raylib quietly answers a
    /// missing one with its '?' glyph).</summary>
    public static unsafe bool HasGlyph(Font f, int codepoint)
    {
        int i = Raylib_cs.Raylib.GetGlyphIndex(f, codepoint);
        return i >= 0 && i < f.GlyphCount && f.Glyphs[i].Value == codepoint;
    }

    /// <summary>Horizontal advance of one character in pixels at <paramref name="px"/>.</summary>
    public static unsafe float Advance(Font f, int codepoint, float px)
    {
        int i = Raylib_cs.Raylib.GetGlyphIndex(f, codepoint);
        if (i < 0 || i >= f.GlyphCount) return px * 0.5f;
        float adv = f.Glyphs[i].AdvanceX;
        if (adv == 0) adv = f.Recs[i].Width;
        float scale = px / Math.Max(1, f.BaseSize);
        return adv * scale + (f.BaseSize <= 10 ? px / 10f : 0f); // the built-in font needs its spacing
    }
}

/// <summary>
/// The characters a font loaded at a large size holds: those of the interface's set that text drawn
/// at that size has used, and always the space and the glyphs that stand in for missing characters.
/// </summary>
internal sealed class FontGlyphSet
{
    private readonly HashSet<int> _drawable;
    private readonly SortedSet<int> _held = [' ', '?', GlyphRuns.Replacement];

    /// <param name="drawable">Every character the interface's fonts may hold.</param>
    public FontGlyphSet(IEnumerable<int> drawable)
    {
        _drawable = new HashSet<int>(drawable);
        _held.IntersectWith(_drawable);
    }

    public int Count => _held.Count;

    /// <summary>Characters were taken in since the font of this set was last loaded.</summary>
    public bool Changed { get; set; } = true;

    /// <summary>Takes in the characters of <paramref name="text"/>; true when any was new (the font must be loaded again).</summary>
    public bool Add(string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
            if (_drawable.Contains(rune.Value) && _held.Add(rune.Value)) added = true;
        if (added) Changed = true;
        return added;
    }

    public bool Contains(int codepoint) => _held.Contains(codepoint);

    public int[] ToArray() => [.. _held];
}
