using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>Fills the splash screen's bar over its wait.</summary>
public class SplashBar : Behaviour
{
    public Image? bar;
    public float seconds = SplashScreen.Seconds;
    private float _t;

    public override void Update()
    {
        _t += Time.deltaTime;
        if (bar != null) bar.fillAmount = MathUtil.Clamp01(_t / MathF.Max(0.01f, seconds));
    }
}

