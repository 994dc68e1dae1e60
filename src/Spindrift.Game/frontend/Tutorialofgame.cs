using System.Collections;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>The tutorial panel: marks the tutorial as seen; skip loads the race chosen in the boat shop.</summary>
public class Tutorialofgame : Behaviour
{
    public const float SkipSeconds = 3f;

    public override void Start() => Prefs.SetInt(PrefKeys.Tutorial, 1);

    public void Skipbtn() => StartCoroutine(called());

    private static IEnumerator called()
    {
        yield return new WaitForSeconds(SkipSeconds);
        Scenes.LoadScene(VehicleSelection.leveltoplay);
    }
}
