using System.Globalization;
using System.Runtime.InteropServices;

namespace Spindrift.Platform;

/// <summary>What is at a path, as far as a file we own is concerned.</summary>
internal enum PathKind { Missing, RegularFile, Directory, Other }

/// <summary>
/// Whole-file writes that a crash cannot tear: the text goes to "name.tmp", is synced to disk and
/// then renamed over the old file, and the folder is synced so the rename itself survives a power
/// cut. Also the shared "move a broken file aside" steps of the preference store and the settings.
/// </summary>
internal static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    // ------------------------------------------------------------------ what is there

    /// <summary>What is at <paramref name="path"/> (following links). A FIFO, socket or device is
    /// <see cref="PathKind.Other"/>: opening one to read can block for ever.</summary>
    public static PathKind KindOf(string path)
    {
        if (Directory.Exists(path)) return PathKind.Directory;
        if (!File.Exists(path)) return PathKind.Missing;
        if (OperatingSystem.IsWindows()) return PathKind.RegularFile;
        return UnixFileType(path) switch
        {
            null => PathKind.RegularFile, // the runtime could not tell: trust File.Exists
            S_IFREG => PathKind.RegularFile,
            S_IFDIR => PathKind.Directory,
            _ => PathKind.Other,
        };
    }

    private const int S_IFMT = 0xF000, S_IFDIR = 0x4000, S_IFREG = 0x8000, S_IFIFO = 0x1000, S_IFSOCK = 0xC000;

    /// <summary>A FIFO or a socket at <paramref name="path"/> (following links): opening one to write
    /// waits for a reader for ever, or fails. A device such as /dev/null does neither.</summary>
    public static bool IsPipeOrSocket(string path) =>
        !OperatingSystem.IsWindows() && UnixFileType(path) is S_IFIFO or S_IFSOCK;

    // The runtime's own portable stat shim: its result starts with two ints (flags, mode) and uses the
    // same file-type bits on every Unix. The buffer is far larger than the record.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SystemNativeStat(string path, byte* output);

    private static unsafe int? UnixFileType(string path)
    {
        try
        {
            byte* buffer = stackalloc byte[512];
            if (SystemNativeStat(path, buffer) != 0) return null;
            return *(int*)(buffer + 4) & S_IFMT;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // ------------------------------------------------------------------ reading

    public enum ReadOutcome { Missing, Read, Failed }

    private static readonly System.Text.UTF8Encoding s_strictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Reads the whole file; <see cref="ReadOutcome.Failed"/> with a reason when something is
    /// there that cannot be read (including anything that is not a regular file). Bytes that are not
    /// UTF-8 are read as U+FFFD and reported through <paramref name="lossy"/>.</summary>
    public static ReadOutcome TryRead(string path, out string text, out string failure) => TryRead(path, out text, out failure, out _);

    public static ReadOutcome TryRead(string path, out string text, out string failure, out bool lossy)
    {
        text = "";
        failure = "";
        lossy = false;
        try
        {
            switch (KindOf(path))
            {
                case PathKind.Missing: return ReadOutcome.Missing;
                case PathKind.Directory: failure = "it is a folder, not a file"; return ReadOutcome.Failed;
                case PathKind.Other: failure = "it is not a regular file"; return ReadOutcome.Failed;
            }
            byte[] bytes = File.ReadAllBytes(path);
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            try { text = s_strictUtf8.GetString(bytes, skip, bytes.Length - skip); }
            catch (System.Text.DecoderFallbackException)
            {
                lossy = true;
                text = System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
            }
            return ReadOutcome.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            failure = ex.Message;
            return ReadOutcome.Failed;
        }
    }

    // ------------------------------------------------------------------ writing

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> through a synced temporary file.
    /// A write that fails removes its temporary file before the exception goes on.</summary>
    public static void Write(string path, string text) => Write(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through a synced temporary file.
    /// A write that fails removes its temporary file before the exception goes on.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + TempSuffix;
        if (KindOf(tmp) == PathKind.Directory && MoveAside(tmp, ".stray-") == null)
            throw new IOException($"'{tmp}' is a folder and could not be moved out of the way.");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        if (!string.IsNullOrEmpty(dir)) SyncDirectory(dir);
    }

    private static void TryDelete(string file)
    {
        try { if (KindOf(file) is PathKind.RegularFile or PathKind.Other) File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int PosixOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int PosixFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int PosixClose(int fd);

    /// <summary>Flushes a folder's entries to disk so a rename just made in it survives a power cut
    /// (Linux and macOS; elsewhere the rename is already durable or nothing better is on offer).
    /// False when it could not be done.</summary>
    public static bool SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            int fd = PosixOpen(dir, 0); // O_RDONLY
            if (fd < 0) return false;
            try { return PosixFsync(fd) == 0; }
            finally { PosixClose(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ------------------------------------------------------------------ recovering

    /// <summary>Removes a temporary file left behind by a write that was cut short (a folder in its
    /// place is moved aside, since it would make every later save fail).</summary>
    public static void RemoveLeftoverTemp(string path, DebugLog log)
    {
        string tmp = path + TempSuffix;
        try
        {
            switch (KindOf(tmp))
            {
                case PathKind.Missing:
                    return;
                case PathKind.Directory:
                    string? moved = MoveAside(tmp, ".stray-");
                    if (moved != null) log.Warning($"A folder stood where saves write their temporary file; it was moved to {moved}.");
                    else log.Warning($"A folder stands at '{tmp}', where saves write their temporary file, and could not be moved; saves will fail.");
                    return;
                default:
                    File.Delete(tmp);
                    log.Info($"Removed '{tmp}', left over from an interrupted save.");
                    return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not remove '{tmp}': {ex.Message}");
        }
    }

    private static string Stamp() => DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private static string FreeName(string path, string infix)
    {
        string stem = path + infix + Stamp();
        string target = stem;
        for (int n = 1; Path.Exists(target) && n < 1000; n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (a file, a folder, a FIFO…) to
    /// "name&lt;infix&gt;yyyyMMddHHmmss" (with a counter if that name is taken) and returns the new
    /// path, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, string infix = ".corrupt-")
    {
        string target = FreeName(path, infix);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Copies the file to "name.skipped-yyyyMMddHHmmss" so entries a load had to skip are not
    /// lost when the next save rewrites it; the copy's path, or null when it could not be made.</summary>
    public static string? KeepCopy(string path)
    {
        string target = FreeName(path, ".skipped-");
        try
        {
            File.Copy(path, target, overwrite: false);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Moves the broken file aside and writes the one log line that explains it.</summary>
    public static void QuarantineBroken(string path, string what, string reason, DebugLog log)
    {
        string? moved = MoveAside(path);
        if (moved != null)
            log.Error($"The {what} could not be read ({reason}); it was moved to {moved} and the game starts fresh.");
        else
            log.Error($"The {what} could not be read ({reason}); it could not be moved aside either, and the game starts fresh (the next save replaces {path}).");
    }

    /// <summary>How <see cref="ReadJsonObject"/> found a small JSON file of the data folder.</summary>
    public enum JsonFileOutcome { Missing, Folder, Broken, Read }

    /// <summary>
    /// The shared first steps of reading one of the data folder's small JSON files (the settings,
    /// the best laps): a leftover temporary is cleared, a folder in the file's place is reported
    /// (the caller says what that means for it), and a file that cannot be read, is not JSON or is
    /// not an object is moved aside with its log line. Only <see cref="JsonFileOutcome.Read"/>
    /// hands back a document (the caller disposes it) and the text it came from.
    /// </summary>
    public static JsonFileOutcome ReadJsonObject(string path, string what, DebugLog log, out System.Text.Json.JsonDocument? doc, out string text)
    {
        doc = null;
        RemoveLeftoverTemp(path, log);
        if (KindOf(path) == PathKind.Directory) { text = ""; return JsonFileOutcome.Folder; }
        switch (TryRead(path, out text, out string failure))
        {
            case ReadOutcome.Missing: return JsonFileOutcome.Missing;
            case ReadOutcome.Failed: QuarantineBroken(path, what, failure, log); return JsonFileOutcome.Broken;
        }
        try { doc = System.Text.Json.JsonDocument.Parse(text); }
        catch (System.Text.Json.JsonException ex)
        {
            QuarantineBroken(path, what, "not valid JSON: " + ex.Message, log);
            return JsonFileOutcome.Broken;
        }
        if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            QuarantineBroken(path, what, $"expected a JSON object, found {doc.RootElement.ValueKind}", log);
            doc.Dispose();
            doc = null;
            return JsonFileOutcome.Broken;
        }
        return JsonFileOutcome.Read;
    }
}
