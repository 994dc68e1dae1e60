/*
 * Drives the engine through a run without a window and turns the outcome into a report and an exit
 * code. A replay request goes to ReplaySummary before an engine exists; otherwise Run either races
 * through RaceSimulation or loads the scene and steps it by FrameSeconds. What the report needs is
 * put into locals while the engine lives, then the engine and after it the signal handler are
 * disposed, and the report is written from those locals. WriteRace adds the race's fields to the
 * JSON object that Run holds open.
 */
namespace Spindrift;

/// <summary>
/// Runs a scene without a window at a fixed frame time for a number of seconds of game time,
/// then reports what happened (plain text, or one JSON object with --json). With --autopilot the
/// scene is a race: the choices are set as the menus would, the player's boat drives itself, and
/// the run ends when the race is over.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// The exit code tells only whether a signal stopped the run: an unfinished race or a failed
    /// replay save still gives 0 and shows in the report instead.
    /// </summary>
    public static int Run(LaunchOptions o, SceneCatalogue catalogue, string dataDir, TextWriter output)
    {
        if (o.Replay != null) return ReplaySummary.Run(o, catalogue, dataDir, output);
        int frames;
        IReadOnlyList<string> lines;
        string sceneName;
        int sceneIndex;
        float gameSeconds;
        RaceReport? race = null;
        string? replaySaved = null, replayProblem = null;
        // With --json the engine's console logging is off, so that log lines do not mix with the
        // JSON object; they go into its "log" array instead.
        var engine = new Engine(new EngineOptions
        {
            DataDir = dataDir,
            Headless = true,
            Seed = o.Seed,
            Catalogue = catalogue,
            LogToConsole = !o.Json,
        });
        // Registered until the engine is disposed, so a signal during the save cannot cut it short.
        var signals = new QuitSignals(engine);
        try
        {
            engine.MakeCurrent();
            // The frame count is taken as a difference, so frames the clock counted before this
            // point do not enter the report.
            long startFrame = engine.Clock.FrameCount;
            if (o.Autopilot)
            {
                race = RaceSimulation.Run(engine, o.Scene, o.RaceChoices, o.Seconds, FrameSeconds);
                if (engine.FindObjectOfType<Spindrift.Game.ReplayRecorder>() is { Recording: true } recorder)
                {
                    var replay = recorder.Snapshot();
                    var library = Spindrift.Game.ReplayLibrary.For(engine);
                    // The replay is kept as the last one whether or not --save-replay was given;
                    // that option only adds a second copy at the chosen path.
                    library.KeepLast(replay);
                    if (o.SaveReplay != null)
                    {
                        var saved = library.SaveAs(replay, Path.GetFullPath(o.SaveReplay));
                        if (saved.Ok) replaySaved = saved.Path; else replayProblem = saved.Message;
                    }
                }
            }
            else
            {
                // The choices must be in place before LoadScene, which builds the race from them.
                // Outside a race scene the race options are passed over.
                if (o.StartsInRace) RaceSimulation.Apply(o.Scene, o.RaceChoices);
                engine.LoadScene(o.Scene);
                engine.RunFor(o.Seconds, FrameSeconds);
            }
            // The cast has ample room: the longest run allowed, 86400 s at 60 frames a second, is
            // 5,184,000 frames.
            frames = (int)(engine.Clock.FrameCount - startFrame);
            // Has to come before the log lines are read, so that the line naming the signal is
            // part of the report.
            signals.LogIfStopped();
            lines = engine.Log.Lines;
            sceneName = engine.ActiveSceneName;
            sceneIndex = engine.ActiveSceneIndex;
            gameSeconds = race?.GameSeconds ?? (float)engine.Clock.GameTime;
        }
        finally
        {
            // Teardown never throws (a full disk only costs log lines), and the report below is printed regardless.
            engine.Dispose();
            signals.Dispose();
        }

        if (o.Json)
        {
            // The object is built in memory and printed in one go as a single line. The inner
            // using must end before ToArray, because disposing the writer flushes its last bytes
            // into the stream.
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
            {
                w.WriteStartObject();
                w.WriteNumber("startScene", o.Scene);
                w.WriteNumber("scene", sceneIndex);
                w.WriteString("sceneName", sceneName);
                w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
                w.WriteNumber("frames", frames);
                if (race != null) WriteRace(w, race);
                if (replaySaved != null) w.WriteString("replayFile", replaySaved);
                if (replayProblem != null) w.WriteString("replayProblem", replayProblem);
                w.WriteStartArray("log");
                foreach (var l in lines) w.WriteStringValue(l);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        }
        else if (race != null)
        {
            output.WriteLine($"Raced scene {race.Scene} '{race.SceneName}' (mode {race.Mode}, {race.Laps} laps) for {race.GameSeconds:0.#} s: " +
                (race.Finished ? $"finished, place {race.PlayerPlace}" : "not finished") + $"; coins {race.CoinsBefore} -> {race.CoinsAfter}.");
            ReportJson.WriteResultLines(output, race.Rows.Select(row => (row.Place, row.Name, row.Time)));
            if (replaySaved != null) output.WriteLine($"Replay written to {replaySaved}.");
            if (replayProblem != null) output.WriteLine(replayProblem);
        }
        else
        {
            output.WriteLine($"Ran scene {o.Scene} for {gameSeconds:0.###} s of game time ({frames} frames); now in scene {sceneIndex} '{sceneName}'.");
        }
        return signals.ExitCode(0);
    }

    /// <summary>
    /// Expects the caller to have an object open and leaves it open; the arrays and objects started
    /// here are closed here.
    /// </summary>
    private static void WriteRace(Utf8JsonWriter w, RaceReport r)
    {
        w.WriteNumber("mode", r.Mode);
        w.WriteNumber("laps", r.Laps);
        w.WriteString("difficulty", r.Difficulty);
        w.WriteBoolean("finished", r.Finished);
        w.WriteBoolean("paid", r.Paid);
        w.WriteString("playerPlace", r.PlayerPlace);
        ReportJson.WriteResults(w, r.Rows.Select(row => (row.Place, row.Name, row.Time)));
        w.WriteStartArray("racers");
        foreach (var racer in r.Racers)
        {
            w.WriteStartObject();
            w.WriteString("name", racer.Name);
            w.WriteString("tag", racer.Tag);
            w.WriteNumber("laps", racer.Laps);
            w.WriteBoolean("driving", racer.Driving);
            w.WriteNumber("respawns", racer.Respawns);
            ReportJson.WriteLapTimes(w, racer.LapTimes);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("rescues", r.Rescues);
        w.WriteNumber("clock", Math.Round(r.Clock, 2));
        w.WriteNumber("timeBonuses", r.TimeBonuses);
        w.WriteNumber("timeBonusSeconds", Math.Round(r.TimeBonusSeconds, 2));
        w.WriteStartObject("pursuer");
        w.WriteNumber("count", r.Pursuers);
        // JSON has no infinity or NaN and Utf8JsonWriter throws on them, so a distance that is not
        // finite becomes null and the key is still present.
        if (float.IsFinite(r.PursuerClosest)) w.WriteNumber("closest", Math.Round(r.PursuerClosest, 2));
        else w.WriteNull("closest");
        w.WriteBoolean("caught", r.Caught);
        w.WriteBoolean("escaped", r.Escaped);
        w.WriteNumber("seconds", Math.Round(r.SurvivedSeconds, 2));
        w.WriteEndObject();
        w.WriteNumber("coinsBefore", r.CoinsBefore);
        w.WriteNumber("coinsAfter", r.CoinsAfter);
    }
}
