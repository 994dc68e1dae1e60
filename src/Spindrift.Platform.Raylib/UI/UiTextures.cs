using Raylib_cs;
using PTexture = Spindrift.Platform.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Spindrift.Platform.Raylib;

/// <summary>GPU copies of interface textures (sprites), uploaded again when their version changes.</summary>
internal static class UiTextures
{
    private sealed class Entry { public RTexture Tex; public int Version; }
    private static readonly Dictionary<PTexture, Entry> s_cache = new(64);

    /// <summary>Uploads the texture of every image in the scene, those not shown yet too: once, as
    /// the scene is loaded, so the race frame that first shows one uploads and allocates nothing.</summary>
    public static void Prepare(Engine engine)
    {
        var images = new List<Image>();
        engine.FindObjectsOfType(images, includeInactive: true);
        foreach (var img in images) if (img.sprite?.texture is { } t) Get(t);
        var raws = new List<RawImage>();
        engine.FindObjectsOfType(raws, includeInactive: true);
        foreach (var raw in raws) if (raw.texture is { } t) Get(t);
        // Entries for a few textures handed to an image later (a sprite set when the race starts).
        s_cache.EnsureCapacity(s_cache.Count + SpareEntries);
        while (s_spare.Count < SpareEntries) s_spare.Push(new Entry());
    }

    private const int SpareEntries = 8;
    private static readonly Stack<Entry> s_spare = new(SpareEntries);

    public static unsafe RTexture Get(PTexture t)
    {
        if (s_cache.TryGetValue(t, out var e))
        {
            if (e.Version != t.Version)
            {
                fixed (Color32* p = t.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Tex, p);
                e.Version = t.Version;
            }
            return e.Tex;
        }
        RTexture tex;
        fixed (Color32* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, t.filterMode == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, Raylib_cs.TextureWrap.Clamp);
        var entry = s_spare.Count > 0 ? s_spare.Pop() : new Entry();
        entry.Tex = tex;
        entry.Version = t.Version;
        s_cache[t] = entry;
        return tex;
    }

    public static void Clear()
    {
        foreach (var e in s_cache.Values) Raylib_cs.Raylib.UnloadTexture(e.Tex);
        s_cache.Clear();
    }

}
