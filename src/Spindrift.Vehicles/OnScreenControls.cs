namespace Spindrift.Vehicles;

/// <summary>
/// The on-screen driving controls (the root of a canvas subtree). Every frame it shows the set the
/// steering scheme asks for (wheel scheme: the wheel and no arrows; tilt: neither; arrows: the
/// arrows and no wheel) and then tells the scene's layout listener (the race controller) where the
/// brake button belongs: <see cref="IControlsLayoutListener.ControllerPosSetting"/> in the tilt
/// scheme, <see cref="IControlsLayoutListener.ControllerPosSettingSteering"/> in the other two.
/// Boats with human input read their steering and pedals from <see cref="Current"/>.
/// </summary>
public class OnScreenControls : Behaviour
{
    public GameObject? steeringWheel;
    public GameObject? leftArrow;
    public GameObject? rightArrow;
    public GameObject? brakeButton;
    public Pedal? gasPedal;
    public Pedal? brakePedal;
    /// <summary>Who places the brake button; found in the scene when not set.</summary>
    public IControlsLayoutListener? layoutListener;
    /// <summary>Steering per unit of tilt in the tilt scheme.</summary>
    public float tiltSensitivity = 1.5f;
    /// <summary>Seconds of keyboard or gamepad driving, with the pointer left alone, before the controls hide.</summary>
    public float keyboardHideDelay = 1.5f;
    /// <summary>Pointer travel, in pixels per frame, that counts as the mouse taking over.</summary>
    public float pointerMoveThreshold = 4f;
    /// <summary>Follow the pointer and the keys even without a window (tests do); a headless race has nobody to show them to.</summary>
    public bool runWithoutWindow;

    /// <summary>
    /// Whether the pointer (the mouse, or a touch) drives the boat: the driving controls show only
    /// then. A press or a clear movement of the pointer shows them; driving by keys or a gamepad for
    /// <see cref="keyboardHideDelay"/> hides them again. Off at first: a desktop race starts on the keys.
    /// </summary>
    public bool PointerDriving { get; private set; }

    /// <summary>Shows the controls whoever drives (the "always" choice of the settings).</summary>
    public bool alwaysShown;

    /// <summary>Seconds of real time between searches for a missing listener.</summary>
    public const float ListenerSearchInterval = 1f;

    private float _nextListenerSearch = float.NegativeInfinity;
    private SteeringWheel? _wheel;
    private Pedal? _left, _right, _brakeButtonPedal;
    private GameObject? _wheelFor, _leftFor, _rightFor, _brakeFor;
    private Vector2 _lastMouse;
    private bool _mouseKnown;
    private float _keysFor;

    /// <summary>The enabled driving controls of the running engine, or null.</summary>
    public static OnScreenControls? Current
    {
        get
        {
            var e = Engine.Current;
            if (e == null) return null;
            var c = e.Services.Get<Registry>()?.Active;
            return c != null && c.isActiveAndEnabled ? c : null;
        }
    }

    /// <summary>The scheme in force (from <see cref="VehicleSettings"/>).</summary>
    public SteeringScheme Scheme => VehicleSettings.Scheme;

    /// <summary>Steering from the controls of the current scheme, −1 (left) .. 1 (right).</summary>
    public float SteerValue
    {
        get
        {
            CacheParts();
            switch (Scheme)
            {
                case SteeringScheme.Wheel:
                    return _wheel != null && _wheel.isActiveAndEnabled ? _wheel.Value : 0f;
                case SteeringScheme.Tilt:
                    return Math.Clamp(Input.acceleration.X * tiltSensitivity, -1f, 1f);
                default:
                    float v = 0f;
                    if (_right != null && _right.isActiveAndEnabled && _right.pressed) v += 1f;
                    if (_left != null && _left.isActiveAndEnabled && _left.pressed) v -= 1f;
                    return v;
            }
        }
    }

    public bool GasPressed => gasPedal != null && gasPedal.pressed;

