using System.Numerics;

namespace Engine.Render;

/// <summary>The six planes of a view volume, normals pointing inwards.</summary>
public struct Frustum
{
    private Vector4 left;
    private Vector4 right;
    private Vector4 bottom;
    private Vector4 top;
    private Vector4 near;
    private Vector4 far;

    /// <summary>Planes of clip = world * viewProjection (OpenGL depth -1..1).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Normalize(c4 + c1),
            right = Normalize(c4 - c1),
            bottom = Normalize(c4 + c2),
            top = Normalize(c4 - c2),
            near = Normalize(c4 + c3),
            far = Normalize(c4 - c3),
        };
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b) =>
        Outside(left, b) && Outside(right, b) && Outside(bottom, b) && Outside(top, b) && Outside(near, b) && Outside(far, b);

    public readonly bool Intersects(Vector3 center, float radius) =>
        Dist(left, center) >= -radius && Dist(right, center) >= -radius && Dist(bottom, center) >= -radius &&
        Dist(top, center) >= -radius && Dist(near, center) >= -radius && Dist(far, center) >= -radius;

    public readonly bool Contains(Vector3 p) => Intersects(p, 0f);

    private static float Dist(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    /// <summary>True when some of the box is on the inner side of the plane.</summary>
    private static bool Outside(Vector4 plane, in Bounds b)
    {
        float r = (b.Extents.X * MathF.Abs(plane.X)) + (b.Extents.Y * MathF.Abs(plane.Y)) + (b.Extents.Z * MathF.Abs(plane.Z));
        return Dist(plane, b.Center) >= -r;
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = MathF.Sqrt((p.X * p.X) + (p.Y * p.Y) + (p.Z * p.Z));
        return len > 1e-12f ? p / len : p;
    }
}
