namespace Spindrift.Game;

/// <summary>
/// (Once <c>OptimizeGame</c>.) Picks the quality level, shadows, particle budget and view distance from the device's memory
/// when the scene starts, and on ARM processors chooses the water object by word size.
/// </summary>
public class SceneQualityByMemory : Behaviour
{
    public GameObject? Water64bit;
    public GameObject? Water32bit;

    /// <summary>One memory tier: its log line, quality level, whether shadows go off, particles and view distance.</summary>
    public readonly record struct Tier(string Log, int Quality, bool ShadowsOff, int Particles, float FarClip);

    /// <summary>
    /// The tier for <paramref name="megabytes"/> of memory. The tiers name 1, 2, 3 and 4 GB classes
    /// and leave exactly 1000 and 2000 between them; those take the class above (a device with
    /// 1000 MB is not under a gigabyte).
    /// </summary>
    public static Tier TierFor(int megabytes) => megabytes switch
    {
        < 1000 => new("For 1 GB Ram", 0, true, 50, 100f),
        < 2000 => new("For 2 GB Ram", 1, true, 50, 100f),
        < 3000 => new("For 3 GB Ram", 2, true, 100, 100f),
        _ => new("For 4 GB Ram", 3, false, 500, 200f),
    };

    public override void Start()
    {
        var tier = TierFor(Device.systemMemorySize);
        Log.Info(tier.Log);
        QualitySettings.SetQualityLevel(tier.Quality);
        if (tier.ShadowsOff) QualitySettings.shadows = ShadowQuality.Disable;
        var systems = Objects.FindObjectsOfType<ParticleSystem>(true);
        for (int i = 0; i < systems.Length; i++) systems[i].maxParticles = tier.Particles;
        var cameras = Objects.FindObjectsOfType<Camera>(true);
        for (int i = 0; i < cameras.Length; i++) cameras[i].farClipPlane = tier.FarClip;

        if (!Device.processorType.Contains("ARM", StringComparison.OrdinalIgnoreCase)) return;
        bool wide = Device.is64Bit;
        Log.Info(wide ? "ARM64" : "ARM");
        Water64bit?.SetActive(wide);
        Water32bit?.SetActive(!wide);
    }
}
