using Raylib_cs;
using KeyCode = Spindrift.Platform.KeyCode;
using PadButton = Spindrift.Platform.GamepadButton;
using PadAxis = Spindrift.Platform.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Spindrift.Platform.Raylib;

/// <summary>Feeds keyboard, mouse and gamepad 0 into the engine's input model, once per frame before it runs.</summary>
public static class RaylibInput
{
    private static readonly KeyboardKey[] s_keys = BuildKeyTable();
    private static readonly RlButton[] s_buttons =
    [
        RlButton.RightFaceDown, RlButton.RightFaceRight, RlButton.RightFaceLeft, RlButton.RightFaceUp,
        RlButton.LeftTrigger1, RlButton.RightTrigger1,
        RlButton.MiddleLeft, RlButton.MiddleRight, RlButton.Middle,
        RlButton.LeftThumb, RlButton.RightThumb,
        RlButton.LeftFaceUp, RlButton.LeftFaceDown, RlButton.LeftFaceLeft, RlButton.LeftFaceRight,
    ];
    private static readonly RaylibClipboard s_clipboard = new();

    private static readonly bool[] s_keyDown = new bool[(int)KeyCode.Count];
    private static readonly bool[] s_mouseDown = new bool[3];
    private static readonly bool[] s_padDown = new bool[(int)PadButton.Count];
    private static readonly MouseButton[] s_mouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly int[] s_keyIndex = BuildKeyIndex();
    private static readonly MouseButtonLog s_mouseLog = new();
    private static readonly Func<int, bool> s_mousePolledDown = b => Raylib_cs.Raylib.IsMouseButtonDown(s_mouseButtons[b]);
    private static readonly Func<int, bool> s_padPolledDown = b => Raylib_cs.Raylib.IsGamepadButtonDown(0, s_buttons[b]);
    private static readonly GamepadEventDevice s_padEvents = new();
    private static bool s_padWasAvailable;
    private static bool s_padPollingLogged;

    /// <summary>
    /// Hooks the window's mouse button events, so a click shorter than a frame still counts; call
    /// once the window is open. False (and why) when the hook cannot be placed: buttons are then
    /// read at each poll, and a click that begins and ends between two polls is missed.
    /// </summary>
    public static bool HookMouseButtons(out string why) => MouseButtonHook.TryInstall(s_mouseLog, out why);

    /// <summary>Takes the hook away again (before the window closes).</summary>
    public static void UnhookMouseButtons() => MouseButtonHook.Uninstall();

    /// <summary>Stops reading the gamepad's event device (before the window closes).</summary>
    public static void CloseGamepadEvents()
    {
        s_padEvents.Close();
        s_padWasAvailable = false;
    }

    /// <summary>
    /// Reads what the window gathered since the last look into the engine's input queue: presses
    /// and releases in order, typed text and wheel movement. Call it after every input poll (the
    /// window polls once a frame, and again while it waits), so nothing between frames is lost.
    /// </summary>
    public static void Sample(Engine engine) => Sample(engine, afterPoll: true);

