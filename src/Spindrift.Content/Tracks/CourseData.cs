using System.Text.Json.Serialization;
using System.Text.Json;

namespace Spindrift.Content.Tracks;

/// <summary>One water course as its data file describes it. Distances are world units (a boat is about 4 long).</summary>
public sealed class CourseData
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    /// <summary>Centre line of the channel as a closed loop in driving order: [x, z, width] per control point.</summary>
    public float[][] Centerline { get; set; } = [];
    /// <summary>How many checkpoints are spread along the loop (the first sits on the start/finish line).</summary>
    public int Checkpoints { get; set; } = 12;
    /// <summary>Open water courses have no banks: buoy lines and invisible walls keep the boats in.</summary>
    public bool OpenWater { get; set; }
    public float LandHeight { get; set; } = 4f;
    public IslandData[] Islands { get; set; } = [];
    public SceneryData[] Scenery { get; set; } = [];
    public ThemeData Theme { get; set; } = new();

    // Volumes placed on the course (see VolumeData for how they are placed).
    public GridData Grid { get; set; } = new();
    /// <summary>Respawn volumes ("cp"): a boat that has to be put back returns to the last one it passed.</summary>
    public VolumeData[] Respawn { get; set; } = [];
    /// <summary>Direction volumes ("Wrongway"): where the wrong-way test looks at the player's heading.</summary>
    public VolumeData[] Wrongway { get; set; } = [];
    public VolumeData[] Hazards { get; set; } = [];
    public VolumeData[] Jumps { get; set; } = [];
    /// <summary>Seconds on the clock at the start of a Time Interval race on this course (0: the scene's own).
    /// Tuned with the time checkpoints so a clean lap with the first shop boat costs a few seconds.</summary>
    public float TimeLimit { get; set; }
    /// <summary>Time checkpoints ("Timer") of a Time Interval race.</summary>
    public VolumeData[] TimeCheckpoints { get; set; } = [];
    /// <summary>Where the police boat of a Police Chase race starts.</summary>
    public VolumeData[] PoliceSpawns { get; set; } = [];

    /// <summary>The file the course was read from, for messages.</summary>
    [JsonIgnore]
    public string File { get; set; } = "";

    public static CourseData Parse(string json, string file = "course")
    {
        CourseData? data;
        // The reader is generated at build time, so a trimmed build reads courses without reflection.
        try { data = JsonSerializer.Deserialize(json, CourseJson.Default.CourseData); }
        catch (JsonException e) { throw new InvalidDataException($"Course file '{file}' is not readable JSON: {e.Message}", e); }
        if (data == null) throw new InvalidDataException($"Course file '{file}' is empty.");
        data.File = file;
        data.Validate();
        return data;
    }

    /// <summary>Rejects a course that lacks what a race of <paramref name="mode"/> needs.</summary>
    public void ValidateForMode(int mode) => CourseVolumeChecks.CheckForMode(this, mode, FileName);

    private string FileName => File.Length > 0 ? File : Id;

    /// <summary>Rejects a course the builder cannot make a race of, with a message that names the fault.</summary>
    public void Validate()
    {
        if (Centerline.Length < 4) throw new InvalidDataException($"Course '{Id}' needs at least four centre-line points.");
        foreach (var p in Centerline)
        {
            if (p == null || p.Length < 3) throw new InvalidDataException($"Course '{Id}': every centre-line point is [x, z, width].");
            foreach (var v in p) if (!float.IsFinite(v)) throw new InvalidDataException($"Course '{Id}': a centre-line value is not a number.");
            if (p[2] < 8f) throw new InvalidDataException($"Course '{Id}': the channel must be at least 8 units wide.");
        }
        if (Checkpoints < 3) throw new InvalidDataException($"Course '{Id}' needs at least three checkpoints.");
        if (!float.IsFinite(TimeLimit) || TimeLimit < 0f || TimeLimit > 600f)
            throw CourseVolumeChecks.Fault(FileName, "timeLimit", $"is {TimeLimit}; give the Time Interval clock's start in seconds, from 1 to 600 (or 0 for the scene's)");
        CourseVolumeChecks.Check(this, FileName);
    }
}

[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(CourseData))]
internal sealed partial class CourseJson : JsonSerializerContext;

public sealed class IslandData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Radius { get; set; } = 20f;
    public float Height { get; set; } = 6f;
}

/// <summary>A slot for a piece of scenery: "palm", "pine", "bush", "rock", "buoy", "stand", "bridge", "arch", "lighthouse", "pier".</summary>
public sealed class SceneryData
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }
    public float Scale { get; set; } = 1f;
}

/// <summary>Colours and light of a course; colours are "#rrggbb".</summary>
public sealed class ThemeData
{
    public string SkyTop { get; set; } = "#3d7fd6";
    public string SkyHorizon { get; set; } = "#bcd9f2";
    public string Fog { get; set; } = "#c4dcef";
    public float FogDensity { get; set; } = 0.0025f;
    public string WaterDeep { get; set; } = "#0d4a6b";
    public string WaterShallow { get; set; } = "#2a9bb0";
    public string Sand { get; set; } = "#e3d29a";
    public string Grass { get; set; } = "#5f9a3c";
    public string Rock { get; set; } = "#8a8580";
    public string Sun { get; set; } = "#fff3dc";
    public float SunIntensity { get; set; } = 1.1f;
    /// <summary>Sun direction as elevation and azimuth in degrees.</summary>
    public float SunElevation { get; set; } = 45f;
    public float SunAzimuth { get; set; } = 135f;
    public string Ambient { get; set; } = "#6f7f94";
    public bool Night { get; set; }
    /// <summary>A rain course: the sun goes out, the fog closes in and rain falls.</summary>
    public bool Rain { get; set; }
    public float WaveAmplitude { get; set; } = 0.15f;
}
