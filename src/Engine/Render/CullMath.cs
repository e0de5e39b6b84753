using System.Numerics;

namespace Engine.Render;

/// <summary>Per-layer distance culling, kept apart from the GPU so it can be tested.</summary>
public static class CullMath
{
    /// <summary>The cull distance for a layer: its entry, or the far plane when the entry is 0 (or beyond it).</summary>
    public static float LayerDistance(ReadOnlySpan<float> layerDistances, int layer, float far)
    {
        if ((uint)layer >= (uint)layerDistances.Length)
        {
            return far;
        }

        float d = layerDistances[layer];
        return d > 0f && d < far ? d : far;
    }

    /// <summary>
    /// True when the box lies wholly beyond <paramref name="distance"/>: measured along the view
    /// direction (planar, like a nearer far plane for the layer) or as a straight line from the
    /// eye when <paramref name="spherical"/>.
    /// </summary>
    public static bool IsBeyond(in Bounds bounds, Vector3 eye, Vector3 forward, float distance, bool spherical)
    {
        if (spherical)
        {
            return Vector3.DistanceSquared(bounds.ClosestPoint(eye), eye) > distance * distance;
        }

        float centre = Vector3.Dot(bounds.Center - eye, forward);
        float reach = (bounds.Extents.X * MathF.Abs(forward.X)) + (bounds.Extents.Y * MathF.Abs(forward.Y)) + (bounds.Extents.Z * MathF.Abs(forward.Z));
        return centre - reach > distance;
    }

    /// <summary>Same test for a sphere.</summary>
    public static bool IsBeyond(Vector3 center, float radius, Vector3 eye, Vector3 forward, float distance, bool spherical)
    {
        if (spherical)
        {
            return Vector3.Distance(center, eye) - radius > distance;
        }

        return Vector3.Dot(center - eye, forward) - radius > distance;
    }
}
