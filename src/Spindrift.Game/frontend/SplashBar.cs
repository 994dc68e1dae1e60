namespace Spindrift.Game;

/// <summary>Fills a loading bar over its wait; <see cref="Done"/> once it is full.</summary>
public class SplashBar : Behaviour
{
    public Image? bar;
    public float seconds = SplashScreen.LoadSeconds;
    private float _t;

    public bool Done => _t >= seconds;

    public override void Update()
    {
        _t += Time.deltaTime;
        if (bar != null) bar.fillAmount = MathUtil.Clamp01(_t / MathF.Max(0.01f, seconds));
    }
}
