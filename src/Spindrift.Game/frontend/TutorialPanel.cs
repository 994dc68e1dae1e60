using System.Collections;

namespace Spindrift.Game;

/// <summary>
/// The tutorial panel (once <c>Tutorialofgame</c>): marks the tutorial as seen; skip loads the race
/// chosen in the boat shop.
/// </summary>
public class TutorialPanel : Behaviour
{
    public const float SkipSeconds = 3f;

    public override void Start() => Prefs.SetInt(PrefKeys.Tutorial, 1);

    public void Skip() => StartCoroutine(LoadChosenRace());

    private static IEnumerator LoadChosenRace()
    {
        yield return new WaitForSeconds(SkipSeconds);
        Scenes.LoadScene(VehicleSelection.LevelToPlay);
    }
}
