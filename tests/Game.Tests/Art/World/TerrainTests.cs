/*
 * Holds each shipped level's land to the measures that the track, station and bridge art rely on.
 * Most tests take a scenery from WorldArtLevels, walk along its chains and compare the field's
 * height with the track's at the same spot. The private helpers at the end tell which spots are
 * exempt because a platform, a road crossing or a bridge shapes the ground there. The sceneries
 * are cached and shared, and the level-of-detail test changes the meshes their renderers show, so
 * no test should count on the mesh a renderer starts with.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace Game.Tests.Art.WorldArt;

/// <summary>The land's shape where the line needs it: level under the track and platforms, carved under the bridges, bounded in chunks.</summary>
[Collection("World")]
public sealed class TerrainTests
{
    public TerrainTests()
    {
        // WorldArtLevels resets the world only when it first builds a level; a cached one comes
        // back without that, so the reset is needed here too.
        World.Reset();
        FrameLoop.Reset();
    }

    public static TheoryData<string> Files() => WorldArtLevels.Files();

    [Theory]
    [MemberData(nameof(Files))]
    public void The_ground_lies_just_under_the_ballast_all_along_the_line(string file)
    {
        ForestScenery s = WorldArtLevels.Scenery(file);
        TerrainField f = s.Field;
        foreach (TrackChain c in f.Chains)
        {
            for (float at = 0f; at <= c.Length; at += 3f)
            {
                TrackPose pose = c.PoseAt(at);
                // The margin equals the 3 m step of this walk, so a sample just outside a bridge's
                // end is treated as on it. Only the lower bound is dropped there; the ground must
                // still stay under the ballast's top.
                bool nearBridge = NearBridge(f, c, at, 3f);
                if (NearCrossing(f, c, at))
                {
                    // the road's fill covers the ballast where a road crosses on the level
                    continue;
                }

                foreach (float lateral in new[] { -2.3f, -1.5f, -0.76f, 0f, 0.76f, 1.5f, 2.3f })
                {
                    if (UnderPlatform(f, c, at, lateral))
                    {
                        continue;
                    }

                    Vector3 p = pose.Offset(lateral, 0f);
                    // Height relative to the track at this pose: negative means below it. The
                    // ballast's top and foot are compared on the same scale.
                    float ground = f.HeightAt(p.X, p.Z) - pose.Position.Y;

                    // under the ballast's top everywhere, so it never shows through the bed
                    Assert.True(ground <= TrackArt.BallastTop - 0.05f, $"{file}: ground {ground:0.00} m at {c.Name} {at:0}, {lateral} m across");
                    if (!nearBridge)
                    {
                        // and never so far down that the bed would float over a hollow
                        Assert.True(ground >= TrackArt.BallastFoot - 0.1f, $"{file}: ground {ground:0.00} m at {c.Name} {at:0}, {lateral} m across");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Platforms_stand_on_ground_that_stays_under_them(string file)
    {
        TerrainField f = WorldArtLevels.Scenery(file).Field;
        foreach (StationDef st in f.Level.Data.Stations)
        {
            TrackChain chain = f.Level.Track[st.Chain];
            foreach ((float from, float to, float side, float width) in StationArt.PlatformsOf(st, chain))
            {
                for (float at = from; at <= to; at += 2f)
                {
                    TrackPose pose = chain.PoseAt(at);
                    for (float u = StationArt.PlatformEdge; u <= StationArt.PlatformEdge + width; u += 0.5f)
                    {
                        // The side's sign turns the distance out from the line into a lateral
                        // offset: 2 m out on side -1 becomes -2.
                        Vector3 p = pose.Offset(side * u, 0f);
                        float ground = f.HeightAt(p.X, p.Z) - pose.Position.Y;
                        // Only an upper bound: ground may lie deep under a platform, but must not
                        // come within 5 cm of its top.
                        Assert.True(ground < StationArt.PlatformHeight - 0.05f, $"{file}: ground {ground:0.00} m through the platform of {st.Name} at {at:0}, {u:0.0} m out");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Rivers_run_under_their_bridges_below_the_deck(string file)
    {
        TerrainField f = WorldArtLevels.Scenery(file).Field;
        SceneryDef scenery = f.Level.Data.Scenery;
        Assert.Equal(scenery.Rivers.Count, f.Rivers.Count);
        foreach (RiverDef r in scenery.Rivers)
        {
            TrackChain chain = f.Level.Track[r.Crossing.Chain];
            Vector3 crossing = chain.PositionAt(r.Crossing.At);
            // Looks no more than 5 m around the crossing point, so a course that misses its bridge
            // gives null and fails on the next line.
            RiverCourse? course = f.NearestRiver(crossing.X, crossing.Z, 5f, out _);
            Assert.NotNull(course);
            Assert.True(course!.WaterY < crossing.Y - 2.5f);
            Assert.True(course.Length > 200f, $"{file}: the river is only {course.Length:0} m long");

            // the river bed under the bridge is below the water, the banks at the bridge's ends are not
            float bed = f.HeightAt(crossing.X, crossing.Z);
            Assert.True(bed < course.WaterY - 0.5f, $"{file}: the bed at the crossing is at {bed - course.WaterY:0.00} m from the water");
            // Both ends are strict: the crossing must lie inside a bridge on the same chain, not
            // at its very end.
            Assert.Contains(scenery.Bridges, b => b.Chain == chain.Name && b.From < r.Crossing.At && b.To > r.Crossing.At);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Chunks_are_bounded_in_number_and_size(string file)
    {
        ForestScenery s = WorldArtLevels.Scenery(file);
        float length = 0f;
        foreach (TrackChain c in s.Field.Chains)
        {
            length += c.Length;
        }

        // the valley's area along the line, in chunks, with room for the ends and the squares' corners
        float reach = TerrainField.CorridorHalfWidth + ForestArt.ChunkSize;
        // A strip of width twice the reach along the whole length, plus one full circle for the
        // two rounded ends. With 1000 m of line and a reach of 200 m that is 400,000 + 125,664
        // square metres.
        float area = (length * 2f * reach) + (MathF.PI * reach * reach);
        // Divides the area by one chunk's square and adds a tenth, since squares along the edge
        // lie only partly inside the strip.
        int bound = (int)(area / (ForestArt.ChunkSize * ForestArt.ChunkSize) * 1.1f);
        Assert.InRange(s.Chunks.Count, 10, bound);
        Assert.Equal(s.Chunks.Count, s.Lods.Count);
        foreach (ChunkLod lod in s.Lods)
        {
            Assert.InRange(lod.Near.TriangleCount, 1, 14000);
            Assert.InRange(lod.Middle.TriangleCount, 1, 4000);
            Assert.InRange(lod.Far.TriangleCount, 1, 2500);
            // a chunk whose full trees the camera can come near has them; one far out in the woods
            // shows its middle mesh up close too
            // (the centre here is its mesh's, a little off the lattice square's: the edge case is left out)
            float fromLine = s.Field.TrackDistance(lod.Centre.X, lod.Centre.Y, ForestArt.NearReach + 40f);
            Assert.True(lod.Far.TriangleCount <= lod.Middle.TriangleCount);
            if (fromLine < ForestArt.NearReach - 20f)
            {
                Assert.True(lod.Middle.TriangleCount < lod.Near.TriangleCount);
            }
            else if (fromLine > ForestArt.NearReach + 20f)
            {
                // The very same mesh object, not an equal one: a far chunk carries no near mesh of
                // its own.
                Assert.Same(lod.Middle, lod.Near);
            }

            Assert.True(lod.Near.VertexCount <= ushort.MaxValue, "a chunk past 16-bit indices");
        }

        foreach (GameObject chunk in s.Chunks)
        {
            foreach (MeshRenderer r in chunk.GetComponentsInChildren<MeshRenderer>(true))
            {
                Assert.True(r.Mesh!.VertexCount <= ushort.MaxValue);
                // Meshes on the Default layer need only pass the vertex limit above; those on
                // other layers must also stay under 8000 triangles.
                Assert.True(r.GameObject.Layer == WorldLayers.Default || r.Mesh.TriangleCount < 8000);
            }
        }
    }

    [Fact]
    public void The_level_of_detail_follows_the_camera()
    {
        ForestScenery s = WorldArtLevels.Scenery("forest_01.json");
        var lod = new SceneryLod { Chunks = s.Lods.ToArray() };
        ChunkLod first = s.Lods[0];
        // Centre is a flat point whose Y holds the world's z. The eye stands right over the first
        // chunk, so its distance is zero and it must show its near mesh.
        Vector3 eye = new(first.Centre.X, 5f, first.Centre.Y);
        lod.Refresh(eye);
        Assert.Same(first.Near, first.Renderer.Mesh);
        foreach (ChunkLod c in s.Lods)
        {
            float d = Vector2.Distance(c.Centre, first.Centre);
            // The bands are measured on the ground, without the eye's height, and a chunk exactly
            // at a limit belongs to the farther band.
            Mesh expected = d < SceneryLod.NearDistance ? c.Near : (d < SceneryLod.MiddleDistance ? c.Middle : c.Far);
            Assert.Same(expected, c.Renderer.Mesh);
        }

        Assert.InRange(lod.NearCount, 1, 20);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_heights_answered_are_the_drawn_triangles(string file)
    {
        TerrainField f = WorldArtLevels.Scenery(file).Field;
        // A fixed seed gives the same 200 samples on each run, so a failure can be repeated.
        var rnd = new Random(3);
        for (int k = 0; k < 200; k++)
        {
            // Next leaves out its upper bound, so i ends at LatticeCountX - 3. That keeps i + 1
            // inside the lattice and the samples off its outermost points.
            int i = rnd.Next(1, f.LatticeCountX - 2);
            int j = rnd.Next(1, f.LatticeCountZ - 2);
            Vector3 a = f.LatticePoint(i, j);
            Assert.Equal(a.Y, f.HeightAt(a.X, a.Z), 3);

            // between lattice points the height stays within the cell's corners
            float x = a.X + ((float)rnd.NextDouble() * TerrainField.LatticeStep);
            float z = a.Z + ((float)rnd.NextDouble() * TerrainField.LatticeStep);
            // A flat triangle is nowhere higher or lower than its corners, so the cell's four
            // corners bound both of its triangles. With corners at 1, 2, 2 and 4 m the answer must
            // lie from 1 to 4 m, give or take a millimetre for rounding.
            float lo = MathF.Min(MathF.Min(a.Y, f.LatticeHeight(i + 1, j)), MathF.Min(f.LatticeHeight(i, j + 1), f.LatticeHeight(i + 1, j + 1)));
            float hi = MathF.Max(MathF.Max(a.Y, f.LatticeHeight(i + 1, j)), MathF.Max(f.LatticeHeight(i, j + 1), f.LatticeHeight(i + 1, j + 1)));
            Assert.InRange(f.HeightAt(x, z), lo - 1e-3f, hi + 1e-3f);
        }
    }

    /// <summary>Whether a point beside the line is covered by a platform (the ground there is the platform's bank).</summary>
    private static bool UnderPlatform(TerrainField f, TrackChain c, float at, float lateral)
    {
        foreach (StationDef st in f.Level.Data.Stations)
        {
            if (st.Chain != c.Name)
            {
                continue;
            }

            foreach ((float from, float to, float side, float _) in StationArt.PlatformsOf(st, c))
            {
                // The product is positive on the platform's own side: -2.3 across with side -1
                // gives 2.3, with side 1 gives -2.3. The platform's width is not looked at, so
                // this holds only for offsets near the line, as the caller's are.
                if (at >= from && at <= to && lateral * side >= StationArt.PlatformEdge - 0.05f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the road's fill reaches this spot, measured along the track from the crossing's
    /// middle. Horn zones without a crossing are passed over.
    /// </summary>
    private static bool NearCrossing(TerrainField f, TrackChain c, float at)
    {
        foreach (HornZoneDef z in f.Level.Data.HornZones)
        {
            if (z.Crossing is CrossingDef x && z.Range.Chain == c.Name)
            {
                // A slanting road covers more of the line, so half its width plus 11 m is divided
                // by the sine of the angle. An 8 m road reaches 15 m each way at 90 degrees and 30
                // m at 30 degrees. The floor of 0.3 stops the stretch at 50 m for that road, where
                // 10 degrees would give about 86 m.
                float sin = MathF.Max(0.3f, MathF.Abs(MathF.Sin(x.Angle * MathF.PI / 180f)));
                if (MathF.Abs(at - x.At) < ((x.RoadWidth * 0.5f) + 11f) / sin)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The margin widens the bridge at both ends, limits included: a bridge from 100 to 130 with a
    /// margin of 3 covers 97 to 133.
    /// </summary>
    private static bool NearBridge(TerrainField f, TrackChain c, float at, float margin)
    {
        foreach (TrackRange b in f.Level.Data.Scenery.Bridges)
        {
            if (b.Chain == c.Name && at >= b.From - margin && at <= b.To + margin)
            {
                return true;
            }
        }

        return false;
    }
}
