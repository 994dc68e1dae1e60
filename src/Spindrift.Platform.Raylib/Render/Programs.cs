using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>Where the uniforms every 3D program shares are (the eye, the sun, the fog, the sky's colours).</summary>
internal struct CommonLocs
{
    public int CamPos, SunDir, SunColor, Ambient, FogColor, FogParams, SkyTop, SkyHorizon;

    public static CommonLocs Of(RL.Shader s) => new()
    {
        CamPos = GetShaderLocation(s, "camPos"),
        SunDir = GetShaderLocation(s, "sunDir"),
        SunColor = GetShaderLocation(s, "sunColor"),
        Ambient = GetShaderLocation(s, "ambient"),
        FogColor = GetShaderLocation(s, "fogColor"),
        FogParams = GetShaderLocation(s, "fogParams"),
        SkyTop = GetShaderLocation(s, "skyTop"),
        SkyHorizon = GetShaderLocation(s, "skyHorizon"),
    };
}

/// <summary>A program and where the uniforms every 3D program shares are.</summary>
internal abstract class GpuProgram
{
    public readonly RL.Shader Shader;
    public readonly CommonLocs C;

    protected GpuProgram(string vertex, string fragment)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        C = CommonLocs.Of(Shader);
    }

    protected int Loc(string name) => GetShaderLocation(Shader, name);

    public void Unload() => UnloadShader(Shader);
}

/// <summary>The lit program, built with or without the shadow lookups (and their filter) and the lamps, and where its uniforms are.</summary>
internal sealed class LitProgram : GpuProgram
{
    public readonly int TexST, Emission, Surf, ShadowInfo, Clip, LightVP, LocalPos, LocalColor, LocalDir, LocalCount;
    /// <summary>Whether it takes the lamps and headlights (<see cref="LocalPos"/> and the rest are -1 when not).</summary>
    public readonly bool Local;

    public LitProgram(bool shadows, bool unlit = false, bool local = false, int filter = 1) : this(Shaders.LitVertex, Shaders.LitFragment(shadows, unlit, local, filter), local && !unlit)
    {
    }

    /// <summary>The lit program that works its light out at the vertices (<see cref="Shaders.LitVertexLit"/>), with or without the lamps.</summary>
    public static LitProgram VertexLit(bool local) => new(Shaders.LitVertexLit(local), Shaders.LitVertexLitFragment, local);

    private LitProgram(string vertex, string fragment, bool local) : base(vertex, fragment)
    {
        Local = local;
        (TexST, Emission, Surf, ShadowInfo) = (Loc("texST"), Loc("emission"), Loc("surf"), Loc("shadowInfo"));
        (Clip, LightVP) = (Loc("clipPlane"), Loc("lightVP"));
        (LocalPos, LocalColor, LocalDir, LocalCount) = (Loc("localPos"), Loc("localColor"), Loc("localDir"), Loc("localCount"));
        GlDraw.SetVec4(Shader, Clip, new Vector4(0, 0, 0, 1));
    }
}

/// <summary>Small drawing helpers the passes share.</summary>
internal static class GlDraw
{
    public static void SetVec3(RL.Shader s, int loc, Vector3 v)
    {
        if (loc >= 0) SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    public static void SetVec4(RL.Shader s, int loc, Vector4 v)
    {
        if (loc >= 0) SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec4);
    }

    public static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static void SetMatrices(in Matrix4x4 view, in Matrix4x4 proj)
    {
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>Makes sure <paramref name="rt"/> exists at this size; true when it was (re)created.</summary>
    public static bool EnsureTarget(ref RL.RenderTexture2D rt, int width, int height, bool point)
    {
        if (rt.Id != 0 && rt.Texture.Width == width && rt.Texture.Height == height) return false;
        if (rt.Id != 0) UnloadRenderTexture(rt);
        rt = LoadRenderTexture(width, height);
        SetTextureFilter(rt.Texture, point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        SetTextureWrap(rt.Texture, RL.TextureWrap.Clamp);
        return true;
    }

    /// <summary>Frees a target if it was made, leaving it empty.</summary>
    public static void Free(ref RL.RenderTexture2D rt)
    {
        if (rt.Id != 0) UnloadRenderTexture(rt);
        rt = default;
    }

    /// <summary>Sorts <paramref name="list"/> by its keys (insertion sort: a few dozen items, mostly in last frame's order, no allocation).</summary>
    public static void SortByKey(FastList<MeshRenderer> list, float[] keys, bool nearFirst)
    {
        int n = list.Count;
        for (int i = 1; i < n; i++)
        {
            var r = list[i];
            float k = keys[i];
            int j = i - 1;
            while (j >= 0 && (nearFirst ? keys[j] > k : keys[j] < k))
            {
                list[j + 1] = list[j];
                keys[j + 1] = keys[j];
                j--;
            }
            list[j + 1] = r;
            keys[j + 1] = k;
        }
    }
}
