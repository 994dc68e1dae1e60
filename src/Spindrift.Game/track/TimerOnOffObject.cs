using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// Collects the scene's objects tagged "Timer" at start so they can be switched back on together,
/// and in a Time Interval race shows the player's name.
/// </summary>
public class TimerOnOffObject : Behaviour
{
    public const string TimerTag = "Timer";

    public GameObject[] TimerObjects = [];
    public Text? PlayerNameShown;

    public override void Start()
    {
        TimerObjects = GameObject.FindGameObjectsWithTag(TimerTag);
        if (Menu.counterMode == GameMode.TimeInterval && PlayerNameShown != null)
            PlayerNameShown.text = Prefs.GetString(PrefKeys.Name);
    }

    /// <summary>Switches every collected "Timer" object back on (a scene event may call it).</summary>
    public void ObjectsOn()
    {
        for (int i = 0; i < TimerObjects.Length; i++)
            if (TimerObjects[i] != null && !TimerObjects[i].IsDestroyed) TimerObjects[i].SetActive(true);
    }
}
