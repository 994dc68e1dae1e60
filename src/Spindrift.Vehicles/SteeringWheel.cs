namespace Spindrift.Vehicles;

/// <summary>
/// The draggable on-screen steering wheel: while the pointer holds it, the wheel turns with the
/// pointer's angle about its centre, up to <see cref="maxAngle"/> either way; let go, it springs
/// back to centre. Needs a <see cref="Selectable"/> (a Button) on the same object to catch the pointer.
/// </summary>
public class SteeringWheel : Behaviour
{
    /// <summary>Furthest turn either way, degrees.</summary>
    public float maxAngle = 135f;
    /// <summary>Spring-back speed, degrees per second (real time, so it works while paused too).</summary>
    public float returnSpeed = 540f;
    /// <summary>Current turn in degrees; positive is clockwise on screen (steer right).</summary>
    public float angle;

    /// <summary>The turn as a steering input, −1 (left) .. 1 (right).</summary>
    public float Value => maxAngle > 0f ? Math.Clamp(angle / maxAngle, -1f, 1f) : 0f;
    /// <summary>Whether the pointer is holding the wheel.</summary>
    public bool Held { get; private set; }

    private Selectable? _control;
    private RectTransform? _rect;
    private float _lastPointerAngle;

    public override void Awake()
    {
        _control = GetComponent<Selectable>();
        _rect = GetComponent<RectTransform>();
    }

    public override void Update()
    {
        _control ??= GetComponent<Selectable>();
        _rect ??= GetComponent<RectTransform>();
        bool down = _control != null && _control.IsPressed;
        if (down && _rect != null)
        {
            float pointer = PointerAngle(_rect.GetScreenRect().center, Input.mousePosition);
            // Follow the pointer frame by frame, so circling past the bottom does not wrap round.
            if (!Held) Pedal.ReleaseFocus(_control!);
            if (Held) angle = Math.Clamp(angle + MathUtil.DeltaAngle(_lastPointerAngle, pointer), -maxAngle, maxAngle);
            Held = true;
            _lastPointerAngle = pointer;
        }
        else
        {
            Held = false;
            angle = MathUtil.MoveTowards(angle, 0f, returnSpeed * Time.unscaledDeltaTime);
        }
        ApplyRotation();
    }

    public override void OnDisable()
    {
        Held = false;
        angle = 0f;
        ApplyRotation();
    }

    /// <summary>Clockwise angle on screen (y down) of the pointer seen from the centre, degrees; 0 = straight up.</summary>
    public static float PointerAngle(Vector2 centre, Vector2 pointer)
    {
        var d = pointer - centre;
        if (d.LengthSquared() < 1e-6f) return 0f;
        return MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
    }

    private void ApplyRotation()
    {
        // Interface y is up, so a clockwise turn is a negative angle about Z.
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathUtil.Deg2Rad);
    }
}
