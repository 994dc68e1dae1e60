using System.Globalization;

namespace Spindrift.Game;

/// <summary>
/// The replays of this data folder: the last race (kept in memory as the recorder hands it over),
/// and the saved ones in <c>replays/</c>. A file that cannot be read is refused with one line,
/// which is also logged, and left where it is; a save that fails (a full disk) says so and loses
/// nothing else.
/// </summary>
public sealed class ReplayLibrary : IFrameService
{
    public const string FolderName = "replays";

    private readonly Engine _engine;

    private ReplayLibrary(Engine engine) => _engine = engine;

    public static ReplayLibrary For(Engine engine) => engine.Services.GetOrAdd(() => new ReplayLibrary(engine));

    /// <summary>The race last left (or the one whose results show), if any.</summary>
    public Replay? Last { get; private set; }
    /// <summary>The replay the viewer opens next, and where it came from (null: the last race).</summary>
    public Replay? Pending { get; set; }
    public string? PendingPath { get; set; }
    /// <summary>Why the replay asked for could not be opened (the viewer shows this line instead).</summary>
    public string? PendingProblem { get; set; }
    /// <summary>Where the viewer goes back to.</summary>
    public int ReturnScene { get; set; } = SceneIndex.Menu;

    public string? Folder => _engine.Options.DataDir is { } d ? Path.Combine(d, FolderName) : null;

    public void KeepLast(Replay replay) => Last = replay;

    /// <summary>The replay and boat the next race of <see cref="GhostScene"/> has as its ghost
    /// (restarts keep it; any other scene lets it go).</summary>
    public Replay? Ghost { get; private set; }
    public int GhostRacer { get; private set; } = -1;
    public int GhostScene { get; private set; } = -1;
    /// <summary>The ghost's lap raced each lap (1 = the first), or 0: its whole race from the GO.</summary>
    public int GhostLap { get; private set; }

    /// <summary>Starts the replay's race again with one of its boats (the player's by default) as the ghost to race.</summary>
    public void RaceGhost(Replay replay, int racer = -1) => RaceGhost(replay, racer, lap: 0);

    /// <summary>Starts the replay's race again with the best lap of one of its boats (the player's by default)
    /// as a ghost that sets off each time the player starts a lap; its whole race when it completed no lap.</summary>
    public void RaceGhostLap(Replay replay, int racer = -1)
    {
        if (racer < 0) racer = Math.Max(0, replay.PlayerIndex);
        RaceGhost(replay, racer, replay.BestLapOf(racer));
    }

    private void RaceGhost(Replay replay, int racer, int lap)
    {
        if (racer < 0) racer = Math.Max(0, replay.PlayerIndex);
        if (!_engine.Catalogue.Contains(replay.Scene)) { Refuse($"The race of this replay (scene {replay.Scene}) is not in this game."); return; }
        Ghost = replay;
        GhostRacer = racer;
        GhostScene = replay.Scene;
        GhostLap = Math.Max(0, lap);
        // The race is run as it was: the same mode and laps; the player's own boat.
        Menu.counterMode = replay.Mode;
        Menu.LapsCheck = Math.Clamp(replay.Laps, 1, 99) - 1;
        Time.timeScale = 1f;
        _engine.LoadScene(replay.Scene);
    }

    void IFrameService.SceneLoaded(Engine engine)
    {
        if (engine.ActiveSceneIndex == GhostScene) return;
        Ghost = null;
        GhostRacer = -1;
        GhostScene = -1;
        GhostLap = 0;
    }

    /// <summary>The outcome of a save or a load: the path or the replay, or one line saying what went wrong.</summary>
    public readonly record struct Outcome(bool Ok, string Message, string? Path = null, Replay? Replay = null);

    /// <summary>Writes the replay into the replays folder under a name made from its date, course and mode.</summary>
    public Outcome Save(Replay replay)
    {
        if (Folder is not { } folder) return Refuse("There is no data folder to save the replay in.");
        string name = string.Create(CultureInfo.InvariantCulture,
            $"{replay.RecordedUtc:yyyyMMdd-HHmmss}-{Safe(replay.CourseId)}-{ModeName(replay.Mode).Replace(' ', '-').ToLowerInvariant()}");
        string path = Path.Combine(folder, name + ReplayFile.Extension);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, name + "-" + i.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
        return SaveAs(replay, path);
    }

