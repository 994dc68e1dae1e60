namespace Spindrift.Game;

/// <summary>
/// Collects the scene's objects tagged "Timer" at start so they can be switched back on together,
/// and, where the race's rules say so (Time Interval), shows the player's name.
/// </summary>
public class TimerOnOffObject : Behaviour
{
    public GameObject[] TimerObjects = [];
    public Text? PlayerNameShown;
    /// <summary>The rules of the race's mode (set by the scene).</summary>
    public RaceRules? rules;

    public override void Start()
    {
        TimerObjects = GameObject.FindGameObjectsWithTag(CourseVolumeKind.TimeCheckpoint);
        rules = RaceRules.Resolve(this, rules);
        if (rules.ShowsPlayerName && PlayerNameShown != null)
            PlayerNameShown.text = Prefs.GetString(PrefKeys.Name);
    }

    /// <summary>Switches every collected "Timer" object back on (a scene event may call it).</summary>
    public void ObjectsOn()
    {
        for (int i = 0; i < TimerObjects.Length; i++)
            if (TimerObjects[i] != null && !TimerObjects[i].IsDestroyed) TimerObjects[i].SetActive(true);
    }
}
