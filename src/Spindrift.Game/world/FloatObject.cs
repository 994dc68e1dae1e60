namespace Spindrift.Game;

/// <summary>
/// Holds a floating body (a buoy, a log) up with a push that grows the deeper it sits. Note the
/// buoyancy factor divides the water level alone, 1 − (y − waterlevel / threshold): with
/// waterlevel 4 and threshold 2 the push ends at y = 3, not at y = 6. Scenes set the values
/// with that in mind.
/// </summary>
public class FloatObject : Behaviour
{
    public float waterlevel;
    public float threshold = 2f;
    public float Density = 0.125f;
    public float downforce = 4f;
    /// <summary>The buoyancy factor of the last physics step.</summary>
    public float LiftFactor;
    /// <summary>The force of the last step that applied one.</summary>
    public Vector3 force;

    private Rigidbody? _body;

    public override void Start() => _body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        if (_body == null) return;
        var at = transform.position;
        LiftFactor = 1f - (at.Y - waterlevel / threshold);
        if (LiftFactor <= 0f) return;
        force = -Physics.gravity * (LiftFactor - _body.mass * Density);
        force += new Vector3(0f, -downforce, 0f);
        _body.AddForceAtPosition(force, at);
    }
}
