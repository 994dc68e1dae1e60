using System.Runtime.InteropServices;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Hands memory back to the system at the quiet moments of a windowed run. Building a scene leaves
/// tens of megabytes of garbage that the collector would otherwise keep committed for the rest of
/// the race, and uploading it leaves the C heap with freed blocks it keeps: both are given back
/// before the window opens and again a few frames after each scene load, once its meshes and
/// textures are on the GPU (and after a change of quality, once the render targets are made
/// anew). A race frame allocates nothing, so nothing grows back.
/// </summary>
internal static partial class MemoryTrim
{
    /// <summary>Frames after a scene load before trimming: the first draws upload its meshes.</summary>
    public const int FramesAfterLoad = 3;

    private static bool s_noMallocTrim = !OperatingSystem.IsLinux();

    /// <summary>A full, compacting collection that gives free memory back, then the same for the C heap.</summary>
    public static void Now()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (s_noMallocTrim) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noMallocTrim = true; // not glibc (musl has no malloc_trim): the collection above still holds
        }
        ReleaseCompilerCode();
    }

    /// <summary>
    /// Gives the C heap's free pages back (no collection, no code pages). The GL driver frees and
    /// allocates again megabytes of its own every few seconds (6-10 MB at Fastest, 15 at Good),
    /// which the heap keeps unless told; see <see cref="MemoryTrimSchedule.HeapSeconds"/>.
    /// </summary>
    public static void HeapOnly()
    {
        if (s_noMallocTrim) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { s_noMallocTrim = true; }
    }

    /// <summary>
    /// Names of the libraries whose code runs only while shaders are compiled: a software GL
    /// driver's LLVM. Its code pages (about 48 MB of them touched by the time a race has drawn its
    /// first frames) stay counted in the process's memory though nothing runs them between scene
    /// loads and quality changes.
    /// </summary>
    private static readonly byte[][] s_compilerLibraries = ["/libLLVM"u8.ToArray()];

    /// <summary>
    /// Lets go of the resident code pages of the shader compiler (<see cref="s_compilerLibraries"/>).
    /// Returns the bytes of mappings released (0 where there is none or the system has no such call).
    /// </summary>
    public static long ReleaseCompilerCode() => ReleaseCode(s_compilerLibraries);

    /// <summary>The same for libraries named as text (a test's).</summary>
    internal static long ReleaseCode(ReadOnlySpan<string> names) => ReleaseCode(Utf8(names));

    // The listing is read into a buffer kept from call to call, and the ranges into a list kept
    // too: a trim in the middle of a race (after a change of quality) makes no garbage.
    private static byte[] s_maps = [];
    private static readonly List<(ulong Start, ulong End)> s_ranges = new(32);
    private static readonly object s_gate = new();

    /// <summary>
    /// Drops this process's resident pages of the code of the libraries whose path contains one of
    /// <paramref name="names"/> (UTF-8). They are clean pages of a file mapped read-only and
    /// executable, so nothing is lost: the next call into the library reads the pages it runs back
    /// from the file (from the file cache, as a rule). Writable mappings are left alone, as their
    /// private changes would be. The mappings are read afresh each time, so a library unloaded
    /// since the last call (and whatever took its place) is never touched.
    /// </summary>
    internal static long ReleaseCode(ReadOnlySpan<byte[]> names)
    {
        if (!OperatingSystem.IsLinux() || s_noMadvise) return 0;
        lock (s_gate)
        {
            int length = ReadMaps();
            if (length <= 0) return 0;
            s_ranges.Clear();
            CodeRanges(s_maps.AsSpan(0, length), names, s_ranges);
            long released = 0;
            foreach (var (start, end) in s_ranges)
            {
                try
                {
                    if (Madvise((nint)start, (nuint)(end - start), MadvDontNeed) == 0) released += (long)(end - start);
                }
                catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
                {
                    s_noMadvise = true;
                    break;
                }
            }
            return released;
        }
    }

    private static readonly byte[] s_mapsPath = "/proc/self/maps\0"u8.ToArray();

    /// <summary>Reads this process's mappings into <see cref="s_maps"/> (grown when the listing outgrows it); its length, or 0.</summary>
    private static unsafe int ReadMaps()
    {
        if (s_maps.Length == 0) s_maps = new byte[256 * 1024];
        while (true)
        {
            int fd;
            fixed (byte* path = s_mapsPath) fd = Open(path, 0);
            if (fd < 0) return 0;
            int total = 0;
            try
            {
                fixed (byte* buffer = s_maps)
                {
                    while (total < s_maps.Length)
                    {
                        nint n = Read(fd, buffer + total, (nuint)(s_maps.Length - total));
                        if (n < 0) return 0;
                        if (n == 0) return total;
                        total += (int)n;
                    }
                }
            }
            finally { Close(fd); }
            // Full to the brim: the listing may go on. Read it again into a larger buffer.
            s_maps = new byte[s_maps.Length * 2];
        }
    }

    /// <summary>The executable, unwritable mappings of files whose path contains one of <paramref name="names"/>, from a /proc maps listing.</summary>
    internal static List<(ulong Start, ulong End)> CodeRanges(string maps, ReadOnlySpan<string> names)
    {
        var ranges = new List<(ulong, ulong)>();
        CodeRanges(System.Text.Encoding.UTF8.GetBytes(maps), Utf8(names), ranges);
        return ranges;
    }

    private static byte[][] Utf8(ReadOnlySpan<string> names)
    {
        var bytes = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) bytes[i] = System.Text.Encoding.UTF8.GetBytes(names[i]);
        return bytes;
    }

    /// <summary>Adds to <paramref name="into"/> the executable, unwritable mappings of files whose path contains one of <paramref name="names"/> (UTF-8).</summary>
    internal static void CodeRanges(ReadOnlySpan<byte> maps, ReadOnlySpan<byte[]> names, List<(ulong Start, ulong End)> into)
    {
        while (!maps.IsEmpty)
        {
            int nl = maps.IndexOf((byte)'\n');
            var line = nl < 0 ? maps : maps[..nl];
            maps = nl < 0 ? default : maps[(nl + 1)..];
            if (!line.IsEmpty && line[^1] == (byte)'\r') line = line[..^1];
            // address perms offset dev inode path
            var rest = line;
            if (!NextField(ref rest, out var address) || !NextField(ref rest, out var perms)) continue;
            if (perms.Length < 3 || perms[0] != (byte)'r' || perms[1] != (byte)'-' || perms[2] != (byte)'x') continue;
            if (!NextField(ref rest, out _) || !NextField(ref rest, out _) || !NextField(ref rest, out _)) continue;
            var path = rest.Trim((byte)' ');
            bool wanted = false;
            foreach (var n in names)
                if (path.IndexOf(n) >= 0) { wanted = true; break; }
            if (!wanted) continue;
            int dash = address.IndexOf((byte)'-');
            if (dash <= 0) continue;
            if (ulong.TryParse(address[..dash], System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                && ulong.TryParse(address[(dash + 1)..], System.Globalization.NumberStyles.HexNumber, null, out ulong end) && end > start)
                into.Add((start, end));
        }
    }

    private static bool NextField(ref ReadOnlySpan<byte> s, out ReadOnlySpan<byte> field)
    {
        s = s.TrimStart((byte)' ');
        int sp = s.IndexOf((byte)' ');
        if (sp <= 0) { field = default; return false; }
        field = s[..sp];
        s = s[sp..];
        return true;
    }

    private const int MadvDontNeed = 4;
    private static bool s_noMadvise;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);

    [LibraryImport("libc", EntryPoint = "open")]
    private static unsafe partial int Open(byte* path, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

/// <summary>Has each scene put on the GPU as soon as it is built (and memory trimmed), and trims
/// again <see cref="MemoryTrim.FramesAfterLoad"/> frames after each load (the first scene too) and
/// after each change of the quality level, which sizes the render targets anew. Without a window
/// backend (the window closed) it does nothing.</summary>
internal sealed class MemoryTrimSchedule(WindowBackend? backend) : IFrameService, IThreadPoolWorkItem
{
    /// <summary>
    /// Real seconds between two hand-backs of the C heap's free pages while the window runs. Done on
    /// a worker thread (it takes 1-3 ms), so a frame never waits for it.
    /// </summary>
    public const double HeapSeconds = 2.0;

    private int _framesLeft = backend != null ? MemoryTrim.FramesAfterLoad : 0;
    private long _heapTrimmedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    private int _heapTrimming;
    private int _level = int.MinValue;
    private QualityState? _quality;

    /// <summary>Frames until the next trim, 0 when none is due.</summary>
    public int FramesLeft => _framesLeft;

    void IFrameService.SceneLoaded(Engine engine)
    {
        if (backend == null) return;
        backend.SceneBuilt();
        _framesLeft = MemoryTrim.FramesAfterLoad;
    }

    void IFrameService.EndFrame(Engine engine)
    {
        if (backend == null) return;
        int level = (_quality ??= RenderWorld.For(engine).Quality).Level;
        if (level != _level)
        {
            if (_level != int.MinValue) _framesLeft = MemoryTrim.FramesAfterLoad;
            _level = level;
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_heapTrimmedAt, now).TotalSeconds >= HeapSeconds
            && Interlocked.CompareExchange(ref _heapTrimming, 1, 0) == 0)
        {
            _heapTrimmedAt = now;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        if (_framesLeft <= 0 || --_framesLeft > 0) return;
        MemoryTrim.Now();
        _heapTrimmedAt = now;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try { MemoryTrim.HeapOnly(); }
        finally { Volatile.Write(ref _heapTrimming, 0); }
    }
}
