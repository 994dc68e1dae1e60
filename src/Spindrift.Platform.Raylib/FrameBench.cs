using System.Diagnostics;
using System.Globalization;
using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Watches the window's frames for <c>--bench-frames</c>: a warm-up, the measured frames (time and
/// bytes allocated each), then a few frames with the GL waited for at every pass for the split of a
/// frame; then one line of JSON. It only watches: the frame loop is the game's own.
/// </summary>
internal sealed class FrameBench
{
    private readonly Engine _engine;
    private readonly RenderStats _stats;
    private readonly int _warmup, _frames, _passFrames;
    private int _frame;
    private long _allocatedBefore;
    private bool _passesOn;
    private string _passes = "null";
    private readonly UiLayer? _ui;
    private long _uiRedraws, _uiFrames;
    // The game clock at each measured frame, to tell which moment of a race an allocating frame was.
    private readonly float[] _gameSeconds;
    // What the physics library allocated in each measured frame (its contact pools growing), told apart from the game's own.
    private readonly long[] _libraryBytes;
    private long _libraryBefore;

    /// <summary>How many allocating frames the report lists one by one (the count covers them all).</summary>
    public const int ListedAllocations = 100;

    public FrameBench(Engine engine, int frames, UiLayer? ui = null)
    {
        _engine = engine;
        _ui = ui;
        _frames = frames;
        _warmup = Math.Clamp(frames / 5, 30, 300);
        _passFrames = Math.Clamp(frames / 5, 20, 120);
        _stats = RenderWorld.For(engine).Stats;
        _stats.Clear();
        _gameSeconds = new float[frames];
        _libraryBytes = new long[frames];
    }

    /// <summary>True while the frames are timed pass by pass (slower than the real thing).</summary>
    public bool TimingPasses => _passesOn;

    public void BeginFrame()
    {
        if (_frame == _warmup + _frames)
        {
            _passesOn = PassTimes.Start(_passFrames);
            if (!_passesOn) _frame += _passFrames; // no GL finish to wait on: no split
        }
        if (_passesOn) PassTimes.BeginFrame();
        _libraryBefore = _engine.Physics.LibraryAllocatedBytes;
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The frame is over (its work took <paramref name="workMs"/>); false once the bench has seen enough.</summary>
    public bool EndFrame(double workMs)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        long library = _engine.Physics.LibraryAllocatedBytes - _libraryBefore;
        if (_passesOn)
        {
            PassTimes.Mark(FramePass.Game);
            PassTimes.EndFrame();
        }
        else if (_frame >= _warmup && _frame < _warmup + _frames)
        {
            _gameSeconds[_frame - _warmup] = (float)_engine.Clock.GameTime;
            _libraryBytes[_frame - _warmup] = library;
            _stats.Record(workMs, allocated);
            if (_ui != null)
            {
                if (_frame == _warmup) { _uiRedraws = -_ui.Redraws; _uiFrames = -_ui.Frames; }
                if (_frame == _warmup + _frames - 1) { _uiRedraws += _ui.Redraws; _uiFrames += _ui.Frames; }
            }
        }
        _frame++;
        if (_frame < _warmup + _frames + _passFrames) return true;
        if (_passesOn)
        {
            PassTimes.Stop();
            _passesOn = false;
            _passes = PassTimes.Report();
        }
        return false;
    }

    public void Report(TextWriter o, double firstFrameMs, double shownMs, int levelChanges)
    {
        if (_passesOn) { PassTimes.Stop(); _passes = PassTimes.Report(); _passesOn = false; }
        var memory = Process.GetCurrentProcess();
        memory.Refresh();
        ProcessMemory.TryRead(out double privateMB, out double pssMB);
        var stats = _stats;
        o.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{{\"frames\":{0},\"medianMs\":{1:F3},\"p99Ms\":{2:F3},\"bytesPerFrame\":{3:F1},\"renderers\":{4},\"triangles\":{5},\"particles\":{6},\"width\":{7},\"height\":{8},\"quality\":{9},\"firstFrameMs\":{10:F0},\"peakWorkingSetMB\":{11:F1},\"bytesPerFrameLastHalf\":{12:F1},\"allocatingFrames\":{13},\"passMs\":{14},\"firstShownMs\":{15:F0},\"levelChanges\":{16},\"privateMB\":{17:F1},\"pssMB\":{18:F1},\"interfaceRedraws\":{19:F3},\"meanRenderers\":{20:F1},\"meanTriangles\":{21:F0}}}",
            stats.Count, stats.Percentile(0.5), stats.Percentile(0.99), stats.MeanAllocatedBytes,
            stats.DrawnRenderers, stats.DrawnTriangles, stats.DrawnParticles, GetRenderWidth(), GetRenderHeight(), RenderWorld.For(_engine).Quality.Level,
            firstFrameMs, memory.PeakWorkingSet64 / (1024.0 * 1024.0), stats.MeanAllocatedBytesFrom(stats.Count / 2), stats.AllocatingFrames, _passes, shownMs,
            levelChanges, privateMB, pssMB, _uiFrames > 0 ? _uiRedraws / (double)_uiFrames : 0,
            stats.MeanRenderers, stats.MeanTriangles).TrimEnd('}') + ",\"allocations\":" + Allocations() + "}");
    }

    /// <summary>The measured frames that allocated, as <c>[frame, game seconds, bytes, of which the physics
    /// library's]</c> (frames counted from the first after the warm-up), the first <see cref="ListedAllocations"/>
    /// of them; then the library's bytes over all the measured frames.</summary>
    private string Allocations()
    {
        long library = 0;
        for (int i = 0; i < _stats.Count && i < _libraryBytes.Length; i++) library += _libraryBytes[i];
        var sb = new System.Text.StringBuilder("[");
        var bytes = _stats.AllocatedBytes;
        int listed = 0;
        for (int i = 0; i < bytes.Length && listed < ListedAllocations; i++)
        {
            if (bytes[i] == 0) continue;
            if (listed++ > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"[{i},{_gameSeconds[i]:F2},{bytes[i]},{_libraryBytes[i]}]");
        }
        return sb.Append(CultureInfo.InvariantCulture, $"],\"physicsLibraryBytes\":{library}").ToString();
    }
}
