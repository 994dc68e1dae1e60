using System.Runtime.InteropServices;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Finds out whether a window can really be opened before the window library tries: on Linux its
/// failure to reach a display ends the process with a crash .NET cannot catch. The window library
/// here speaks X11 (on a Wayland desktop through XWayland), so the test is an X connection opened
/// and closed.
/// An X server with no clients left resets itself, and a virtual one (Xvfb) refuses connections
/// while it does: closing the probe's connection just before the window library opens its own can
/// land in that moment and crash. So the window keeps the probe's connection until its own is
/// open (<see cref="CanOpen(out string, bool)"/> with hold, then <see cref="Release"/>).
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    private static nint _held;

    /// <summary>True when a display can be opened; otherwise false and why. With
    /// <paramref name="hold"/> the connection stays open until <see cref="Release"/>.</summary>
    public static bool CanOpen(out string reason, bool hold = false)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            reason = string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : WaylandSocketExists(wayland)
                    ? $"DISPLAY is not set; the Wayland display '{wayland}' needs XWayland for this window"
                    : $"DISPLAY is not set and the Wayland display '{wayland}' has no socket";
            return false;
        }
        try
        {
            // A null name makes Xlib read DISPLAY itself, exactly as the window library will.
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                reason = $"the X display '{x}' cannot be opened";
                return false;
            }
            if (hold)
            {
                Release();
                _held = display;
            }
            else XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    /// <summary>Closes a connection kept by <see cref="CanOpen(out string, bool)"/>, if any.</summary>
    public static void Release()
    {
        if (_held == 0) return;
        XCloseDisplay(_held);
        _held = 0;
    }

    /// <summary>Whether the socket of a Wayland display exists (a name relative to XDG_RUNTIME_DIR, or a full path).</summary>
    internal static bool WaylandSocketExists(string name)
    {
        string path = name;
        if (!Path.IsPathRooted(name))
        {
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (string.IsNullOrEmpty(runtime)) return false;
            path = Path.Combine(runtime, name);
        }
        try { return File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Directory) == 0; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
