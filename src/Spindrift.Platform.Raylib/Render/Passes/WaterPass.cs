/*
 * Draws the frame's water surface as one camera-centred grid mesh, with the waves, colours, shadow
 * map, reflection and shore map handed to a shader. Draw turns the frame's settings into a variant
 * number, takes or builds that program, fills one shared material and draws the grid, which
 * EnsureGrid rebuilds only when its reach or cell count changes. It must run after the shadow and
 * reflection passes, whose results it reads from the mesh drawer and its argument, and inside the
 * renderer's 3D mode.
 */
using static Raylib_cs.Raylib;
using static Spindrift.Platform.Raylib.GlDraw;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The water: a grid that follows the camera out to the view distance, shaded by a program built
/// per feature (shadow map and its filter, mirrored scenery, ripple detail, the fastest level's plain water), each
/// build the first time a frame needs it.
/// </summary>
internal sealed unsafe class WaterPass : IDisposable
{
    /// <summary>One build of the water program (shadows, mirrored scenery and ripple detail each in or out).</summary>
    private sealed class WaterProgram : GpuProgram
    {
        public readonly int Waves, Omegas, Time, Level, Deep, Shallow, Foam, FoamThreshold, Res, LightVP, ShadowInfo,
            ShoreArea, ShoreRange, ReflTexel;

        /// <summary>
        /// The low four bits of the variant switch features on, and the bits above them carry the
        /// shadow filter, so 37 (32 + 4 + 1) means filter 2 with ripple detail and shadows.
        /// </summary>
        public WaterProgram(int variant) : base(Shaders.WaterVertex,
            Shaders.WaterFragment((variant & WaterShadows) != 0, (variant & WaterReflection) != 0, (variant & WaterDetail) != 0, (variant & WaterPlain) != 0,
                variant >> FilterShift))
        {
            (Waves, Omegas, Time, Level) = (Loc("waves"), Loc("omegas"), Loc("waveTime"), Loc("waterLevel"));
            (Deep, Shallow, Foam, FoamThreshold) = (Loc("deepColor"), Loc("shallowColor"), Loc("foamColor"), Loc("foamThreshold"));
            (Res, LightVP, ShadowInfo) = (Loc("resolution"), Loc("lightVP"), Loc("shadowInfo"));
            (ShoreArea, ShoreRange, ReflTexel) = (Loc("shoreArea"), Loc("shoreRange"), Loc("reflTexel"));
            // The shore map goes in the material's fourth slot, which the library binds to no sampler by itself.
            Shader.Locs[(int)RL.ShaderLocationIndex.MapRoughness] = Loc("texture3");
        }
    }

    // The shadow map's filter (0-2) stands in the bits from FilterShift up.
    private const int WaterShadows = 1, WaterReflection = 2, WaterDetail = 4, WaterPlain = 8, FilterShift = 4;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Indexed by variant: four flag bits give 0 to 15 and filter 2 adds at most 32, so the highest
    /// index is 47. A new flag or filter value needs a larger array.
    /// </summary>
    private readonly WaterProgram?[] _programs = new WaterProgram?[48];
    private RL.Material _mat = LoadMaterialDefault();
    private readonly Texture2D _noise = MakeWaterNoise(128);
    private readonly Vector4[] _waveData = new Vector4[WaterSurface.MaxWaves];
    private RL.Mesh _grid;
    private bool _gridValid;
    private float _gridHalf, _gridStep;
    private int _gridCells;

