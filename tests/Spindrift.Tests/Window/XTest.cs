using System.Runtime.InteropServices;

namespace Spindrift.Tests.Window;

/// <summary>
/// Real keyboard and mouse events for an X display, sent through the XTEST extension
/// (libXtst), as a person at that display would press keys and click.
/// </summary>
internal sealed class XTest : IDisposable
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    private IntPtr _display;

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    public const uint Return = 0xff0d, Escape = 0xff1b, Down = 0xff54, Up = 0xff52, Left = 0xff51, Right = 0xff53;

    public static bool Available => NativeLibrary.TryLoad(Xtst, out _) && NativeLibrary.TryLoad(X11, out _);

    public static XTest? Open(string display)
    {
        var d = XOpenDisplay(display);
        return d == IntPtr.Zero ? null : new XTest { _display = d };
    }

    /// <summary>Presses and releases a key by its keysym (a letter's keysym is its lower-case character); held long enough for a slow frame to see it.</summary>
    public void Key(uint keysym, int holdMs = 250)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XFlush(_display);
        Thread.Sleep(holdMs);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XFlush(_display);
    }

    public void Type(string lowerCaseText)
    {
        foreach (char c in lowerCaseText) { Key(c, 120); Thread.Sleep(80); }
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, 0, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Moves to a point, then presses and releases the left button there.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x - 3, y - 3);
        Thread.Sleep(120);
        MoveTo(x, y);
        Thread.Sleep(200);
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XFlush(_display);
        Thread.Sleep(250); // held across a few frames, so a slow frame still sees it down
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
