using Spindrift.Content;
using Spindrift.Content.Tracks;
using Spindrift.Platform;
using Xunit.Abstractions;

namespace Spindrift.Tests.Track;

public class SceneryCoarseCopyTests(ITestOutputHelper output)
{
    /// <summary>
    /// On every course the scenery drawn far away (the big pieces, and the detail's stand-ins) is
    /// far lighter than the detail it replaces, and still stands as tall as what is drawn near: no
    /// tree or house drops out of the distance.
    /// </summary>
    [Fact]
    public void Far_scenery_keeps_the_big_pieces_and_swaps_the_detail_for_light_stand_ins()
    {
        using var engine = TestEngine.Create(catalogue: GameCatalogue.Create());
        for (int i = 0; i < CourseLibrary.Ids.Length; i++)
        {
            engine.LoadScene(CourseFlyby.FirstIndex + i);
            engine.RunFrames(1);
            long detail = 0, standIns = 0;
            float nearTop = float.MinValue, farTop = float.MinValue;
            foreach (var f in engine.FindObjectsOfType<MeshFilter>(true))
            {
                if (!f.gameObject.name.StartsWith("Scenery ", StringComparison.Ordinal)) continue;
                nearTop = MathF.Max(nearTop, f.mesh!.bounds.max.Y);
                if (f.lodMesh == null)
                {
                    farTop = MathF.Max(farTop, f.mesh.bounds.max.Y);
                    continue;
                }
                Assert.True(f.lodDistance is > 0 and < float.PositiveInfinity);
                detail += f.mesh.triangles.Length / 3;
                standIns += f.lodMesh.triangles.Length / 3;
                if (f.lodMesh.vertexCount > 0) farTop = MathF.Max(farTop, f.lodMesh.bounds.max.Y);
            }
            var id = CourseLibrary.Ids[i];
            output.WriteLine($"{id}: detail {detail} triangles, stand-ins {standIns}");
            Assert.True(detail > 0, $"{id}: no scenery detail");
            Assert.True(standIns < detail / 3, $"{id}: the stand-ins hold {standIns} of {detail} triangles");
            Assert.True(farTop >= nearTop - 0.5f, $"{id}: far away the scenery stands {farTop:F1} high, near {nearTop:F1}");
        }
    }
}
