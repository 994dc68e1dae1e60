using System.Collections;

namespace Spindrift.Game;

/// <summary>
/// The splash scene (once <c>Splesh</c>). The first time in a run it is the title: the bar fills
/// while the marina loads, then "press any key" shows and the menu follows after
/// <see cref="Seconds"/> of game time at the latest. Every way back to the menu passes through here;
/// those later passes are a plain loading screen that moves on as soon as its bar is full.
/// </summary>
public class SplashScreen : Behaviour
{
    public const float Seconds = 10f;
    /// <summary>How long the bar takes to fill: the marina is ready by then.</summary>
    public const float LoadSeconds = 2.5f;
    public const string ReturnCaption = "Back to the marina…";

    /// <summary>The any-key skip, offered on the title only; optional.</summary>
    public SplashSkip? skip;
    /// <summary>The line under the bar; optional.</summary>
    public Text? caption;

    private bool _waiting;

    /// <summary>Whether this pass is the run's title rather than a way back from a race.</summary>
    public bool IsTitle { get; private set; }

    public override void Awake()
    {
        var state = CrossSceneState.Current;
        IsTitle = !state.splashShown;
        state.splashShown = true;
    }

    public override void Start()
    {
        if (IsTitle) return;
        if (skip != null) skip.enabled = false;
        if (skip?.hint != null) skip.hint.enabled = false;
        if (caption != null) caption.text = ReturnCaption;
    }

    public override void Update()
    {
        // One wait from the first frame on: a fresh wait every frame would end at the same moment
        // (the first one loads the menu and the load ends the rest) but pile up hundreds of them.
        if (_waiting) return;
        _waiting = true;
        StartCoroutine(Load(IsTitle ? Seconds : LoadSeconds));
    }

    private static IEnumerator Load(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Scenes.LoadScene(SceneIndex.Menu);
    }
}