    public void Draw(RenderFrame f, MeshDrawer drawer, RL.Texture2D reflection)
    {
        var water = f.Water;
        if (water == null) return;
        var q = f.Quality;
        var eye = f.Eye;
        bool reflective = f.Reflective;
        bool shadows = drawer.ShadowsOn;
        // The grid reaches the far clip (the view distance of the level), no farther.
        float half = MathF.Max(water.size * 0.5f, MathF.Min(f.Far, 1200f) * 0.95f);
        // The upper limit keeps vertex numbers within 16-bit indices: 250 cells make 251 × 251 =
        // 63,001 vertices, while 256 cells would already need 66,049.
        EnsureGrid(half, Math.Clamp(q.waterCells, 16, 250));
        // The filter bits are set only with shadows on, so frames without shadows share one
        // program whatever filter the drawer holds.
        int variant = (shadows ? WaterShadows : 0) | (reflective ? WaterReflection : 0) | (q.waterDetail ? WaterDetail : 0) | (q.plainWater ? WaterPlain : 0)
            | (shadows ? Math.Clamp(drawer.ShadowFilter, 0, 2) << FilterShift : 0);
        var wp = _programs[variant] ??= new WaterProgram(variant);
        var ws = wp.Shader;
        _mat.Shader = ws;
        drawer.SetCommonOn(ws, wp.C, eye);
        int n = Math.Min(water.waves.Length, WaterSurface.MaxWaves);
        var omegas = Vector4.Zero;
        // Runs over every slot, not just the n waves in use, so a wave removed since the last
        // frame is zeroed instead of lingering in the reused array. Waves beyond MaxWaves are
        // ignored.
        for (int i = 0; i < WaterSurface.MaxWaves; i++)
        {
            if (i < n)
            {
                WaterSurface.Pack(water.waves[i], out var p, out float om);
                _waveData[i] = p;
                omegas[i] = om;
            }
            else _waveData[i] = Vector4.Zero;
        }
        SetShaderValueV(ws, wp.Waves, _waveData, RL.ShaderUniformDataType.Vec4, WaterSurface.MaxWaves);
        SetVec4(ws, wp.Omegas, omegas);
        SetShaderValue(ws, wp.Time, (float)(Engine.Current?.Clock.GameTime ?? 0.0), RL.ShaderUniformDataType.Float);
        SetShaderValue(ws, wp.Level, water.level, RL.ShaderUniformDataType.Float);
        SetVec3(ws, wp.Deep, new Vector3(water.deepColor.r, water.deepColor.g, water.deepColor.b));
        SetVec3(ws, wp.Shallow, new Vector3(water.shallowColor.r, water.shallowColor.g, water.shallowColor.b));
        SetVec3(ws, wp.Foam, new Vector3(water.foamColor.r, water.foamColor.g, water.foamColor.b));
        SetShaderValue(ws, wp.FoamThreshold, water.foamThreshold, RL.ShaderUniformDataType.Float);
        SetShaderValue(ws, wp.Res, new Vector2(f.Width, f.Height), RL.ShaderUniformDataType.Vec2);
        // Only the textures this build samples are bound.
        _mat.Maps[0].Texture = q.waterDetail ? TextureCache.Get(_noise) : default;
        // One material serves all variants, so slots this build does not use are cleared;
        // otherwise they would keep the texture of an earlier frame.
        _mat.Maps[1].Texture = reflective ? reflection : default;
        if (reflective) SetShaderValue(ws, wp.ReflTexel, new Vector2(1f / reflection.Width, 1f / reflection.Height), RL.ShaderUniformDataType.Vec2);
        if (shadows)
        {
            _mat.Maps[2].Texture = drawer.ShadowMap;
            SetShaderValueMatrix(ws, wp.LightVP, Matrix4x4.Transpose(drawer.LightVP));
            SetVec4(ws, wp.ShadowInfo, new Vector4(1f / drawer.ShadowMap.Width, MeshDrawer.ShadowDepthBias, 0f, 1f));
        }
        else _mat.Maps[2].Texture = default;
        var shore = water.ShoreMapTransform();
        // A zero X in the transform means there is no shore map to bind; the null-forgiving access
        // relies on that.
        _mat.Maps[3].Texture = shore.X != 0f ? TextureCache.Get(water.shoreMap!) : default;
        SetVec4(ws, wp.ShoreArea, shore);
        SetShaderValue(ws, wp.ShoreRange, WaterSurface.ShoreMapRange, RL.ShaderUniformDataType.Float);
        // Follow the camera in whole grid steps so the vertices do not swim.
        float step = _gridStep;
        var pos = new Vector3(MathF.Round(eye.X / step) * step, 0f, MathF.Round(eye.Z / step) * step);
        // Flush what is already batched before changing culling and blending, or that geometry
        // would be drawn with the water's state.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        // The waterline fades into the beach: blend the colour, but keep the picture's alpha whole
        // (the view may be drawn into a texture that is itself blended onto the window).
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(RL.BlendMode.CustomSeparate);
        DrawMesh(_grid, _mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(pos)));
        EndBlendMode();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private void EnsureGrid(float half, int cells)
    {
        // Reach is compared with the value the grid was built for, not last frame's, so slow drift
        // still triggers a rebuild once it adds up to a whole unit.
        if (_gridValid && MathF.Abs(_gridHalf - half) < 1f && _gridCells == cells) return;
        if (_gridValid) UnloadMesh(_grid);
        _gridCells = cells;
        int side = cells + 1;
        using var vertices = new PackedVertices.Scratch(side * side * PackedVertices.Stride(uv: true));
        using var indices = new PackedVertices.Scratch(cells * cells * 6 * sizeof(ushort));
        var vb = vertices.Bytes;
        var ix = indices.Indices;
        var white = new Color32(255, 255, 255, 255);
        // Dense near the middle (under the camera), coarser toward the horizon.
        const float linear = 0.22f;
        for (int z = 0; z < side; z++)
        {
            for (int x = 0; x < side; x++)
            {
                float u = x / (float)cells * 2f - 1f, w = z / (float)cells * 2f - 1f;
                // The linear and cubic shares sum to one, so the edge lands exactly on half. With
                // half = 760, u = 0.5 falls at about 158 rather than 380, which packs vertices
                // near the camera.
                var p = new Vector3(half * (linear * u + (1f - linear) * u * u * u), 0f, half * (linear * w + (1f - linear) * w * w * w));
                PackedVertices.Write(vb, z * side + x, p, Vector3.UnitY, white, new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        int k = 0;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                ushort a = (ushort)(z * side + x), b = (ushort)(a + 1), c = (ushort)(a + side), d = (ushort)(c + 1);
                // Both triangles wind counter-clockwise seen from above, matching the upward
                // normal.
                ix[k++] = a; ix[k++] = c; ix[k++] = b;
                ix[k++] = b; ix[k++] = c; ix[k++] = d;
            }
        }
        _grid = PackedVertices.Upload(vb, side * side, uv: true, ix);
        _gridValid = true;
        _gridHalf = half;
        // Vertex spacing at the middle, where the cubic term vanishes: 760 × 0.22 × 2 / 100 cells
        // is about 3.34. Draw snaps the grid's position to multiples of it.
        _gridStep = half * linear * 2f / cells;
    }

    /// <summary>Tileable ripples: slope in red/green (0.5 = flat), foam breakup in blue.</summary>
    private static Texture2D MakeWaterNoise(int size)
    {
        var t = new Texture2D(size, size) { name = "water ripples" };
        // A fixed seed keeps the ripple pattern the same from run to run.
        var rng = new Random(7);
        const int terms = 14;
        Span<int> kx = stackalloc int[terms];
        Span<int> ky = stackalloc int[terms];
        Span<float> ph = stackalloc float[terms];
        Span<float> amp = stackalloc float[terms];
        for (int i = 0; i < terms; i++)
        {
            kx[i] = rng.Next(-7, 8);
            ky[i] = rng.Next(-7, 8);
            // A wave with no direction would make the amplitude below divide by zero.
            if (kx[i] == 0 && ky[i] == 0) kx[i] = 3;
            ph[i] = (float)(rng.NextDouble() * Math.PI * 2);
            amp[i] = 1f / MathF.Sqrt(kx[i] * kx[i] + ky[i] * ky[i]);
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float sx = 0f, sy = 0f, foam = 0f;
                for (int i = 0; i < terms; i++)
                {
                    // Whole-number frequencies make the pattern tile: moving x by size adds
                    // exactly kx full turns.
                    float a = MathF.Tau * (kx[i] * x + ky[i] * y) / size + ph[i];
                    float c = MathF.Cos(a) * amp[i];
                    // Cosine times frequency is the slope of a sine wave, so the red and green
                    // channels come from the same set of waves.
                    sx += c * kx[i];
                    sy += c * ky[i];
                    foam += MathF.Sin(a * 1f + i) * amp[i];
                }
                // Each term adds at most 1 to the slope, so 14 terms can reach 128 + 14 × 14 =
                // 324; the clamp stops the byte from wrapping.
                byte r = (byte)Math.Clamp((int)(128 + sx * 14f), 0, 255);
                byte g = (byte)Math.Clamp((int)(128 + sy * 14f), 0, 255);
                byte b = (byte)Math.Clamp((int)(128 + foam * 70f), 0, 255);
                t.SetPixel(x, y, new Color32(r, g, b, 255));
            }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        // The grid exists only once a frame has drawn water, and programs only for the variants
        // frames asked for, so both are checked before unloading.
        if (_gridValid) UnloadMesh(_grid);
        foreach (var wp in _programs) wp?.Unload();
    }
}
