using System.Numerics;

namespace Engine.Render;

/// <summary>
/// Many copies of one mesh with one material in a single draw: trees, rocks, ferns, sleepers.
/// Each instance has a matrix relative to this object and an optional colour tint. Copies beyond
/// their layer's cull distance or outside the view are left out each frame. Scale copies
/// evenly: lighting turns normals by the copy's matrix as it is.
/// </summary>
public sealed class InstancedRenderer : Renderer
{
    private Matrix4x4[] local = new Matrix4x4[16];
    private Vector3[] tints = new Vector3[16];
    private Vector4[] spheres = new Vector4[16];
    private Matrix4x4[] packed = new Matrix4x4[16];
    private int count;
    private int cacheTransformVersion = -1;
    private int cacheMeshVersion = -1;
    private Mesh? cacheMesh;
    private bool dirty = true;
    private Bounds worldBounds;

    public Mesh? Mesh { get; set; }

    public int Count => count;

    /// <summary>When false every instance is drawn whenever the whole set is in view.</summary>
    public bool CullEachInstance { get; set; } = true;

    public override Bounds Bounds
    {
        get
        {
            Refresh();
            return worldBounds;
        }
    }

    public void Clear()
    {
        count = 0;
        dirty = true;
    }

    /// <summary>Adds a copy; <paramref name="tint"/> multiplies its vertex colours.</summary>
    public int Add(in Matrix4x4 transform, Color? tint = null)
    {
        if (count == local.Length)
        {
            int n = local.Length * 2;
            Array.Resize(ref local, n);
            Array.Resize(ref tints, n);
            Array.Resize(ref spheres, n);
            Array.Resize(ref packed, n);
        }

        local[count] = transform;
        Color t = tint ?? Color.White;
        tints[count] = new Vector3(t.R, t.G, t.B);
        dirty = true;
        return count++;
    }

    public int Add(Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public void Set(int index, in Matrix4x4 transform)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        local[index] = transform;
        dirty = true;
    }

    public Matrix4x4 Get(int index) => (uint)index < (uint)count ? local[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Recomputes the cached world data when the object, the mesh or the instances changed.
    /// Packed matrices are transposed for the GPU and carry the tint minus one in their free row.
    /// </summary>
    internal void Refresh()
    {
        Mesh? mesh = Mesh;
        Matrix4x4 root = Transform.LocalToWorld;
        int tv = Transform.Version;
        int mv = mesh?.Version ?? -1;
        if (!dirty && tv == cacheTransformVersion && mv == cacheMeshVersion && ReferenceEquals(mesh, cacheMesh))
        {
            return;
        }

        dirty = false;
        cacheTransformVersion = tv;
        cacheMeshVersion = mv;
        cacheMesh = mesh;
        Bounds mb = mesh?.Bounds ?? default;
        bool any = false;
        Bounds all = default;
        for (int i = 0; i < count; i++)
        {
            Matrix4x4 w = local[i] * root;
            Bounds b = mb.Transformed(w);
            spheres[i] = new Vector4(b.Center, b.Radius);
            if (!any)
            {
                all = b;
                any = true;
            }
            else
            {
                all.Encapsulate(b);
            }

            Matrix4x4 p = Matrix4x4.Transpose(w);
            p.M41 = tints[i].X - 1f;
            p.M42 = tints[i].Y - 1f;
            p.M43 = tints[i].Z - 1f;
            packed[i] = p;
        }

        worldBounds = any ? all : new Bounds(root.Translation, Vector3.Zero);
    }

    internal ReadOnlySpan<Vector4> Spheres => spheres.AsSpan(0, count);

    internal ReadOnlySpan<Matrix4x4> Packed => packed.AsSpan(0, count);
}
