/*
 * Holds one engine's sky, fog and ambient light and works out how much fog covers a point at a
 * given distance. The static class keeps no values itself: its properties look up the current
 * render world on every access, so they follow whichever engine is running. Settings are plain
 * fields read at the moment of use, so a change counts from the next fog calculation.
 */
namespace Spindrift.Platform;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>The scene's sky, fog and ambient light (one set per engine).</summary>
public sealed class RenderEnvironment
{
    public bool fog = true;
    public FogMode fogMode = FogMode.Exponential;
    public Color fogColor = new(0.72f, 0.82f, 0.9f);
    public float fogDensity = 0.004f;
    public float fogStartDistance = 60f;
    public float fogEndDistance = 600f;
    public Color skyTopColor = new(0.24f, 0.47f, 0.82f);
    public Color skyHorizonColor = new(0.72f, 0.84f, 0.94f);
    public Color ambientLight = new(0.42f, 0.46f, 0.52f);
    public Light? sun;

    /// <summary>How much fog covers a point <paramref name="distance"/> units away (0 none, 1 all).</summary>
    public float FogFactor(float distance)
    {
        if (!fog) return 0f;
        // A negative distance would make the plain exponential result fall below 0.
        distance = MathF.Max(0f, distance);
        // With the default values, distance 100 gives about 0.07 linear, 0.33 exponential and 0.15
        // squared. The 1e-3 floor avoids dividing by zero: an end at or before the start becomes a
        // near-step at the start distance.
        return fogMode switch
        {
            FogMode.Linear => MathUtil.Clamp01((distance - fogStartDistance) / MathF.Max(1e-3f, fogEndDistance - fogStartDistance)),
            FogMode.ExponentialSquared => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
            _ => 1f - MathF.Exp(-fogDensity * distance),
        };
    }

    public void Reset()
    {
        // The field initialisers supply the defaults, but a newly added field must also be copied
        // below or it survives a reset.
        var d = new RenderEnvironment();
        fog = d.fog; fogMode = d.fogMode; fogColor = d.fogColor; fogDensity = d.fogDensity;
        fogStartDistance = d.fogStartDistance; fogEndDistance = d.fogEndDistance;
        skyTopColor = d.skyTopColor; skyHorizonColor = d.skyHorizonColor; ambientLight = d.ambientLight; sun = null;
    }
}

/// <summary>Static view of the running engine's sky, fog and ambient light.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => RenderWorld.Current.Environment;

    public static bool fog { get => E.fog; set => E.fog = value; }
    public static FogMode fogMode { get => E.fogMode; set => E.fogMode = value; }
    public static Color fogColor { get => E.fogColor; set => E.fogColor = value; }
    /// <summary>
    /// Negative density would give negative fog in exponential mode; writing the environment's
    /// field directly skips this clamp.
    /// </summary>
    public static float fogDensity { get => E.fogDensity; set => E.fogDensity = MathF.Max(0f, value); }
    public static float fogStartDistance { get => E.fogStartDistance; set => E.fogStartDistance = value; }
    public static float fogEndDistance { get => E.fogEndDistance; set => E.fogEndDistance = value; }
    public static Color skyTopColor { get => E.skyTopColor; set => E.skyTopColor = value; }
    public static Color skyHorizonColor { get => E.skyHorizonColor; set => E.skyHorizonColor = value; }
    public static Color ambientLight { get => E.ambientLight; set => E.ambientLight = value; }
    /// <summary>The directional light that lights the scene and casts its shadows.</summary>
    public static Light? sun { get => E.sun; set => E.sun = value; }
}
