namespace Spindrift.Platform;

/// <summary>The persistent preference store. (Placeholder until the file store lands.)</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public PreferenceStore(string? dataDir, DebugLog log) { _ = dataDir; _ = log; }
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public void Save() { }
}
