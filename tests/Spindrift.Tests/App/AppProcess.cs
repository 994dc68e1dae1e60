using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spindrift.Tests.App;

/// <summary>The real app run as a child process, its output captured.</summary>
internal sealed partial class AppProcess : IDisposable
{
    private readonly Process _proc;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    public AppProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Spindrift.dll");
        Assert.True(File.Exists(app), $"the app is not next to the tests: {app}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        _proc = StartWithInterruptsHeard(psi);
        _stdout = _proc.StandardOutput.ReadToEndAsync();
        _stderr = _proc.StandardError.ReadToEndAsync();
    }

    public int Id => _proc.Id;

    /// <summary>Waits for the exit (killing the child after a generous limit); exit code and output.</summary>
    public async Task<(int Exit, string Stdout, string Stderr)> WaitAsync(int limitSeconds = 60)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds));
        try { await _proc.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // Ending the whole tree also closes the pipes, which lets the stderr read awaited in
            // the failure message finish.
            _proc.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not exit within {limitSeconds} s; stderr: {await _stderr}");
        }
        return (_proc.ExitCode, await _stdout, await _stderr);
    }

    /// <summary>
    /// Starts the child so that Ctrl+C (SIGINT) reaches it. A test run started in the background of a
    /// non-interactive shell ignores SIGINT, and a child inherits an ignored signal (the runtime then leaves
    /// it ignored, as a background job should), so the SIGINT test would wait for an exit that never
    /// comes. For the start only, SIGINT goes back to its default here, then is ignored again.
    /// </summary>
    private static Process StartWithInterruptsHeard(ProcessStartInfo psi)
    {
        if (!OperatingSystem.IsLinux() || !InterruptIgnored()) return Process.Start(psi)!;
        lock (s_startLock)
        {
            nint previous = SetSignal(SigInt, SigDefault);
            try { return Process.Start(psi)!; }
            finally { SetSignal(SigInt, previous); }
        }
    }

    private const int SigInt = 2;
    private const nint SigDefault = 0;
    private static readonly object s_startLock = new();

    /// <summary>Whether this process ignores SIGINT (bit 1 of the SigIgn mask in /proc/self/status).</summary>
    internal static bool InterruptIgnored()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (SigInt - 1))) != 0;
        return false;
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint SetSignal(int signal, nint handler);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int PosixKill(int pid, int signal);

    public void Signal(int signal) => Assert.Equal(0, PosixKill(_proc.Id, signal));

    public void Dispose()
    {
        if (!_proc.HasExited) _proc.Kill(entireProcessTree: true);
        _proc.Dispose();
    }
}
