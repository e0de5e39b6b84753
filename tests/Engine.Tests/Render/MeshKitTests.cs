/*
 * Checks the geometry that MeshKit, MeshBuilder and Mesh produce, using vertex and index arrays
 * alone, so no window is needed. Theories feed shape names or sizes into a generator, and the
 * tests then walk the index array three entries at a time and take the cross product of two
 * triangle edges. The sign of a dot product with that vector tells whether the triangle is wound
 * outwards, upwards or along its stored normal. Exact counts show whether vertices are shared, and
 * bounds show size and placement. Tests share only constant data and the static helpers, so their
 * order does not matter.
 */
using System.Numerics;
using Engine.Render;

namespace Engine.Tests.Render;

public class MeshKitTests
{
    private static readonly Color32 Red = new(200, 40, 30);

    /// <summary>
    /// Names stand in for meshes so that each row stays a plain, readable value, and Make turns the
    /// name into a shape. Box has one row because Make ignores the flag for it.
    /// </summary>
    public static TheoryData<string, bool> ConvexShapes => new()
    {
        { "box", true },
        { "cylinder", true },
        { "cylinder", false },
        { "cone", true },
        { "cone", false },
        { "frustum", true },
        { "sphere", true },
        { "sphere", false },
        { "capsule", true },
        { "capsule", false },
        { "icosphere", true },
        { "icosphere", false },
    };

