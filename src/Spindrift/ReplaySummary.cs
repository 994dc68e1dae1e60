using Spindrift.Game;

namespace Spindrift;

/// <summary>
/// <c>--replay FILE --headless</c>: reads a replay and prints what it holds (course, mode, results
/// rows, each boat's lap times, the events counted by kind), as one JSON object with --json, in the
/// shape of a headless race's own report so the two can be set side by side. A file that cannot
/// be read gives one line (and exit code 1) and is left as it is.
/// </summary>
internal static class ReplaySummary
{
    public const int Refused = 1;

    public static int Run(LaunchOptions o, SceneCatalogue catalogue, string dataDir, TextWriter output)
    {
        using var engine = new Engine(new EngineOptions { DataDir = dataDir, Headless = true, Catalogue = catalogue, LogToConsole = false });
        engine.MakeCurrent();
        var loaded = ReplayLibrary.For(engine).Load(Path.GetFullPath(o.Replay!));
        if (!loaded.Ok || loaded.Replay is not { } replay)
        {
            if (o.Json) output.WriteLine(ReportJson.Error(loaded.Message));
            else output.WriteLine(loaded.Message);
            return Refused;
        }
        if (o.Json) output.WriteLine(Json(replay, loaded.Path!));
        else
        {
            output.WriteLine($"Replay of '{replay.SceneName}' on {replay.CourseId} ({ReplayLibrary.ModeName(replay.Mode)}, {replay.Laps} laps), " +
                $"{replay.Racers.Length} boats, {replay.Duration:0.#} s in {replay.FrameCount} frames, {replay.Events.Length} events; the player {replay.PlayerPlace}.");
            ReportJson.WriteResultLines(output, replay.Rows.Select(row => (row.Place, row.Name, row.Time)));
        }
        return 0;
    }

    public static string Json(Replay r, string path)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("replay", path);
            w.WriteString("gameVersion", r.GameVersion);
            w.WriteNumber("formatVersion", ReplayFile.FormatVersion);
            w.WriteString("course", r.CourseId);
            w.WriteNumber("scene", r.Scene);
            w.WriteString("sceneName", r.SceneName);
            w.WriteNumber("mode", r.Mode);
            w.WriteNumber("laps", r.Laps);
            w.WriteString("recorded", r.RecordedUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("seconds", Math.Round(r.Duration, 2));
            w.WriteNumber("frames", r.FrameCount);
            w.WriteNumber("interval", Math.Round(r.Interval, 4));
            w.WriteString("playerPlace", r.PlayerPlace);
            w.WriteNumber("bestLap", Math.Round(r.BestLap, 2));
            ReportJson.WriteResults(w, r.Rows.Select(row => (row.Place, row.Name, row.Time)));
            w.WriteStartArray("racers");
            for (int i = 0; i < r.Racers.Length; i++)
            {
                var racer = r.Racers[i];
                w.WriteStartObject();
                w.WriteString("name", racer.Name);
                w.WriteString("tag", racer.Tag);
                ReportJson.WriteLapTimes(w, r.LapTimesOf(i));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            var counts = r.EventCounts();
            w.WriteNumber("eventCount", r.Events.Length);
            w.WriteStartObject("events");
            for (int k = 0; k < counts.Length; k++) w.WriteNumber(JsonNamingPolicy.CamelCase.ConvertName(((ReplayEventKind)k).ToString()), counts[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
