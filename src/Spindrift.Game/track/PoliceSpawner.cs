namespace Spindrift.Game;

/// <summary>A police spawn point (the design notes' <c>PoliceInstiantiate</c>): where the race's rules launch pursuers (Police Chase), it launches one here at the start.</summary>
public class PoliceSpawner : Behaviour
{
    public Template? PoliceVehicle;
    /// <summary>The rules of the race's mode (set by the scene).</summary>
    public RaceRules? rules;

    /// <summary>The pursuer launched here, if any.</summary>
    public GameObject? Pursuer { get; private set; }

    public override void Start()
    {
        rules = RaceRules.Resolve(this, rules);
        if (!rules.LaunchesPursuers || PoliceVehicle == null) return;
        Pursuer = Objects.Instantiate(PoliceVehicle, transform.position, transform.rotation);
    }
}
