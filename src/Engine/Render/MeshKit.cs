using System.Numerics;

namespace Engine.Render;

/// <summary>
/// Procedural shapes with vertex colours. Shapes are flat-shaded unless asked otherwise (each face
/// its own normal, the picture-book look). Cylinders and cones stand on y = 0; boxes, spheres and
/// capsules are centred on the origin. Every triangle is counter-clockwise seen from outside.
/// </summary>
public static partial class MeshKit
{
    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>; each face is mapped 0..1.</summary>
    public static Mesh Box(Vector3 size, Color32 color, Vector3 center = default)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);

        // each face: bottom-left, bottom-right, top-right, top-left seen from outside
        b.AddTexturedQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);      // +Z
        b.AddTexturedQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);  // -Z
        b.AddTexturedQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);      // +X
        b.AddTexturedQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);  // -X
        b.AddTexturedQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);      // +Y
        b.AddTexturedQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);  // -Y
        return b.ToMesh("Box");
    }

    public static Mesh Cube(float size, Color32 color) => Box(new Vector3(size), color);

    /// <summary>A flat rectangle facing +Y, centred, split into cells; mapped 0..1.</summary>
    public static Mesh Plane(float width, float depth, Color32 color, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX;
                float v = z / (float)cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, color, new Vector2(u, v));
            }
        }

        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int i = (z * row) + x;
                b.AddTriangle(i, i + row, i + row + 1);
                b.AddTriangle(i, i + row + 1, i + 1);
            }
        }

        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the XY plane facing +Z, centred; texture upright (v = 0 at the top).</summary>
    public static Mesh Quad(float width, float height, Color32 color)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f;
        float h = height * 0.5f;
        b.AddTexturedQuad(new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f), color);
        return b.ToMesh("Quad");
    }

    /// <summary>An upright cylinder from y = 0 to y = height.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color32 color, bool capped = true, bool flat = true) =>
        Cone(radius, height, segments, color, radius, capped, flat, "Cylinder");

    /// <summary>
    /// An upright cone from y = 0 (radius <paramref name="radius"/>) to y = height (radius
    /// <paramref name="topRadius"/>, 0 for a point): tree crowns, chimneys, trunks.
    /// </summary>
    public static Mesh Cone(float radius, float height, int segments, Color32 color, float topRadius = 0f, bool capped = true, bool flat = true, string name = "Cone")
    {
        segments = Math.Max(3, segments);
        float slopeY = radius - topRadius;
        Vector2 n = Vector2.Normalize(new Vector2(height, slopeY));
        var profile = new LathePoint[]
        {
            new(topRadius, height, n),
            new(radius, 0f, n),
        };
        var b = new MeshBuilder();
        Lathe(b, profile, segments, color);
        if (capped)
        {
            Disc(b, radius, 0f, segments, color, false);
            if (topRadius > 1e-6f)
            {
                Disc(b, topRadius, height, segments, color, true);
            }
        }

        Mesh m = b.ToMesh(name);
        return flat ? Flatten(m) : m;
    }

    /// <summary>A globe of latitude rings and longitude segments, centred.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, Color32 color, bool flat = true)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var profile = new LathePoint[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            profile[i] = new LathePoint(radius * dir.X, radius * dir.Y, dir);
        }

        var b = new MeshBuilder();
        Lathe(b, profile, segments, color);
        Mesh m = b.ToMesh("Sphere");
        return flat ? Flatten(m) : m;
    }

    /// <summary>A capsule along Y, centred; <paramref name="height"/> includes both rounded ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings, Color32 color, bool flat = true)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new List<LathePoint>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * i / capRings;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            profile.Add(new LathePoint(radius * dir.X, half + (radius * dir.Y), dir));
        }

        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * (1f + (i / (float)capRings));
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            profile.Add(new LathePoint(radius * dir.X, -half + (radius * dir.Y), dir));
        }

        var b = new MeshBuilder();
        Lathe(b, profile.ToArray(), segments, color);
        Mesh m = b.ToMesh("Capsule");
        return flat ? Flatten(m) : m;
    }

    /// <summary>A sphere from a subdivided icosahedron: even faces, good for rocks and leaf clumps.</summary>
    public static Mesh Icosphere(float radius, int subdivisions, Color32 color, bool flat = true)
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++)
        {
            verts[i] = Vector3.Normalize(verts[i]);
        }

        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        subdivisions = Math.Clamp(subdivisions, 0, 5);
        var midCache = new Dictionary<long, int>();
        int Mid(int a, int b)
        {
            long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (!midCache.TryGetValue(key, out int m))
            {
                m = verts.Count;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                midCache[key] = m;
            }

            return m;
        }

        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach ((int a, int b, int c) in faces)
            {
                int ab = Mid(a, b);
                int bc = Mid(b, c);
                int ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }

            faces = next;
        }

        var builder = new MeshBuilder();
        foreach (Vector3 v in verts)
        {
            builder.AddVertex(v * radius, v, color);
        }

        foreach ((int a, int b, int c) in faces)
        {
            AddOriented(builder, verts, a, b, c, (verts[a] + verts[b] + verts[c]) / 3f);
        }

        Mesh m = builder.ToMesh("Icosphere");
        return flat ? Flatten(m) : m;
    }

    /// <summary>One mesh from several, each moved by its (row-vector) transform.</summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Merged")
    {
        var b = new MeshBuilder();
        foreach ((Mesh mesh, Matrix4x4 transform) in parts)
        {
            b.Append(mesh, transform);
        }

        return b.ToMesh(name);
    }

    /// <summary>
    /// Flat shading: every triangle gets its own three vertices and its face normal; vertex
    /// colours and texture coordinates are kept. Degenerate triangles are dropped.
    /// </summary>
    public static Mesh Flatten(Mesh mesh)
    {
        int[] idx = mesh.Indices;
        Vector3[] p = mesh.Positions;
        Color32[] c = mesh.Colors;
        Vector2[]? uv = mesh.UVs;
        var pos = new List<Vector3>(idx.Length);
        var nrm = new List<Vector3>(idx.Length);
        var col = new List<Color32>(idx.Length);
        var tex = uv != null ? new List<Vector2>(idx.Length) : null;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t];
            int b = idx[t + 1];
            int d = idx[t + 2];
            Vector3 n = Vector3.Cross(p[b] - p[a], p[d] - p[a]);
            float len = n.Length();
            if (len < 1e-12f)
            {
                continue;
            }

            n /= len;
            for (int k = 0; k < 3; k++)
            {
                int i = k == 0 ? a : (k == 1 ? b : d);
                pos.Add(p[i]);
                nrm.Add(n);
                col.Add(c[i]);
                tex?.Add(uv![i]);
            }
        }

        var indices = new int[pos.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = i;
        }

        return new Mesh(pos.ToArray(), nrm.ToArray(), col.ToArray(), indices, tex?.ToArray(), mesh.Name);
    }

    /// <summary>A copy with every vertex colour multiplied by <paramref name="tint"/>.</summary>
    public static Mesh Tinted(Mesh mesh, Color32 tint)
    {
        Mesh m = mesh.Clone();
        Color32[] c = m.Colors;
        for (int i = 0; i < c.Length; i++)
        {
            c[i] = c[i].Multiply(tint);
        }

        return m;
    }

    /// <summary>A copy with every vertex colour set to <paramref name="color"/>.</summary>
    public static Mesh Recolored(Mesh mesh, Color32 color)
    {
        Mesh m = mesh.Clone();
        Array.Fill(m.Colors, color);
        return m;
    }

    // ---- shared pieces -------------------------------------------------------------------

    /// <summary>A point of a profile turned about Y: radius, height and the outward normal (radial, up).</summary>
    private readonly record struct LathePoint(float Radius, float Y, Vector2 Normal);

    /// <summary>Turns a profile (top to bottom) about the Y axis, smooth around and along.</summary>
    private static void Lathe(MeshBuilder b, LathePoint[] profile, int segments, Color32 color)
    {
        int start = b.VertexCount;
        int row = segments + 1;
        var ring = new List<Vector3>(profile.Length * row);
        for (int i = 0; i < profile.Length; i++)
        {
            LathePoint lp = profile[i];
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * (s % segments) / segments;
                float cx = MathF.Cos(phi);
                float sz = MathF.Sin(phi);
                var pos = new Vector3(lp.Radius * cx, lp.Y, lp.Radius * sz);
                var nrm = Vector3.Normalize(new Vector3(lp.Normal.X * cx, lp.Normal.Y, lp.Normal.X * sz));
                b.AddVertex(pos, nrm, color, new Vector2(s / (float)segments, i / (float)(profile.Length - 1)));
                ring.Add(pos);
            }
        }

        for (int i = 0; i + 1 < profile.Length; i++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (i * row) + s;
                int bb = a + 1;
                int c = a + row + 1;
                int d = a + row;
                float phi = 2f * MathF.PI * (s + 0.5f) / segments;
                Vector2 n2 = (profile[i].Normal + profile[i + 1].Normal) * 0.5f;
                var hint = new Vector3(n2.X * MathF.Cos(phi), n2.Y, n2.X * MathF.Sin(phi));
                AddOriented(b, ring, start, a, bb, c, hint);
                AddOriented(b, ring, start, a, c, d, hint);
            }
        }
    }

    /// <summary>A flat disc at height y facing up (or down).</summary>
    private static void Disc(MeshBuilder b, float radius, float y, int segments, Color32 color, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0f, y, 0f), n, color, new Vector2(0.5f, 0.5f));
        for (int s = 0; s < segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            b.AddVertex(new Vector3(radius * MathF.Cos(phi), y, radius * MathF.Sin(phi)), n, color, new Vector2(0.5f + (0.5f * MathF.Cos(phi)), 0.5f + (0.5f * MathF.Sin(phi))));
        }

        for (int s = 0; s < segments; s++)
        {
            int a = centre + 1 + s;
            int c = centre + 1 + ((s + 1) % segments);
            // seen from above, increasing angle (x towards z) runs clockwise, so the upward face is centre, c, a
            if (up)
            {
                b.AddTriangle(centre, c, a);
            }
            else
            {
                b.AddTriangle(centre, a, c);
            }
        }
    }

    /// <summary>Adds triangle a-b-c (indices into the ring list, offset by start) turned to face along hint; degenerate ones are skipped.</summary>
    private static void AddOriented(MeshBuilder b, List<Vector3> pts, int start, int a, int bb, int c, Vector3 hint)
    {
        Vector3 n = Vector3.Cross(pts[bb] - pts[a], pts[c] - pts[a]);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(n, hint) >= 0f)
        {
            b.AddTriangle(start + a, start + bb, start + c);
        }
        else
        {
            b.AddTriangle(start + a, start + c, start + bb);
        }
    }

    private static void AddOriented(MeshBuilder b, List<Vector3> pts, int a, int bb, int c, Vector3 hint) => AddOriented(b, pts, 0, a, bb, c, hint);
}
