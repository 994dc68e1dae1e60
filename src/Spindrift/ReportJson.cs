namespace Spindrift;

/// <summary>
/// The pieces a headless race's report and a replay's summary write alike, so the two keep one
/// shape and can be set side by side.
/// </summary>
internal static class ReportJson
{
    /// <summary>The results rows: place, name and time, in the order the results show them.</summary>
    public static void WriteResults(Utf8JsonWriter w, IEnumerable<(string Place, string Name, string Time)> rows)
    {
        w.WriteStartArray("results");
        foreach (var (place, name, time) in rows)
        {
            w.WriteStartObject();
            w.WriteString("place", place);
            w.WriteString("name", name);
            w.WriteString("time", time);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>A one-field object <c>{"error": message}</c>, for a report that could not be made.</summary>
    public static string Error(string message)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("error", message);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The results rows as the plain-text report prints them, one indented line each.</summary>
    public static void WriteResultLines(TextWriter output, IEnumerable<(string Place, string Name, string Time)> rows)
    {
        foreach (var (place, name, time) in rows) output.WriteLine($"  {place,-4} {name,-16} {time}");
    }

    /// <summary>A racer's lap times, rounded to hundredths of a second.</summary>
    public static void WriteLapTimes(Utf8JsonWriter w, IEnumerable<float> laps)
    {
        w.WriteStartArray("lapTimes");
        foreach (float t in laps) w.WriteNumberValue(MathF.Round(t, 2));
        w.WriteEndArray();
    }
}
