/*
 * Paints the front end's icons from plain shapes, with no image files read here. Each member
 * passes Get a key and a callback; the callback fills shapes on a painter and returns p.Finish
 * under that same key, so the two strings must be changed together. Members that take an argument
 * build it into the key, which gives each variant a name of its own. A later fill covers an
 * earlier one, so the order of the calls is the stacking order, from back to front. Y grows
 * downward. The emblem asks for 256 by 256, while the others pass no size and use coordinates
 * suited to a 128 grid.
 */
namespace Spindrift.Content;

// The front end's pictures: the title emblem, the control-scheme tiles, the mode and link icons.
public static partial class Sprites
{
    private static readonly Color Sea = Color.FromHex(0x1D6FD1), SeaDeep = Color.FromHex(0x0B3C7A), Foam = Color.FromHex(0xEAF6FF);

    /// <summary>The title emblem: a boat cutting a breaking wave, in a gold ring.</summary>
    public static Sprite TitleEmblem => Get("titleEmblem", p =>
    {
        // Three discs on one centre make the ring: radii 124, 116 and 104 leave a dark rim 8 wide
        // and a gold band 12 wide. Drawn in another order, the larger disc would hide the smaller
        // ones.
        p.Fill(Painter.Circle(128, 128, 124), GoldDark);
        p.Fill(Painter.Circle(128, 128, 116), Gold, p.Vertical(GoldLight, GoldDark));
        p.Fill(Painter.Circle(128, 128, 104), Sea, p.Vertical(Color.FromHex(0x7CC4FF), SeaDeep));
        // The same circle as the water, kept as a mask: the wave, the sun and the sea are cut to
        // it so that they cannot spill over the gold ring.
        var disc = Painter.Circle(128, 128, 104);
        // The sun low over the water.
        p.Fill(Painter.Intersect(Painter.Circle(168, 96, 30), disc), Color.FromHex(0xFFD86B));
        // A breaking wave rising from the left.
        var wave = Painter.Intersect(disc, Painter.Subtract(Painter.Circle(70, 200, 110), Painter.Circle(110, 150, 62)));
        // The wave is a large circle with a smaller one bitten out. Their centres lie about 64
        // apart, and 64 + 62 is more than 110, so the bite breaks through the large circle's edge
        // and leaves an open curl instead of a closed hole.
        p.Fill(wave, Color.FromHex(0x0F57B0), p.Vertical(Color.FromHex(0x3E9BF0), SeaDeep));
        // The foam shares the wave's centre (70, 200), so the two have to be moved together.
        p.Fill(Painter.Intersect(disc, Painter.Subtract(Painter.Ring(70, 200, 106, 8), Painter.Below(150))), Foam);
        // The boat: a wedge hull with a red stripe and a cockpit.
        var hull = Painter.Polygon(new(92, 150), new(214, 136), new(200, 160), new(104, 166));
        p.Fill(hull, Color.white);
        // Cutting the stripe to the hull lets the segment run nearly from tip to tip without
        // sticking out.
        p.Fill(Painter.Intersect(hull, Painter.Segment(new(96, 156), new(210, 146), 5)), Color.FromHex(0xD63C3C));
        p.Fill(Painter.Polygon(new(130, 146), new(158, 130), new(170, 142)), Color.FromHex(0x1E2633));
        // Spray behind it and the sea at the bottom.
        for (int i = 0; i < 6; i++) p.Fill(Painter.Circle(88 - i * 9, 150 - i * 5 + (i % 2) * 6, 9 - i), Foam.WithAlpha(0.9f - i * 0.1f));
        p.Fill(Painter.Intersect(disc, Painter.Subtract(Painter.Circle(128, 128, 104), Painter.Above(166))), SeaDeep, p.Vertical(Sea, SeaDeep));
        // Dashes start 48 apart, and every second one sits 10 lower. The first starts and the last
        // ends beyond radius 104 from the centre, so the mask trims both.
        for (int i = 0; i < 4; i++) p.Fill(Painter.Intersect(disc, Painter.Segment(new(40 + i * 48, 188 + (i % 2) * 10), new(70 + i * 48, 186 + (i % 2) * 10), 4)), Foam.WithAlpha(0.7f));
        return p.Finish("titleEmblem");
    }, 256, 256);

