using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Spindrift.Platform;

/// <summary>
/// One copy of the game per data folder. Two copies on one folder each load the store, play, and
/// save over each other, so one of them loses its earnings. The copy that starts first holds an
/// advisory lock on "spindrift.lock" in the folder (an exclusive flock on Unix, a sharing lock on
/// Windows) for as long as it runs; the system lets go of it when the process ends, however it
/// ends, so a crashed or killed copy never leaves the folder locked. The file holds the holder's
/// process id, which the refused copy names.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "spindrift.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Full path of the lock file.</summary>
    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it: <paramref name="refusal"/> then
    /// says so in one line, naming the holder's process id when the file gives it. A lock file that
    /// cannot be made at all (a read-only folder, a file system without locks) is not a reason to
    /// refuse: <paramref name="unlocked"/> is then true, <paramref name="refusal"/> stays empty and
    /// the game runs without the lock.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out string refusal, out bool unlocked)
    {
        refusal = "";
        unlocked = false;
        string path = PathIn(dataDir);
        FileStream fs;
        try
        {
            if (AtomicFile.KindOf(path) is PathKind.Directory or PathKind.Other)
            {
                // A folder or a FIFO at the lock's place: opening it could block or fail; set it aside.
                if (AtomicFile.MoveAside(path, ".stray-") == null) { unlocked = true; return null; }
            }
            // Not shared: on Unix the runtime takes an exclusive flock for it, on Windows a sharing
            // lock (readers allowed, so a refused copy can read the holder's id there).
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                OperatingSystem.IsWindows() ? FileShare.Read : FileShare.None, 1, FileOptions.None);
        }
        catch (IOException) when (HeldElsewhere(path, out string? holder))
        {
            refusal = Refusal(dataDir, holder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unlocked = true;
            return null;
        }

        // The runtime's file locking can be switched off by an environment variable: take the
        // flock ourselves as well (on a lock this handle already holds it changes nothing).
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (Flock(fs.SafeFileHandle, LOCK_EX | LOCK_NB) != 0 && IsWouldBlock(Marshal.GetLastPInvokeError()))
                {
                    string? holder = ReadHolder(fs);
                    fs.Dispose();
                    refusal = Refusal(dataDir, holder);
                    return null;
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }

        try
        {
            byte[] id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            fs.SetLength(0);
            fs.Write(id);
            fs.Flush(true);
        }
        catch (IOException) { } // the lock holds even if its note could not be written
        return new DataFolderLock(fs);
    }

    private static string Refusal(string dataDir, string? holder) =>
        $"spindrift: the data folder {dataDir} is in use by another copy of the game ({(holder != null ? "process " + holder : "process unknown")}); close that copy, or give this one its own --data-dir.";

    private static string? ReadHolder(FileStream fs)
    {
        try
        {
            fs.Position = 0;
            var buffer = new byte[32];
            int n = fs.Read(buffer, 0, buffer.Length);
            return ParseHolder(Encoding.ASCII.GetString(buffer, 0, n));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { return null; }
    }

    /// <summary>The process id written by the copy that holds the folder's lock, or null when none holds it
    /// (read without the runtime's own open, which a held lock refuses).</summary>
    public static string? HolderOf(string dataDir) => HeldElsewhere(PathIn(dataDir), out string? holder) ? holder : null;

    /// <summary>Whether another process holds the lock on <paramref name="path"/>; its id when the file gives it.</summary>
    private static bool HeldElsewhere(string path, out string? holder)
    {
        holder = null;
        if (OperatingSystem.IsWindows())
        {
            try
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                holder = ReadHolder(fs);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return File.Exists(path);
        }
        // Asked with the system's own calls: the runtime's open would itself refuse the locked file.
        if (AtomicFile.KindOf(path) != PathKind.RegularFile) return false; // never open a FIFO to read
        try
        {
            int fd = PosixOpen(path, O_RDONLY);
            if (fd < 0) return false;
            try
            {
                if (Flock(fd, LOCK_SH | LOCK_NB) == 0 || !IsWouldBlock(Marshal.GetLastPInvokeError())) return false;
                var buffer = new byte[32];
                nint n;
                unsafe { fixed (byte* b = buffer) n = PosixRead(fd, b, buffer.Length); }
                if (n > 0) holder = ParseHolder(Encoding.ASCII.GetString(buffer, 0, (int)n));
                return true;
            }
            finally { PosixClose(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private static bool IsWouldBlock(int errno) => errno is EWOULDBLOCK_LINUX or EWOULDBLOCK_BSD;

    private static string? ParseHolder(string text) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0
            ? pid.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>Lets go of the lock (the file stays; the next copy takes it over).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private const int LOCK_SH = 1, LOCK_EX = 2, LOCK_NB = 4, O_RDONLY = 0;
    private const int EWOULDBLOCK_LINUX = 11, EWOULDBLOCK_BSD = 35;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(Microsoft.Win32.SafeHandles.SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int PosixOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint PosixRead(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int PosixClose(int fd);
}
