/*
 * Pushes coin balances and the upgrade spend total to the ends of the int range and checks that
 * they hold there. The first two tests call the store's AddInt directly. The others start a race,
 * advert or menu fixture with a balance at or just below the top, then let the game's own code pay
 * or spend, so a path that adds with plain arithmetic would show up as a negative number.
 */
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Tests.Ads;
using Spindrift.Tests.FrontEnd;
using Spindrift.Tests.Race;

namespace Spindrift.Tests.State;

/// <summary>Coins stop at the top of the int range wherever they are paid; they never wrap round to a debt.</summary>
public class CoinSaturationTests
{
    /// <summary>
    /// With 10 left below the top, adding 30 would pass it by 20 and is held; with 30 left it lands
    /// exactly on the top. Amounts may be negative, and the bottom of the range holds in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 30)]
    [InlineData(int.MaxValue, 30, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 30, int.MaxValue)]
    [InlineData(int.MaxValue - 30, 30, int.MaxValue)]
    [InlineData(2_000_000_000, 200_000_000, int.MaxValue)]
    [InlineData(100, -30, 70)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void AddInt_HoldsAtTheEndsOfTheRange(int start, int amount, int expected)
    {
        using var e = TestEngine.Create();
        e.Prefs.SetInt(PrefKeys.Coins, start);
        Assert.Equal(expected, Prefs.AddInt(PrefKeys.Coins, amount));
        Assert.Equal(expected, e.Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void AddInt_OnAMissingOrOtherKindKey_StartsFromZero()
    {
        using var e = TestEngine.Create();
        Assert.Equal(5, e.Prefs.AddInt("fresh", 5));
        e.Prefs.SetString("text", "12");
        // The text "12" is not read as a number: the sum is 7, not 19, and the key changes to the
        // int kind.
        Assert.Equal(7, e.Prefs.AddInt("text", 7));
        Assert.Equal(PrefKind.Int, e.Prefs.KindOf("text"));
    }

    [Fact]
    public void RacePayout_AtTheTop_StaysAtTheTop()
    {
        using var f = new RaceFixture().Load(8, GameMode.KnockOut);
        f.Engine.Prefs.SetInt(PrefKeys.Coins, int.MaxValue);
        f.Release();
        f.Finish(2);
        f.Frames(300);
        Assert.Equal(int.MaxValue, f.Coins);
    }

    [Fact]
    public void VideoReward_NearTheTop_StaysAtTheTop()
    {
        using var f = new AdsFixture().Ready();
        // Only 40 below the top, so the check also needs the reward to be at least 40.
        f.Engine.Prefs.SetInt(PrefKeys.Coins, int.MaxValue - 40);
        f.Wrapper.RewardedAdShowMultiple();
        f.WatchAndClose(1.25f);
        Assert.Equal(int.MaxValue, f.Coins);
    }

    [Fact]
    public void UpgradeSpendTotal_AtTheTop_StaysAtTheTop()
    {
        using var f = MenuFixture.Returning(10_000, p => p.SetInt(PrefKeys.Usecash, int.MaxValue - 1));
        f.OpenBoatPanel();
        f.Click("Upgrade0");
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(PrefKeys.Usecash));
    }
}
