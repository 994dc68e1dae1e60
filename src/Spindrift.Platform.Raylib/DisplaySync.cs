using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Applies the display settings to the open window as they change: borderless fullscreen or a
/// window of the chosen size, and vsync. F11 and Alt+Enter flip the window and store the new
/// state, so the choice is remembered like one made on the settings screen. The window follows
/// changes of the fullscreen setting, not the setting itself: a window opened fullscreen by the
/// command line stays so without the file saying it (the settings carry it for the run, so the
/// settings screen shows it and can switch it off).
/// </summary>
internal sealed class DisplaySync
{
    private bool _fullscreen;
    private bool _fullscreenSetting;
    private int _width, _height;
    private bool _vsync;
    private readonly bool _vsyncLocked;

    /// <param name="fullscreen">Whether the window was opened borderless fullscreen.</param>
    /// <param name="vsyncLocked">Benchmarks keep vsync off whatever the settings say.</param>
    public DisplaySync(Settings settings, bool fullscreen, bool vsyncLocked)
    {
        _fullscreen = fullscreen;
        _fullscreenSetting = settings.FullscreenNow;
        _width = settings.WindowWidth;
        _height = settings.WindowHeight;
        _vsync = settings.VSync && !vsyncLocked;
        _vsyncLocked = vsyncLocked;
    }

    public void Update(Engine engine, InputState input)
    {
        var s = GameSettings.For(engine);
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        bool flip = input.GetKeyDown(KeyCode.F11) || (alt && input.GetKeyDown(KeyCode.Return));
        bool wanted = WantsFullscreen(_fullscreen, _fullscreenSetting, s.FullscreenNow, flip);
        if (flip)
        {
            s.Fullscreen = wanted;
            s.FullscreenForRun = false;
            s.Save();
        }
        _fullscreenSetting = s.FullscreenNow;
        if (wanted != _fullscreen)
        {
            ToggleBorderlessWindowed();
            _fullscreen = wanted;
            if (!_fullscreen) SetWindowSize(_width, _height);
        }
        if (!_fullscreen && (s.WindowWidth != _width || s.WindowHeight != _height))
        {
            _width = s.WindowWidth;
            _height = s.WindowHeight;
            SetWindowSize(_width, _height);
        }
        if (!_vsyncLocked && s.VSync != _vsync)
        {
            _vsync = s.VSync;
            if (_vsync) SetWindowState(RL.ConfigFlags.VSyncHint);
            else ClearWindowState(RL.ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Whether the window should be fullscreen: the other way round after F11, the setting's new
    /// value after it changed (on the settings screen), otherwise as it is.</summary>
    internal static bool WantsFullscreen(bool window, bool settingBefore, bool settingNow, bool flip) =>
        flip ? !window : settingNow != settingBefore ? settingNow : window;
}
