/*
 * Pairs a mesh with its object's transform and keeps a cached box of its extent in world space.
 * Reading the bounds first runs a refresh, which transforms the mesh's own bounds again when the
 * transform or the mesh has changed.
 */
using System.Numerics;

namespace Engine.Render;

/// <summary>Draws a <see cref="Mesh"/> at its object's transform with a <see cref="Render.Material"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? mesh;
    private int boundsTransformVersion = -1;
    private int boundsMeshVersion = -1;
    private Mesh? boundsMesh;
    private Bounds worldBounds;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    public override Bounds Bounds
    {
        get
        {
            RefreshBounds();
            return worldBounds;
        }
    }

    /// <summary>The object's world matrix (row-vector).</summary>
    internal Matrix4x4 WorldMatrix => Transform.LocalToWorld;

    internal void RefreshBounds()
    {
        if (mesh == null)
        {
            worldBounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }

        Matrix4x4 m = Transform.LocalToWorld;
        int tv = Transform.Version;
        // Version numbers alone could match between two meshes, so the instance is compared too.
        // Since boundsMesh starts null, the first mesh seen is worked out.
        if (tv != boundsTransformVersion || mesh.Version != boundsMeshVersion || !ReferenceEquals(mesh, boundsMesh))
        {
            worldBounds = mesh.Bounds.Transformed(m);
            boundsTransformVersion = tv;
            boundsMeshVersion = mesh.Version;
            boundsMesh = mesh;
        }
    }
}
