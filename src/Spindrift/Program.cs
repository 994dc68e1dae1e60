using Spindrift.Content;
using Spindrift.Platform.Raylib;

namespace Spindrift;

internal static class Program
{
    public static int Main(string[] args)
    {
        var catalogue = GameCatalogue.Create();
        var parsed = CommandLine.Parse(args, catalogue.Contains);
        if (parsed.Options == null)
        {
            Console.Error.WriteLine(parsed.Message);
            return parsed.ExitCode;
        }
        var o = parsed.Options;
        if (o.HelpShown) return 0;
        // The first scene's course, music and pictures are made on workers while the window opens.
        if (!o.Headless && o.Replay == null && o.RaceGhost == null) GameCatalogue.PrepareAhead(o.Scene);

        string dataDir;
        // An autopilot run plays races the player did not: its coins and best laps go to a folder
        // of its own, removed at the end, unless --data-dir names one.
        bool temporary = o.Autopilot && o.DataDir == null;
        try
        {
            dataDir = o.DataDir ?? (temporary ? Directory.CreateTempSubdirectory(AutopilotFolderPrefix).FullName : DataFolders.Default());
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"spindrift: the data folder cannot be used: {ex.Message}");
            return CommandLine.UsageError;
        }

        try
        {
            // One copy per data folder: a second one would save over the first one's earnings.
            using var folderLock = DataFolderLock.TryTake(dataDir, out string refusal, out bool unlocked);
            if (folderLock == null && !unlocked)
            {
                Console.Error.WriteLine(refusal);
                if (!o.Headless)
                {
                    string text = refusal["spindrift: ".Length..];
                    MessageWindow.Show("THE DATA FOLDER IS IN USE", char.ToUpperInvariant(text[0]) + text[1..], o.ScreenshotPath);
                }
                return 1;
            }
            if (unlocked) Console.Error.WriteLine($"spindrift: warning: the data folder {dataDir} could not be locked; do not run two copies on it.");
            return o.Headless ? HeadlessRunner.Run(o, catalogue, dataDir, Console.Out) : RunWindowed(o, catalogue, dataDir);
        }
        finally
        {
            if (temporary) RemoveQuietly(dataDir);
        }
    }

    /// <summary>Name start of the temporary data folders of autopilot runs (in the system's temp folder).</summary>
    public const string AutopilotFolderPrefix = "spindrift-autopilot-";

    private static void RemoveQuietly(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static int RunWindowed(LaunchOptions o, SceneCatalogue catalogue, string dataDir)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDir = dataDir,
            Headless = false,
            Seed = o.Seed,
            Catalogue = catalogue,
            LogToConsole = true,
        });
        var signals = new QuitSignals(engine);
        int exit = 0;
        try
        {
            engine.MakeCurrent();
            var settings = GameSettings.For(engine);
            settings.FullscreenForRun = o.Fullscreen;
            exit = WindowHost.Run(engine, new WindowOptions
            {
                Width = settings.WindowWidth,
                Height = settings.WindowHeight,
                VSync = settings.VSync,
                // The command line's choice, else the settings file's (-1 there: automatic).
                Quality = o.Quality ?? (settings.QualityLevel is >= 0 and var saved ? Math.Min(saved, 5) : null),
                // --fullscreen holds for this run only; the settings file keeps the player's own choice.
                Fullscreen = o.Fullscreen || settings.Fullscreen,
                ScreenshotPath = o.ScreenshotPath,
                ScreenshotAfterSeconds = o.ScreenshotAfter,
                ScreenshotHeld = static e => e.Services.Get<ScriptedPresses>() is { Done: false },
                BenchFrames = o.BenchFrames,
                // The window opens first and shows its loading screen; the scene is built behind it.
                StartScene = e => StartScene(e, o),
                StartSceneName = o.Replay != null ? ReplayScene.Name : catalogue.Get(o.Scene)?.Name ?? "",
            });
        }
        finally
        {
            // Past the loop, however it ended: a signal from here on logs its own line.
            signals.LogIfStopped();
            engine.Dispose();
            signals.Dispose();
        }
        // After the save: a signal that came while the game was closing still gives its exit code.
        return signals.ExitCode(exit);
    }

    /// <summary>Loads the first scene of a windowed run; a race scene gets the command line's race
    /// options (mode, laps, boat, name) just as a headless race does.</summary>
    internal static void StartScene(Engine engine, LaunchOptions o)
    {
        engine.MakeCurrent();
        if (o.Replay != null) ReplayScene.OpenFile(engine, Path.GetFullPath(o.Replay), GameCatalogue.Menu);
        else if (o.RaceGhost != null) RaceGhostFile(engine, o);
        else
        {
            if (o.StartsInRace || o.Autopilot) RaceSimulation.Apply(o.Scene, o.RaceChoices);
            if (o.Autopilot) RaceSimulation.EnableAutopilot(engine, o.AutopilotThrottle);
            engine.LoadScene(o.Scene);
        }
        if (o.Press.Length > 0 || o.UiReport != null) ScriptedPresses.Attach(engine, o.Press, o.UiReport);
        if (o.UiWatch != null) UiWatch.Attach(engine, o.UiWatch);
    }

    /// <summary>--race-ghost FILE: the replay's race with its player's boat as the ghost; a bad file opens the viewer's refusal.</summary>
    internal static void RaceGhostFile(Engine engine, LaunchOptions o)
    {
        var lib = Spindrift.Game.ReplayLibrary.For(engine);
        var loaded = lib.Load(Path.GetFullPath(o.RaceGhost!));
        if (loaded.Replay is not { } replay) { ReplayScene.OpenFile(engine, Path.GetFullPath(o.RaceGhost!), GameCatalogue.Menu); return; }
        RaceSimulation.Apply(replay.Scene, o.RaceChoices with { Mode = replay.Mode, Laps = replay.Laps });
        if (o.Autopilot) RaceSimulation.EnableAutopilot(engine, o.AutopilotThrottle);
        if (o.GhostLap) lib.RaceGhostLap(replay);
        else lib.RaceGhost(replay);
    }
}
