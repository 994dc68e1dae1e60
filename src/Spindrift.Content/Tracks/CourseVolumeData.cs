using System.Globalization;

namespace Spindrift.Content.Tracks;

/// <summary>
/// A volume placed on the course: <see cref="At"/> units along the centre line from the start line
/// (in driving order), <see cref="Offset"/> units to the left of it (negative: right), a circle of
/// <see cref="Radius"/> on the water. Placing volumes along the course rather than by world
/// position keeps them on the water when a centre-line point is moved.
/// </summary>
public sealed class VolumeData
{
    public float At { get; set; }
    public float Offset { get; set; }
    public float Radius { get; set; } = 8f;
    /// <summary>Hazards only: what the hazard is (see <see cref="HazardKinds"/>).</summary>
    public string Kind { get; set; } = "";
}

/// <summary>The start grid: two columns of slots behind the start line, front row first.</summary>
public sealed class GridData
{
    /// <summary>Distance of the front row along the course; negative, behind the line.</summary>
    public float At { get; set; } = -14f;
    public float RowSpacing { get; set; } = 11f;
    /// <summary>Sideways distance of each column from the centre line (never more than a third of the half width).</summary>
    public float ColumnOffset { get; set; } = 7f;
}

/// <summary>Checks of a course file's placed volumes; every message names the file, the field and the reason.</summary>
internal static class CourseVolumeChecks
{
    public static void Check(CourseData data, string file)
    {
        var g = new CourseGeometry(data.Centerline);
        CheckGrid(data.Grid, g, file);
        CheckList(data.Respawn, "respawn", g, file, required: true);
        CheckList(data.Wrongway, "wrongway", g, file, required: true);
        CheckList(data.Hazards, "hazards", g, file, required: false);
        CheckList(data.Jumps, "jumps", g, file, required: false);
        CheckList(data.TimeCheckpoints, "timeCheckpoints", g, file, required: false);
        CheckList(data.PoliceSpawns, "policeSpawns", g, file, required: false);
        for (int i = 0; i < data.Hazards.Length; i++)
        {
            string kind = data.Hazards[i].Kind;
            if (Array.IndexOf(HazardKinds.All, kind) < 0)
                throw Fault(file, $"hazards[{I(i)}].kind", $"'{kind}' is not a hazard kind (one of {string.Join(", ", HazardKinds.All)})");
        }
    }

    /// <summary>The lists a race of <paramref name="mode"/> cannot do without.</summary>
    public static void CheckForMode(CourseData data, int mode, string file)
    {
        if (mode == GameMode.TimeInterval && data.TimeCheckpoints.Length == 0)
            throw Fault(file, "timeCheckpoints", "is empty, and a Time Interval race needs at least one time checkpoint");
        if (mode == GameMode.PoliceChase && data.PoliceSpawns.Length == 0)
            throw Fault(file, "policeSpawns", "is empty, and a Police Chase race needs a police spawn point");
    }

    public static InvalidDataException Fault(string file, string field, string reason) =>
        new($"Course file '{file}': {field} {reason}.");

    private static void CheckGrid(GridData grid, CourseGeometry g, string file)
    {
        if (grid == null) throw Fault(file, "grid", "is missing");
        if (!float.IsFinite(grid.At) || grid.At >= 0f || grid.At < -g.Length / 2f)
            throw Fault(file, "grid.at", $"is {F(grid.At)}; the grid lies behind the start line, within half the course ({F(g.Length / 2f)})");
        if (!float.IsFinite(grid.RowSpacing) || grid.RowSpacing < 6f || grid.RowSpacing > 40f)
            throw Fault(file, "grid.rowSpacing", $"is {F(grid.RowSpacing)}; rows are 6 to 40 units apart");
        if (!float.IsFinite(grid.ColumnOffset) || grid.ColumnOffset < 0f || grid.ColumnOffset > 20f)
            throw Fault(file, "grid.columnOffset", $"is {F(grid.ColumnOffset)}; columns are 0 to 20 units off the centre line");
    }

    private static void CheckList(VolumeData[] list, string field, CourseGeometry g, string file, bool required)
    {
        if (list == null) throw Fault(file, field, "is missing");
        if (required && list.Length == 0) throw Fault(file, field, "is empty, and every race needs one");
        for (int i = 0; i < list.Length; i++)
        {
            var v = list[i];
            string name = field + "[" + I(i) + "]";
            if (v == null) throw Fault(file, name, "is empty");
            if (!float.IsFinite(v.At) || v.At < 0f || v.At >= g.Length)
                throw Fault(file, name + ".at", $"is {F(v.At)}; it lies off the course, which runs from 0 to {F(g.Length)}");
            if (!float.IsFinite(v.Radius) || v.Radius <= 0f)
                throw Fault(file, name + ".radius", $"is {F(v.Radius)}; a volume's radius is more than 0");
            g.PointAt(v.At, out _, out float hw);
            if (!float.IsFinite(v.Offset) || MathF.Abs(v.Offset) > hw)
                throw Fault(file, name + ".offset", $"is {F(v.Offset)}; it lies off the navigable water (the channel is {F(hw)} either side there)");
        }
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
    private static string F(float f) => f.ToString("0.#", CultureInfo.InvariantCulture);
}
