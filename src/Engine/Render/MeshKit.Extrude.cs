using System.Numerics;

namespace Engine.Render;

/// <summary>How <see cref="MeshKit.Extrude"/> sweeps a profile.</summary>
public sealed record ExtrudeOptions
{
    /// <summary>Colour of every face unless <see cref="EdgeColors"/> gives one per profile edge.</summary>
    public Color32 Color { get; init; } = Color32.White;

    /// <summary>One colour per profile edge (the top of a ballast bed lighter than its flanks).</summary>
    public Color32[]? EdgeColors { get; init; }

    /// <summary>Joins the last profile point back to the first (a rail head, a pipe).</summary>
    public bool ClosedProfile { get; init; }

    /// <summary>Closes both ends with a fan from the profile's centre (convex profiles).</summary>
    public bool Caps { get; init; }

    /// <summary>The world direction the profile's y follows.</summary>
    public Vector3 Up { get; init; } = Vector3.UnitY;

    /// <summary>Each quad its own normal; otherwise smooth along the path (edges stay hard).</summary>
    public bool Flat { get; init; } = true;
}

public static partial class MeshKit
{
    /// <summary>
    /// Sweeps a 2-D profile along a 3-D polyline: rails, ballast beds, platforms, roads, fences.
    /// The profile's x runs to the right of the direction of travel and its y up. Walk an open
    /// profile from left to right over its top: each edge faces to its left, (-dy, dx), so a
    /// bed listed left-foot, left-top, right-top, right-foot faces up and out. Joints are mitred
    /// so the width holds through bends. Texture u runs along the profile and v along the path,
    /// both in world units.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector3> path, ExtrudeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(path);
        options ??= new ExtrudeOptions();
        if (profile.Count < 2)
        {
            throw new ArgumentException("An extruded profile needs at least two points.", nameof(profile));
        }

