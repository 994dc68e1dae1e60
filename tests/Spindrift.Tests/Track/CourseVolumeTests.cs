/*
 * Checks the volumes placed along a course, such as respawn points, hazards and police spawns,
 * from JSON to scene. Small broken files must be refused with the file, field and reason named,
 * and a course without a list that a mode needs is refused only for that mode. The shipped courses
 * must then pass for every mode, have their volumes on open water, and show each one in their
 * flyby scene.
 */
using Spindrift.Content;
using Spindrift.Content.Tracks;
using Spindrift.Game;
using Spindrift.Platform;

namespace Spindrift.Tests.Track;

public class CourseVolumeTests
{
    // A square loop 400 units round, 40 wide (20 either side of the centre line).
    private const string Loop = "\"centerline\":[[0,0,40],[100,0,40],[100,100,40],[0,100,40]]";
    /// <summary>
    /// The smallest file that parses has this list and the wrongway one; the broken files below add
    /// their fault to these two or leave one out.
    /// </summary>
    private const string Respawn = "\"respawn\":[{\"at\":10}]";
    private const string Wrongway = "\"wrongway\":[{\"at\":50}]";

    /// <summary>
    /// Takes the volume lists as bare JSON members, joined by commas, and wraps them with the id
    /// and the loop.
    /// </summary>
    private static string File(string volumes) => "{\"id\":\"x\"," + Loop + "," + volumes + "}";

    /// <summary>
    /// Each row is a file, the field its message must name and part of the reason. List indices
    /// count from 0, so a bad second hazard is hazards[1]. Offsets are measured from the centre
    /// line: 26 and -30 both lie beyond the half width of 20. Positions run along the loop, which
    /// is 400 round, so 9000 and -5 are off it. Where respawn appears twice, the later list is the
    /// one that counts.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { File(Wrongway), "respawn", "is empty, and every race needs one" },
        { File(Respawn), "wrongway", "is empty" },
        { File(Respawn + "," + Wrongway + ",\"hazards\":[{\"kind\":\"shark\",\"at\":20}]"), "hazards[0].kind", "'shark' is not a hazard kind" },
        { File(Respawn + "," + Wrongway + ",\"hazards\":[{\"kind\":\"log\",\"at\":20},{\"kind\":\"log\",\"at\":30,\"offset\":26}]"), "hazards[1].offset", "off the navigable water" },
        { File("\"respawn\":[{\"at\":10},{\"at\":-5}]," + Wrongway), "respawn[1].at", "off the course" },
        { File("\"respawn\":[{\"at\":9000}]," + Wrongway), "respawn[0].at", "off the course" },
        { File(Respawn + "," + Wrongway + ",\"jumps\":[{\"at\":30,\"radius\":0}]"), "jumps[0].radius", "more than 0" },
        { File(Respawn + "," + Wrongway + ",\"policeSpawns\":[{\"at\":30,\"offset\":-30}]"), "policeSpawns[0].offset", "off the navigable water" },
        { File(Respawn + "," + Wrongway + ",\"timeCheckpoints\":[{\"at\":\"NaN\"}]"), "timeCheckpoints[0].at", "off the course" },
        { File(Respawn + "," + Wrongway + ",\"grid\":{\"at\":5}"), "grid.at", "behind the start line" },
        { File(Respawn + "," + Wrongway + ",\"grid\":{\"rowSpacing\":1}"), "grid.rowSpacing", "6 to 40" },
        { File(Respawn + "," + Wrongway + ",\"respawn\":[null]"), "respawn[0]", "is empty" },
        { "{\"id\":\"x\"," + Loop + ",", "", "not readable JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenVolumes_AreRejectedNamingTheFileTheFieldAndTheReason(string json, string field, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => CourseData.Parse(json, "broken.json"));
        Assert.Contains("'broken.json'", ex.Message);
        Assert.Contains(field, ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Theory]
    [InlineData(GameMode.TimeInterval, "timeCheckpoints", "Time Interval")]
    [InlineData(GameMode.PoliceChase, "policeSpawns", "Police Chase")]
    public void AModeThatNeedsAList_RejectsACourseWithoutIt(int mode, string field, string why)
    {
        // Parsing succeeds without the mode's own list; the lack is found only when a mode that
        // needs it is validated.
        var data = CourseData.Parse(File(Respawn + "," + Wrongway), "bare.json");
        data.ValidateForMode(GameMode.Circuit);
        data.ValidateForMode(GameMode.KnockOut);
        var ex = Assert.Throws<InvalidDataException>(() => data.ValidateForMode(mode));
        Assert.Contains("'bare.json'", ex.Message);
        Assert.Contains(field + " is empty", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    public static TheoryData<string> Courses() { var d = new TheoryData<string>(); foreach (var id in CourseLibrary.Ids) d.Add(id); return d; }

    [Theory]
    [MemberData(nameof(Courses))]
    public void EveryCourse_PlacesEveryKindOfVolumeOnOpenWater(string id)
    {
        var data = CourseLibrary.Get(id);
        // Counts through the modes by number, so it relies on Circuit being the lowest and
        // PoliceChase the highest.
        for (int mode = GameMode.Circuit; mode <= GameMode.PoliceChase; mode++) data.ValidateForMode(mode);
        Assert.NotEmpty(data.Hazards);
        Assert.NotEmpty(data.Jumps);
        var terrain = new CourseTerrain(data);
        foreach (var list in new[] { data.Respawn, data.Wrongway, data.Hazards, data.Jumps, data.TimeCheckpoints, data.PoliceSpawns })
            foreach (var v in list)
            {
                // PoseOf turns a distance along and an offset across into a place in the world;
                // the terrain is then asked for its height at that X and Z.
                var p = CourseVolumes.PoseOf(terrain.Geometry, v).Position;
                Assert.True(terrain.Height(p.X, p.Z) < -1f, $"{id}: a volume at {v.At} along, {v.Offset} across is not on open water");
            }
    }

    [Fact]
    public void FlybyScenes_ShowEveryPlacedVolume()
    {
        using var engine = TestEngine.Create(catalogue: GameCatalogue.Create());
        for (int i = 0; i < CourseLibrary.Ids.Length; i++)
        {
            // The flyby scenes lie in one run, in the order of the library's ids.
            engine.LoadScene(CourseFlyby.FirstIndex + i);
            engine.RunFrames(1);
            var data = CourseLibrary.Get(CourseLibrary.Ids[i]);
            var volumes = engine.FindObjectsOfType<CourseVolume>(true);
            // A course's six lists must account for all the volumes in its scene: one dropped or
            // built twice changes the count.
            int expected = data.Respawn.Length + data.Wrongway.Length + data.Hazards.Length + data.Jumps.Length
                + data.TimeCheckpoints.Length + data.PoliceSpawns.Length;
            Assert.Equal(expected, volumes.Length);
            Assert.All(volumes, v => Assert.NotNull(v.transform.Find("Marker")?.gameObject.GetComponent<MeshRenderer>()));
            Assert.Contains(volumes, v => v.name == CourseVolumeKind.TimeCheckpoint);
            Assert.Contains(volumes, v => v.name == CourseVolumeKind.PoliceSpawn);
            // The volume's name tells its sort and kind tells which hazard it is; the kind must be
            // one of the known ones.
            Assert.Contains(volumes, v => v.name == CourseVolumeKind.Hazard && Array.IndexOf(HazardKinds.All, v.kind) >= 0);
        }
    }
}
