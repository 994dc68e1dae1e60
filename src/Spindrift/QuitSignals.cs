using System.Runtime.InteropServices;

namespace Spindrift;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the run the way closing the window does: the frame loop stops
/// at the end of its frame, and disposing the engine saves the store and closes the log on the
/// main thread. A second signal while the first is being handled ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly Engine _engine;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    /// <summary>The first signal that asked to quit, if any.</summary>
    public PosixSignal? Received { get; private set; }

    public QuitSignals(Engine engine)
    {
        _engine = engine;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                engine.Log.Warning($"{signal} cannot be caught here ({ex.Message}); quitting by it will not save.");
            }
        }
    }

    private void Handle(PosixSignalContext context)
    {
        if (!OnSignal(context.Signal)) return; // the second one: default action, the process ends
        context.Cancel = true;
    }

    // 1 once the main thread is past its loop (saving and closing): a signal from then on writes
    // its own log line, since nobody else will.
    private int _closing;
    private int _logged;

    /// <summary>Takes a quit signal; false for a second one, which is left to end the process.</summary>
    internal bool OnSignal(PosixSignal signal)
    {
        if (Interlocked.Exchange(ref _received, 1) == 1) return false;
        Received = signal;
        Interlocked.MemoryBarrier();
        _engine.RequestQuit();
        if (Volatile.Read(ref _closing) == 1) WriteStopped();
        return true;
    }

    /// <summary>The exit code of a run a signal stopped (128 + its number, as shells report it), else <paramref name="normal"/>.</summary>
    public int ExitCode(int normal) => Received switch
    {
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => normal,
    };

    /// <summary>
    /// Called by the main thread when its loop is over, before saving and closing: writes the log
    /// line that says the run was stopped by a signal. A signal that comes later, while the game
    /// saves and closes, writes the line itself (before the log is closed it still reaches the file).
    /// </summary>
    public void LogIfStopped()
    {
        Interlocked.Exchange(ref _closing, 1);
        if (Received != null) WriteStopped();
    }

    private void WriteStopped()
    {
        if (Interlocked.Exchange(ref _logged, 1) == 1 || Received is not { } s) return;
        _engine.Log.Info($"Stopped by {s}; saving and closing.");
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
