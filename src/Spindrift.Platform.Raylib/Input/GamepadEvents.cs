using System.Buffers.Binary;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Turns the kernel's input event records for one gamepad into the engine's queued button presses
/// and releases, in the order they happened, so a tap that starts and ends between two polls still
/// counts. Sticks and triggers are states, not events, and stay with the poll.
/// <para>
/// A record is what reading an event device returns on a 64-bit system: a 16-byte time stamp, then
/// type (u16), code (u16) and value (s32), 24 bytes in all. Anything that is not a whole record is
/// left out, as are codes that are not gamepad buttons.
/// </para>
/// </summary>
internal sealed class GamepadEventDecoder
{
    public const int RecordSize = 24;

    private const int EvSyn = 0, EvKey = 1, EvAbs = 3;
    private const int SynReport = 0, SynDropped = 3;
    private const int AbsHat0X = 0x10, AbsHat0Y = 0x11;
    private const int FirstActionCode = 0x130, FirstDpadCode = 0x220;
    private const int Buttons = (int)GamepadButton.Count;
    /// <summary>Face, shoulder, menu and stick buttons: the ones whose code can mean another button on another driver.</summary>
    private const int LearnableButtons = (int)GamepadButton.DPadUp;

    // The action pad, shoulders, menu and stick buttons, 0x130 (BTN_SOUTH) .. 0x13E (BTN_THUMBR); -1 = not ours.
    // 0x133 is BTN_NORTH by the kernel's gamepad layout and also BTN_X; most pads (the Xbox drivers
    // among them) send it for the left face button, X, as the window library's mappings read it, and
    // 0x134 (BTN_WEST, BTN_Y) for Y. Drivers that follow the layout to the letter send them the other
    // way round; that shows as a disagreement with the poll, and the two are then swapped (see Reconcile).
    private static readonly sbyte[] s_defaultActionMap =
    [
        (sbyte)GamepadButton.A,           // 0x130 BTN_SOUTH
        (sbyte)GamepadButton.B,           // 0x131 BTN_EAST
        -1,                               // 0x132 BTN_C
        (sbyte)GamepadButton.X,           // 0x133 BTN_NORTH / BTN_X
        (sbyte)GamepadButton.Y,           // 0x134 BTN_WEST / BTN_Y
        -1,                               // 0x135 BTN_Z
        (sbyte)GamepadButton.LeftBumper,  // 0x136 BTN_TL
        (sbyte)GamepadButton.RightBumper, // 0x137 BTN_TR
        -1, -1,                           // 0x138 BTN_TL2, 0x139 BTN_TR2 (the triggers are read as axes)
        (sbyte)GamepadButton.Back,        // 0x13A BTN_SELECT
        (sbyte)GamepadButton.Start,       // 0x13B BTN_START
        (sbyte)GamepadButton.Guide,       // 0x13C BTN_MODE
        (sbyte)GamepadButton.LeftStick,   // 0x13D BTN_THUMBL
        (sbyte)GamepadButton.RightStick,  // 0x13E BTN_THUMBR
    ];

    private static readonly GamepadButton[] s_dpadCodes =
        [GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight]; // 0x220 .. 0x223

    private readonly sbyte[] _actionMap = (sbyte[])s_defaultActionMap.Clone();
    /// <summary>Each button as the device's events left it.</summary>
    private readonly bool[] _held = new bool[Buttons];
    /// <summary>Buttons with an event since the last <see cref="Reconcile"/>.</summary>
    private readonly bool[] _touched = new bool[Buttons];
    private bool _dropping;
    /// <summary>Whether the poll has ever read a button of this device as held (a pad the window library has no mapping for reads none).</summary>
    private bool _pollReadsButtons;
    private int _disagreeHeld = -1, _disagreePolled = -1;

    /// <summary>The button a key code stands for now, or null when the code is not one of ours.</summary>
    public GamepadButton? ButtonFor(int code)
    {
        if (code >= FirstActionCode && code < FirstActionCode + _actionMap.Length)
            return _actionMap[code - FirstActionCode] is >= 0 and var b ? (GamepadButton)b : null;
        if (code >= FirstDpadCode && code < FirstDpadCode + s_dpadCodes.Length) return s_dpadCodes[code - FirstDpadCode];
        return null;
    }

    /// <summary>Forgets everything about the last device (a new one is being read).</summary>
    public void Reset()
    {
        Array.Copy(s_defaultActionMap, _actionMap, _actionMap.Length);
        Array.Clear(_held);
        Array.Clear(_touched);
        _dropping = _pollReadsButtons = false;
        _disagreeHeld = _disagreePolled = -1;
    }