    /// <param name="afterPoll">Whether the window has just polled its devices, so what it reads of them is current.</param>
    private static void Sample(Engine engine, bool afterPoll)
    {
        var s = InputState.Of(engine);
        // Keys pressed since the poll, released again or not: the window's own press queue.
        int rk;
        while ((rk = (int)Raylib_cs.Raylib.GetKeyPressed()) != 0)
        {
            int k = (uint)rk < (uint)s_keyIndex.Length ? s_keyIndex[rk] : 0;
            if (k == 0) continue;
            if (s_keyDown[k]) s.QueueKey((KeyCode)k, false); // released and pressed again within the poll
            s.QueueKey((KeyCode)k, true);
            s_keyDown[k] = true;
        }
        for (int k = 1; k < s_keys.Length; k++)
        {
            var key = s_keys[k];
            if (key == KeyboardKey.Null) continue;
            bool down = Raylib_cs.Raylib.IsKeyDown(key);
            if (down != s_keyDown[k]) { s.QueueKey((KeyCode)k, down); s_keyDown[k] = down; }
            if (down && Raylib_cs.Raylib.IsKeyPressedRepeat(key)) s.MarkKeyRepeat((KeyCode)k);
        }

        int cp;
        while ((cp = Raylib_cs.Raylib.GetCharPressed()) != 0)
        {
            if (cp <= 0xFFFF) s.AddTypedChar((char)cp);
            else if (cp <= 0x10FFFF) s.AddTypedText(char.ConvertFromUtf32(cp));
        }

        if (MouseButtonHook.Installed) s_mouseLog.Drain(s, s_mouseDown, s_mousePolledDown);
        else
        {
            for (int b = 0; b < 3; b++)
            {
                var mb = s_mouseButtons[b];
                bool pressed = Raylib_cs.Raylib.IsMouseButtonPressed(mb);
                bool down = Raylib_cs.Raylib.IsMouseButtonDown(mb);
                if (pressed && !s_mouseDown[b]) { s.QueueMouseButton(b, true); s_mouseDown[b] = true; }
                if (down != s_mouseDown[b]) { s.QueueMouseButton(b, down); s_mouseDown[b] = down; }
            }
        }
        s.ScrollDelta += Raylib_cs.Raylib.GetMouseWheelMove();

        SampleGamepadButtons(engine, s, afterPoll);
    }

    /// <summary>
    /// Gamepad 0's buttons: from its event device where that can be read (every press and release
    /// since the last look, in order), else as the window polled them.
    /// </summary>
    private static void SampleGamepadButtons(Engine engine, InputState s, bool afterPoll)
    {
        bool available = Raylib_cs.Raylib.IsGamepadAvailable(0);
        if (available != s_padWasAvailable)
        {
            s_padWasAvailable = available;
            if (available) OpenGamepadEvents(engine);
            else s_padEvents.Close();
        }
        if (!available)
        {
            for (int b = 0; b < s_padDown.Length; b++)
                if (s_padDown[b]) { s.QueueGamepadButton((PadButton)b, false); s_padDown[b] = false; }
            return;
        }
        if (s_padEvents.IsOpen)
        {
            if (s_padEvents.Read(s, s_padDown))
            {
                if (afterPoll) s_padEvents.Decoder.Reconcile(s, s_padDown, s_padPolledDown);
                return;
            }
            // Unplugged: the window notices too and the next connection opens the device again.
            if (s_padEvents.ReadFailure.Length > 0) LogGamepadPolling(engine, s_padEvents.ReadFailure);
        }
        for (int b = 0; b < s_buttons.Length; b++)
        {
            bool pressed = Raylib_cs.Raylib.IsGamepadButtonPressed(0, s_buttons[b]);
            bool down = Raylib_cs.Raylib.IsGamepadButtonDown(0, s_buttons[b]);
            if (pressed && !s_padDown[b]) { s.QueueGamepadButton((PadButton)b, true); s_padDown[b] = true; }
            if (down != s_padDown[b]) { s.QueueGamepadButton((PadButton)b, down); s_padDown[b] = down; }
        }
    }

    /// <summary>Finds and opens the event device of the gamepad the window just found (once a connection).</summary>
    private static void OpenGamepadEvents(Engine engine)
    {
        string why;
        if (GamepadEventDevice.Supported(out why)
            && GamepadEventDevice.Find("/sys/class/input", Raylib_cs.Raylib.GetGamepadName_(0), out why) is { } node
            && s_padEvents.TryOpen("/dev/input/" + node, out why))
        {
            engine.Log.Info($"Gamepad buttons are read from {s_padEvents.DevicePath}, every press between two polls included.");
            return;
        }
        LogGamepadPolling(engine, why);
    }

    private static void LogGamepadPolling(Engine engine, string why)
    {
        if (s_padPollingLogged) return;
        s_padPollingLogged = true;
        engine.Log.Info($"Gamepad buttons are read at each poll ({why}); a tap between two polls can be missed.");
    }

