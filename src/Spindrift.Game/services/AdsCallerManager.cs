namespace Spindrift.Game;

/// <summary>
/// The five advertising identifiers of one platform: the primary network's application and
/// advert unit identifiers and the house network's game identifier. Empty fields are filled from
/// the advertising fields of the settings file.
/// </summary>
[Serializable]
public sealed class AdIdentifierSet
{
    public string appId = "";
    public string bannerUnitId = "";
    public string interstitialUnitId = "";
    public string rewardedUnitId = "";
    public string houseGameId = "";

    public AdIdentifierSet Copy() => new()
    {
        appId = appId, bannerUnitId = bannerUnitId, interstitialUnitId = interstitialUnitId,
        rewardedUnitId = rewardedUnitId, houseGameId = houseGameId,
    };

    internal void FillFrom(Settings s)
    {
        if (string.IsNullOrEmpty(appId)) appId = s.AdPrimaryAppId;
        if (string.IsNullOrEmpty(rewardedUnitId)) rewardedUnitId = s.AdPrimaryRewardedUnitId;
        if (string.IsNullOrEmpty(houseGameId)) houseGameId = s.AdSecondaryAppId;
        bannerUnitId ??= "";
        interstitialUnitId ??= "";
    }
}

/// <summary>
/// The one component through which the game shows rewarded videos: the primary network first,
/// the house network when the primary has no video ready. A video watched to the end pays 100
/// coins. Lives across scene changes; a second one destroys itself when created.
/// The desktop uses the "Android" identifier set on Linux and Windows and the "iOS" set on macOS.
/// </summary>
public sealed class AdsCallerManager : Behaviour
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string RequestKeyword = "game";
    public const string ExtraColorKey = "color_bg";
    public const string ExtraColorValue = "9B30FF";
    public const int RewardCoins = 100;

    /// <summary>Identifiers used on Linux and Windows.</summary>
    public AdIdentifierSet Android = new();
    /// <summary>Identifiers used on macOS.</summary>
    public AdIdentifierSet iOS = new();
    /// <summary>The set copied from one of the two when the wrapper was created.</summary>
    public AdIdentifierSet inUse = new();

    /// <summary>The primary network's rewarded video, shared by the whole application.</summary>
    public RewardBasedVideoAd? rewardBasedVideo;

    // Per thread, like the engine it lives in.
    [ThreadStatic] private static AdsCallerManager? _instance;
    private Engine? _engine;
    private Action<ShowResult>? _houseResult;
    private bool _subscribed;

    private enum Playing { None, Primary, House }
    /// <summary>Which network's video is on screen now; a request meanwhile is ignored.</summary>
    private Playing _playing;
    /// <summary>The video on screen (or the last one) has paid its reward: a network that reports
    /// the same video twice does not pay twice.</summary>
    private bool _paid;

    /// <summary>True while a rewarded video this wrapper asked for is playing.</summary>
    public bool VideoPlaying => _playing != Playing.None;

    /// <summary>The live wrapper. When none is recorded it is looked up in the scene (and kept alive
    /// across scene changes), and made on its own object when the scene holds none.</summary>
    public static AdsCallerManager Instance
    {
        get
        {
            if (IsLive(_instance)) return _instance!;
            var found = Objects.FindObjectOfType<AdsCallerManager>();
            if (found != null && IsLive(found))
            {
                _instance = found;
                Objects.DontDestroyOnLoad(found.gameObject);
                return found;
            }
            Log.Warning("No advertising wrapper in the scene; making one.");
            var made = new GameObject(nameof(AdsCallerManager)).AddComponent<AdsCallerManager>();
            return IsLive(_instance) ? _instance! : made;
        }
    }

    private static bool IsLive(AdsCallerManager? m) => m != null && !m.IsDestroyed && m._engine != null && ReferenceEquals(m._engine, Engine.Current);

    public override void Awake()
    {
        _engine = Engine.Current;
        // 1. The identifiers of this platform.
        var settings = GameSettings.Current;
        Android ??= new AdIdentifierSet();
        iOS ??= new AdIdentifierSet();
        Android.FillFrom(settings);
        iOS.FillFrom(settings);
        inUse = (Device.platform == DevicePlatform.macOS ? iOS : Android).Copy();
        // 2. The house network, where it is supported.
        if (HouseAds.isSupported) HouseAds.Initialize(inUse.houseGameId);
        // 3. No outcome yet in this run.
        Prefs.SetInt(PrefKeys.RewardWacthed, 0);
        // 4. Exactly one wrapper in the process.
        if (IsLive(_instance) && !ReferenceEquals(_instance, this))
        {
            Objects.Destroy(gameObject);
            return;
        }
        _instance = this;
        Objects.DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (!ReferenceEquals(_instance, this)) return;
        MobileAds.Initialize(inUse.appId);
        rewardBasedVideo = RewardBasedVideoAd.Instance;
        Subscribe();
        HouseAds.Initialize(inUse.houseGameId);
        RequestRewardBasedVideo();
    }

    public override void Update()
    {
        if (!ReferenceEquals(_instance, this)) return;
        if (Prefs.GetInt(PrefKeys.RewardAdCallDB) == 1)
        {
            RewardedAdShowMultiple();
            Prefs.SetInt(PrefKeys.RewardAdCallDB, 0);
        }
    }

    public override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Shows one rewarded video if one can be shown; otherwise tells the boat shop there is none.
    /// Never waits: the outcome arrives later through the networks' callbacks.</summary>
    public void RewardedAdShowMultiple()
    {
        if (_playing != Playing.None)
        {
            Log.Info("Rewarded video: one is already playing; the request is ignored.");
            return;
        }
        if (Device.internetReachability == NetworkReachability.NotReachable)
        {
            VehicleSelection.NoVideoYet = 1;
            Log.Info("Rewarded video: no internet connection.");
            return;
        }
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
        {
            rewardBasedVideo.Show();
            if (rewardBasedVideo.IsShowing) Begin(Playing.Primary);
            return;
        }
        if (HouseAds.IsReady(RewardedPlacement))
        {
            Begin(Playing.House);
            HouseAds.Show(RewardedPlacement, _houseResult ??= HandleShowResult);
            return;
        }
        VehicleSelection.NoVideoYet = 1;
        Log.Info("Rewarded video: none ready.");
    }

    /// <summary>Asks the primary network for one rewarded video.</summary>
    public void RequestRewardBasedVideo()
    {
        rewardBasedVideo ??= RewardBasedVideoAd.Instance;
        var request = new AdRequest.Builder()
            .AddKeyword(RequestKeyword)
            .AddExtra(ExtraColorKey, ExtraColorValue)
            .AddTestDevice(AdRequest.TestDeviceSimulator)
            .Build();
        rewardBasedVideo.LoadAd(request, inUse.rewardedUnitId);
    }

    private void Subscribe()
    {
        if (_subscribed || rewardBasedVideo == null) return;
        _subscribed = true;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || rewardBasedVideo == null) return;
        _subscribed = false;
        rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening -= HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted -= HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
    }

    // ---- primary network outcomes ----

    private void HandleRewardBasedVideoLoaded(object? sender, EventArgs e) => Log.Info("Rewarded video loaded.");

    private void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs e) =>
        Log.Warning("Rewarded video failed to load: " + e.Message);

    private void HandleRewardBasedVideoOpened(object? sender, EventArgs e) => Log.Info("Rewarded video opened.");

    private void HandleRewardBasedVideoStarted(object? sender, EventArgs e) => Log.Info("Rewarded video started.");

    private void Begin(Playing network)
    {
        _playing = network;
        _paid = false;
    }

    /// <summary>True when the reward report belongs to the video on screen and it has not paid yet.</summary>
    private bool TakeReward(Playing network)
    {
        if (_playing != network || _paid)
        {
            Log.Warning("Rewarded video: a reward was reported again, or for no video on screen; nothing is paid.");
            return false;
        }
        _paid = true;
        return true;
    }

    private void HandleRewardBasedVideoRewarded(object? sender, Reward e)
    {
        if (!TakeReward(Playing.Primary)) return;
        Prefs.SetInt(PrefKeys.RewardWacthed, 1);
        PayReward();
        Log.Info("Rewarded video watched: " + e.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + e.Type + ".");
    }

    private void HandleRewardBasedVideoClosed(object? sender, EventArgs e)
    {
        if (_playing == Playing.Primary) _playing = Playing.None;
        Log.Info("Rewarded video closed.");
    }

    private void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs e) => Log.Info("Rewarded video: the player followed the advert.");

    // ---- house network outcome ----

    private void HandleShowResult(ShowResult result)
    {
        // One result per house video: it ends the video, and a repeat is ignored.
        if (_playing != Playing.House)
        {
            Log.Warning("House video: a result was reported again, or for no video on screen; it is ignored.");
            return;
        }
        _playing = Playing.None;
        switch (result)
        {
            case ShowResult.Finished:
                Prefs.SetInt(PrefKeys.RewardWacthed, 1);
                PayReward();
                Log.Info("House video watched to the end.");
                break;
            case ShowResult.Skipped:
                Prefs.SetInt(PrefKeys.RewardWacthed, 2);
                Log.Info("House video skipped.");
                break;
            default:
                Prefs.SetInt(PrefKeys.RewardWacthed, 2);
                Log.Warning("House video failed.");
                HouseAds.Initialize(inUse.houseGameId);
                RequestRewardBasedVideo();
                break;
        }
    }

    private static void PayReward()
    {
        Prefs.AddInt(PrefKeys.Coins, RewardCoins);
        Prefs.Save();
    }
}
