using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spindrift.Tests.Window;

/// <summary>
/// A virtual X display of the test's own (Xvfb) and real input events sent into it through the
/// XTest extension: the pointer moves and clicks, keys go down and up, exactly as a person's
/// would reach the game's window. Only on Linux with Xvfb, libX11 and libXtst present.
/// </summary>
internal sealed partial class XDisplay : IDisposable
{
    private readonly Process _xvfb;
    private IntPtr _dpy;

    public string Name { get; }

    public static bool Available =>
        OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb") && NativeLibrary.TryLoad("libXtst.so.6", out _) && NativeLibrary.TryLoad("libX11.so.6", out _);

    private XDisplay(Process xvfb, string name)
    {
        _xvfb = xvfb;
        Name = name;
    }

    public static async Task<XDisplay> StartAsync()
    {
        var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        string? number = await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb gave no display");
        var d = new XDisplay(xvfb, ":" + number!.Trim());
        d._dpy = XOpenDisplay(d.Name);
        Assert.True(d._dpy != IntPtr.Zero, $"could not connect to {d.Name}");
        return d;
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_dpy, -1, x, y, 0);
        XFlush(_dpy);
    }

    /// <summary>Moves there and clicks the left button (down, a short pause, up).</summary>
    public async Task ClickAsync(int x, int y)
    {
        MoveTo(x, y);
        await Task.Delay(120);
        XTestFakeButtonEvent(_dpy, 1, 1, 0);
        XFlush(_dpy);
        await Task.Delay(250); // held over several frames, even when the machine is busy
        XTestFakeButtonEvent(_dpy, 1, 0, 0);
        XFlush(_dpy);
        await Task.Delay(200);
    }

    /// <summary>A key by its X name ("Return", "Escape", "space", "i", "F12", "Up").</summary>
    public void Key(string keysym, bool down)
    {
        ulong sym = XStringToKeysym(keysym);
        Assert.True(sym != 0, $"no key named {keysym}");
        uint code = XKeysymToKeycode(_dpy, sym);
        Assert.True(code != 0, $"no key code for {keysym}");
        XTestFakeKeyEvent(_dpy, code, down ? 1 : 0, 0);
        XFlush(_dpy);
    }

    public async Task TapAsync(string keysym, int holdMs = 250)
    {
        Key(keysym, true);
        await Task.Delay(holdMs);
        Key(keysym, false);
        await Task.Delay(200);
    }

    public async Task TypeAsync(string text)
    {
        foreach (char c in text)
        {
            bool upper = char.IsUpper(c);
            if (upper) Key("Shift_L", true);
            await TapAsync(char.ToLowerInvariant(c).ToString(), 150);
            if (upper) Key("Shift_L", false);
        }
    }

    public void Dispose()
    {
        if (_dpy != IntPtr.Zero) { XCloseDisplay(_dpy); _dpy = IntPtr.Zero; }
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.Dispose();
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr dpy);
    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr dpy);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XStringToKeysym(string name);
    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr dpy, ulong keysym);
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr dpy, uint keycode, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr dpy, uint button, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr dpy, int screen, int x, int y, ulong delay);
}
