using System.Numerics;
using Engine.Scene;

namespace Engine.Render;

/// <summary>
/// Merges still scenery into few meshes: every live mesh renderer under a root that shares a
/// material and a layer (and, with a cell size, a patch of ground) becomes part of one mesh on
/// a new child object, and the originals stop drawing. Draw calls are what software GL pays
/// for, so a forest of separate props costs far more than the same props merged.
/// </summary>
public static class StaticBatching
{
    /// <summary>Meshes stop growing at this many vertices so they keep 16-bit indices.</summary>
    public const int MaxVerticesPerBatch = 65535;

    /// <summary>
    /// Combines the renderers under <paramref name="root"/> (itself included). With
    /// <paramref name="cellSize"/> above 0 the ground is cut into square cells so far cells
    /// can be culled on their own. Returns the new batch objects (children of the root).
    /// </summary>
    public static List<GameObject> Combine(GameObject root, float cellSize = 0f)
    {
        ArgumentNullException.ThrowIfNull(root);
        var found = new List<MeshRenderer>();
        root.CollectInChildren(found, false);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out Matrix4x4 toRoot);
        var groups = new Dictionary<(Material Material, int Layer, int CellX, int CellZ), List<(MeshRenderer Renderer, Matrix4x4 Local)>>();
        var order = new List<(Material Material, int Layer, int CellX, int CellZ)>();
        foreach (MeshRenderer r in found)
        {
            if (!r.Enabled || r.Mesh == null || r.Mesh.TriangleCount == 0)
            {
                continue;
            }

            Matrix4x4 local = r.Transform.LocalToWorld * toRoot;
            int cx = 0;
            int cz = 0;
            if (cellSize > 0f)
            {
                Vector3 c = Vector3.Transform(r.Mesh.Bounds.Center, local);
                cx = (int)MathF.Floor(c.X / cellSize);
                cz = (int)MathF.Floor(c.Z / cellSize);
            }

            var key = (r.DrawMaterial, r.GameObject.Layer, cx, cz);
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<(MeshRenderer, Matrix4x4)>();
                groups[key] = list;
                order.Add(key);
            }

            list.Add((r, local));
        }

        var made = new List<GameObject>();
        foreach (var key in order)
        {
            var builder = new MeshBuilder();
            int part = 0;
            foreach ((MeshRenderer r, Matrix4x4 local) in groups[key])
            {
                if (builder.VertexCount > 0 && builder.VertexCount + r.Mesh!.VertexCount > MaxVerticesPerBatch)
                {
                    made.Add(MakeBatch(root, builder, key.Material, key.Layer, part++));
                    builder = new MeshBuilder();
                }

                builder.Append(r.Mesh!, local);
                r.Enabled = false;
            }

            if (builder.VertexCount > 0)
            {
                made.Add(MakeBatch(root, builder, key.Material, key.Layer, part));
            }
        }

        return made;
    }

    private static GameObject MakeBatch(GameObject root, MeshBuilder builder, Material material, int layer, int part)
    {
        string name = $"Batch {material.Name}{(part > 0 ? $" {part + 1}" : string.Empty)}";
        var go = new GameObject(name, root.Transform) { Layer = layer };
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = builder.ToMesh(name);
        r.SharedMaterial = ReferenceEquals(material, Material.Default) ? null : material;
        return go;
    }
}
