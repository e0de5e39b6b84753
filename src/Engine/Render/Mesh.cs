using System.Numerics;
using Engine.Render.Gpu;

namespace Engine.Render;

/// <summary>
/// Triangles on the CPU: positions, normals, vertex colours, optional texture coordinates and
/// indices (three a triangle, counter-clockwise seen from the front). The GPU copy is made on
/// first draw in a window and remade after <see cref="MarkChanged"/>; headless runs never make one.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions;
    private Vector3[] normals;
    private Color32[] colors;
    private Vector2[]? uvs;
    private int[] indices;

    public Mesh(Vector3[] positions, Vector3[] normals, Color32[] colors, int[] indices, Vector2[]? uvs = null, string name = "Mesh")
    {
        Validate(positions, normals, colors, indices, uvs);
        this.positions = positions;
        this.normals = normals;
        this.colors = colors;
        this.indices = indices;
        this.uvs = uvs;
        Name = name;
        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Positions => positions;

    public Vector3[] Normals => normals;

    public Color32[] Colors => colors;

    /// <summary>Texture coordinates; v = 0 is the top row of a texture.</summary>
    public Vector2[]? UVs => uvs;

    public int[] Indices => indices;

    public int VertexCount => CpuCopyDropped ? droppedVertices : positions.Length;

    public int TriangleCount => CpuCopyDropped ? droppedTriangles : indices.Length / 3;

    /// <summary>
    /// Keeps the arrays once the GPU has its copy (the default). A large mesh that is never edited
    /// nor read again (the land, merged scenery) turns this off: its arrays are let go as soon as it
    /// is on the GPU, so the data is held once rather than twice. Such a mesh cannot be uploaded
    /// again (a window opened anew draws it empty).
    /// </summary>
    public bool KeepCpuCopy { get; set; } = true;

    /// <summary>
    /// Lets the GPU copy keep positions as 16-bit fractions of the mesh's box (8 bytes a vertex
    /// instead of 12) where the box is small enough for millimetre steps. For big static meshes
    /// drawn by a <see cref="MeshRenderer"/> (the land, merged scenery); an instanced draw needs
    /// full positions.
    /// </summary>
    public bool CompactPositions { get; set; }

    /// <summary>The arrays were let go after the upload; the counts and bounds stay.</summary>
    public bool CpuCopyDropped { get; private set; }

    private int droppedVertices;
    private int droppedTriangles;

    /// <summary>Lets the arrays go (only the GPU copy is left).</summary>
    internal void DropCpuCopy()
    {
        if (CpuCopyDropped)
        {
            return;
        }

        droppedVertices = positions.Length;
        droppedTriangles = indices.Length / 3;
        CpuCopyDropped = true;
        positions = [];
        normals = [];
        colors = [];
        uvs = null;
        indices = [];
    }

    /// <summary>Box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the GPU copy follows it.</summary>
    public int Version { get; private set; }

    internal GpuMesh? Gpu { get; set; }

    /// <summary>Replaces all the data (same rules as the constructor).</summary>
    public void SetData(Vector3[] newPositions, Vector3[] newNormals, Color32[] newColors, int[] newIndices, Vector2[]? newUvs = null)
    {
        Validate(newPositions, newNormals, newColors, newIndices, newUvs);
        positions = newPositions;
        normals = newNormals;
        colors = newColors;
        indices = newIndices;
        uvs = newUvs;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: bounds are recomputed and the GPU copy remade.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (CpuCopyDropped)
        {
            return;
        }

        Bounds = Bounds.Enclosing(positions);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var acc = new Vector3[positions.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t];
            int b = indices[t + 1];
            int c = indices[t + 2];
            Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            acc[a] += n;
            acc[b] += n;
            acc[c] += n;
        }

        for (int i = 0; i < acc.Length; i++)
        {
            float len = acc[i].Length();
            normals[i] = len > 1e-12f ? acc[i] / len : Vector3.UnitY;
        }

        Version++;
    }

    /// <summary>Sets every vertex colour.</summary>
    public void SetColor(Color32 color)
    {
        Array.Fill(colors, color);
        Version++;
    }

    /// <summary>A deep copy (without the GPU copy).</summary>
    public Mesh Clone(string? name = null) =>
        new((Vector3[])positions.Clone(), (Vector3[])normals.Clone(), (Color32[])colors.Clone(), (int[])indices.Clone(), (Vector2[]?)uvs?.Clone(), name ?? Name);

    /// <summary>
    /// A mesh held on the GPU alone and filled from a builder only while it is wanted (scenery the
    /// camera comes near): it starts empty, <see cref="Fill"/> sends a builder's triangles to the
    /// GPU as its whole content and <see cref="Empty"/> gives them back. No arrays are ever kept, and
    /// filling it again reuses its GPU record, so a mesh that comes and goes allocates nothing.
    /// Positions are stored compactly unless <paramref name="compact"/> is false.
    /// </summary>
    public static Mesh Streamed(string name, bool compact = true)
    {
        var m = new Mesh([], [], [], [], null, name) { KeepCpuCopy = false, CompactPositions = compact };
        m.CpuCopyDropped = true;
        if (GpuContext.Available)
        {
            // its GPU record now, so that filling it later allocates nothing
            GpuMesh.Ensure(m);
        }

        return m;
    }

    /// <summary>
    /// Makes the builder's triangles this streamed mesh's content, on the GPU only (window only:
    /// without a GL context on this thread it does nothing and the mesh stays as it was).
    /// </summary>
    public void Fill(MeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        RequireStreamed("filled");

        if (!GpuContext.Available)
        {
            return;
        }

        droppedVertices = builder.VertexCount;
        droppedTriangles = builder.TriangleCount;
        Bounds = Bounds.Enclosing(builder.PositionSpan);
        Version++;
        GpuMesh.Fill(this, builder);
    }

    /// <summary>Gives a streamed mesh's triangles back (it draws nothing until filled again).</summary>
    public void Empty()
    {
        RequireStreamed("emptied");

        droppedVertices = 0;
        droppedTriangles = 0;
        Version++;
        Gpu?.Clear(Version);
    }

    private void RequireStreamed(string done)
    {
        if (!CpuCopyDropped || KeepCpuCopy)
        {
            throw new InvalidOperationException($"{Name} keeps its arrays; only a streamed mesh is {done} on the GPU.");
        }
    }

    /// <summary>Frees the GPU copy now (it is remade if the mesh is drawn again).</summary>
    public void ReleaseGpu()
    {
        Gpu?.Release();
        Gpu = null;
    }

    private static void Validate(Vector3[] p, Vector3[] n, Color32[] c, int[] idx, Vector2[]? uv)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(n);
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(idx);
        if (n.Length != p.Length || c.Length != p.Length || (uv != null && uv.Length != p.Length))
        {
            throw new ArgumentException($"Mesh arrays differ in length: {p.Length} positions, {n.Length} normals, {c.Length} colours, {uv?.Length.ToString() ?? "no"} texture coordinates.");
        }

        if (idx.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh index count {idx.Length} is not a multiple of 3.");
        }

        for (int i = 0; i < idx.Length; i++)
        {
            if ((uint)idx[i] >= (uint)p.Length)
            {
                throw new ArgumentException($"Mesh index {idx[i]} at {i} is outside the {p.Length} vertices.");
            }
        }
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
