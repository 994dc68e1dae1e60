namespace Spindrift.Game;

/// <summary>The lap line: counts a lap each time a boat that is due there enters it.</summary>
public class FinishLine : Behaviour
{
    public bool isLap;
    public int numbersOfLaps;
    public RoadWall? roadWall;
    /// <summary>The race's lap counter (set by the tracker that builds the line).</summary>
    public LapCounter? lapCounter;
    /// <summary>The rules of the race's mode, told of every lap counted (set by the tracker that builds the line).</summary>
    public RaceRules? rules;

    /// <summary>The player's lap count: −1 before the start line, 0 on the first lap.</summary>
    public static int LapsCounter { get => CrossSceneState.Current.LapsCounter; set => CrossSceneState.Current.LapsCounter = value; }

    public const string MissedCheckPointMessage = "You've missed some check point.";

    public override void Start()
    {
        rules = RaceRules.Resolve(this, rules);
        numbersOfLaps = Menu.LapsCheck + 1;
        LapsCounter = -1;
        roadWall = GetComponent<RoadWall>();
    }

    private LapCounter? Counter => lapCounter != null && !lapCounter.IsDestroyed ? lapCounter : null;

    public override void OnTriggerEnter(Collider other)
    {
        var h = RoadWall.HandlerOf(other);
        if (h == null || roadWall == null || !roadWall.IsDue(h))
        {
            Log.Warning(MissedCheckPointMessage);
            // The player loses the lap here: say so on screen too, not only in the log.
            if (h != null && h.CompareTag(Tags.Player)) Counter?.Notice(MissedCheckPointMessage);
            return;
        }

        string tag = other.gameObject.tag;
        string racer = h.gameObject.name;
        bool isAi = tag == Tags.AI;
        bool isPlayer = tag == Tags.Player;
        int laps = numbersOfLaps;
        var counter = Counter;

        if (isAi || isPlayer) h.onLapLine = true;
        if (isAi) h.currentLap += 1;
        if (isPlayer)
        {
            LapsCounter += 1;
            h.currentLap += 1;
            counter?.Laps();
        }
        if (h.currentLap == laps - 1)
        {
            if (isAi) counter?.LastLapIn(racer);
            else if (isPlayer) counter?.LastLapInPlayer();
        }
        if (!isAi && !isPlayer) return;
        rules?.LapCompleted(h, laps, counter);
        rules?.listener?.LapCompleted(h);
    }
}
