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
/// bar, so a quick load never flashes one and a slow one never looks frozen.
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

    public bool Loading { get; private set; }
    public float Progress { get; private set; }
    /// <summary>Whether the load under way (or the last one) showed the loading screen.</summary>
    public bool Shown { get; private set; }
    /// <summary>How many times the loading screen was drawn during the last load.</summary>
    public int Draws { get; private set; }

    public static SceneLoadProgress Of(Engine engine) => engine.Services.GetOrAdd(() => new SceneLoadProgress());

    internal void Begin(Engine engine, string sceneName)
    {
        _engine = engine;
        _name = sceneName;
        Loading = true;
        Shown = false;
        Draws = 0;
        Progress = 0f;
        _lastDraw = double.NegativeInfinity;
        _watch.Restart();
    }

    /// <summary>The builder has done <paramref name="progress"/> (0..1) of its work. Never goes backwards.</summary>
    public void Report(float progress)
    {
        if (!Loading || !float.IsFinite(progress)) return;
        Progress = Math.Max(Progress, Math.Clamp(progress, 0f, 1f));
        double t = _watch.Elapsed.TotalSeconds;
        if (t < ShowAfterSeconds || t - _lastDraw < RedrawSeconds) return;
        Draw(t);
    }

    internal void End()
    {
        if (!Loading) return;
        Progress = 1f;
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
