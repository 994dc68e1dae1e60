using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Spindrift.Platform;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>
/// The window's close button ends the game every time, saving progress: a window manager's close
/// (the WM_DELETE_WINDOW client message) sent to the real window twenty times, in the menu, in a
/// race and on the pause screen, gives twenty clean exits with the store written.
/// </summary>
[Collection(RealTimeWindowCollection.Name)]
public class CloseButtonTest(ITestOutputHelper output)
{
    [FactWithXvfb]
    public async Task TheCloseMessage_EndsTheGameAndSaves_TwentyTimesOutOfTwenty()
    {
        using var display = await XDisplay.StartAsync();
        using var x = XClose.Open(display.Name);
        Assert.NotNull(x);
        // (scene, press Escape first, after how long): the menu, a race under way, a paused race;
        // the close comes at different points of the frame each time.
        var runs = new List<(string Scene, bool Pause, int WaitMs)>();
        for (int i = 0; i < 20; i++) runs.Add((i % 3 == 0 ? "1" : "2", i % 3 == 2, 600 + 170 * i % 1300));
        int clean = 0;
        var failures = new StringBuilder();
        foreach (var (scene, pause, waitMs) in runs)
        {
            string dir = TestEngine.TempDir();
            string log = Path.Combine(dir, DebugLog.FileName);
            // A small window at the lowest quality: frames finish early, so the frame pacing waits
            // and polls the window's events several times a frame, as on a fast machine (where
            // closes were lost; in a full-size race on a software rasteriser they seldom were).
            File.WriteAllText(Path.Combine(dir, Settings.FileName), """{"windowWidth":320,"windowHeight":240}""");
            using var app = new App.AppProcess(["--scene", scene, "--name", "Zed", "--quality", "0", "--data-dir", dir],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
            string marker = scene == "1" ? "Scene 1 'Menu' loading" : "First frame drawn";
            for (int i = 0; i < 900 && !(File.Exists(log) && File.ReadAllText(log).Contains(marker)); i++) await Task.Delay(100);
            await Task.Delay(waitMs);
            if (pause)
            {
                display.MoveTo(640, 360);
                await display.TapAsync(XTest.Escape);
            }
            long window = 0;
            for (int i = 0; i < 100 && (window = x!.FindWindow(app.Id)) == 0; i++) await Task.Delay(100);
            Assert.True(window != 0, "the game's window was not found");
            x!.SendClose(window);
            var (code, _, stderr) = await app.WaitAsync(60);
            string text = File.Exists(log) ? File.ReadAllText(log) : "";
            bool saved = File.Exists(Path.Combine(dir, PreferenceStore.FileName));
            if (scene == "2")
            {
                using var e = TestEngine.Create(dir);
                saved &= e.Prefs.GetString("Name") == "Zed";
            }
            bool ok = code == 0 && saved && text.Contains("The window was closed; saving and closing.");
            if (ok) clean++;
            else failures.AppendLine($"scene {scene}{(pause ? " paused" : "")}: exit {code}, saved {saved}; {stderr.Trim()}");
        }
        output.WriteLine($"{clean} of {runs.Count} closes ended the game cleanly");
        Assert.True(clean == runs.Count, failures.ToString());
    }
}

/// <summary>Finds a client's window on an X display and asks it to close as a window manager does.</summary>
internal sealed class XClose : IDisposable
{
    private const string X11 = "libX11.so.6";
    private IntPtr _display;

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, nint offset, nint length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr prop);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr w, bool propagate, nint mask, byte[] ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);

    public static XClose? Open(string name)
    {
        var d = XOpenDisplay(name);
        return d == IntPtr.Zero ? null : new XClose { _display = d };
    }

    /// <summary>The top-level window whose _NET_WM_PID is <paramref name="pid"/>, or 0.</summary>
    public long FindWindow(int pid)
    {
        var pidAtom = XInternAtom(_display, "_NET_WM_PID", false);
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out uint n) == 0) return 0;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(_display, w, pidAtom, 0, 1, false, IntPtr.Zero, out _, out int format, out nuint items, out _, out var prop) != 0) continue;
                if (prop == IntPtr.Zero) continue;
                long value = items > 0 && format == 32 ? Marshal.ReadInt64(prop) : 0; // 32-bit items are held in longs
                XFree(prop);
                if (value == pid) return w;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return 0;
    }

    /// <summary>Sends WM_PROTOCOLS / WM_DELETE_WINDOW to the window, the message a close button makes.</summary>
    public void SendClose(long window)
    {
        var ev = new byte[192]; // XEvent on 64-bit
        BitConverter.TryWriteBytes(ev.AsSpan(0), 33);                                // ClientMessage
        BitConverter.TryWriteBytes(ev.AsSpan(16), 1);                                // send_event
        BitConverter.TryWriteBytes(ev.AsSpan(24), (long)_display);
        BitConverter.TryWriteBytes(ev.AsSpan(32), window);
        BitConverter.TryWriteBytes(ev.AsSpan(40), (long)XInternAtom(_display, "WM_PROTOCOLS", false));
        BitConverter.TryWriteBytes(ev.AsSpan(48), 32);                               // format
        BitConverter.TryWriteBytes(ev.AsSpan(56), (long)XInternAtom(_display, "WM_DELETE_WINDOW", false));
        BitConverter.TryWriteBytes(ev.AsSpan(64), 0L);                               // CurrentTime
        XSendEvent(_display, (IntPtr)window, false, 0, ev);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
