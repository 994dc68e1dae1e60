namespace Spindrift.Platform.Raylib;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again whenever a texture's
/// <see cref="Spindrift.Platform.Texture2D.Version"/> changes. Call only on the window's thread.
/// </summary>
public static class TextureCache
{
    private sealed class Entry
    {
        public RL.Texture2D Gpu;
        public int Version;
        public TextureFilter Filter;
        public TextureWrap Wrap;
        public long LastUsedFrame;
    }

    private static readonly Dictionary<Spindrift.Platform.Texture2D, Entry> s_entries = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Spindrift.Platform.Texture2D> s_stale = new();
    // Entries of textures let go, for the next texture uploaded: one first drawn mid-race, or again
    // after a long while unused, takes one of these rather than a new one.
    private static readonly Stack<Entry> s_spare = new();
    private static long s_frame;

    /// <summary>Uploads the textures of the scene's particle systems and billboards, those on objects
    /// not shown yet too (a splash, a flare): once, as the scene is loaded, rather than in the race
    /// frame that first draws one.</summary>
    public static void Prepare(Engine engine)
    {
        var systems = new List<ParticleSystem>();
        engine.FindObjectsOfType(systems, includeInactive: true);
        foreach (var ps in systems) if (ps.texture != null) Get(ps.texture);
        var boards = new List<BillboardSprite>();
        engine.FindObjectsOfType(boards, includeInactive: true);
        foreach (var b in boards) if (b.sprite?.texture is { } t) Get(t);
        // Room and entries for a few textures first drawn later (a mesh shown mid-race).
        s_entries.EnsureCapacity(s_entries.Count + SpareEntries);
        while (s_spare.Count < SpareEntries) s_spare.Push(new Entry());
    }

    private const int SpareEntries = 16;

    private static Color32[] s_chain = [];

    /// <summary>The GPU texture for <paramref name="texture"/> (uploaded or refreshed as needed).</summary>
    public static RL.Texture2D Get(Spindrift.Platform.Texture2D texture)
    {
        if (!s_entries.TryGetValue(texture, out var e))
        {
            e = s_spare.Count > 0 ? s_spare.Pop() : new Entry();
            e.Gpu = Upload(texture);
            e.Version = texture.Version;
            Configure(texture, e, true);
            s_entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            if (e.Gpu.Mipmaps > 1 || texture.mipmaps)
            {
                // Its smaller levels are ours too: the whole chain again.
                RL.Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture);
                Configure(texture, e, true);
            }
            else
            {
                unsafe
                {
                    fixed (Color32* p = texture.Pixels) RL.Raylib.UpdateTexture(e.Gpu, p);
                }
            }
            e.Version = texture.Version;
        }
        if (e.Filter != texture.filterMode || e.Wrap != texture.wrapMode) Configure(texture, e, false);
        e.LastUsedFrame = s_frame;
        return e.Gpu;
    }

    /// <summary>
    /// Uploads the texture, with its smaller levels worked out here when it has them. The GL's own
    /// mipmap generation renders each level with a program of the driver's: on a software rasteriser
    /// the first one in a process cost about 90 ms of the launch, even a 64×64 texture's.
    /// </summary>
    private static RL.Texture2D Upload(Spindrift.Platform.Texture2D texture)
    {
        int levels = 1;
        Color32[] data = texture.Pixels;
        if (texture.mipmaps)
        {
            // Into one kept buffer, made at the first upload (as a scene loads) for a chain as large as
            // a 256×256 texture's and grown only by a larger one, so a texture first drawn in a race
            // frame (the wakes' foam, once the boats move) has its levels made without garbage.
            if (s_chain.Length == 0) s_chain = new Color32[MipChain.Pixels(256, 256)];
            levels = MipChain.Build(texture.Pixels, texture.width, texture.height, ref s_chain);
            data = s_chain;
        }
        unsafe
        {
            fixed (Color32* p = data)
            {
                uint id = RL.Rlgl.LoadTexture(p, texture.width, texture.height, RL.PixelFormat.UncompressedR8G8B8A8, levels);
                return new RL.Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = levels, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            }
        }
    }

    private static void Configure(Spindrift.Platform.Texture2D texture, Entry e, bool first)
    {
        _ = first;
        e.Filter = texture.filterMode;
        e.Wrap = texture.wrapMode;
        // Trilinear filtering blends between mip levels, so a texture with a single level gets
        // bilinear instead.
        var filter = texture.filterMode switch
        {
            TextureFilter.Point => RL.TextureFilter.Point,
            TextureFilter.Trilinear => e.Gpu.Mipmaps > 1 ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear,
            _ => e.Gpu.Mipmaps > 1 ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear,
        };
        RL.Raylib.SetTextureFilter(e.Gpu, filter);
        RL.Raylib.SetTextureWrap(e.Gpu, texture.wrapMode == TextureWrap.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
    }

    /// <summary>Advances the cache's frame counter and frees textures unused for a long while.</summary>
    internal static void EndFrame()
    {
        s_frame++;
        if (s_frame % 600 != 0) return;
        foreach (var kv in s_entries)
            if (s_frame - kv.Value.LastUsedFrame > 1200) s_stale.Add(kv.Key);
        for (int i = 0; i < s_stale.Count; i++)
        {
            var gone = s_entries[s_stale[i]];
            RL.Raylib.UnloadTexture(gone.Gpu);
            s_entries.Remove(s_stale[i]);
            gone.Gpu = default;
            s_spare.Push(gone);
        }
        s_stale.Clear();
    }

    /// <summary>Frees every GPU copy (at shutdown, while the window is still open).</summary>
    public static void Clear()
    {
        foreach (var kv in s_entries) RL.Raylib.UnloadTexture(kv.Value.Gpu);
        s_entries.Clear();
    }
}

