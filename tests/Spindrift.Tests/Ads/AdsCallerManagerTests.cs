/*
 * Tests how the advertising wrapper chooses a video, shows it and pays for it, from the simulated
 * networks through the overlay to the stored coins. AdsFixture builds an engine with both networks
 * set up and the wrapper in place. A test then usually calls Ready so the first loads can answer,
 * requests a video and ends it with WatchAndClose. Results are read from the preferences, from
 * VehicleSelection.NoVideoYet and from the networks' counters. Some of this state is static and
 * outlives an engine, so it is reset around the tests.
 */
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Ads;

/// <summary>An engine with the advertising wrapper on a scene object; networks configured first.</summary>
public sealed class AdsFixture : IDisposable
{
    /// <summary>
    /// A sixteenth of a second, which a float holds exactly, so frame counts turn into times
    /// without rounding drift: 16 frames are 1 s.
    /// </summary>
    public const float Step = 0.0625f;
    public readonly Engine Engine;
    public readonly AdSystem Ads;
    public AdsCallerManager Wrapper = null!;

    public AdsFixture(bool online = true, float primaryFill = 1f, float houseFill = 1f, bool houseFails = false, bool primaryFails = false)
    {
        CrossSceneState.ResetAll();
        Engine = TestEngine.Create();
        // Without the override the test engine counts as having no network connection, which is
        // what the offline test relies on.
        if (online) Engine.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Ads = AdSystem.Of(Engine);
        foreach (var s in new[] { Ads.PrimarySettings, Ads.HouseSettings })
        {
            // Loading takes 8 frames and a video 16. Ready's 12 frames (0.75 s) and
            // WatchAndClose(1.25f)'s 20 frames depend on these two values, so change them
            // together.
            s.loadSeconds = 0.5f;
            s.videoSeconds = 1f;
        }
        Ads.PrimarySettings.fillRate = primaryFill;
        Ads.PrimarySettings.forceFailure = primaryFails;
        Ads.HouseSettings.fillRate = houseFill;
        Ads.HouseSettings.forceFailure = houseFails;
        // Starts from a value that is no outcome, so a test can tell that creating the wrapper
        // really put it back to 0.
        Engine.Prefs.SetInt(PrefKeys.RewardWacthed, 7);
        // Comes last because the wrapper resets the outcome as it is added and sends its first
        // request within the next frame, so the settings above must already stand.
        Wrapper = new GameObject("Ads").AddComponent<AdsCallerManager>();
    }

    public void Frames(int n) => Engine.RunFrames(n, Step);
    public int Coins => Engine.Prefs.GetInt(PrefKeys.Coins);
    public int Watched => Engine.Prefs.GetInt(PrefKeys.RewardWacthed);

    /// <summary>Lets the requests made at start answer.</summary>
    public AdsFixture Ready() { Frames(12); return this; }

    /// <summary>Plays the video on screen for <paramref name="seconds"/> then presses close, and lets the callbacks arrive.</summary>
    public void WatchAndClose(float seconds)
    {
        // A video must already be on screen. This also stops a test from passing because nothing
        // was shown.
        Assert.True(Ads.Overlay.IsShowing);
        // Whole frames, rounded to the nearest: 1.25 s gives 20 and runs past the 1 s video, while
        // 0.5 s gives 8 and closes it halfway.
        Frames((int)MathF.Round(seconds / Step));
        Assert.True(Ui.Click(Engine, AdOverlay.CloseButtonName));
        Frames(2);
    }

    public void Dispose()
    {
        // The engine goes first, so that nothing it does while shutting down can leave static
        // state behind for the next test.
        Engine.Dispose();
        CrossSceneState.ResetAll();
    }
}

public class AdsCallerManagerTests
{
    [Fact]
    public void Creation_ResetsOutcome_AndStartRequestsOnePrimaryVideoWithTheGamesParameters()
    {
        using var f = new AdsFixture();
        // Read before any frame has run: the reset belongs to the creation, the load request to
        // the first frame.
        Assert.Equal(0, f.Watched);
        f.Frames(1);
        var video = f.Ads.RewardBasedVideo;
        Assert.Same(video, f.Wrapper.rewardBasedVideo);
        Assert.Equal(1, video.LoadRequestCount);
        var request = video.LastRequest!;
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
        Assert.True(request.IsTestRequest);
        Assert.Equal(f.Wrapper.inUse.rewardedUnitId, video.LastAdUnitId);
        // The fixture gives the wrapper no identifiers of its own, so the ones in use must come
        // from the game settings.
        Assert.Equal(GameSettings.For(f.Engine).AdPrimaryRewardedUnitId, video.LastAdUnitId);
        Assert.Equal(GameSettings.For(f.Engine).AdPrimaryAppId, f.Ads.PrimaryAppId);
        Assert.Equal(GameSettings.For(f.Engine).AdSecondaryAppId, HouseAds.gameId);
        f.Ready();
        Assert.True(video.IsLoaded());
        Assert.True(HouseAds.IsReady(AdsCallerManager.RewardedPlacement));
    }