    /// <summary>A rounded tile for a choice button; the chosen one has a gold rim.</summary>
    public static Sprite ChoiceTile(bool selected) => Get(selected ? "tileOn" : "tileOff", p =>
    {
        // Both states fill the same outer square, 2 to 126, so a tile keeps its size when chosen;
        // just the rim changes, from 4 wide (2 to 6) to 8 wide (2 to 10).
        if (selected)
        {
            p.Fill(Painter.RoundRect(2, 2, 126, 126, 22), Gold, p.Vertical(GoldLight, GoldDark));
            p.Fill(Painter.RoundRect(10, 10, 118, 118, 16), Color.FromHex(0x1F4E8C), p.Vertical(Color.FromHex(0x2E6DBA), Color.FromHex(0x163A6A)));
        }
        else
        {
            p.Fill(Painter.RoundRect(2, 2, 126, 126, 22), Color.FromHex(0x4A5A74));
            p.Fill(Painter.RoundRect(6, 6, 122, 122, 18), Color.FromHex(0x1A2638), p.Vertical(Color.FromHex(0x243450), Color.FromHex(0x151F30)));
        }
        return p.Finish(selected ? "tileOn" : "tileOff");
    });

    /// <summary>A screen tilted in two hands' place, with the arc it swings on.</summary>
    public static Sprite Tilt => Get("tilt", p =>
    {
        var arc = Painter.Intersect(Painter.Ring(64, 96, 56, 6), Painter.Below(70));
        p.Fill(arc, Gold);
        // The two arrowheads mirror each other about x = 64: 4 pairs with 124, 22 with 106 and 20
        // with 108.
        p.Fill(Painter.Polygon(new(4, 62), new(22, 52), new(20, 76)), Gold);
        p.Fill(Painter.Polygon(new(124, 62), new(106, 52), new(108, 76)), Gold);
        // In radians, about -20 degrees. As y grows downward, a negative angle lifts the
        // right-hand side.
        float a = -0.35f;
        // Turns a point about (64, 72), the centre of both rectangles below, so frame and screen
        // stay parallel and centred. For example (100, 72) goes to about (97.8, 59.7).
        Vector2 R(float x, float y) { float dx = x - 64, dy = y - 72; return new(64 + dx * MathF.Cos(a) - dy * MathF.Sin(a), 72 + dx * MathF.Sin(a) + dy * MathF.Cos(a)); }
        p.Fill(Painter.Polygon(R(28, 52), R(100, 52), R(100, 92), R(28, 92)), Color.FromHex(0xC9D1DB));
        p.Fill(Painter.Polygon(R(34, 57), R(94, 57), R(94, 87), R(34, 87)), Color.FromHex(0x2E6DBA), p.Vertical(Color.FromHex(0x7CC4FF), Color.FromHex(0x1D4F95)));
        return p.Finish("tilt");
    });

    /// <summary>Four arrow keys.</summary>
    public static Sprite ArrowKeys => Get("arrowKeys", p =>
    {
        var key = Color.FromHex(0xE8EDF3);
        // Draws one key with its top left corner at (x, y). The light face stops at 31 of the 36
        // units, so the darker base shows as a lip 5 high along the bottom.
        void Key(float x, float y, float deg)
        {
            p.Fill(Painter.RoundRect(x, y, x + 36, y + 36, 7), Color.FromHex(0x8A96A6));
            p.Fill(Painter.RoundRect(x + 2, y + 2, x + 34, y + 31, 6), key);
            float r = deg * MathUtil.Deg2Rad, cx = x + 18, cy = y + 17;
            // Turns an arrow point about the middle of the key's face. At 0 degrees the tip P(9,
            // 0) points right; at -90 it lands at (cx, cy - 9), which is up.
            Vector2 P(float dx, float dy) => new(cx + dx * MathF.Cos(r) - dy * MathF.Sin(r), cy + dx * MathF.Sin(r) + dy * MathF.Cos(r));
            p.Fill(Painter.Polygon(P(9, 0), P(-6, -9), P(-6, 9)), Ink);
        }
        // Keys are 36 wide on a pitch of 40, which leaves gaps of 4.
        Key(46, 24, -90); Key(6, 64, 180); Key(46, 64, 90); Key(86, 64, 0);
        return p.Finish("arrowKeys");
    });

