/*
 * Draws the blended layers over the solid scene in a fixed order: see-through meshes, then
 * particles, then billboards. The mesh list is the one OpaquePass gathers from the renderers in
 * view, so that pass has to run earlier in the frame; the list is emptied here once drawn. Meshes
 * and particles are drawn with depth writes off, and each step puts back the state it changes. The
 * sort-key buffer is all that is kept between frames.
 */
using static Raylib_cs.Raylib;
using static Spindrift.Platform.Raylib.GlDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>What blends over the scene: see-through meshes far to near, particles and billboards.</summary>
internal sealed class EffectsPass
{
    private float[] _keys = new float[64];
    /// <summary>
    /// Distances from the camera: a billboard is invisible up to 3, half faded at 5 and fully shown
    /// from 7.
    /// </summary>
    private const float BillboardFadeStart = 3f, BillboardFadeLength = 4f;

    public void Draw(RenderFrame f, MeshDrawer drawer, FastList<MeshRenderer> transparent, Texture2D softDot)
    {
        DrawTransparent(f, drawer, transparent);
        DrawParticles(f, softDot);
        DrawBillboards(f.World, f.RlCam);
    }

    private void DrawTransparent(RenderFrame f, MeshDrawer drawer, FastList<MeshRenderer> list)
    {
        int n = list.Count;
        if (n == 0) return;
        var eye = f.Eye;
        // Growing to at least double keeps a slowly rising count from reallocating every frame: 65
        // meshes take the buffer from 64 to 128, 200 take it straight to 200.
        if (_keys.Length < n) _keys = new float[Math.Max(n, _keys.Length * 2)];
        // Squared distance gives the same order without the root. It runs to the transform's
        // position, not to the bounds as in OpaquePass.
        for (int i = 0; i < n; i++) _keys[i] = (list[i].transform.position - eye).LengthSquared();
        SortByKey(list, _keys, nearFirst: false);
        // Batched geometry is drawn with the state in force when the batch is flushed, so pending
        // draws must go out before depth writes stop. With writes off, a see-through surface
        // cannot hide what is blended after it.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            var mat = r.DrawMaterial ?? Material.Default;
            if (mat.shader == ShaderKind.Additive) BeginBlendMode(RL.BlendMode.Additive);
            drawer.Draw(r, mat, f.Stats);
            if (mat.shader == ShaderKind.Additive) EndBlendMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        list.Clear();
    }

    private static void DrawParticles(RenderFrame f, Texture2D softDot)
    {
        var systems = f.World.ParticleSystems;
        if (systems.Count == 0) return;
        var env = f.Env;
        var eye = f.Eye;
        var rlCam = f.RlCam;
        var tex = TextureCache.Get(softDot);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            var ptex = ps.texture != null ? TextureCache.Get(ps.texture) : tex;
            bool additive = ps.blend == ParticleBlend.Additive;
            if (additive) BeginBlendMode(RL.BlendMode.Additive);
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            var parts = ps.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                var pos = local ? Vector3.Transform(p.position, m) : p.position;
                var col = ps.ColorOf(p);
                float dist = Vector3.Distance(pos, eye);
                float size = ps.SizeOf(p);
                // Fade particles that come right up to the lens instead of filling the screen.
                float near = MathUtil.Clamp01((dist - size) / (2f + size * 2f));
                // At size 1 a particle is gone at distance 1, half faded at 3 and full from 5.
                if (near <= 0f) continue;
                col.a *= near;
                float fog = env.FogFactor(dist);
                if (additive) col = col * near;
                // Fog dims an additive particle towards black, which adds nothing to the picture;
                // a blended one shifts to the fog colour and keeps its alpha.
                if (fog > 0f) col = additive ? col * (1f - fog) : Color.Lerp(col, env.fogColor.WithAlpha(col.a), fog);
                DrawBillboard(rlCam, ptex, pos, size, ToRl(col));
            }
            f.Stats.DrawnParticles += parts.Length;
            if (additive) EndBlendMode();
        }
        // Particles still in the batch must be drawn before depth writes return.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
    }

    private static void DrawBillboards(RenderWorld world, RL.Camera3D rlCam)
    {
        var list = world.Billboards;
        if (list.Count == 0) return;
        // Two passes put the always-on-top billboards over the ordinary ones whatever their order
        // in the list; within a pass, list order decides.
        for (int pass = 0; pass < 2; pass++)
        {
            bool onTop = pass == 1;
            if (onTop) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.DisableDepthTest(); }
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!b.isActiveAndEnabled || b.sprite == null || b.alwaysOnTop != onTop) continue;
                // A marker right beside the camera would fill the view: it fades out as it comes close.
                var at = b.WorldPosition;
                float near = Vector3.Distance(at, new Vector3(rlCam.Position.X, rlCam.Position.Y, rlCam.Position.Z));
                float fade = Math.Clamp((near - BillboardFadeStart) / BillboardFadeLength, 0f, 1f);
                if (fade <= 0f) continue;
                var tex = TextureCache.Get(b.sprite.texture);
                var r = b.sprite.rect;
                var c = b.color;
                c.a *= fade;
                DrawBillboardRec(rlCam, tex, new RL.Rectangle(r.x, r.y, r.w, r.h), at, b.SizeAt(near, rlCam.FovY), ToRl(c));
            }
            if (onTop) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.EnableDepthTest(); }
        }
    }
}
