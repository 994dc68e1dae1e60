namespace Spindrift.Platform;

/// <summary>
/// The player's actions for the current frame, read through the settings' <see cref="ActionMap"/>
/// over <see cref="InputState"/>. Throttle and steering smooth their keys and buttons the way
/// the keyboard axes always have (3 units a second, snapping through 0 on reversal) and take a
/// stick or trigger directly when it is pushed further. A remap shows in the very next frame.
/// </summary>
public sealed class PlayerActions : IFrameService
{
    private readonly Engine _engine;
    private float _smoothThrottle, _smoothSteer;

    private PlayerActions(Engine engine) => _engine = engine;

    public static PlayerActions Of(Engine engine) => engine.Services.GetOrAdd(engine, static e =>
    {
        InputState.Of(e); // input first, so its frame hook runs before ours
        return new PlayerActions(e);
    });

    /// <summary>The bindings in use (the settings' copy, so a remap takes effect at once).</summary>
    public ActionMap Map => GameSettings.For(_engine).Controls;

    public InputState Input => InputState.Of(_engine);

    /// <summary>−1 (full reverse) .. 1 (full ahead).</summary>
    public float Throttle { get; private set; }
    /// <summary>−1 (left) .. 1 (right).</summary>
    public float Steer { get; private set; }
    /// <summary>0 or 1.</summary>
    public float Brake { get; private set; }
    /// <summary>Steering from keys and buttons alone, unsmoothed: −1, 0 or 1.</summary>
    public float SteerDigital { get; private set; }
    /// <summary>Steering from sticks alone: −1..1 past the dead zone.</summary>
    public float SteerAnalog { get; private set; }

    public bool Held(GameAction action) => Map.Held(Input, action);
    public bool Pressed(GameAction action) => Map.Pressed(Input, action);

    void IFrameService.BeginFrame(Engine engine)
    {
        var map = Map;
        var input = Input;
        float dt = engine.Clock.UnscaledDeltaTime;
        _smoothThrottle = Smooth(_smoothThrottle, map.DigitalValue(input, GameAction.Accelerate) - map.DigitalValue(input, GameAction.Reverse), dt);
        SteerDigital = map.DigitalValue(input, GameAction.SteerRight) - map.DigitalValue(input, GameAction.SteerLeft);
        SteerAnalog = map.AnalogValue(input, GameAction.SteerRight) - map.AnalogValue(input, GameAction.SteerLeft);
        _smoothSteer = Smooth(_smoothSteer, SteerDigital, dt);
        Throttle = Stronger(map.AnalogValue(input, GameAction.Accelerate) - map.AnalogValue(input, GameAction.Reverse), _smoothThrottle);
        Steer = Stronger(SteerAnalog, _smoothSteer);
        Brake = map.Held(input, GameAction.Brake) ? 1f : 0f;
    }

    private static float Stronger(float a, float b) => MathF.Abs(a) > MathF.Abs(b) ? a : b;

    private static float Smooth(float current, float target, float dt)
    {
        if (target != 0 && current != 0 && MathF.Sign(target) != MathF.Sign(current)) current = 0;
        float rate = target == 0 ? InputState.AxisGravity : InputState.AxisSensitivity;
        return MathUtil.MoveTowards(current, target, rate * dt);
    }
}

/// <summary>Static view of the running engine's <see cref="PlayerActions"/>.</summary>
public static class Actions
{
    private static PlayerActions S => PlayerActions.Of(Engine.Require());
    public static bool Held(GameAction action) => S.Held(action);
    public static bool Pressed(GameAction action) => S.Pressed(action);
    public static float throttle => S.Throttle;
    public static float steer => S.Steer;
    public static float brake => S.Brake;
    public static ActionMap map => S.Map;
}
