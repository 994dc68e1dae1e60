namespace Spindrift.Game;

/// <summary>
/// The race's motion blur: on while the player's setting says so (Settings → Display, or the
/// motion-blur binding, M by default, switched during the race), and a crash's blur left alone
/// while it runs when the setting is off.
/// </summary>
public class ControllerCar : Behaviour
{
    public MotionBlur? Motion;

    private Settings? _settings;
    private PlayerActions? _actions;

    /// <summary>Whether the player's blur is on.</summary>
    public bool MotionBlurOn => _settings?.MotionBlur ?? false;

    public override void Start()
    {
        var e = Engine.Require();
        _settings = GameSettings.For(e);
        _actions = PlayerActions.Of(e);
    }

    public override void Update()
    {
        if (_actions != null && _actions.Pressed(GameAction.MotionBlur)) Set(!MotionBlurOn);
        if (Motion == null) return;
        if (MotionBlurOn) Motion.enabled = true;
        else if (!SlowMotionWhenCollide.MotionBlurHeld) Motion.enabled = false;
    }

    /// <summary>Turns the player's blur on.</summary>
    public void MotionEnter() => Set(true);
    /// <summary>Turns the player's blur off.</summary>
    public void MotionExit() => Set(false);

    private void Set(bool on)
    {
        var s = _settings ?? GameSettings.For(Engine.Require());
        if (s.MotionBlur == on) return;
        s.MotionBlur = on;
        s.Save();
    }
}
