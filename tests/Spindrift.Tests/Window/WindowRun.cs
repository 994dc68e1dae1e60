using System.Diagnostics;
using Xunit.Abstractions;

namespace Spindrift.Tests.Window;

/// <summary>Runs the app in a real window and waits for it.</summary>
internal static class WindowRun
{
    private const string Xvfb = "/usr/bin/Xvfb";

    /// <summary>
    /// Starts the app with <paramref name="args"/>, passes its output on and returns its exit code;
    /// fails after 90 s. Without a display it gets an X server of its own, which picks a free
    /// display number itself (xvfb-run's search for one can race another server starting).
    /// </summary>
    public static async Task<int> App(ITestOutputHelper output, params string[] args)
    {
        var launcher = WindowSmokeTest.FindLauncher(out bool viaXvfb)!;
        var app = Path.Combine(AppContext.BaseDirectory, "Spindrift.dll");
        Assert.True(File.Exists(app), $"the app is not next to the tests: {app}");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        Process? server = null;
        if (viaXvfb && File.Exists(Xvfb))
        {
            server = Process.Start(new ProcessStartInfo(Xvfb, ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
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
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }) psi.ArgumentList.Add(a);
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
            output.WriteLine(await stdout);
            output.WriteLine(await stderr);
            return proc.ExitCode;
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
