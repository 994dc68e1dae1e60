using System.Diagnostics;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>Runs the app in a real window and waits for it.</summary>
internal static class WindowRun
{
    private const string Xvfb = "/usr/bin/Xvfb";

    /// <summary>Runs the app with <paramref name="args"/> and <c>--screenshot</c> into <paramref name="dir"/>
    /// (also its data folder), checks it exited cleanly and reads the picture back.</summary>
    public static async Task<(int W, int H, byte[] Rgb)> Screenshot(ITestOutputHelper output, string dir, params string[] args)
    {
        var png = Path.Combine(dir, "shot.png");
        Assert.Equal(0, await App(output, [.. args, "--screenshot", png, "--data-dir", dir]));
        return PngReader.Read(File.ReadAllBytes(png));
    }

    /// <summary>How many pixels inside the box (fractions of the picture's width and height) <paramref name="match"/> takes, by red, green and blue.</summary>
    public static int Count((int W, int H, byte[] Rgb) shot, (float X0, float X1, float Y0, float Y1) box, Func<int, int, int, bool> match)
    {
        var (w, h, rgb) = shot;
        int n = 0;
        for (int y = (int)(h * box.Y0); y < (int)(h * box.Y1); y++)
            for (int x = (int)(w * box.X0); x < (int)(w * box.X1); x++)
            {
                int i = (y * w + x) * 3;
                if (match(rgb[i], rgb[i + 1], rgb[i + 2])) n++;
            }
        return n;
    }

    /// <summary>The pixels <paramref name="match"/> takes inside the box, and the rectangle they cover
    /// (in pixels; empty when none matched): how much of its own drawn bounds a text fills.</summary>
    public static (int Count, int X0, int Y0, int X1, int Y1) Ink((int W, int H, byte[] Rgb) shot, (float X0, float X1, float Y0, float Y1) box, Func<int, int, int, bool> match)
    {
        var (w, h, rgb) = shot;
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = (int)(h * box.Y0); y < (int)(h * box.Y1); y++)
            for (int x = (int)(w * box.X0); x < (int)(w * box.X1); x++)
            {
                int i = (y * w + x) * 3;
                if (!match(rgb[i], rgb[i + 1], rgb[i + 2])) continue;
                n++;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return n == 0 ? (0, 0, 0, 0, 0) : (n, x0, y0, x1 + 1, y1 + 1);
    }

    /// <summary>
    /// Starts the app with <paramref name="args"/>, passes its output on and returns its exit code;
    /// fails after 90 s. Without a display it gets an X server of its own, which picks a free
    /// display number itself (xvfb-run's search for one can race another server starting).
    /// </summary>
    public static Task<int> App(ITestOutputHelper output, params string[] args) => AppOnScreen(output, "1280x720", args);

    /// <summary>As <see cref="App"/> on an X server of its own whose screen is <paramref name="screen"/> ("WxH").</summary>
    public static async Task<int> AppOnScreen(ITestOutputHelper output, string screen, params string[] args)
        => (await Run(output, screen, args)).Exit;

    /// <summary>As <see cref="App"/>, also handing back what the app wrote on its standard output (a bench's JSON line) and error.</summary>
    public static Task<(int Exit, string Stdout, string Stderr)> AppWithOutput(ITestOutputHelper output, params string[] args) => Run(output, "1280x720", args);

    private static async Task<(int Exit, string Stdout, string Stderr)> Run(ITestOutputHelper output, string screen, string[] args)
    {
        var launcher = WindowSmokeTest.FindLauncher(out bool viaXvfb)!;
        var app = Path.Combine(AppContext.BaseDirectory, "Spindrift.dll");
        Assert.True(File.Exists(app), $"the app is not next to the tests: {app}");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        Process? server = null;
        if (viaXvfb && File.Exists(Xvfb))
        {
            server = Process.Start(new ProcessStartInfo(Xvfb, ["-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            })!;
            _ = server.StandardError.ReadToEndAsync();
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.False(string.IsNullOrWhiteSpace(number), "the X server gave no display");
            psi.FileName = "dotnet";
            psi.Environment["DISPLAY"] = ":" + number!.Trim();
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (viaXvfb)
        {
            psi.FileName = launcher;
            foreach (var a in new[] { "-a", "-s", "-screen 0 " + screen + "x24" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);

        try
        {
            using var proc = Process.Start(psi)!;
            var stdout = proc.StandardOutput.ReadToEndAsync();
            var stderr = proc.StandardError.ReadToEndAsync();
            using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90)))
            {
                try { await proc.WaitForExitAsync(timeout.Token); }
                catch (OperationCanceledException)
                {
                    proc.Kill(entireProcessTree: true);
                    Assert.Fail("the window did not finish within 90 s");
                }
            }
            string printed = await stdout, errors = await stderr;
            output.WriteLine(printed);
            output.WriteLine(errors);
            return (proc.ExitCode, printed, errors);
        }
        finally
        {
            if (server != null)
            {
                if (!server.HasExited) server.Kill();
                await server.WaitForExitAsync();
                server.Dispose();
            }
        }
    }
}
