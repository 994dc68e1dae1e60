namespace Spindrift.Game;

/// <summary>
/// The garage's orbiting camera: keeps facing the shown vehicle and, while <see cref="Orbit"/> is
/// on, circles it at 8° a second, clockwise seen from above. A drag on the garage stops the orbit
/// until the drag ends. The garage sets <see cref="target"/> every frame and switches this off in
/// its close-up views, where it moves the camera itself.
/// </summary>
public class CameraRotateTarget : Behaviour
{
    /// <summary>Degrees of orbit per second of game time.</summary>
    public const float DegreesPerSecond = 8f;

    /// <summary>What the camera looks at and circles.</summary>
    public GameObject? target;
    /// <summary>True while the camera circles the target.</summary>
    public bool Orbit = true;

    public override void Start()
    {
        // A race left paused or in slow motion must not leave the menu scene frozen.
        Time.timeScale = 1f;
    }

    public override void Update()
    {
        if (target == null) return;
        var centre = target.transform.position;
        transform.LookAt(centre);
        // About −Y: clockwise seen from above. Turning about the target moves and turns the camera together.
        if (Orbit) transform.RotateAround(centre, -Vector3.UnitY, DegreesPerSecond * Time.deltaTime);
    }

    /// <summary>A drag began on the garage view.</summary>
    public void OnDragIn() => Orbit = false;

    /// <summary>The drag ended: circle again from where the camera stands.</summary>
    public void OnDragout() => Orbit = true;
}
