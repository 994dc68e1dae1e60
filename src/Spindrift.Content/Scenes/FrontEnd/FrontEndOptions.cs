namespace Spindrift.Content;

/// <summary>
/// The prices, fees and scene indices the front end's buttons carry. The defaults make the career
/// a climb: a first-place Circuit finish (3000 coins) buys the second boat, tournament prizes
/// (20 000 to 100 000) pay for the fast boats.
/// </summary>
public sealed record FrontEndOptions
{
    /// <summary>Price of boat b in the shop (boat 0 is owned from the start).</summary>
    public int[] BoatPrices { get; init; } = [0, 1500, 6000, 15000, 35000];
    /// <summary>Price of boat b's one-time upgrade.</summary>
    public int[] UpgradePrices { get; init; } = [500, 1500, 3000, 6000, 10000];
    /// <summary>Entry fees of knockout tournaments 1 to 4.</summary>
    public int[] TournamentFees { get; init; } = [500, 2000, 5000, 10000];
    /// <summary>Scene index of each career level, in order ("FormulaTrack1" …).</summary>
    public int[] CareerScenes { get; init; } = [2, 3, 4, 5, 6];
    /// <summary>Scene the splash moves on to.</summary>
    public int MenuScene { get; init; } = GameCatalogue.Menu;

    public static FrontEndOptions Default { get; } = new();
}
