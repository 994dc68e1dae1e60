namespace Spindrift.Platform;

/// <summary>One laid-out interface object: its rectangle in its root canvas (canvas units, y up).</summary>
public struct UiElement
{
    public GameObject Object;
    public Rect Rect;
    public Canvas Canvas;
    public int Depth;
}

/// <summary>
/// Routes pointer, keyboard and gamepad input to interface controls (an engine service; one per
/// engine, made when the first canvas appears).
/// Pointer: the topmost raycast-target graphic under the pointer (later siblings and higher
/// canvases on top) gives its nearest control hover, press and click.
/// Keys: Tab / Shift+Tab walk the controls in hierarchy order; the menu bindings of the settings'
/// <see cref="ActionMap"/> do the rest (by default arrows, d-pad and left stick move the focus to
/// the nearest control in that direction; Enter, Space or gamepad A press the focused control; Esc
/// or gamepad B raise <see cref="Back"/> and press the topmost visible <see cref="BackButton"/>). The focus highlight shows after keyboard use and is dropped by the
/// next pointer move.
/// </summary>
public sealed class EventSystem : IFrameService
{
    public const float NavRepeatDelay = 0.45f;
    public const float NavRepeatInterval = 0.15f;

    private readonly FastList<Canvas> _canvases = new(8);
    private readonly FastList<UiElement> _elements = new(256);
    private readonly FastList<Selectable> _selectables = new(64);
    private readonly FastList<Canvas> _sortScratch = new(8);
    private int _registrations;
    private Selectable? _selected;
    private Selectable? _hover;
    private Selectable? _pressed;
    private bool _pointerSeen;
    private Vector2 _navHeld;
    private float _navRepeatAt;

    public static EventSystem Of(Engine engine)
    {
        InputState.Of(engine); // input first, so its frame hook runs before ours
        return engine.Services.GetOrAdd(() => new EventSystem());
    }

    /// <summary>The running engine's event system (null before any engine exists).</summary>
    public static EventSystem? current => Engine.Current is { } e ? Of(e) : null;

    /// <summary>Raised when Esc or gamepad B asks to go back (before any <see cref="BackButton"/> is pressed).
    /// Subscribers are dropped when a scene loads, so a screen of the old scene is never called.</summary>
    public event Action? Back;

    /// <summary>The control with keyboard/gamepad focus.</summary>
    public Selectable? currentSelected => _selected;
    public GameObject? currentSelectedGameObject => _selected?.gameObject;
    /// <summary>Whether the focus highlight shows (after keyboard or gamepad navigation).</summary>
    public bool FocusVisible { get; private set; }
    /// <summary>The control under the pointer.</summary>
    public Selectable? Hovered => _hover;
    /// <summary>Control focused first when navigation starts with nothing focused.</summary>
    public Selectable? firstSelected;

    /// <summary>Root canvases in drawing order (bottom first).</summary>
    public ReadOnlySpan<Canvas> Canvases { get { SortCanvases(); return new(_canvases.Buffer, 0, _canvases.Count); } }

    /// <summary>The interface objects of the last layout, in drawing order.</summary>
    public ReadOnlySpan<UiElement> Elements { get { var l = Laid; return new(l.Buffer, 0, l.Count); } }

    // The layout is worked out when something first needs it in a frame (a pointer, navigation, the
    // drawing), so a frame that nobody looks at (a headless race) does not lay out at all.
    private bool _layoutDue;
    private FastList<UiElement> Laid
    {
        get
        {
            if (_layoutDue) { _layoutDue = false; Layout(); }
            return _elements;
        }
    }

