using System.Numerics;
using Engine.Render;

namespace RaptorRails.Content.Art;

/// <summary>
/// Collects the flat-shaded pieces of one mesh of the game's art: boxes, cylinders along any axis,
/// bodies lofted from cross-sections (polygons with a colour per edge, or ellipses painted by a
/// hide), rings, kit shapes, flat decals and pixel text. Every face is turned to face away from
/// the solid it belongs to, so callers list points in whatever order is natural. Methods return
/// nothing, or the kit itself where a creature's parts are chained.
/// </summary>
public sealed partial class PartMesh
{
    private readonly MeshBuilder b = new();

    public int TriangleCount => b.TriangleCount;

    public int VertexCount => b.VertexCount;

    public Mesh ToMesh(string name) => b.ToMesh(name);

    /// <summary>A quad a-b-c-d (in order round its edge) facing along <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Color32 color, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(c - a, d - bb);
        if (n.LengthSquared() < 1e-12f)
        {
            // two corners meet: it is a triangle
            if (Vector3.DistanceSquared(a, bb) < 1e-10f || Vector3.DistanceSquared(c, d) < 1e-10f)
            {
                Triangle(a, c, d, color, outward);
                Triangle(a, bb, c, color, outward);
            }

            return;
        }

        if (Vector3.Dot(n, outward) >= 0f)
        {
            b.AddFlatQuad(a, bb, c, d, color);
        }
        else
        {
            b.AddFlatQuad(d, c, bb, a, color);
        }
    }

    public void Triangle(Vector3 a, Vector3 bb, Vector3 c, Color32 color, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(bb - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        if (Vector3.Dot(n, outward) >= 0f)
        {
            b.AddFlatTriangle(a, bb, c, color);
        }
        else
        {
            b.AddFlatTriangle(a, c, bb, color);
        }
    }

    /// <summary>An axis-aligned box; <paramref name="skipBottom"/> leaves out the face nobody sees.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, bool skipBottom = false) =>
        Box(Matrix4x4.Identity, center, size, color, skipBottom);

    /// <summary>A box placed by <paramref name="m"/> (row-vector) after centring it on <paramref name="center"/>.</summary>
    public void Box(in Matrix4x4 placement, Vector3 center, Vector3 size, Color32 color, bool skipBottom = false)
    {
        Matrix4x4 m = placement;
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(center + new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        Vector3 c = Vector3.Transform(center, m);
        Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        Face(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1));
        Face(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));
        Face(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
        Face(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));
        if (!skipBottom)
        {
            Face(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        }

        void Face(Vector3 a, Vector3 bb, Vector3 cc, Vector3 d) => Quad(a, bb, cc, d, color, ((a + cc) * 0.5f) - c);
    }

    /// <summary>A box given by its two corners.</summary>
    public void BoxMinMax(Vector3 min, Vector3 max, Color32 color, bool skipBottom = false) =>
        Box((min + max) * 0.5f, max - min, color, skipBottom);

    /// <summary>
    /// A cylinder (or frustum when <paramref name="radiusTo"/> differs) from <paramref name="from"/>
    /// to <paramref name="to"/>, with end discs as asked.
    /// </summary>
    public void Cylinder(Vector3 from, Vector3 to, float radius, int segments, Color32 color, bool capFrom = true, bool capTo = true, float radiusTo = -1f, float angleOffset = 0f)
    {
        if (radiusTo < 0f)
        {
            radiusTo = radius;
        }

        Vector3 axis = to - from;
        float len = axis.Length();
        if (len < 1e-6f)
        {
            return;
        }

        Vector3 dir = axis / len;
        Basis(dir, out Vector3 u, out Vector3 v);
        segments = Math.Max(3, segments);
        Span<Vector3> ring0 = stackalloc Vector3[segments];
        Span<Vector3> ring1 = stackalloc Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = angleOffset + (MathF.Tau * i / segments);
            Vector3 r = (u * MathF.Cos(a)) + (v * MathF.Sin(a));
            ring0[i] = from + (r * radius);
            ring1[i] = to + (r * radiusTo);
        }

        Vector3 mid = (from + to) * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            Vector3 faceMid = (ring0[i] + ring0[j] + ring1[i] + ring1[j]) * 0.25f;
            Vector3 outward = faceMid - (from + (dir * Vector3.Dot(faceMid - from, dir)));
            Quad(ring0[i], ring0[j], ring1[j], ring1[i], color, outward.LengthSquared() > 1e-10f ? outward : faceMid - mid);
        }

        if (capFrom && radius > 1e-5f)
        {
            for (int i = 0; i < segments; i++)
            {
                Triangle(from, ring0[i], ring0[(i + 1) % segments], color, -dir);
            }
        }

        if (capTo && radiusTo > 1e-5f)
        {
            for (int i = 0; i < segments; i++)
            {
                Triangle(to, ring1[i], ring1[(i + 1) % segments], color, dir);
            }
        }
    }

    /// <summary>A square bar of <paramref name="thickness"/> from one point to another (rods, frames, struts).</summary>
    public void Bar(Vector3 from, Vector3 to, float thickness, Color32 color)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-5f)
        {
            return;
        }

        Vector3 z = d / len;
        Basis(z, out Vector3 x, out Vector3 y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, from.X, from.Y, from.Z, 1f);
        Box(m, new Vector3(0f, 0f, len * 0.5f), new Vector3(thickness, thickness, len), color);
    }

    /// <summary>A disc facing along <paramref name="normal"/>.</summary>
    public void Disc(Vector3 center, Vector3 normal, float radius, int segments, Color32 color, float angleOffset = 0f)
    {
        Vector3 dir = Vector3.Normalize(normal);
        Basis(dir, out Vector3 u, out Vector3 v);
        for (int i = 0; i < segments; i++)
        {
            float a0 = angleOffset + (MathF.Tau * i / segments);
            float a1 = angleOffset + (MathF.Tau * (i + 1) / segments);
            Vector3 p0 = center + (((u * MathF.Cos(a0)) + (v * MathF.Sin(a0))) * radius);
            Vector3 p1 = center + (((u * MathF.Cos(a1)) + (v * MathF.Sin(a1))) * radius);
            Triangle(center, p0, p1, color, dir);
        }
    }

    /// <summary>
    /// A ring (a tyre, a boiler band, a wheel rim) about <paramref name="axis"/> through
    /// <paramref name="center"/>: outer and inner surfaces and both flat faces.
    /// </summary>
    public void Ring(Vector3 center, Vector3 axis, float outer, float inner, float width, int segments, Color32 color, bool innerFace = true)
    {
        Vector3 dir = Vector3.Normalize(axis);
        Basis(dir, out Vector3 u, out Vector3 v);
        Vector3 f = dir * (width * 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            Vector3 r0 = (u * MathF.Cos(a0)) + (v * MathF.Sin(a0));
            Vector3 r1 = (u * MathF.Cos(a1)) + (v * MathF.Sin(a1));
            Vector3 rm = r0 + r1;
            Quad(center + (r0 * outer) - f, center + (r1 * outer) - f, center + (r1 * outer) + f, center + (r0 * outer) + f, color, rm);
            if (innerFace)
            {
                Quad(center + (r0 * inner) - f, center + (r1 * inner) - f, center + (r1 * inner) + f, center + (r0 * inner) + f, color, -rm);
            }

            Quad(center + (r0 * inner) + f, center + (r1 * inner) + f, center + (r1 * outer) + f, center + (r0 * outer) + f, color, dir);
            Quad(center + (r0 * inner) - f, center + (r1 * inner) - f, center + (r1 * outer) - f, center + (r0 * outer) - f, color, -dir);
        }
    }

    /// <summary>A globe squashed by <paramref name="scale"/> (domes, lamp housings, sand boxes).</summary>
    public void Sphere(Vector3 center, float radius, int segments, int rings, Color32 color, Vector3? scale = null)
    {
        Mesh s = MeshKit.Sphere(radius, segments, rings, color);
        Append(s, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateTranslation(center));
    }

    public void Append(Mesh mesh, in Matrix4x4 transform) => b.Append(mesh, transform);

    /// <summary>
    /// A body lofted through cross-sections along Z: each section is a closed loop of points in
    /// the XY plane at its own z, all with the same count. Edge j of every loop takes
    /// <paramref name="edgeColors"/>[j], so livery bands run the whole length, noses included.
    /// </summary>
    public void Loft(IReadOnlyList<LoftSection> sections, Color32[] edgeColors, bool capFirst = true, bool capLast = true, Color32? capColor = null)
    {
        int n = sections[0].Points.Length;
        if (edgeColors.Length != n)
        {
            throw new ArgumentException($"A loft of {n} points needs {n} edge colours, not {edgeColors.Length}.");
        }

        for (int k = 0; k + 1 < sections.Count; k++)
        {
            LoftSection s0 = sections[k];
            LoftSection s1 = sections[k + 1];
            if (s1.Points.Length != n)
            {
                throw new ArgumentException("Every loft section needs the same number of points.");
            }

            Vector3 c0 = new(s0.Centroid(), s0.Z);
            Vector3 c1 = new(s1.Centroid(), s1.Z);
            for (int j = 0; j < n; j++)
            {
                int j1 = (j + 1) % n;
                Vector3 a = new(s0.Points[j], s0.Z);
                Vector3 bb = new(s0.Points[j1], s0.Z);
                Vector3 c = new(s1.Points[j1], s1.Z);
                Vector3 d = new(s1.Points[j], s1.Z);
                Vector3 mid = (a + bb + c + d) * 0.25f;
                Vector3 axis = Vector3.Lerp(c0, c1, 0.5f);
                Vector3 outward = mid - axis;
                outward.Z = 0f;
                if (outward.LengthSquared() < 1e-10f)
                {
                    outward = new Vector3(0f, 0f, s1.Z - s0.Z);
                }

                Quad(a, bb, c, d, edgeColors[j], outward);
            }
        }

        if (capFirst)
        {
            Cap(sections[0], sections[0].Z < sections[1].Z ? -1f : 1f, capColor ?? edgeColors[0]);
        }

        if (capLast)
        {
            LoftSection last = sections[^1];
            Cap(last, last.Z > sections[^2].Z ? 1f : -1f, capColor ?? edgeColors[0]);
        }
    }

    /// <summary>A prism: one cross-section extruded from <paramref name="zFront"/> to <paramref name="zBack"/>.</summary>
    public void Prism(Vector2[] profile, float zFront, float zBack, Color32[] edgeColors, bool caps = true, Color32? capColor = null) =>
        Loft(new[] { new LoftSection(zFront, profile), new LoftSection(zBack, profile) }, edgeColors, caps, caps, capColor);

    public void Prism(Vector2[] profile, float zFront, float zBack, Color32 color, bool caps = true)
    {
        var colors = new Color32[profile.Length];
        Array.Fill(colors, color);
        Prism(profile, zFront, zBack, colors, caps);
    }

    /// <summary>
    /// A slab across the width: a side profile in (z, y) extruded from x0 to x1 (noses, wedges,
    /// cowcatchers, deflector plates).
    /// </summary>
    public void SideSlab(Vector2[] zy, float x0, float x1, Color32 color, Color32? sideColor = null)
    {
        int n = zy.Length;
        Vector2 c = Vector2.Zero;
        foreach (Vector2 p in zy)
        {
            c += p;
        }

        c /= n;
        for (int j = 0; j < n; j++)
        {
            Vector2 p0 = zy[j];
            Vector2 p1 = zy[(j + 1) % n];
            Vector2 m = ((p0 + p1) * 0.5f) - c;
            Quad(new Vector3(x0, p0.Y, p0.X), new Vector3(x0, p1.Y, p1.X), new Vector3(x1, p1.Y, p1.X), new Vector3(x1, p0.Y, p0.X), color, new Vector3(0f, m.Y, m.X));
        }

        Color32 side = sideColor ?? color;
        for (int j = 1; j + 1 < n; j++)
        {
            // convex side profiles are fanned from their first point
            Triangle(new Vector3(x0, zy[0].Y, zy[0].X), new Vector3(x0, zy[j].Y, zy[j].X), new Vector3(x0, zy[j + 1].Y, zy[j + 1].X), side, new Vector3(x0 < x1 ? -1f : 1f, 0f, 0f));
            Triangle(new Vector3(x1, zy[0].Y, zy[0].X), new Vector3(x1, zy[j].Y, zy[j].X), new Vector3(x1, zy[j + 1].Y, zy[j + 1].X), side, new Vector3(x0 < x1 ? 1f : -1f, 0f, 0f));
        }
    }

    /// <summary>
    /// A flat rectangle on a surface: centre, the surface's outward normal, its along direction and
    /// size (along, up). Lifted a little off the surface so it never fights it for depth.
    /// </summary>
    public void Decal(Vector3 center, Vector3 normal, Vector3 along, float width, float height, Color32 color, float lift = 0.02f)
    {
        Vector3 n = Vector3.Normalize(normal);
        Vector3 a = Vector3.Normalize(along);
        Vector3 up = Vector3.Normalize(Vector3.Cross(n, a));
        Vector3 c = center + (n * lift);
        Vector3 hw = a * (width * 0.5f);
        Vector3 hh = up * (height * 0.5f);
        Quad(c - hw - hh, c + hw - hh, c + hw + hh, c - hw + hh, color, n);
    }

    /// <summary>
    /// Text in the 5x7 pixel font laid on a surface, centred on <paramref name="center"/>; each run
    /// of lit pixels in a row is one quad. <paramref name="along"/> is the reading direction.
    /// </summary>
    public void Text(string text, Vector3 center, Vector3 normal, Vector3 along, float height, Color32 color, float lift = 0.03f)
    {
        Vector3 n = Vector3.Normalize(normal);
        Vector3 a = Vector3.Normalize(along);
        Vector3 up = Vector3.Normalize(Vector3.Cross(n, a));
        float px = height / PixelFont.GlyphHeight;
        int cols = (text.Length * (PixelFont.GlyphWidth + 1)) - 1;
        Vector3 origin = center + (n * lift) - (a * (cols * px * 0.5f)) + (up * (height * 0.5f));
        Span<bool> used = stackalloc bool[PixelFont.GlyphWidth * PixelFont.GlyphHeight];
        for (int ci = 0; ci < text.Length; ci++)
        {
            char ch = text[ci];
            int x0 = ci * (PixelFont.GlyphWidth + 1);
            used.Clear();

            // greedy rectangles: a run along the row, grown down while the rows below match
            for (int y = 0; y < PixelFont.GlyphHeight; y++)
            {
                for (int x = 0; x < PixelFont.GlyphWidth; x++)
                {
                    if (used[(y * PixelFont.GlyphWidth) + x] || !PixelFont.Pixel(ch, x, y))
                    {
                        continue;
                    }

                    int x1 = x;
                    while (x1 + 1 < PixelFont.GlyphWidth && !used[(y * PixelFont.GlyphWidth) + x1 + 1] && PixelFont.Pixel(ch, x1 + 1, y))
                    {
                        x1++;
                    }

                    int y1 = y;
                    while (y1 + 1 < PixelFont.GlyphHeight && RowLit(ch, x, x1, y1 + 1, used))
                    {
                        y1++;
                    }

                    for (int yy = y; yy <= y1; yy++)
                    {
                        for (int xx = x; xx <= x1; xx++)
                        {
                            used[(yy * PixelFont.GlyphWidth) + xx] = true;
                        }
                    }

                    Vector3 tl = origin + (a * ((x0 + x) * px)) - (up * (y * px));
                    Vector3 tr = origin + (a * ((x0 + x1 + 1) * px)) - (up * (y * px));
                    Vector3 drop = up * ((y1 - y + 1) * px);
                    Quad(tl - drop, tr - drop, tr, tl, color, n);
                }
            }
        }
    }

    private static bool RowLit(char ch, int x0, int x1, int y, Span<bool> used)
    {
        for (int x = x0; x <= x1; x++)
        {
            if (used[(y * PixelFont.GlyphWidth) + x] || !PixelFont.Pixel(ch, x, y))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Two unit vectors at right angles to <paramref name="dir"/> and to each other.</summary>
    internal static void Basis(Vector3 dir, out Vector3 u, out Vector3 v)
    {
        Vector3 helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, dir));
        v = Vector3.Cross(dir, u);
    }

    private void Cap(LoftSection s, float facing, Color32 color)
    {
        Vector3 c = new(s.Centroid(), s.Z);
        int n = s.Points.Length;
        var normal = new Vector3(0f, 0f, facing);
        for (int j = 0; j < n; j++)
        {
            Triangle(c, new Vector3(s.Points[j], s.Z), new Vector3(s.Points[(j + 1) % n], s.Z), color, normal);
        }
    }
}

/// <summary>One cross-section of a lofted body: a closed loop in the XY plane at depth <see cref="Z"/>.</summary>
public readonly record struct LoftSection(float Z, Vector2[] Points)
{
    public Vector2 Centroid()
    {
        Vector2 c = Vector2.Zero;
        foreach (Vector2 p in Points)
        {
            c += p;
        }

        return c / Points.Length;
    }
}
