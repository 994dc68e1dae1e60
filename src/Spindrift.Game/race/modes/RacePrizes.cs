namespace Spindrift.Game;

/// <summary>What a Circuit place pays: the amount the results count up (which for the first two places
/// is more than is paid), the coins added to the store, whether it counts as a win in the career tally
/// ("WinCarrier"), and whether it earns the first achievement ("Ach1").</summary>
public readonly record struct PlacePrize(int CountUp, int Coins, bool Win, bool Achievement);

/// <summary>The prize of winning a knockout tournament, and the store key that counts those wins.</summary>
public readonly record struct TournamentPrize(int Coins, string WinKey);

/// <summary>
/// Every payout of the race modes in one table: Circuit by place, KnockOut by place and by
/// tournament. Time Interval and Police Chase pay nothing.
/// </summary>
public static class RacePrizes
{
    /// <summary>Circuit, first, second and third place.</summary>
    public static readonly PlacePrize[] CircuitByPlace =
    [
        new(CountUp: 5000, Coins: 3000, Win: true, Achievement: true),
        new(CountUp: 2500, Coins: 2000, Win: true, Achievement: true),
        new(CountUp: 1000, Coins: 1000, Win: true, Achievement: false),
    ];

    /// <summary>Circuit, fourth place and below.</summary>
    public static readonly PlacePrize CircuitOtherPlace = new(CountUp: 30, Coins: 30, Win: false, Achievement: false);

    /// <summary>A Circuit finish in these first places opens the next course (the scene's name as a key set to 1).</summary>
    public const int CircuitUnlockPlaces = 3;

    /// <summary>The four knockout tournaments, 1 to 4.</summary>
    public static readonly TournamentPrize[] Tournaments =
    [
        new(20000, PrefKeys.FirstWin),
        new(40000, PrefKeys.SecondWin),
        new(75000, PrefKeys.ThirdWin),
        new(100000, PrefKeys.FourthWin),
    ];

    /// <summary>A KnockOut win pays the scene's base prize plus this.</summary>
    public const int KnockOutWinBonus = 100;

    /// <summary>A KnockOut race ended in any place but first.</summary>
    public const int KnockOutOtherPlace = 30;

    /// <summary>The Circuit prize of results row <paramref name="row"/> (0 = first place).</summary>
    public static PlacePrize CircuitPrize(int row) =>
        (uint)row < (uint)CircuitByPlace.Length ? CircuitByPlace[row] : CircuitOtherPlace;

    /// <summary>The prize of tournament 1–4, or null for a race that is no tournament.</summary>
    public static TournamentPrize? Tournament(int tournament) =>
        tournament >= 1 && tournament <= Tournaments.Length ? Tournaments[tournament - 1] : null;

    /// <summary>Adds <paramref name="amount"/> to the stored integer <paramref name="key"/>.</summary>
    public static void Add(string key, int amount) => Prefs.AddInt(key, amount);
}
