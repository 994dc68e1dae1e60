using System.Text;

namespace Spindrift.Platform;

public enum InputContentType { Standard, IntegerNumber, Alphanumeric, Name }

/// <summary>
/// A single-line text entry. Clicking it, or moving the keyboard focus onto it, starts editing;
/// Enter submits (<see cref="onSubmit"/> then <see cref="onEndEdit"/>) and stops editing; Esc or
/// clicking elsewhere stops editing (<see cref="onEndEdit"/>). Typing replaces the selection;
/// <see cref="characterLimit"/> (0 = none) caps the text however it arrives, paste included. The
/// limit, the caret and deletion count the characters a player sees (text elements), so an emoji or
/// an accented letter is never cut in half.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret, _anchor;
    private readonly StringBuilder _sb = new(32);

    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();
    public UiEvent<string> onSubmit = new();
    public Color caretColor = new(0.1f, 0.1f, 0.1f, 1f);
    public Color selectionColor = new(0.65f, 0.8f, 1f, 0.75f);

    /// <summary>True while the field takes typing.</summary>
    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int caretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); _anchor = _caret; }
    }

    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    public int selectionFocusPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }
    public bool HasSelection => _caret != _anchor;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    /// <summary>Real time of the last caret move, so the drawer can keep the caret solid while typing.</summary>
    public float CaretMovedAt { get; private set; }

    private void SetText(string? value, bool notify)
    {
        value = Filter(value ?? "", stripNewLines: true);
        if (characterLimit > 0 && value.Length > characterLimit) value = TextElements.Cut(value, characterLimit);
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    public override void Start() => Refresh();

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    private string Filter(string s, bool stripNewLines)
    {
        bool ok = true;
        for (int i = 0; i < s.Length; i++) if (!Allowed(s, i)) { ok = false; break; }
        if (ok) return s;
        _sb.Clear();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (Allowed(s, i)) _sb.Append(c);
            else if (stripNewLines && (c == '\n' || c == '\t') && contentType == InputContentType.Standard) _sb.Append(' ');
        }
        return _sb.ToString();
    }

    /// <summary>Whether the unit at <paramref name="i"/> may stay; half of a broken surrogate pair never does.</summary>
    private bool Allowed(string s, int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c)) return i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) && contentType == InputContentType.Standard;
        if (char.IsLowSurrogate(c)) return i > 0 && char.IsHighSurrogate(s[i - 1]) && contentType == InputContentType.Standard;
        return Allowed(c);
    }

    private bool Allowed(char c)
    {
        if (char.IsControl(c)) return false;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-',
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            InputContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
            _ => true,
        };
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!isFocused)
        {
            isFocused = true;
            _anchor = 0; _caret = _text.Length; // whole text selected, as usual on focus
            Touch();
            if (EventSystem.current is { } es && es.currentSelected != this) es.SetSelected(this);
        }
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        _anchor = _caret;
        onEndEdit.Invoke(_text);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) { isFocused = false; _anchor = _caret; }
    }

    internal override void OnSelect() => ActivateInputField();
    internal override void OnDeselect() => DeactivateInputField();

    internal override void OnSubmit()
    {
        if (!isFocused) ActivateInputField();
    }

    internal override void OnPointerDown(System.Numerics.Vector2 canvasPoint)
    {
        _ = canvasPoint;
        ActivateInputField();
    }

    internal override bool OnMove(int dx, int dy) => isFocused && dx != 0 && dy == 0;

    /// <summary>Inserts text at the caret as if typed or pasted (filtered, capped, new lines stripped).</summary>
    public void Insert(string s)
    {
        if (string.IsNullOrEmpty(s)) { if (HasSelection) DeleteSelection(true); return; }
        s = Filter(s, stripNewLines: true);
        int start = SelectionStart, end = SelectionEnd;
        if (characterLimit > 0)
        {
            int room = characterLimit - TextElements.Count(string.Concat(_text.AsSpan(0, start), _text.AsSpan(end)));
            if (room <= 0) return;
            s = TextElements.Cut(s, room);
            // Joining can make characters of their own out of what touches the caret: trim until it fits.
            while (s.Length > 0 && TextElements.Count(string.Concat(_text.AsSpan(0, start), s, _text.AsSpan(end))) > characterLimit)
                s = TextElements.Cut(s, TextElements.Count(s) - 1);
        }
        if (s.Length == 0) return;
        _text = string.Concat(_text.AsSpan(0, start), s, _text.AsSpan(end));
        _caret = _anchor = start + s.Length;
        Touch();
        Refresh();
        onValueChanged.Invoke(_text);
    }

    private void DeleteSelection(bool notify)
    {
        int start = SelectionStart, end = SelectionEnd;
        if (start == end) return;
        _text = _text.Remove(start, end - start);
        _caret = _anchor = start;
        Touch();
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void Touch() => CaretMovedAt = Engine.Current != null ? (float)Engine.Current.Clock.RealtimeSinceStartup : 0f;

    /// <summary>Handles this frame's keys while editing. Returns true when Esc was used here.</summary>
    internal bool ProcessKeys(InputState input)
    {
        if (!isFocused) return false;
        bool shift = input.ShiftHeld, ctrl = input.ControlHeld;
        if (input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return true; }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return false;
        }
        if (ctrl && input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = _text.Length; Touch(); return false; }
        if (ctrl && (input.GetKeyDown(KeyCode.C) || input.GetKeyDown(KeyCode.X)))
        {
            if (HasSelection)
            {
                input.Clipboard.SetText(_text.Substring(SelectionStart, SelectionEnd - SelectionStart));
                if (input.GetKeyDown(KeyCode.X)) DeleteSelection(true);
            }
            return false;
        }
        if (ctrl && input.GetKeyDown(KeyCode.V)) { Paste(input.Clipboard); return false; }
        if (input.GetKeyRepeat(KeyCode.Backspace))
        {
            if (HasSelection) DeleteSelection(true);
            else if (_caret > 0) { _anchor = ctrl ? 0 : TextElements.Previous(_text, _caret); DeleteSelection(true); }
        }
        if (input.GetKeyRepeat(KeyCode.Delete))
        {
            if (HasSelection) DeleteSelection(true);
            else if (_caret < _text.Length) { _anchor = ctrl ? _text.Length : TextElements.Next(_text, _caret); DeleteSelection(true); }
        }
        if (input.GetKeyRepeat(KeyCode.LeftArrow)) MoveCaret(HasSelection && !shift ? SelectionStart : TextElements.Previous(_text, _caret), shift);
        if (input.GetKeyRepeat(KeyCode.RightArrow)) MoveCaret(HasSelection && !shift ? SelectionEnd : TextElements.Next(_text, _caret), shift);
        if (input.GetKeyDown(KeyCode.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(KeyCode.End)) MoveCaret(_text.Length, shift);
        if (!ctrl && input.InputString.Length > 0) Insert(input.InputString);
        return false;
    }

    /// <summary>Pastes the clipboard's text at the caret, cut to the room the limit leaves.</summary>
    public void Paste(IClipboard clipboard)
    {
        string s;
        try { s = clipboard.GetText() ?? ""; }
        catch (Exception ex) { Log.Warning($"Clipboard could not be read: {ex.Message}"); return; }
        Insert(s);
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        Touch();
    }
}
