namespace Spindrift.Platform;

/// <summary>Whoever is playing a video on the overlay hears how it ended.</summary>
internal interface IAdPlayback
{
    /// <summary>The viewer closed the video; <paramref name="completed"/> when it had played to the end.</summary>
    void Closed(bool completed);
    /// <summary>The viewer followed the advert's link.</summary>
    void LeftApplication();
}

/// <summary>
/// Live pictures the overlay can play as its video instead of its painted clip: the game's own
/// trailer, a flight over the course the scene holds. <see cref="Play"/> puts it on screen under the
/// overlay's title and countdown, <see cref="Stop"/> gives the scene its view back.
/// </summary>
public interface IAdTrailer
{
    void Play();
    void Stop();
}

/// <summary>
/// The engine's advertising: the primary network's rewarded video, the house network and the
/// full-screen overlay both play their videos on. Requests resolve and the overlay runs in real
/// (unscaled) time, and every callback to the game is delivered here, at the start of a frame,
/// on the main thread.
/// </summary>
public sealed class AdSystem : IFrameService
{
    private readonly Queue<Action> _pending = new();

    private AdSystem(Engine engine)
    {
        Engine = engine;
        var settings = GameSettings.For(engine);
        PrimarySettings = AdSettings.From(settings);
        HouseSettings = AdSettings.From(settings);
        RewardBasedVideo = new RewardBasedVideoAd(this);
        House = new HouseAdsNetwork(this);
        Overlay = new AdOverlay(this);
    }

    public static AdSystem Of(Engine engine) => engine.Services.GetOrAdd(engine, static e => new AdSystem(e));

    internal Engine Engine { get; }
    /// <summary>Behaviour of the primary network.</summary>
    public AdSettings PrimarySettings { get; }
    /// <summary>Behaviour of the house network.</summary>
    public AdSettings HouseSettings { get; }
    public RewardBasedVideoAd RewardBasedVideo { get; }
    public HouseAdsNetwork House { get; }
    public AdOverlay Overlay { get; }

    /// <summary>The trailer the overlay plays while one is set (the scene that can show one sets it, and
    /// clears it when it goes); null: the painted clip.</summary>
    public IAdTrailer? Trailer
    {
        get => _trailer;
        set
        {
            // A trailer that goes while it plays (its scene is unloaded) hands the video back to the painted clip.
            if (_trailer != null && !ReferenceEquals(_trailer, value)) Overlay.TrailerGone(_trailer);
            _trailer = value;
        }
    }
    private IAdTrailer? _trailer;

    /// <summary>The primary network was initialised with this application identifier (null: not yet).</summary>
    public string? PrimaryAppId { get; internal set; }

    internal bool Online => Engine.Device.internetReachability != NetworkReachability.NotReachable;

    /// <summary>True when a draw of the seeded random says a request finds a video.</summary>
    internal bool Fills(AdSettings s)
    {
        float rate = s.FillRate;
        if (rate >= 1f) return true;
        if (rate <= 0f) return false;
        return Engine.Random.NextDouble() < rate;
    }

    /// <summary>Queues a callback for the start of the next frame.</summary>
    internal void Post(Action callback) => _pending.Enqueue(callback);

    void IFrameService.BeginFrame(Engine engine)
    {
        float dt = engine.Clock.UnscaledDeltaTime;
        RewardBasedVideo.Step(dt);
        House.Step(dt);
        Overlay.Step(dt);
        // Only what was queued before this frame; callbacks that queue more wait a frame.
        int n = _pending.Count;
        for (int i = 0; i < n && _pending.Count > 0; i++)
        {
            var cb = _pending.Dequeue();
            try { cb(); }
            catch (Exception ex) { engine.Fault(null, "advertising callback", ex); }
        }
    }

    void IFrameService.SceneLoaded(Engine engine) => Overlay.KeepOnTop();
}

/// <summary>The primary network: initialisation.</summary>
public static class MobileAds
{
    /// <summary>Starts the primary network with the application identifier.</summary>
    public static void Initialize(string appId)
    {
        var sys = AdSystem.Of(Engine.Require());
        if (string.IsNullOrEmpty(appId))
        {
            sys.Engine.Log.Error("Primary advertising network: no application identifier; not initialised.");
            return;
        }
        sys.PrimaryAppId = appId;
        sys.Engine.Log.Info($"Primary advertising network initialised ({appId}).");
    }

    public static bool IsInitialized => Engine.Current is { } e && AdSystem.Of(e).PrimaryAppId != null;
}
