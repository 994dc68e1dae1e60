/*
 * Pins down who owns a material and when mesh data counts as changed. Reading a renderer's
 * material makes a private copy that replaces the shared one for that renderer, while assigning
 * sharedMaterial discards the copy. The mesh tests cover the version counter, computed normals and
 * bounds, and index lists that must be reported without throwing. Tests that create game objects
 * open an engine first; those on bare materials and meshes need none.
 */
using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

public class MaterialAndMeshTests
{
    /// <summary>
    /// The mesh is empty because the material tests never look at geometry.
    /// </summary>
    private static MeshRenderer MakeRenderer(Material shared)
    {
        var go = new GameObject("Thing");
        go.AddComponent<MeshFilter>(f => f.mesh = new Mesh());
        return go.AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);
    }

    [Fact]
    public void Reading_material_gives_the_renderer_its_own_copy_and_leaves_the_shared_one_alone()
    {
        using var engine = TestEngine.Create();
        var tex = new Texture2D(2, 2);
        var shared = new Material(Color.red, "Paint") { mainTexture = tex };
        var a = MakeRenderer(shared);
        var b = MakeRenderer(shared);

        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);              // made once, then kept
        // These edits touch a colour, a vector and a keyword, so a copy that still shared its
        // keyword set with the source would be caught below.
        own.color = Color.blue;
        own.mainTextureOffset = new Vector2(0.5f, 0f);
        own.EnableKeyword("_EMISSION");

        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        Assert.False(shared.IsKeywordEnabled("_EMISSION"));
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(own, a.sharedMaterial);        // the renderer now draws its copy
        Assert.Same(tex, own.mainTexture);         // textures are shared, not copied
    }

    [Fact]
    public void Setting_sharedMaterial_drops_the_renderer_copy()
    {
        using var engine = TestEngine.Create();
        var first = new Material("First");
        var r = MakeRenderer(first);
        // The read matters for its side effect: it makes the private copy that the next assignment
        // has to drop.
        _ = r.material;
        var second = new Material("Second");
        r.sharedMaterial = second;
        Assert.Same(second, r.DrawMaterial);
        // After the assignment a fresh read copies again, now from the second material.
        Assert.NotSame(second, r.material);
    }

    [Fact]
    public void Clone_copies_every_setting_and_keywords_independently()
    {
        var m = new Material(new Color(0.2f, 0.3f, 0.4f, 0.5f)) { shader = ShaderKind.Transparent, mainTextureScale = new Vector2(2, 3), emissionColor = Color.green, smoothness = 0.7f, doubleSided = true };
        m.EnableKeyword("_EMISSION");
        var c = m.Clone();
        Assert.Equal(m.color, c.color);
        Assert.Equal(m.shader, c.shader);
        Assert.Equal(m.mainTextureScale, c.mainTextureScale);
        Assert.Equal(m.emissionColor, c.emissionColor);
        Assert.Equal(m.smoothness, c.smoothness);
        Assert.True(c.doubleSided);
        Assert.True(c.EmissionOn);
        // Switching the keyword off in the clone shows that the two keyword sets are separate,
        // which equal values alone would not.
        c.DisableKeyword("_EMISSION");
        Assert.True(m.EmissionOn);
        Assert.False(c.EmissionOn);
    }

    [Fact]
    public void Mesh_changes_bump_the_version_and_normals_face_the_front()
    {
        var mesh = new Mesh();
        int v0 = mesh.Version;
        // The corners run so that the cross product of the first two edges, (1,0,0) and (1,0,-1),
        // is (0,1,0). Reversing the index order would turn the normals down.
        mesh.vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 0, -1), new(0, 0, -1)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        Assert.True(mesh.Version > v0);
        mesh.RecalculateNormals();
        foreach (var n in mesh.normals) Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(new Vector3(0.5f, 0f, -0.5f), mesh.bounds.center);
        int v1 = mesh.Version;
        // Writing into the array bypasses the vertices setter, so the mesh cannot notice the edit;
        // MarkChanged is what moves the version on.
        mesh.vertices[0] = new Vector3(0, 1, 0);
        mesh.MarkChanged();
        Assert.True(mesh.Version > v1);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void Broken_index_lists_are_reported_not_drawn(int[] triangles, string problemPart)
    {
        // Three vertices allow indices 0 to 2, so 3 and -1 are both outside, and two indices do
        // not make a whole triangle.
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = triangles };
        Assert.False(mesh.IsValid(out var problem));
        Assert.Contains(problemPart, problem);
        mesh.RecalculateNormals(); // must not throw on bad indices
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("Box", new Vector3(10, 0, 0));
        // Two opposite corners suffice for bounds: a cube 2 wide that the later X scale of 2
        // stretches to 4 while its centre stays at the object's position. The scale is set after
        // the renderer is added, so bounds must reflect the current transform.
        var mesh = new Mesh { vertices = [new(-1, -1, -1), new(1, 1, 1)] };
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        var r = go.AddComponent<MeshRenderer>();
        go.transform.localScale = new Vector3(2, 1, 1);
        var b = r.bounds;
        Assert.Equal(new Vector3(10, 0, 0), b.center);
        Assert.Equal(new Vector3(4, 2, 2), b.size);
    }
}
