namespace Spindrift.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: kept in memory (tests read <see cref="Lines"/>), written to "spindrift.log" in
/// the data folder, and echoed to stderr when asked. Writing never throws: a full disk or a closed
/// stream costs the file's lines, never the game. The file is capped: past <see cref="FileLimitBytes"/>
/// it becomes "spindrift.log.1" (replacing the older one) and a fresh file starts.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const int MemoryLimit = 5000;
    public const string FileName = "spindrift.log";
    public const long DefaultFileLimitBytes = 4L * 1024 * 1024;

    // Full size from the start: a log that grows as the game runs must not allocate as it goes.
    private readonly List<string> _lines = new(MemoryLimit);
    private readonly string? _path;
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _fileFailed;
    private readonly bool _echo;
    private readonly object _gate = new();

    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Size at which the file is rotated.</summary>
    public long FileLimitBytes { get; }

    public DebugLog(string? dataDir, bool echoToStderr, long fileLimitBytes = DefaultFileLimitBytes)
    {
        _echo = echoToStderr;
        FileLimitBytes = Math.Max(1024, fileLimitBytes);
        if (dataDir == null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            _path = Path.Combine(dataDir, FileName);
            if (!SetAsideNonFile(_path)) { _path = null; return; }
            Open();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Log file could not be opened in '{dataDir}': {ex.Message}");
        }
    }

    /// <summary>
    /// Opening a FIFO to append waits for a reader for ever (the game would hang at its start), and a
    /// folder or a socket cannot be opened at all: such a thing at the log's place is moved aside, as
    /// the data folder's other files are, and when it cannot be moved the log is kept in memory only.
    /// A device stays (a log linked to /dev/null on purpose is the player's choice).
    /// </summary>
    private static bool SetAsideNonFile(string path)
    {
        bool folder = AtomicFile.KindOf(path) == PathKind.Directory;
        if (!folder && !AtomicFile.IsPipeOrSocket(path)) return true;
        string what = folder ? "a folder" : "a pipe or a socket";
        string? moved = AtomicFile.MoveAside(path, ".stray-");
        if (moved != null)
        {
            Console.Error.WriteLine($"The log's place held {what}, not a file; it was moved to {moved}.");
            return true;
        }
        Console.Error.WriteLine($"The log file cannot be used ({path} is {what} and could not be moved aside); the log is kept in memory only.");
        return false;
    }

    private void Open()
    {
        var fs = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = fs.CanSeek ? fs.Length : 0;
        _file = new StreamWriter(fs) { AutoFlush = true };
    }

    /// <summary>Lines written so far in this run (at most the last <see cref="MemoryLimit"/>).</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) { FlushPending(); return _lines.ToArray(); } } }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            FlushPending();
            foreach (var l in _lines) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>A routine line for the log file (and <see cref="Lines"/>) only, never echoed to the
    /// console: what a component reports over and over as it runs.</summary>
    public void Trace(string message) => Write(LogLevel.Info, message, echo: false);

    public void Write(LogLevel level, string message) => Write(level, message, _echo);

    private void Write(LogLevel level, string message, bool echo)
    {
        string line = level switch { LogLevel.Warning => "warning: " + message, LogLevel.Error => "error: " + message, _ => message };
        lock (_gate)
        {
            FlushPending();
            AddLine(line);
            WriteToFile(line);
        }
        if (echo)
        {
            try { Console.Error.WriteLine(line); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        }
        LineWritten?.Invoke(level, line);
    }

    // Lines written from characters (what a frame that must make no garbage reports: the automatic
    // quality's changes) go to the file at once and wait here, in order, until the lines in memory
    // are next read or another line is written; only then do they become strings.
    private readonly char[] _pending = new char[2048];
    private readonly int[] _pendingEnds = new int[16];
    private int _pendingCount;

    /// <summary>
    /// Writes a line from characters without allocating (the file and the echo take it as it is); it
    /// joins <see cref="Lines"/> in its place when they are next read.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        ReadOnlySpan<char> prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        int length = prefix.Length + message.Length;
        if (length > _pending.Length)
        {
            Write(level, new string(message)); // too long to wait: a string at once
            return;
        }
        lock (_gate)
        {
            int at = _pendingCount == 0 ? 0 : _pendingEnds[_pendingCount - 1];
            if (_pendingCount == _pendingEnds.Length || at + length > _pending.Length)
            {
                FlushPending();
                at = 0;
            }
            prefix.CopyTo(_pending.AsSpan(at));
            message.CopyTo(_pending.AsSpan(at + prefix.Length));
            _pendingEnds[_pendingCount++] = at + length;
            var line = new ReadOnlySpan<char>(_pending, at, length);
            WriteToFile(line);
            if (_echo)
            {
                try { Console.Error.WriteLine(line); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
            }
            if (LineWritten is { } written) written(level, new string(line));
        }
    }

    private void AddLine(string line)
    {
        _lines.Add(line);
        if (_lines.Count > MemoryLimit) _lines.RemoveRange(0, _lines.Count - MemoryLimit);
    }

    private void FlushPending()
    {
        for (int i = 0, start = 0; i < _pendingCount; start = _pendingEnds[i++])
            AddLine(new string(_pending, start, _pendingEnds[i] - start));
        _pendingCount = 0;
    }

    private void WriteToFile(ReadOnlySpan<char> line)
    {
        if (_file == null) return;
        // The time stamp is formatted into a buffer of our own: components that log as they run
        // (a bobbing buoy says "up" every few seconds) must not make garbage with every line.
        Span<char> stamp = stackalloc char[24];
        DateTime.Now.TryFormat(stamp, out int stampLength, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        int bytes = stampLength + 1 + System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
        try
        {
            if (_fileBytes > 0 && _fileBytes + bytes > FileLimitBytes) Rotate();
            if (_file == null) return;
            _file.Write(stamp[..stampLength]);
            _file.Write(' ');
            _file.WriteLine(line);
            _fileBytes += bytes;
            _fileFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // Say it once per run of failures, on stderr (the log itself is what failed).
            if (_fileFailed) return;
            _fileFailed = true;
            try { Console.Error.WriteLine($"The log file could not be written: {ex.Message}"); }
            catch (Exception inner) when (inner is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Keeps one old file: the current one becomes "spindrift.log.1".</summary>
    private void Rotate()
    {
        CloseFile();
        try { File.Move(_path!, _path + ".1", overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file cannot be kept: start this one over rather than grow without end.
            File.WriteAllBytes(_path!, []);
        }
        Open();
    }

    private void CloseFile()
    {
        var f = _file;
        _file = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Clear() { lock (_gate) { _lines.Clear(); _pendingCount = 0; } }

    /// <summary>Closes the file; never throws, even when the last flush cannot be written.</summary>
    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}

/// <summary>Writes to the running engine's debug log (stderr when there is none).</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    /// <summary>A routine line for the log file only, never echoed to the console.</summary>
    public static void Trace(string message) => Engine.Current?.Log.Trace(message);

    private static void Write(LogLevel level, string message)
    {
        var e = Engine.Current;
        if (e != null) e.Log.Write(level, message);
        else Console.Error.WriteLine(message);
    }
}
