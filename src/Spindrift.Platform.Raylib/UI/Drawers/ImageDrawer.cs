/*
 * Turns a PImage into raylib calls without keeping state between draws. DrawImage chooses the
 * path: no sprite gives a solid shape, a sprite gives a nine-slice, a partly filled picture or the
 * whole picture. Straight fills are cut to size by PartialRect, while radial fills go to
 * DrawRadial, which builds triangles from RadialStart, OnRect and Wound. Describe has to add each
 * image property that DrawImage reads, or a change to it would not bring a redraw.
 */
using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>Draws images: plain and rounded rectangles, sprites, nine-slices and bar or radial fills.</summary>
internal sealed class ImageDrawer : UiDrawer
{
    public override Type Kind => typeof(PImage);

    public override void Draw(in UiDrawArgs a)
    {
        var img = (PImage)a.Graphic;
        DrawImage(img, a.Rect, a.Color, a.Scale);
    }

    public override bool Describe(UiDigest d, in UiDrawArgs a)
    {
        var img = (PImage)a.Graphic;
        d.Add((int)img.type); d.Add(img.fillAmount); d.Add((int)img.fillMethod); d.Add(img.fillOrigin);
        d.Add(img.fillClockwise); d.Add(img.preserveAspect); d.Add(img.cornerRadius);
        var sp = img.sprite;
        d.AddRef(sp);
        if (sp != null)
        {
            d.AddRef(sp.texture);
            // The reference alone stays the same when a texture is altered in place, so its
            // version goes in too.
            d.Add(sp.texture.Version);
            var (x, y, w, h) = sp.rect;
            d.Add(x); d.Add(y); d.Add(w); d.Add(h);
            var (l, t, r, b) = sp.border;
            d.Add(l); d.Add(t); d.Add(r); d.Add(b);
        }
        return true;
    }

    private static void DrawImage(PImage img, PRect r, PColor color, float scale)
    {
        var tint = UiDraw.C(color);
        // Leaving here also means the fill code below gets only amounts above zero, so no
        // rectangle or sweep turns negative.
        if (img.type == ImageType.Filled && img.fillAmount <= 0f) return;
        if (img.sprite == null)
        {
            var rect = r;
            if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360)
            {
                DrawRadial(r, img, tint);
                return;
            }
            if (img.type == ImageType.Filled && img.fillAmount < 1f) rect = PartialRect(r, img);
            var rec = UiDraw.R(rect);
            if (img.cornerRadius > 0)
            {
                // Scale turns the radius into pixels: 8 at scale 1.5 is 12. On a 100 by 40
                // rectangle that is under the cap of 20, and Roundness gives 24 / 40 = 0.6.
                float rad = img.cornerRadius * scale;
                // Keep the full bar's roundness while it fills, so the end stays rounded.
                Raylib_cs.Raylib.DrawRectangleRounded(rec, UiDraw.Roundness(rec, MathF.Min(rad, MathF.Min(rec.Width, rec.Height) / 2)), 8, tint);
            }
            else Raylib_cs.Raylib.DrawRectangleRec(rec, tint);
            return;
        }

        var sp = img.sprite;
        var tex = UiTextures.Get(sp.texture);
        var (sx, sy, sw, sh) = sp.rect;
        var dest = r;
        if (img.preserveAspect && img.type != ImageType.Sliced && sw > 0 && sh > 0)
        {
            // The smaller ratio makes the whole sprite fit: 64 by 32 in a 100 by 100 box gives k =
            // 1.5625, so 100 by 50, moved down 25 to centre it.
            float k = MathF.Min(r.width / sw, r.height / sh);
            float w = sw * k, h = sh * k;
            dest = new PRect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        // The OR is zero only when all four borders are zero; such a sliced image has nothing to
        // hold fixed and is stretched whole by the last call.
        if (img.type == ImageType.Sliced && (sp.border.l | sp.border.t | sp.border.r | sp.border.b) != 0)
        {
            var info = new NPatchInfo
            {
                Source = new Rectangle(sx, sy, sw, sh),
                Left = sp.border.l, Top = sp.border.t, Right = sp.border.r, Bottom = sp.border.b,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib_cs.Raylib.DrawTextureNPatch(tex, info, UiDraw.R(dest), Vector2.Zero, 0f, tint);
            return;
        }
        if (img.type == ImageType.Filled && img.fillAmount < 1f)
        {
            if (img.fillMethod == FillMethod.Radial360) { DrawRadial(dest, img, tint, tex, sp); return; }
            var part = PartialRect(dest, img);
            // The source is cropped by the same fractions as the target, so a fill uncovers the
            // picture instead of squeezing it: a quarter fill from the left of a 64 pixel wide
            // sprite reads its first 16 pixels.
            float u0 = (part.x - dest.x) / dest.width, u1 = (part.xMax - dest.x) / dest.width;
            float v0 = (part.y - dest.y) / dest.height, v1 = (part.yMax - dest.y) / dest.height;
            var src = new Rectangle(sx + u0 * sw, sy + v0 * sh, (u1 - u0) * sw, (v1 - v0) * sh);
            Raylib_cs.Raylib.DrawTexturePro(tex, src, UiDraw.R(part), Vector2.Zero, 0f, tint);
            return;
        }
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(sx, sy, sw, sh), UiDraw.R(dest), Vector2.Zero, 0f, tint);
    }

