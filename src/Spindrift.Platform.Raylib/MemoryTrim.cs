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
    /// Names of the libraries whose code runs only while shaders are compiled: a software GL
    /// driver's LLVM. Its code pages (about 48 MB of them touched by the time a race has drawn its
    /// first frames) stay counted in the process's memory though nothing runs them between scene
    /// loads and quality changes.
    /// </summary>
    private static readonly string[] s_compilerLibraries = ["/libLLVM"];

    /// <summary>
    /// Lets go of the resident code pages of the shader compiler (<see cref="s_compilerLibraries"/>).
    /// Returns the bytes of mappings released (0 where there is none or the system has no such call).
    /// </summary>
    public static long ReleaseCompilerCode() => ReleaseCode(s_compilerLibraries);

    /// <summary>
    /// Drops this process's resident pages of the code of the libraries whose path contains one of
    /// <paramref name="names"/>. They are clean pages of a file mapped read-only and executable, so
    /// nothing is lost: the next call into the library reads the pages it runs back from the file
    /// (from the file cache, as a rule). Writable mappings are left alone, as their private changes
    /// would be. The mappings are read afresh each time, so a library unloaded since the last call
    /// (and whatever took its place) is never touched.
    /// </summary>
    internal static long ReleaseCode(ReadOnlySpan<string> names)
    {
        if (!OperatingSystem.IsLinux() || s_noMadvise) return 0;
        string maps;
        try { maps = File.ReadAllText("/proc/self/maps"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        long released = 0;
        foreach (var (start, end) in CodeRanges(maps, names))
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

    /// <summary>The executable, unwritable mappings of files whose path contains one of <paramref name="names"/>, from a /proc maps listing.</summary>
    internal static List<(ulong Start, ulong End)> CodeRanges(string maps, ReadOnlySpan<string> names)
    {
        var ranges = new List<(ulong, ulong)>();
        foreach (var line in maps.AsSpan().EnumerateLines())
        {
            // address perms offset dev inode path
            var rest = line;
            if (!NextField(ref rest, out var address) || !NextField(ref rest, out var perms)) continue;
            if (perms.Length < 3 || perms[0] != 'r' || perms[1] != '-' || perms[2] != 'x') continue;
            if (!NextField(ref rest, out _) || !NextField(ref rest, out _) || !NextField(ref rest, out _)) continue;
            var path = rest.Trim();
            bool wanted = false;
            foreach (var n in names)
                if (path.Contains(n, StringComparison.Ordinal)) { wanted = true; break; }
            if (!wanted) continue;
            int dash = address.IndexOf('-');
            if (dash <= 0) continue;
            if (ulong.TryParse(address[..dash], System.Globalization.NumberStyles.HexNumber, null, out ulong start)
                && ulong.TryParse(address[(dash + 1)..], System.Globalization.NumberStyles.HexNumber, null, out ulong end) && end > start)
                ranges.Add((start, end));
        }
        return ranges;
    }

    private static bool NextField(ref ReadOnlySpan<char> s, out ReadOnlySpan<char> field)
    {
        s = s.TrimStart(' ');
        int sp = s.IndexOf(' ');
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
}

/// <summary>Has each scene put on the GPU as soon as it is built (and memory trimmed), and trims
/// again <see cref="MemoryTrim.FramesAfterLoad"/> frames after each load (the first scene too) and
/// after each change of the quality level, which sizes the render targets anew. Without a window
/// backend (the window closed) it does nothing.</summary>
internal sealed class MemoryTrimSchedule(WindowBackend? backend) : IFrameService
{
    private int _framesLeft = backend != null ? MemoryTrim.FramesAfterLoad : 0;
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
        if (_framesLeft <= 0 || --_framesLeft > 0) return;
        MemoryTrim.Now();
    }
}
