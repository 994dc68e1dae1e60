using System.Numerics;
using Spindrift.Content.Boats;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Rendering;

/// <summary>
/// What a software rasteriser would pay for in every pixel is left out of the programs when they
/// are built: the shadow map's filter is fixed per build, and dull see-through sheets (a wake's
/// foam) take the program that lights them at their vertices.
/// </summary>
public class ProgramVariantTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_shadowed_program_is_built_with_its_filter_and_reads_no_filter_from_a_uniform(int filter)
    {
        foreach (var text in new[]
        {
            Shaders.LitFragment(shadows: true, local: false, filter: filter),
            Shaders.LitFragment(shadows: true, local: true, filter: filter),
            Shaders.WaterFragment(shadows: true, reflection: true, detail: true, filter: filter),
            Shaders.WaterFragment(shadows: true, reflection: false, detail: false, plain: true, filter: filter),
        })
        {
            Assert.Contains("#define SHADOWS\n", text);
            // The build's own filter, ahead of the fallback the shared lookup code carries.
            int chosen = text.IndexOf("#define SHADOW_FILTER ", StringComparison.Ordinal);
            Assert.InRange(chosen, 0, text.IndexOf("#ifndef SHADOW_FILTER", StringComparison.Ordinal));
            Assert.Equal("#define SHADOW_FILTER " + filter, text[chosen..text.IndexOf('\n', chosen)]);
            Assert.DoesNotContain("shadowInfo.z", text);
        }
        // Without shadows nothing of the map is looked up.
        Assert.DoesNotContain("#define SHADOWS", Shaders.LitFragment(shadows: false));
        Assert.DoesNotContain("#define SHADOWS", Shaders.WaterFragment(shadows: false, reflection: true, detail: true));
    }

    [Theory]
    //          kind                         smoothness  receives  shadows on  vertex-lit
    [InlineData(ShaderKind.Transparent,      0.1f,       false,    true,       true)]   // the wake's foam, with the sun casting
    [InlineData(ShaderKind.Transparent,      0.0f,       true,     false,      true)]   // no shadow map this frame: nothing to look up
    [InlineData(ShaderKind.Transparent,      0.1f,       true,     true,       false)]  // shadows fall on it: per pixel
    [InlineData(ShaderKind.Transparent,      0.2f,       false,    false,      false)]  // a tighter highlight than the vertices can follow
    [InlineData(ShaderKind.Transparent,      0.9f,       false,    false,      false)]  // glass
    [InlineData(ShaderKind.Lit,              0.0f,       false,    false,      false)]  // solid scenery keeps its per-pixel light
    [InlineData(ShaderKind.Additive,         0.0f,       false,    false,      false)]  // additive draws unlit anyway
    public void Only_dull_unshadowed_see_through_sheets_are_lit_at_their_vertices(ShaderKind kind, float smoothness, bool receives, bool shadowsOn, bool expected)
    {
        var mat = new Material(Color.white, "sheet") { shader = kind, smoothness = smoothness };
        Assert.Equal(expected, MeshDrawer.VertexLit(mat, receives, shadowsOn));
    }

    [Fact]
    public void A_boats_wake_is_lit_at_its_vertices_and_its_glass_per_pixel()
    {
        using var engine = TestEngine.Create();
        GameObject boat = null!;
        engine.Build(() => boat = Objects.Instantiate(BoatTemplates.ShopBoat(0), Vector3.Zero, Quaternion.Identity));
        var wake = boat.GetComponent<WakeTrail>()!.material!;
        Assert.True(MeshDrawer.VertexLit(wake, receivesShadows: false, shadowsOn: true));

        int glass = 0;
        foreach (var r in boat.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.sharedMaterial is not { shader: ShaderKind.Transparent } mat) continue;
            glass++;
            Assert.False(MeshDrawer.VertexLit(mat, r.receiveShadows, shadowsOn: false), $"{r.gameObject.name} would lose its highlight");
        }
        Assert.True(glass > 0, "the boat has no see-through part to check");
    }
}
