/*
 * Looks up the player's car and the position system once in Start and turns on the car's timer,
 * then rewrites each assigned label from them every frame.
 */
using System.Text;

namespace Spindrift.Game;

/// <summary>A race read-out: the player's lap times, the lap count and the order of all racers as text.</summary>
public class UIHandler : Behaviour
{
    public Text? currentTime, bestTime, totalTime;
    public Text? numberOfCompletedLaps;
    public Text? listOfRacingCars;
    public CarHandler? userCar;
    public RoadPositionSystem? pSystem;

    /// <summary>
    /// Reused every frame; 256 is only the starting capacity, and a longer list grows it.
    /// </summary>
    private readonly StringBuilder _list = new(256);

    public override void Start()
    {
        // Overwrites any value already in the field; without a tagged object it becomes null and
        // no timer is turned on.
        userCar = GameObject.FindWithTag("Player")?.GetComponent<CarHandler>();
        pSystem = Objects.FindObjectOfType<RoadPositionSystem>();
        userCar?.Timer.TurnOn();
    }

    public override void Update()
    {
        // The lookup is not retried here, so if either is missing the labels keep their text.
        if (userCar == null || pSystem == null) return;
        var t = userCar.Timer;
        if (currentTime != null) currentTime.text = "Current time: " + RaceTime.Format(t.GetCurrentLapTime());
        if (bestTime != null) bestTime.text = "Best time: " + RaceTime.Format(t.GetBestTime());
        if (totalTime != null) totalTime.text = "Total time: " + RaceTime.Format(t.GetTotalTime());
        // Blank unless isLap is set; one completed lap of three reads "Lap: 1/3".
        if (numberOfCompletedLaps != null)
            numberOfCompletedLaps.text = pSystem.isLap ? "Lap: " + t.GetCompletedLaps() + "/" + pSystem.numbersOfLaps : "";
        if (listOfRacingCars != null)
        {
            _list.Clear();
            var names = pSystem.GetPositionsList();
            for (int i = 0; i < names.Length; i++) _list.Append(i).Append(' ').Append(names[i]).Append('\n');
            listOfRacingCars.text = _list.ToString();
        }
    }
}
