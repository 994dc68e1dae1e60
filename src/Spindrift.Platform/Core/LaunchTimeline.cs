using System.Diagnostics;

namespace Spindrift.Platform;

/// <summary>Where the launch stands: the time since the process started, for the log and the frame statistics.</summary>
public static class LaunchTimeline
{
    /// <summary>Milliseconds since the process started (0 where the platform cannot say).</summary>
    public static double SinceProcessStartMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }
}
