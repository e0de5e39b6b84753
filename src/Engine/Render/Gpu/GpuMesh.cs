using System.Numerics;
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
        Loaded = true;
        GpuContext.Track(this);
    }

    public Raylib_cs.Mesh Native;

    public int Version { get; }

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

    protected override void Unload()
    {
        if (Native.VaoId != 0 || Native.Vertices != null)
        {
            Raylib.UnloadMesh(Native);
        }

        Native = default;
    }

    private static Raylib_cs.Mesh Build(Render.Mesh src)
    {
        var m = new Raylib_cs.Mesh();
        if (src.VertexCount == 0 || src.TriangleCount == 0 || src.CpuCopyDropped)
        {
            if (src.CpuCopyDropped)
            {
                Log.Warn($"render: {src.Name} let its data go after its first upload and cannot be uploaded again");
            }

            return m;
        }

        bool indexed = src.VertexCount <= ushort.MaxValue;
        int[] idx = src.Indices;
        int n = indexed ? src.VertexCount : idx.Length;
        m.VertexCount = n;
        m.TriangleCount = src.TriangleCount;
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        Vector2[]? uv = src.UVs;
        if (uv != null)
        {
            m.AllocTexCoords();
        }

        Vector3* pos = (Vector3*)m.Vertices;
        Vector3* nrm = (Vector3*)m.Normals;
        Color32* col = (Color32*)m.Colors;
        Vector2* tex = (Vector2*)m.TexCoords;
        Vector3[] sp = src.Positions;
        Vector3[] sn = src.Normals;
        Color32[] sc = src.Colors;
        if (indexed)
        {
            sp.AsSpan().CopyTo(new Span<Vector3>(pos, n));
            sn.AsSpan().CopyTo(new Span<Vector3>(nrm, n));
            sc.AsSpan().CopyTo(new Span<Color32>(col, n));
            if (uv != null)
            {
                uv.AsSpan().CopyTo(new Span<Vector2>(tex, n));
            }

            m.AllocIndices();
            for (int i = 0; i < idx.Length; i++)
            {
                m.Indices[i] = (ushort)idx[i];
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                int v = idx[i];
                pos[i] = sp[v];
                nrm[i] = sn[v];
                col[i] = sc[v];
                if (uv != null)
                {
                    tex[i] = uv[v];
                }
            }
        }

        Raylib.UploadMesh(ref m, false);
        FreeMainMemoryCopy(ref m);
        return m;
    }

    /// <summary>
    /// GL keeps its own copy of an uploaded mesh; raylib's vertex arrays in main memory are never
    /// read again. The index array stays: raylib draws a mesh indexed only while it has one.
    /// </summary>
    private static void FreeMainMemoryCopy(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.TexCoords = null;
    }

    public override string ToString() => $"GPU mesh ({Native.VertexCount} vertices)";
}
