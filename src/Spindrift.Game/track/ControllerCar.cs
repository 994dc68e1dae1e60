using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>The motion button: motion blur while it is held, and a crash's blur left alone while it runs.</summary>
public class ControllerCar : Behaviour
{
    public MotionBlur? Motion;
    public bool motionpressed;

    public override void Start() => motionpressed = false;

    public override void Update()
    {
        if (Motion == null) return;
        if (motionpressed) Motion.enabled = true;
        else if (!SlowMotionWhenCollide.motioncheck) Motion.enabled = false;
    }

    public void MotionEnter() => motionpressed = true;
    public void MotionExit() => motionpressed = false;
}