    [Fact]
    public void Identifiers_FollowThePlatform_SceneValuesWin()
    {
        using var engine = TestEngine.Create();
        engine.Device.platform = DevicePlatform.macOS;
        // The callback fills in the sets as a scene would. No frame is run before the checks, so
        // the identifiers must be settled while the component is being added.
        var m = new GameObject("Ads").AddComponent<AdsCallerManager>(a =>
        {
            a.iOS = new AdIdentifierSet { appId = "ios-app", rewardedUnitId = "ios-reward", houseGameId = "ios-house" };
            a.Android = new AdIdentifierSet { appId = "droid-app" };
        });
        // macOS uses the iOS set.
        Assert.Equal("ios-app", m.inUse.appId);
        Assert.Equal("ios-house", HouseAds.gameId);
        Assert.Equal("droid-app", m.Android.appId);
        // The Android set was given an app id alone. The unit id it lacks is filled in from the
        // settings and its own app id is kept, even though this platform does not use that set.
        Assert.Equal(GameSettings.For(engine).AdPrimaryRewardedUnitId, m.Android.rewardedUnitId);
    }

    [Fact]
    public void Offline_SetsNoVideo_ShowsNothing_PaysNothing()
    {
        using var f = new AdsFixture(online: false).Ready();
        f.Wrapper.RewardedAdShowMultiple();
        Assert.Equal(1, VehicleSelection.NoVideoYet);
        Assert.False(f.Ads.Overlay.IsShowing);
        // 2.5 s, longer than a load and a whole video together (1.5 s), so a late show or payment
        // would turn up in the coins.
        f.Frames(40);
        Assert.Equal(0, f.Coins);
        Assert.True(f.Engine.Log.Contains("Rewarded video failed to load: no network connection"));
    }

    [Fact]
    public void NoFillAnywhere_SetsNoVideo()
    {
        using var f = new AdsFixture(primaryFill: 0f, houseFill: 0f).Ready();
        f.Wrapper.RewardedAdShowMultiple();
        Assert.Equal(1, VehicleSelection.NoVideoYet);
        Assert.False(f.Ads.Overlay.IsShowing);
        Assert.True(f.Engine.Log.Contains("Rewarded video failed to load: no fill"));
    }

    [Fact]
    public void PrimaryVideoWatchedToTheEnd_Pays100Once()
    {
        using var f = new AdsFixture().Ready();
        // Starting from 40 shows that the reward is added to the balance (140) and does not
        // replace it.
        f.Engine.Prefs.SetInt(PrefKeys.Coins, 40);
        f.Wrapper.RewardedAdShowMultiple();
        Assert.Equal(0, VehicleSelection.NoVideoYet);
        Assert.True(AudioListener.pause);
        f.WatchAndClose(1.25f);
        Assert.False(f.Ads.Overlay.IsShowing);
        Assert.False(AudioListener.pause);
        Assert.Equal(140, f.Coins);
        Assert.Equal(1, f.Watched);
        // Another 6.25 s, to catch a second payment or a new load request that arrives late.
        f.Frames(100);
        Assert.Equal(140, f.Coins);
        Assert.False(f.Ads.RewardBasedVideo.IsLoaded()); // closing asks for nothing new
        Assert.Equal(1, f.Ads.RewardBasedVideo.LoadRequestCount);
        Assert.True(f.Engine.Log.Contains("Rewarded video closed."));
    }

    [Fact]
    public void AVideoReportedTwice_PaysOnce()
    {
        using var f = new AdsFixture().Ready();
        f.Wrapper.RewardedAdShowMultiple();
        IAdPlayback network = f.Ads.RewardBasedVideo;
        // 1.25 s, past the end of the 1 s video, but the overlay is still open when the network
        // reports the close.
        f.Frames(20);
        // The network reports the one close twice: two rewards and two closes arrive.
        network.Closed(true);
        network.Closed(true);
        f.Ads.Overlay.Close();
        f.Frames(3);
        Assert.Equal(100, f.Coins);
        Assert.Equal(1, f.Watched);
        Assert.False(f.Wrapper.VideoPlaying);
    }