    /// <summary>The brake pedal or the brake button is held.</summary>
    public bool BrakePressed
    {
        get
        {
            CacheParts();
            return (brakePedal != null && brakePedal.pressed) || (_brakeButtonPedal != null && _brakeButtonPedal.pressed);
        }
    }

    public override void OnEnable()
    {
        if (Engine.Current is { } e) e.Services.GetOrAdd(static () => new Registry()).Active = this;
    }

    public override void OnDisable()
    {
        var r = Engine.Current?.Services.Get<Registry>();
        if (r != null && r.Active == this) r.Active = null;
    }

    public override void Update()
    {
        if (!runWithoutWindow && Engine.Current?.Backend == null) return;
        var scheme = Scheme;
        FollowDriver();
        bool on = alwaysShown || PointerDriving;
        Show(steeringWheel, on && scheme == SteeringScheme.Wheel);
        Show(leftArrow, on && scheme == SteeringScheme.Arrows);
        Show(rightArrow, on && scheme == SteeringScheme.Arrows);
        Show(brakeButton, on);
        Show(gasPedal?.gameObject, on);
        Show(brakePedal?.gameObject, on);
        if (on) LightFromKeys();

        var listener = FindListener();
        if (listener == null) return;
        if (scheme == SteeringScheme.Tilt) listener.ControllerPosSetting();
        else listener.ControllerPosSettingSteering();
    }

    /// <summary>Works out whether the pointer or the keys (or a gamepad) drive now.</summary>
    private void FollowDriver()
    {
        var mouse = Input.mousePosition;
        bool moved = _mouseKnown && Vector2.DistanceSquared(mouse, _lastMouse) > pointerMoveThreshold * pointerMoveThreshold;
        _mouseKnown = true;
        _lastMouse = mouse;
        if (moved || Input.GetMouseButtonDown(0) || Input.GetMouseButton(0))
        {
            PointerDriving = true;
            _keysFor = 0f;
            return;
        }
        if (!PointerDriving) return;
        var actions = Actions();
        bool keys = actions.SteerDigital != 0f || actions.SteerAnalog != 0f || MathF.Abs(actions.Throttle) > 0.1f || actions.Brake > 0f;
        _keysFor = keys ? _keysFor + Time.unscaledDeltaTime : _keysFor;
        if (_keysFor >= keyboardHideDelay) { PointerDriving = false; _keysFor = 0f; }
    }

    /// <summary>The pedals and arrows show the keys that drive: held keys light the matching control.</summary>
    private void LightFromKeys()
    {
        CacheParts();
        // The player's bindings, so a remapped key lights the control it drives.
        var actions = Actions();
        float v = actions.Throttle, h = MathF.Abs(actions.SteerAnalog) > MathF.Abs(actions.SteerDigital) ? actions.SteerAnalog : actions.SteerDigital;
        bool brake = actions.Brake > 0f;
        if (gasPedal != null) gasPedal.lit = v > 0.1f;
        if (brakePedal != null) brakePedal.lit = v < -0.1f || brake;
        if (_brakeButtonPedal != null) _brakeButtonPedal.lit = brake;
        if (_left != null) _left.lit = h < -0.1f;
        if (_right != null) _right.lit = h > 0.1f;
    }

    private static PlayerActions Actions() => PlayerActions.Of(Engine.Require());

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    private IControlsLayoutListener? FindListener()
    {
        if (layoutListener is Component { IsDestroyed: true }) layoutListener = null;
        if (layoutListener != null) return layoutListener;
        float now = Time.unscaledTime;
        if (now < _nextListenerSearch) return null;
        _nextListenerSearch = now + ListenerSearchInterval;
        layoutListener = Engine.Current?.FindObjectOfType<IControlsLayoutListener>();
        return layoutListener;
    }

