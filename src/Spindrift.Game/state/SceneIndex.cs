namespace Spindrift.Game;

/// <summary>Game modes as the cross-scene variable <c>Menu.counterMode</c> holds them.</summary>
public static class GameMode
{
    public const int Circuit = 0;
    public const int KnockOut = 1;
    public const int TimeInterval = 2;
    public const int PoliceChase = 3;
}

/// <summary>
/// Scene indices the game relies on: splash 0, menu 1, a block of ten per mode (Circuit from 2,
/// KnockOut from 12, Police Chase from 22, Time Interval from 32), and the four knockout
/// tournaments at 7..10 inside the Circuit block.
/// </summary>
public static class SceneIndex
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int BlockSize = 10;
    public const int CircuitBase = 2;
    public const int KnockOutBase = 12;
    public const int PoliceChaseBase = 22;
    public const int TimeIntervalBase = 32;
    public const int FirstTournament = 7;
    public const int LastTournament = 10;
    public const int TournamentCount = 4;

    public static int Circuit(int level) => CircuitBase + level;
    public static int KnockOut(int level) => KnockOutBase + level;
    public static int PoliceChase(int level) => PoliceChaseBase + level;
    public static int TimeInterval(int level) => TimeIntervalBase + level;

    /// <summary>Scene of knockout tournament 1..4: 7, 8, 9, 10.</summary>
    public static int Tournament(int tournament)
    {
        if (tournament < 1 || tournament > TournamentCount)
            throw new ArgumentOutOfRangeException(nameof(tournament), tournament, "Tournaments are numbered 1 to 4.");
        return FirstTournament - 1 + tournament;
    }

    public static bool IsTournament(int sceneIndex) => sceneIndex >= FirstTournament && sceneIndex <= LastTournament;

    /// <summary>Tournament number 1..4 of a scene index, or 0 when it is not a tournament scene.</summary>
    public static int TournamentOf(int sceneIndex) => IsTournament(sceneIndex) ? sceneIndex - FirstTournament + 1 : 0;

    /// <summary>The garage's race scene: mode 0 → level + 2, 1 → + 12, 3 → + 22, any other (2) → + 32.</summary>
    public static int ForMode(int mode, int level) => mode switch
    {
        GameMode.Circuit => Circuit(level),
        GameMode.KnockOut => KnockOut(level),
        GameMode.PoliceChase => PoliceChase(level),
        _ => TimeInterval(level),
    };

    /// <summary>The mode the menus set for a race scene: the mode of its block (tournaments are KnockOut
    /// races); anything outside the race blocks counts as Circuit.</summary>
    public static int ModeOf(int sceneIndex) => sceneIndex switch
    {
        >= FirstTournament and <= LastTournament => GameMode.KnockOut,
        >= KnockOutBase and < PoliceChaseBase => GameMode.KnockOut,
        >= PoliceChaseBase and < TimeIntervalBase => GameMode.PoliceChase,
        >= TimeIntervalBase and < TimeIntervalBase + BlockSize => GameMode.TimeInterval,
        _ => GameMode.Circuit,
    };

    /// <summary>Laps the menus give: four in a tournament, three in KnockOut and Time Interval, else one.</summary>
    public static int DefaultLaps(int sceneIndex, int mode) =>
        IsTournament(sceneIndex) ? 4 : mode is GameMode.KnockOut or GameMode.TimeInterval ? 3 : 1;
}
