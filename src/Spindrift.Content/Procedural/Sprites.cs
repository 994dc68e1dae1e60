/*
 * Draws icons by filling signed-distance shapes onto a Painter, one layer over another, so the
 * order of the Fill calls decides what stays visible. Each property or method passes Get a key and
 * a drawing function; Get runs the function once, wraps the finished texture in a Sprite and
 * returns that same object for later requests. Coordinates are pixels with y growing downwards.
 * StarSdf, Arrow and Pedal hold geometry shared by several icons.
 */
namespace Spindrift.Content;

/// <summary>
/// The game's interface icons, drawn in code the first time they are asked for and shared after.
/// </summary>
public static partial class Sprites
{
    /// <summary>
    /// Icons of the default size use literal coordinates around a centre of 64, so changing this
    /// alone would leave them off-centre rather than scale them.
    /// </summary>
    private const int N = 128;
    private static readonly Dictionary<string, Sprite> s_cache = new();
    private static readonly object s_lock = new();

    /// <summary>
    /// The key alone identifies an image: w and h count only on the first request, and two drawings
    /// under one key would both yield whichever came first. Drawing happens inside the lock, so
    /// concurrent first requests cannot draw the same icon twice.
    /// </summary>
    private static Sprite Get(string key, Func<Painter, Texture2D> draw, int w = N, int h = N)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(key, out var s)) return s;
            s = new Sprite(draw(new Painter(w, h)), key);
            s_cache[key] = s;
            return s;
        }
    }

    private static readonly Color Gold = Color.FromHex(0xF5C542), GoldDark = Color.FromHex(0xC98A12), GoldLight = Color.FromHex(0xFFE488);
    private static readonly Color Ink = Color.FromHex(0x1E2633);

    public static Sprite Coin => Get("coin", p =>
    {
        p.Fill(Painter.Circle(64, 64, 60), GoldDark);
        p.Fill(Painter.Circle(64, 64, 52), Gold, p.Vertical(GoldLight, Gold));
        p.Fill(Painter.Ring(64, 64, 44, 4), GoldDark);
        p.Fill(StarSdf(64, 66, 26, 11), GoldDark);
        p.Fill(Painter.Circle(44, 38, 9), Color.white.WithAlpha(0.45f));
        return p.Finish("coin");
    });

    public static Sprite Lock => Get("lock", p =>
    {
        var grey = Color.FromHex(0xB8C2CC);
        p.Fill(Painter.Intersect(Painter.Ring(64, 56, 28, 12), Painter.Above(58)), grey);
        // The legs stand at x = 64 ± 28, the radius of the shackle's ring, and share its width of
        // 12, so they continue the arc. They run down to 66, past the body's top edge at 58, and
        // the body drawn next hides their ends.
        p.Fill(Painter.Segment(new(36, 56), new(36, 66), 12), grey);
        p.Fill(Painter.Segment(new(92, 56), new(92, 66), 12), grey);
        p.Fill(Painter.RoundRect(20, 58, 108, 122, 12), Gold, p.Vertical(GoldLight, GoldDark));
        p.Fill(Painter.Union(Painter.Circle(64, 84, 9), Painter.Polygon(new(58, 88), new(70, 88), new(73, 108), new(55, 108))), Ink);
        return p.Finish("lock");
    });

    public static Sprite Star => Get("star", p =>
    {
        // The centre sits at 68 because a five-pointed star reaches further up than down: its top
        // tip is at y = 8 and its lower tips near 116.5, which roughly evens the margins.
        p.Fill(StarSdf(64, 68, 60, 26), GoldDark);
        p.Fill(StarSdf(64, 68, 50, 21), Gold, p.Vertical(GoldLight, Gold));
        return p.Finish("star");
    });

    /// <summary>
    /// Places ten corners 36 degrees apart, starting straight up and alternating outer and inner
    /// radius. For centre (64, 68) and radii 60 and 26, the first is (64, 8) and the second about
    /// (79.3, 47).
    /// </summary>
    private static Painter.Sdf StarSdf(float cx, float cy, float outer, float inner)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Painter.Polygon(v);
    }

    /// <summary>A round medal with the place number (1 gold, 2 silver, 3 bronze, 4–5 blue and grey).</summary>
    public static Sprite PlaceBadge(int place)
    {
        // Clamping before the key is built makes 0 share the badge of 1 and 12 that of 9, and
        // keeps the number to a single digit. Places 5 to 9 all take the default grey.
        place = Math.Clamp(place, 1, 9);
        return Get("place" + place, p =>
        {
            Color outer, inner;
            switch (place)
            {
                case 1: outer = GoldDark; inner = Gold; break;
                case 2: outer = Color.FromHex(0x8E9AA6); inner = Color.FromHex(0xD9E0E6); break;
                case 3: outer = Color.FromHex(0x8A4B1E); inner = Color.FromHex(0xD28A4E); break;
                case 4: outer = Color.FromHex(0x1F4F8F); inner = Color.FromHex(0x4D8FD9); break;
                default: outer = Color.FromHex(0x454B55); inner = Color.FromHex(0x7C8591); break;
            }
            p.Fill(Painter.Circle(64, 64, 62), outer);
            p.Fill(Painter.Circle(64, 64, 53), inner, p.Vertical(Color.Lerp(inner, Color.white, 0.35f), inner));
            p.Fill(Painter.Digit(place, 44, 30, 40, 68, 11), Color.white);
            return p.Finish("place" + place);
        });
    }

    public static Sprite ArrowLeft => Get("arrowLeft", p => Arrow(p, "arrowLeft", 180));
    public static Sprite ArrowRight => Get("arrowRight", p => Arrow(p, "arrowRight", 0));
    public static Sprite ArrowUp => Get("arrowUp", p => Arrow(p, "arrowUp", -90));

    /// <summary>
    /// Defines the arrow pointing right and turns each corner about the centre (64, 64). At -90
    /// degrees the tip (116, 64) lands on (64, 12), which is up because y grows downwards.
    /// </summary>
    private static Texture2D Arrow(Painter p, string name, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        Vector2 R(float x, float y)
        {
            float dx = x - 64, dy = y - 64;
            return new Vector2(64 + dx * MathF.Cos(a) - dy * MathF.Sin(a), 64 + dx * MathF.Sin(a) + dy * MathF.Cos(a));
        }
        var shape = Painter.Polygon(R(14, 48), R(68, 48), R(68, 18), R(116, 64), R(68, 110), R(68, 80), R(14, 80));
        // Subtracting 4 from the signed distance moves the edge out by 4 pixels, leaving a dark
        // outline around the white arrow filled next.
        p.Fill(p2 => shape(p2) - 4, Ink.WithAlpha(0.6f));
        p.Fill(shape, Color.white);
        return p.Finish(name);
    }

    public static Sprite SteeringWheel => Get("steeringWheel", p =>
    {
        var rim = Color.FromHex(0x2B2F36);
        p.Fill(Painter.Ring(64, 64, 52, 18), Color.FromHex(0xC9D1DB));
        // Three rings share radius 52 with widths 18, 14 and 4, so 2 pixels of the pale ring show
        // on either side of the dark rim. The hub comes after the spokes to cover where they meet.
        p.Fill(Painter.Ring(64, 64, 52, 14), rim);
        p.Fill(Painter.Ring(64, 64, 52, 4), Color.FromHex(0x5A616B));
        p.Fill(Painter.Segment(new(64, 64), new(14, 70), 14), rim);
        p.Fill(Painter.Segment(new(64, 64), new(114, 70), 14), rim);
        p.Fill(Painter.Segment(new(64, 64), new(64, 114), 14), rim);
        p.Fill(Painter.Circle(64, 64, 18), Color.FromHex(0x3C424B));
        p.Fill(Painter.Circle(64, 64, 8), Color.FromHex(0xD63C3C));
        return p.Finish("steeringWheel");
    });

    public static Sprite GasPedal => Get("gasPedal", p => Pedal(p, "gasPedal", 34, 94, Color.FromHex(0x2FB457)), 128, 128);
    public static Sprite BrakePedal => Get("brakePedal", p => Pedal(p, "brakePedal", 20, 108, Color.FromHex(0xD9443A)), 128, 128);

    /// <summary>
    /// The callers' x ranges, 34 to 94 and 20 to 108, both centre on 64, making the brake wider
    /// than the gas. Grooves lie at y = 30, 46, 62, 78 and 94, which leaves the top free for the
    /// coloured band.
    /// </summary>
    private static Texture2D Pedal(Painter p, string name, float x0, float x1, Color band)
    {
        p.Fill(Painter.RoundRect(x0, 8, x1, 120, 14), Color.FromHex(0x30353D), p.Vertical(Color.FromHex(0x59606B), Color.FromHex(0x2A2E35)));
        for (int i = 0; i < 5; i++)
        {
            float y = 30 + i * 16;
            p.Fill(Painter.Segment(new(x0 + 12, y), new(x1 - 12, y), 5), Color.FromHex(0x1A1D22));
        }
        p.Fill(Painter.RoundRect(x0 + 6, 12, x1 - 6, 20, 4), band);
        return p.Finish(name);
    }

    public static Sprite Pause => Get("pause", p =>
    {
        p.Fill(Painter.RoundRect(30, 22, 54, 106, 7), Color.white);
        p.Fill(Painter.RoundRect(74, 22, 98, 106, 7), Color.white);
        return p.Finish("pause");
    });

    public static Sprite Play => Get("play", p =>
    {
        var tri = Painter.Polygon(new(38, 22), new(106, 64), new(38, 106));
        p.Fill(v => tri(v) - 5, Color.white); // rounded by growing the triangle
        return p.Finish("play");
    });

    public static Sprite Checkmark => Get("checkmark", p =>
    {
        var c = Color.FromHex(0x2FB457);
        p.Fill(Painter.Segment(new(22, 66), new(52, 96), 18), c);
        p.Fill(Painter.Segment(new(52, 96), new(108, 32), 18), c);
        return p.Finish("checkmark");
    });

    /// <summary>A white bar segment with a soft top light (tint it with the image colour).</summary>
    public static Sprite EnergySegment => Get("energySegment", p =>
    {
        p.Fill(Painter.RoundRect(2, 2, 30, 62, 7), Color.white, p.Vertical(Color.white, new Color(0.78f, 0.8f, 0.84f, 1f)));
        p.Fill(Painter.RoundRect(7, 6, 25, 20, 4), Color.white.WithAlpha(0.6f));
        return p.Finish("energySegment");
    }, 32, 64);

    /// <summary>A white rounded panel with nine-slice borders (tint it with the image colour).</summary>
    public static Sprite RoundedPanel
    {
        get
        {
            var s = Get("roundedPanel", p =>
            {
                p.Fill(Painter.RoundRect(1, 1, 63, 63, 16), Color.white);
                return p.Finish("roundedPanel");
            }, 64, 64);
            // The rounded corners end 17 pixels in (1 + 16), so borders of 20 keep the curves out
            // of the stretched middle. This runs on each read and resets the border on the shared
            // sprite.
            s.border = (20, 20, 20, 20);
            return s;
        }
    }

    /// <summary>One of six simple avatar faces (index wraps).</summary>
    public static Sprite Avatar(int index)
    {
        // The remainder keeps the sign of a negative index, hence the added 6: -1 becomes 5, and 7
        // becomes 1. Wrapping before the key is built lets equivalent indices share one sprite.
        index = ((index % 6) + 6) % 6;
        return Get("avatar" + index, p =>
        {
            uint[] bgs = [0x4D8FD9, 0xE0625A, 0x46B37A, 0xA46BD6, 0xF0A43A, 0x3BB5B8];
            uint[] skins = [0xF2C9A0, 0xD9A77A, 0x9C6B4A, 0xF5D5B8, 0xC48A5C, 0x7A4E33];
            uint[] hairs = [0x3B2A1E, 0x1A1A1A, 0xE0B04A, 0x8A3B1E, 0x5A5A5A, 0x2A1A3B];
            var bg = Color.FromHex(bgs[index]);
            p.Fill(Painter.Circle(64, 64, 62), bg, p.Vertical(Color.Lerp(bg, Color.white, 0.25f), bg));
            // This circle rises to y = 84 and is clipped to the background disc so it cannot spill
            // past the rim. The head, filled next, reaches down to 92 and covers the join.
            p.Fill(Painter.Intersect(Painter.Circle(64, 136, 52), Painter.Circle(64, 64, 62)), Color.FromHex(0xF4F6F8)); // shoulders
            var skin = Color.FromHex(skins[index]);
            p.Fill(Painter.Circle(64, 60, 32), skin);
            var hair = Color.FromHex(hairs[index]);
            // Faces three apart share a hair style and differ in colour; the third style adds a
            // bun on top. Each cut lies at y = 50 or higher up, clear of the eyes.
            if (index % 3 == 0) p.Fill(Painter.Intersect(Painter.Circle(64, 56, 35), Painter.Above(50)), hair);
            else if (index % 3 == 1) p.Fill(Painter.Intersect(Painter.Circle(64, 52, 34), Painter.Above(44)), hair);
            else p.Fill(Painter.Union(Painter.Intersect(Painter.Circle(64, 56, 36), Painter.Above(46)), Painter.Circle(64, 22, 10)), hair);
            p.Fill(Painter.Circle(52, 62, 4.5f), Ink);
            p.Fill(Painter.Circle(76, 62, 4.5f), Ink);
            // Keeping just the part of the ring below y = 72 leaves a smile.
            p.Fill(Painter.Intersect(Painter.Ring(64, 68, 14, 4), Painter.Below(72)), Ink);
            return p.Finish("avatar" + index);
        });
    }

    /// <summary>
    /// Avatar wraps with its own literal 6 and indexes three six-entry colour tables, so all of
    /// these must change together.
    /// </summary>
    public const int AvatarCount = 6;
}
