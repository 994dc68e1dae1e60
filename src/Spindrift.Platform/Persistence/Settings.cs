using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Spindrift.Platform;

/// <summary>
/// Settings of the desktop build, kept in "settings.json" beside the preference store: window,
/// audio volumes, quality, gameplay choices, key and gamepad bindings, the online override, link
/// addresses and the advertising set-up.
/// Missing or mistyped fields keep their defaults (with a log line); an unreadable file is moved
/// aside like the store's. Reach the engine's copy through <see cref="GameSettings.Current"/>.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    public const string OnlineAuto = "auto";
    public const string OnlineForced = "online";
    public const string OfflineForced = "offline";

    public const string ControlsAuto = "auto";
    public const string ControlsAlways = "always";
    public const string ControlsNever = "never";

    // ---- window ----
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool Fullscreen;
    /// <summary>Fullscreen for this run only (the command line's --fullscreen); never written to the file.</summary>
    public bool FullscreenForRun;
    /// <summary>Whether this run's window is meant to be fullscreen: the player's setting or the command line's.</summary>
    public bool FullscreenNow => Fullscreen || FullscreenForRun;
    public bool VSync = true;

    // ---- audio (0..1) ----
    public float MasterVolume = 1f;
    public float MusicVolume = 0.8f;
    public float EffectsVolume = 1f;
    public bool Mute;

    // ---- gameplay ----
    /// <summary>A race pauses when the window loses the focus.</summary>
    public bool PauseOnFocusLoss = true;
    /// <summary>The on-screen driving controls: "auto" (shown until a key or gamepad drives), "always" or "never".</summary>
    public string OnScreenControls = ControlsAuto;
    /// <summary>Circuit races show the ghost of the course's best lap.</summary>
    public bool RaceGhost = true;
    /// <summary>How hard the opponents race: "easy", "normal" or "hard".</summary>
    public string Difficulty = DifficultyNormal;

    public const string DifficultyEasy = "easy";
    public const string DifficultyNormal = "normal";
    public const string DifficultyHard = "hard";
    /// <summary>Motion blur in races (also switched in a race by the motion-blur binding, M by default).</summary>
    public bool MotionBlur;

    /// <summary>Keyboard and gamepad bindings of every driving and menu action.</summary>
    public ActionMap Controls { get; } = new();

    /// <summary>Quality level to force; -1 lets the device tuning choose.</summary>
    public int QualityLevel = -1;

    /// <summary>"auto" (ask the system's network state), "online" or "offline".</summary>
    public string OnlineOverride = OnlineAuto;

    /// <summary>
    /// A host ("name" or "name:port", port 443 when left out) the "auto" check connects to, to tell
    /// whether the internet answers. Empty by default: the game then contacts no one and asks the
    /// system whether a network is up.
    /// </summary>
    public string OnlineCheckHost = "";

    // ---- outbound links ----
    public string FacebookUrl = "https://spindrift.example/facebook";
    public string TwitterUrl = "https://spindrift.example/twitter";
    public string InstagramUrl = "https://spindrift.example/instagram";
    public string DeveloperPageUrl = "https://spindrift.example/games";

    // ---- advertising ----
    public string AdPrimaryAppId = "spindrift-primary-app";
    public string AdPrimaryRewardedUnitId = "spindrift-primary-rewarded";
    public string AdSecondaryAppId = "spindrift-secondary-game";
    public string AdSecondaryRewardedUnitId = "rewardedVideo";
    /// <summary>Share of requests for which a simulated network has a video ready (0..1).</summary>
    public float AdFillRate = 1f;
    /// <summary>Length of a simulated rewarded video, in real seconds.</summary>
    public float AdVideoSeconds = 5f;
    /// <summary>Makes every simulated video fail (for trying the failure paths).</summary>
    public bool AdForceFailure;

    /// <summary>Full path of the file, or null for settings kept in memory only.</summary>
    public string? FilePath { get; private set; }

    private DebugLog? _log;
    private string? _lastWritten;

    /// <summary>Default settings kept in memory only.</summary>
    public Settings() { }

    /// <summary>True when <see cref="OnlineOverride"/> forces a reachability answer; sets <paramref name="online"/>.</summary>
    public bool TryGetOnlineOverride(out bool online)
    {
        online = false;
        if (string.Equals(OnlineOverride, OnlineForced, StringComparison.OrdinalIgnoreCase)) { online = true; return true; }
        if (string.Equals(OnlineOverride, OfflineForced, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Splits "name" or "name:port" (an IPv6 address in brackets: "[::1]:443"); false for
    /// anything else: whitespace, control characters, a scheme or a path, a port outside 1-65535.</summary>
    public static bool TryParseHost(string text, int defaultPort, out string host, out int port)
    {
        host = "";
        port = defaultPort;
        if (string.IsNullOrEmpty(text) || text.Length > 255) return false;
        foreach (char c in text) if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '/' or '@' or '?' or '#') return false;
        string name = text;
        int colon = text.LastIndexOf(':');
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0) return false;
            name = text[1..close];
            string rest = text[(close + 1)..];
            if (rest.Length > 0 && (!rest.StartsWith(':') || !TryPort(rest[1..], out port))) return false;
        }
        else if (colon >= 0)
        {
            if (text.IndexOf(':') != colon) return false; // a bare IPv6 address needs its brackets
            name = text[..colon];
            if (!TryPort(text[(colon + 1)..], out port)) return false;
        }
        if (name.Length == 0 || Uri.CheckHostName(name) == UriHostNameType.Unknown) return false;
        host = name;
        return true;
    }

    private static bool TryPort(string s, out int port) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;

    /// <summary>Reads "settings.json" from <paramref name="dataDir"/> (defaults when missing or null). Never throws.</summary>
    public static Settings Load(string? dataDir, DebugLog log)
    {
        var s = new Settings { _log = log };
        if (dataDir == null) return s;
        string path = Path.Combine(dataDir, FileName);
        s.FilePath = path;
        try
        {
            var outcome = AtomicFile.ReadJsonObject(path, "settings file", log, out var doc, out string text);
            if (outcome == AtomicFile.JsonFileOutcome.Folder)
                log.Error($"The settings file could not be read (a folder stands at {path}); the defaults are used.");
            if (outcome != AtomicFile.JsonFileOutcome.Read) return s;
            using (doc)
            {
                s.Read(doc!.RootElement, log, path);
                s._lastWritten = text;
            }
        }
        catch (Exception ex)
        {
            // Never stop the game over its settings: whatever was read so far stands, the rest is default.
            log.Error($"The settings file {path} could not be read ({ex.GetType().Name}: {ex.Message}); the defaults are used for the rest.");
        }
        return s;
    }

    /// <summary>Writes the settings (free when nothing changed since the last load or save). Never throws.</summary>
    public void Save()
    {
        if (FilePath == null) return;
        string text = Serialize();
        if (text == _lastWritten) return;
        try
        {
            AtomicFile.Write(FilePath, text);
            _lastWritten = text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            _log?.Error($"The settings could not be saved to {FilePath}: {ex.Message}");
        }
    }

    internal string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("windowWidth", WindowWidth);
            w.WriteNumber("windowHeight", WindowHeight);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteBoolean("vsync", VSync);
            w.WriteNumber("masterVolume", MasterVolume);
            w.WriteNumber("musicVolume", MusicVolume);
            w.WriteNumber("effectsVolume", EffectsVolume);
            w.WriteBoolean("mute", Mute);
            w.WriteBoolean("pauseOnFocusLoss", PauseOnFocusLoss);
            w.WriteString("onScreenControls", OnScreenControls);
            w.WriteBoolean("raceGhost", RaceGhost);
            w.WriteString("difficulty", Difficulty);
            w.WriteBoolean("motionBlur", MotionBlur);
            w.WriteStartObject("controls");
            foreach (var (action, ids) in Controls.Export())
            {
                w.WriteStartArray(action);
                foreach (var id in ids) w.WriteStringValue(id);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteNumber("qualityLevel", QualityLevel);
            w.WriteString("onlineOverride", OnlineOverride);
            w.WriteString("onlineCheckHost", OnlineCheckHost);
            w.WriteString("facebookUrl", FacebookUrl);
            w.WriteString("twitterUrl", TwitterUrl);
            w.WriteString("instagramUrl", InstagramUrl);
            w.WriteString("developerPageUrl", DeveloperPageUrl);
            w.WriteString("adPrimaryAppId", AdPrimaryAppId);
            w.WriteString("adPrimaryRewardedUnitId", AdPrimaryRewardedUnitId);
            w.WriteString("adSecondaryAppId", AdSecondaryAppId);
            w.WriteString("adSecondaryRewardedUnitId", AdSecondaryRewardedUnitId);
            w.WriteNumber("adFillRate", AdFillRate);
            w.WriteNumber("adVideoSeconds", AdVideoSeconds);
            w.WriteBoolean("adForceFailure", AdForceFailure);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    private void Read(JsonElement root, DebugLog log, string path)
    {
        var r = new FieldReader(root, log, path);
        WindowWidth = Math.Clamp(r.Int("windowWidth", WindowWidth), 320, 16384);
        WindowHeight = Math.Clamp(r.Int("windowHeight", WindowHeight), 240, 16384);
        Fullscreen = r.Bool("fullscreen", Fullscreen);
        VSync = r.Bool("vsync", VSync);
        MasterVolume = Unit(r.Float("masterVolume", MasterVolume));
        MusicVolume = Unit(r.Float("musicVolume", MusicVolume));
        EffectsVolume = Unit(r.Float("effectsVolume", EffectsVolume));
        Mute = r.Bool("mute", Mute);
        PauseOnFocusLoss = r.Bool("pauseOnFocusLoss", PauseOnFocusLoss);
        string controls = r.String("onScreenControls", OnScreenControls);
        if (controls is ControlsAuto or ControlsAlways or ControlsNever) OnScreenControls = controls;
        else log.Warning($"Setting 'onScreenControls' in {path} is '{controls}', not auto/always/never; using '{OnScreenControls}'.");
        RaceGhost = r.Bool("raceGhost", RaceGhost);
        string difficulty = r.String("difficulty", Difficulty).ToLowerInvariant();
        if (difficulty is DifficultyEasy or DifficultyNormal or DifficultyHard) Difficulty = difficulty;
        else log.Warning($"Setting 'difficulty' in {path} is '{difficulty}', not easy/normal/hard; using '{Difficulty}'.");
        MotionBlur = r.Bool("motionBlur", MotionBlur);
        ReadControls(root, log, path);
        QualityLevel = Math.Max(-1, r.Int("qualityLevel", QualityLevel));
        string online = r.String("onlineOverride", OnlineOverride);
        if (online.Equals(OnlineAuto, StringComparison.OrdinalIgnoreCase) || online.Equals(OnlineForced, StringComparison.OrdinalIgnoreCase) ||
            online.Equals(OfflineForced, StringComparison.OrdinalIgnoreCase))
            OnlineOverride = online.ToLowerInvariant();
        else
            log.Warning($"Setting 'onlineOverride' in {path} is '{online}', not auto/online/offline; using '{OnlineOverride}'.");
        string checkHost = r.String("onlineCheckHost", OnlineCheckHost).Trim();
        if (checkHost.Length == 0 || TryParseHost(checkHost, 443, out _, out _)) OnlineCheckHost = checkHost;
        else log.Warning($"Setting 'onlineCheckHost' in {path} is '{checkHost}', not a host or host:port; no host is contacted.");
        FacebookUrl = r.String("facebookUrl", FacebookUrl);
        TwitterUrl = r.String("twitterUrl", TwitterUrl);
        InstagramUrl = r.String("instagramUrl", InstagramUrl);
        DeveloperPageUrl = r.String("developerPageUrl", DeveloperPageUrl);
        AdPrimaryAppId = r.String("adPrimaryAppId", AdPrimaryAppId);
        AdPrimaryRewardedUnitId = r.String("adPrimaryRewardedUnitId", AdPrimaryRewardedUnitId);
        AdSecondaryAppId = r.String("adSecondaryAppId", AdSecondaryAppId);
        AdSecondaryRewardedUnitId = r.String("adSecondaryRewardedUnitId", AdSecondaryRewardedUnitId);
        AdFillRate = Unit(r.Float("adFillRate", AdFillRate));
        float video = r.Float("adVideoSeconds", AdVideoSeconds);
        AdVideoSeconds = float.IsFinite(video) ? Math.Clamp(video, 0f, 600f) : AdVideoSeconds;
        AdForceFailure = r.Bool("adForceFailure", AdForceFailure);
    }

    private void ReadControls(JsonElement root, DebugLog log, string path)
    {
        if (!root.TryGetProperty("controls", out var c)) return;
        if (c.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"Setting 'controls' in {path} is not a set of bindings; using the default controls.");
            return;
        }
        var stored = new List<(string, IReadOnlyList<string?>)>();
        var problems = new List<string>();
        foreach (var p in c.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Array) { problems.Add($"{p.Name}: not a list of bindings"); continue; }
            var ids = new List<string?>();
            foreach (var e in p.Value.EnumerateArray()) ids.Add(e.ValueKind == JsonValueKind.String ? e.GetString() : e.ToString());
            stored.Add((p.Name, ids));
        }
        Controls.Import(stored, problems);
        foreach (var problem in problems) log.Warning($"Setting 'controls' in {path}: {problem}; skipped.");
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Reads one field of a kind, or logs and keeps the default.</summary>
    private readonly struct FieldReader(JsonElement root, DebugLog log, string path)
    {
        private bool Find(string name, out JsonElement v) => root.TryGetProperty(name, out v);

        private T Skip<T>(string name, T fallback, string kind)
        {
            log.Warning($"Setting '{name}' in {path} is not {kind}; using the default.");
            return fallback;
        }

        public int Int(string name, int fallback)
        {
            if (!Find(name, out var v)) return fallback;
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : Skip(name, fallback, "a whole number");
        }

        public float Float(string name, float fallback)
        {
            if (!Find(name, out var v)) return fallback;
            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : Skip(name, fallback, "a number");
        }

        public bool Bool(string name, bool fallback)
        {
            if (!Find(name, out var v)) return fallback;
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : Skip(name, fallback, "true or false");
        }

        public string String(string name, string fallback)
        {
            if (!Find(name, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.String) return Skip(name, fallback, "text");
            try { return v.GetString() ?? fallback; }
            catch (InvalidOperationException) { return Skip(name, fallback, "valid text"); } // an escaped lone surrogate
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Settings({FilePath ?? "memory"})");
}

/// <summary>The running engine's <see cref="Settings"/>: loaded from its data folder on first use,
/// kept in <see cref="Engine.Services"/>; a test replaces them with <see cref="Use"/>.</summary>
public static class GameSettings
{
    public static Settings Current => For(Engine.Require());

    public static Settings For(Engine engine) => engine.Services.Get<Settings>() ?? LoadInto(engine);

    private static Settings LoadInto(Engine engine)
    {
        var settings = Settings.Load(engine.Options.DataDir, engine.Log);
        Use(engine, settings);
        return settings;
    }

    /// <summary>Makes <paramref name="settings"/> the engine's, applied from this frame on.</summary>
    public static void Use(Engine engine, Settings settings)
    {
        engine.Services.Set(settings);
        var sync = new SettingsSync(settings);
        engine.Services.Set(sync);
        sync.Apply(engine);
    }
}
