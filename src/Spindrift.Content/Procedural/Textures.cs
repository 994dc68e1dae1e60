namespace Spindrift.Content.Procedural;

/// <summary>Textures made in code (noise ground, finish banners, sky, foam).</summary>
public static class Textures
{
    /// <summary>Sand: warm speckled noise, tileable.</summary>
    public static Texture2D Sand(int size = 128, int seed = 1) =>
        NoiseTexture(size, seed, new Color(0.93f, 0.85f, 0.64f), new Color(0.8f, 0.7f, 0.5f), 8f, "sand");

    /// <summary>Grass: green mottled noise, tileable.</summary>
    public static Texture2D Grass(int size = 128, int seed = 2) =>
        NoiseTexture(size, seed, new Color(0.35f, 0.6f, 0.22f), new Color(0.22f, 0.45f, 0.16f), 10f, "grass");

    /// <summary>Foam: white streaks with transparent gaps, tileable.</summary>
    public static Texture2D Foam(int size = 128, int seed = 3)
    {
        var t = new Texture2D(size, size) { name = "foam" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = TileFbm(x, y, size, 6f, seed);
                // Noise of 0.5 or less is fully transparent and 0.75 or more is solid, with a ramp
                // between, which turns smooth noise into separate streaks.
                float a = MathUtil.Clamp01((n - 0.5f) * 4f);
                // The colour stays white even where alpha is 0, so filtering between neighbouring
                // pixels brings in no dark fringe.
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Wake foam: a lace of white streaks and clots with clear water in its holes, the same all
    /// over and tiling both ways (the wake's ribbon gives it its shape and its fading).</summary>
    public static Texture2D WakeFoam(int size = 128, int seed = 5)
    {
        var t = new Texture2D(size, size) { name = "wake foam" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float broad = TileFbm(x, y, size, 4f, seed), fine = TileFbm(x, y, size, 11f, seed + 7);
                // Streaks along the broad noise's middle contours, clots where the fine noise is high,
                // and the fine noise eating holes into both.
                float streak = MathUtil.Clamp01(1f - MathF.Abs(broad - 0.5f) * 5f);
                float clot = MathUtil.Clamp01((fine - 0.52f) * 4f);
                float a = MathUtil.Clamp01(streak * 0.8f + clot * 0.7f) * MathUtil.Clamp01((fine - 0.28f) * 3f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(MathUtil.Clamp01(0.3f + 0.7f * a) * 255)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A puff of spray: a loose clump of droplets in a thin mist, fading to nothing at the rim.</summary>
    public static Texture2D SprayPuff(int size = 64, int seed = 11)
    {
        var t = new Texture2D(size, size) { name = "spray puff", mipmaps = false, wrapMode = TextureWrap.Clamp };
        var rng = new Random(seed);
        // Alpha is collected as floats first because the droplets must be merged with the mist
        // before it is rounded to bytes.
        var alpha = new float[size * size];
        float h = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - h) / h, dy = (y + 0.5f - h) / h;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Reaches 0 at the circle that touches the texture's sides; the corners lie beyond
                // it and are clamped to 0. Squaring on the next line softens the fall towards the
                // rim.
                float mist = MathUtil.Clamp01(1f - r);
                mist = mist * mist * (0.45f + 0.55f * TileFbm(x, y, size, 4f, seed));
                alpha[y * size + x] = mist * 0.9f;
            }
        // Droplets, denser towards the middle.
        for (int k = 0; k < 10; k++)
        {
            // An exponent of 0.5 would spread the droplets evenly over the disc; 0.8 pulls them
            // inwards. Each droplet takes three random numbers in a fixed order, so adding or
            // moving a draw changes the picture for every seed.
            float a = (float)rng.NextDouble() * MathF.Tau, d = MathF.Pow((float)rng.NextDouble(), 0.8f) * h * 0.85f;
            float cx = h + MathF.Cos(a) * d, cy = h + MathF.Sin(a) * d, rad = 0.7f + (float)rng.NextDouble() * 1.2f;
            for (int y = (int)(cy - rad - 1); y <= (int)(cy + rad + 1); y++)
                for (int x = (int)(cx - rad - 1); x <= (int)(cx + rad + 1); x++)
                {
                    // The cast turns a negative coordinate into a huge number, so one comparison
                    // rejects both sides of the range. The droplet's box can reach past the
                    // texture when size is small.
                    if ((uint)x >= (uint)size || (uint)y >= (uint)size) continue;
                    float dd = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    // Gives a one-pixel soft edge: full strength up to half a pixel inside the
                    // radius, and nothing from half a pixel outside it.
                    float v = MathUtil.Clamp01(rad - dd + 0.5f) * 0.85f;
                    // Taking the larger value keeps overlapping droplets and mist from adding up
                    // to a bright blot.
                    alpha[y * size + x] = MathF.Max(alpha[y * size + x], v);
                }
        }
        for (int i = 0; i < alpha.Length; i++) t.SetPixel(i % size, i / size, new Color32(255, 255, 255, (byte)(MathUtil.Clamp01(alpha[i]) * 255)));
        t.Apply();
        return t;
    }

    /// <summary>One water droplet: a small bright bead with a soft edge.</summary>
    public static Texture2D Droplet(int size = 16)
    {
        var t = new Texture2D(size, size) { name = "droplet", mipmaps = false, wrapMode = TextureWrap.Clamp };
        float h = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - h) / h, dy = (y + 0.5f - h) / h;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Solid out to r = 0.6, where (1 - 0.6) * 2.5 = 1, then fading to 0 at r = 1.
                float a = MathUtil.Clamp01((1f - r) * 2.5f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A chequered finish banner of <paramref name="columns"/> by <paramref name="rows"/> squares.</summary>
    public static Texture2D Checkered(int columns = 16, int rows = 4, int cell = 16, Color? a = null, Color? b = null)
    {
        // Zero or negative arguments become 1, so the texture has at least one pixel and the
        // divisions by cell are valid. The defaults give 256 by 64 pixels.
        columns = Math.Max(1, columns); rows = Math.Max(1, rows); cell = Math.Clamp(cell, 1, 128);
        var ca = (Color32)(a ?? Color.black); var cb = (Color32)(b ?? Color.white);
        var t = new Texture2D(columns * cell, rows * cell) { name = "checkered", filterMode = TextureFilter.Point, mipmaps = false };
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb);
        t.Apply();
        return t;
    }

    /// <summary>A vertical sky gradient, top colour in row 0.</summary>
    public static Texture2D SkyGradient(Color top, Color horizon, int height = 128)
    {
        // At least two rows, because the gradient divides by height - 1. The four columns are
        // identical.
        var t = new Texture2D(4, Math.Max(2, height)) { name = "sky", wrapMode = TextureWrap.Clamp, mipmaps = false };
        for (int y = 0; y < t.height; y++)
        {
            // The power holds the top colour for longer: halfway down, 0.5 to the power 1.6 is
            // about 0.33, only a third of the way to the horizon colour. The last row is exactly
            // the horizon colour.
            var c = (Color32)Color.Lerp(top, horizon, MathF.Pow(y / (float)(t.height - 1), 1.6f));
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A downward-pointing marker arrow with a white rim (for billboards above boats).</summary>
    public static Texture2D MarkerArrow(Color fill, int size = 64)
    {
        var t = new Texture2D(size, size) { name = "marker", wrapMode = TextureWrap.Clamp };
        var rim = (Color32)Color.white;
        var inner = (Color32)fill;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Triangle: top edge at 15%, tip at 90% height, centred.
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size;
                // Half the triangle's width at this height, as a fraction of the size: 0.42 at v =
                // 0.15, shrinking to 0 at the tip, v = 0.9. The 0.75 is the difference between
                // those two heights and must follow them.
                float halfWidth = (0.9f - v) / 0.75f * 0.42f;
                // The smallest margin to the top, the tip and the sides, negative outside. The
                // side margin is measured horizontally, not at right angles to the slope. A value
                // below 0.05, about 3 pixels at size 64, counts as rim.
                float d = MathF.Min(MathF.Min(v - 0.15f, 0.9f - v), halfWidth - MathF.Abs(u));
                if (d < 0f) t.SetPixel(x, y, new Color32(0, 0, 0, 0));
                else t.SetPixel(x, y, d < 0.05f ? rim : inner);
            }
        t.Apply();
        return t;
    }

    private static Texture2D NoiseTexture(int size, int seed, Color a, Color b, float scale, string name)
    {
        var t = new Texture2D(size, size) { name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = TileFbm(x, y, size, scale, seed);
                float speck = Noise.Value(x * 0.9f, y * 0.9f, seed + 5);
                // Noise moves the colour from a towards b, and a speck adds a further 0.3: n = 0.5
                // gives 0.4, or 0.7 on a speck. The speck noise uses a shifted seed so that it
                // does not follow the larger pattern.
                t.SetPixel(x, y, Color.Lerp(a, b, n * 0.8f + (speck > 0.85f ? 0.3f : 0f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Fractal noise that wraps around at <paramref name="size"/> pixels.</summary>
    private static float TileFbm(int x, int y, int size, float scale, int seed)
    {
        // Blend four offset copies so the edges meet.
        float u = x / (float)size, v = y / (float)size;
        float s = scale;
        // The copies are shifted by one full period. At u = 0 only n00 counts; as u nears 1 the
        // weight passes to n10, whose coordinate (u - 1) * s nears 0, the very place the left edge
        // samples. The v direction works the same way. This costs four Fbm calls for each pixel.
        float n00 = Noise.Fbm(u * s, v * s, seed), n10 = Noise.Fbm((u - 1) * s, v * s, seed);
        float n01 = Noise.Fbm(u * s, (v - 1) * s, seed), n11 = Noise.Fbm((u - 1) * s, (v - 1) * s, seed);
        float a = n00 * (1 - u) + n10 * u, b = n01 * (1 - u) + n11 * u;
        return a * (1 - v) + b * v;
    }
}
