using System.Globalization;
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
    /// <summary>The samples' positions: the first <see cref="Count"/> entries are the lap (a recorder may hand over longer buffers).</summary>
    public Vector3[] Positions { get; }
    /// <summary>The samples' headings, as many as the positions.</summary>
    public Quaternion[] Rotations { get; }

    public GhostTrack(float interval, Vector3[] positions, Quaternion[] rotations) : this(interval, positions, OnePerPosition(positions, rotations), positions.Length) { }

    private static Quaternion[] OnePerPosition(Vector3[] positions, Quaternion[] rotations) =>
        positions.Length == rotations.Length ? rotations : throw new ArgumentException("A ghost needs one heading per position.");

    /// <summary>A ghost of the first <paramref name="count"/> samples of the arrays, which it keeps
    /// (a recorder hands over its buffers instead of copying them).</summary>
    public GhostTrack(float interval, Vector3[] positions, Quaternion[] rotations, int count)
    {
        if (!(interval > 0f) || !float.IsFinite(interval)) throw new ArgumentOutOfRangeException(nameof(interval));
        if (count < 0 || count > positions.Length || count > rotations.Length) throw new ArgumentOutOfRangeException(nameof(count), "A ghost needs one heading per position.");
        Interval = interval;
        Positions = positions;
        Rotations = rotations;
        Count = count;
    }

    public int Count { get; }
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

    /// <summary>Bytes of one sample when packed.</summary>
    internal const int PackedSample = 28;

    /// <summary>Packs <paramref name="count"/> samples from <paramref name="first"/> on (x y z, qx qy qz qw,
    /// little-endian floats) into the start of <paramref name="span"/>.</summary>
    internal void Pack(Span<byte> span, int first, int count)
    {
        for (int n = 0; n < count; n++)
        {
            int i = first + n;
            var p = Positions[i]; var q = Rotations[i];
            int o = n * PackedSample;
            BitConverter.TryWriteBytes(span[o..], p.X); BitConverter.TryWriteBytes(span[(o + 4)..], p.Y); BitConverter.TryWriteBytes(span[(o + 8)..], p.Z);
            BitConverter.TryWriteBytes(span[(o + 12)..], q.X); BitConverter.TryWriteBytes(span[(o + 16)..], q.Y);
            BitConverter.TryWriteBytes(span[(o + 20)..], q.Z); BitConverter.TryWriteBytes(span[(o + 24)..], q.W);
        }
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

    // Kept from save to save, so a new best lap (saved during the race) makes no garbage: the file
    // is written into one buffer sized when the store is loaded, the entries sorted in reused lists,
    // and each ghost packed a few samples at a time into one small array and written as base64 from it.
    private System.Buffers.ArrayBufferWriter<byte> _file = new();
    private Utf8JsonWriter? _writer;
    private readonly List<KeyValuePair<string, float>> _sortedLaps = new();
    private readonly List<KeyValuePair<string, GhostTrack>> _sortedGhosts = new();
    // A whole number of samples and of base64's three-byte groups, so the chunks join seamlessly.
    private readonly byte[] _packed = new byte[GhostTrack.PackedSample * 3 * 32];
    private static readonly Comparison<KeyValuePair<string, float>> ByLapKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);
    private static readonly Comparison<KeyValuePair<string, GhostTrack>> ByGhostKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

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
        store.SizeBufferFor(path);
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
        try { AtomicFile.Write(FilePath, SerializeToBuffer()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            _log?.Error($"The best laps could not be saved to {FilePath}: {ex.Message}");
        }
    }

    /// <summary>Gives the save buffer room for the file as it stands and a few more ghosts, and makes the
    /// writer, so that the saves of a race's new best laps allocate next to nothing on the lap's frame.</summary>
    private void SizeBufferFor(string path)
    {
        long length = 0;
        try { if (File.Exists(path)) length = new FileInfo(path).Length; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _file = new System.Buffers.ArrayBufferWriter<byte>((int)Math.Min(length, 4 << 20) + SaveHeadroom);
        _writer = null;
        // A first pass makes the writer and what it needs the first time (its escaping tables).
        SerializeToBuffer();
    }

    /// <summary>Room beyond the file's size in the save buffer: two ghosts of 100 s laps.</summary>
    private const int SaveHeadroom = 2 * 1000 * GhostTrack.PackedSample * 4 / 3 + 4096;

    internal string Serialize() => Encoding.UTF8.GetString(SerializeToBuffer());

    /// <summary>The file's text as UTF-8, in the store's reused buffer (valid until the next save).</summary>
    private ReadOnlySpan<byte> SerializeToBuffer()
    {
        _file.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_file, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        else _writer.Reset(_file);
        var w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("laps");
        _sortedLaps.Clear();
        foreach (var p in _best) _sortedLaps.Add(p);
        _sortedLaps.Sort(ByLapKey);
        foreach (var (k, v) in _sortedLaps) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("ghosts");
        _sortedGhosts.Clear();
        foreach (var p in _ghosts) _sortedGhosts.Add(p);
        _sortedGhosts.Sort(ByGhostKey);
        foreach (var (k, g) in _sortedGhosts)
        {
            w.WriteStartObject(k);
            w.WriteNumber("interval", g.Interval);
            w.WritePropertyName("samples");
            const int perChunk = 3 * 32;
            for (int first = 0; ; first += perChunk)
            {
                int n = Math.Min(perChunk, g.Count - first);
                g.Pack(_packed, first, n);
                bool last = first + n >= g.Count;
                w.WriteBase64StringSegment(_packed.AsSpan(0, n * GhostTrack.PackedSample), last);
                if (last) break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _sortedGhosts.Clear();
        return _file.WrittenSpan;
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