    /// <summary>Once a frame before it runs: the last sample, plus what only the frame needs (window size, pointer, sticks).</summary>
    public static void Poll(Engine engine)
    {
        var s = InputState.Of(engine);
        s.Clipboard = s_clipboard;
        s.SetScreenSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        s.FullScreen = Raylib_cs.Raylib.IsWindowFullscreen();
        Sample(engine, afterPoll: false);
        s.SetMousePosition(Raylib_cs.Raylib.GetMousePosition());

        bool pad = Raylib_cs.Raylib.IsGamepadAvailable(0);
        s.GamepadConnected = pad;
        if (pad)
        {
            s.SetGamepadAxisRaw(PadAxis.LeftX, Raylib_cs.Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX));
            s.SetGamepadAxisRaw(PadAxis.LeftY, Raylib_cs.Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY));
            s.SetGamepadAxisRaw(PadAxis.RightX, Raylib_cs.Raylib.GetGamepadAxisMovement(0, RlAxis.RightX));
            s.SetGamepadAxisRaw(PadAxis.RightY, Raylib_cs.Raylib.GetGamepadAxisMovement(0, RlAxis.RightY));
            s.SetGamepadAxisRaw(PadAxis.LeftTrigger, Raylib_cs.Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger));
            s.SetGamepadAxisRaw(PadAxis.RightTrigger, Raylib_cs.Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger));
        }
        else
        {
            for (int a = 0; a < (int)PadAxis.Count; a++)
                s.SetGamepadAxisRaw((PadAxis)a, a >= (int)PadAxis.LeftTrigger ? -1f : 0f);
        }
    }

    /// <summary>The engine's key for each window key code (0 = none).</summary>
    private static int[] BuildKeyIndex()
    {
        int max = 0;
        foreach (var k in s_keys) max = Math.Max(max, (int)k);
        var index = new int[max + 1];
        for (int k = 1; k < s_keys.Length; k++)
            if (s_keys[k] != KeyboardKey.Null) index[(int)s_keys[k]] = k;
        return index;
    }

    private static KeyboardKey[] BuildKeyTable()
    {
        var t = new KeyboardKey[(int)KeyCode.Count];
        for (int i = 0; i < 26; i++) t[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) t[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        t[(int)KeyCode.Space] = KeyboardKey.Space;
        t[(int)KeyCode.Return] = KeyboardKey.Enter;
        t[(int)KeyCode.Escape] = KeyboardKey.Escape;
        t[(int)KeyCode.Tab] = KeyboardKey.Tab;
        t[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        t[(int)KeyCode.Delete] = KeyboardKey.Delete;
        t[(int)KeyCode.Insert] = KeyboardKey.Insert;
        t[(int)KeyCode.Home] = KeyboardKey.Home;
        t[(int)KeyCode.End] = KeyboardKey.End;
        t[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        t[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        t[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        t[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        t[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        t[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        t[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        t[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        t[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        t[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        t[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        t[(int)KeyCode.LeftSuper] = KeyboardKey.LeftSuper;
        t[(int)KeyCode.RightSuper] = KeyboardKey.RightSuper;
        t[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        t[(int)KeyCode.Minus] = KeyboardKey.Minus;
        t[(int)KeyCode.Equals] = KeyboardKey.Equal;
        t[(int)KeyCode.Comma] = KeyboardKey.Comma;
        t[(int)KeyCode.Period] = KeyboardKey.Period;
        t[(int)KeyCode.Slash] = KeyboardKey.Slash;
        t[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        t[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        t[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        t[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        t[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        t[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        return t;
    }

    private sealed class RaylibClipboard : IClipboard
    {
        public string GetText()
        {
            try { return Raylib_cs.Raylib.GetClipboardText_() ?? ""; }
            catch (Exception) { return ""; }
        }

        public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? "");
    }
}
