/*
 * Draws each flare as a row of additive dots on the line from its source through the middle of the
 * picture. The source is projected to pixels, and a target visibility is chosen from its distance
 * to the picture's edge and from a ray test against the renderers' bounding boxes. The visibility
 * kept between calls moves towards that target at a limited rate, so flares fade instead of
 * popping.
 */
using static Raylib_cs.Raylib;
using static Spindrift.Platform.Raylib.GlDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>Lens flares, drawn over the view at the window's size, faded in and out as their source is seen or hidden.</summary>
internal sealed class FlarePass
{
    private float _visibility;
    /// <summary>
    /// Negative until the first draw, which then assumes a step of 16 ms.
    /// </summary>
    private double _lastDrawn = -1;

    /// <summary>Draws the flares over a picture of <paramref name="width"/> × <paramref name="height"/> (the window, or the view's own target).</summary>
    public void Draw(RenderFrame f, Texture2D softDot, int width, int height)
    {
        var flares = f.World.Flares;
        if (flares.Count == 0) return;
        var eye = f.Eye;
        // The fade runs on the time since the flares were last drawn: a view drawn every other frame fades at the same pace.
        double now = Engine.Current?.Clock.RealtimeSinceStartup ?? 0;
        // The cap stops a long gap from finishing the fade in one step: after 5 seconds undrawn,
        // the step still counts as 0.1.
        float dt = _lastDrawn < 0 ? 0.016f : (float)Math.Clamp(now - _lastDrawn, 0, 0.1);
        _lastDrawn = now;
        var vp = f.View * f.Proj;
        var tex = TextureCache.Get(softDot);
        for (int i = 0; i < flares.Count; i++)
        {
            var fl = flares[i];
            if (!fl.isActiveAndEnabled || fl.brightness <= 0f) continue;
            var src = fl.SourcePosition(eye);
            var clip = Vector4.Transform(new Vector4(src, 1f), vp);
            float target = 0f;
            Vector2 sp = default;
            if (clip.W > 0f)
            {
                // Clip space runs from -1 to 1 with y up, pixels from 0 with y down, hence the
                // flipped sign on y.
                sp = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
                float edge = MathF.Min(MathF.Min(sp.X, width - sp.X), MathF.Min(sp.Y, height - sp.Y));
                // The fade spans the border: at height 1080 it is full from about 35 pixels inside
                // the edge, 0.6 on it and zero about 52 pixels outside.
                target = MathUtil.Clamp01(edge / (0.08f * height) + 0.6f);
                // The box test walks the renderers, so it is skipped when the source is already
                // out of the picture.
                if (target > 0f && Occluded(f.World, eye, Vector3.Normalize(src - eye))) target = 0f;
            }
            // A rate of 4 per second makes a full fade last a quarter of a second.
            _visibility = MathUtil.MoveTowards(_visibility, target, dt * 4f);
            if (_visibility <= 0.01f) continue;
            float k = _visibility * fl.brightness;
            var center = new Vector2(width * 0.5f, height * 0.5f);
            // Multiples of this place the dots: 1 is the middle and 2 the source mirrored through
            // it. In a 1920 by 1080 picture, a source at (1440, 270) has its last dot at (480,
            // 810).
            var axis = center - sp;
            BeginBlendMode(RL.BlendMode.Additive);
            DrawDot(tex, sp, height * 0.55f, fl.color, 0.35f * k);
            DrawDot(tex, sp, height * 0.12f, fl.color, 0.6f * k);
            DrawDot(tex, sp + axis * 0.45f, height * 0.05f, new Color(0.6f, 0.8f, 1f), 0.25f * k);
            DrawDot(tex, sp + axis * 0.8f, height * 0.09f, new Color(1f, 0.7f, 0.4f), 0.18f * k);
            DrawDot(tex, sp + axis * 1.25f, height * 0.035f, new Color(0.7f, 1f, 0.7f), 0.28f * k);
            DrawDot(tex, sp + axis * 1.6f, height * 0.14f, new Color(0.5f, 0.6f, 1f), 0.12f * k);
            DrawDot(tex, sp + axis * 2.0f, height * 0.06f, fl.color, 0.2f * k);
            EndBlendMode();
        }
    }

    private static bool Occluded(RenderWorld world, Vector3 eye, Vector3 dir)
    {
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.isActiveAndEnabled) continue;
            var mat = r.DrawMaterial;
            // See-through surfaces let the flare shine through; a renderer with no material counts
            // as solid.
            if (mat != null && mat.shader is ShaderKind.Transparent or ShaderKind.Additive) continue;
            var b = r.bounds;
            var min = b.min; var max = b.max;
            // A box around the eye would be hit in every direction and hide the flare for good, so
            // it is passed over.
            if (min.X <= eye.X && eye.X <= max.X && min.Y <= eye.Y && eye.Y <= max.Y && min.Z <= eye.Z && eye.Z <= max.Z) continue;
            if (GlMath.RayHitsBox(eye, dir, min, max)) return true;
        }
        return false;
    }

    private static void DrawDot(RL.Texture2D tex, Vector2 center, float size, Color c, float alpha)
    {
        // Strength is multiplied into the tint, so a weaker dot adds less light.
        var tint = ToRl(new Color(c.r, c.g, c.b, 1f) * MathUtil.Clamp01(alpha));
        DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), new RL.Rectangle(center.X - size * 0.5f, center.Y - size * 0.5f, size, size), Vector2.Zero, 0f, tint);
    }
}
