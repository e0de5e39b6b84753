using System.Numerics;
using Engine.Render;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>Small helpers for building art out of boxes and prisms placed in a frame.</summary>
internal static class Geo
{
    private static readonly Dictionary<uint, Mesh> UnitBoxes = new();

    /// <summary>The frame of a point on a chain: x to the right of the line, y straight up, z backwards (the line runs along -z).</summary>
    public static Matrix4x4 Frame(TrackPose pose, float right = 0f, float up = 0f)
    {
        Vector3 r = pose.Right;
        Vector3 back = -pose.LevelForward;
        Vector3 o = pose.Offset(right, up);
        return new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            0f, 1f, 0f, 0f,
            back.X, back.Y, back.Z, 0f,
            o.X, o.Y, o.Z, 1f);
    }

    /// <summary>A frame at <paramref name="origin"/> turned <paramref name="yawDegrees"/> about the vertical.</summary>
    public static Matrix4x4 Frame(Vector3 origin, float yawDegrees) =>
        Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(origin);

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/> in <paramref name="frame"/>.</summary>
    public static void Box(MeshBuilder b, in Matrix4x4 frame, Vector3 centre, Vector3 size, Color32 color) =>
        b.Append(UnitBox(color), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * frame);

    /// <summary>A box from <paramref name="a"/> to <paramref name="b"/> (a beam, a post, a brace) with a square section.</summary>
    public static void Beam(MeshBuilder mb, Vector3 a, Vector3 b, float width, float depth, Color32 color)
    {
        Vector3 axis = b - a;
        float length = axis.Length();
        if (length < 1e-4f)
        {
            return;
        }

        Vector3 y = axis / length;
        Vector3 helper = MathF.Abs(y.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 x = Vector3.Normalize(Vector3.Cross(helper, y));
        Vector3 z = Vector3.Cross(x, y);
        Vector3 c = (a + b) * 0.5f;
        var m = new Matrix4x4(
            x.X * width, x.Y * width, x.Z * width, 0f,
            y.X * length, y.Y * length, y.Z * length, 0f,
            z.X * depth, z.Y * depth, z.Z * depth, 0f,
            c.X, c.Y, c.Z, 1f);
        mb.Append(UnitBox(color), m);
    }

    /// <summary>A copy of <paramref name="mesh"/> moved by <paramref name="m"/>.</summary>
    public static Mesh Transformed(Mesh mesh, in Matrix4x4 m)
    {
        var b = new MeshBuilder();
        b.Append(mesh, m);
        return b.ToMesh(mesh.Name);
    }

    public static Mesh UnitBox(Color32 color)
    {
        uint key = ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A;
        if (!UnitBoxes.TryGetValue(key, out Mesh? m))
        {
            m = MeshKit.Box(Vector3.One, color);
            UnitBoxes[key] = m;
        }

        return m;
    }
}
