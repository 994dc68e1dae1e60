using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Spindrift.Platform;

/// <summary>The kind of value a preference key holds.</summary>
public enum PrefKind : byte { None, Int, Float, String }

/// <summary>
/// The persistent preference store: 32-bit ints, 32-bit floats and strings by case-sensitive key.
/// Writes are visible to the next read at once; <see cref="Save"/> writes the whole store to
/// "prefs.json" in the data folder (through a synced temporary file renamed over the old one).
/// A read of a missing key, or of a key holding another kind, gives 0, 0f or "".
/// With no data folder the store lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private struct Entry
    {
        public PrefKind Kind;
        public int I;
        public float F;
        public string? S;
    }

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private bool _dirty;
    private bool _memoryOnly;

    /// <summary>Full path of the store's file, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>True when the store's file cannot be used this run (a folder or an immovable special
    /// file stands at its path): values live in memory and saves are skipped.</summary>
    public bool MemoryOnly => _memoryOnly;

    /// <summary>True when something changed since the last successful save.</summary>
    public bool IsDirty => _dirty;

    /// <summary>How many times the store was actually written to disk (saves with no change are free).</summary>
    public int WriteCount { get; private set; }

    public int Count => _values.Count;

    public PreferenceStore(string? dataDir, DebugLog log)
    {
        _log = log;
        if (dataDir == null) return;
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    // ------------------------------------------------------------------ reads

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.String ? e.S! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    /// <summary>The kind stored under <paramref name="key"/>, or <see cref="PrefKind.None"/>.</summary>
    public PrefKind KindOf(string key) => _values.TryGetValue(Check(key), out var e) ? e.Kind : PrefKind.None;

    /// <summary>Every key, in no particular order (for tools and tests).</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    // ------------------------------------------------------------------ writes

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.Int && e.I == value) return;
        _values[key] = new Entry { Kind = PrefKind.Int, I = value };
        _dirty = true;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the int under <paramref name="key"/> (0 when it holds none)
    /// and returns the new value. The sum stops at <see cref="int.MaxValue"/> and <see cref="int.MinValue"/>
    /// instead of wrapping round: a balance at the top that earns more stays at the top.
    /// </summary>
    public int AddInt(string key, int amount)
    {
        int sum = SaturatingAdd(GetInt(key), amount);
        SetInt(key, sum);
        return sum;
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public void SetFloat(string key, float value)
    {
        // Compare bit patterns so -0 and NaN payloads count as changes too.
        if (_values.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.Float &&
            BitConverter.SingleToInt32Bits(e.F) == BitConverter.SingleToInt32Bits(value)) return;
        _values[key] = new Entry { Kind = PrefKind.Float, F = value };
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_values.TryGetValue(Check(key), out var e) && e.Kind == PrefKind.String && string.Equals(e.S, value, StringComparison.Ordinal)) return;
        _values[key] = new Entry { Kind = PrefKind.String, S = value };
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(Check(key))) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key), "Preference keys cannot be null.");

    // ------------------------------------------------------------------ file

    /// <summary>
    /// Writes the store to disk if anything changed. Never throws: a failed write is logged and
    /// the store stays dirty, so the next save tries again.
    /// </summary>
    public void Save()
    {
        if (!_dirty || FilePath == null || _memoryOnly) return;
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            _dirty = false;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            if (AtomicFile.KindOf(FilePath) == PathKind.Directory) GoMemoryOnly($"a folder stands at {FilePath}");
            else _log.Error($"The preference store could not be saved to {FilePath}: {ex.Message}");
        }
    }

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal string Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_writerOptions))
        {
            w.WriteStartObject();
            foreach (var key in keys)
            {
                var e = _values[key];
                w.WritePropertyName(SafeText(key));
                w.WriteStartObject();
                switch (e.Kind)
                {
                    case PrefKind.Int:
                        w.WriteString("t", "i");
                        w.WriteNumber("v", e.I);
                        break;
                    case PrefKind.Float:
                        w.WriteString("t", "f");
                        if (float.IsFinite(e.F)) w.WriteNumber("v", e.F);
                        else w.WriteString("v", e.F.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("t", "s");
                        w.WriteString("v", SafeText(e.S ?? ""));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>Text that is not valid UTF-16 (a lone surrogate) cannot go into JSON; it is stored
    /// with U+FFFD in place of the broken unit instead of failing the whole save.</summary>
    private static string SafeText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            var sb = new StringBuilder(s.Length);
            for (int k = 0; k < s.Length; k++)
            {
                char ch = s[k];
                if (char.IsHighSurrogate(ch) && k + 1 < s.Length && char.IsLowSurrogate(s[k + 1])) { sb.Append(ch).Append(s[++k]); }
                else sb.Append(char.IsSurrogate(ch) ? '\uFFFD' : ch);
            }
            return sb.ToString();
        }
        return s;
    }

    /// <summary>Loads the file. Never throws: a file that cannot be read at all is moved aside, a file
    /// with some unreadable entries is copied aside before they are dropped, and anything at the path
    /// that is not a regular file leaves the store in memory for this run.</summary>
    private void Load()
    {
        string path = FilePath!;
        try
        {
            AtomicFile.RemoveLeftoverTemp(path, _log);
            switch (AtomicFile.KindOf(path))
            {
                case PathKind.Directory:
                    GoMemoryOnly($"a folder stands at {path}");
                    return;
                case PathKind.Other:
                    string? moved = AtomicFile.MoveAside(path);
                    if (moved != null) _log.Error($"The preference store could not be read (it is not a regular file); it was moved to {moved} and the game starts fresh.");
                    else GoMemoryOnly($"{path} is not a regular file and could not be moved aside");
                    return;
            }
            switch (AtomicFile.TryRead(path, out string text, out string failure, out bool lossy))
            {
                case AtomicFile.ReadOutcome.Missing: return;
                case AtomicFile.ReadOutcome.Failed: AtomicFile.QuarantineBroken(path, "preference store", failure, _log); return;
            }
            LoadText(path, text, lossy);
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the game starts: with what was read so far, the file kept aside.
            _log.Error($"Loading the preference store failed unexpectedly ({ex.GetType().Name}: {ex.Message}).");
            KeepSkipped(path, 1);
        }
    }

    private void LoadText(string path, string text, bool lossy)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException ex)
        {
            AtomicFile.QuarantineBroken(path, "preference store", "not valid JSON: " + ex.Message, _log);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                AtomicFile.QuarantineBroken(path, "preference store", $"expected a JSON object, found {doc.RootElement.ValueKind}", _log);
                return;
            }
            int skipped = 0;
            if (lossy)
            {
                // The text as read differs from the file: whatever held those bytes would be rewritten.
                skipped++;
                _log.Warning($"{path} holds bytes that are not UTF-8; they read as U+FFFD.");
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (!TryReadName(prop, out string name))
                {
                    skipped++;
                    _log.Warning($"A preference in {path} was skipped: its key is not valid text.");
                }
                else if (!TryReadEntry(prop.Value, out var entry))
                {
                    skipped++;
                    _log.Warning($"Preference '{Printable(name)}' in {path} was skipped: its value is not a typed int, float or string in range.");
                }
                else
                {
                    if (_values.ContainsKey(name))
                    {
                        skipped++;
                        _log.Warning($"Preference '{Printable(name)}' appears more than once in {path}; the last one is used.");
                    }
                    _values[name] = entry;
                }
            }
            if (skipped > 0) KeepSkipped(path, skipped);
        }
    }

    /// <summary>Some entries were dropped: the next save would rewrite the file without them, so the
    /// original is copied aside first.</summary>
    private void KeepSkipped(string path, int skipped)
    {
        _dirty = true;
        string? copy = AtomicFile.KindOf(path) == PathKind.RegularFile ? AtomicFile.KeepCopy(path) : null;
        if (copy != null)
            _log.Warning($"The preference store had {Parts(skipped)} that could not be read as they stand; the original file was kept as {copy}.");
        else
            _log.Error($"The preference store had {Parts(skipped)} that could not be read as they stand, and the original file could not be kept aside.");
    }

    private static string Parts(int n) => n == 1 ? "1 part" : n.ToString(CultureInfo.InvariantCulture) + " parts";

    private void GoMemoryOnly(string reason)
    {
        if (_memoryOnly) return;
        _memoryOnly = true;
        _log.Error($"The preference store cannot use its file ({reason}); progress is kept in memory only for this run.");
    }

    private static bool TryReadName(JsonProperty prop, out string name)
    {
        try { name = prop.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; } // an escaped lone surrogate
    }

    private static string? SafeString(JsonElement v)
    {
        try { return v.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A key as it can go into one log line: control characters escaped.</summary>
    private static string Printable(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
        return s;
    }

    private static bool TryReadEntry(JsonElement el, out Entry entry)
    {
        entry = default;
        if (el.ValueKind != JsonValueKind.Object) return false;
        if (!el.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String) return false;
        if (!el.TryGetProperty("v", out var v)) return false;
        switch (SafeString(t))
        {
            case "i":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
                entry = new Entry { Kind = PrefKind.Int, I = i };
                return true;
            case "f":
                float f;
                if (v.ValueKind == JsonValueKind.Number) { if (!v.TryGetSingle(out f)) return false; }
                else if (v.ValueKind == JsonValueKind.String)
                {
                    if (!float.TryParse(SafeString(v), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return false;
                }
                else return false;
                entry = new Entry { Kind = PrefKind.Float, F = f };
                return true;
            case "s":
                if (v.ValueKind != JsonValueKind.String) return false;
                // An escaped lone surrogate cannot be read as text: the entry is skipped.
                if (SafeString(v) is not { } s) return false;
                entry = new Entry { Kind = PrefKind.String, S = s };
                return true;
            default:
                return false;
        }
    }
}
