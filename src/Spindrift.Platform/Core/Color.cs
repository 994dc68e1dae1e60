/*
 * Holds the colours, pixels, textures and sprites that drawing works from. Colour arithmetic is
 * done on the float Color, which converts implicitly to the 8-bit Color32 that a Texture2D stores
 * row by row in one array. Pixel writes do not change Version; Apply does, so call it after a
 * batch of writes or a backend that watches Version will not see them. A Sprite only refers to a
 * texture and a rectangle in it, and holds no pixels of its own.
 */
namespace Spindrift.Platform;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Reads rgb as 0xRRGGBB and ignores the top eight bits, since alpha has its own argument:
    /// 0xFF8000 gives r = 1, g = 128/255 (about 0.502) and b = 0.
    /// </summary>
    public static Color FromHex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color clear => new(0, 0, 0, 0);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = MathUtil.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled along with the rest, so halving the brightness also halves the opacity; use
    /// WithAlpha afterwards to set it back.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public readonly Vector4 ToVector4() => new(r, g, b, a);
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly byte R8 => ToByte(r);
    public readonly byte G8 => ToByte(g);
    public readonly byte B8 => ToByte(b);
    public readonly byte A8 => ToByte(a);
    /// <summary>
    /// Clamping before the byte cast makes components outside 0..1 saturate: 1.2 becomes 306 and
    /// then 255, where a bare cast would wrap to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Compares exactly, with no tolerance: 0.5 stored as a Color32 comes back as 128/255, which is
    /// not equal to 0.5.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";
}

/// <summary>An 8-bit RGBA pixel.</summary>
public struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public byte r = r, g = g, b = b, a = a;
    public static implicit operator Color32(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);
}

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// A texture made by our own code: RGBA pixels, row 0 at the top. Drawing backends upload it and
/// upload again when <see cref="Version"/> changes (after <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D
{
    public int width { get; }
    public int height { get; }
    public Color32[] Pixels { get; }
    public TextureFilter filterMode = TextureFilter.Bilinear;
    public TextureWrap wrapMode = TextureWrap.Repeat;
    public bool mipmaps = true;
    public string name = "texture";
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        // The product is taken as a long because 65536 x 65536 would wrap to 0 as an int and pass.
        // The cap equals 4096 x 4096 pixels in any shape, so the int product below cannot
        // overflow.
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is not supported.");
        this.width = width;
        this.height = height;
        Pixels = new Color32[width * height];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        // The uint cast turns a negative value into a huge one, so one comparison covers both
        // ends. Without the test on x, x = width would write the first pixel of the next row.
        if ((uint)x < (uint)width && (uint)y < (uint)height) Pixels[y * width + x] = c;
    }

    /// <summary>
    /// Coordinates outside the texture read the nearest edge pixel, whatever wrapMode says:
    /// GetPixel(-1, 0) returns pixel (0, 0).
    /// </summary>
    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;
}

/// <summary>A rectangle of a texture used by interface images and sprite displays.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    /// <summary>Pixel rectangle within the texture (x, y from the top-left, width, height).</summary>
    public (int x, int y, int w, int h) rect { get; }
    public string name;
    /// <summary>Border in pixels (left, top, right, bottom) for nine-slice drawing; zero = stretched.</summary>
    public (int l, int t, int r, int b) border;

    public Sprite(Texture2D texture, string name = "sprite")
    {
        this.texture = texture;
        // A texture's size is fixed at construction, so this rectangle goes on covering all of it.
        rect = (0, 0, texture.width, texture.height);
        this.name = name;
    }

    public Sprite(Texture2D texture, (int x, int y, int w, int h) rect, string name = "sprite")
    {
        this.texture = texture;
        this.rect = rect;
        this.name = name;
    }

    public override string ToString() => $"{name} (Sprite)";
}
