using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>A police spawn point: in a Police Chase race it launches one pursuer here at the start.</summary>
public class PoliceInstiantiate : Behaviour
{
    public Template? Policevehicle;

    /// <summary>The pursuer launched here, if any.</summary>
    public GameObject? Pursuer { get; private set; }

    public override void Start()
    {
        if (Menu.counterMode != GameMode.PoliceChase || Policevehicle == null) return;
        Pursuer = Objects.Instantiate(Policevehicle, transform.position, transform.rotation);
    }
}