        var pts = new List<Vector3>(path.Count);
        foreach (Vector3 p in path)
        {
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-10f)
            {
                pts.Add(p);
            }
        }

        if (pts.Count < 2)
        {
            throw new ArgumentException("An extrusion path needs at least two distinct points.", nameof(path));
        }

        int edges = options.ClosedProfile ? profile.Count : profile.Count - 1;
        if (options.EdgeColors != null && options.EdgeColors.Length < edges)
        {
            throw new ArgumentException($"The profile has {edges} edges but only {options.EdgeColors.Length} edge colours.", nameof(options));
        }

        // one frame a path point: right, up, and the mitre scale of the lateral offset
        int rings = pts.Count;
        var right = new Vector3[rings];
        var up = new Vector3[rings];
        var forward = new Vector3[rings];
        var mitre = new float[rings];
        var dist = new float[rings];
        Vector3 worldUp = options.Up.LengthSquared() > 1e-12f ? Vector3.Normalize(options.Up) : Vector3.UnitY;
        Vector3 lastRight = Vector3.UnitX;
        for (int i = 0; i < rings; i++)
        {
            Vector3 tin = i > 0 ? Vector3.Normalize(pts[i] - pts[i - 1]) : Vector3.Zero;
            Vector3 tout = i + 1 < rings ? Vector3.Normalize(pts[i + 1] - pts[i]) : Vector3.Zero;
            Vector3 t = tin + tout;
            t = t.LengthSquared() < 1e-8f ? (tout != Vector3.Zero ? tout : tin) : Vector3.Normalize(t);
            Vector3 r = Vector3.Cross(t, worldUp);
            r = r.LengthSquared() < 1e-10f ? lastRight : Vector3.Normalize(r);
            lastRight = r;
            right[i] = r;
            up[i] = Vector3.Normalize(Vector3.Cross(r, t));
            forward[i] = t;
            Vector3 seg = tin != Vector3.Zero ? tin : tout;
            Vector3 segRight = Vector3.Cross(seg, worldUp);
            float cos = segRight.LengthSquared() < 1e-10f ? 1f : Vector3.Dot(r, Vector3.Normalize(segRight));
            mitre[i] = 1f / MathF.Max(cos, 0.25f);
            dist[i] = i == 0 ? 0f : dist[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        }

        Vector3 At(int ring, Vector2 q) => pts[ring] + (right[ring] * (q.X * mitre[ring])) + (up[ring] * q.Y);

        var profileDist = new float[profile.Count + 1];
        for (int j = 1; j <= profile.Count; j++)
        {
            profileDist[j] = profileDist[j - 1] + Vector2.Distance(profile[j - 1], profile[j % profile.Count]);
        }

        var b = new MeshBuilder();
        for (int e = 0; e < edges; e++)
        {
            Vector2 q0 = profile[e];
            Vector2 q1 = profile[(e + 1) % profile.Count];
            Vector2 d = q1 - q0;
            if (d.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var n2 = Vector2.Normalize(new Vector2(-d.Y, d.X));
            Color32 col = options.EdgeColors != null ? options.EdgeColors[e] : options.Color;
            float u0 = profileDist[e];
            float u1 = profileDist[e + 1];
            if (options.Flat)
            {
                for (int i = 0; i + 1 < rings; i++)
                {
                    Vector3 a = At(i, q0);
                    Vector3 bb = At(i, q1);
                    Vector3 c = At(i + 1, q1);
                    Vector3 dd = At(i + 1, q0);
                    Vector3 hint = (right[i] + right[i + 1]) * n2.X + ((up[i] + up[i + 1]) * n2.Y);
                    Vector3 n = MeshBuilder.QuadNormal(a, bb, c, dd);
                    bool flip = Vector3.Dot(n, hint) < 0f;
                    if (flip)
                    {
                        n = -n;
                    }

                    int k = b.AddVertex(a, n, col, new Vector2(u0, dist[i]));
                    b.AddVertex(bb, n, col, new Vector2(u1, dist[i]));
                    b.AddVertex(c, n, col, new Vector2(u1, dist[i + 1]));
                    b.AddVertex(dd, n, col, new Vector2(u0, dist[i + 1]));
                    AddQuadIndices(b, k, flip);
                }
            }
            else
            {
                int first = b.VertexCount;
                for (int i = 0; i < rings; i++)
                {
                    Vector3 n = Vector3.Normalize((right[i] * n2.X) + (up[i] * n2.Y));
                    b.AddVertex(At(i, q0), n, col, new Vector2(u0, dist[i]));
                    b.AddVertex(At(i, q1), n, col, new Vector2(u1, dist[i]));
                }

                for (int i = 0; i + 1 < rings; i++)
                {
                    int k = first + (i * 2);
                    Vector3 a = At(i, q0);
                    Vector3 n = MeshBuilder.QuadNormal(a, At(i, q1), At(i + 1, q1), At(i + 1, q0));
                    Vector3 hint = (right[i] * n2.X) + (up[i] * n2.Y);
                    bool flip = Vector3.Dot(n, hint) < 0f;
                    // quad k, k+1, k+3, k+2 is a (ring i, q0), b (ring i, q1), c (ring i+1, q1), d (ring i+1, q0)
                    if (!flip)
                    {
                        b.AddTriangle(k, k + 1, k + 3);
                        b.AddTriangle(k, k + 3, k + 2);
                    }
                    else
                    {
                        b.AddTriangle(k, k + 3, k + 1);
                        b.AddTriangle(k, k + 2, k + 3);
                    }
                }
            }
        }

        if (options.Caps)
        {
            Cap(b, profile, At, 0, -forward[0], options.Color);
            Cap(b, profile, At, rings - 1, forward[rings - 1], options.Color);
        }

        return b.ToMesh("Extrusion");
    }

    /// <summary>Sweeps a profile along a polyline with one colour.</summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector3> path, Color32 color, bool flat = true) =>
        Extrude(profile, path, new ExtrudeOptions { Color = color, Flat = flat });

    private static void AddQuadIndices(MeshBuilder b, int k, bool flip)
    {
        if (!flip)
        {
            b.AddTriangle(k, k + 1, k + 2);
            b.AddTriangle(k, k + 2, k + 3);
        }
        else
        {
            b.AddTriangle(k, k + 2, k + 1);
            b.AddTriangle(k, k + 3, k + 2);
        }
    }

    private static void Cap(MeshBuilder b, IReadOnlyList<Vector2> profile, Func<int, Vector2, Vector3> at, int ring, Vector3 facing, Color32 color)
    {
        Vector2 centre = Vector2.Zero;
        for (int j = 0; j < profile.Count; j++)
        {
            centre += profile[j];
        }

        centre /= profile.Count;
        Vector3 c = at(ring, centre);
        int first = b.AddVertex(c, facing, color);
        for (int j = 0; j < profile.Count; j++)
        {
            b.AddVertex(at(ring, profile[j]), facing, color);
        }

        for (int j = 0; j < profile.Count; j++)
        {
            int a = first + 1 + j;
            int d = first + 1 + ((j + 1) % profile.Count);
            Vector3 n = Vector3.Cross(at(ring, profile[j]) - c, at(ring, profile[(j + 1) % profile.Count]) - c);
            if (n.LengthSquared() < 1e-14f)
            {
                continue;
            }

            if (Vector3.Dot(n, facing) >= 0f)
            {
                b.AddTriangle(first, a, d);
            }
            else
            {
                b.AddTriangle(first, d, a);
            }
        }
    }
}
