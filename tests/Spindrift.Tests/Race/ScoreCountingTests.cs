/*
 * Checks the coin count-up on the results screen: first the earned amount, then the total balance,
 * then the counting sound being hidden. WinOn500 drives a race to the payment frame, and the tests
 * step on from there frame by frame. The counter's speed is the length of one count in seconds,
 * and sixteen frames make one second, so at speed 1 a frame is 1/16 of a count. The last test
 * drives ScoreCounting directly, to overlap two calls.
 */
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Race;

public class ScoreCountingTests
{
    /// <summary>A Circuit race won on a balance of 500 coins, up to the payment frame.</summary>
    private static RaceFixture WinOn500(float speed, bool withAds = false)
    {
        var f = new RaceFixture(x => { x.CountSpeed = speed; x.WithAds = withAds; x.Online = withAds; });
        // The starting balance must be in place before the race pays, as the expected totals are
        // built on it: 500 becomes 3500.
        f.Engine.Prefs.SetInt(PrefKeys.Coins, 500);
        f.Load(2);
        f.Release();
        f.Finish(0);
        f.Frames(1); // pays and starts the count-up
        return f;
    }

    private static string Label(RaceFixture f) => f.Obj("TotalCoins").GetComponent<Text>()!.text;

    [Fact]
    public void CircuitWin_CountsEarnedThenTotal_0To3500_ThenHidesSound()
    {
        using var f = WinOn500(speed: 1f);
        var sc = f.Counter!;
        Assert.Equal(3500, f.Coins);
        // The earned count runs to 5000 while the balance ends at 3500, so the two counts have
        // separate end values.
        Assert.Equal(5000, sc.countedScore);
        Assert.True(f.Sound!.activeSelf);

        f.Frames(8); // half of the earned count (t = 0.5 exactly)
        Assert.Equal(2500, sc.coinsReward);
        Assert.Equal(0, sc.CoinsTotal);
        f.Frames(8);
        Assert.Equal(5000, sc.coinsReward);
        Assert.Equal("0", Label(f));

        var seen = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            f.Frames(1);
            seen.Add(int.Parse(Label(f)));
            // At i = 3 four frames of the total count have passed, so t = 4/16 = 0.25 and the
            // total is 875.
            if (i == 3) Assert.Equal((int)(3500 * 0.25f), sc.CoinsTotal);
            if (sc.CoinsTotal < 3500) Assert.True(f.Sound!.activeSelf);
        }
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], "the total never counts down");
        Assert.Equal(3500, sc.CoinsTotal);
        Assert.Equal("3500", Label(f));
        Assert.False(f.Sound!.activeSelf);
    }

    [Fact]
    public void ZeroSpeed_EndsInsideTheCall_ShowsTheOldBalance_AndLeavesSoundShown()
    {
        using var f = WinOn500(speed: 0f);
        f.Frames(2);
        Assert.Equal(3500, f.Coins);
        Assert.Equal(5000, f.Counter!.coinsReward);
        // With no duration the counts are over before the new balance can be read, so the total
        // stays at 500 although 3500 is stored.
        Assert.Equal(500, f.Counter.CoinsTotal);
        Assert.Equal("500", Label(f));
        Assert.True(f.Sound!.activeSelf);
    }

    [Fact]
    public void BalanceChangingDuringTheTotalCount_EndsOnTheOldValue_SoundStaysShown()
    {
        using var f = WinOn500(speed: 1f);
        // Sixteen frames finish the earned count and six more reach into the total count, whose
        // end value of 3500 is already fixed.
        f.Frames(16 + 6);
        f.Engine.Prefs.SetInt(PrefKeys.Coins, f.Coins + 100);
        f.Frames(30);
        Assert.Equal(3500, f.Counter!.CoinsTotal);
        Assert.Equal("3500", Label(f));
        // The count ended on 3500 but the balance is 3600, and on that mismatch the sound stays
        // shown.
        Assert.True(f.Sound!.activeSelf);
    }

    [Fact]
    public void RewardedVideoDuringResults_PaysButLeavesTheLabel()
    {
        using var f = WinOn500(speed: 0.5f, withAds: true);
        var ads = AdSystem.Of(f.Engine);
        ads.PrimarySettings.videoSeconds = 0.5f;
        // At speed 0.5 a count takes 8 frames, so both are over well within 40.
        f.Frames(40); // counts done, the primary video loaded
        Assert.Equal("3500", Label(f));
        Assert.False(f.Sound!.activeSelf);
        Assert.True(ads.RewardBasedVideo.IsLoaded());

        f.Press(g => g.RewardVideo());
        Assert.True(ads.Overlay.IsShowing);
        // The video lasts 8 frames, so after 10 it can be closed for its reward of 100 coins.
        f.Frames(10);
        Assert.True(Ui.Click(f.Engine, AdOverlay.CloseButtonName));
        f.Frames(2);
        Assert.Equal(3600, f.Coins);
        f.Frames(20);
        Assert.Equal("3500", Label(f));
        Assert.False(f.Sound!.activeSelf);
    }

    [Fact]
    public void LaterCall_TakesOverTheTotalCount()
    {
        using var engine = TestEngine.Create();
        CrossSceneState.ResetAll();
        // Nothing here hands this object to the counter; its tag is the link.
        var sound = new GameObject("CoinSound") { tag = GamePlay.ScoreCountingTag };
        new GameObject("GamePlay").AddComponent<GamePlay>();
        var label = new GameObject("Total").AddComponent<Text>();
        var sc = new GameObject("Board").AddComponent<ScoreCounting>(s => { s.speed = 1f; s.TotalCoins = label; });
        engine.RunFrames(1, RaceFixture.Step);
        engine.Prefs.SetInt(PrefKeys.Coins, 700);

        // Eight frames bring this count halfway, to 500, which is where the next call starts from.
        sc.CountScore(1000);
        engine.RunFrames(8, RaceFixture.Step);
        sc.CountScore(200); // from 500 down to 200 while the first count runs on
        Assert.Equal(200, sc.countedScore);
        engine.RunFrames(8, RaceFixture.Step); // the first count ends: not the latest amount, no total count
        Assert.Equal(0, sc.CoinsTotal);
        engine.RunFrames(8, RaceFixture.Step); // the second ends and starts the total
        Assert.Equal(200, sc.coinsReward);
        // The total count takes 16 frames; one more lets it finish and hide the sound.
        engine.RunFrames(17, RaceFixture.Step);
        Assert.Equal(700, sc.CoinsTotal);
        Assert.Equal("700", label.text);
        Assert.False(sound.activeSelf);
        CrossSceneState.ResetAll();
    }
}
