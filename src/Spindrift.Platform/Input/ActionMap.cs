using System.Globalization;

namespace Spindrift.Platform;

/// <summary>Everything the player can do with keys, buttons and sticks: driving first, then the menus, then the replay viewer.</summary>
public enum GameAction
{
    Accelerate, Reverse, SteerLeft, SteerRight, Brake, Pause, Rescue, MotionBlur,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuConfirm, MenuBack,
    ReplayPlayPause, ReplayStepBack, ReplayStepForward, ReplaySlower, ReplayFaster, ReplayRewind, ReplayCamera, ReplayNextBoat,
    Count,
}

/// <summary>What one binding listens to.</summary>
public enum BindingKind : byte { None, Key, Button, AxisPositive, AxisNegative }

/// <summary>One key, gamepad button or half of a gamepad axis.</summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static readonly InputBinding None = default;
    public static InputBinding Of(KeyCode key) => key is > KeyCode.None and < KeyCode.Count ? new(BindingKind.Key, (int)key) : None;
    public static InputBinding Of(GamepadButton b) => b is >= 0 and < GamepadButton.Count ? new(BindingKind.Button, (int)b) : None;
    public static InputBinding Of(GamepadAxis a, int sign) =>
        a is >= 0 and < GamepadAxis.Count && sign != 0 ? new(sign > 0 ? BindingKind.AxisPositive : BindingKind.AxisNegative, (int)a) : None;

    public bool IsNone => Kind == BindingKind.None;
    public bool IsKeyboard => Kind == BindingKind.Key;
    public bool IsGamepad => Kind is BindingKind.Button or BindingKind.AxisPositive or BindingKind.AxisNegative;

    /// <summary>The stored form: "Key:W", "Button:A", "Axis:LeftX+", "Axis:RightTrigger+"; "" for none.</summary>
    public string Id => Kind switch
    {
        BindingKind.Key => "Key:" + ((KeyCode)Code).ToString(),
        BindingKind.Button => "Button:" + ((GamepadButton)Code).ToString(),
        BindingKind.AxisPositive => "Axis:" + ((GamepadAxis)Code).ToString() + "+",
        BindingKind.AxisNegative => "Axis:" + ((GamepadAxis)Code).ToString() + "-",
        _ => "",
    };

    /// <summary>Reads <see cref="Id"/>'s form back; false for anything else.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        if (text == null) return false;
        if (text.Length == 0) return true;
        int colon = text.IndexOf(':');
        if (colon <= 0) return false;
        string kind = text[..colon], name = text[(colon + 1)..];
        switch (kind)
        {
            case "Key" when Enum.TryParse(name, false, out KeyCode k) && IsName(name) && Of(k) is { IsNone: false } kb:
                binding = kb; return true;
            case "Button" when Enum.TryParse(name, false, out GamepadButton b) && IsName(name) && Of(b) is { IsNone: false } bb:
                binding = bb; return true;
            case "Axis" when name.Length > 1 && (name[^1] is '+' or '-') && IsName(name[..^1])
                             && Enum.TryParse(name[..^1], false, out GamepadAxis a) && Of(a, name[^1] == '+' ? 1 : -1) is { IsNone: false } ab:
                binding = ab; return true;
        }
        return false;
    }

    // Enum.TryParse also takes numbers ("Key:12"); stored bindings are always names.
    private static bool IsName(string s) => s.Length > 0 && char.IsLetter(s[0]);

    /// <summary>How the settings screen shows it: "W", "Up", "Pad A", "Left stick right", "Right trigger".</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => KeyName((KeyCode)Code),
        BindingKind.Button => "Pad " + ButtonName((GamepadButton)Code),
        BindingKind.AxisPositive or BindingKind.AxisNegative => AxisName((GamepadAxis)Code, Kind == BindingKind.AxisPositive),
        _ => "—",
    };

    private static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down", KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter", KeyCode.KeypadEnter => "Keypad Enter", KeyCode.Escape => "Esc",
        KeyCode.LeftShift => "Left Shift", KeyCode.RightShift => "Right Shift", KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl", KeyCode.LeftAlt => "Left Alt", KeyCode.RightAlt => "Right Alt",
        KeyCode.PageUp => "Page Up", KeyCode.PageDown => "Page Down", KeyCode.BackQuote => "`",
        KeyCode.Minus => "-", KeyCode.Equals => "=", KeyCode.Comma => ",", KeyCode.Period => ".", KeyCode.Slash => "/",
        KeyCode.Semicolon => ";", KeyCode.Quote => "'", KeyCode.LeftBracket => "[", KeyCode.RightBracket => "]", KeyCode.Backslash => "\\",
        _ => k.ToString(),
    };

    private static string ButtonName(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB", GamepadButton.RightBumper => "RB", GamepadButton.LeftStick => "left stick",
        GamepadButton.RightStick => "right stick", GamepadButton.DPadUp => "up", GamepadButton.DPadDown => "down",
        GamepadButton.DPadLeft => "left", GamepadButton.DPadRight => "right",
        _ => b.ToString(),
    };

    private static string AxisName(GamepadAxis a, bool positive) => a switch
    {
        GamepadAxis.LeftX => positive ? "Left stick right" : "Left stick left",
        GamepadAxis.LeftY => positive ? "Left stick down" : "Left stick up",
        GamepadAxis.RightX => positive ? "Right stick right" : "Right stick left",
        GamepadAxis.RightY => positive ? "Right stick down" : "Right stick up",
        GamepadAxis.LeftTrigger => "Left trigger",
        GamepadAxis.RightTrigger => "Right trigger",
        _ => a.ToString(),
    };

    public override string ToString() => Id;
}

