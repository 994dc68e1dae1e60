using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// The vertex layout meshes are drawn from: one interleaved buffer per mesh, with the position as
/// three floats, the normal in 10 bits a component (signed, normalised), the colour as four bytes
/// and, only for meshes whose texture coordinates are not all zero, the texture coordinate as two
/// floats. 20 or 28 bytes a vertex where raylib's own upload takes 36, and the driver's copy is the
/// only one: no vertex or index array is kept beside it.
/// </summary>
internal static class PackedVertices
{
    public const int PositionOffset = 0, NormalOffset = 12, ColorOffset = 16, UvOffset = 20;

    // GL vertex attribute types, and raylib's attribute locations for its default attribute names.
    public const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlInt2101010Rev = 0x8D9F;
    public const uint PositionLocation = 0, UvLocation = 1, NormalLocation = 2, ColorLocation = 3;
    // raylib keeps the index buffer's id in this slot of a mesh's buffer ids; its unload frees every slot.
    private const int IndexSlot = 6, BufferSlots = 16;

    public static int Stride(bool uv) => uv ? 28 : 20;

    /// <summary>Whether any texture coordinate differs from zero (an absent attribute reads as zero).</summary>
    public static bool AnyUv(ReadOnlySpan<Vector2> uvs)
    {
        for (int i = 0; i < uvs.Length; i++) if (uvs[i] != Vector2.Zero) return true;
        return false;
    }

    /// <summary>A unit normal in the 2-10-10-10 signed layout: x in bits 0-9, y in 10-19, z in 20-29.</summary>
    public static uint PackNormal(Vector3 n)
    {
        static uint Q(float f) => (uint)((int)MathF.Round(Math.Clamp(f, -1f, 1f) * 511f) & 0x3FF);
        return Q(n.X) | Q(n.Y) << 10 | Q(n.Z) << 20;
    }

    /// <summary>Writes vertex <paramref name="i"/> into <paramref name="dst"/>, laid out for <see cref="Stride"/>(<paramref name="uv"/> != null).</summary>
    public static void Write(Span<byte> dst, int i, Vector3 position, Vector3 normal, Color32 color, Vector2? uv)
    {
        var v = dst.Slice(i * Stride(uv != null), Stride(uv != null));
        BinaryPrimitives.WriteSingleLittleEndian(v, position.X);
        BinaryPrimitives.WriteSingleLittleEndian(v[4..], position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(v[8..], position.Z);
        BinaryPrimitives.WriteUInt32LittleEndian(v[NormalOffset..], PackNormal(normal));
        v[ColorOffset] = color.r; v[ColorOffset + 1] = color.g; v[ColorOffset + 2] = color.b; v[ColorOffset + 3] = color.a;
        if (uv is { } t)
        {
            BinaryPrimitives.WriteSingleLittleEndian(v[UvOffset..], t.X);
            BinaryPrimitives.WriteSingleLittleEndian(v[(UvOffset + 4)..], t.Y);
        }
    }

    /// <summary>
    /// Lays out a mesh's vertices: each of its own (indexed), or one per corner of each triangle
    /// when <paramref name="unindexed"/> (more vertices than 16-bit indices reach). Missing normals
    /// read as up, missing colours as white; texture coordinates are written when <paramref name="uv"/>.
    /// </summary>
    public static void Fill(Span<byte> dst, Mesh mesh, bool unindexed, bool uv)
    {
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var uvs = mesh.uv;
        var cols = mesh.colors;
        var tris = mesh.triangles;
        int n = unindexed ? tris.Length : verts.Length;
        for (int i = 0; i < n; i++)
        {
            int s = unindexed ? tris[i] : i;
            var normal = norms.Length == verts.Length ? norms[s] : Vector3.UnitY;
            var color = cols != null && cols.Length == verts.Length ? cols[s] : new Color32(255, 255, 255, 255);
            Vector2? t = uv ? (uvs.Length == verts.Length ? uvs[s] : Vector2.Zero) : null;
            Write(dst, i, verts[s], normal, color, t);
        }
    }

    /// <summary>
    /// Puts packed vertices (and 16-bit indices, when given) on the GPU as a raylib mesh that
    /// <c>DrawMesh</c> draws and <c>UnloadMesh</c> frees. raylib draws indexed only while the mesh
    /// holds an index array, so an indexed mesh keeps a one-element stand-in for it: the indices
    /// themselves live in the index buffer only.
    /// </summary>
    public static unsafe RL.Mesh Upload(ReadOnlySpan<byte> vertices, int vertexCount, bool uv, ReadOnlySpan<ushort> indices)
    {
        int stride = Stride(uv);
        var m = new RL.Mesh { VertexCount = vertexCount, TriangleCount = (indices.Length > 0 ? indices.Length : vertexCount) / 3 };
        m.VboId = (uint*)RL.Raylib.MemAlloc(BufferSlots * sizeof(uint)); // zeroed
        m.VaoId = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(m.VaoId);
        fixed (byte* v = vertices) m.VboId[0] = RL.Rlgl.LoadVertexBuffer(v, vertexCount * stride, false);
        Attribute(PositionLocation, 3, GlFloat, false, stride, PositionOffset);
        Attribute(NormalLocation, 4, GlInt2101010Rev, true, stride, NormalOffset);
        Attribute(ColorLocation, 4, GlUnsignedByte, true, stride, ColorOffset);
        if (uv) Attribute(UvLocation, 2, GlFloat, false, stride, UvOffset);
        else
        {
            RL.Rlgl.DisableVertexAttribute(UvLocation);
            Vector2 zero = default;
            RL.Rlgl.SetVertexAttributeDefault((int)UvLocation, &zero, (int)RL.ShaderAttributeDataType.Vec2, 2);
        }
        if (indices.Length > 0)
        {
            fixed (ushort* ix = indices) m.VboId[IndexSlot] = RL.Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
            m.Indices = (ushort*)RL.Raylib.MemAlloc(sizeof(ushort));
        }
        RL.Rlgl.DisableVertexArray();
        return m;
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int stride, int offset)
    {
        RL.Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
        RL.Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Unmanaged scratch for one upload, freed straight after (the C heap takes it back
    /// whole, and a mesh rebuilt every frame, such as a wake, allocates nothing managed).</summary>
    public unsafe ref struct Scratch
    {
        private void* _p;
        private readonly int _bytes;
        public Scratch(int bytes) { _bytes = Math.Max(0, bytes); _p = NativeMemory.Alloc((nuint)Math.Max(1, _bytes)); }
        public readonly Span<byte> Bytes => new(_p, _bytes);
        public readonly Span<ushort> Indices => new(_p, _bytes / sizeof(ushort));
        public void Dispose()
        {
            if (_p != null) NativeMemory.Free(_p);
            _p = null;
        }
    }
}
