using System.Numerics;
using Spindrift.Platform;

namespace Spindrift.Tests.Rendering;

/// <summary>Markers above the boats keep their size in the world from afar and stop growing on screen close by.</summary>
public class BillboardSizeTests
{
    [Theory]
    // limit, distance, field of view, expected height
    [InlineData(0f, 2f, 60f, 1.4f)]       // no limit: world size at any distance
    [InlineData(0.065f, 200f, 60f, 1.4f)] // far: smaller than the limit, untouched
    [InlineData(0.065f, 9f, 60f, 0.6755f)] // behind the chase camera: 6.5 % of the 10.39 units the view spans there
    [InlineData(0.065f, 4f, 60f, 0.3002f)]
    [InlineData(0.065f, 0f, 60f, 0f)]
    public void Size_is_capped_to_a_share_of_the_view_height(float limit, float distance, float fov, float expected)
    {
        using var e = TestEngine.Create();
        var b = new GameObject("marker").AddComponent<BillboardSprite>(s => { s.size = new Vector2(1.4f, 1.4f); s.maxScreenHeight = limit; });
        var size = b.SizeAt(distance, fov);
        Assert.Equal(expected, size.Y, 3);
        Assert.Equal(size.Y, size.X, 4); // square stays square
        float viewHeight = 2f * distance * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        if (limit > 0f && distance > 0f) Assert.True(size.Y / viewHeight <= limit + 1e-4f);
    }
}
