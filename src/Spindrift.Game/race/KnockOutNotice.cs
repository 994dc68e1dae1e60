namespace Spindrift.Game;

/// <summary>
/// KnockOut: a line in the race interface that says when the next knock-out comes: "OUT AFTER THIS
/// LAP: LAST PLACE" while eliminations remain, then that the leader's next lap decides the race. It
/// turns red while the player is the one in last place.
/// </summary>
public sealed class KnockOutNotice : Behaviour
{
    public const string OutAfterThisLap = "OUT AFTER THIS LAP: LAST PLACE";
    public const string Deciding = "FINAL LAP: THE LEADER WINS";

    /// <summary>The race's KnockOut rules, the position tracker and the label (set by the scene).</summary>
    public KnockOutRules? rules;
    public RoadPositionSystem? positions;
    public Text? label;
    public Color calm = new(1f, 0.85f, 0.3f, 1f);
    public Color danger = new(1f, 0.35f, 0.3f, 1f);

    public override void Update()
    {
        if (rules == null || label == null) return;
        bool decided = rules.winnerPlaced || GamePlay.RaceFinished;
        string text = decided ? "" : rules.thirdOut ? Deciding : OutAfterThisLap;
        if (!ReferenceEquals(label.text, text)) label.text = text;
        var colour = !decided && !rules.thirdOut && PlayerIsLast() ? danger : calm;
        if (label.color != colour) label.color = colour;
    }

    /// <summary>Whether the player's boat is the last one still racing.</summary>
    private bool PlayerIsLast()
    {
        var cars = positions?.cars;
        if (cars == null) return false;
        for (int i = cars.Length - 1; i >= 0; i--)
        {
            var car = cars[i];
            if (car == null || car.knockedOut) continue;
            return car.CompareTag(Tags.Player);
        }
        return false;
    }
}
