using System.Text.Json;
using Spindrift.Platform;

namespace Spindrift.Tests.Window;

/// <summary>
/// Waiting on what the game shows from outside its process: a condition polled until it holds
/// (a line in its log, a value in its stores), never a guess at how long a step takes.
/// </summary>
internal static class WindowWait
{
    /// <summary>Asks <paramref name="probe"/> every 50 ms until it answers, for at most <paramref name="seconds"/>; null when it never did.</summary>
    public static async Task<string?> Poll(Func<string?> probe, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (probe() is { } answer) return answer;
            if (DateTime.UtcNow >= until) return null;
            await Task.Delay(50);
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds, for at most <paramref name="seconds"/>; whether it came to hold.</summary>
    public static async Task<bool> Until(Func<bool> condition, double seconds) => await Poll(() => condition() ? "" : null, seconds) != null;

    /// <summary>An integer of the preference store as the game last saved it, or null (no file yet, no such key).</summary>
    public static int? StoredInt(string dir, string key)
    {
        string path = Path.Combine(dir, PreferenceStore.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(ReadShared(path));
            return doc.RootElement.TryGetProperty(key, out var e) && e.TryGetProperty("v", out var v) && v.TryGetInt32(out int i) ? i : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or InvalidOperationException) { return null; } // replaced while read, or not the store's shape
    }

    /// <summary>The line of the game's --ui-watch file that starts with <paramref name="key"/> ("scene", "focus"), or null (no file yet).</summary>
    public static string? Watched(string file, string key)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadAllLines(file))
                if (line == key || line.StartsWith(key + " ", StringComparison.Ordinal)) return line;
        }
        catch (IOException) { } // replaced while read: asked again on the next poll
        return null;
    }

    /// <summary>Whether the --ui-watch file shows scene <paramref name="scene"/> at least <paramref name="seconds"/> whole seconds of game time in.</summary>
    public static bool SceneRunFor(string file, int scene, int seconds)
    {
        var p = Watched(file, "scene")?.Split(' ');
        return p is [_, var s, var t] && int.TryParse(s, out int index) && index == scene
            && long.TryParse(t, out long run) && run >= seconds;
    }

    public static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(fs);
        return r.ReadToEnd();
    }
}
