namespace Spindrift.Game;

/// <summary>
/// Everything one race mode does differently, in one component: which way the race clock runs and
/// where it starts, what ends the race, who is knocked out, what the results rows show, what is paid
/// and written to the store, and what the race-over panel says. Each mode's scene builder adds its
/// one subclass (<see cref="CircuitRules"/>, <see cref="KnockOutRules"/>,
/// <see cref="TimeIntervalRules"/>, <see cref="PoliceChaseRules"/>) and hands it to the race
/// components; none of them asks which mode is running.
///
/// The hooks, in the order a race calls them:
///   1. <see cref="HandTo"/>: the scene builder, once, when the race is built; sets the clock to
///      <see cref="ClockAtStart"/> and gives the race controller, lap counter and position tracker
///      their reference to these rules.
///   2. <see cref="Released"/>: <see cref="GamePlay"/>, once, in the frame the countdown ends and the
///      boats are let go.
///   3. <see cref="AdvanceClock"/>: <see cref="GamePlay"/>, every frame after the release while the race
///      is neither paused nor over; returns the new clock.
///   4. <see cref="LapCompleted"/>: <see cref="FinishLine"/>, each time a racer (the player or an
///      opponent) has a lap counted at the lap line, after its lap count went up.
///   5. <see cref="StandingsChanged"/>: <see cref="RoadPositionSystem"/>, every frame, after it ordered
///      the racers and showed their places.
///   6. <see cref="TimeIsUp"/>: <see cref="LapCounter"/>, every frame after the countdown until the
///      player's race is over; true ends it.
///   7. <see cref="RaceOver"/>: <see cref="GamePlay"/>, every frame from the one in which the player's
///      race is over (<see cref="GamePlay.RaceFinished"/>).
///   8. <see cref="Pay"/>: these rules' own <see cref="RaceOver"/>, once a race, for the results row the
///      player holds, before <see cref="GamePlay.MarkPaid"/> keeps it from being paid twice.
/// Hooks are empty or hold what most modes do; a mode overrides what it does differently. The
/// yes-or-no questions below (<see cref="RacesTheGhost"/>, <see cref="ShowsResultsChart"/>, ...) are
/// read by the components they concern: the lap recorder, the ghost, the results chart, the time
/// checkpoints' name label and the police spawn points. After each of hooks 2, 4, 5 and 7 the
/// component that called it tells <see cref="listener"/> too.
/// </summary>
public abstract class RaceRules : Behaviour
{
    /// <summary>The mode these rules are (<see cref="GameMode"/>), as the best-lap records file them.</summary>
    public abstract int Mode { get; }

    /// <summary>Hears the race's events (the replay recorder); told after the hooks and by the rules' own
    /// knock-outs and catches.</summary>
    public IRaceListener? listener;

    /// <summary>Game time of the GO: the race clock runs from here, and so does every racer's first lap
    /// (a standing start, so a race's laps add up to its time). NaN before the release.</summary>
    public float ClockStartedAt { get; private set; } = float.NaN;

    /// <summary>Notes the game time of the GO (the race controller, in the frame it lets the boats go).</summary>
    public void StartClock(float gameTime) => ClockStartedAt = gameTime;

    /// <summary>Seconds raced since the GO at game time <paramref name="gameTime"/>; 0 before it.</summary>
    public float RaceSeconds(float gameTime) => float.IsNaN(ClockStartedAt) ? 0f : MathF.Max(0f, gameTime - ClockStartedAt);

    /// <summary>The race clock at the start of the race, in seconds.</summary>
    public virtual float ClockAtStart => 0f;

    /// <summary>Whether a racer completing its last lap fills the next results row (with the clock's time
    /// and, for the player, the forecast of the boats behind).</summary>
    public virtual bool RowsFilledAtTheLine => true;

    /// <summary>Whether the player's laps are recorded as a ghost and the course's ghost races along.</summary>
    public virtual bool RacesTheGhost => false;

    /// <summary>Whether the results screen shows the chart of the player's places and lap times.</summary>
    public virtual bool ShowsResultsChart => false;

    /// <summary>Whether the player's name is shown under the minimap.</summary>
    public virtual bool ShowsPlayerName => false;

    /// <summary>Whether every place of the race is decided, so a player who stopped has nothing left to watch.</summary>
    public virtual bool FieldFinished => true;

    /// <summary>Whether the police spawn points launch their pursuers.</summary>
    public virtual bool LaunchesPursuers => false;

    /// <summary>Whether the race ends with results paid by place (otherwise the race-over panel shows and
    /// nothing is paid).</summary>
    public virtual bool PaysResults => false;

    /// <summary>Gives the race's components these rules and puts the clock where the mode starts it.</summary>
    public void HandTo(GamePlay race, LapCounter? lapCounter, RoadPositionSystem? positions)
    {
        race.rules = this;
        race.timer = ClockAtStart;
        if (lapCounter != null) lapCounter.rules = this;
        if (positions != null) positions.rules = this;
    }

    /// <summary>The countdown is over and the boats are let go.</summary>
    public virtual void Released(GamePlay race) { }

    /// <summary>The clock after <paramref name="seconds"/> more of racing; it counts up unless a mode says otherwise.</summary>
    public virtual float AdvanceClock(float clock, float seconds) => clock + seconds;

    /// <summary>Whether the clock says the race is over (asked by the lap counter every frame after the countdown).</summary>
    public virtual bool TimeIsUp(float clock) => false;

    /// <summary>A racer had a lap counted; <paramref name="laps"/> is the race's length. Where the rows are
    /// filled at the line, a racer completing its last lap takes the next results row.</summary>
    public virtual void LapCompleted(CarHandler racer, int laps, LapCounter? lapCounter)
    {
        if (RowsFilledAtTheLine && racer.currentLap == laps) lapCounter?.FinishedRace(racer.gameObject);
    }

    /// <summary>The racers were ordered again (<see cref="RoadPositionSystem.cars"/>, leader first).</summary>
    public virtual void StandingsChanged(RoadPositionSystem positions) { }

    /// <summary>The player's race is over; called every frame from then on.</summary>
    public virtual void RaceOver(GamePlay race) { }

    /// <summary>Pays the player for results row <paramref name="row"/> (0 = first place).</summary>
    public virtual void Pay(GamePlay race, int row) { }

    /// <summary>The rules a component was handed, or, when a scene handed none, the ones on its object, or
    /// Circuit rules added there (with a warning, so a scene that forgot them still races).</summary>
    public static RaceRules Resolve(Component owner, RaceRules? handed)
    {
        if (handed != null && !handed.IsDestroyed) return handed;
        var found = owner.GetComponent<RaceRules>();
        if (found != null) return found;
        Log.Warning($"{owner}: the scene handed over no race rules; racing by Circuit rules.");
        return owner.gameObject.AddComponent<CircuitRules>();
    }
}
