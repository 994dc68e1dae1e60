namespace Spindrift.Platform;

/// <summary>
/// The primary network's rewarded video, one per engine (<see cref="Instance"/>). A request
/// (<see cref="LoadAd"/>) answers after the configured load time with <see cref="OnAdLoaded"/> or
/// <see cref="OnAdFailedToLoad"/>; <see cref="Show"/> plays the loaded video on the overlay
/// (<see cref="OnAdOpening"/>, <see cref="OnAdStarted"/>); closing it after the end raises
/// <see cref="OnAdRewarded"/> then <see cref="OnAdClosed"/>, closing it earlier only
/// <see cref="OnAdClosed"/>. A shown video is used up: the next one needs a new request.
/// </summary>
public sealed class RewardBasedVideoAd : IAdPlayback
{
    public const string RewardType = "coins";
    public const double RewardAmount = 100;

    private readonly AdSystem _sys;
    private bool _loading;
    private bool _loaded;
    private bool _showing;
    private float _loadLeft;

    internal RewardBasedVideoAd(AdSystem sys) => _sys = sys;

    /// <summary>The running engine's rewarded video.</summary>
    public static RewardBasedVideoAd Instance => AdSystem.Of(Engine.Require()).RewardBasedVideo;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>The last request and unit identifier passed to <see cref="LoadAd"/>.</summary>
    public AdRequest? LastRequest { get; private set; }
    public string? LastAdUnitId { get; private set; }
    /// <summary>How many requests were made (accepted or not).</summary>
    public int LoadRequestCount { get; private set; }
    /// <summary>How many videos were shown.</summary>
    public int ShowCount { get; private set; }
    public bool IsLoading => _loading;
    public bool IsShowing => _showing;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadRequestCount++;
        LastRequest = request;
        LastAdUnitId = adUnitId;
        if (_loading) { _sys.Engine.Log.Info("Primary advertising network: a request is already under way."); return; }
        if (_loaded) return; // a video is waiting already
        _loading = true;
        _loadLeft = _sys.PrimarySettings.LoadSeconds;
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded)
        {
            _sys.Engine.Log.Warning("Primary advertising network: Show() without a loaded video.");
            return;
        }
        if (_sys.Overlay.IsShowing)
        {
            _sys.Engine.Log.Warning("Primary advertising network: another video is on screen.");
            return;
        }
        _loaded = false;
        _showing = true;
        ShowCount++;
        _sys.Overlay.Begin(this, _sys.PrimarySettings.VideoSeconds, offersLink: true);
        _sys.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        _sys.Post(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
    }

    internal void Step(float dt)
    {
        if (!_loading) return;
        _loadLeft -= dt;
        if (_loadLeft > 0f) return;
        _loading = false;
        string? failure = null;
        if (_sys.PrimaryAppId == null) failure = "the network is not initialised";
        else if (!_sys.Online) failure = "no network connection";
        else if (_sys.PrimarySettings.forceFailure) failure = "internal error";
        else if (string.IsNullOrEmpty(LastAdUnitId)) failure = "invalid advert unit identifier";
        else if (!_sys.Fills(_sys.PrimarySettings)) failure = "no fill";
        if (failure == null)
        {
            _loaded = true;
            _sys.Post(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            var args = new AdFailedToLoadEventArgs(failure);
            _sys.Post(() => OnAdFailedToLoad?.Invoke(this, args));
        }
    }

    void IAdPlayback.Closed(bool completed)
    {
        _showing = false;
        if (completed)
        {
            var reward = new Reward(RewardType, RewardAmount);
            _sys.Post(() => OnAdRewarded?.Invoke(this, reward));
        }
        _sys.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    void IAdPlayback.LeftApplication() => _sys.Post(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
}