    internal void RegisterCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = ++_registrations;
        _canvases.Add(c);
    }

    internal void UnregisterCanvas(Canvas c)
    {
        _canvases.Remove(c);
    }

    private void SortCanvases()
    {
        // Insertion sort (tiny list, no allocation); sorting order and mode can change at any time.
        var b = _canvases.Buffer;
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = b[i];
            int j = i - 1;
            while (j >= 0 && Compare(b[j], c) > 0) { b[j + 1] = b[j]; j--; }
            b[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int ma = a.renderMode == RenderMode.ScreenSpaceCamera ? 0 : 1, mb = b.renderMode == RenderMode.ScreenSpaceCamera ? 0 : 1;
        if (ma != mb) return ma - mb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    /// <summary>Lays out every active root canvas into <see cref="Elements"/>.</summary>
    public void Layout()
    {
        _layoutDue = false;
        _elements.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.IsRoot) continue;
            Walk(c.transform, c.CanvasRect, c, 0, true);
        }
    }

    private void Walk(Transform t, Rect parentRect, Canvas root, int depth, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Rect r;
        if (isRoot) r = parentRect;
        else
        {
            var rt = go.GetComponent<RectTransform>();
            r = rt != null ? rt.Compute(parentRect) : parentRect;
        }
        _elements.Add(new UiElement { Object = go, Rect = r, Canvas = root, Depth = depth });
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), r, root, depth + 1, false);
    }

    /// <summary>The topmost raycast-target graphic's object under a screen point (pixels, y down), from the last layout.</summary>
    public GameObject? RaycastObject(Vector2 screenPoint)
    {
        GameObject? hit = null;
        var laid = Laid;
        for (int i = 0; i < laid.Count; i++)
        {
            ref var e = ref laid.Buffer[i];
            var g = e.Object.GetComponent<Graphic>();
            if (g == null || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (!e.Rect.Contains(e.Canvas.ScreenToCanvas(screenPoint))) continue;
            if (!UiTree.GroupsAllow(e.Object.transform, true)) continue;
            hit = e.Object;
        }
        return hit;
    }

    /// <summary>The control that a pointer at <paramref name="screenPoint"/> would reach, from the last layout.</summary>
    public Selectable? RaycastSelectable(Vector2 screenPoint)
    {
        var go = RaycastObject(screenPoint);
        if (go == null) return null;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>Gives <paramref name="s"/> the focus (null clears it).</summary>
    public void SetSelected(Selectable? s, bool showFocus = false)
    {
        if (s == _selected) { if (showFocus) FocusVisible = true; return; }
        var old = _selected;
        _selected = s;
        old?.OnDeselect();
        s?.OnSelect();
        FocusVisible = showFocus && s != null;
    }

    public void SetSelectedGameObject(GameObject? go) => SetSelected(go?.GetComponent<Selectable>());

    void IFrameService.SceneLoaded(Engine engine)
    {
        _selected = null; _hover = null; _pressed = null; FocusVisible = false;
        KeysSuspended = false;
        firstSelected = null;
        Back = null;
    }

    void IFrameService.BeginFrame(Engine engine)
    {
        if (_canvases.Count == 0 && _selected == null) return;
        var input = InputState.Of(engine);
        _layoutDue = true;

        if (_selected != null && (!_selected.isActiveAndEnabled || _selected.IsDestroyed)) { var s = _selected; _selected = null; s.OnDeselect(); FocusVisible = false; }
        if (_pressed != null && !_pressed.isActiveAndEnabled) { _pressed.IsPressed = false; _pressed = null; }

        ProcessPointer(input);
        if (KeysSuspended) _navHeld = Vector2.Zero;
        else ProcessKeys(input, engine);
    }

    /// <summary>While true, keys and gamepad buttons do not move the focus, press or go back (a remap screen
    /// waiting for the key to bind sets it); the pointer still works.</summary>
    public bool KeysSuspended { get; set; }

    private void ProcessPointer(InputState input)
    {
        var mp = input.MousePosition;
        bool moved = input.MouseDelta != Vector2.Zero;
        bool down = input.GetMouseButtonDown(0);
        if (moved || down) { _pointerSeen = true; if (moved) FocusVisible = false; }
        var hover = _pointerSeen ? RaycastSelectable(mp) : null;
        if (hover != _hover)
        {
            if (_hover != null) _hover.IsHovered = false;
            _hover = hover;
        }
        if (_hover != null) _hover.IsHovered = true;

        if (down)
        {
            FocusVisible = false;
            if (_hover != null && _hover.IsInteractable())
            {
                _pressed = _hover;
                _pressed.IsPressed = true;
                SetSelected(_pressed);
                _pressed.OnPointerDown(PointInCanvas(_pressed, mp));
            }
            else SetSelected(null);
        }
        else if (_pressed != null && input.GetMouseButton(0))
        {
            _pressed.OnDrag(PointInCanvas(_pressed, mp));
        }

        if (input.ScrollDelta != 0 && _hover is Scrollbar bar && bar.IsInteractable())
            bar.OnMove(bar.Horizontal ? MathF.Sign(input.ScrollDelta) : 0, bar.Horizontal ? 0 : MathF.Sign(input.ScrollDelta) > 0 ? 1 : -1);

        if (input.GetMouseButtonUp(0) && _pressed != null)
        {
            var p = _pressed;
            _pressed = null;
            p.IsPressed = false;
            if (p is Scrollbar sb) sb.EndDrag();
            else if (p == _hover && p is not InputField) p.OnSubmit();
        }
    }

    private static Vector2 PointInCanvas(Selectable s, Vector2 screen)
    {
        var c = s.GetComponentInParent<Canvas>()?.RootCanvas;
        return c != null ? c.ScreenToCanvas(screen) : screen;
    }

    private void ProcessKeys(InputState input, Engine engine)
    {
        bool editing = _selected is InputField { isFocused: true };
        bool escUsed = false, enterUsed = false;
        if (editing)
        {
            bool enter = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
            escUsed = ((InputField)_selected!).ProcessKeys(input);
            enterUsed = enter;
        }

        // Tab walks the hierarchy order.
        if (input.GetKeyDown(KeyCode.Tab))
        {
            CollectSelectables();
            if (_selectables.Count > 0)
            {
                int idx = _selected != null ? _selectables.IndexOf(_selected) : -1;
                int n = _selectables.Count;
                int next = input.ShiftHeld ? (idx < 0 ? n - 1 : (idx - 1 + n) % n) : (idx + 1) % n;
                SetSelected(_selectables[next], true);
            }
        }

        // Directions: the menu bindings (arrows, d-pad, stick by default), with repeat while held.
        // While a text field has the focus, its keys are its own: only gamepad bindings and
        // non-typing keys move the focus.
        var map = PlayerActions.Of(engine).Map;
        var dir = Vector2.Zero;
        bool editingArrows = editing && (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.RightArrow));
        if (!editingArrows)
        {
            if (map.Held(input, GameAction.MenuLeft, !editing)) dir.X -= 1;
            if (map.Held(input, GameAction.MenuRight, !editing)) dir.X += 1;
        }
        if (MenuHeld(map, input, GameAction.MenuUp, editing)) dir.Y += 1;
        if (MenuHeld(map, input, GameAction.MenuDown, editing)) dir.Y -= 1;
        if (dir.X != 0 && dir.Y != 0) dir.Y = 0; // one axis at a time
        float now = (float)engine.Clock.RealtimeSinceStartup;
        bool fire = false;
        if (dir != Vector2.Zero)
        {
            if (dir != _navHeld) { fire = true; _navRepeatAt = now + NavRepeatDelay; }
            else if (now >= _navRepeatAt) { fire = true; _navRepeatAt = now + NavRepeatInterval; }
        }
        _navHeld = dir;
        if (fire)
        {
            if (_selected == null) FocusFirst();
            else if (!_selected.OnMove((int)dir.X, (int)dir.Y)) Navigate(dir);
            else FocusVisible = true;
        }

        // Press the focused control.
        bool submit = !enterUsed && map.Pressed(input, GameAction.MenuConfirm, !editing);
        if (submit && _selected != null && _selected.IsInteractable())
        {
            FocusVisible = true;
            _selected.OnSubmit();
        }

        // Back.
        if (!escUsed && map.Pressed(input, GameAction.MenuBack, !editing))
            RaiseBack(engine);
    }

    /// <summary>Up/down while editing text: gamepad bindings and keys that type nothing (arrows, page keys).</summary>
    private static bool MenuHeld(ActionMap map, InputState input, GameAction action, bool editing)
    {
        if (!editing) return map.Held(input, action);
        if (map.Held(input, action, keys: false)) return true;
        for (int s = 0; s < ActionMap.Slots; s++)
        {
            var b = map.Get(action, s);
            if (b.IsKeyboard && !TypesText((KeyCode)b.Code) && input.GetKey((KeyCode)b.Code)) return true;
        }
        return false;
    }

    private static bool TypesText(KeyCode k) =>
        k is (>= KeyCode.A and <= KeyCode.Z) or (>= KeyCode.Alpha0 and <= KeyCode.Alpha9) or KeyCode.Space
          or (>= KeyCode.Minus and <= KeyCode.Backslash) or KeyCode.Backspace or KeyCode.Delete or KeyCode.Return or KeyCode.KeypadEnter;

    /// <summary>Raises <see cref="Back"/> and presses the topmost visible, interactable <see cref="BackButton"/>.</summary>
    public void RaiseBack(Engine engine)
    {
        var laid = Laid;
        try { Back?.Invoke(); }
        catch (Exception ex) { engine.Fault(null, "back handler", ex); }
        Button? target = null;
        for (int i = 0; i < laid.Count; i++)
        {
            var go = laid[i].Object;
            if (go.GetComponent<BackButton>() is { } bb && bb.isActiveAndEnabled && go.GetComponent<Button>() is { } b && b.IsInteractable())
                target = b;
        }
        target?.Press();
    }

    private void CollectSelectables()
    {
        _selectables.Clear();
        var laid = Laid;
        // The topmost open modal panel keeps navigation inside it.
        FocusScope? modal = null;
        for (int i = 0; i < laid.Count; i++)
            if (laid[i].Object.GetComponent<FocusScope>() is { modal: true } fs && fs.isActiveAndEnabled) modal = fs;
        for (int i = 0; i < laid.Count; i++)
        {
            var s = laid[i].Object.GetComponent<Selectable>();
            if (s != null && s.navigable && s.IsInteractable() && (modal == null || modal.IsInside(s.transform))) _selectables.Add(s);
        }
    }

    private void FocusFirst()
    {
        if (firstSelected != null && firstSelected.IsInteractable() && firstSelected.gameObject.activeInHierarchy) { SetSelected(firstSelected, true); return; }
        CollectSelectables();
        if (_selectables.Count > 0) SetSelected(_selectables[0], true);
    }

    /// <summary>Moves the focus to the nearest control in a direction (x right, y up).</summary>
    public void Navigate(Vector2 dir)
    {
        if (_selected == null) { FocusFirst(); return; }
        CollectSelectables();
        var from = ScreenCenter(_selected);
        var d = new Vector2(dir.X, -dir.Y); // screen space is y down
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == _selected) continue;
            var delta = ScreenCenter(s) - from;
            float along = Vector2.Dot(delta, d);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(delta.X * d.Y - delta.Y * d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) SetSelected(best, true);
        else FocusVisible = true;
    }

    private Vector2 ScreenCenter(Selectable s)
    {
        var laid = Laid;
        for (int i = 0; i < laid.Count; i++)
            if (laid[i].Object == s.gameObject) return laid[i].Canvas.ToScreen(laid[i].Rect).center;
        return Vector2.Zero;
    }

    /// <summary>The laid-out rectangle of an object in screen pixels (y down), if it is in the last layout.</summary>
    public bool TryGetScreenRect(GameObject go, out Rect screenRect)
    {
        var laid = Laid;
        for (int i = 0; i < laid.Count; i++)
            if (laid[i].Object == go) { screenRect = laid[i].Canvas.ToScreen(laid[i].Rect); return true; }
        screenRect = default;
        return false;
    }
}
