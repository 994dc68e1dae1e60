/*
 * Plots a LineGraph by scaling its points, given as fractions, into a padded area through At.
 * Later shapes cover earlier ones, so the order of guides, line and dots matters.
 */
using static Spindrift.Platform.Raylib.UiDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>Draws a <see cref="LineGraph"/>: its guides, then the line, then the dots (the last one larger).</summary>
internal sealed class LineGraphDrawer : UiDrawer
{
    public override Type Kind => typeof(LineGraph);

    public override void Draw(in UiDrawArgs a)
    {
        var g = (LineGraph)a.Graphic;
        var r = a.Rect;
        float scale = a.Scale;
        var pts = g.Points;
        // Makes room for dots on the edge: radius 3 at scale 1 pads by 5, and the larger last dot
        // reaches 4.05.
        float pad = g.dotRadius * scale + 2f;
        float x0 = r.x + pad, y0 = r.y + pad, w = MathF.Max(1f, r.width - 2 * pad), h = MathF.Max(1f, r.height - 2 * pad);
        if (!a.Effect && g.guides > 0)
        {
            var gc = C(g.guideColor.WithAlpha(g.guideColor.a * a.Color.a));
            for (int i = 0; i < g.guides; i++)
            {
                // A lone guide goes in the middle, which also avoids dividing by zero; three sit
                // at 0, half and full height.
                float y = g.guides == 1 ? y0 + h * 0.5f : y0 + h * i / (g.guides - 1);
                Raylib_cs.Raylib.DrawLineEx(new Vector2(x0, y), new Vector2(x0 + w, y), MathF.Max(1f, scale), gc);
            }
        }
        var lc = C(a.Color);
        float lw = MathF.Max(1f, g.lineWidth * scale);
        for (int i = 1; i < pts.Length; i++)
            Raylib_cs.Raylib.DrawLineEx(At(pts[i - 1], x0, y0, w, h), At(pts[i], x0, y0, w, h), lw, lc);
        float dot = MathF.Max(1.5f, g.dotRadius * scale);
        for (int i = 0; i < pts.Length; i++)
        {
            bool last = i == pts.Length - 1;
            // Multiplying the alphas fades the last dot with the graphic; effect copies keep the
            // effect's colour.
            var c = last && !a.Effect ? C(g.lastDotColor.WithAlpha(g.lastDotColor.a * a.Color.a)) : lc;
            Raylib_cs.Raylib.DrawCircleV(At(pts[i], x0, y0, w, h), last ? dot * 1.35f : dot, c);
        }
    }

    public override bool Describe(UiDigest d, in UiDrawArgs a)
    {
        var g = (LineGraph)a.Graphic;
        d.Add(g.lineWidth); d.Add(g.dotRadius); d.Add(g.guides); d.Add(g.guideColor); d.Add(g.lastDotColor);
        var pts = g.Points;
        d.Add(pts.Length);
        // Points go in by value, so editing the array in place is noticed.
        for (int i = 0; i < pts.Length; i++) d.Add(pts[i]);
        return true;
    }

    /// <summary>
    /// Y is not flipped: 0 is the top and 1 the bottom.
    /// </summary>
    private static Vector2 At(Vector2 p, float x0, float y0, float w, float h) => new(x0 + p.X * w, y0 + p.Y * h);
}