/// <summary>How a remap went.</summary>
public enum RebindOutcome
{
    /// <summary>The slot now holds the binding.</summary>
    Bound,
    /// <summary>Another action held the binding; it took this slot's old binding in exchange.</summary>
    Swapped,
    /// <summary>Another action held the binding and this slot had nothing to give it back; nothing changed.</summary>
    Refused,
    /// <summary>The slot already held the binding.</summary>
    Unchanged,
}

/// <summary>The result of <see cref="ActionMap.Rebind"/>: what happened and, for a swap or refusal, with which action and slot.</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, GameAction Other = GameAction.Count, int OtherSlot = -1);

/// <summary>
/// Which keys, buttons and axes drive each <see cref="GameAction"/>. Each action has
/// <see cref="Slots"/> slots, and any slot may hold a key or a gamepad input, so keyboard and
/// pad mix freely. Within one group (driving, menus) a binding belongs to one action only: a
/// remap onto a binding in use swaps the two, or is refused when there is nothing to swap, so
/// no action ever loses a binding behind the player's back. The two groups never meet on screen
/// at the same moment, so the menus and the boat may share keys.
/// </summary>
public sealed class ActionMap
{
    public const int Slots = 4;
    /// <summary>How far a stick or trigger must travel to count as a pressed digital input.</summary>
    public const float PressThreshold = 0.5f;

    private readonly InputBinding[] _bindings = new InputBinding[(int)GameAction.Count * Slots];

    /// <summary>Bumped on every change, so a screen can redraw its labels only when needed.</summary>
    public int Version { get; private set; }

    public ActionMap() => ResetToDefaults();

    public static bool IsDriving(GameAction a) => a <= GameAction.MotionBlur;

    public static bool IsReplay(GameAction a) => a is >= GameAction.ReplayPlayPause and < GameAction.Count;

    /// <summary>0 driving, 1 menus, 2 the replay viewer: actions of one group never share an input;
    /// the groups are never read at the same moment, so they may.</summary>
    public static int GroupOf(GameAction a) => IsDriving(a) ? 0 : IsReplay(a) ? 2 : 1;

    public static bool SameGroup(GameAction a, GameAction b) => GroupOf(a) == GroupOf(b);

    public InputBinding Get(GameAction action, int slot) =>
        IsAction(action) && (uint)slot < Slots ? _bindings[(int)action * Slots + slot] : InputBinding.None;