/// <summary>
/// A texture's levels of detail, each half the one before (rounded down, at least one pixel) down
/// to a single pixel, one after the other as the GL takes them: every pixel of a level is the mean
/// of the two by two pixels under it (the last row or column of an odd size is counted again).
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/>×<paramref name="height"/> texture has.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>How many pixels a full chain of a <paramref name="width"/>×<paramref name="height"/> texture holds, all levels together.</summary>
    public static long Pixels(int width, int height)
    {
        long total = 0;
        for (int i = 0, n = Levels(width, height), w = width, h = height; i < n; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h;
        return total;
    }

    public static Color32[] Build(Color32[] pixels, int width, int height, out int levels)
    {
        Color32[] chain = [];
        levels = Build(pixels, width, height, ref chain);
        return chain;
    }

    /// <summary>As <see cref="Build(Color32[], int, int, out int)"/>, into <paramref name="chain"/>
    /// (replaced by a larger array only when it is too small; what lies past the chain is left as it
    /// was). Returns the number of levels.</summary>
    public static int Build(Color32[] pixels, int width, int height, ref Color32[] chain)
    {
        int levels = Levels(width, height);
        long total = Pixels(width, height);
        if (chain.Length < total) chain = new Color32[total];
        pixels.AsSpan(0, width * height).CopyTo(chain);
        int from = 0, sw = width, sh = height, to = width * height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    Color32 a = chain[from + y0 * sw + x0], b = chain[from + y0 * sw + x1];
                    Color32 c = chain[from + y1 * sw + x0], d = chain[from + y1 * sw + x1];
                    chain[to + y * dw + x] = new Color32(
                        (byte)((a.r + b.r + c.r + d.r + 2) >> 2), (byte)((a.g + b.g + c.g + d.g + 2) >> 2),
                        (byte)((a.b + b.b + c.b + d.b + 2) >> 2), (byte)((a.a + b.a + c.a + d.a + 2) >> 2));
                }
            }
            from = to;
            to += dw * dh;
            (sw, sh) = (dw, dh);
        }
        return levels;
    }
}
