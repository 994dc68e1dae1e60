namespace Spindrift.Platform;

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>The quality level of one engine and what each level selects.</summary>
public sealed class QualityState
{
    public const int DefaultLevel = 3;

    internal static readonly string[] Names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];
    private static readonly ShadowQuality[] s_shadows =
        [ShadowQuality.Disable, ShadowQuality.Disable, ShadowQuality.HardOnly, ShadowQuality.HardOnly, ShadowQuality.All, ShadowQuality.All];
    private static readonly int[] s_particles = [64, 128, 256, 512, 1024, 2048];
    private static readonly float[] s_drawDistance = [150f, 250f, 400f, 600f, 800f, 1000f];
    private static readonly int[] s_shadowMapSize = [0, 0, 1024, 1024, 2048, 2048];

    public int Level { get; private set; } = DefaultLevel;
    public ShadowQuality shadows = s_shadows[DefaultLevel];
    public int particleBudget = s_particles[DefaultLevel];
    public float drawDistance = s_drawDistance[DefaultLevel];
    public int shadowMapSize = s_shadowMapSize[DefaultLevel];

    /// <summary>Sets the level (clamped to 0..5) and everything it selects.</summary>
    public void SetLevel(int level)
    {
        level = Math.Clamp(level, 0, Names.Length - 1);
        Level = level;
        shadows = s_shadows[level];
        particleBudget = s_particles[level];
        drawDistance = s_drawDistance[level];
        shadowMapSize = s_shadowMapSize[level];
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