    /// <summary>Puts <paramref name="binding"/> in a slot, swapping with (or refused by) another action of the same group that holds it.</summary>
    public RebindResult Rebind(GameAction action, int slot, InputBinding binding)
    {
        if (!IsAction(action) || (uint)slot >= Slots) return new RebindResult(RebindOutcome.Refused);
        int at = (int)action * Slots + slot;
        var old = _bindings[at];
        if (old == binding) return new RebindResult(RebindOutcome.Unchanged);
        if (binding.IsNone) { _bindings[at] = binding; Version++; return new RebindResult(RebindOutcome.Bound); }

        for (int a = 0; a < (int)GameAction.Count; a++)
        {
            if (!SameGroup(action, (GameAction)a)) continue;
            for (int s = 0; s < Slots; s++)
            {
                int j = a * Slots + s;
                if (j == at || _bindings[j] != binding) continue;
                if (a == (int)action)
                {
                    // The action already has it in another slot: move it here and give that slot the old one.
                    _bindings[j] = old; _bindings[at] = binding; Version++;
                    return new RebindResult(RebindOutcome.Swapped, action, s);
                }
                if (old.IsNone) return new RebindResult(RebindOutcome.Refused, (GameAction)a, s);
                _bindings[j] = old; _bindings[at] = binding; Version++;
                return new RebindResult(RebindOutcome.Swapped, (GameAction)a, s);
            }
        }
        _bindings[at] = binding; Version++;
        return new RebindResult(RebindOutcome.Bound);
    }

    /// <summary>Empties a slot.</summary>
    public void Clear(GameAction action, int slot) => Rebind(action, slot, InputBinding.None);

    public void ResetToDefaults()
    {
        Array.Clear(_bindings);
        void D(GameAction a, InputBinding s0, InputBinding s1, InputBinding s2, InputBinding s3)
        {
            int i = (int)a * Slots;
            _bindings[i] = s0; _bindings[i + 1] = s1; _bindings[i + 2] = s2; _bindings[i + 3] = s3;
        }
        var none = InputBinding.None;
        D(GameAction.Accelerate, K(KeyCode.UpArrow), K(KeyCode.W), InputBinding.Of(GamepadAxis.RightTrigger, 1), InputBinding.Of(GamepadAxis.LeftY, -1));
        D(GameAction.Reverse, K(KeyCode.DownArrow), K(KeyCode.S), InputBinding.Of(GamepadAxis.LeftTrigger, 1), InputBinding.Of(GamepadAxis.LeftY, 1));
        D(GameAction.SteerLeft, K(KeyCode.LeftArrow), K(KeyCode.A), InputBinding.Of(GamepadAxis.LeftX, -1), B(GamepadButton.DPadLeft));
        D(GameAction.SteerRight, K(KeyCode.RightArrow), K(KeyCode.D), InputBinding.Of(GamepadAxis.LeftX, 1), B(GamepadButton.DPadRight));
        D(GameAction.Brake, K(KeyCode.Space), none, B(GamepadButton.X), none);
        D(GameAction.Pause, K(KeyCode.P), none, B(GamepadButton.Start), none);
        // Y also spectates once the player's boat is out, when there is nothing left to rescue.
        D(GameAction.Rescue, K(KeyCode.R), none, B(GamepadButton.Y), none);
        D(GameAction.MotionBlur, K(KeyCode.M), none, B(GamepadButton.Back), none);
        D(GameAction.MenuUp, K(KeyCode.UpArrow), none, B(GamepadButton.DPadUp), InputBinding.Of(GamepadAxis.LeftY, -1));
        D(GameAction.MenuDown, K(KeyCode.DownArrow), none, B(GamepadButton.DPadDown), InputBinding.Of(GamepadAxis.LeftY, 1));
        D(GameAction.MenuLeft, K(KeyCode.LeftArrow), none, B(GamepadButton.DPadLeft), InputBinding.Of(GamepadAxis.LeftX, -1));
        D(GameAction.MenuRight, K(KeyCode.RightArrow), none, B(GamepadButton.DPadRight), InputBinding.Of(GamepadAxis.LeftX, 1));
        D(GameAction.MenuConfirm, K(KeyCode.Return), K(KeyCode.Space), B(GamepadButton.A), K(KeyCode.KeypadEnter));
        D(GameAction.MenuBack, K(KeyCode.Escape), none, B(GamepadButton.B), none);
        D(GameAction.ReplayPlayPause, K(KeyCode.Space), none, B(GamepadButton.A), none);
        D(GameAction.ReplayStepBack, K(KeyCode.LeftArrow), K(KeyCode.Comma), B(GamepadButton.DPadLeft), none);
        D(GameAction.ReplayStepForward, K(KeyCode.RightArrow), K(KeyCode.Period), B(GamepadButton.DPadRight), none);
        D(GameAction.ReplaySlower, K(KeyCode.DownArrow), K(KeyCode.Minus), B(GamepadButton.DPadDown), none);
        D(GameAction.ReplayFaster, K(KeyCode.UpArrow), K(KeyCode.Equals), B(GamepadButton.DPadUp), none);
        D(GameAction.ReplayRewind, K(KeyCode.R), none, B(GamepadButton.X), none);
        D(GameAction.ReplayCamera, K(KeyCode.C), none, B(GamepadButton.Y), none);
        D(GameAction.ReplayNextBoat, K(KeyCode.V), none, B(GamepadButton.RightBumper), B(GamepadButton.LeftBumper));
        Version++;
    }

