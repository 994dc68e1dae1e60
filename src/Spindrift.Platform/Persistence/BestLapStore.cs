using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Spindrift.Platform;

/// <summary>
/// A recorded lap: the boat's position and heading at a fixed interval from the moment it crossed
/// the start of the lap. Replayed by the ghost boat.
/// </summary>
public sealed class GhostTrack
{
    public const float DefaultInterval = 0.1f;
    /// <summary>Longest lap a ghost keeps (ten minutes at the default interval).</summary>
    public const int MaxSamples = 6000;

    public float Interval { get; }
    public Vector3[] Positions { get; }
    public Quaternion[] Rotations { get; }

    public GhostTrack(float interval, Vector3[] positions, Quaternion[] rotations)
    {
        if (!(interval > 0f) || !float.IsFinite(interval)) throw new ArgumentOutOfRangeException(nameof(interval));
        if (positions.Length != rotations.Length) throw new ArgumentException("A ghost needs one heading per position.");
        Interval = interval;
        Positions = positions;
        Rotations = rotations;
    }

    public int Count => Positions.Length;
    /// <summary>Seconds from the first to the last sample.</summary>
    public float Duration => Count > 1 ? (Count - 1) * Interval : 0f;

    /// <summary>The pose <paramref name="t"/> seconds into the lap, between samples; false past the end or before the start.</summary>
    public bool Sample(float t, out Vector3 position, out Quaternion rotation)
    {
        position = default; rotation = Quaternion.Identity;
        if (Count == 0 || !(t >= 0f) || t > Duration) return false;
        float f = t / Interval;
        int i = Math.Min((int)f, Count - 1);
        int j = Math.Min(i + 1, Count - 1);
        float u = f - i;
        position = Vector3.Lerp(Positions[i], Positions[j], u);
        rotation = Quaternion.Slerp(Rotations[i], Rotations[j], u);
        return true;
    }

    /// <summary>Packed as little-endian floats (x y z, qx qy qz qw per sample), base64.</summary>
    internal string Encode()
    {
        var bytes = new byte[Count * 7 * 4];
        var span = bytes.AsSpan();
        for (int i = 0; i < Count; i++)
        {
            var p = Positions[i]; var q = Rotations[i];
            int o = i * 28;
            BitConverter.TryWriteBytes(span[o..], p.X); BitConverter.TryWriteBytes(span[(o + 4)..], p.Y); BitConverter.TryWriteBytes(span[(o + 8)..], p.Z);
            BitConverter.TryWriteBytes(span[(o + 12)..], q.X); BitConverter.TryWriteBytes(span[(o + 16)..], q.Y);
            BitConverter.TryWriteBytes(span[(o + 20)..], q.Z); BitConverter.TryWriteBytes(span[(o + 24)..], q.W);
        }
        return Convert.ToBase64String(bytes);
    }

    internal static GhostTrack? Decode(float interval, string data)
    {
        if (!(interval > 0f) || !float.IsFinite(interval)) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(data); }
        catch (FormatException) { return null; }
        if (bytes.Length % 28 != 0 || bytes.Length / 28 > MaxSamples) return null;
        int n = bytes.Length / 28;
        var pos = new Vector3[n];
        var rot = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            int o = i * 28;
            float F(int k) => BitConverter.ToSingle(bytes, o + k);
            pos[i] = new Vector3(F(0), F(4), F(8));
            rot[i] = new Quaternion(F(12), F(16), F(20), F(24));
            if (!float.IsFinite(pos[i].X + pos[i].Y + pos[i].Z) || !float.IsFinite(rot[i].LengthSquared()) || rot[i].LengthSquared() < 1e-6f) return null;
            rot[i] = Quaternion.Normalize(rot[i]);
        }
        return new GhostTrack(interval, pos, rot);
    }
}

