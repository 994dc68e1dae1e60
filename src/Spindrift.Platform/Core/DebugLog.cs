namespace Spindrift.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: kept in memory (tests read <see cref="Lines"/>), written to "spindrift.log" in
/// the data folder, and echoed to stderr when asked.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const int MemoryLimit = 5000;
    private readonly List<string> _lines = new();
    private readonly StreamWriter? _file;
    private readonly bool _echo;
    private readonly object _gate = new();

    public event Action<LogLevel, string>? LineWritten;

    public DebugLog(string? dataDir, bool echoToStderr)
    {
        _echo = echoToStderr;
        if (dataDir == null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            _file = new StreamWriter(new FileStream(Path.Combine(dataDir, "spindrift.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Log file could not be opened in '{dataDir}': {ex.Message}");
        }
    }

    /// <summary>Lines written so far in this run (at most the last <see cref="MemoryLimit"/>).</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var l in _lines) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Write(LogLevel level, string message)
    {
        string line = level switch { LogLevel.Warning => "warning: " + message, LogLevel.Error => "error: " + message, _ => message };
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > MemoryLimit) _lines.RemoveRange(0, _lines.Count - MemoryLimit);
            try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); } catch (IOException) { }
        }
        if (_echo) Console.Error.WriteLine(line);
        LineWritten?.Invoke(level, line);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Clear() { lock (_gate) _lines.Clear(); }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}

/// <summary>Writes to the running engine's debug log (stderr when there is none).</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        var e = Engine.Current;
        if (e != null) e.Log.Write(level, message);
        else Console.Error.WriteLine(message);
    }
}
