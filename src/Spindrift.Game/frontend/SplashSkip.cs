namespace Spindrift.Game;

/// <summary>
/// Lets the player leave the title early: once loading is done (its <see cref="bar"/> is full, and
/// the splash has shown for <see cref="readySeconds"/>, so a key still held from launching the game
/// does not count), any key, mouse click or gamepad button goes straight to the menu. The hint
/// shows from then on, never while the bar is still filling.
/// </summary>
public sealed class SplashSkip : Behaviour
{
    public int nextScene = SceneIndex.Menu;
    public float readySeconds = 1f;
    /// <summary>"Press any key" hint, shown once the splash can be skipped; optional.</summary>
    public Text? hint;
    /// <summary>The loading bar that must be full first; optional.</summary>
    public SplashBar? bar;

    private float _shown;
    private bool _left;

    public bool Ready => _shown >= readySeconds && (bar == null || bar.Done);

    public override void Start()
    {
        if (hint != null) hint.enabled = false;
    }

    public override void Update()
    {
        _shown += Time.unscaledDeltaTime;
        if (!Ready || _left) return;
        if (hint != null)
        {
            hint.enabled = true;
            float pulse = 0.55f + 0.45f * MathF.Cos((_shown - readySeconds) * 3f);
            hint.color = hint.color.WithAlpha(pulse);
        }
        if (Input.anyKeyDown)
        {
            _left = true;
            Scenes.LoadScene(nextScene);
        }
    }
}
