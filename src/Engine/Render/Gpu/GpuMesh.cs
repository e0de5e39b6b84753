using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Engine.Render.Gpu;

/// <summary>
/// The raylib copy of a <see cref="Render.Mesh"/>. Meshes up to 65,535 vertices keep their
/// 16-bit indices; bigger ones (merged scenery) are unrolled into plain triangles.
/// </summary>
internal sealed unsafe class GpuMesh : GpuResource
{
    private GpuMesh(Render.Mesh source)
        : base(source)
    {
        Version = source.Version;
        Native = Build(source);
        BytesOnGpu += bytes;
        Loaded = true;
        GpuContext.Track(this);
    }

    private GpuMesh(Render.Mesh owner, MeshBuilder content)
        : base(owner)
    {
        Version = owner.Version;
        Native = Build(content, owner.Bounds, owner.CompactPositions);
        BytesOnGpu += bytes;
        Loaded = true;
        GpuContext.Track(this);
    }

    public Raylib_cs.Mesh Native;

    public int Version { get; private set; }

    public int TriangleCount => Native.TriangleCount;

    public bool Empty => Native.VertexCount == 0;

    public static GpuMesh Ensure(Render.Mesh m)
    {
        GpuMesh? g = m.Gpu;
        if (g != null && g.Current && g.Version == m.Version)
        {
            return g;
        }

        g?.Release();
        g = new GpuMesh(m);
        m.Gpu = g;
        if (!m.KeepCpuCopy && !g.Empty)
        {
            m.DropCpuCopy();
        }

        return g;
    }

    /// <summary>
    /// Makes <paramref name="content"/> the GPU copy of the streamed mesh <paramref name="m"/>,
    /// in the record it already has when it has one.
    /// </summary>
    public static void Fill(Render.Mesh m, MeshBuilder content)
    {
        GpuMesh? g = m.Gpu;
        if (g == null || !g.Current)
        {
            g?.Release();
            m.Gpu = new GpuMesh(m, content);
            return;
        }

        g.Unload();
        g.Version = m.Version;
        g.Native = g.Build(content, m.Bounds, m.CompactPositions);
        BytesOnGpu += g.bytes;
    }

    /// <summary>Frees the vertex data and keeps the record for the next fill; draws nothing meanwhile.</summary>
    public void Clear(int version)
    {
        if (Current)
        {
            Unload();
        }

        Version = version;
    }

    protected override void Unload()
    {
        if (Native.Indices == IndexedMarker)
        {
            // the shared marker is not raylib's to free
            Native.Indices = null;
        }

        if (Native.VaoId != 0 || Native.Vertices != null)
        {
            Raylib.UnloadMesh(Native);
        }

        Native = default;
        BytesOnGpu -= bytes;
        bytes = 0;
    }

    /// <summary>
    /// Bytes of vertex and index data handed to GL by the meshes alive now (llvmpipe keeps buffer
    /// objects in main memory, so this is memory the process holds).
    /// </summary>
    public static long BytesOnGpu { get; private set; }

    /// <summary>
    /// For a mesh stored with compact positions: the scale and offset that turn its stored
    /// positions back into the mesh's own space (identity otherwise).
    /// </summary>
    public Matrix4x4 Unpack { get; private set; } = Matrix4x4.Identity;

    /// <summary>True when the positions are stored as 16-bit fractions of the mesh's box.</summary>
    public bool Compact { get; private set; }

    /// <summary>The largest half-size of a box whose positions may be stored in 16 bits (about 4 mm steps).</summary>
    public const float CompactReach = 128f;

    private long bytes;

    /// <summary>A fault in how the mesh is drawn has been logged (it is logged once).</summary>
    public bool Warned { get; set; }

    private static readonly ushort* IndexedMarker = (ushort*)NativeMemory.AllocZeroed(sizeof(ushort));

    private const int GlFloat = 0x1406;
    private const int GlShort = 0x1402;
    private const int GlUnsignedByte = 0x1401;
    private const int GlInt2101010Rev = 0x8D9F;

    // raylib's attribute locations for its mesh shaders
    private const uint PositionAt = 0;
    private const uint TexCoordAt = 1;
    private const uint NormalAt = 2;
    private const uint ColorAt = 3;

    // raylib frees a mesh's buffer-id array and unloads every id in it
    private const int BufferIdSlots = 16;

    /// <summary>
    /// One interleaved buffer a vertex: the position (three floats, or three 16-bit fractions of
    /// the box and a pad), the normal packed in 10 bits a component, the colour in four bytes and
    /// the texture coordinate when there is one: 20 bytes a vertex (16 compact) instead of the 28
    /// of separate float arrays. Meshes up to 65,535 vertices keep their 16-bit indices; bigger
    /// ones (merged scenery) are unrolled into plain triangles.
    /// </summary>
    private Raylib_cs.Mesh Build(Render.Mesh src)
    {
        if (src.VertexCount == 0 || src.TriangleCount == 0 || src.CpuCopyDropped)
        {
            if (src.CpuCopyDropped && src.VertexCount > 0)
            {
                Log.Warn($"render: {src.Name} let its data go after its first upload and cannot be uploaded again");
            }

            return default;
        }

        return Build(src.Positions, src.Normals, src.Colors, src.Indices, src.UVs, src.Bounds, src.CompactPositions);
    }

