using System.Numerics;
using Engine.Render;

namespace RaptorRails.Content.Art;

/// <summary>The kit's rounded parts: bodies lofted through ellipses and painted by a hide, kit shapes, blobs, spikes and plates.</summary>
public sealed partial class PartMesh
{
    /// <summary>
    /// A tube through <paramref name="rings"/> (in order along z), closed at both ends, moved by
    /// <paramref name="place"/>. Faces are painted by <paramref name="skin"/>; marks follow the part's
    /// own coordinates shifted by <paramref name="markOffset"/> so neighbouring parts line up.
    /// </summary>
    public PartMesh Loft(ReadOnlySpan<LoftRing> rings, int segments, IFacePainter skin, Matrix4x4? place = null, bool marks = true, Vector3 markOffset = default)
    {
        Matrix4x4 m = place ?? Matrix4x4.Identity;
        segments = Math.Max(3, segments);
        int n = rings.Length;
        if (n < 2)
        {
            return this;
        }

        Span<Vector3> a = stackalloc Vector3[segments];
        Span<Vector3> c = stackalloc Vector3[segments];
        for (int i = 0; i + 1 < n; i++)
        {
            RingPoints(rings[i], a, segments);
            RingPoints(rings[i + 1], c, segments);
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                float mid = MathF.PI * 2f * (k + 0.5f) / segments;
                var hint = new Vector3(MathF.Cos(mid), MathF.Sin(mid), 0f);
                Tri(a[k], a[k1], c[k1], hint, skin, m, marks, markOffset);
                Tri(a[k], c[k1], c[k], hint, skin, m, marks, markOffset);
            }
        }

