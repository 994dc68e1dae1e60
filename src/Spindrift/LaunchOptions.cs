/*
 * Turns the argument array into a LaunchOptions record, or into one refusal line with an exit
 * code. Parse lets System.CommandLine split and type the arguments, answers help and version
 * requests, copies the values into the record, then checks ranges and combinations, stopping at
 * the first failure. Refusals go through Fail, which uses OneLine to keep the text on a single
 * line. The record's properties are init-only, so Parse replaces the record by a changed copy when
 * it decodes the quality level or makes the data folder absolute.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Spindrift;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int Scene { get; init; }
    /// <summary>
    /// Parse overwrites this with the option's own default, so the initial value counts for records
    /// built directly. Keep it equal to the default factory of --seconds; the same goes for
    /// ScreenshotAfter and AutopilotThrottle.
    /// </summary>
    public float Seconds { get; init; } = 10f;
    /// <summary>
    /// Null means the option was not given, and Program then picks the folder: a temporary one for
    /// an autopilot run, the default one otherwise. Once past Parse, a given folder is an absolute
    /// path.
    /// </summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; }
    public bool Json { get; init; }
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 3f;
    public bool Fullscreen { get; init; }
    public int BenchFrames { get; init; }
    /// <summary>
    /// Set when the parser has already printed help or version text. The other properties then hold
    /// their defaults, and Program exits with 0 without starting anything.
    /// </summary>
    public bool HelpShown { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>
    /// Null leaves the scene's own rules in force, which differs from 0, the Circuit rules.
    /// </summary>
    public int? Mode { get; init; }
    public int? Laps { get; init; }
    public int Boat { get; init; }
    public string? Name { get; init; }
    /// <summary>Opponents' difficulty for this run ("easy", "normal", "hard"), or null for the setting.</summary>
    public string? Difficulty { get; init; }
    /// <summary>The autopilot's throttle limit (0.2–1).</summary>
    public float AutopilotThrottle { get; init; } = 1f;
    /// <summary>Quality level to draw at (0-5), or null for automatic.</summary>
    public int? Quality { get; init; }
    /// <summary>
    /// Control names in pressing order. Parse trims them and drops empty entries, so "play, ,ok"
    /// gives two names, and an absent option gives an empty array rather than null.
    /// </summary>
    public string[] Press { get; init; } = [];
    /// <summary>Where to write the screen rectangles of the interface's controls, once per screen reached by <see cref="Press"/>.</summary>
    public string? UiReport { get; init; }
    /// <summary>Where to keep the active scene, its seconds and the focused control, rewritten when they change.</summary>
    public string? UiWatch { get; init; }
    /// <summary>A replay file to open in the viewer (headless: to summarise).</summary>
    public string? Replay { get; init; }
    /// <summary>Headless race: where to write the race's replay.</summary>
    public string? SaveReplay { get; init; }
    /// <summary>Race the race of this replay with its player's boat as a ghost.</summary>
    public string? RaceGhost { get; init; }
    /// <summary>With <see cref="RaceGhost"/>: race the player's best lap of the replay, set off each lap.</summary>
    public bool GhostLap { get; init; }

    /// <summary>The race choices of the command line, as the menus would make them.</summary>
    public RaceChoices RaceChoices => new() { Mode = Mode, Laps = Laps, Boat = Boat, Name = Name, Difficulty = Difficulty, AutopilotThrottle = AutopilotThrottle };

    /// <summary>Whether the run starts in a race scene, where the race options apply.</summary>
    public bool StartsInRace => RaceCatalogue.All().Any(s => s.Index == Scene);
}

/// <summary>
/// Parses the command line. Unknown flags and bad values give one clear line and exit code 2,
/// so scripts can tell a typo from a game failure.
/// </summary>
internal static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>
    /// Either Options is set with code 0 and no message, or Options is null and Message holds the
    /// line to print. Program tells the cases apart by Options alone.
    /// </summary>
    public sealed record Result(LaunchOptions? Options, int ExitCode, string? Message);

    /// <summary>
    /// The scene check is passed in as a function, so parsing depends on no particular catalogue.
    /// The order matters: parser errors and help come before values are read, and later checks rely
    /// on earlier ones.
    /// </summary>
    public static Result Parse(string[] args, Func<int, bool> sceneExists)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed frame time, then exit." };
        // The type argument makes the parser itself reject text that is no whole number; the range
        // checks further down see only values that converted.
        var scene = new Option<int>("--scene") { Description = "Scene index to start in (default 0, the splash)." };
        var seconds = new Option<float>("--seconds") { Description = "Headless: seconds of game time to run (default 10).", DefaultValueFactory = _ => 10f };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the preference store and the log." };
        var seed = new Option<int>("--seed") { Description = "Seed for the game's random numbers." };
        var json = new Option<bool>("--json") { Description = "Headless: print the outcome as one JSON object." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window to FILE after --after seconds, then quit." };
        var after = new Option<float>("--after") { Description = "Seconds of game time before the screenshot (default 3).", DefaultValueFactory = _ => 3f };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen." };
        var benchFrames = new Option<int>("--bench-frames") { Description = "Draw N frames, print frame-time statistics as JSON, then quit." };
        var autopilot = new Option<bool>("--autopilot") { Description = "The player's boat drives itself (headless: the run stops when the race is over). Without --data-dir the run keeps its store, best laps and log in a new temporary folder (spindrift-autopilot-* in the system's temp folder), removed when it ends, so the player's own progress is untouched." };
        // Nullable, so that an option left out stays null instead of turning into 0, which is a
        // valid mode.
        var mode = new Option<int?>("--mode") { Description = "Rules to race the scene under: 0 Circuit, 1 KnockOut, 2 Time Interval, 3 Police Chase (default: the scene's own)." };
        var laps = new Option<int?>("--laps") { Description = "Laps to race (1-99)." };
        var boat = new Option<int>("--boat") { Description = "Shop boat to race (0-4)." };
        var name = new Option<string?>("--name") { Description = "Player name for the race, stored as the player's name (default: the stored name, or \"Player\" when none is stored)." };
        var difficulty = new Option<string?>("--difficulty") { Description = "Opponents for this run: easy, normal or hard (default: the Gameplay setting)." };
        var autoThrottle = new Option<float>("--autopilot-throttle") { Description = "The autopilot's throttle limit, 0.2-1 (default 1): a slower driver for trying a mode.", DefaultValueFactory = _ => 1f };
        // Read as text because it takes both digits and names; it is decoded after the other
        // values are copied.
        var quality = new Option<string?>("--quality") { Description = "Graphics quality: auto (default), 0-5, or a level name (Fastest, Fast, Simple, Good, Beautiful, Fantastic)." };
        var uiReport = new Option<string?>("--ui-report") { Description = "Write the window size and every shown control's rectangle to FILE before each --press and after the last (layout checks)." };
        var replay = new Option<string?>("--replay") { Description = "Open a replay file in the viewer; with --headless, print its summary." };
        var saveReplay = new Option<string?>("--save-replay") { Description = "Headless race: write the race's replay to FILE." };
        var raceGhost = new Option<string?>("--race-ghost") { Description = "Race the race of a replay file against its player's boat as a ghost." };
        var ghostLap = new Option<bool>("--ghost-lap") { Description = "With --race-ghost: race the player's best lap of the replay, set off each lap." };
        var uiWatch = new Option<string?>("--ui-watch") { Description = "Keep FILE telling the active scene, the seconds since it loaded and the control with the keyboard focus, rewritten when they change (for tests that drive the window with real input)." };
        var press = new Option<string?>("--press") { Description = "Comma-separated interface controls to press by name, one every 0.6 s from 0.5 s on, each once the sliding panels stand still; a screenshot waits for them (for screenshots)." };

        // An option is recognised only if it is listed here. A new one needs its declaration, a
        // place in this list, a property on LaunchOptions and a line in the initializer below.
        var root = new RootCommand("Spindrift - powerboat racing.")
        {
            headless, scene, seconds, dataDir, seed, json, screenshot, after, fullscreen, benchFrames,
            autopilot, mode, laps, boat, name, difficulty, autoThrottle, quality, press, replay, saveReplay, raceGhost, ghostLap, uiReport, uiWatch,
        };

        // No response files: "--name @notes.txt" is a name, not the contents of a file.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Only the first parser error is reported, to keep the promise of one clear line.
        if (parsed.Errors.Count > 0)
            return Fail(parsed.Errors[0].Message);

        // Help only when the parser read a help or version option, not a value that looks like one.
        if (parsed.Tokens.Any(t => t.Type == TokenType.Option && t.Value is "-h" or "--help" or "-?" or "/?" or "--version"))
        {
            // Invoke runs the built-in help or version action, which prints the text. Returning
            // here skips the range checks.
            parsed.Invoke();
            return new Result(new LaunchOptions { HelpShown = true }, 0, null);
        }

        // The values are copied unchecked, and nothing may act on them until the checks below have
        // passed. Quality is absent because it still has to be decoded.
        var o = new LaunchOptions
        {
            Headless = parsed.GetValue(headless),
            Scene = parsed.GetValue(scene),
            Seconds = parsed.GetValue(seconds),
            DataDir = parsed.GetValue(dataDir),
            Seed = parsed.GetValue(seed),
            Json = parsed.GetValue(json),
            ScreenshotPath = parsed.GetValue(screenshot),
            ScreenshotAfter = parsed.GetValue(after),
            Fullscreen = parsed.GetValue(fullscreen),
            BenchFrames = parsed.GetValue(benchFrames),
            Autopilot = parsed.GetValue(autopilot),
            Mode = parsed.GetValue(mode),
            Laps = parsed.GetValue(laps),
            Boat = parsed.GetValue(boat),
            Name = parsed.GetValue(name),
            Difficulty = parsed.GetValue(difficulty),
            AutopilotThrottle = parsed.GetValue(autoThrottle),
            Replay = parsed.GetValue(replay),
            SaveReplay = parsed.GetValue(saveReplay),
            RaceGhost = parsed.GetValue(raceGhost),
            GhostLap = parsed.GetValue(ghostLap),
            Press = (parsed.GetValue(press) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            UiReport = parsed.GetValue(uiReport),
            UiWatch = parsed.GetValue(uiWatch),
        };
        // Both a missing option and "auto" in any letter case leave Quality null, which means
        // automatic.
        if (parsed.GetValue(quality) is { } q && !string.Equals(q, "auto", StringComparison.OrdinalIgnoreCase))
        {
            // NumberStyles.None admits digits only, without sign or spaces. "3" gives level 3,
            // while "-1", "7" and "Good" all fail this test and are looked up as level names; a
            // negative index means no such name.
            int level = int.TryParse(q, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n <= 5
                ? n : Platform.QualityState.IndexOf(q);
            if (level < 0) return Fail($"--quality {q}: give auto, a level from 0 to 5, or a level name.");
            o = o with { Quality = level };
        }

        // Runs first because the mode check below asks the race catalogue about this scene. The
        // default index 0 is tested as well.
        if (!sceneExists(o.Scene)) return Fail($"--scene {o.Scene}: there is no scene with that index.");
        // The IsFinite test is needed for NaN, which makes both comparisons false and would
        // otherwise pass as a valid length. Zero is refused here, whereas --after accepts it.
        if (!float.IsFinite(o.Seconds) || o.Seconds <= 0 || o.Seconds > 86_400) return Fail($"--seconds {o.Seconds}: give a number of seconds between 0 and 86400.");
        if (!float.IsFinite(o.ScreenshotAfter) || o.ScreenshotAfter < 0 || o.ScreenshotAfter > 86_400) return Fail($"--after {o.ScreenshotAfter}: give a number of seconds between 0 and 86400.");
        if (o.BenchFrames < 0) return Fail("--bench-frames: give a positive number of frames.");
        // A null mode matches neither pattern, so an option left out passes. The laps check relies
        // on the same rule.
        if (o.Mode is < 0 or > 3) return Fail($"--mode {o.Mode}: give 0 (Circuit), 1 (KnockOut), 2 (Time Interval) or 3 (Police Chase).");
        // Mode and scene can each be valid and still not go together; the race catalogue decides
        // that and supplies the refusal text.
        if (o.Mode is { } m && RaceCatalogue.Refusal(o.Scene, m) is { } refusal) return Fail(refusal);
        if (o.Laps is < 1 or > 99) return Fail($"--laps {o.Laps}: give a number of laps from 1 to 99.");
        if (o.Boat is < 0 or > 4) return Fail($"--boat {o.Boat}: give a shop boat from 0 to 4.");
        // Both ends are allowed: 0.2 typed on the command line parses to the same float as the
        // 0.2f here, so it is not below the limit.
        if (!float.IsFinite(o.AutopilotThrottle) || o.AutopilotThrottle < 0.2f || o.AutopilotThrottle > 1f)
            return Fail($"--autopilot-throttle {o.AutopilotThrottle}: give a throttle limit from 0.2 to 1.");
        if (o.Difficulty != null && !Vehicles.AIDifficulty.IsLevel(o.Difficulty)) return Fail($"--difficulty {o.Difficulty}: give easy, normal or hard.");
        // Length counts UTF-16 units, so a character outside the basic plane, such as an emoji,
        // uses two of the 40.
        if (o.Name != null && (o.Name.Length > 40 || o.Name.Any(char.IsControl))) return Fail("--name: give a name of at most 40 printable characters.");
        if (o.DataDir != null)
        {
            // These tests must precede GetFullPath, which throws on an empty path or an embedded
            // null character; here such input gives a usage error instead.
            if (o.DataDir.Length == 0 || o.DataDir.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || o.DataDir.Any(char.IsControl))
                return Fail($"--data-dir: '{o.DataDir}' is not a usable folder path.");
            // The path is resolved against the current directory once, so later uses do not depend
            // on that directory staying the same.
            o = o with { DataDir = Path.GetFullPath(o.DataDir) };
        }
        // This check and the similar ones below look only at the text of the path. Whether the
        // file exists or can be written comes out when it is used.
        if (o.UiReport != null && (o.UiReport.Length == 0 || o.UiReport.Any(char.IsControl)))
            return Fail("--ui-report: give a file path for the report.");
        if (o.UiWatch != null && (o.UiWatch.Length == 0 || o.UiWatch.Any(char.IsControl)))
            return Fail("--ui-watch: give a file path for the watch file.");
        if (o.ScreenshotPath != null && (o.ScreenshotPath.Length == 0 || o.ScreenshotPath.Any(char.IsControl)))
            return Fail("--screenshot: give a file path for the PNG.");
        // The replay paths stay as typed here; the code that opens or writes them calls
        // GetFullPath itself.
        if (o.Replay != null && (o.Replay.Length == 0 || o.Replay.Any(char.IsControl))) return Fail("--replay: give the path of a replay file.");
        if (o.RaceGhost != null && (o.RaceGhost.Length == 0 || o.RaceGhost.Any(char.IsControl))) return Fail("--race-ghost: give the path of a replay file.");
        if (o.SaveReplay != null && (o.SaveReplay.Length == 0 || o.SaveReplay.Any(char.IsControl))) return Fail("--save-replay: give a file path for the replay.");
        return new Result(o, 0, null);
    }

    /// <summary>
    /// Messages often quote the user's own argument, which may contain a line break, so the text is
    /// made printable before it is framed.
    /// </summary>
    private static Result Fail(string message) => new(null, UsageError, $"spindrift: {OneLine(message)} (try --help)");

    /// <summary>A message as one printable line: control characters (newlines, escapes) spelled out.</summary>
    internal static string OneLine(string s)
    {
        // Most messages have nothing to replace, and the same string is returned without building
        // a new one.
        if (!s.Any(char.IsControl)) return s;
        var sb = new System.Text.StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
