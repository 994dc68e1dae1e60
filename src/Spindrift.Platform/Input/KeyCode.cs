namespace Spindrift.Platform;

/// <summary>Keyboard keys the game and the interface read. Values are our own, not a backend's.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KeypadEnter, Minus, Equals, Comma, Period, Slash, Semicolon, Quote, BackQuote,
    LeftBracket, RightBracket, Backslash,
    Count,
}

/// <summary>Buttons of a standard gamepad (Xbox-style face names).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start, Guide,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}

/// <summary>Analog gamepad axes. Sticks read −1..1 (up is −1 on the raw Y axes); triggers rest at −1 raw.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>Text exchange with the system clipboard; the window backend provides one.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard kept in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text = "";
    public string GetText() => Text;
    public void SetText(string text) => Text = text ?? "";
}
