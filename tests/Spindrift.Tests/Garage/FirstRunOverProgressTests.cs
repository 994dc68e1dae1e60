using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Tests.FrontEnd;

namespace Spindrift.Tests.Garage;

/// <summary>
/// The garage's first run hands out the starting balance and colours whenever "Start" is not 1,
/// which is also a store with progress in it: races run from the command line before the menu was
/// ever opened, or a "Start" skipped as unreadable. What the store holds is kept.
/// </summary>
public class FirstRunOverProgressTests
{
    public static TheoryData<string, Action<PreferenceStore>> Stores => new()
    {
        { "races from the command line", p => p.SetInt(PrefKeys.Coins, 3000) },
        { "\"Start\" unreadable", p => { p.SetInt(PrefKeys.Coins, 3000); p.SetString(PrefKeys.Start, "yes"); } },
        { "\"Start\" 0, colours chosen", p => { p.SetInt(PrefKeys.Coins, 3000); p.SetInt(PrefKeys.Start, 0); p.SetInt(PrefKeys.CarColor(2), 4); p.SetInt(PrefKeys.CarColorwheel(2), 3); } },
        { "a balance of nothing", p => p.SetInt(PrefKeys.Coins, 0) },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void OpeningTheMenu_KeepsTheStoredBalanceAndColours(string _, Action<PreferenceStore> seed)
    {
        var before = new Dictionary<string, int>();
        using var f = MenuFixture.Returning(0, p =>
        {
            p.DeleteKey(PrefKeys.Start);
            p.DeleteKey(PrefKeys.Coins);
            seed(p);
            foreach (var k in new[] { PrefKeys.Coins, PrefKeys.CarColor(2), PrefKeys.CarColorwheel(2) })
                if (p.KindOf(k) == PrefKind.Int) before[k] = p.GetInt(k);
        });
        foreach (var (key, value) in before) Assert.Equal(value, f.Prefs.GetInt(key));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Start));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Car(0)));
        // Colours not stored yet get their first-run values.
        if (!before.ContainsKey(PrefKeys.CarColor(2))) Assert.Equal(VehiclesSelection.FirstBodyColours[1], f.Prefs.GetInt(PrefKeys.CarColor(2)));
    }

    [Fact]
    public void AFreshStore_StillStartsWithTheFirstRunBalance()
    {
        using var f = MenuFixture.Fresh();
        Assert.Equal(VehiclesSelection.FirstCoins, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Start));
        Assert.Equal(VehiclesSelection.FirstBodyColours[0], f.Prefs.GetInt(PrefKeys.CarColor(1)));
    }
}