    /// <summary>
    /// Queues the button changes in <paramref name="bytes"/> (whole records only) into
    /// <paramref name="input"/>, keeping <paramref name="told"/> (what the engine was last told of
    /// each button) up to date.
    /// </summary>
    public void Decode(ReadOnlySpan<byte> bytes, InputState input, bool[] told)
    {
        for (int at = 0; at + RecordSize <= bytes.Length; at += RecordSize)
        {
            var record = bytes.Slice(at + 16, 8);
            int type = BinaryPrimitives.ReadUInt16LittleEndian(record);
            int code = BinaryPrimitives.ReadUInt16LittleEndian(record[2..]);
            int value = BinaryPrimitives.ReadInt32LittleEndian(record[4..]);
            if (type == EvSyn)
            {
                // Events were lost in the kernel's buffer: skip to the next report, then let the poll say what is held.
                if (code == SynDropped) { _dropping = true; Array.Fill(_touched, false); }
                else if (code == SynReport) _dropping = false;
                continue;
            }
            if (_dropping) continue;
            if (type == EvKey)
            {
                if (value is 0 or 1 && ButtonFor(code) is { } button) Set(button, value == 1, input, told);
            }
            else if (type == EvAbs && code is AbsHat0X or AbsHat0Y)
            {
                bool x = code == AbsHat0X;
                Set(x ? GamepadButton.DPadLeft : GamepadButton.DPadUp, value < 0, input, told);
                Set(x ? GamepadButton.DPadRight : GamepadButton.DPadDown, value > 0, input, told);
            }
        }
    }

    private void Set(GamepadButton button, bool down, InputState input, bool[] told)
    {
        int b = (int)button;
        if (_held[b] == down && told[b] == down) return;
        _held[b] = down;
        _touched[b] = true;
        if (told[b] == down) return;
        input.QueueGamepadButton(button, down);
        told[b] = down;
    }

    /// <summary>
    /// Call after a fresh poll of the window library, once the device has been read. A button with
    /// no event since the last call that the poll reads differently is brought in line from the
    /// poll (events lost, a button the kernel reports under a code not read here, a button held
    /// when the device was opened); released only once the poll has shown that it reads this
    /// device's buttons at all, so a pad the window library cannot map keeps what its events hold.
    /// When the device's events and the poll disagree about exactly
    /// one pair of face/shoulder/menu buttons twice running — one held by the events, the other by
    /// the poll — the two codes are swapped for this device, so both sources name buttons alike.
    /// </summary>
    public void Reconcile(InputState input, bool[] told, Func<int, bool> polledDown)
    {
        Span<bool> polledNow = stackalloc bool[Buttons];
        for (int b = 0; b < Buttons; b++) _pollReadsButtons |= polledNow[b] = polledDown(b);
        int heldOnly = -1, polledOnly = -1, others = 0;
        for (int b = 0; b < Buttons; b++)
        {
            bool polled = polledNow[b];
            if (_touched[b]) { _touched[b] = false; others += polled != _held[b] ? 1 : 0; continue; }
            if (polled != _held[b])
            {
                if (b >= LearnableButtons) others++;
                else if (_held[b] && heldOnly < 0) heldOnly = b;
                else if (!_held[b] && polledOnly < 0) polledOnly = b;
                else others++;
            }
            if (polled != told[b] && (polled || _pollReadsButtons)) { input.QueueGamepadButton((GamepadButton)b, polled); told[b] = polled; }
        }
        bool pair = others == 0 && heldOnly >= 0 && polledOnly >= 0;
        if (pair && heldOnly == _disagreeHeld && polledOnly == _disagreePolled)
        {
            SwapCodes(heldOnly, polledOnly);
            _held[heldOnly] = false;
            _held[polledOnly] = true;
            _disagreeHeld = _disagreePolled = -1;
            return;
        }
        (_disagreeHeld, _disagreePolled) = pair ? (heldOnly, polledOnly) : (-1, -1);
    }

    private void SwapCodes(int a, int b)
    {
        for (int i = 0; i < _actionMap.Length; i++)
        {
            if (_actionMap[i] == a) _actionMap[i] = (sbyte)b;
            else if (_actionMap[i] == b) _actionMap[i] = (sbyte)a;
        }
    }

    /// <summary>
    /// Whether a sysfs key-capability mask (hex words, most significant first, each as wide as the
    /// kernel's long) has <paramref name="code"/>. False for anything unreadable.
    /// </summary>
    public static bool HasKey(string capabilities, int code, int wordBits = 64)
    {
        var words = capabilities.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int index = words.Length - 1 - code / wordBits; // the last word holds bits 0 .. wordBits-1
        return index >= 0
            && ulong.TryParse(words[index], System.Globalization.NumberStyles.AllowHexSpecifier, null, out ulong mask)
            && (mask >> (code % wordBits) & 1) == 1;
    }
}