/// <summary>
/// The best lap of each course in each mode, and one ghost per course, kept in "bestlaps.json" in
/// the data folder. Which races record a ghost is the game's choice: it offers one only with the
/// laps of the mode whose races show it, and the store keeps it with that mode's new best. The file is the store's alone: a broken settings or
/// preference file beside it does not touch it, and a broken "bestlaps.json" is moved aside with
/// a log line and the records start empty. Entries that make no sense (a negative time, a
/// ghost that does not decode, a name that is not valid text) are skipped one by one with a log
/// line, and the file is first copied to "bestlaps.json.skipped-…" so the next save loses nothing.
/// </summary>
public sealed class BestLapStore
{
    public const string FileName = "bestlaps.json";

    private readonly Dictionary<string, float> _best = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GhostTrack> _ghosts = new(StringComparer.Ordinal);
    private DebugLog? _log;

    public string? FilePath { get; private set; }

    /// <summary>Bumped by every new best, so a label can ask again only when something changed.</summary>
    public int Version { get; private set; }

    /// <summary>An empty store kept in memory only.</summary>
    public BestLapStore() { }

    public static string Key(string course, int mode) => course + "/" + mode.ToString(CultureInfo.InvariantCulture);

    public bool TryGetBest(string course, int mode, out float seconds) => _best.TryGetValue(Key(course, mode), out seconds);

    /// <summary>The ghost of <paramref name="course"/>'s best lap, if one was recorded.</summary>
    public GhostTrack? Ghost(string course) => _ghosts.GetValueOrDefault(course);

    /// <summary>Keeps <paramref name="seconds"/> when it beats the course's best in that mode (and the lap's
    /// ghost, when one is offered), then saves. Returns true for a new best.</summary>
    public bool Offer(string course, int mode, float seconds, GhostTrack? ghost = null)
    {
        if (string.IsNullOrEmpty(course) || !float.IsFinite(seconds) || seconds <= 0f) return false;
        string key = Key(course, mode);
        if (_best.TryGetValue(key, out float old) && old <= seconds) return false;
        _best[key] = seconds;
        Version++;
        if (ghost != null && ghost.Count > 1) _ghosts[course] = ghost;
        Save();
        return true;
    }

    public static BestLapStore Load(string? dataDir, DebugLog log)
    {
        var store = new BestLapStore { _log = log };
        if (dataDir == null) return store;
        string path = Path.Combine(dataDir, FileName);
        store.FilePath = path;
        try
        {
            var outcome = AtomicFile.ReadJsonObject(path, "best-lap file", log, out var doc, out _);
            if (outcome == AtomicFile.JsonFileOutcome.Folder)
            {
                log.Error($"The best-lap file could not be read (a folder stands at {path}); no best laps are kept this time.");
                store.FilePath = null;
            }
            if (outcome != AtomicFile.JsonFileOutcome.Read) return store;
            using (doc)
            {
                var root = doc!.RootElement;
                if (!root.TryGetProperty("laps", out var laps) || laps.ValueKind != JsonValueKind.Object)
                {
                    AtomicFile.QuarantineBroken(path, "best-lap file", "expected an object with \"laps\"", log);
                    return store;
                }
                store.Read(laps, root, path, log);
            }
        }
        catch (Exception ex)
        {
            // Never stop the game over its records: what was read so far stands, and the file is
            // kept aside before this run's records are saved over it.
            log.Error($"The best-lap file {path} could not be read whole ({ex.GetType().Name}: {ex.Message}).");
            if (store.FilePath != null) store.KeepSkipped(path, 1, log);
        }
        return store;
    }