    /// <summary>The filled part of a bar (screen space, y down).</summary>
    private static PRect PartialRect(PRect r, PImage img)
    {
        // Origin 1 fills from the top or the right, any other from the bottom or the left. With y
        // 10, height 40 and amount 0.25, a vertical fill from the bottom is 10 high and starts at
        // 50 - 10 = 40.
        float f = img.fillAmount;
        if (img.fillMethod == FillMethod.Vertical)
        {
            float h = r.height * f;
            return img.fillOrigin == 1 ? new PRect(r.x, r.y, r.width, h) : new PRect(r.x, r.yMax - h, r.width, h);
        }
        float w = r.width * f;
        return img.fillOrigin == 1 ? new PRect(r.xMax - w, r.y, w, r.height) : new PRect(r.x, r.y, w, r.height);
    }

    /// <summary>
    /// The widest angle one triangle may span. A corner of the rectangle lying between two fan
    /// points is cut off by a straight edge, so a larger step cuts more.
    /// </summary>
    private const float RadialStepDegrees = 3f;

    /// <summary>Start angle (radians, screen space, y down) for a radial fill origin: 0 bottom, 1 right, 2 top, 3 left.</summary>
    private static float RadialStart(int origin) => origin switch { 1 => 0f, 2 => -MathF.PI / 2, 3 => MathF.PI, _ => MathF.PI / 2 };

    /// <summary>
    /// Follows a ray from the centre to the nearer of the sides it heads for. In a 100 by 40
    /// rectangle at 45 degrees the sides lie about 70.7 and 28.3 away, so the point is 20 right and
    /// 20 down. A ray along one axis ignores the other, which avoids dividing by zero.
    /// </summary>
    private static Vector2 OnRect(PRect r, float angle)
    {
        var c = r.center;
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float hw = r.width / 2, hh = r.height / 2;
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    /// <summary>Orders a fan triangle's outer points counter-clockwise on screen, as the renderer's culling expects.</summary>
    private static (Vector2, Vector2) Wound(Vector2 c, Vector2 p, Vector2 q)
    {
        // With y down a positive cross product means clockwise on screen, so the points are
        // swapped. Both fill directions reach this, and a triangle wound the wrong way would be
        // culled.
        float cross = (p.X - c.X) * (q.Y - c.Y) - (p.Y - c.Y) * (q.X - c.X);
        return cross < 0 ? (p, q) : (q, p);
    }

    /// <summary>A radial fill as a fan of thin triangles from the centre, plain or with the sprite's part of its texture.</summary>
    private static void DrawRadial(PRect r, PImage img, RColor tint, Raylib_cs.Texture2D? tex = null, Sprite? sp = null)
    {
        float sweep = img.fillAmount * MathF.PI * 2;
        float dir = img.fillClockwise ? 1f : -1f; // clockwise on screen is increasing angle with y down
        float a0 = RadialStart(img.fillOrigin);
        // Rounding up keeps each step within the limit: amount 0.17 sweeps 61.2 degrees, giving 21
        // steps of about 2.9.
        int steps = Math.Max(1, (int)MathF.Ceiling(sweep / (RadialStepDegrees * MathUtil.Deg2Rad)));
        bool textured = tex.HasValue && sp != null;
        var (sx, sy, sw, sh) = textured ? sp!.rect : default;
        float tw = textured ? tex!.Value.Width : 1f, th = textured ? tex!.Value.Height : 1f;
        // Maps a screen point to its fraction of r, then into the sprite's part of the texture,
        // then to the 0 to 1 range rlgl takes.
        Vector2 Uv(Vector2 p) => new((sx + (p.X - r.x) / r.width * sw) / tw, (sy + (p.Y - r.y) / r.height * sh) / th);
        var c = r.center;
        var uc = Uv(c);
        // Begin resets the batch texture when the draw mode changes, so the texture goes after it.
        Rlgl.Begin(DrawMode.Triangles);
        if (textured) Rlgl.SetTexture(tex!.Value.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = OnRect(r, a0);
        for (int i = 1; i <= steps; i++)
        {
            // Each angle is worked out from the start, not added to the last, so rounding does not
            // build up.
            var next = OnRect(r, a0 + dir * sweep * i / steps);
            var (a, b) = Wound(c, prev, next);
            if (textured)
            {
                var ua = Uv(a); var ub = Uv(b);
                // A vertex takes the texture coordinate set before it, so the order within each
                // pair matters.
                Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.X, c.Y);
                Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
                Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
            }
            else { Rlgl.Vertex2f(c.X, c.Y); Rlgl.Vertex2f(a.X, a.Y); Rlgl.Vertex2f(b.X, b.Y); }
            prev = next;
        }
        Rlgl.End();
        if (textured) Rlgl.SetTexture(0);
    }
}
