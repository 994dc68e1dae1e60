using System.Buffers.Binary;
using System.Numerics;
using Spindrift.Platform;
using Spindrift.Platform.Raylib;

namespace Spindrift.Tests.Rendering;

/// <summary>
/// The packed vertex buffer read back the way the GL reads it (floats, 10-bit signed normalised
/// normals, normalised bytes), so a mesh drawn from it gets the positions, normals, colours and
/// texture coordinates its arrays hold.
/// </summary>
public class PackedVerticesTests
{
    private readonly record struct Vertex(Vector3 Position, Vector3 Normal, Color32 Color, Vector2 Uv);

    // What the GL does with the attribute pointers the upload sets.
    private static Vertex Read(ReadOnlySpan<byte> buffer, int i, bool uv)
    {
        var v = buffer.Slice(i * PackedVertices.Stride(uv)).ToArray();
        float F(int at) => BinaryPrimitives.ReadSingleLittleEndian(v.AsSpan(at));
        uint packed = BinaryPrimitives.ReadUInt32LittleEndian(v.AsSpan(PackedVertices.NormalOffset));
        static float Snorm10(uint bits)
        {
            int c = (int)(bits & 0x3FF);
            if (c >= 512) c -= 1024;
            return MathF.Max(c / 511f, -1f);
        }
        var normal = new Vector3(Snorm10(packed), Snorm10(packed >> 10), Snorm10(packed >> 20));
        var color = new Color32(v[PackedVertices.ColorOffset], v[PackedVertices.ColorOffset + 1], v[PackedVertices.ColorOffset + 2], v[PackedVertices.ColorOffset + 3]);
        var t = uv ? new Vector2(F(PackedVertices.UvOffset), F(PackedVertices.UvOffset + 4)) : Vector2.Zero;
        return new Vertex(new Vector3(F(0), F(4), F(8)), normal, color, t);
    }

    private static Mesh Prop(bool uvs, bool colors, bool normals)
    {
        var n = Vector3.Normalize(new Vector3(-0.3f, 0.8f, 0.52f));
        return new Mesh("prop")
        {
            vertices = [new(0, 0, 0), new(10.25f, -3.5f, 2f), new(1e3f, 7.125f, -250.5f), new(-1, 2, -3)],
            normals = normals ? [n, -Vector3.UnitX, Vector3.UnitZ, -n] : [],
            uv = uvs ? [new(0, 0), new(1, 0.5f), new(37.5f, -2f), new(0.001f, 1)] : [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
            colors = colors ? [new(255, 0, 0, 255), new(1, 2, 3, 4), new(128, 64, 32, 0), new(9, 250, 77, 200)] : null,
            triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    [Theory]
    // texture coordinates, colours, normals, drawn unindexed
    [InlineData(true, true, true, false)]
    [InlineData(false, true, true, false)]   // all-zero coordinates are left out: the attribute reads zero
    [InlineData(true, false, false, false)]  // no colours read white, no normals read up
    [InlineData(true, true, true, true)]     // one vertex per triangle corner, in triangle order
    public void Every_vertex_reads_back_as_the_mesh_holds_it(bool uvs, bool colors, bool normals, bool unindexed)
    {
        var mesh = Prop(uvs, colors, normals);
        bool withUv = PackedVertices.AnyUv(mesh.uv);
        Assert.Equal(uvs, withUv);
        int count = unindexed ? mesh.triangles.Length : mesh.vertices.Length;
        var buffer = new byte[count * PackedVertices.Stride(withUv)];
        PackedVertices.Fill(buffer, mesh, unindexed, withUv);

        for (int i = 0; i < count; i++)
        {
            int s = unindexed ? mesh.triangles[i] : i;
            var got = Read(buffer, i, withUv);
            Assert.Equal(mesh.vertices[s], got.Position);
            var normal = normals ? mesh.normals[s] : Vector3.UnitY;
            Assert.True(Vector3.Distance(normal, got.Normal) < 2f / 511f, $"vertex {i}: normal {got.Normal}, expected {normal}");
            Assert.Equal(colors ? mesh.colors![s] : new Color32(255, 255, 255, 255), got.Color);
            Assert.Equal(mesh.uv[s], got.Uv);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0.577f, -0.577f, 0.577f)]
    [InlineData(2f, -3f, 0f)] // out of range is held to the ends, never wrapped into the neighbour's bits
    public void Normals_keep_their_sign_and_stay_in_their_own_bits(float x, float y, float z)
    {
        var buffer = new byte[PackedVertices.Stride(false)];
        PackedVertices.Write(buffer, 0, Vector3.Zero, new Vector3(x, y, z), default, null);
        var n = Read(buffer, 0, false).Normal;
        Assert.Equal(Math.Clamp(x, -1f, 1f), n.X, 0.003f);
        Assert.Equal(Math.Clamp(y, -1f, 1f), n.Y, 0.003f);
        Assert.Equal(Math.Clamp(z, -1f, 1f), n.Z, 0.003f);
        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(PackedVertices.NormalOffset)) >> 30);
    }
}
