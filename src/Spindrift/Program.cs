using Spindrift.Content;
using Spindrift.Content.Race;
using Spindrift.Platform;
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

        string dataDir;
        try
        {
            dataDir = o.DataDir ?? DataFolders.Default();
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"spindrift: the data folder cannot be used: {ex.Message}");
            return CommandLine.UsageError;
        }

        return o.Headless ? HeadlessRunner.Run(o, catalogue, dataDir, Console.Out) : RunWindowed(o, catalogue, dataDir);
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
        try
        {
            engine.MakeCurrent();
            var settings = GameSettings.For(engine);
            int exit = WindowHost.Run(engine, new WindowOptions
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
                BenchFrames = o.BenchFrames,
                // The window opens first and shows its loading screen; the scene is built behind it.
                StartScene = e => StartScene(e, o),
                StartSceneName = o.Replay != null ? ReplayScene.Name : catalogue.Get(o.Scene)?.Name ?? "",
            });
            signals.LogIfStopped();
            return signals.ExitCode(exit);
        }
        finally
        {
            engine.Dispose();
            signals.Dispose();
        }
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
            if (o.Autopilot) RaceSimulation.EnableAutopilot(engine);
            engine.LoadScene(o.Scene);
        }
        if (o.Press.Length > 0) ScriptedPresses.Attach(engine, o.Press);
    }

    /// <summary>--race-ghost FILE: the replay's race with its player's boat as the ghost; a bad file opens the viewer's refusal.</summary>
    internal static void RaceGhostFile(Engine engine, LaunchOptions o)
    {
        var lib = Spindrift.Game.ReplayLibrary.For(engine);
        var loaded = lib.Load(Path.GetFullPath(o.RaceGhost!));
        if (loaded.Replay is not { } replay) { ReplayScene.OpenFile(engine, Path.GetFullPath(o.RaceGhost!), GameCatalogue.Menu); return; }
        RaceSimulation.Apply(replay.Scene, o.RaceChoices with { Mode = replay.Mode, Laps = replay.Laps });
        if (o.Autopilot) RaceSimulation.EnableAutopilot(engine);
        lib.RaceGhost(replay);
    }
}
