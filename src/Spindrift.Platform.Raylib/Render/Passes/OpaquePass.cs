namespace Spindrift.Platform.Raylib;

/// <summary>
/// The lit, solid scenery and boats in view, near to far; the see-through ones in view are set
/// aside for the effects pass. What is out of view is kept uploaded.
/// </summary>
internal sealed class OpaquePass
{
    private readonly FastList<MeshRenderer> _opaque = new(128);
    private float[] _keys = new float[128];

    /// <summary>The see-through and additive renderers in view this frame, for <see cref="EffectsPass"/>.</summary>
    public readonly FastList<MeshRenderer> Transparent = new(64);

    public void Draw(RenderFrame f, MeshDrawer drawer)
    {
        var eye = f.Eye;
        float farSq = f.Far * f.Far;
        var planes = f.Planes;
        Transparent.Clear();
        var rs = f.World.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.isActiveAndEnabled) continue;
            var mat = r.DrawMaterial ?? Material.Default;
            if (mat.shader == ShaderKind.Water) continue;
            var b = r.bounds;
            float distanceSq = b.SqrDistance(eye);
            // Out of view, or wholly beyond the view distance (the far plane alone lets through the
            // corners of the view, up to half as far again).
            if (distanceSq > farSq || !GlMath.SphereVisible(planes, b.center, b.extents.Length()))
            {
                // Keep meshes out of view uploaded, so turning the camera never stalls on an upload.
                if (r.Filter is { } offscreen) drawer.KeepUploaded(offscreen);
                if (mat.mainTexture != null) TextureCache.Get(mat.mainTexture);
                continue;
            }
            if (mat.shader is ShaderKind.Transparent or ShaderKind.Additive)
            {
                Transparent.Add(r);
                continue;
            }
            if (_keys.Length <= _opaque.Count) Array.Resize(ref _keys, _keys.Length * 2);
            _keys[_opaque.Count] = distanceSq;
            _opaque.Add(r);
        }
        // Near to far: a software rasteriser's early depth test then skips the land and scenery
        // hidden behind the boats and the banks in front.
        GlDraw.SortByKey(_opaque, _keys, nearFirst: true);
        var stats = f.Stats;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var r = _opaque[i];
            drawer.Draw(r, r.DrawMaterial ?? Material.Default, stats);
        }
        _opaque.Clear();
    }
}
