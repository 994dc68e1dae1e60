using System.Diagnostics;
using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The system's interface font, loaded once per pixel size (rounded) and style so text stays crisp,
/// with Raylib's built-in font as the fallback.
/// </summary>
internal static class UiFonts
{
    private static byte[]? s_regular, s_bold;
    private static bool s_searched;
    private static readonly Dictionary<int, Font> s_loaded = new();
    private static int[]? s_codepoints;

    public const int MaxLoadedSizes = 48;

    /// <summary>Rounds a pixel size to the loaded bucket (even sizes, coarser when large).</summary>
    public static int Bucket(float px)
    {
        int s = (int)MathF.Ceiling(px);
        s = Math.Clamp(s, 8, 220);
        if (s <= 48) return (s + 1) & ~1;
        return (s + 3) & ~3;
    }

    public static Font Get(float pixelSize, bool bold)
    {
        int size = Bucket(pixelSize);
        int key = size * 2 + (bold ? 1 : 0);
        if (s_loaded.TryGetValue(key, out var f)) return f;
        if (!s_searched) Search();
        var bytes = bold ? s_bold ?? s_regular : s_regular;
        if (bytes == null || s_loaded.Count >= MaxLoadedSizes)
        {
            f = Raylib_cs.Raylib.GetFontDefault();
            if (bytes != null) return NearestLoaded(size, bold, f);
        }
        else
        {
            s_codepoints ??= BuildCodepoints();
            f = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", bytes, size, s_codepoints, s_codepoints.Length);
            if (f.GlyphCount <= 0 || f.Texture.Id == 0) f = Raylib_cs.Raylib.GetFontDefault();
            else Raylib_cs.Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        s_loaded[key] = f;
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
        s_regular = ReadFirst(Candidates(false));
        s_bold = ReadFirst(Candidates(true));
        if (s_regular == null) Log.Warning("No system font found; using the built-in font.");
    }

    private static byte[]? ReadFirst(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            try { if (!string.IsNullOrEmpty(p) && File.Exists(p)) return File.ReadAllBytes(p); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static IEnumerable<string> Candidates(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(dir, bold ? "segoeuib.ttf" : "segoeui.ttf");
            yield return Path.Combine(dir, bold ? "arialbd.ttf" : "arial.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
        }
        else
        {
            var fc = FontConfig(bold ? "sans-serif:bold" : "sans-serif");
            if (fc != null) yield return fc;
            yield return bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        }
    }

    /// <summary>Asks fontconfig for a font file (TrueType only; Raylib cannot read other formats).</summary>
    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern + ":fontformat=TrueType");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public static void Unload()
    {
        var def = Raylib_cs.Raylib.GetFontDefault();
        foreach (var f in s_loaded.Values) if (f.Texture.Id != def.Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        s_loaded.Clear();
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
