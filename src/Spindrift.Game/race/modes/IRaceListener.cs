namespace Spindrift.Game;

/// <summary>
/// Hears a race's events as they happen, from the components that make them: the rules after their
/// hooks (<see cref="Released"/>, <see cref="LapCompleted"/>, <see cref="StandingsChanged"/>,
/// <see cref="RaceOver"/>, and a knock-out or the police catch they decide), the checkpoint walls, the
/// boats' respawns and rescues, and the time checkpoints. One listener per race (the replay recorder
/// subscribes when the racers are known); every call comes in the frame of the event and must not
/// allocate.
/// </summary>
public interface IRaceListener
{
    /// <summary>After <see cref="RaceRules.Released"/>: the boats were let go.</summary>
    void Released();
    /// <summary>After <see cref="RaceRules.LapCompleted"/>: <paramref name="racer"/> crossed the lap line (its lap count went up, to 0 at the start line).</summary>
    void LapCompleted(CarHandler racer);
    /// <summary>After <see cref="RaceRules.StandingsChanged"/>: the racers were ordered again.</summary>
    void StandingsChanged(RoadPositionSystem positions);
    /// <summary>After <see cref="RaceRules.RaceOver"/>: the player's race is over (every frame from then on).</summary>
    void RaceOver();
    /// <summary>A racer passed checkpoint wall <paramref name="wall"/> going the right way.</summary>
    void CheckpointPassed(CarHandler racer, int wall);
    /// <summary>The rules took a racer out of the race.</summary>
    void KnockedOut(CarHandler racer);
    /// <summary>A boat's respawn began: a hazard's (<paramref name="rescue"/> false) or a rescue of a stranded boat.</summary>
    void Respawned(HazardRespawn boat, bool rescue);
    /// <summary>The player drove through a time checkpoint that added <paramref name="seconds"/>.</summary>
    void TimeBonus(float seconds);
    /// <summary>A police boat caught the player.</summary>
    void Caught(GameObject? pursuer);
}
