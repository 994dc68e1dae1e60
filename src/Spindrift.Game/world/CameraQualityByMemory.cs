namespace Spindrift.Game;

/// <summary>(Once <c>gamePerformanceOptimizer</c>.) Picks the quality level, shadows, the view distance of one camera and the water's drawing
/// mode from the device's memory when the scene starts. Each tier includes its upper bound.</summary>
public class CameraQualityByMemory : Behaviour
{
    public Camera? cam;
    public GameObject? Waterobj;

    public readonly record struct Tier(int Quality, ShadowQuality Shadows, float FarClip, WaterMode Water);

    public static Tier TierFor(int megabytes) => megabytes switch
    {
        <= 1000 => new(0, ShadowQuality.Disable, 150f, WaterMode.Simple),
        <= 2000 => new(0, ShadowQuality.Disable, 200f, WaterMode.Simple),
        <= 3000 => new(3, ShadowQuality.Disable, 300f, WaterMode.Reflective),
        _ => new(5, ShadowQuality.HardOnly, 400f, WaterMode.Reflective),
    };

    public override void Start()
    {
        var tier = TierFor(Device.systemMemorySize);
        QualitySettings.SetQualityLevel(tier.Quality);
        QualitySettings.shadows = tier.Shadows;
        if (cam != null) cam.farClipPlane = tier.FarClip;
        var water = Waterobj?.GetComponent<WaterSurface>();
        if (water != null) water.mode = tier.Water;
    }
}
