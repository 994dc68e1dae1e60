/*
 * Stretches a chosen part of a texture over the graphic's rectangle, or fills it with the plain
 * tint when there is no texture.
 */
using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>Draws raw textures (render targets such as the minimap) with their uv rectangle.</summary>
internal sealed class RawImageDrawer : UiDrawer
{
    public override Type Kind => typeof(RawImage);

    public override void Draw(in UiDrawArgs a)
    {
        var raw = (RawImage)a.Graphic;
        var r = a.Rect;
        var color = a.Color;
        if (raw.texture == null) { Raylib_cs.Raylib.DrawRectangleRec(UiDraw.R(r), UiDraw.C(color)); return; }
        var tex = UiTextures.Get(raw.texture);
        var uv = raw.uvRect;
        // The uv rectangle holds fractions and raylib wants texels: a width of 0.5 on a 256 wide
        // texture reads 128.
        var src = new Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        Raylib_cs.Raylib.DrawTexturePro(tex, src, UiDraw.R(r), Vector2.Zero, 0f, UiDraw.C(color));
    }

    public override bool Describe(UiDigest d, in UiDrawArgs a)
    {
        var raw = (RawImage)a.Graphic;
        d.AddRef(raw.texture);
        // The version reveals new content behind an unchanged reference.
        if (raw.texture != null) d.Add(raw.texture.Version);
        d.Add(raw.uvRect);
        return true;
    }
}
