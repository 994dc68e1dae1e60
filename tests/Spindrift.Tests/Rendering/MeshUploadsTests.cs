/*
 * Follows a mesh through MeshUploads: Get uploads it on first use or after a change and otherwise
 * returns the stored copy, Purge frees copies unused for a number of frames, Clear frees them all
 * and Preload uploads ahead of the first frame. A mesh marked releaseAfterUpload gives up its
 * arrays once uploaded, so its copy is then the only source for drawing it. Much of what is tested
 * follows from that, since such a copy must not be freed while something still holds the mesh. The
 * frame numbers passed in are the only clock.
 */
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Platform.Raylib;
using RL = Raylib_cs;

namespace Spindrift.Tests.Rendering;

/// <summary>The window's GPU copies of meshes, with the GL calls replaced by a log of uploads and unloads.</summary>
public class MeshUploadsTests
{
    /// <summary>
    /// Stands between the tests and the graphics library: it passes its own upload and unload
    /// callbacks to MeshUploads and records the calls in order. Unloads are logged by vertex count,
    /// as the library's mesh struct carries no name here.
    /// </summary>
    private sealed class FakeGpu
    {
        public readonly List<(string Name, int Vertices)> Uploads = new();
        public readonly List<int> Unloads = new();
        public readonly MeshUploads Meshes;

        public FakeGpu() => Meshes = new MeshUploads(Upload, m => Unloads.Add(m.VertexCount));

        private RL.Mesh Upload(Mesh m)
        {
            // The upload is the last time the arrays may be read: take what a driver would copy.
            Uploads.Add((m.name, m.vertices.Length));
            return new RL.Mesh { VertexCount = m.vertices.Length, TriangleCount = m.triangles.Length / 3 };
        }
    }

