namespace Spindrift.Platform;

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>
/// The quality level of one engine and what each level selects. Game code (the device tuning)
/// asks for a level with <see cref="SetLevel"/>; the player can force one (<see cref="Force"/>);
/// and with <see cref="Auto"/> on, the window lowers or raises the level it draws at from the
/// measured frame time, never above what the game asked for.
/// </summary>
public sealed class QualityState
{
    public const int DefaultLevel = 3;

    internal static readonly string[] Names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];
    // From Fast (1) up the sun casts: at Fast a small map of the boats and what stands
    // near them, cheap enough that the automatic level can keep shadows on a software rasteriser.
    private static readonly ShadowQuality[] s_shadows =
        [ShadowQuality.Disable, ShadowQuality.HardOnly, ShadowQuality.HardOnly, ShadowQuality.HardOnly, ShadowQuality.All, ShadowQuality.All];
    private static readonly int[] s_particles = [64, 128, 256, 512, 1024, 2048];
    private static readonly float[] s_drawDistance = [150f, 250f, 400f, 600f, 800f, 1000f];
    private static readonly int[] s_shadowMapSize = [0, 512, 1024, 1024, 2048, 2048];
    // From Fast up the map is looked up with four taps blended by the position inside the texel: one
    // tap draws every texel's edge as a stair step, and Fast's small map has big texels.
    private static readonly int[] s_shadowTaps = [1, 4, 4, 4, 9, 9];
    private static readonly int[] s_msaa = [0, 0, 0, 0, 4, 4];
    private static readonly float[] s_renderScale = [0.42f, 0.6f, 0.7f, 0.85f, 1f, 1f];
    // Fastest mirrors only the sky: the mirrored scenery costs a redraw of the near scenery and a
    // wait for one more picture, which on a software rasteriser is a tenth of its frame.
    private static readonly float[] s_reflectionScale = [0f, 0.25f, 0.3f, 0.4f, 0.5f, 0.5f];
    private static readonly int[] s_reflectionInterval = [3, 2, 2, 1, 1, 1];
    private static readonly float[] s_reflectionDistance = [90f, 120f, 160f, 260f, 500f, 1000f];
    private static readonly float[] s_shadowCasterDistance = [0f, 40f, 60f, 90f, 130f, 130f];
    private static readonly int[] s_waterCells = [40, 48, 64, 96, 150, 200];
    // Lamps and headlights that light the scenery after dark: each costs every lit pixel a little.
    private static readonly int[] s_localLights = [2, 4, 4, 8, 8, 8];
    private static readonly float[] s_lodDistanceScale = [0.25f, 0.6f, 0.75f, 1f, 1.5f, 2.5f];
    // Only the fastest level draws the lighter middle copies (the land's near chunks at half the grid).
    private static readonly float[] s_midDistanceScale = [1f, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity];

    private ShadowQuality? _shadowsSet;
    private int? _particlesSet;
    private float? _drawDistanceSet;

    /// <summary>The level drawn at now.</summary>
    public int Level { get; private set; } = DefaultLevel;
    /// <summary>The level the game asked for (the device tuning), before the player's choice and the automatic limit.</summary>
    public int RequestedLevel { get; private set; } = DefaultLevel;
    /// <summary>The level the player forced, or null to follow the game (and the automatic limit).</summary>
    public int? ForcedLevel { get; private set; }
    /// <summary>Whether the window adapts the level to the measured frame time.</summary>
    public bool Auto { get; private set; }
    /// <summary>The automatic limit (only used while <see cref="Auto"/> is on).</summary>
    public int AutoLevel { get; private set; } = Names.Length - 1;

    public int shadowMapSize;
    /// <summary>Shadow-map samples per pixel: 1 (one tap), 4 (2×2) or 9 (3×3).</summary>
    public int shadowFilterTaps;
    /// <summary>Multisampling the window asks for when it opens (0 = none); later changes take effect at the next launch.</summary>
    public int msaaSamples;
    /// <summary>Share of the window's width and height the 3D view is drawn at (then scaled up).</summary>
    public float renderScale;
    /// <summary>Size of the water's reflection relative to the 3D view; 0 = the water mirrors only the sky.</summary>
    public float reflectionScale;
    /// <summary>The reflection is redrawn every this many frames.</summary>
    public int reflectionInterval;
    /// <summary>Only scenery this near the camera is mirrored in the water.</summary>
    public float reflectionDistance;
    /// <summary>Only scenery this near the shadowed area's middle casts shadows (the player's surroundings).</summary>
    public float shadowCasterDistance;
    /// <summary>Cells along one side of the water grid.</summary>
    public int waterCells;
    /// <summary>Whether the water shader adds its ripple detail and foam breakup.</summary>
    public bool waterDetail;
    /// <summary>Whether the water mirrors the sky's gradient alone (no sun's glare in it) and works out
    /// its highlights by multiplying instead of by powers: the fastest level's cheaper water.</summary>
    public bool plainWater;
    /// <summary>Multiplies every level-of-detail switch distance.</summary>
    public float lodDistanceScale;
    /// <summary>Multiplies the distance at which meshes switch to their middle copies; infinite: not at this level.</summary>
    public float midDistanceScale;
    /// <summary>How many lamps and headlights (the nearest to the middle of the view) light the scenery.</summary>
    public int localLights;

    public QualityState() => Apply();

    public ShadowQuality shadows
    {
        get
        {
            var table = s_shadows[Level];
            if (_shadowsSet is not { } set) return table;
            // A level lowered by the player or the automatic limit never gains shadows from an earlier override.
            return Level < RequestedLevel && table < set ? table : set;
        }
        set => _shadowsSet = value;
    }

    public int particleBudget
    {
        get => _particlesSet is { } p ? Math.Min(p, Level < RequestedLevel ? s_particles[Level] : int.MaxValue) : s_particles[Level];
        set => _particlesSet = Math.Max(0, value);
    }

    public float drawDistance
    {
        get => _drawDistanceSet is { } d ? MathF.Min(d, Level < RequestedLevel ? s_drawDistance[Level] : float.MaxValue) : s_drawDistance[Level];
        set => _drawDistanceSet = MathF.Max(1f, value);
    }

    /// <summary>Sets the level (clamped to 0..5) and everything it selects, dropping earlier overrides.</summary>
    public void SetLevel(int level)
    {
        RequestedLevel = Clamp(level);
        _shadowsSet = null;
        _particlesSet = null;
        _drawDistanceSet = null;
        Apply();
    }

    /// <summary>The player's choice: a level to draw at whatever the game asks, or null to follow the game.</summary>
    public void Force(int? level)
    {
        ForcedLevel = level is { } l ? Clamp(l) : null;
        Apply();
    }

    /// <summary>Turns the automatic limit on, starting at <paramref name="startLevel"/>, or off.</summary>
    public void SetAuto(bool on, int startLevel = DefaultLevel)
    {
        Auto = on;
        AutoLevel = Clamp(startLevel);
        Apply();
    }

    /// <summary>Moves the automatic limit (ignored unless <see cref="Auto"/> is on); true when the drawn level changed.</summary>
    public bool SetAutoLevel(int level)
    {
        int before = Level;
        AutoLevel = Clamp(level);
        Apply();
        return Level != before;
    }

    private void Apply()
    {
        int level = ForcedLevel ?? (Auto ? Math.Min(RequestedLevel, AutoLevel) : RequestedLevel);
        Level = level;
        shadowMapSize = s_shadowMapSize[level];
        shadowFilterTaps = s_shadowTaps[level];
        msaaSamples = s_msaa[level];
        renderScale = s_renderScale[level];
        reflectionScale = s_reflectionScale[level];
        reflectionInterval = s_reflectionInterval[level];
        reflectionDistance = s_reflectionDistance[level];
        shadowCasterDistance = s_shadowCasterDistance[level];
        waterCells = s_waterCells[level];
        waterDetail = level >= 3;
        plainWater = level == 0;
        lodDistanceScale = s_lodDistanceScale[level];
        midDistanceScale = s_midDistanceScale[level];
        localLights = s_localLights[level];
    }

    private static int Clamp(int level) => Math.Clamp(level, 0, Names.Length - 1);

    public static string NameOf(int level) => Names[Clamp(level)];

    /// <summary>The index of a level name (any case), or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}

/// <summary>Static view of the running engine's quality level.</summary>
public static class QualitySettings
{
    private static QualityState Q => RenderWorld.Current.Quality;

    /// <summary>The level names, from the fastest (0) to the finest (5).</summary>
    public static string[] names => (string[])QualityState.Names.Clone();
    public static int levelCount => QualityState.Names.Length;

    public static void SetQualityLevel(int level) => Q.SetLevel(level);
    public static void SetQualityLevel(int level, bool applyExpensiveChanges) { _ = applyExpensiveChanges; Q.SetLevel(level); }
    public static int GetQualityLevel() => Q.Level;

    /// <summary>The shadow mode of the current level (can be overridden after setting the level).</summary>
    public static ShadowQuality shadows { get => Q.shadows; set => Q.shadows = value; }
    /// <summary>Most particles a single particle system may have alive at this level.</summary>
    public static int particleBudget { get => Q.particleBudget; set => Q.particleBudget = Math.Max(0, value); }
    /// <summary>Farthest distance anything is drawn at this level (cameras clip to the nearer of this and their own far plane).</summary>
    public static float drawDistance { get => Q.drawDistance; set => Q.drawDistance = MathF.Max(1f, value); }
}
