namespace Spindrift.Platform;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient light, shadows and fog.</summary>
    Lit,
    /// <summary>Colour and texture only (fog still applies).</summary>
    Unlit,
    /// <summary>The water surface.</summary>
    Water,
    /// <summary>Lit, alpha-blended, drawn after everything solid.</summary>
    Transparent,
    /// <summary>Unlit and added onto what is behind (glows, flares).</summary>
    Additive,
}

/// <summary>Colour, texture and emission of a surface. Renderers share one unless they take a copy.</summary>
public sealed class Material
{
    private static readonly Material s_default = new("Default");
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public string name;
    public ShaderKind shader = ShaderKind.Lit;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    public Color emissionColor = Color.black;
    /// <summary>0 = matte, 1 = a sharp, strong highlight from the sun.</summary>
    public float smoothness = 0.2f;
    /// <summary>Draw both faces of each triangle (flags, leaves, sails).</summary>
    public bool doubleSided;
    /// <summary>Raised each time a keyword is switched, so backends can cache.</summary>
    public int KeywordVersion { get; private set; }

    public Material(string name = "Material") => this.name = name;
    public Material(Color color, string name = "Material") : this(name) => this.color = color;

    /// <summary>A plain white lit material (what a renderer with no material draws with).</summary>
    public static Material Default => s_default;

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) KeywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) KeywordVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Whether the material glows with <see cref="emissionColor"/> now.</summary>
    public bool EmissionOn => _keywords.Count != 0 && _keywords.Contains("_EMISSION");

    /// <summary>A copy with every setting (the texture itself is shared).</summary>
    public Material Clone()
    {
        var m = new Material(name)
        {
            shader = shader,
            color = color,
            mainTexture = mainTexture,
            mainTextureOffset = mainTextureOffset,
            mainTextureScale = mainTextureScale,
            emissionColor = emissionColor,
            smoothness = smoothness,
            doubleSided = doubleSided,
        };
        foreach (var k in _keywords) m._keywords.Add(k);
        return m;
    }

    /// <summary>Alias of <see cref="mainTextureOffset"/> under its property name.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        _ = property;
        mainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) { _ = property; return mainTextureOffset; }

    public void SetColor(string property, Color value)
    {
        if (property == "_EmissionColor") emissionColor = value;
        else color = value;
    }

    public override string ToString() => $"{name} (Material)";
}