    private Raylib_cs.Mesh Build(MeshBuilder b, Bounds box, bool compact) =>
        b.VertexCount == 0 || b.TriangleCount == 0
            ? default
            : Build(b.PositionSpan, b.NormalSpan, b.Colors, b.IndexSpan, b.UvSpan, box, compact);

    private Raylib_cs.Mesh Build(ReadOnlySpan<Vector3> sp, ReadOnlySpan<Vector3> sn, ReadOnlySpan<Color32> sc, ReadOnlySpan<int> idx, ReadOnlySpan<Vector2> uv, Bounds box, bool compact)
    {
        var m = new Raylib_cs.Mesh();
        int vertexCount = sp.Length;
        bool indexed = vertexCount <= ushort.MaxValue;
        int n = indexed ? vertexCount : idx.Length;
        bool hasUv = !uv.IsEmpty;
        Vector3 centre = box.Center;
        float reach = MathF.Max(box.Extents.X, MathF.Max(box.Extents.Y, box.Extents.Z));
        Compact = compact && reach <= CompactReach && reach > 0f;
        float toFraction = Compact ? 32767f / reach : 0f;
        Unpack = Compact ? Matrix4x4.CreateScale(reach) * Matrix4x4.CreateTranslation(centre) : Matrix4x4.Identity;
        int positionSize = Compact ? 8 : 12;
        int stride = positionSize + 8 + (hasUv ? 8 : 0);
        long size = (long)n * stride;
        byte* data = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            for (int i = 0; i < n; i++)
            {
                int v = indexed ? i : idx[i];
                byte* at = data + ((long)i * stride);
                Vector3 p = sp[v];
                if (Compact)
                {
                    Vector3 q = (p - centre) * toFraction;
                    short* s = (short*)at;
                    s[0] = ToShort(q.X);
                    s[1] = ToShort(q.Y);
                    s[2] = ToShort(q.Z);
                    s[3] = 0;
                }
                else
                {
                    *(Vector3*)at = p;
                }

                *(uint*)(at + positionSize) = PackNormal(sn[v]);
                *(Color32*)(at + positionSize + 4) = sc[v];
                if (hasUv)
                {
                    *(Vector2*)(at + positionSize + 8) = uv[v];
                }
            }

            m.VertexCount = n;
            m.TriangleCount = idx.Length / 3;
            m.VboId = (uint*)Raylib.MemAlloc((uint)(BufferIdSlots * sizeof(uint)));
            m.VaoId = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(m.VaoId);
            m.VboId[0] = Rlgl.LoadVertexBuffer(data, (int)size, false);
            Rlgl.SetVertexAttribute(PositionAt, 3, Compact ? GlShort : GlFloat, Compact, stride, 0);
            Rlgl.EnableVertexAttribute(PositionAt);
            Rlgl.SetVertexAttribute(NormalAt, 4, GlInt2101010Rev, true, stride, positionSize);
            Rlgl.EnableVertexAttribute(NormalAt);
            Rlgl.SetVertexAttribute(ColorAt, 4, GlUnsignedByte, true, stride, positionSize + 4);
            Rlgl.EnableVertexAttribute(ColorAt);
            if (hasUv)
            {
                Rlgl.SetVertexAttribute(TexCoordAt, 2, GlFloat, false, stride, positionSize + 8);
                Rlgl.EnableVertexAttribute(TexCoordAt);
            }

            bytes = size;
            if (indexed)
            {
                ushort* index = (ushort*)NativeMemory.Alloc((nuint)(idx.Length * sizeof(ushort)));
                for (int i = 0; i < idx.Length; i++)
                {
                    index[i] = (ushort)idx[i];
                }

                m.VboId[6] = Rlgl.LoadVertexBufferElement(index, idx.Length * sizeof(ushort), false);
                NativeMemory.Free(index);
                bytes += idx.Length * sizeof(ushort);

                // raylib draws a mesh from its index buffer only while the mesh has an index
                // array in main memory; it never reads that array once the buffer is on the
                // GPU, so every indexed mesh points at one shared marker instead of a copy
                m.Indices = IndexedMarker;
            }

            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
        }
        finally
        {
            NativeMemory.Free(data);
        }

        return m;
    }

    private static short ToShort(float f) => (short)Math.Clamp(MathF.Round(f), -32767f, 32767f);

    /// <summary>A unit normal in GL's signed 10-10-10-2 layout (x in the low bits).</summary>
    internal static uint PackNormal(Vector3 n)
    {
        static uint Component(float c) => (uint)((int)MathF.Round(Math.Clamp(c, -1f, 1f) * 511f) & 0x3FF);
        return Component(n.X) | (Component(n.Y) << 10) | (Component(n.Z) << 20);
    }

    public override string ToString() => $"GPU mesh ({Native.VertexCount} vertices)";
}