    /// <summary>Reads the laps and ghosts entry by entry: an entry that cannot be read is skipped
    /// alone, and the file is copied aside first so the next save, which leaves it out, loses nothing.</summary>
    private void Read(JsonElement laps, JsonElement root, string path, DebugLog log)
    {
        int skipped = 0;
        foreach (var p in laps.EnumerateObject())
        {
            if (!TryName(p, out string name))
            {
                skipped++;
                log.Warning($"A best lap in {path} has a name that is not valid text; skipped.");
                continue;
            }
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float s) && float.IsFinite(s) && s > 0f && ValidKey(name))
            {
                // A course named twice keeps its better time; the rewrite holds it once.
                if (_best.TryGetValue(name, out float other)) { skipped++; s = Math.Min(s, other); }
                _best[name] = s;
            }
            else
            {
                skipped++;
                log.Warning($"Best lap '{Printable(name)}' in {path} is not a lap time; skipped.");
            }
        }
        if (root.TryGetProperty("ghosts", out var ghosts))
        {
            if (ghosts.ValueKind != JsonValueKind.Object)
            {
                skipped++;
                log.Warning($"The ghosts in {path} are not a set of recorded laps; skipped.");
            }
            else
            {
                foreach (var g in ghosts.EnumerateObject())
                {
                    bool named = TryName(g, out string name);
                    var track = named ? ReadGhost(g.Value) : null;
                    if (track != null) _ghosts[name] = track;
                    else
                    {
                        skipped++;
                        log.Warning($"Ghost '{(named ? Printable(name) : "?")}' in {path} could not be read; skipped.");
                    }
                }
            }
        }
        if (skipped > 0) KeepSkipped(path, skipped, log);
    }

    private static GhostTrack? ReadGhost(JsonElement g)
    {
        if (g.ValueKind != JsonValueKind.Object) return null;
        if (!g.TryGetProperty("interval", out var iv) || iv.ValueKind != JsonValueKind.Number || !iv.TryGetSingle(out float interval)) return null;
        if (!g.TryGetProperty("samples", out var data) || data.ValueKind != JsonValueKind.String) return null;
        string? samples;
        try { samples = data.GetString(); }
        catch (InvalidOperationException) { return null; } // an escaped lone surrogate
        var track = GhostTrack.Decode(interval, samples ?? "");
        return track != null && track.Count > 1 ? track : null;
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; } // an escaped lone surrogate
    }

    /// <summary>A name as it can go into one log line: control characters escaped.</summary>
    private static string Printable(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c) || char.IsSurrogate(c)) return JsonEncodedText.Encode(s, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
        return s;
    }

    /// <summary>Some entries were skipped: the original is copied aside before a save rewrites it
    /// without them. When no copy can be made the file is left as it is for this run.</summary>
    private void KeepSkipped(string path, int skipped, DebugLog log)
    {
        string parts = skipped == 1 ? "1 entry" : skipped.ToString(CultureInfo.InvariantCulture) + " entries";
        string? copy = AtomicFile.KindOf(path) == PathKind.RegularFile ? AtomicFile.KeepCopy(path) : null;
        if (copy != null)
        {
            log.Warning($"The best-lap file had {parts} that could not be read as they stand; the original file was kept as {copy}.");
            return;
        }
        log.Error($"The best-lap file had {parts} that could not be read as they stand, and no copy of it could be kept; it is left untouched this run.");
        FilePath = null;
    }

    private static bool ValidKey(string key)
    {
        int slash = key.LastIndexOf('/');
        return slash > 0 && int.TryParse(key.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    public void Save()
    {
        if (FilePath == null) return;
        try { AtomicFile.Write(FilePath, Serialize()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            _log?.Error($"The best laps could not be saved to {FilePath}: {ex.Message}");
        }
    }

    internal string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("laps");
            foreach (var (k, v) in _best.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("ghosts");
            foreach (var (k, g) in _ghosts.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                w.WriteNumber("interval", g.Interval);
                w.WriteString("samples", g.Encode());
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}

/// <summary>The running engine's <see cref="BestLapStore"/>, loaded from its data folder on first use.</summary>
public static class BestLaps
{
    public static BestLapStore Current => For(Engine.Require());

    public static BestLapStore For(Engine engine) => engine.Services.Get<BestLapStore>() ?? LoadInto(engine);

    private static BestLapStore LoadInto(Engine engine)
    {
        var store = BestLapStore.Load(engine.Options.DataDir, engine.Log);
        engine.Services.Set(store);
        return store;
    }

    public static void Use(Engine engine, BestLapStore store) => engine.Services.Set(store);
}
