using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>The spray behind a boat and its engine note, both following its speed.</summary>
public sealed class BoatEffects : Behaviour
{
    public ParticleSystem? spray;
    public AudioSource? engine;
    /// <summary>Spray particles per second at top speed.</summary>
    public float sprayRate = 70f;

    private BoatController? _boat;

    public override void Start()
    {
        _boat = GetComponent<BoatController>();
        if (engine != null && engine.clip != null) engine.Play();
    }

    public override void Update()
    {
        if (_boat == null) return;
        float top = MathF.Max(1f, _boat.topSpeed);
        float k = MathUtil.Clamp01(_boat.Speed / top);
        if (spray != null)
        {
            // Spray is for the eye: a headless race (no window) throws none.
            bool wet = _boat.InWater && k > 0.08f && Engine.Current?.Backend != null;
            spray.emission.enabled = wet;
            spray.emission.rateOverTime = sprayRate * k;
        }
        if (engine != null)
        {
            float drive = MathF.Max(k, MathF.Abs(_boat.throttle) * 0.35f);
            engine.pitch = 0.7f + 0.9f * drive;
            engine.volume = 0.25f + 0.45f * drive;
        }
    }
}
