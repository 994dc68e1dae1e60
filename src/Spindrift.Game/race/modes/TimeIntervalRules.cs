using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// Time Interval: the clock starts at the course's time limit and counts down (time checkpoints add
/// to it); the race is over when it runs out or the player completes the laps. No results rows are
/// filled and nothing is paid: the race-over panel says "TIME UP" or "FINISHED", with the laps done,
/// the checkpoints taken and the time left. The player's name shows under the minimap.
/// </summary>
public sealed class TimeIntervalRules : RaceRules
{
    /// <summary>Seconds on the clock at the start (set by the scene).</summary>
    public float timeLimit;
    /// <summary>The course's time checkpoints, for the race-over panel's count (set by the scene).</summary>
    public TimerCheck[] checkpoints = [];

    private string? _stats;

    public override int Mode => GameMode.TimeInterval;
    public override float ClockAtStart => timeLimit;
    public override bool RowsFilledAtTheLine => false;
    public override bool ShowsPlayerName => true;

    public override float AdvanceClock(float clock, float seconds) => clock - seconds;

    public override bool TimeIsUp(float clock) => clock < 0f;

    /// <summary>Laps the player completed (0 before the first).</summary>
    public static int LapsDone => Math.Max(0, FinishLine.LapsCounter);

    /// <summary>Checkpoints the player drove through, over every lap.</summary>
    public int CheckpointsTaken
    {
        get
        {
            int n = 0;
            for (int i = 0; i < checkpoints.Length; i++) if (checkpoints[i] != null) n += checkpoints[i].Pickups;
            return n;
        }
    }

    // Without a word the player would drive on under a clock past zero, so the panel says it is over.
    public override void RaceOver(GamePlay race)
    {
        bool timeUp = race.timer < 0f;
        _stats ??= string.Create(CultureInfo.InvariantCulture,
            $"Laps done: {LapsDone} of {Menu.LapsCheck + 1}\nCheckpoints: {CheckpointsTaken} (+{CheckpointsTaken * (int)TimerCheck.Bonus} s)\nTime left: {LapRecorder.FormatLap(MathF.Max(0f, race.timer))}");
        race.ShowRaceOver(timeUp ? GamePlay.TimeUpText : GamePlay.FinishedText, _stats);
    }
}
