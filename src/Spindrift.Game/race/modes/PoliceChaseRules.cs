using Spindrift.Platform;

namespace Spindrift.Game;

/// <summary>
/// Police Chase: the clock counts up, the police spawn points launch their pursuers, and racers
/// completing their last lap fill the results rows as in a Circuit race; nothing is paid, and the
/// race-over panel says "FINISHED".
/// </summary>
public sealed class PoliceChaseRules : RaceRules
{
    public override int Mode => GameMode.PoliceChase;
    public override bool LaunchesPursuers => true;

    public override void RaceOver(GamePlay race) => race.ShowRaceOver(GamePlay.FinishedText);
}