    [Theory]
    [InlineData(1f)] // a primary video on screen
    [InlineData(0f)] // a house video on screen
    public void ARequestWhileAVideoPlays_IsIgnored(float primaryFill)
    {
        using var f = new AdsFixture(primaryFill: primaryFill).Ready();
        f.Wrapper.RewardedAdShowMultiple();
        Assert.True(f.Wrapper.VideoPlaying);
        f.Wrapper.RewardedAdShowMultiple();
        // Asks again through the stored flag, which the wrapper polls during a frame, so both ways
        // of requesting are tried while a video plays.
        f.Engine.Prefs.SetInt(PrefKeys.RewardAdCallDB, 1);
        f.Frames(1);
        Assert.Equal(0, VehicleSelection.NoVideoYet);
        // Adds up both networks, so a repeated request that slipped through to the other network
        // would count as well.
        Assert.Equal(1, f.Ads.RewardBasedVideo.ShowCount + f.Ads.House.ShowCount);
        f.WatchAndClose(1.25f);
        Assert.Equal(100, f.Coins);
        Assert.False(f.Wrapper.VideoPlaying);
    }

    [Fact]
    public void PrimaryVideoClosedEarly_PaysNothing()
    {
        using var f = new AdsFixture().Ready();
        f.Wrapper.RewardedAdShowMultiple();
        f.WatchAndClose(0.5f);
        Assert.Equal(0, f.Coins);
        Assert.Equal(0, f.Watched);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void AfterAPrimaryVideo_TheNextRequestFallsToTheHouseNetwork(float houseFill, bool houseShows)
    {
        using var f = new AdsFixture(houseFill: houseFill).Ready();
        f.Wrapper.RewardedAdShowMultiple();
        f.WatchAndClose(1.25f);
        Assert.Equal(100, f.Coins);

        // The primary video has been used up and closing it requested no new one, so this request
        // has just the house network to turn to. With no house fill either, it ends in NoVideoYet.
        f.Wrapper.RewardedAdShowMultiple();
        Assert.Equal(houseShows, f.Ads.Overlay.IsShowing);
        Assert.Equal(houseShows ? 0 : 1, VehicleSelection.NoVideoYet);
        Assert.Equal(houseShows ? 1 : 0, f.Ads.House.ShowCount);
        if (houseShows)
        {
            f.WatchAndClose(1.25f);
            Assert.Equal(200, f.Coins);
        }
    }

    [Theory]
    [InlineData(1.25f, false, 1, 100)] // watched to the end
    [InlineData(0.25f, false, 2, 0)]   // skipped
    [InlineData(0f, true, 2, 0)]       // failed to play
    public void HouseVideo_Outcomes(float watchSeconds, bool fails, int watched, int coins)
    {
        // A primary fill of 0 leaves the house video as the one that can be shown.
        using var f = new AdsFixture(primaryFill: 0f, houseFails: fails).Ready();
        // Both networks were already started by the wrapper, so the counts are taken here and
        // compared as differences at the end.
        int primaryRequests = f.Ads.RewardBasedVideo.LoadRequestCount;
        int houseInits = f.Ads.House.InitializeCount;
        f.Wrapper.RewardedAdShowMultiple();
        // Holds for the failing case too: a house video was ready to be asked for, so its failure
        // is reported as outcome 2 and not as having no video.
        Assert.Equal(0, VehicleSelection.NoVideoYet);
        if (fails)
        {
            Assert.False(f.Ads.Overlay.IsShowing);
            // There is no overlay to close after a failure; the frames let the failure callback
            // arrive.
            f.Frames(2);
        }
        else f.WatchAndClose(watchSeconds);
        Assert.Equal(watched, f.Watched);
        Assert.Equal(coins, f.Coins);
        f.Frames(60);
        Assert.Equal(coins, f.Coins);
        // A failure starts both networks again; the others do not touch the primary.
        Assert.Equal(primaryRequests + (fails ? 1 : 0), f.Ads.RewardBasedVideo.LoadRequestCount);
        Assert.Equal(houseInits + (fails ? 1 : 0), f.Ads.House.InitializeCount);
    }

    [Fact]
    public void StoreRequestFlag_IsPolledAndCleared()
    {
        using var f = new AdsFixture().Ready();
        f.Engine.Prefs.SetInt(PrefKeys.RewardAdCallDB, 1);
        f.Frames(1);
        Assert.Equal(0, f.Engine.Prefs.GetInt(PrefKeys.RewardAdCallDB));
        Assert.True(f.Ads.Overlay.IsShowing);
        f.WatchAndClose(1.25f);
        Assert.Equal(100, f.Coins);
        // The flag was cleared when it was read, so 20 more frames must not show a second video.
        f.Frames(20);
        Assert.Equal(1, f.Ads.Overlay.ShowCount);
    }

    [Fact]
    public void SecondWrapperInALaterScene_DestroysItself_FirstKeepsWorking()
    {
        CrossSceneState.ResetAll();
        // Both scenes bring their own wrapper, as when a player moves between them. The fixture is
        // not used because it would add a third.
        var catalogue = new SceneCatalogue()
            .Add(0, "First", _ => new GameObject("Ads").AddComponent<AdsCallerManager>())
            .Add(1, "Second", _ => new GameObject("Ads").AddComponent<AdsCallerManager>());
        using var engine = TestEngine.Create(catalogue: catalogue);
        engine.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AdSystem.Of(engine).PrimarySettings.videoSeconds = 0.5f;
        engine.LoadScene(0);
        var first = AdsCallerManager.Instance;
        engine.RunFrames(30, AdsFixture.Step);
        engine.LoadScene(1);
        engine.RunFrames(2, AdsFixture.Step);

        // Inactive objects are counted too, so a second wrapper that was merely switched off would
        // fail here.
        Assert.Single(engine.FindObjectsOfType<AdsCallerManager>(includeInactive: true));
        Assert.Same(first, AdsCallerManager.Instance);
        Assert.False(first.IsDestroyed);

        engine.Prefs.SetInt(PrefKeys.RewardAdCallDB, 1);
        engine.RunFrames(1, AdsFixture.Step);
        Assert.True(AdSystem.Of(engine).Overlay.IsShowing);
        // With the frame before, 11 frames or 0.6875 s, enough to finish the 0.5 s video.
        engine.RunFrames(10, AdsFixture.Step);
        Assert.True(Ui.Click(engine, AdOverlay.CloseButtonName));
        engine.RunFrames(2, AdsFixture.Step);
        Assert.Equal(100, engine.Prefs.GetInt(PrefKeys.Coins));
        CrossSceneState.ResetAll();
    }

    [Fact]
    public void Instance_WithoutWrapperInTheScene_MakesOne()
    {
        using var engine = TestEngine.Create();
        var made = AdsCallerManager.Instance;
        Assert.False(made.IsDestroyed);
        Assert.Same(made, AdsCallerManager.Instance);
        made.RewardedAdShowMultiple(); // offline, before its start: no crash
        Assert.Equal(1, VehicleSelection.NoVideoYet);
        CrossSceneState.ResetAll();
    }

    [Fact]
    public void Overlay_RunsInRealTimeWhilePaused_CountsDown_AndRestoresAudio()
    {
        using var f = new AdsFixture().Ready();
        // Set after loading and still honoured, since the length is taken when the video is shown.
        f.Ads.PrimarySettings.videoSeconds = 5f;
        AudioListener.pause = false;
        Time.timeScale = 0f;
        f.Wrapper.RewardedAdShowMultiple();
        Assert.Equal("Reward in 5", f.Ads.Overlay.CountdownText);
        Assert.NotNull(f.Engine.FindByName("AdTitle"));
        Assert.True(AudioListener.pause);
        // 1.0625 s leaves 3.9375 s, which the countdown rounds up to 4.
        f.Frames(17);
        Assert.Equal("Reward in 4", f.Ads.Overlay.CountdownText);
        // 4 s more make 5.0625 s in all, just past the end of the video.
        f.Frames(16 * 4);
        Assert.True(f.Ads.Overlay.Completed);
        Assert.Equal(AdOverlay.RewardEarnedText, f.Ads.Overlay.CountdownText);
        Assert.True(Ui.Click(f.Engine, AdOverlay.CloseButtonName));
        f.Frames(1);
        Assert.False(AudioListener.pause);
        Assert.Equal(0f, Time.timeScale); // the video leaves the game's time scale alone
        Assert.Equal(100, f.Coins);
    }

    [Fact]
    public void OverlayFrames_AllocateNothingBetweenCountdownSteps()
    {
        using var f = new AdsFixture().Ready();
        f.Ads.PrimarySettings.videoSeconds = 5f;
        f.Wrapper.RewardedAdShowMultiple();
        f.Frames(3);
        // Ten frames are 0.625 s, less than the second between two countdown texts, so a measured
        // stretch can fall where no new text is built.
        Assert.Equal(0, SteadyAllocation.Least(_ => f.Frames(10)));
    }
}
