using System.Text;

namespace Spindrift.Platform;

/// <summary>
/// The engine's view of keyboard, mouse and gamepad for the current frame. The window backend
/// writes raw state before each frame; tests write it directly (<see cref="SetKey"/>,
/// <see cref="TapKey"/>, <see cref="SetMousePosition"/>, …). "Down this frame" is the change
/// against the previous frame. Mouse coordinates are screen pixels, origin top-left, y down.
/// </summary>
public sealed class InputState : IFrameService
{
    /// <summary>Stick and trigger dead zone (fraction of full travel).</summary>
    public const float DeadZone = 0.15f;
    /// <summary>How fast the smoothed keyboard axes move towards the keys (units per second).</summary>
    public const float AxisSensitivity = 3f;
    /// <summary>How fast the smoothed keyboard axes fall back to 0 when released (units per second).</summary>
    public const float AxisGravity = 3f;

    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _prevKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] _tapKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] _repeatKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _tapMouse = new bool[3];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _tapPad = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxesRaw = new float[(int)GamepadAxis.Count];
    private readonly float[] _prevPadAxesRaw = new float[(int)GamepadAxis.Count];
    private readonly StringBuilder _typed = new(16);
    private string _inputString = "";
    private Vector2 _mouse2;
    private Vector2 _prevMouse2;
    private float _smoothH, _smoothV;
    private bool _anyKeyDown;

    private enum Source : byte { Key, Mouse, Pad }
    private readonly record struct Pending(Source Source, int Code, bool Down);
    private Pending[] _queue = new Pending[64];
    private int _queueHead, _queueCount;
    private readonly bool[] _keyChanged = new bool[(int)KeyCode.Count];
    private readonly bool[] _mouseChanged = new bool[3];
    private readonly bool[] _padChanged = new bool[(int)GamepadButton.Count];

    public InputState() => ResetAxesToRest();

    /// <summary>The input state of <paramref name="engine"/>, created on first use.</summary>
    public static InputState Of(Engine engine) => engine.Services.GetOrAdd(() => new InputState());

    // ---------------------------------------------------------------- written by the backend/tests

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public bool FullScreen { get; set; }
    public bool GamepadConnected { get; set; }
    /// <summary>Whether the game's window has the keyboard focus (always true headless unless a test says otherwise).</summary>
    public bool WindowFocused { get; set; } = true;
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    public float ScrollDelta { get; set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void SetKey(KeyCode key, bool down) { if (key > KeyCode.None && key < KeyCode.Count) _keys[(int)key] = down; }

    /// <summary>Marks a held key as auto-repeating this frame (the system's key repeat).</summary>
    public void MarkKeyRepeat(KeyCode key) { if (key > KeyCode.None && key < KeyCode.Count) _repeatKeys[(int)key] = true; }

    /// <summary>Holds the key for the next frame, then releases it.</summary>
    public void TapKey(KeyCode key) { SetKey(key, true); if (key > KeyCode.None && key < KeyCode.Count) _tapKeys[(int)key] = true; }

    public void SetMouseButton(int button, bool down) { if ((uint)button < 3) _mouse[button] = down; }
    public void TapMouseButton(int button) { if ((uint)button < 3) { _mouse[button] = true; _tapMouse[button] = true; } }
    public void SetMousePosition(Vector2 pixels) => _mouse2 = pixels;

    public void SetGamepadButton(GamepadButton b, bool down) { if (b < GamepadButton.Count) { _pad[(int)b] = down; if (down) GamepadConnected = true; } }
    public void TapGamepadButton(GamepadButton b) { SetGamepadButton(b, true); if (b < GamepadButton.Count) _tapPad[(int)b] = true; }

    // ---------------------------------------------------------------- queued presses and releases

    /// <summary>
    /// Queues a key press or release seen between frames. Queued changes are delivered in order at
    /// the start of the next frame, at most one change per key a frame: a key pressed and released
    /// before the frame ran is down for one frame and up the next, so no tap is lost however slow
    /// the frames are, and a release followed by a press shows both, one frame apart.
    /// </summary>
    public void QueueKey(KeyCode key, bool down) { if (key > KeyCode.None && key < KeyCode.Count) Enqueue(new Pending(Source.Key, (int)key, down)); }
    public void QueueMouseButton(int button, bool down) { if ((uint)button < 3) Enqueue(new Pending(Source.Mouse, button, down)); }
    public void QueueGamepadButton(GamepadButton b, bool down) { if (b < GamepadButton.Count) Enqueue(new Pending(Source.Pad, (int)b, down)); }

    /// <summary>Changes queued and not yet delivered.</summary>
    public int QueuedChanges => _queueCount;

    private void Enqueue(Pending p)
    {
        if (_queueCount == _queue.Length)
        {
            // Rare (hundreds of changes within a frame): grow, keeping the order.
            var bigger = new Pending[_queue.Length * 2];
            for (int i = 0; i < _queueCount; i++) bigger[i] = _queue[(_queueHead + i) % _queue.Length];
            _queue = bigger;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = p;
        _queueCount++;
    }

    /// <summary>Applies queued changes in order until one would change a key a second time this frame.</summary>
    private void DeliverQueued()
    {
        if (_queueCount == 0) return;
        Array.Clear(_keyChanged); Array.Clear(_mouseChanged); Array.Clear(_padChanged);
        while (_queueCount > 0)
        {
            var p = _queue[_queueHead];
            var (state, changed) = p.Source switch
            {
                Source.Key => (_keys, _keyChanged),
                Source.Mouse => (_mouse, _mouseChanged),
                _ => (_pad, _padChanged),
            };
            if (state[p.Code] != p.Down)
            {
                if (changed[p.Code]) break; // this one waits for the next frame, and so does all after it
                state[p.Code] = p.Down;
                changed[p.Code] = true;
                if (p.Source == Source.Pad && p.Down) GamepadConnected = true;
            }
            _queueHead = (_queueHead + 1) % _queue.Length;
            _queueCount--;
        }
    }

    /// <summary>Raw axis as the device reports it: sticks −1..1, triggers −1 (rest) .. 1 (full).</summary>
    public void SetGamepadAxisRaw(GamepadAxis axis, float value)
    {
        if (axis >= GamepadAxis.Count) return;
        _padAxesRaw[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Adds typed text (printable characters) for this frame.</summary>
    public void AddTypedChar(char c) { if (!char.IsControl(c)) _typed.Append(c); }
    public void AddTypedText(string s) { foreach (var c in s) AddTypedChar(c); }

    /// <summary>Releases everything and recentres the sticks.</summary>
    public void ReleaseAll()
    {
        _queueCount = 0;
        Array.Clear(_keys); Array.Clear(_mouse); Array.Clear(_pad);
        ResetAxesToRest();
    }

    private void ResetAxesToRest()
    {
        Array.Clear(_padAxesRaw);
        _padAxesRaw[(int)GamepadAxis.LeftTrigger] = -1f;
        _padAxesRaw[(int)GamepadAxis.RightTrigger] = -1f;
        Array.Copy(_padAxesRaw, _prevPadAxesRaw, _padAxesRaw.Length);
    }

    // ---------------------------------------------------------------- read by the game

    public bool GetKey(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && _keys[(int)k];
    public bool GetKeyDown(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && !_keys[(int)k] && _prevKeys[(int)k];
    /// <summary>Down this frame, or repeating while held (for text editing and menu navigation).</summary>
    public bool GetKeyRepeat(KeyCode k) => GetKeyDown(k) || (k > KeyCode.None && k < KeyCode.Count && _repeatKeys[(int)k] && _keys[(int)k]);
    public bool GetMouseButton(int b) => (uint)b < 3 && _mouse[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _mouse[b] && !_prevMouse[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !_mouse[b] && _prevMouse[b];
    public bool GetButton(GamepadButton b) => b < GamepadButton.Count && _pad[(int)b];
    public bool GetButtonDown(GamepadButton b) => b < GamepadButton.Count && _pad[(int)b] && !_prevPad[(int)b];
    public bool GetButtonUp(GamepadButton b) => b < GamepadButton.Count && !_pad[(int)b] && _prevPad[(int)b];
    public Vector2 MousePosition => _mouse2;
    public Vector2 MouseDelta => _mouse2 - _prevMouse2;
    public string InputString => _inputString;
    public bool AnyKeyDown => _anyKeyDown;
    public bool ShiftHeld => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);
    public bool ControlHeld => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl) || GetKey(KeyCode.LeftSuper) || GetKey(KeyCode.RightSuper);

    /// <summary>Left stick with the dead zone applied (x right, y down as the device reports).</summary>
    public Vector2 LeftStick => ApplyRadialDeadZone(_padAxesRaw[(int)GamepadAxis.LeftX], _padAxesRaw[(int)GamepadAxis.LeftY]);
    public Vector2 RightStick => ApplyRadialDeadZone(_padAxesRaw[(int)GamepadAxis.RightX], _padAxesRaw[(int)GamepadAxis.RightY]);
    /// <summary>Triggers mapped from the raw −1 (rest) .. 1 to 0..1, with the dead zone.</summary>
    public float LeftTrigger => MapTrigger(_padAxesRaw[(int)GamepadAxis.LeftTrigger]);
    public float RightTrigger => MapTrigger(_padAxesRaw[(int)GamepadAxis.RightTrigger]);

    /// <summary>One axis as the game reads it: sticks −1..1 past the dead zone, triggers 0..1.</summary>
    public float GetAxisValue(GamepadAxis axis) => AxisValue(_padAxesRaw, axis);

    /// <summary>As <see cref="GetAxisValue"/>, for the previous frame (to tell when a stick crosses a threshold).</summary>
    public float GetPreviousAxisValue(GamepadAxis axis) => AxisValue(_prevPadAxesRaw, axis);

    private static float AxisValue(float[] raw, GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => ApplyRadialDeadZone(raw[(int)GamepadAxis.LeftX], raw[(int)GamepadAxis.LeftY]).X,
        GamepadAxis.LeftY => ApplyRadialDeadZone(raw[(int)GamepadAxis.LeftX], raw[(int)GamepadAxis.LeftY]).Y,
        GamepadAxis.RightX => ApplyRadialDeadZone(raw[(int)GamepadAxis.RightX], raw[(int)GamepadAxis.RightY]).X,
        GamepadAxis.RightY => ApplyRadialDeadZone(raw[(int)GamepadAxis.RightX], raw[(int)GamepadAxis.RightY]).Y,
        GamepadAxis.LeftTrigger => MapTrigger(raw[(int)GamepadAxis.LeftTrigger]),
        GamepadAxis.RightTrigger => MapTrigger(raw[(int)GamepadAxis.RightTrigger]),
        _ => 0f,
    };

    public static Vector2 ApplyRadialDeadZone(float x, float y)
    {
        var v = new Vector2(x, y);
        float m = v.Length();
        if (m < DeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (m - DeadZone) / (1f - DeadZone));
        return v / m * scaled;
    }

    public static float MapTrigger(float raw)
    {
        float t = (Math.Clamp(raw, -1f, 1f) + 1f) * 0.5f;
        return t < DeadZone ? 0f : Math.Min(1f, (t - DeadZone) / (1f - DeadZone));
    }

    /// <summary>−1, 0 or 1 from the keys and the d-pad, or the stick value, whichever is larger.</summary>
    public float GetAxisRaw(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
            {
                float keys = DigitalHorizontal();
                float stick = LeftStick.X;
                return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
            }
            case "Vertical":
            {
                float keys = DigitalVertical();
                float stick = -LeftStick.Y; // up on the stick is positive
                return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
            }
            default: return 0f;
        }
    }

    /// <summary>As <see cref="GetAxisRaw"/>, with the keys smoothed (sensitivity and gravity 3/s, snapping through 0 on reversal).</summary>
    public float GetAxis(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
            {
                float stick = LeftStick.X;
                return MathF.Abs(stick) > MathF.Abs(_smoothH) ? stick : _smoothH;
            }
            case "Vertical":
            {
                float stick = -LeftStick.Y;
                return MathF.Abs(stick) > MathF.Abs(_smoothV) ? stick : _smoothV;
            }
            default: return 0f;
        }
    }

    private float DigitalHorizontal()
    {
        float v = 0;
        if (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) || GetButton(GamepadButton.DPadRight)) v += 1;
        if (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) || GetButton(GamepadButton.DPadLeft)) v -= 1;
        return v;
    }

    private float DigitalVertical()
    {
        float v = 0;
        if (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) || GetButton(GamepadButton.DPadUp)) v += 1;
        if (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) || GetButton(GamepadButton.DPadDown)) v -= 1;
        return v;
    }

    private static float Smooth(float current, float target, float dt)
    {
        if (target != 0 && current != 0 && MathF.Sign(target) != MathF.Sign(current)) current = 0; // snap
        float rate = target == 0 ? AxisGravity : AxisSensitivity;
        return MathUtil.MoveTowards(current, target, rate * dt);
    }

    /// <summary>
    /// A desktop stand-in for device tilt: x is the gamepad's left stick x when a pad is
    /// connected and the stick is off centre; otherwise, while the right mouse button is held,
    /// the mouse x across the window mapped to −1 (left edge) .. 1 (right edge); else 0.
    /// y is 0 and z is −1 (a device lying flat, face up).
    /// </summary>
    public Vector3 Acceleration
    {
        get
        {
            float x = 0;
            float stick = LeftStick.X;
            if (stick != 0) x = stick;
            else if (GetMouseButton(1)) x = Math.Clamp(_mouse2.X / ScreenWidth * 2f - 1f, -1f, 1f);
            return new Vector3(x, 0, -1);
        }
    }

    // ---------------------------------------------------------------- frame hooks

    void IFrameService.BeginFrame(Engine engine)
    {
        DeliverQueued();
        _inputString = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        float dt = engine.Clock.UnscaledDeltaTime;
        _smoothH = Smooth(_smoothH, DigitalHorizontal(), dt);
        _smoothV = Smooth(_smoothV, DigitalVertical(), dt);
        _anyKeyDown = false;
        for (int i = 1; i < _keys.Length && !_anyKeyDown; i++) _anyKeyDown = _keys[i] && !_prevKeys[i];
        for (int i = 0; i < 3 && !_anyKeyDown; i++) _anyKeyDown = _mouse[i] && !_prevMouse[i];
        for (int i = 0; i < _pad.Length && !_anyKeyDown; i++) _anyKeyDown = _pad[i] && !_prevPad[i];
    }

    void IFrameService.EndFrame(Engine engine)
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Copy(_padAxesRaw, _prevPadAxesRaw, _padAxesRaw.Length);
        _prevMouse2 = _mouse2;
        ScrollDelta = 0;
        Array.Clear(_repeatKeys);
        ReleaseTaps(_tapKeys, _keys);
        ReleaseTaps(_tapMouse, _mouse);
        ReleaseTaps(_tapPad, _pad);
    }

    private static void ReleaseTaps(bool[] taps, bool[] state)
    {
        for (int i = 0; i < taps.Length; i++)
            if (taps[i]) { taps[i] = false; state[i] = false; }
    }
}
