namespace Spindrift.Platform;

/// <summary>
/// Static view of the running engine's input, so game code reads naturally.
/// <see cref="mousePosition"/> is in screen pixels with the origin at the top-left and y down.
/// </summary>
public static class Input
{
    private static InputState S => InputState.Of(Engine.Require());

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetButton(GamepadButton button) => S.GetButton(button);
    public static bool GetButtonDown(GamepadButton button) => S.GetButtonDown(button);
    public static bool GetButtonUp(GamepadButton button) => S.GetButtonUp(button);
    /// <summary>"Horizontal" or "Vertical": keys smoothed, sticks direct; −1..1. Other names read 0.</summary>
    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);
    public static Vector2 mousePosition => S.MousePosition;
    public static float mouseScrollDelta => S.ScrollDelta;
    public static Vector2 leftStick => S.LeftStick;
    public static Vector2 rightStick => S.RightStick;
    public static float leftTrigger => S.LeftTrigger;
    public static float rightTrigger => S.RightTrigger;
    public static bool gamepadConnected => S.GamepadConnected;
    /// <summary>Desktop tilt stand-in; see <see cref="InputState.Acceleration"/>.</summary>
    public static Vector3 acceleration => S.Acceleration;
    /// <summary>Printable characters typed this frame.</summary>
    public static string inputString => S.InputString;
    public static bool anyKeyDown => S.AnyKeyDown;
}

/// <summary>The window's size in pixels (1280×720 when headless) and full-screen state.</summary>
public static class Screen
{
    private static InputState? S => Engine.Current is { } e ? InputState.Of(e) : null;
    public static int width => S?.ScreenWidth ?? 1280;
    public static int height => S?.ScreenHeight ?? 720;
    public static bool fullScreen
    {
        get => S?.FullScreen ?? false;
        set { if (S is { } s) s.FullScreen = value; }
    }
}
