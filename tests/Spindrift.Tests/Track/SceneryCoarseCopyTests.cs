using Spindrift.Content;
using Spindrift.Content.Tracks;
using Spindrift.Platform;
using Xunit.Abstractions;

namespace Spindrift.Tests.Track;

public class SceneryCoarseCopyTests(ITestOutputHelper output)
{
    /// <summary>
    /// On every course each square of scenery is one mesh near and, where it holds detail, one far
    /// copy that keeps its big pieces and swaps the detail for light stand-ins: every far copy is
    /// lighter than its square, the far copies together far lighter than what they replace, and the
    /// scenery still stands as tall far away as near: no tree or house drops out of the distance.
    /// </summary>
    [Fact]
    public void Far_scenery_keeps_the_big_pieces_and_swaps_the_detail_for_light_stand_ins()
    {
        using var engine = TestEngine.Create(catalogue: GameCatalogue.Create());
        for (int i = 0; i < CourseLibrary.Ids.Length; i++)
        {
            engine.LoadScene(CourseFlyby.FirstIndex + i);
            engine.RunFrames(1);
            var id = CourseLibrary.Ids[i];
            long near = 0, far = 0;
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
                int nearTris = f.mesh.triangles.Length / 3, farTris = f.lodMesh.triangles.Length / 3;
                Assert.True(farTris < nearTris, $"{id}: {f.gameObject.name} far holds {farTris} triangles, near {nearTris}");
                near += nearTris;
                far += farTris;
                if (f.lodMesh.vertexCount > 0) farTop = MathF.Max(farTop, f.lodMesh.bounds.max.Y);
            }
            output.WriteLine($"{id}: squares with detail {near} triangles near, {far} far");
            Assert.True(near > 0, $"{id}: no scenery detail");
            Assert.True(far < near * 2 / 3, $"{id}: the far copies hold {far} of {near} triangles");
            Assert.True(farTop >= nearTop - 0.5f, $"{id}: far away the scenery stands {farTop:F1} high, near {nearTop:F1}");
        }
    }
}