    private void CacheParts()
    {
        if (_wheelFor != steeringWheel) { _wheelFor = steeringWheel; _wheel = steeringWheel?.GetComponent<SteeringWheel>(); }
        if (_leftFor != leftArrow) { _leftFor = leftArrow; _left = leftArrow?.GetComponent<Pedal>(); }
        if (_rightFor != rightArrow) { _rightFor = rightArrow; _right = rightArrow?.GetComponent<Pedal>(); }
        if (_brakeFor != brakeButton) { _brakeFor = brakeButton; _brakeButtonPedal = brakeButton?.GetComponent<Pedal>(); }
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Builds the whole driving set under <paramref name="canvasParent"/> (a canvas or an object
    /// inside one): the steering wheel and the arrows at the bottom left, the gas and brake pedals
    /// at the bottom right and the brake button beside them. Objects are named "DrivingControls",
    /// "SteeringWheel", "LeftArrow", "RightArrow", "BrakeButton", "GasPedal" and "BrakePedal".
    /// </summary>
    public static OnScreenControls Build(Transform canvasParent, Sprite? wheel = null, Sprite? arrowLeft = null,
        Sprite? arrowRight = null, Sprite? gas = null, Sprite? brake = null, Sprite? brakeButtonSprite = null)
    {
        Component parent = (Component?)canvasParent.gameObject.GetComponent<RectTransform>()
                           ?? (Component?)canvasParent.gameObject.GetComponent<Canvas>()
                           ?? throw new ArgumentException("The driving controls need a parent inside a canvas.", nameof(canvasParent));
        var root = Ui.Fill(parent, "DrivingControls");
        var controls = root.gameObject.AddComponent<OnScreenControls>();

        var wheelButton = HoldButton(root, "SteeringWheel", wheel, Ui.BottomLeft, new Vector2(40, 30), new Vector2(230, 230), "");
        wheelButton.gameObject.AddComponent<SteeringWheel>();
        controls.steeringWheel = wheelButton.gameObject;

        var left = HoldButton(root, "LeftArrow", arrowLeft, Ui.BottomLeft, new Vector2(40, 40), new Vector2(130, 130), "<");
        left.gameObject.AddComponent<Pedal>();
        controls.leftArrow = left.gameObject;
        var right = HoldButton(root, "RightArrow", arrowRight, Ui.BottomLeft, new Vector2(190, 40), new Vector2(130, 130), ">");
        right.gameObject.AddComponent<Pedal>();
        controls.rightArrow = right.gameObject;

        var gasButton = HoldButton(root, "GasPedal", gas, Ui.BottomRight, new Vector2(-40, 30), new Vector2(120, 180), "GAS");
        controls.gasPedal = gasButton.gameObject.AddComponent<Pedal>(p => p.litColor = new Color(0.8f, 1.6f, 0.85f, 1f));
        var brakeP = HoldButton(root, "BrakePedal", brake, Ui.BottomRight, new Vector2(-180, 30), new Vector2(120, 150), "");
        controls.brakePedal = brakeP.gameObject.AddComponent<Pedal>(p => p.litColor = new Color(1.6f, 0.8f, 0.75f, 1f));
        var brakeB = HoldButton(root, "BrakeButton", brakeButtonSprite, Ui.BottomRight, new Vector2(-320, 30), new Vector2(120, 120), "BRAKE");
        brakeB.gameObject.AddComponent<Pedal>();
        controls.brakeButton = brakeB.gameObject;
        return controls;
    }

    private static Button HoldButton(Component parent, string name, Sprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size, string fallbackText)
    {
        Button b;
        var node = UiNode.Root(parent);
        var place = Place.At(anchor, pos.X, pos.Y, size.X, size.Y);
        if (sprite != null)
        {
            var img = node.Image(name, sprite, place, Color.white, preserveAspect: true, raycast: true);
            b = img.gameObject.AddComponent<Button>(x => x.targetGraphic = img);
        }
        else b = node.Button(name, fallbackText, null, place, node.Theme.Compact(new Color(1f, 1f, 1f, 0.35f), 28));
        b.navigable = false; // pointer controls; keyboard and gamepad drive the boat directly
        return b;
    }

    /// <summary>Which driving controls are live in an engine.</summary>
    private sealed class Registry
    {
        public OnScreenControls? Active;
    }
}
