using System.Collections;

namespace Spindrift.Game;

/// <summary>
/// A floating body's bob (once <c>myfloatingSciript</c>), for ever: two seconds pushed up under gravity, half a second pushed down with
/// gravity off. The push is applied every physics step.
/// </summary>
public class BuoyBob : Behaviour
{
    public const float UpSeconds = 2f;
    public const float DownSeconds = 0.5f;
    private static readonly WaitForSeconds s_up = new(UpSeconds);
    private static readonly WaitForSeconds s_down = new(DownSeconds);

    public float forcePowerPositive;
    public float forcePowerNegative;
    /// <summary>The push applied every physics step.</summary>
    public Vector3 force;

    private Rigidbody? _body;

    public override void Start()
    {
        _body = GetComponent<Rigidbody>();
        StartCoroutine(Bob());
    }

    private IEnumerator Bob()
    {
        // One sequence that loops rather than a fresh one per cycle: the same timeline, no garbage.
        while (true)
        {
            if (_body != null) _body.useGravity = true;
            force = new Vector3(0f, forcePowerPositive, 0f);
            Log.Trace("up"); // in the log file only: every buoy says it every 2.5 s
            yield return s_up;
            force = new Vector3(0f, -forcePowerNegative, 0f);
            if (_body != null) _body.useGravity = false;
            yield return s_down;
        }
    }

    public override void FixedUpdate()
    {
        if (_body != null) _body.AddForceAtPosition(force, transform.position);
    }
}
