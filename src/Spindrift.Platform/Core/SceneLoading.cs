using System.Diagnostics;

namespace Spindrift.Platform;

/// <summary>Draws the loading screen in the middle of a scene load (the window backend is one).</summary>
public interface ILoadingScreen
{
    /// <summary>Shows the loading screen for <paramref name="sceneName"/> with a bar at <paramref name="progress"/> (0..1).</summary>
    void ShowLoading(Engine engine, string sceneName, float progress);
}

/// <summary>
/// Progress of the scene load under way. Builders report how far they are with
/// <see cref="Scenes.ReportLoadProgress"/>; once a load has taken longer than a frame, each
/// report (at most one every <see cref="RedrawSeconds"/>) draws the loading screen with its
/// bar, so a quick load never flashes one and a slow one never looks frozen. At launch the
/// window shows the loading screen at once (<see cref="ShowAtOnce"/>) and keeps it up, its bar
/// moving, until the first scene is built.
/// </summary>
public sealed class SceneLoadProgress
{
    /// <summary>A load that takes longer than this shows the loading screen.</summary>
    public double ShowAfterSeconds { get; set; } = 1.0 / 60.0;
    public double RedrawSeconds { get; set; } = 0.05;

    public ILoadingScreen? Screen { get; set; }

    private readonly Stopwatch _watch = new();
    private double _lastDraw;
    private Engine? _engine;
    private string _name = "";
    private bool _shownAtOnce;
    // The part of the bar the builder running now fills (see Within).
    private float _spanFrom, _spanTo = 1f;

    public bool Loading { get; private set; }
    public float Progress { get; private set; }
    /// <summary>Whether the load under way (or the last one) showed the loading screen.</summary>
    public bool Shown { get; private set; }
    /// <summary>How many times the loading screen was drawn during the last load.</summary>
    public int Draws { get; private set; }

    public static SceneLoadProgress Of(Engine engine) => engine.Services.GetOrAdd(() => new SceneLoadProgress());

    /// <summary>
    /// Draws the loading screen for <paramref name="sceneName"/> now, with an empty bar, before any
    /// of the scene is built: the first frame of a launch. The next load (the first scene) keeps
    /// the screen up and redraws it as the builder reports, however quick it is.
    /// </summary>
    public void ShowAtOnce(Engine engine, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _name = sceneName;
        _shownAtOnce = true;
        Progress = 0f;
        Draws = 0;
        Draw(0);
    }

    internal void Begin(Engine engine, string sceneName)
    {
        _engine = engine;
        _name = sceneName;
        Loading = true;
        Shown = _shownAtOnce;
        if (!_shownAtOnce) Draws = 0;
        _shownAtOnce = false;
        Progress = 0f;
        _spanFrom = 0f;
        _spanTo = 1f;
        _lastDraw = double.NegativeInfinity;
        _watch.Restart();
    }

    /// <summary>The builder has done <paramref name="progress"/> (0..1) of its work (of the part
    /// given by <see cref="Within"/>, when one is open). Never goes backwards.</summary>
    public void Report(float progress)
    {
        if (!Loading || !float.IsFinite(progress)) return;
        float whole = _spanFrom + (_spanTo - _spanFrom) * Math.Clamp(progress, 0f, 1f);
        Progress = Math.Max(Progress, whole);
        double t = _watch.Elapsed.TotalSeconds;
        if ((!Shown && t < ShowAfterSeconds) || t - _lastDraw < RedrawSeconds) return;
        Draw(t);
    }

    /// <summary>
    /// Lets a part of the build report its own 0..1 into [<paramref name="from"/>, <paramref name="to"/>]
    /// of the bar (a course builder shared by several scenes, say); disposing the result closes
    /// the part. Parts nest.
    /// </summary>
    public LoadSpan Within(float from, float to)
    {
        var outer = new LoadSpan(this, _spanFrom, _spanTo);
        if (!Loading || !float.IsFinite(from) || !float.IsFinite(to)) return outer;
        float a = _spanFrom + (_spanTo - _spanFrom) * Math.Clamp(from, 0f, 1f);
        float b = _spanFrom + (_spanTo - _spanFrom) * Math.Clamp(to, 0f, 1f);
        (_spanFrom, _spanTo) = (a, Math.Max(a, b));
        return outer;
    }

    /// <summary>An open part of the bar; disposing it reports the part full and goes back to the enclosing one.</summary>
    public readonly struct LoadSpan : IDisposable
    {
        private readonly SceneLoadProgress? _owner;
        private readonly float _from, _to;

        internal LoadSpan(SceneLoadProgress owner, float from, float to) { _owner = owner; _from = from; _to = to; }

        public void Dispose()
        {
            if (_owner == null) return;
            _owner.Report(1f);
            (_owner._spanFrom, _owner._spanTo) = (_from, _to);
        }
    }

    internal void End()
    {
        if (!Loading) return;
        Progress = 1f;
        _spanFrom = 0f;
        _spanTo = 1f;
        if (Shown) Draw(_watch.Elapsed.TotalSeconds);
        Loading = false;
        _watch.Stop();
    }

    private void Draw(double t)
    {
        _lastDraw = t;
        Shown = true;
        Draws++;
        if (Screen == null || _engine == null) return;
        try { Screen.ShowLoading(_engine, _name, Progress); }
        catch (Exception ex) { _engine.Log.Error($"The loading screen failed: {ex.Message}"); Screen = null; }
    }
}
