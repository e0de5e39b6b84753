using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Render;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Art code builds
/// custom shapes with it and merges meshes (static scenery per area and material) through
/// <see cref="Append(Mesh, in Matrix4x4, Color32?)"/>. Triangles are counter-clockwise seen from the front.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color32> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private bool hasUvs;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>
    /// False for a mesh drawn without a texture: the texture coordinates of whatever is appended are
    /// left out, which saves a third of each vertex on the GPU.
    /// </summary>
    public bool KeepUvs { get; init; } = true;

    /// <summary>Current vertex colour for the flat helpers that take none.</summary>
    public Color32 Color { get; set; } = Color32.White;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        indices.Clear();
        hasUvs = false;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color32 color)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color);
        if (KeepUvs)
        {
            uvs.Add(Vector2.Zero);
        }

        return positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color32 color, Vector2 uv)
    {
        hasUvs = KeepUvs;
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color);
        if (KeepUvs)
        {
            uvs.Add(uv);
        }

        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A triangle with its own three vertices and its face normal (flat shading).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        Vector3 n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddTriangle(i, i + 1, i + 2);
    }

    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c) => AddFlatTriangle(a, b, c, Color);

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the front (two triangles, one normal).</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Vector3 n = QuadNormal(a, b, c, d);
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => AddFlatQuad(a, b, c, d, Color);

    /// <summary>A quad with texture coordinates: a bottom-left, b bottom-right, c top-right, d top-left.</summary>
    public void AddTexturedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Vector3 n = QuadNormal(a, b, c, d);
        int i = AddVertex(a, n, color, new Vector2(0f, 1f));
        AddVertex(b, n, color, new Vector2(1f, 1f));
        AddVertex(c, n, color, new Vector2(1f, 0f));
        AddVertex(d, n, color, new Vector2(0f, 0f));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// Adds a whole mesh moved by <paramref name="transform"/> (row-vector, as Transform.LocalToWorld),
    /// its vertex colours multiplied by <paramref name="tint"/>. Normals follow the inverse transpose;
    /// a mirroring transform flips the winding so faces stay front-facing.
    /// </summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color32? tint = null)
    {
        int baseIndex = positions.Count;
        Matrix4x4 normalMatrix = NormalMatrix(transform);
        Vector3[] p = mesh.Positions;
        Vector3[] n = mesh.Normals;
        Color32[] c = mesh.Colors;
        Vector2[]? uv = mesh.UVs;
        if (uv != null && KeepUvs)
        {
            hasUvs = true;
        }

        for (int i = 0; i < p.Length; i++)
        {
            positions.Add(Vector3.Transform(p[i], transform));
            Vector3 tn = Vector3.TransformNormal(n[i], normalMatrix);
            float len = tn.Length();
            normals.Add(len > 1e-12f ? tn / len : Vector3.UnitY);
            colors.Add(tint.HasValue ? c[i].Multiply(tint.Value) : c[i]);
            if (KeepUvs)
            {
                uvs.Add(uv != null ? uv[i] : Vector2.Zero);
            }
        }

        bool flip = transform.GetDeterminant() < 0f;
        int[] idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (flip)
            {
                AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 2], baseIndex + idx[t + 1]);
            }
            else
            {
                AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 1], baseIndex + idx[t + 2]);
            }
        }
    }

    public void Append(Mesh mesh) => Append(mesh, Matrix4x4.Identity);

    /// <summary>Adds a mesh placed at a position, rotation and scale.</summary>
    public void Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color32? tint = null) =>
        Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>
    /// Makes room for this many vertices and indices, so a builder that is cleared and used again
    /// for meshes up to that size allocates nothing more.
    /// </summary>
    public void Reserve(int vertices, int indexCount)
    {
        positions.EnsureCapacity(vertices);
        normals.EnsureCapacity(vertices);
        colors.EnsureCapacity(vertices);
        if (KeepUvs)
        {
            uvs.EnsureCapacity(vertices);
        }

        indices.EnsureCapacity(indexCount);
    }

    /// <summary>The colours of the vertices added so far, to change in place (a palette applied before the upload).</summary>
    public Span<Color32> Colors => CollectionsMarshal.AsSpan(colors);

    internal ReadOnlySpan<Vector3> PositionSpan => CollectionsMarshal.AsSpan(positions);

    internal ReadOnlySpan<Vector3> NormalSpan => CollectionsMarshal.AsSpan(normals);

    internal ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(indices);

    /// <summary>The texture coordinates when any vertex has them, else empty.</summary>
    internal ReadOnlySpan<Vector2> UvSpan => hasUvs ? CollectionsMarshal.AsSpan(uvs) : default;

    public Mesh ToMesh(string name = "Mesh") =>
        new(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray(), hasUvs ? uvs.ToArray() : null, name);

    internal static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    /// <summary>Normal of a quad a-b-c-d from its diagonals (robust when two corners meet).</summary>
    internal static Vector3 QuadNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vector3 n = Vector3.Cross(c - a, d - b);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    internal static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        Matrix4x4 linear = m;
        linear.M41 = 0f;
        linear.M42 = 0f;
        linear.M43 = 0f;
        return Matrix4x4.Invert(linear, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : linear;
    }
}
