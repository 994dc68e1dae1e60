namespace Spindrift.Game;

/// <summary>
/// The pause binding (P or the gamepad's Start by default) pauses and resumes a race, and the race
/// pauses by itself when the window loses the focus (a setting, on by default). Esc and B keep
/// working through the pause button and the resume button, so a press that is also the menus'
/// back binding is left to them.
/// </summary>
public sealed class PauseBinding : Behaviour
{
    public GamePlay? gamePlay;
    /// <summary>The settings screen over the pause panel; while it is open the pause binding waits.</summary>
    public SettingsPanel? settings;
    private bool _hadFocus = true;

    public override void Update()
    {
        var gp = gamePlay;
        if (gp == null || GamePlay.RaceFinished) return;
        var engine = Engine.Require();
        var input = InputState.Of(engine);
        bool focus = input.WindowFocused;
        bool lostFocus = _hadFocus && !focus;
        _hadFocus = focus;
        bool paused = gp.Paused;
        if (lostFocus && !paused && GameSettings.For(engine).PauseOnFocusLoss)
        {
            gp.Pause();
            return;
        }
        if (settings != null && settings.IsOpen) return;
        var actions = PlayerActions.Of(engine);
        if (!actions.Pressed(GameAction.Pause) || actions.Pressed(GameAction.MenuBack)) return;
        if (paused) gp.Resume();
        else gp.Pause();
    }
}
