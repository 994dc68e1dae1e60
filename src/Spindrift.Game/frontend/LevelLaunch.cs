using System.Collections;
using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// The level screen's Go: shows the waiting screen 6 and, five seconds later, loads the race of
/// the chosen mode and level, as the garage's start buttons do (mode 0 → level + 2, 1 → + 12,
/// 3 → + 22, 2 → + 32). The garage's own start buttons take this over once the garage is in the scene.
/// </summary>
public class LevelLaunch : Behaviour
{
    public const int WaitingScreen = 6;
    public const float Seconds = 5f;

    public void Go()
    {
        Menu.counter = WaitingScreen;
        StartCoroutine(Load(SceneIndex.ForMode(Menu.counterMode, Menu.counterLevel)));
    }

    private static IEnumerator Load(int scene)
    {
        yield return new WaitForSeconds(Seconds);
        Scenes.LoadScene(scene);
    }
}
