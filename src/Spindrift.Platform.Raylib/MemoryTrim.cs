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
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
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
