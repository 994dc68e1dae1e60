using System.Globalization;
using Spindrift.Vehicles;

namespace Spindrift.Game;

/// <summary>One choice on the settings screen that steps through values with ◀ and ▶.</summary>
public enum SettingOption
{
    Window, Resolution, VSync, Quality, MotionBlur,
    Master, Music, Effects, Mute,
    PauseOnFocusLoss, OnScreenControls, Ghost, Difficulty,
    Count,
}

/// <summary>
/// The desktop settings screen: display, audio, controls and gameplay pages over the settings
/// file. Every change applies at once and is saved at once. On the controls page a binding's
/// button waits for the next key, gamepad button or stick; Esc cancels the wait, Delete or
/// Backspace empties the slot, and a binding another action uses is swapped or refused with a
/// line saying which. The control scheme of the touch controls is not here: it stays on its own
/// panel.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const int Pages = 5;
    /// <summary>The page of the key and gamepad bindings.</summary>
    public const int ControlsPage = 2;
    public const float CaptureSeconds = 6f;
    /// <summary>
    /// Must stay in ascending order of both width and height: ResolutionIndex keeps the last entry
    /// that fits, and Step moves to the neighbour.
    /// </summary>
    public static readonly (int W, int H)[] Resolutions = [(960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];
    /// <summary>
    /// The order in which Step cycles; a stored value not found here is treated as the first.
    /// </summary>
    private static readonly string[] s_controlsModes = [Settings.ControlsAuto, Settings.ControlsAlways, Settings.ControlsNever];

    /// <summary>The whole screen (shown by <see cref="Open"/>).</summary>
    public GameObject? screen;
    public GameObject?[] pages = new GameObject?[Pages];
    public Image?[] tabs = new Image?[Pages];
    /// <summary>Value text per <see cref="SettingOption"/>.</summary>
    public Text?[] values = new Text?[(int)SettingOption.Count];
    /// <summary>Level bars of the volume options (others null).</summary>
    public Image?[] bars = new Image?[(int)SettingOption.Count];
    /// <summary>Binding button texts, [action * Slots + slot].</summary>
    public Text?[] bindings = new Text?[(int)GameAction.Count * ActionMap.Slots];
    public Text? message;
    public Text? dataFolder;
    /// <summary>The question before the progress is erased (the menu's settings only; null elsewhere).</summary>
    public GameObject? eraseQuestion;
    public Text? eraseText;
    /// <summary>Gets the focus when the screen opens.</summary>
    public Selectable? firstControl;

    public static readonly Color TabOn = new(0.16f, 0.45f, 0.85f, 1f);
    public static readonly Color TabOff = new(1f, 1f, 1f, 0.1f);

    private Selectable? _opener;
    /// <summary>
    /// Holds only the groups this panel switched off itself, so unlocking does not enable one that
    /// was already off before.
    /// </summary>
    private readonly List<CanvasGroup> _locked = new();
    private int _page;
    /// <summary>
    /// GameAction.Count stands for no wait in progress; Capturing tests for it.
    /// </summary>
    private GameAction _captureAction = GameAction.Count;
    private int _captureSlot = -1;
    /// <summary>
    /// The frame in which the wait began, so that its own key press is not taken as the answer.
    /// </summary>
    private long _captureFrame;
    private float _captureLeft;
    private int _shownVersion = -1;
    /// <summary>
    /// Asks Update for a rewrite. Options need it because the version it also checks belongs to the
    /// action map.
    /// </summary>
    private bool _dirty = true;

    public bool IsOpen => screen != null && screen.activeSelf;
    public bool Capturing => _captureAction != GameAction.Count;
    public int Page => _page;

    private Engine E => Engine.Require();
    private Settings S => GameSettings.For(E);

    public override void Start()
    {
        if (dataFolder != null) dataFolder.text = E.Options.DataDir ?? "(not kept: no data folder)";
    }

    /// <summary>Shows the screen on its first page; Back returns the focus to whatever opened it.</summary>
    public void Open() => Open(0);

    /// <summary>Shows the screen on <paramref name="page"/>.</summary>
    public void Open(int page)
    {
        if (screen == null) return;
        _opener = EventSystem.current?.currentSelected;
        LockOtherScreens();
        screen.SetActive(true);
        eraseQuestion?.SetActive(false);
        ShowPage(page);
        Say("");
        _dirty = true;
        if (firstControl != null) EventSystem.current?.SetSelected(firstControl, false);
    }

    public void Close()
    {
        // Comes first so that the event system's keys work again once the screen is gone.
        EndCapture();
        S.Save();
        screen?.SetActive(false);
        // Must run before the focus goes back, because the opener may sit on a canvas that is not
        // interactable until now.
        UnlockOtherScreens();
        // The opener may have been disabled or hidden while the screen was open; then the focus is
        // left as it is.
        if (_opener != null && _opener.isActiveAndEnabled) EventSystem.current?.SetSelected(_opener, false);
        _opener = null;
    }

    /// <summary>While the screen is open, the interface under it cannot take the focus or a press.</summary>
    private void LockOtherScreens()
    {
        // Releases the groups of an earlier Open, so that opening twice without Close starts again
        // from an empty list.
        UnlockOtherScreens();
        var own = GetComponentInParent<Canvas>()?.RootCanvas;
        foreach (var c in Objects.FindObjectsOfType<Canvas>())
        {
            // Skips the panel's own root canvas, which must stay usable, and nested canvases,
            // whose root gets the group instead.
            if (c == own || c.RootCanvas != c) continue;
            var g = c.gameObject.GetComponent<CanvasGroup>() ?? c.gameObject.AddComponent<CanvasGroup>();
            // A group that something else has already switched off is not recorded, so it stays
            // off after Close.
            if (!g.interactable) continue;
            g.interactable = false;
            _locked.Add(g);
        }
    }

    private void UnlockOtherScreens()
    {
        // A canvas can be destroyed while it is locked, so its group is checked before it is
        // touched.
        foreach (var g in _locked) if (!g.IsDestroyed) g.interactable = true;
        _locked.Clear();
    }

    public void ShowPage(int page)
    {
        // The waiting button may be on the page being left, so the wait ends first.
        EndCapture();
        // Out-of-range pages go to the nearest end: −1 shows page 0 and 7 shows page 3.
        _page = Math.Clamp(page, 0, Pages - 1);
        for (int i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == _page);
        for (int i = 0; i < tabs.Length; i++) if (tabs[i] is { } t) t.color = i == _page ? TabOn : TabOff;
    }

    // ---------------------------------------------------------------- options

    /// <summary>Moves an option one value on (<paramref name="direction"/> 1) or back (−1), applies and saves it.</summary>
    public void Step(SettingOption option, int direction)
    {
        var s = S;
        int d = Math.Sign(direction);
        if (d == 0) return;
        switch (option)
        {
            case SettingOption.Window:
                // From what the window is now (a --fullscreen run included); the choice is the player's from here on.
                s.Fullscreen = !s.FullscreenNow;
                s.FullscreenForRun = false;
                break;
            case SettingOption.Resolution:
            {
                int i = ResolutionIndex(s.WindowWidth, s.WindowHeight);
                i = Math.Clamp(i + d, 0, Resolutions.Length - 1);
                (s.WindowWidth, s.WindowHeight) = Resolutions[i];
                break;
            }
            case SettingOption.VSync: s.VSync = !s.VSync; break;
            case SettingOption.MotionBlur: s.MotionBlur = !s.MotionBlur; break;
            case SettingOption.Quality:
                s.QualityLevel = Math.Clamp(s.QualityLevel + d, -1, QualitySettings.levelCount - 1);
                break;
            case SettingOption.Master: s.MasterVolume = StepVolume(s.MasterVolume, d); break;
            case SettingOption.Music: s.MusicVolume = StepVolume(s.MusicVolume, d); break;
            case SettingOption.Effects: s.EffectsVolume = StepVolume(s.EffectsVolume, d); break;
            case SettingOption.Mute: s.Mute = !s.Mute; break;
            case SettingOption.PauseOnFocusLoss: s.PauseOnFocusLoss = !s.PauseOnFocusLoss; break;
            case SettingOption.OnScreenControls:
            {
                int i = Array.IndexOf(s_controlsModes, s.OnScreenControls);
                s.OnScreenControls = s_controlsModes[((i < 0 ? 0 : i) + d + s_controlsModes.Length) % s_controlsModes.Length];
                break;
            }
            case SettingOption.Ghost: s.RaceGhost = !s.RaceGhost; break;
            case SettingOption.Difficulty: s.Difficulty = AIDifficulty.Step(s.Difficulty, d); break;
            default: return;
        }
        s.Save();
        _dirty = true;
    }

    /// <summary>
    /// Rounds to tenths so that float errors do not build up over many steps, and clamps to 0 to 1.
    /// A hand-set 0.42 stepped up becomes 0.52 and then 0.5.
    /// </summary>
    private static float StepVolume(float v, int d) => MathF.Round(Math.Clamp(v + 0.1f * d, 0f, 1f) * 10f) / 10f;

    /// <summary>The nearest offered resolution at or below the window's size (the first when smaller than all).</summary>
    public static int ResolutionIndex(int w, int h)
    {
        // Both sides must fit: 1920 × 800 gives index 2 (1366 × 768), because 900 is already too
        // high. Index 0 remains when nothing fits.
        int best = 0;
        for (int i = 0; i < Resolutions.Length; i++)
            if (Resolutions[i].W <= w && Resolutions[i].H <= h) best = i;
        return best;
    }

    public string ValueText(SettingOption option)
    {
        var s = S;
        return option switch
        {
            SettingOption.Window => s.FullscreenNow ? "BORDERLESS FULLSCREEN" : "WINDOWED",
            SettingOption.Resolution => s.WindowWidth.ToString(CultureInfo.InvariantCulture) + " × " + s.WindowHeight.ToString(CultureInfo.InvariantCulture),
            SettingOption.VSync => s.VSync ? "ON" : "OFF",
            SettingOption.MotionBlur => s.MotionBlur ? "ON" : "OFF",
            SettingOption.Quality => s.QualityLevel < 0 ? "AUTO" : QualitySettings.names[Math.Min(s.QualityLevel, QualitySettings.levelCount - 1)].ToUpperInvariant(),
            SettingOption.Master => Percent(s.MasterVolume),
            SettingOption.Music => Percent(s.MusicVolume),
            SettingOption.Effects => Percent(s.EffectsVolume),
            SettingOption.Mute => s.Mute ? "ON" : "OFF",
            SettingOption.PauseOnFocusLoss => s.PauseOnFocusLoss ? "ON" : "OFF",
            SettingOption.OnScreenControls => s.OnScreenControls.ToUpperInvariant(),
            SettingOption.Ghost => s.RaceGhost ? "ON" : "OFF",
            SettingOption.Difficulty => AIDifficulty.DisplayName(s.Difficulty),
            _ => "",
        };
    }

    /// <summary>
    /// Rounds before the cast, which by itself would cut 69.99 down to 69.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private float BarLevel(SettingOption option) => option switch
    {
        SettingOption.Master => S.MasterVolume,
        SettingOption.Music => S.MusicVolume,
        SettingOption.Effects => S.EffectsVolume,
        _ => 0f,
    };

    // ---------------------------------------------------------------- controls

    /// <summary>Waits for the next key, button or stick to put in <paramref name="slot"/> of <paramref name="action"/>.</summary>
    public void BeginCapture(GameAction action, int slot)
    {
        // Rejects GameAction.Count, which would mean no wait, and through the uint cast a negative
        // slot as well as one that is too high.
        if (action is < 0 or >= GameAction.Count || (uint)slot >= ActionMap.Slots) return;
        _captureAction = action;
        _captureSlot = slot;
        _captureFrame = Time.frameCount;
        _captureLeft = CaptureSeconds;
        // Keeps the key pressed as the answer from also driving the menu.
        if (EventSystem.current is { } es) es.KeysSuspended = true;
        // Written directly, because Update leaves the waiting slot out when it refreshes the
        // bindings.
        if (bindings[(int)action * ActionMap.Slots + slot] is { } t) t.text = "PRESS…";
        Say("Press a key or a gamepad button for " + ActionName(action) + ". Esc cancels, Delete clears.");
    }

    /// <summary>
    /// Does nothing when no wait is running, so callers need not check first. Setting _dirty makes
    /// Update replace the prompt with the slot's real binding.
    /// </summary>
    private void EndCapture()
    {
        if (!Capturing) return;
        _captureAction = GameAction.Count;
        _captureSlot = -1;
        if (EventSystem.current is { } es) es.KeysSuspended = false;
        _dirty = true;
    }

    public void ResetControls()
    {
        EndCapture();
        S.Controls.ResetToDefaults();
        S.Save();
        Say("Controls are back to their defaults.");
    }

    /// <summary>Puts a binding in a slot as if it had been pressed while waiting, and says what happened.</summary>
    public RebindResult Assign(GameAction action, int slot, InputBinding binding)
    {
        var map = S.Controls;
        // Read before Rebind changes the slot, since the swap messages name the binding that was
        // there.
        var old = map.Get(action, slot);
        var r = map.Rebind(action, slot, binding);
        string what = binding.IsNone ? "nothing" : binding.DisplayName;
        switch (r.Outcome)
        {
            case RebindOutcome.Bound:
                Say(binding.IsNone ? ActionName(action) + ": slot cleared." : ActionName(action) + " now uses " + what + ".");
                break;
            // Has to stand before the general Swapped case, as the first match wins: here the two
            // slots of one action traded places, so no other action is named.
            case RebindOutcome.Swapped when r.Other == action:
                Say(ActionName(action) + " now uses " + what + " here and " + (old.IsNone ? "nothing" : old.DisplayName) + " in the other slot.");
                break;
            case RebindOutcome.Swapped:
                Say(ActionName(action) + " now uses " + what + "; " + ActionName(r.Other) + " took " + old.DisplayName + " in exchange.");
                break;
            case RebindOutcome.Refused:
                Say(what + " is " + ActionName(r.Other) + "'s; pick a filled slot to swap it, or change " + ActionName(r.Other) + " first.");
                break;
            case RebindOutcome.Unchanged:
                Say(ActionName(action) + " already uses " + what + ".");
                break;
        }
        S.Save();
        _dirty = true;
        return r;
    }

    public static string ActionName(GameAction a) => a switch
    {
        GameAction.Accelerate => "Accelerate",
        GameAction.Reverse => "Reverse",
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.Brake => "Brake",
        GameAction.Pause => "Pause",
        GameAction.Rescue => "Rescue boat",
        GameAction.MotionBlur => "Motion blur",
        GameAction.MenuUp => "Menu up",
        GameAction.MenuDown => "Menu down",
        GameAction.MenuLeft => "Menu left",
        GameAction.MenuRight => "Menu right",
        GameAction.MenuConfirm => "Menu confirm",
        GameAction.MenuBack => "Menu back",
        GameAction.ReplayPlayPause => "Play / pause",
        GameAction.ReplayStepBack => "Frame back",
        GameAction.ReplayStepForward => "Frame on",
        GameAction.ReplaySlower => "Slower",
        GameAction.ReplayFaster => "Faster",
        GameAction.ReplayRewind => "Rewind",
        GameAction.ReplayCamera => "Camera",
        GameAction.ReplayNextBoat => "Next boat",
        _ => a.ToString(),
    };

    // ---------------------------------------------------------------- gameplay

    public void OpenDataFolder()
    {
        string? dir = E.Options.DataDir;
        if (dir == null) { Say("This game keeps no data folder."); return; }
        Say(Device.OpenFolder(dir) ? "Opened " + dir : "The data folder could not be opened.");
    }

    /// <summary>Asks before erasing, naming what goes (with the balance) and what stays.</summary>
    public void AskErase()
    {
        if (eraseQuestion == null) return;
        EndCapture();
        if (eraseText != null)
            eraseText.text = "Your " + Prefs.GetInt(PrefKeys.Coins).ToString("N0", CultureInfo.InvariantCulture)
                + " coins, your boats and their upgrades, the modes you unlocked, the courses you cleared, your tournament wins"
                + " and your name are lost for good. Settings and key bindings stay.";
        eraseQuestion.SetActive(true);
    }

    public void CancelErase() => eraseQuestion?.SetActive(false);

    /// <summary>Erases the whole progress store and starts again from the splash and the first run.</summary>
    public void ConfirmErase()
    {
        if (eraseQuestion is not { activeSelf: true }) return;
        eraseQuestion.SetActive(false);
        Prefs.DeleteAll();
        Prefs.Save();
        Close();
        Scenes.LoadScene(SceneIndex.Splash);
    }

    // ---------------------------------------------------------------- frame

    public override void Update()
    {
        // Runs before the refresh, so a binding accepted in this frame is also shown in it.
        if (Capturing) UpdateCapture();
        var map = S.Controls;
        // The version check also catches binding changes made outside this panel.
        if (!_dirty && map.Version == _shownVersion) return;
        _dirty = false;
        _shownVersion = map.Version;
        // bars is read with the same index, so it must be at least as long as the part of values
        // walked here.
        for (int i = 0; i < values.Length && i < (int)SettingOption.Count; i++)
        {
            if (values[i] is { } v) v.text = ValueText((SettingOption)i);
            if (bars[i] is { } b) b.fillAmount = BarLevel((SettingOption)i);
        }
        for (int a = 0; a < (int)GameAction.Count; a++)
            for (int s = 0; s < ActionMap.Slots; s++)
                if (bindings[a * ActionMap.Slots + s] is { } t && !(Capturing && a == (int)_captureAction && s == _captureSlot))
                    t.text = map.Get((GameAction)a, s).DisplayName;
    }

    private void UpdateCapture()
    {
        var input = InputState.Of(E);
        // Unscaled time lets the countdown run even when game time is stopped.
        _captureLeft -= Time.unscaledDeltaTime;
        if (_captureLeft <= 0f || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) { Say("Nothing changed."); EndCapture(); return; }
        if (Time.frameCount == _captureFrame) return; // the press that started the wait is not the answer
        // An empty result means nothing usable was pressed yet, so the wait goes on.
        var b = ActionMap.Captured(input);
        if (b.IsNone) return;
        // Copied first, because EndCapture resets both fields.
        var action = _captureAction;
        int slot = _captureSlot;
        EndCapture();
        // Escape, Delete and Backspace are commands during a wait, so none of them can be bound
        // this way. The last two pass an empty binding to Assign.
        if (b == InputBinding.Of(KeyCode.Escape)) { Say("Nothing changed."); return; }
        if (b == InputBinding.Of(KeyCode.Delete) || b == InputBinding.Of(KeyCode.Backspace)) { Assign(action, slot, InputBinding.None); return; }
        Assign(action, slot, b);
    }

    private void Say(string text) { if (message != null) message.text = text; }

    /// <summary>
    /// Without Update the countdown would stop and the event system's keys would stay suspended.
    /// </summary>
    public override void OnDisable() => EndCapture();

    /// <summary>
    /// Other canvases can outlive this panel; without this they would stay locked if it is
    /// destroyed while open.
    /// </summary>
    public override void OnDestroy() => UnlockOtherScreens();
}