    /// <summary>The shape and the point inside it that every face must face away from.</summary>
    private static (Mesh Mesh, Vector3 Centre) Make(string kind, bool flat) => kind switch
    {
        "box" => (MeshKit.Box(new Vector3(2f, 1f, 3f), Red, new Vector3(1f, 2f, 3f)), new Vector3(1f, 2f, 3f)),
        "cylinder" => (MeshKit.Cylinder(0.5f, 2f, 10, Red, flat: flat), new Vector3(0f, 1f, 0f)),
        "cone" => (MeshKit.Cone(1f, 3f, 9, Red, flat: flat), new Vector3(0f, 0.75f, 0f)),
        "frustum" => (MeshKit.Cone(1f, 2f, 8, Red, topRadius: 0.4f, flat: flat), new Vector3(0f, 1f, 0f)),
        "sphere" => (MeshKit.Sphere(1.5f, 12, 8, Red, flat), Vector3.Zero),
        "capsule" => (MeshKit.Capsule(0.5f, 3f, 10, 4, Red, flat), Vector3.Zero),
        "icosphere" => (MeshKit.Icosphere(2f, 2, Red, flat), Vector3.Zero),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Works for convex shapes only: from a point inside one, the direction to a triangle's middle
    /// is on the outer side of that triangle. A concave shape could fail here with correct winding.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Convex_shapes_have_valid_indices_unit_normals_and_outward_faces(string kind, bool flat)
    {
        (Mesh m, Vector3 centre) = Make(kind, flat);

        Assert.True(m.TriangleCount > 0);
        Assert.Equal(0, m.Indices.Length % 3);
        // InRange includes both ends, so the highest legal index is VertexCount - 1.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]];
            Vector3 b = m.Positions[m.Indices[t + 1]];
            Vector3 c = m.Positions[m.Indices[t + 2]];
            // Its length is twice the triangle's area and its direction follows the winding order,
            // so one vector serves the area, winding and normal checks below.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // This comes before the winding check because a triangle with no area has a zero
            // vector, which would otherwise be reported as wound inwards.
            Assert.True(face.Length() > 1e-7f, $"{kind}: degenerate triangle {t / 3}");
            // From the inner point to the triangle's centroid. The cone's point sits at 0.75, a
            // quarter of its height of 3, because its base is at y = 0 and not centred on the
            // origin.
            Vector3 outward = ((a + b + c) / 3f) - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind}: triangle {t / 3} is wound inwards");
            for (int k = 0; k < 3; k++)
            {
                Vector3 n = m.Normals[m.Indices[t + k]];
                // Smooth normals lean away from the face normal, so only an angle below 90 degrees
                // is required, not equality.
                Assert.True(Vector3.Dot(n, face) > 0f, $"{kind}: a vertex normal of triangle {t / 3} points against its face");
            }
        }
    }

    /// <summary>
    /// The two cases reach flat shading by different routes, the generator's own option and Flatten
    /// on a finished smooth mesh, and both must obey the same rules.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flat_shading_gives_every_triangle_its_own_vertices_and_face_normal(bool viaOption)
    {
        Mesh smooth = MeshKit.Sphere(1f, 8, 6, Red, flat: false);
        Mesh flat = viaOption ? MeshKit.Sphere(1f, 8, 6, Red, flat: true) : MeshKit.Flatten(smooth);

        // Guards the premise: if the smooth sphere had no shared vertices, the flat count below
        // would prove nothing about splitting them.
        Assert.True(smooth.VertexCount < smooth.TriangleCount * 3, "the smooth sphere shares vertices");
        Assert.Equal(flat.TriangleCount * 3, flat.VertexCount);
        for (int t = 0; t < flat.Indices.Length; t += 3)
        {
            Vector3 n = flat.Normals[flat.Indices[t]];
            // The comparison is exact, so the three corners must carry the very same normal and
            // not three nearly equal results.
            Assert.Equal(n, flat.Normals[flat.Indices[t + 1]]);
            Assert.Equal(n, flat.Normals[flat.Indices[t + 2]]);
        }
    }

    [Fact]
    public void Box_has_six_mapped_faces()
    {
        Mesh box = MeshKit.Box(Vector3.One, Red);

        // Six faces with 4 corners each give 24 vertices. Eight shared corners could not hold a
        // separate normal and UV for each face.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        Assert.NotNull(box.UVs);
        // The bounds take centre and size, so this is a cube from -0.5 to 0.5 on each axis.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.One), box.Bounds);
        Assert.Equal(6, box.Normals.Distinct().Count());
        Assert.All(box.Colors, c => Assert.Equal(Red, c));
    }

    [Theory]
    [InlineData(1f, 16, 8)]
    [InlineData(2.5f, 12, 6)]
    public void Sphere_bounds_match_its_radius(float r, int segments, int rings)
    {
        Bounds b = MeshKit.Sphere(r, segments, rings, Red).Bounds;

        Assert.Equal(2f * r, b.Size.Y, 3);
        Assert.Equal(2f * r, b.Size.X, 3);
        // Depth may fall up to 5% short because points spaced around a ring need not land on the Z
        // axis. For r = 1 the accepted range is 1.9 to 2.001.
        Assert.InRange(b.Size.Z, 2f * r * 0.95f, 2f * r + 1e-3f);
        Assert.Equal(0f, b.Center.Y, 3);
    }

    /// <summary>
    /// Height includes the round ends. In the last row the height of 1 is less than the diameter of
    /// 2, so the capsule must come out 2 high, as a sphere.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 2f)]
    [InlineData(1f, 1f)]
    public void Capsule_spans_its_height_and_diameter(float radius, float height)
    {
        Bounds b = MeshKit.Capsule(radius, height, 16, 4, Red).Bounds;

        Assert.Equal(MathF.Max(height, 2f * radius), b.Size.Y, 3);
        Assert.Equal(2f * radius, b.Size.X, 3);
        Assert.Equal(0f, b.Center.Y, 3);
    }

    [Fact]
    public void Cone_stands_on_the_ground_with_its_tip_at_the_top()
    {
        Mesh cone = MeshKit.Cone(1f, 4f, 8, Red);

        Assert.Equal(0f, cone.Bounds.Min.Y, 4);
        Assert.Equal(4f, cone.Bounds.Max.Y, 4);
        // Bounds only show that something reaches y = 4; this also requires a vertex there on the
        // axis.
        Assert.Contains(cone.Positions, p => Vector3.Distance(p, new Vector3(0f, 4f, 0f)) < 1e-5f);
    }

    [Fact]
    public void Terrain_follows_its_height_function_and_faces_up()
    {
        // Slopes along x and waves along z, so swapped axes would give wrong heights in the
        // per-vertex check.
        static float H(float x, float z) => (0.3f * x) + MathF.Sin(z);
        int faces = 0;
        // The callback picks a colour and also counts its own calls. 8 by 4 cells with two
        // triangles each must give 64 calls, one per triangle.
        Mesh t = MeshKit.Terrain(20f, 10f, 8, 4, H, (p, n) =>
        {
            faces++;
            return p.Y > 0f ? new Color32(0, 200, 0) : new Color32(120, 90, 40);
        });

        Assert.Equal(8 * 4 * 2, t.TriangleCount);
        Assert.Equal(8 * 4 * 2, faces);
        // With three vertices per triangle, 64 triangles need 192 vertices, so neighbouring
        // triangles can keep different colours.
        Assert.Equal(t.TriangleCount * 3, t.VertexCount);
        Assert.All(t.Positions, p => Assert.Equal(H(p.X, p.Z), p.Y, 4));
        Assert.All(t.Normals, n => Assert.True(n.Y > 0f));
        Assert.Equal(20f, t.Bounds.Size.X, 4);
        Assert.Equal(10f, t.Bounds.Size.Z, 4);
        // Green 200 comes only from the first branch of the callback and red 120 only from the
        // second, so together these show that both results reached the vertices.
        Assert.Contains(t.Colors, c => c.G == 200);
        Assert.Contains(t.Colors, c => c.R == 120);
    }

    [Fact]
    public void Smooth_terrain_shares_its_grid_vertices()
    {
        Mesh t = MeshKit.Terrain(10f, 10f, 5, 5, (x, z) => 0.1f * x * z, new Color32(0, 150, 0), flat: false);

        // Five cells in a row have six grid points, hence 36 shared vertices for 5 * 5 * 2 = 50
        // triangles. Unshared corners would need 150.
        Assert.Equal(6 * 6, t.VertexCount);
        Assert.Equal(50, t.TriangleCount);
        AssertFacesUp(t);
    }

    [Fact]
    public void Extrusion_along_a_straight_path_covers_the_path_length()
    {
        // Profile points run from left to right, with X across the path and Y up. That order is
        // what makes the surface face up.
        Vector2[] bed = { new(-2f, 0f), new(-1.2f, 0.5f), new(1.2f, 0.5f), new(2f, 0f) };
        Vector3[] path = { new(0f, 0f, 0f), new(0f, 0f, -10f), new(0f, 0f, -25f) };

        Mesh m = MeshKit.Extrude(bed, path, new ExtrudeOptions { Color = Red });

        // Four profile points make 3 strips and three path points make 2 segments, with two
        // triangles per quad: 12.
        Assert.Equal(3 * 2 * 2, m.TriangleCount);
        Assert.Equal(25f, m.Bounds.Size.Z, 4);
        Assert.Equal(4f, m.Bounds.Size.X, 4);
        Assert.Equal(0.5f, m.Bounds.Max.Y, 4);
        // The V coordinate counts distance along the path, 10 + 15 = 25, and is not squeezed into
        // 0 to 1.
        Assert.Equal(25f, m.UVs!.Max(uv => uv.Y), 4);
        Assert.All(m.Normals, n => Assert.True(n.Y >= 0f, "the bed faces up and out"));
        // The left slope rises 0.5 over 0.8, so its unit normal is about (-0.53, 0.85), just past
        // the -0.5 limit. The right slope mirrors it.
        Assert.Contains(m.Normals, n => n.X < -0.5f);
        Assert.Contains(m.Normals, n => n.X > 0.5f);
        AssertWindingMatchesNormals(m);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Extrusion_keeps_its_width_through_a_bend(bool flat)
    {
        Vector2[] ribbon = { new(-1f, 0f), new(1f, 0f) };
        // Two right-angle turns, first one way and then the other, so both sides of the ribbon are
        // tested as inner and outer edge.
        Vector3[] path = { new(0f, 0f, 0f), new(0f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, -20f) };

        Mesh m = MeshKit.Extrude(ribbon, path, new ExtrudeOptions { Color = Red, Flat = flat });

        Assert.All(m.Normals, n => Assert.Equal(1f, n.Y, 4));
        foreach (Vector3 p in m.Positions)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i + 1 < path.Length; i++)
            {
                // Distances go to the endless lines through the segments. The outer corner (-1, 0,
                // -11) is 1 away from both lines that meet at the first bend, but about 1.41 from
                // the bend point, so a distance clamped to the segments would reject a correct
                // mitre.
                nearest = MathF.Min(nearest, DistanceToLine(p, path[i], path[i + 1]));
            }

            Assert.Equal(1f, nearest, 3);
        }

        float length = 30f;
        Assert.Equal(length, m.UVs!.Max(uv => uv.Y), 3);
        AssertWindingMatchesNormals(m);
    }

    [Fact]
    public void Closed_profile_with_caps_is_a_closed_outward_solid()
    {
        // Runs up the left side, over the top and down the right, the same direction across the
        // top as the open profiles. Reversing it would turn the solid inside out.
        Vector2[] square = { new(-0.5f, 0f), new(-0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f) };
        Vector3[] path = { new(0f, 0f, 0f), new(0f, 0f, -4f) };

        Mesh m = MeshKit.Extrude(square, path, new ExtrudeOptions { Color = Red, ClosedProfile = true, Caps = true });

        Vector3 centre = new(0f, 0.5f, -2f);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]];
            Vector3 b = m.Positions[m.Indices[t + 1]];
            Vector3 c = m.Positions[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - centre) > 0f);
        }

        // Four sides with 2 triangles each, plus two caps with 4 each, one per profile edge, make
        // 16.
        Assert.Equal(4 * 2 + 2 * 4, m.TriangleCount);
    }

    [Fact]
    public void Extrusion_rejects_a_path_without_length()
    {
        Vector2[] ribbon = { new(-1f, 0f), new(1f, 0f) };

        // Two equal points leave no direction to sweep along. Throws needs exactly
        // ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => MeshKit.Extrude(ribbon, new[] { Vector3.One, Vector3.One }, Red));
    }

    [Fact]
    public void Merging_moves_normals_and_keeps_mirrored_parts_outward()
    {
        Mesh box = MeshKit.Box(Vector3.One, Red);
        // System.Numerics applies the left factor first, so the box turns about its own centre and
        // then moves. In the other order it would swing round the origin and end at z = -5.
        Matrix4x4 moved = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        // A negative scale on one axis mirrors the box and reverses its winding, so Merge must
        // swap the index order for this part to keep it facing outwards.
        Matrix4x4 mirrored = Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f);

        Mesh merged = MeshKit.Merge(new[] { (box, Matrix4x4.Identity), (box, moved), (box, mirrored) });

        Assert.Equal(3 * box.VertexCount, merged.VertexCount);
        Assert.Equal(3 * box.TriangleCount, merged.TriangleCount);
        Assert.Equal(new Vector3(-5.5f, -1f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 1f, 0.5f), merged.Bounds.Max);
        // The scale of 2 in Y would change the length of the up and down normals if they were not
        // brought back to unit length.
        Assert.All(merged.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Vector3[] centres = { Vector3.Zero, new(5f, 0f, 0f), new(-5f, 0f, 0f) };
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            Vector3 a = merged.Positions[merged.Indices[t]];
            Vector3 b = merged.Positions[merged.Indices[t + 1]];
            Vector3 c = merged.Positions[merged.Indices[t + 2]];
            Vector3 mid = (a + b + c) / 3f;
            // The merged mesh does not record which part a triangle came from, so the nearest
            // centre decides. The centres are 5 apart and the boxes reach at most 1 along an axis,
            // so the choice is clear.
            Vector3 centre = centres.OrderBy(x => Vector3.Distance(x, mid)).First();
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"merged triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(merged.Normals[merged.Indices[t]], face) > 0f);
        }
    }

    [Fact]
    public void Builder_tints_appended_meshes()
    {
        var b = new MeshBuilder();
        // White vertices make the expected result exactly the tint.
        b.Append(MeshKit.Box(Vector3.One, Color32.White), Matrix4x4.Identity, new Color32(255, 0, 0));

        Mesh m = b.ToMesh();

        Assert.All(m.Colors, c => Assert.Equal(new Color32(255, 0, 0), c));
    }

    /// <summary>
    /// Three positions allow indices 0 to 2, so 3 is one too high and -1 one too low. The two-entry
    /// row uses valid indices, so only the count can be wrong, and the message shows which check
    /// answered.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { -1, 0, 1 }, "outside")]
    public void Meshes_reject_bad_indices(int[] indices, string message)
    {
        Vector3[] p = { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var e = Assert.Throws<ArgumentException>(() => new Mesh(p, new Vector3[3], new Color32[3], indices));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Meshes_reject_arrays_of_different_lengths()
    {
        Vector3[] p = { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };

        Assert.Throws<ArgumentException>(() => new Mesh(p, new Vector3[2], new Color32[3], new[] { 0, 1, 2 }));
        // UVs may be left out, but when given there must be one per position. Here there is one
        // for three.
        Assert.Throws<ArgumentException>(() => new Mesh(p, new Vector3[3], new Color32[3], new[] { 0, 1, 2 }, new Vector2[1]));
    }

    [Fact]
    public void Marking_a_mesh_changed_refreshes_bounds_and_version()
    {
        Mesh m = MeshKit.Box(Vector3.One, Red);
        int v = m.Version;
        // Writing into the array goes unnoticed by the mesh. Bounds and Version follow only once
        // MarkChanged is called.
        m.Positions[0] = new Vector3(10f, 0f, 0f);

        m.MarkChanged();

        Assert.Equal(10f, m.Bounds.Max.X);
        Assert.NotEqual(v, m.Version);
    }

    /// <summary>
    /// Only the sign of Y matters, so the vector is not normalised. A triangle without area gives 0
    /// and fails too.
    /// </summary>
    private static void AssertFacesUp(Mesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]];
            Vector3 b = m.Positions[m.Indices[t + 1]];
            Vector3 c = m.Positions[m.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
    }

    /// <summary>
    /// Compares each triangle with the normal of its first corner only, which is enough to catch a
    /// reversed triangle.
    /// </summary>
    private static void AssertWindingMatchesNormals(Mesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]];
            Vector3 b = m.Positions[m.Indices[t + 1]];
            Vector3 c = m.Positions[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), m.Normals[m.Indices[t]]) > 0f, $"triangle {t / 3} is wound against its normal");
        }
    }

    /// <summary>
    /// Projects p on the endless line through a and b; t is not clamped to 0..1. For p = (-1, 0,
    /// -11) on the line from the origin to (0, 0, -10), t is 1.1, the foot is (0, 0, -11) and the
    /// distance 1. The points a and b must differ, or the division gives NaN.
    /// </summary>
    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = Vector3.Dot(p - a, ab) / ab.LengthSquared();
        return Vector3.Distance(p, a + (ab * t));
    }
}
