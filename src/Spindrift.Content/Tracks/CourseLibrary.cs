using System.Collections.Concurrent;

namespace Spindrift.Content.Tracks;

/// <summary>The courses shipped with the game, read once from the data files built into the content assembly.</summary>
public static class CourseLibrary
{
    /// <summary>Course ids in the order the levels use them.</summary>
    public static readonly string[] Ids = ["lake", "river", "harbour", "opensea", "night"];

    private static readonly ConcurrentDictionary<string, CourseData> s_cache = new(StringComparer.Ordinal);

    public static CourseData Get(string id) => s_cache.GetOrAdd(id, Load);

    /// <summary>The course of level <paramref name="level"/> (wraps round the list).</summary>
    public static CourseData ForLevel(int level) => Get(Ids[((level % Ids.Length) + Ids.Length) % Ids.Length]);

    private static CourseData Load(string id)
    {
        string resource = "Spindrift.Tracks." + id + ".json";
        using var stream = typeof(CourseLibrary).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"There is no course named '{id}'.");
        using var reader = new StreamReader(stream);
        var data = CourseData.Parse(reader.ReadToEnd(), id + ".json");
        if (string.IsNullOrEmpty(data.Id)) data.Id = id;
        return data;
    }
}