    private static InputBinding K(KeyCode k) => InputBinding.Of(k);
    private static InputBinding B(GamepadButton b) => InputBinding.Of(b);

    public void CopyFrom(ActionMap other)
    {
        Array.Copy(other._bindings, _bindings, _bindings.Length);
        Version++;
    }

    private static bool IsAction(GameAction a) => a is >= 0 and < GameAction.Count;

    // ---------------------------------------------------------------- reading the input

    /// <summary>0..1: the strongest of the action's bindings (keys and buttons 0 or 1, sticks and triggers past the dead zone).</summary>
    public float Value(InputState input, GameAction action, bool keys = true)
    {
        if (!IsAction(action)) return 0f;
        float v = 0f;
        int at = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var b = _bindings[at + s];
            if (!keys && b.IsKeyboard) continue;
            float x = Read(input, b);
            if (x > v) v = x;
        }
        return v;
    }

    /// <summary>0..1 from the action's keys and buttons only (the part the boat smooths).</summary>
    public float DigitalValue(InputState input, GameAction action)
    {
        if (!IsAction(action)) return 0f;
        int at = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var b = _bindings[at + s];
            if (b.Kind is BindingKind.Key or BindingKind.Button && Read(input, b) > 0f) return 1f;
        }
        return 0f;
    }

    /// <summary>0..1 from the action's sticks and triggers only.</summary>
    public float AnalogValue(InputState input, GameAction action)
    {
        if (!IsAction(action)) return 0f;
        float v = 0f;
        int at = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var b = _bindings[at + s];
            if (b.Kind is BindingKind.AxisPositive or BindingKind.AxisNegative) v = MathF.Max(v, Read(input, b));
        }
        return v;
    }

    /// <summary>Held: any binding is down (a stick or trigger past <see cref="PressThreshold"/>).</summary>
    public bool Held(InputState input, GameAction action, bool keys = true) => Value(input, action, keys) >= PressThreshold;

    /// <summary>Pressed this frame: a key or button went down, or a stick or trigger crossed <see cref="PressThreshold"/>
    /// while none of the action's other bindings was already held.</summary>
    public bool Pressed(InputState input, GameAction action, bool keys = true)
    {
        if (!IsAction(action)) return false;
        int at = (int)action * Slots;
        bool went = false, wasHeld = false;
        for (int s = 0; s < Slots; s++)
        {
            var b = _bindings[at + s];
            if (!keys && b.IsKeyboard) continue;
            switch (b.Kind)
            {
                case BindingKind.Key:
                    if (input.GetKeyDown((KeyCode)b.Code)) went = true;
                    else if (input.GetKey((KeyCode)b.Code)) wasHeld = true;
                    break;
                case BindingKind.Button:
                    if (input.GetButtonDown((GamepadButton)b.Code)) went = true;
                    else if (input.GetButton((GamepadButton)b.Code)) wasHeld = true;
                    break;
                case BindingKind.AxisPositive or BindingKind.AxisNegative:
                    bool now = Read(input, b) >= PressThreshold;
                    bool before = ReadPrevious(input, b) >= PressThreshold;
                    if (now && !before) went = true;
                    else if (now) wasHeld = true;
                    break;
            }
        }
        return went && !wasHeld;
    }

    /// <summary>The value of one binding now, 0..1.</summary>
    public static float Read(InputState input, InputBinding b) => b.Kind switch
    {
        BindingKind.Key => input.GetKey((KeyCode)b.Code) ? 1f : 0f,
        BindingKind.Button => input.GetButton((GamepadButton)b.Code) ? 1f : 0f,
        BindingKind.AxisPositive => MathF.Max(0f, input.GetAxisValue((GamepadAxis)b.Code)),
        BindingKind.AxisNegative => MathF.Max(0f, -input.GetAxisValue((GamepadAxis)b.Code)),
        _ => 0f,
    };

    private static float ReadPrevious(InputState input, InputBinding b) => b.Kind switch
    {
        BindingKind.AxisPositive => MathF.Max(0f, input.GetPreviousAxisValue((GamepadAxis)b.Code)),
        BindingKind.AxisNegative => MathF.Max(0f, -input.GetPreviousAxisValue((GamepadAxis)b.Code)),
        _ => 0f,
    };

    /// <summary>The first key, button or axis that went down this frame, for the remap screen; None when nothing did.</summary>
    public static InputBinding Captured(InputState input)
    {
        for (int k = 1; k < (int)KeyCode.Count; k++)
            if (input.GetKeyDown((KeyCode)k)) return InputBinding.Of((KeyCode)k);
        for (int b = 0; b < (int)GamepadButton.Count; b++)
            if (input.GetButtonDown((GamepadButton)b)) return InputBinding.Of((GamepadButton)b);
        for (int a = 0; a < (int)GamepadAxis.Count; a++)
        {
            float now = input.GetAxisValue((GamepadAxis)a), before = input.GetPreviousAxisValue((GamepadAxis)a);
            if (now >= PressThreshold && before < PressThreshold) return InputBinding.Of((GamepadAxis)a, 1);
            if (now <= -PressThreshold && before > -PressThreshold) return InputBinding.Of((GamepadAxis)a, -1);
        }
        return InputBinding.None;
    }

    // ---------------------------------------------------------------- storing

    /// <summary>The bindings by action name, each a list of <see cref="Slots"/> ids ("" for an empty slot).</summary>
    public IEnumerable<(string Action, string[] Slots)> Export()
    {
        for (int a = 0; a < (int)GameAction.Count; a++)
        {
            var ids = new string[Slots];
            for (int s = 0; s < Slots; s++) ids[s] = _bindings[a * Slots + s].Id;
            yield return (((GameAction)a).ToString(), ids);
        }
    }

    /// <summary>
    /// Takes a stored set of bindings (action name → slot ids) over the defaults. Actions not in
    /// the set keep their defaults. Unknown actions and unreadable ids are skipped with a reason,
    /// and a binding that another action of the group already holds is dropped with a reason, so
    /// a hand-edited file can never bind one input to two actions.
    /// </summary>
    public void Import(IReadOnlyList<(string Action, IReadOnlyList<string?> Ids)> stored, List<string> problems)
    {
        ResetToDefaults();
        var parsed = new List<(GameAction Action, IReadOnlyList<string?> Ids)>();
        foreach (var (name, ids) in stored)
        {
            if (name.Length == 0 || !char.IsLetter(name[0]) || !Enum.TryParse(name, false, out GameAction a) || !IsAction(a))
            {
                problems.Add($"unknown action '{name}'");
                continue;
            }
            for (int s = 0; s < Slots; s++) _bindings[(int)a * Slots + s] = InputBinding.None;
            parsed.Add((a, ids));
        }
        foreach (var (a, ids) in parsed)
        {
            for (int s = 0; s < Slots && s < ids.Count; s++)
            {
                if (!InputBinding.TryParse(ids[s], out var b))
                {
                    problems.Add($"{a}: '{ids[s]}' is not a key, button or axis");
                    continue;
                }
                if (!b.IsNone && Holder(a, b) is { } other)
                {
                    problems.Add($"{a}: {b.Id} is already bound to {other}");
                    continue;
                }
                _bindings[(int)a * Slots + s] = b;
            }
        }
        Version++;
    }

    /// <summary>The action of <paramref name="action"/>'s group holding <paramref name="b"/>, if any.</summary>
    public GameAction? Holder(GameAction action, InputBinding b)
    {
        for (int x = 0; x < (int)GameAction.Count; x++)
        {
            if (!SameGroup(action, (GameAction)x)) continue;
            for (int s = 0; s < Slots; s++)
                if (_bindings[x * Slots + s] == b) return (GameAction)x;
        }
        return null;
    }
}
