using System.Collections;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// The splash scene (once <c>Splesh</c>): shows the title for ten seconds of game time, then loads the menu scene.
/// Every way back to the menu passes through here.
/// </summary>
public class SplashScreen : Behaviour
{
    public const float Seconds = 10f;

    private bool _waiting;

    public override void Update()
    {
        // One wait from the first frame on: a fresh wait every frame would end at the same moment
        // (the first one loads the menu and the load ends the rest) but pile up hundreds of them.
        if (_waiting) return;
        _waiting = true;
        StartCoroutine(Load());
    }

    private static IEnumerator Load()
    {
        yield return new WaitForSeconds(Seconds);
        Scenes.LoadScene(SceneIndex.Menu);
    }
}