    /// <summary>Writes the replay to <paramref name="path"/> through a temporary file, so a failed write leaves no half file.</summary>
    public Outcome SaveAs(Replay replay, string path) => SaveAs(replay, path, null);

    /// <summary><paramref name="open"/> stands in for opening the temporary file (tests give a disk that fills up).</summary>
    internal Outcome SaveAs(Replay replay, string path, Func<string, Stream>? open)
    {
        string temp = path + ".tmp";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            using (var fs = open?.Invoke(temp) ?? new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                ReplayFile.Write(fs, replay);
                if (fs is FileStream file) file.Flush(true);
                else fs.Flush();
            }
            File.Move(temp, path, overwrite: true);
            _engine.Log.Info($"Replay saved: {path}");
            return new Outcome(true, "Replay saved as " + Path.GetFileName(path) + ".", path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            return Refuse(IsDiskFull(ex) ? "The disk is full: the replay was not saved." : "The replay could not be saved: " + OneLine(ex.Message));
        }
    }

    /// <summary>Reads a replay file. A bad one is refused (one line, logged) and left in place.</summary>
    public Outcome Load(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var replay = ReplayFile.Read(fs);
            return new Outcome(true, "", path, replay);
        }
        catch (ReplayFormatException ex) { return Refuse($"The replay {Path.GetFileName(path)} cannot be played: {ex.Message}."); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Refuse(ex is FileNotFoundException or DirectoryNotFoundException
                ? $"The replay {Path.GetFileName(path)} is not there."
                : $"The replay {Path.GetFileName(path)} cannot be read: {OneLine(ex.Message)}");
        }
    }

    /// <summary>One saved replay as the list shows it (a broken file has <see cref="Problem"/> set).</summary>
    public sealed record Entry(string Path, ReplayFile.Header? Header, string? Problem);

    /// <summary>The saved replays, newest first; files that cannot be read are listed with the reason.</summary>
    public List<Entry> List()
    {
        var list = new List<Entry>();
        if (Folder is not { } folder || !Directory.Exists(folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(folder, "*" + ReplayFile.Extension); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Refuse("The replays folder cannot be read: " + OneLine(ex.Message)); return list; }
        foreach (var f in files)
        {
            try
            {
                using var fs = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.Read);
                list.Add(new Entry(f, ReplayFile.ReadHeader(fs), null));
            }
            catch (ReplayFormatException ex) { list.Add(new Entry(f, null, ex.Message)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { list.Add(new Entry(f, null, OneLine(ex.Message))); }
        }
        list.Sort((a, b) => (b.Header?.RecordedUtc ?? DateTime.MinValue).CompareTo(a.Header?.RecordedUtc ?? DateTime.MinValue));
        return list;
    }

    /// <summary>Deletes a saved replay (the list asks first).</summary>
    public Outcome Delete(string path)
    {
        try
        {
            File.Delete(path);
            _engine.Log.Info($"Replay deleted: {path}");
            return new Outcome(true, "Replay deleted.", path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refuse("The replay could not be deleted: " + OneLine(ex.Message));
        }
    }

    private Outcome Refuse(string line)
    {
        _engine.Log.Warning(line);
        return new Outcome(false, line);
    }

    public static string ModeName(int mode) => mode switch
    {
        GameMode.Circuit => "Circuit",
        GameMode.KnockOut => "KnockOut",
        GameMode.TimeInterval => "Time Interval",
        GameMode.PoliceChase => "Police Chase",
        _ => "Race",
    };

    private static string Safe(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '-';
        return chars.Length == 0 ? "course" : new string(chars);
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>ENOSPC on Unix; ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.</summary>
    public static bool IsDiskFull(Exception ex)
    {
        int code = ex.HResult & 0xFFFF;
        return ex is IOException && (code == 28 || code == 112 || code == 39);
    }

    private static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');
}