    /// <summary>
    /// A flat square from the origin, with four vertices and two triangles. The size changes only
    /// its extent, so tests can tell new geometry by its bounds while the counts stay at 4 and 2.
    /// </summary>
    private static Mesh Quad(string name, bool release, float size = 2f)
    {
        var m = new Mesh(name)
        {
            vertices = [new(0, 0, 0), new(size, 0, 0), new(size, 0, size), new(0, 0, size)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        m.releaseAfterUpload = release;
        return m;
    }

    /// <summary>
    /// Answers for Purge's question whether anything still holds a mesh.
    /// </summary>
    private static readonly Func<Mesh, bool> Held = _ => true, Gone = _ => false;

    [Fact]
    public void A_released_mesh_is_uploaded_once_then_drawn_from_its_copy_with_its_counts_and_bounds_kept()
    {
        var gpu = new FakeGpu();
        var land = Quad("land", release: true);
        // Taken before the upload, while the vertices are still there to compare against later.
        var bounds = land.bounds;

        var first = gpu.Meshes.Get(land, 1);
        Assert.NotNull(first);
        Assert.False(land.isReadable);
        // The arrays become empty, not null, yet the counts and bounds below must survive because
        // they can no longer be worked out from them.
        Assert.Empty(land.vertices);
        Assert.Empty(land.triangles);
        Assert.Equal(4, land.vertexCount);
        Assert.Equal(2, land.triangleCount);
        Assert.Equal(bounds.center, land.bounds.center);
        Assert.Equal(bounds.extents, land.bounds.extents);

        // Recalculating from the emptied arrays would shrink the bounds to nothing, so on a
        // released mesh these calls must leave the stored values alone.
        land.RecalculateBounds();
        land.RecalculateNormals();
        Assert.Equal(bounds.extents, land.bounds.extents);
        // The same instance for eight more frames shows that the emptied arrays are not taken for
        // an edit.
        for (int frame = 2; frame < 10; frame++) Assert.Same(first, gpu.Meshes.Get(land, frame));
        Assert.Equal([("land", 4)], gpu.Uploads);
        Assert.Empty(gpu.Unloads);
    }

    [Fact]
    public void A_mesh_not_marked_keeps_its_arrays_and_is_uploaded_again_after_an_edit()
    {
        var gpu = new FakeGpu();
        var boat = Quad("boat", release: false);
        gpu.Meshes.Get(boat, 1);
        Assert.True(boat.isReadable);
        Assert.Equal(4, boat.vertices.Length);

        boat.vertices[2] = new Vector3(1, 1, 1);
        boat.MarkChanged();
        gpu.Meshes.Get(boat, 2);
        Assert.Equal([("boat", 4), ("boat", 4)], gpu.Uploads);
        // The outdated copy is unloaded when its replacement goes up; otherwise each edit would
        // leak one.
        Assert.Single(gpu.Unloads);
        Assert.Equal(4, boat.vertices.Length);
    }

    [Fact]
    public void A_released_mesh_given_new_arrays_is_readable_again_uploaded_and_released_once_more()
    {
        var gpu = new FakeGpu();
        var land = Quad("land", release: true);
        gpu.Meshes.Get(land, 1);

        var fresh = Quad("fresh", release: false, size: 10f);
        // Assigning vertices alone makes the mesh readable again. The triangles were emptied by
        // the release, so they have to be supplied too before the next Get.
        land.vertices = fresh.vertices;
        Assert.True(land.isReadable);
        land.normals = fresh.normals;
        land.triangles = fresh.triangles;
        // The bounds follow the new vertices, from 2 wide to 10, and do not stay at the values
        // kept from the release.
        Assert.Equal(10f, land.bounds.size.X, 3);

        Assert.NotNull(gpu.Meshes.Get(land, 2));
        Assert.Equal([("land", 4), ("land", 4)], gpu.Uploads);
        // One unload, for the first copy, with its four vertices.
        Assert.Equal([4], gpu.Unloads);
        Assert.False(land.isReadable);
        Assert.Equal(10f, land.bounds.size.X, 3);
    }

    [Theory]
    // released after upload, still held by a filter, freed by the purge, uploads in all
    [InlineData(false, true, true, 2)]   // a plain mesh is freed and uploaded again from its arrays
    [InlineData(true, true, false, 1)]   // a released one that is still held (switched off for a while) keeps its copy
    public void The_purge_frees_unused_copies_but_keeps_a_released_mesh_that_is_still_held(bool release, bool held, bool freed, int uploads)
    {
        var gpu = new FakeGpu();
        var mesh = Quad("prop", release);
        var first = gpu.Meshes.Get(mesh, 1);

        // At frame 700 a copy last used at frame 1 has been idle for 699 frames, more than the 600
        // allowed, so only the release flag and the held answer decide. A plain mesh is freed even
        // while held, because its arrays can rebuild the copy.
        gpu.Meshes.Purge(700, 600, held ? Held : Gone);
        Assert.Equal(freed ? 1 : 0, gpu.Unloads.Count);

        var back = gpu.Meshes.Get(mesh, 701);
        Assert.NotNull(back);
        Assert.Equal(uploads, gpu.Uploads.Count);
        // A copy that survived the purge must come back as the same instance, without a new
        // upload.
        if (!freed) Assert.Same(first, back);
    }

    [Fact]
    public void A_released_mesh_nothing_holds_any_more_loses_its_copy_and_a_recently_used_one_is_never_asked_about()
    {
        var gpu = new FakeGpu();
        var oldLand = Quad("old land", release: true);
        var newLand = Quad("new land", release: true);
        gpu.Meshes.Get(oldLand, 1);
        gpu.Meshes.Get(newLand, 650);
        var asked = new List<string>();

        // The old land has been idle for 699 frames and the new one for 50, so the callback runs
        // for the old one alone. Answering false for both proves that recent use protects a copy
        // by itself.
        gpu.Meshes.Purge(700, 600, m => { asked.Add(m.name); return false; });

        Assert.Equal(["old land"], asked);
        Assert.Equal([4], gpu.Unloads);
        Assert.Equal(1, gpu.Meshes.Count);
        // Were it asked for again there is nothing to upload from: it is left out, not read.
        Assert.Null(gpu.Meshes.Get(oldLand, 701));
        // Still the two uploads from the start: the failed Get added none.
        Assert.Equal(2, gpu.Uploads.Count);
    }

    [Fact]
    public void Clear_frees_every_copy()
    {
        var gpu = new FakeGpu();
        gpu.Meshes.Get(Quad("a", release: true), 1);
        gpu.Meshes.Get(Quad("b", release: false), 1);
        // Clear frees released and plain copies alike and asks no one whether they are held.
        gpu.Meshes.Clear();
        Assert.Equal(2, gpu.Unloads.Count);
        Assert.Equal(0, gpu.Meshes.Count);
    }

    [Fact]
    public void Preloading_a_scene_uploads_what_its_active_renderers_draw_and_lets_the_marked_arrays_go()
    {
        using var engine = TestEngine.Create();
        var gpu = new FakeGpu();
        var textures = new List<string>();
        // Gives the object's texture the same name as the object, so the texture log shows which
        // renderers were visited.
        void Add(string name, Mesh mesh, Mesh? far = null, bool active = true)
        {
            var go = new GameObject(name);
            go.AddComponent<MeshFilter>(f => { f.mesh = mesh; f.lodMesh = far; });
            go.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material(Color.white, name) { mainTexture = new Texture2D(1, 1) { name = name } });
            go.SetActive(active);
        }
        var land = Quad("land", release: true);
        var landFar = Quad("land far", release: true);
        var boat = Quad("boat", release: false);
        var hidden = Quad("hidden", release: true);
        Add("land", land, landFar);
        Add("boat", boat);
        Add("hidden", hidden, active: false);

        // The texture callback stands in for the texture upload, and 0 is the frame the copies are
        // stamped with.
        gpu.Meshes.Preload(RenderWorld.For(engine).Renderers, 0, t => textures.Add(t.name));

        // Both copies of the land go up and give up their arrays; the boat keeps its own; what is
        // switched off waits, arrays and all, for the frame that first draws it.
        Assert.Equal(["land", "land far", "boat"], gpu.Uploads.Select(u => u.Name));
        // One texture per active renderer: the land's far mesh adds an upload but no second
        // texture.
        Assert.Equal(["land", "boat"], textures);
        Assert.False(land.isReadable);
        Assert.False(landFar.isReadable);
        Assert.True(boat.isReadable);
        Assert.True(hidden.isReadable);
        // The first draw uploads the hidden mesh as usual, since its arrays were left in place.
        Assert.NotNull(gpu.Meshes.Get(hidden, 1));
        Assert.NotNull(gpu.Meshes.Get(land, 1));
        // Three uploads from the preload and one for the hidden mesh; the land's Get found its
        // copy ready.
        Assert.Equal(4, gpu.Uploads.Count);
    }
}