        Cap(rings[0], rings[1].Z < rings[0].Z ? 1f : -1f, skin, m, marks, markOffset, segments);
        Cap(rings[n - 1], rings[n - 2].Z < rings[n - 1].Z ? 1f : -1f, skin, m, marks, markOffset, segments);
        return this;
    }

    /// <summary>A kit shape moved by <paramref name="place"/>, painted with the hide.</summary>
    public PartMesh Shape(Mesh source, Matrix4x4 place, IFacePainter skin, bool marks = true, Vector3 markOffset = default)
    {
        int[] idx = source.Indices;
        Vector3[] p = source.Positions;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 v0 = Vector3.Transform(p[idx[t]], place);
            Vector3 v1 = Vector3.Transform(p[idx[t + 1]], place);
            Vector3 v2 = Vector3.Transform(p[idx[t + 2]], place);
            if (place.GetDeterminant() < 0f)
            {
                (v1, v2) = (v2, v1);
            }

            AddPainted(v0, v1, v2, skin, marks, markOffset);
        }

        return this;
    }

    /// <summary>A kit shape moved by <paramref name="place"/> in one colour.</summary>
    public PartMesh Shape(Mesh source, Matrix4x4 place, Color32 color)
    {
        int[] idx = source.Indices;
        Vector3[] p = source.Positions;
        bool flip = place.GetDeterminant() < 0f;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 v0 = Vector3.Transform(p[idx[t]], place);
            Vector3 v1 = Vector3.Transform(p[idx[t + 1]], place);
            Vector3 v2 = Vector3.Transform(p[idx[t + 2]], place);
            if (flip)
            {
                (v1, v2) = (v2, v1);
            }

            if (Vector3.Cross(v1 - v0, v2 - v0).LengthSquared() > 1e-14f)
            {
                b.AddFlatTriangle(v0, v1, v2, color);
            }
        }

        return this;
    }

    /// <summary>An ellipsoid of radii <paramref name="radii"/> at <paramref name="center"/>, painted with the hide.</summary>
    public PartMesh Blob(Vector3 center, Vector3 radii, IFacePainter skin, int segments = 8, int rings = 6, Quaternion? turn = null) =>
        Shape(MeshKit.Sphere(1f, segments, rings, Color32.White), Placement(center, radii, turn ?? Quaternion.Identity), skin);

    /// <summary>An ellipsoid in one colour (an eye, a nostril).</summary>
    public PartMesh Blob(Vector3 center, Vector3 radii, Color32 color, int segments = 6, int rings = 4, Quaternion? turn = null) =>
        Shape(MeshKit.Sphere(1f, segments, rings, Color32.White), Placement(center, radii, turn ?? Quaternion.Identity), color);

    /// <summary>A cone from <paramref name="from"/> to a point at <paramref name="to"/> (a tooth, a claw, a horn).</summary>
    public PartMesh Spike(Vector3 from, Vector3 to, float radius, Color32 color, int segments = 4)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-5f)
        {
            return this;
        }

        Quaternion q = FromTo(Vector3.UnitY, d / len);
        Matrix4x4 m = Matrix4x4.CreateScale(new Vector3(radius, len, radius)) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(from);
        return Shape(MeshKit.Cone(1f, 1f, segments, Color32.White), m, color);
    }

    /// <summary>A thin flat plate through three points with a little thickness (a wing membrane, a crest, a fin).</summary>
    public PartMesh Plate(Vector3 p0, Vector3 p1, Vector3 p2, float thickness, Color32 top, Color32 bottom)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        float len = n.Length();
        if (len < 1e-8f)
        {
            return this;
        }

        n /= len;
        Vector3 h = n * (thickness * 0.5f);
        Vector3 a0 = p0 + h, a1 = p1 + h, a2 = p2 + h;
        Vector3 b0 = p0 - h, b1 = p1 - h, b2 = p2 - h;
        b.AddFlatTriangle(a0, a1, a2, top);
        b.AddFlatTriangle(b0, b2, b1, bottom);
        b.AddFlatQuad(b0, b1, a1, a0, bottom);
        b.AddFlatQuad(b1, b2, a2, a1, bottom);
        b.AddFlatQuad(b2, b0, a0, a2, bottom);
        return this;
    }

    /// <summary>The rotation that turns <paramref name="from"/> onto <paramref name="to"/> (both unit).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.99999f)
        {
            Vector3 axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    public static Matrix4x4 Placement(Vector3 at, Vector3 scale, Quaternion turn) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);

    private static void RingPoints(in LoftRing r, Span<Vector3> into, int segments)
    {
        for (int k = 0; k < segments; k++)
        {
            float th = MathF.PI * 2f * k / segments;
            float s = MathF.Sin(th);
            into[k] = new Vector3(r.X + (r.Rx * MathF.Cos(th)), r.Y + (s * (s >= 0f ? r.RyUp : r.RyDown)), r.Z);
        }
    }

    private void Cap(in LoftRing r, float outward, IFacePainter skin, Matrix4x4 m, bool marks, Vector3 markOffset, int segments)
    {
        if (r.Rx < 1e-4f && r.RyUp < 1e-4f && r.RyDown < 1e-4f)
        {
            return;
        }

        Span<Vector3> pts = stackalloc Vector3[segments];
        RingPoints(r, pts, segments);
        var centre = new Vector3(r.X, r.Y, r.Z);
        var hint = new Vector3(0f, 0f, outward);
        for (int k = 0; k < segments; k++)
        {
            Tri(centre, pts[k], pts[(k + 1) % segments], hint, skin, m, marks, markOffset);
        }
    }

    private void Tri(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 hint, IFacePainter skin, Matrix4x4 m, bool marks, Vector3 markOffset)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(n, hint) < 0f)
        {
            (p1, p2) = (p2, p1);
        }

        Vector3 w0 = Vector3.Transform(p0, m);
        Vector3 w1 = Vector3.Transform(p1, m);
        Vector3 w2 = Vector3.Transform(p2, m);
        if (m.GetDeterminant() < 0f)
        {
            (w1, w2) = (w2, w1);
        }

        AddPainted(w0, w1, w2, skin, marks, markOffset);
    }

    private void AddPainted(Vector3 v0, Vector3 v1, Vector3 v2, IFacePainter skin, bool marks, Vector3 markOffset)
    {
        Vector3 n = Vector3.Cross(v1 - v0, v2 - v0);
        float len = n.Length();
        if (len < 1e-7f)
        {
            return;
        }

        n /= len;
        Vector3 centroid = ((v0 + v1 + v2) / 3f) + markOffset;
        b.AddFlatTriangle(v0, v1, v2, skin.FaceColor(centroid, n, marks));
    }
}

/// <summary>
/// One elliptical cross-section of a lofted body part: where it sits along the part (z) and its
/// centre height, its half width and its half heights above and below the centre (a deep chest, a
/// flat back).
/// </summary>
public readonly record struct LoftRing(float Z, float Y, float Rx, float RyUp, float RyDown, float X = 0f)
{
    public LoftRing(float z, float y, float rx, float ry)
        : this(z, y, rx, ry, ry)
    {
    }
}

/// <summary>Paints a face by where it sits and where it points (a creature's hide).</summary>
public interface IFacePainter
{
    /// <summary>The colour of a face with centre <paramref name="centroid"/> and unit normal <paramref name="normal"/>.</summary>
    Color32 FaceColor(Vector3 centroid, Vector3 normal, bool marks);
}
