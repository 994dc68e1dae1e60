using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// Every key of the preference store by name, and the composite keys (prefix + decimal index,
/// or prefix + name). Keys are case-sensitive: <see cref="MenuStart"/> ("start") and
/// <see cref="Start"/> ("Start") are different keys with different owners.
/// The composite helpers return cached strings for small indices, so per-frame reads allocate nothing.
/// </summary>
public static class PrefKeys
{
    // ---- coins and purchases ----
    /// <summary>"Coins": the coin balance.</summary>
    public const string Coins = "Coins";
    /// <summary>"Usecash": running total spent on boat upgrades.</summary>
    public const string Usecash = "Usecash";
    public const string ModePrefix = "Mode";
    /// <summary>"Mode0": Circuit is open (written at every menu start).</summary>
    public const string Mode0 = "Mode0";
    /// <summary>"LastMode": the mode last taken on from the mode screen, which the screen opens on next time.</summary>
    public const string LastMode = "LastMode";
    public const string CarsPrefix = "Cars";
    public const string UpgradeCarsPrefix = "UpgradeCars";

    // ---- results and progress ----
    /// <summary>Career scenes are named "FormulaTrack" + 1, 2, …; the scene name is its level-cleared key.</summary>
    public const string FormulaTrackPrefix = "FormulaTrack";
    public const string FirstWin = "1stwin";
    public const string SecondWin = "2ndwin";
    public const string ThirdWin = "3rdwin";
    /// <summary>"4rdwin" (spelt so in the store).</summary>
    public const string FourthWin = "4rdwin";
    public const string WinCarrier = "WinCarrier";
    public const string Ach1 = "Ach1";

    // ---- player and first-run markers ----
    public const string Name = "Name";
    /// <summary>"User": the name entry was submitted once.</summary>
    public const string User = "User";
    /// <summary>"start" (lower case): the menu's first-run screen has been passed.</summary>
    public const string MenuStart = "start";
    public const string SelectImage = "SelectImage";
    /// <summary>"T": the tutorial panel has started once.</summary>
    public const string Tutorial = "T";
    /// <summary>"Start" (capital S): first-run marker of the garage and the energy panel.</summary>
    public const string Start = "Start";

    // ---- controls ----
    /// <summary>"Controlls" (spelt so in the store): "Steer", "Tilt" or "Arrow".</summary>
    public const string Controlls = "Controlls";
    public const string ControlSteer = "Steer";
    public const string ControlTilt = "Tilt";
    public const string ControlArrow = "Arrow";

    // ---- advertising ----
    public const string RewardAdCallDB = "RewardAdCallDB";
    /// <summary>"RewardWacthed" (spelt so in the store): 1 watched to the end, 2 skipped or failed.</summary>
    public const string RewardWacthed = "RewardWacthed";

    // ---- garage ----
    /// <summary>"Counter": the garage's current vehicle index, kept between visits.</summary>
    public const string Counter = "Counter";
    public const string CarPrefix = "Car";
    public const string UpgradePrefix = "Upgrade";
    public const string CarColorPrefix = "CarColor";
    public const string CarColorwheelPrefix = "CarColorwheel";

    /// <summary>Body colour names by colour number (index 0 unused): 1 "RedCar" … 5 "OrangeCar".</summary>
    public static readonly IReadOnlyList<string> BodyColourNames = ["", "RedCar", "GreenCar", "BlueCar", "BlackCar", "OrangeCar"];

    /// <summary>Wheel colour names by colour number (index 0 unused): 1 "WhiteCarwheel" … 5 "OrangeCarwheel".</summary>
    public static readonly IReadOnlyList<string> WheelColourNames = ["", "WhiteCarwheel", "GreenCarwheel", "BlueCarwheel", "BlackCarwheel", "OrangeCarwheel"];

    public const int FirstColourNumber = 1;
    public const int LastColourNumber = 5;

    // ---- energy and the reward clock ----
    public const string Energy = "Energy";
    public const string TimedRewardsTime = "TimedRewardsTime";

    // ---- tournament buttons ----
    public const string DistPrefix = "dist";
    public const string AlphaPrefix = "Alpha";

    // ------------------------------------------------------------------ composite keys

