namespace Spindrift.Platform;

/// <summary>The running engine's preference store, for game code.</summary>
public static class Prefs
{
    private static PreferenceStore S => Engine.Require().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <summary>Adds to an int key without wrapping round at the ends of the int range; the new value.</summary>
    public static int AddInt(string key, int amount) => S.AddInt(key, amount);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Flushes the store to disk (free when nothing changed).</summary>
    public static void Save() => S.Save();
}
