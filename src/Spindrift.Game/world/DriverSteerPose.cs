namespace Spindrift.Game;

/// <summary>The driver figure (once <c>DriverControllerScript</c>): its "Steer" pose follows the horizontal input, 0 full left to 1 full right.</summary>
public class DriverSteerPose : Behaviour
{
    public const string SteerParameter = "Steer";

    public Animator? animator;

    public override void Start() => animator ??= GetComponent<Animator>();

    public override void Update() => animator?.SetFloat(SteerParameter, (Input.GetAxis("Horizontal") + 1f) * 0.5f);
}
