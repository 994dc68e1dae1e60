namespace Spindrift.Platform;

/// <summary>Where the game keeps its preference store, settings and log by default.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/spindrift on Linux, %APPDATA%\Spindrift on Windows, ~/Library/Application Support/Spindrift on macOS.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Spindrift");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Spindrift");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "spindrift");
    }
}
