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

    /// <summary>Full path of the store's file, or null for a memory-only store.</summary>
    public string? FilePath { get; }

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
        if (!_dirty || FilePath == null) return;
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            _dirty = false;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            _log.Error($"The preference store could not be saved to {FilePath}: {ex.Message}");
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

    private void Load()
    {
        string path = FilePath!;
        AtomicFile.RemoveLeftoverTemp(path, _log);
        if (!AtomicFile.TryRead(path, out string text, out string? failure))
        {
            if (failure != null) AtomicFile.QuarantineBroken(path, "preference store", failure, _log);
            return;
        }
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
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (TryReadEntry(prop.Value, out var entry)) _values[prop.Name] = entry;
                else
                {
                    skipped++;
                    _log.Warning($"Preference '{prop.Name}' in {path} was skipped: its value is not a typed int, float or string.");
                }
            }
            // Skipped entries are dropped from the file at the next save.
            if (skipped > 0) _dirty = true;
        }
    }

    private static bool TryReadEntry(JsonElement el, out Entry entry)
    {
        entry = default;
        if (el.ValueKind != JsonValueKind.Object) return false;
        if (!el.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String) return false;
        if (!el.TryGetProperty("v", out var v)) return false;
        switch (t.GetString())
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
                    if (!float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return false;
                }
                else return false;
                entry = new Entry { Kind = PrefKind.Float, F = f };
                return true;
            case "s":
                if (v.ValueKind != JsonValueKind.String) return false;
                entry = new Entry { Kind = PrefKind.String, S = v.GetString() ?? "" };
                return true;
            default:
                return false;
        }
    }
}
