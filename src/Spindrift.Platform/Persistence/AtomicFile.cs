using System.Globalization;

namespace Spindrift.Platform;

/// <summary>
/// Whole-file writes that a crash cannot tear: the text goes to "name.tmp", is synced to disk and
/// then renamed over the old file, so the file on disk is always the old or the new version.
/// Also the shared "move a broken file aside" step of the preference store and the settings.
/// </summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Reads the whole file. False with a reason when it exists but cannot be read;
    /// false with a null reason when there is no file.</summary>
    public static bool TryRead(string path, out string text, out string? failure)
    {
        text = "";
        failure = null;
        try
        {
            if (!File.Exists(path)) return false;
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            failure = ex.Message;
            return false;
        }
    }

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> through a synced temporary file.</summary>
    public static void Write(string path, string text)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + TempSuffix;
        byte[] bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Removes a temporary file left behind by a write that was cut short.</summary>
    public static void RemoveLeftoverTemp(string path, DebugLog log)
    {
        string tmp = path + TempSuffix;
        try
        {
            if (!File.Exists(tmp)) return;
            File.Delete(tmp);
            log.Info($"Removed '{tmp}', left over from an interrupted save.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not remove '{tmp}': {ex.Message}");
        }
    }

    /// <summary>
    /// Moves an unreadable file to "name.corrupt-yyyyMMddHHmmss" (with a counter if that name is
    /// taken) and returns the new path, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) && n < 1000; n++) target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Moves the broken file aside and writes the one log line that explains it.</summary>
    public static void QuarantineBroken(string path, string what, string reason, DebugLog log)
    {
        string? moved = MoveAside(path);
        if (moved != null)
            log.Error($"The {what} could not be read ({reason}); it was moved to {moved} and the game starts fresh.");
        else
            log.Error($"The {what} could not be read ({reason}); it could not be moved aside either, and the game starts fresh (the next save replaces {path}).");
    }
}
