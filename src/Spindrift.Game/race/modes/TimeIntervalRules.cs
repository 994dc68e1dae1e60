using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// Time Interval: the clock starts at the scene's time limit and counts down (time checkpoints add
/// to it); the race is over when it runs out or the player completes the laps. No results rows are
/// filled and nothing is paid: the race-over panel says "TIME UP" or "FINISHED". The player's name
/// shows under the minimap.
/// </summary>
public sealed class TimeIntervalRules : RaceRules
{
    /// <summary>Seconds on the clock at the start (set by the scene).</summary>
    public float timeLimit;

    public override int Mode => GameMode.TimeInterval;
    public override float ClockAtStart => timeLimit;
    public override bool RowsFilledAtTheLine => false;
    public override bool ShowsPlayerName => true;

    public override float AdvanceClock(float clock, float seconds) => clock - seconds;

    public override bool TimeIsUp(float clock) => clock < 0f;

    // Without a word the player would drive on under a clock past zero, so the panel says it is over.
    public override void RaceOver(GamePlay race) => race.ShowRaceOver(race.timer < 0f ? GamePlay.TimeUpText : GamePlay.FinishedText);
}
