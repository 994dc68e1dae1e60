using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>
/// On a boat: its spray emitters run above speed 10 unless the player's boat is on a dry collider
/// (<see cref="WaterCollisionChecker"/>), and its splash objects show while the rear-left of the
/// hull touches the water.
/// </summary>
public class SplashSetter : Behaviour
{
    /// <summary>The player boat touches a dry collider (set by <see cref="WaterCollisionChecker"/>, kept across scenes).</summary>
    public static bool ParticlesEmit { get => CrossSceneState.Current.ParticlesEmit; set => CrossSceneState.Current.ParticlesEmit = value; }

    public const float SpraySpeed = 10f;

    public ParticleSystem[] particles = [];
    public GameObject[] SplashObjects = [];
    /// <summary>The boat whose rear-left water contact drives the splash objects.</summary>
    public BoatController? vehicle;

    private BoatController? _own;

    public override void Start()
    {
        _own = GetComponentInParent<BoatController>();
        // The boat this sits on; a splash setter on no boat follows the first boat in the scene.
        vehicle ??= _own ?? Objects.FindObjectOfType<BoatController>();
    }

    public override void FixedUpdate() => UpdateSplash();

    public void UpdateSplash()
    {
        _own ??= GetComponentInParent<BoatController>();
        bool spray = _own != null && _own.Speed > SpraySpeed && !ParticlesEmit;
        for (int i = 0; i < particles.Length; i++)
            if (particles[i] != null) particles[i].emission.enabled = spray;

        bool splash = vehicle != null && vehicle.IsGrounded(BoatController.RearLeft);
        for (int i = 0; i < SplashObjects.Length; i++)
            if (SplashObjects[i] != null && SplashObjects[i].activeSelf != splash) SplashObjects[i].SetActive(splash);
    }
}
