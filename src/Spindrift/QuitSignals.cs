using System.Runtime.InteropServices;
using Spindrift.Platform;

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
        if (Interlocked.Exchange(ref _received, 1) == 1) return; // the second one: default action, the process ends
        Received = context.Signal;
        context.Cancel = true;
        _engine.RequestQuit();
    }

    /// <summary>The exit code of a run a signal stopped (128 + its number, as shells report it), else <paramref name="normal"/>.</summary>
    public int ExitCode(int normal) => Received switch
    {
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => normal,
    };

    /// <summary>Writes the log line that says the run was stopped by a signal (on the main thread).</summary>
    public void LogIfStopped()
    {
        if (Received is { } s) _engine.Log.Info($"Stopped by {s}; saving and closing.");
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
