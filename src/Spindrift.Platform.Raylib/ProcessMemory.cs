using System.Globalization;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// What the process holds by use rather than by residence: its private memory (pages no other
/// process shares, clean or dirty) and its proportional share (shared pages split among the
/// processes that map them), from the kernel's one-line-per-field summary of its mappings.
/// </summary>
public static class ProcessMemory
{
    public const string RollupPath = "/proc/self/smaps_rollup";

    /// <summary>Private and proportional memory in megabytes; false where the system has no summary (not Linux, or an old kernel).</summary>
    public static bool TryRead(out double privateMB, out double proportionalMB)
    {
        privateMB = proportionalMB = 0;
        if (!OperatingSystem.IsLinux()) return false;
        string text;
        try { text = File.ReadAllText(RollupPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        return TryParse(text, out privateMB, out proportionalMB);
    }

    /// <summary>Reads a summary's Private_Clean + Private_Dirty and its Pss (kilobytes) as megabytes.</summary>
    public static bool TryParse(string rollup, out double privateMB, out double proportionalMB)
    {
        long clean = -1, dirty = -1, pss = -1;
        foreach (var line in rollup.AsSpan().EnumerateLines())
        {
            if (Field(line, "Private_Clean:", out long v)) clean = v;
            else if (Field(line, "Private_Dirty:", out v)) dirty = v;
            else if (Field(line, "Pss:", out v)) pss = v;
        }
        bool ok = clean >= 0 && dirty >= 0 && pss >= 0;
        privateMB = ok ? (clean + dirty) / 1024.0 : 0;
        proportionalMB = ok ? pss / 1024.0 : 0;
        return ok;
    }

    private static bool Field(ReadOnlySpan<char> line, string name, out long kB)
    {
        kB = 0;
        if (!line.StartsWith(name, StringComparison.Ordinal)) return false;
        var rest = line[name.Length..].Trim();
        if (rest.EndsWith("kB", StringComparison.Ordinal)) rest = rest[..^2].TrimEnd();
        return long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out kB);
    }
}
