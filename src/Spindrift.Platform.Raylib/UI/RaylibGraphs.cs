/*
 * Draws a line graph by placing its points as fractions of a padded rectangle, with Y growing
 * downwards. In an effect pass it skips the guides and paints the line and all the dots in the one
 * colour passed in, so a shadow or outline copy keeps a single tint.
 */
using System.Numerics;
using PColor = Spindrift.Platform.Color;
using PRect = Spindrift.Platform.Rect;
using RColor = Raylib_cs.Color;

namespace Spindrift.Platform.Raylib;

/// <summary>Draws <see cref="LineGraph"/>s: guides, then the line, then the dots.</summary>
internal static class RaylibGraphs
{
    public static void Draw(LineGraph g, PRect r, PColor color, float scale, bool effect)
    {
        var pts = g.Points;
        float pad = g.dotRadius * scale + 2f;
        // With dotRadius 4 and scale 1 the pad is 6, which leaves room for the enlarged last dot
        // (radius 5.4).
        float x0 = r.x + pad, y0 = r.y + pad, w = MathF.Max(1f, r.width - 2 * pad), h = MathF.Max(1f, r.height - 2 * pad);
        Vector2 At(Vector2 p) => new(x0 + p.X * w, y0 + p.Y * h);
        if (!effect && g.guides > 0)
        {
            var gc = C(g.guideColor.WithAlpha(g.guideColor.a * color.a));
            for (int i = 0; i < g.guides; i++)
            {
                // A single guide goes in the middle, which also avoids dividing by zero; three sit
                // at 0, h/2 and h.
                float y = g.guides == 1 ? y0 + h * 0.5f : y0 + h * i / (g.guides - 1);
                Raylib_cs.Raylib.DrawLineEx(new Vector2(x0, y), new Vector2(x0 + w, y), MathF.Max(1f, scale), gc);
            }
        }
        var lc = C(color);
        float lw = MathF.Max(1f, g.lineWidth * scale);
        for (int i = 1; i < pts.Length; i++)
            Raylib_cs.Raylib.DrawLineEx(At(pts[i - 1]), At(pts[i]), lw, lc);
        float dot = MathF.Max(1.5f, g.dotRadius * scale);
        for (int i = 0; i < pts.Length; i++)
        {
            bool last = i == pts.Length - 1;
            var c = last && !effect ? C(g.lastDotColor.WithAlpha(g.lastDotColor.a * color.a)) : lc;
            Raylib_cs.Raylib.DrawCircleV(At(pts[i]), last ? dot * 1.35f : dot, c);
        }
    }

    private static RColor C(PColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