    /// <summary>Icons of the four modes: 0 Circuit (a chequered flag), 1 KnockOut (crossed-out boat), 2 Time Interval (a stopwatch), 3 Police Chase (a siren).</summary>
    public static Sprite ModeIcon(int mode) => Get("mode" + mode, p =>
    {
        // Any number without a case of its own gets the siren, though still under its own key: 7
        // draws a siren named "mode7".
        switch (mode)
        {
            case 0:
                p.Fill(Painter.Segment(new(30, 16), new(30, 116), 8), Color.FromHex(0xC9D1DB));
                // Five by four cells of 16 by 14, covering x 34 to 114 and y 18 to 74. The parity
                // of x + y picks the colour, so neighbours in a row or column differ.
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 5; x++)
                        p.Fill(Painter.RoundRect(34 + x * 16, 18 + y * 14, 50 + x * 16, 32 + y * 14, 1), (x + y) % 2 == 0 ? Color.white : Ink);
                break;
            case 1:
                // The boat goes first so that the red cross lies over it.
                p.Fill(Painter.Polygon(new(14, 70), new(114, 62), new(104, 86), new(24, 90)), Color.white);
                p.Fill(Painter.Segment(new(26, 26), new(102, 102), 14), Color.FromHex(0xD63C3C));
                p.Fill(Painter.Segment(new(102, 26), new(26, 102), 14), Color.FromHex(0xD63C3C));
                break;
            case 2:
                p.Fill(Painter.RoundRect(54, 6, 74, 22, 4), Color.FromHex(0xC9D1DB));
                p.Fill(Painter.Circle(64, 72, 50), Color.FromHex(0xC9D1DB));
                p.Fill(Painter.Circle(64, 72, 42), Color.white);
                // Both hands start at the dial's centre (64, 72), and the small hub is filled last
                // to cover the joint.
                p.Fill(Painter.Segment(new(64, 72), new(64, 42), 7), Ink);
                p.Fill(Painter.Segment(new(64, 72), new(86, 84), 7), Color.FromHex(0xD63C3C));
                p.Fill(Painter.Circle(64, 72, 6), Ink);
                break;
            default:
                p.Fill(Painter.RoundRect(18, 96, 110, 116, 6), Color.FromHex(0x3C424B));
                p.Fill(Painter.Intersect(Painter.Circle(64, 96, 42), Painter.Below(96)), Color.FromHex(0x2F7BE0), p.Vertical(Color.FromHex(0x9CD0FF), Color.FromHex(0x1D4F95)));
                p.Fill(Painter.Intersect(Painter.Circle(64, 96, 42), Painter.Intersect(Painter.Below(96), Painter.Subtract(Painter.Above(200), Painter.Circle(30, 96, 100)))), Color.FromHex(0xE0403A).WithAlpha(0.85f));
                p.Fill(Painter.Circle(50, 72, 8), Color.white.WithAlpha(0.6f));
                break;
        }
        return p.Finish("mode" + mode);
    });

    /// <summary>Icons of the studio's pages: 0 photos (a camera), 1 friends (two faces), 2 news (a bird).</summary>
    public static Sprite LinkIcon(int which) => Get("link" + which, p =>
    {
        var c = Color.white;
        switch (which)
        {
            case 0:
                // Taking the inner rectangle out leaves a frame 10 wide with nothing painted
                // inside it. The lens ring is centred at (64, 69), the middle of that frame.
                p.Fill(Painter.Subtract(Painter.RoundRect(14, 30, 114, 108, 22), Painter.RoundRect(24, 40, 104, 98, 14)), c);
                p.Fill(Painter.Ring(64, 69, 20, 9), c);
                p.Fill(Painter.Circle(92, 50, 5), c);
                break;
            case 1:
                p.Fill(Painter.Circle(46, 48, 16), c);
                p.Fill(Painter.Intersect(Painter.Circle(46, 104, 32), Painter.Below(104)), c);
                // Both figures use the same white, so the lower alpha is what sets the second one
                // apart.
                p.Fill(Painter.Circle(86, 44, 14), c.WithAlpha(0.8f));
                p.Fill(Painter.Intersect(Painter.Circle(86, 96, 28), Painter.Below(96)), c.WithAlpha(0.8f));
                break;
            default:
                // The catch-all case too, for numbers other than 0 and 1. Head and body overlap,
                // their centres being about 37 apart against radii of 14 and 30, so the union is
                // one shape.
                p.Fill(Painter.Union(Painter.Circle(70, 66, 30), Painter.Circle(96, 40, 14)), c);
                p.Fill(Painter.Polygon(new(104, 34), new(124, 30), new(108, 46)), c);
                p.Fill(Painter.Polygon(new(44, 60), new(8, 34), new(22, 74)), c);
                p.Fill(Painter.Polygon(new(46, 84), new(14, 98), new(52, 96)), c);
                break;
        }
        return p.Finish("link" + which);
    });

    /// <summary>A gold trophy cup.</summary>
    public static Sprite Trophy => Get("trophy", p =>
    {
        // The handles mirror each other about x = 64 and come first, so the rim bar lies over
        // them.
        p.Fill(Painter.Ring(26, 46, 16, 8), GoldDark);
        p.Fill(Painter.Ring(102, 46, 16, 8), GoldDark);
        p.Fill(Painter.Intersect(Painter.Circle(64, 30, 44), Painter.Below(30)), Gold, p.Vertical(GoldLight, GoldDark));
        p.Fill(Painter.RoundRect(20, 14, 108, 30, 4), Gold, p.Vertical(GoldLight, Gold));
        // The stem ends at y = 96, where the foot begins; moving one alone opens a gap.
        p.Fill(Painter.RoundRect(56, 70, 72, 96, 3), GoldDark);
        p.Fill(Painter.RoundRect(36, 96, 92, 114, 5), Gold, p.Vertical(GoldLight, GoldDark));
        p.Fill(StarSdf(64, 44, 14, 6), GoldLight);
        return p.Finish("trophy");
    });
}