    /// <summary>"Mode" + mode: the game mode is open.</summary>
    public static string Mode(int mode) => Cached(s_mode, ModePrefix, mode);
    /// <summary>"Cars" + b: boat b (1..4) of the boat shop is owned.</summary>
    public static string Cars(int boat) => Cached(s_cars, CarsPrefix, boat);
    /// <summary>"UpgradeCars" + b: boat b has its upgrade.</summary>
    public static string UpgradeCars(int boat) => Cached(s_upgradeCars, UpgradeCarsPrefix, boat);
    /// <summary>"FormulaTrack" + i: the career scene's level-cleared key (i from 1).</summary>
    public static string FormulaTrack(int i) => Cached(s_formulaTrack, FormulaTrackPrefix, i);
    /// <summary>"Car" + v: garage vehicle v (0..6) is owned.</summary>
    public static string Car(int vehicle) => Cached(s_car, CarPrefix, vehicle);
    /// <summary>"Upgrade" + v: garage speed-upgrade level of vehicle v.</summary>
    public static string Upgrade(int vehicle) => Cached(s_upgrade, UpgradePrefix, vehicle);
    /// <summary>"CarColor" + n: body colour number of garage vehicle n − 1 (n = 1..7).</summary>
    public static string CarColor(int n) => Cached(s_carColor, CarColorPrefix, n);
    /// <summary>"CarColorwheel" + n: wheel colour number of garage vehicle n − 1.</summary>
    public static string CarColorwheel(int n) => Cached(s_carColorwheel, CarColorwheelPrefix, n);

    /// <summary>Body colour owned: colour name + n, for example (1, 1) → "RedCar1".</summary>
    public static string BodyColourOwned(int colourNumber, int n) =>
        CachedPair(s_bodyOwned, BodyColourNames, colourNumber, n);

    /// <summary>Wheel colour owned: colour name + n, for example (1, 3) → "WhiteCarwheel3".</summary>
    public static string WheelColourOwned(int colourNumber, int n) =>
        CachedPair(s_wheelOwned, WheelColourNames, colourNumber, n);

    /// <summary>Tournament wins by tournament 1..4: "1stwin", "2ndwin", "3rdwin", "4rdwin".</summary>
    public static string TournamentWins(int tournament) => tournament switch
    {
        1 => FirstWin,
        2 => SecondWin,
        3 => ThirdWin,
        4 => FourthWin,
        _ => throw new ArgumentOutOfRangeException(nameof(tournament), tournament, "Tournaments are numbered 1 to 4."),
    };

    /// <summary>"dist" + an object's text form.</summary>
    public static string Dist(string textForm) => Named(s_dist, DistPrefix, textForm);
    /// <summary>"Alpha" + an object's text form.</summary>
    public static string Alpha(string textForm) => Named(s_alpha, AlphaPrefix, textForm);

    /// <summary>Prefix followed by the decimal index, without leading zeros or separator.</summary>
    public static string Compose(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ caches

    private const int CacheSize = 32;
    private const int ColourCacheN = 16;

    private static readonly string?[] s_mode = new string?[CacheSize];
    private static readonly string?[] s_cars = new string?[CacheSize];
    private static readonly string?[] s_upgradeCars = new string?[CacheSize];
    private static readonly string?[] s_formulaTrack = new string?[CacheSize];
    private static readonly string?[] s_car = new string?[CacheSize];
    private static readonly string?[] s_upgrade = new string?[CacheSize];
    private static readonly string?[] s_carColor = new string?[CacheSize];
    private static readonly string?[] s_carColorwheel = new string?[CacheSize];
    private static readonly string?[] s_bodyOwned = new string?[(LastColourNumber + 1) * ColourCacheN];
    private static readonly string?[] s_wheelOwned = new string?[(LastColourNumber + 1) * ColourCacheN];
    private static readonly Dictionary<string, string> s_dist = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_alpha = new(StringComparer.Ordinal);
    private const int NamedCacheLimit = 256;

    private static string Cached(string?[] cache, string prefix, int index)
    {
        if ((uint)index >= (uint)cache.Length) return Compose(prefix, index);
        return cache[index] ??= Compose(prefix, index);
    }

    private static string CachedPair(string?[] cache, IReadOnlyList<string> names, int colourNumber, int n)
    {
        if (colourNumber < FirstColourNumber || colourNumber > LastColourNumber)
            throw new ArgumentOutOfRangeException(nameof(colourNumber), colourNumber, "Colour numbers run from 1 to 5.");
        if ((uint)n >= ColourCacheN) return Compose(names[colourNumber], n);
        int slot = colourNumber * ColourCacheN + n;
        return cache[slot] ??= Compose(names[colourNumber], n);
    }

    private static string Named(Dictionary<string, string> cache, string prefix, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (cache)
        {
            if (cache.TryGetValue(name, out var key)) return key;
            key = prefix + name;
            if (cache.Count < NamedCacheLimit) cache[name] = key;
            return key;
        }
    }
}
