namespace Spindrift.Platform;

/// <summary>
/// The house video network: initialised with a game identifier, it fetches a video on its own
/// (again after each video, and after <see cref="AdSettings.retrySeconds"/> when a fetch found
/// nothing). <see cref="Show"/> plays it on the overlay and reports <see cref="ShowResult"/>:
/// closed after the end = Finished, before = Skipped, unplayable = Failed.
/// </summary>
public static class HouseAds
{
    private static HouseAdsNetwork N => AdSystem.Of(Engine.Require()).House;

    /// <summary>Whether the network works on this platform (it does on every desktop).</summary>
    public static bool isSupported => true;
    public static bool isInitialized => N.Initialized;
    public static string? gameId => N.GameId;
    public static AdSettings Settings => AdSystem.Of(Engine.Require()).HouseSettings;

    public static void Initialize(string gameId, bool testMode = false) => N.Initialize(gameId, testMode);
    public static bool IsReady(string placementId) => N.IsReady(placementId);
    public static void Show(string placementId, Action<ShowResult>? resultCallback) => N.Show(placementId, resultCallback);
}

/// <summary>The house network's state in one engine (reach it through <see cref="HouseAds"/>).</summary>
public sealed class HouseAdsNetwork : IAdPlayback
{
    private readonly AdSystem _sys;
    private bool _loading;
    private bool _ready;
    private float _loadLeft;
    private float _retryLeft;
    private Action<ShowResult>? _callback;
    private string _placement = "";

    internal HouseAdsNetwork(AdSystem sys) => _sys = sys;

    public bool Initialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    /// <summary>How many times initialisation started a fetch.</summary>
    public int InitializeCount { get; private set; }
    public int ShowCount { get; private set; }
    public bool IsLoading => _loading;
    public string LastPlacement => _placement;

    internal void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrEmpty(gameId))
        {
            _sys.Engine.Log.Error("House advertising network: no game identifier; not initialised.");
            return;
        }
        // Asking again while a video is ready or on its way changes nothing.
        if (Initialized && gameId == GameId && (_ready || _loading)) return;
        Initialized = true;
        GameId = gameId;
        TestMode = testMode;
        InitializeCount++;
        StartFetch();
    }

    internal bool IsReady(string placementId) =>
        Initialized && _ready && !string.IsNullOrEmpty(placementId) && !_sys.Overlay.IsShowing;

    internal void Show(string placementId, Action<ShowResult>? callback)
    {
        _placement = placementId ?? "";
        if (!IsReady(placementId!))
        {
            _sys.Engine.Log.Warning($"House advertising network: no video ready for '{_placement}'.");
            if (callback != null) _sys.Post(() => callback(ShowResult.Failed));
            return;
        }
        _ready = false;
        ShowCount++;
        if (_sys.HouseSettings.forceFailure)
        {
            _sys.Engine.Log.Warning($"House advertising network: the video for '{_placement}' could not be played.");
            if (callback != null) _sys.Post(() => callback(ShowResult.Failed));
            // Fetched again on the next initialisation, or after the retry time.
            float retry = _sys.HouseSettings.retrySeconds;
            _retryLeft = float.IsFinite(retry) && retry > 0f ? retry : 0f;
            return;
        }
        _callback = callback;
        _sys.Overlay.Begin(this, _sys.HouseSettings.VideoSeconds, offersLink: false);
    }

    private void StartFetch()
    {
        _loading = true;
        _loadLeft = _sys.HouseSettings.LoadSeconds;
        _retryLeft = 0f;
    }

    private string? _lastOutcome;

    internal void Step(float dt)
    {
        if (_retryLeft > 0f)
        {
            _retryLeft -= dt;
            if (_retryLeft <= 0f && !_ready && !_loading) StartFetch();
        }
        if (!_loading) return;
        _loadLeft -= dt;
        if (_loadLeft > 0f) return;
        _loading = false;
        if (_sys.Online && _sys.Fills(_sys.HouseSettings))
        {
            _ready = true;
            _lastOutcome = null;
            return;
        }
        // Retries repeat the same outcome: say it once, and again only when it changes.
        string outcome = _sys.Online ? "House advertising network: no video available." : "House advertising network: no network connection.";
        if (!ReferenceEquals(outcome, _lastOutcome)) _sys.Engine.Log.Info(outcome);
        _lastOutcome = outcome;
        float retry = _sys.HouseSettings.retrySeconds;
        _retryLeft = float.IsFinite(retry) && retry > 0f ? retry : 0f;
    }

    void IAdPlayback.Closed(bool completed)
    {
        var cb = _callback;
        _callback = null;
        var result = completed ? ShowResult.Finished : ShowResult.Skipped;
        if (cb != null) _sys.Post(() => cb(result));
        StartFetch();
    }

    void IAdPlayback.LeftApplication() { }
}
