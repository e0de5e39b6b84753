/*
 * Checks the scenery generator's plant lists: that they depend on the level's scenery seed alone,
 * and that each plant keeps its distance from track, platforms, rivers and cameras. The first
 * tests build a wood twice under different conditions, such as another run seed, a build in steps
 * or no window, and compare the results. The later theories take a finished scenery for each level
 * file and measure its plants against the field and track it was built on. Random numbers, the
 * world and the headless flag are static, so the tests seed, reset or restore them around each
 * build.
 */
using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace Game.Tests.Art.WorldArt;

/// <summary>Where the scenery puts its plants: the same for a seed, and never where the line, platforms, roads or cameras need room.</summary>
[Collection("World")]
public sealed class PlacementTests
{
    public PlacementTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    public static TheoryData<string> Files() => WorldArtLevels.Files();

    [Fact]
    public void A_seed_places_the_same_plants_whatever_seed_the_run_has()
    {
        List<PlacedPlant> shipped = WorldArtLevels.Scenery("forest_01.json").Plants;
        World.Reset();
        // The run's generator gets an unrelated seed just before the second build, so a plant
        // drawn from the run's stream would land elsewhere.
        Rng.Seed(987654);
        List<PlacedPlant> again = WorldArtLevels.BuildDrawn(WorldArtLevels.Load("forest_01.json"), "Again").Plants;
        Assert.True(shipped.Count > 500, $"only {shipped.Count} plants");
        // Lists are compared element by element, so the order of the plants counts as well as
        // their values.
        Assert.Equal(shipped, again);
    }

    [Fact]
    public void A_build_spread_over_frames_places_the_same_plants_and_leaves_the_run_s_numbers_as_they_were()
    {
        // in one go
        Rng.Seed(4711);
        List<PlacedPlant> once = ForestArt.Build(WorldArtLevels.Load("forest_03.json"), new GameObject("Once")).Plants;
        // The run's next number after the build serves as a probe: it changes if the build takes
        // even one draw from the run's stream.
        ulong nextOnce = Rng.NextULong();

        // Starts from the same world state and seed as the single build, then pulls the parts one
        // at a time. The finished scenery arrives through the callback, not the loop, so the loop
        // must run to its end before the plants are read.
        List<PlacedPlant> Stepped(bool drawBetween, out int parts)
        {
            World.Reset();
            Rng.Seed(4711);
            ForestScenery? built = null;
            parts = 0;
            foreach (float share in ForestArt.BuildInParts(WorldArtLevels.Load("forest_03.json"), new GameObject("Stepped"), s => built = s))
            {
                parts++;
                if (drawBetween)
                {
                    // what the frames between the parts draw
                    float a = Rng.Value;
                    int b = Rng.Range(0, 100);
                    // Uses the drawn values, with a range that fits them: a share and a value of
                    // at most 1 each plus at most 100 give 102.
                    Assert.InRange(share + a + b, 0f, 102f);
                }
            }

            return built!.Plants;
        }

        // a part a frame, nothing else drawing: the same wood and the run goes on with the same numbers
        List<PlacedPlant> quiet = Stepped(drawBetween: false, out int n);
        Assert.True(n > 3, $"the scenery came in {n} parts");
        Assert.Equal(once, quiet);
        // This has to come before the next Stepped call, which seeds the generator again. The run
        // with draws in between gets no such check, since its own draws move the stream on.
        Assert.Equal(nextOnce, Rng.NextULong());

        // the frames between the parts drawing numbers of their own take none of the scenery's
        Assert.Equal(once, Stepped(drawBetween: true, out _));
    }

    [Fact]
    public void Another_scenery_seed_grows_another_wood()
    {
        string text = File.ReadAllText(Path.Combine(Game.Tests.LevelFormat.LevelPaths.ShippedLevels, "forest_01.json"));
        // Replace does nothing when its text is missing, so without this check a reformatted level
        // file would be built with its old seed and fail further down for a misleading reason.
        Assert.Contains("\"seed\": 101", text, StringComparison.Ordinal);
        string dir = Path.Combine(Path.GetTempPath(), "rr-world-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "forest_01.json");
            File.WriteAllText(path, text.Replace("\"seed\": 101", "\"seed\": 7", StringComparison.Ordinal));
            List<PlacedPlant> other = WorldArtLevels.BuildDrawn(LevelLoader.Load(path), "Other").Plants;
            List<PlacedPlant> shipped = WorldArtLevels.Scenery("forest_01.json").Plants;
            // Only plants equal in every compared value count as shared. With 1000 shipped plants
            // fewer than 100 may match, which leaves room for chance hits.
            int same = other.Intersect(shipped).Count();
            Assert.True(same < shipped.Count / 10, $"{same} of {shipped.Count} plants stand where they stood");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_run_keeps_its_own_random_stream_across_the_scenery()
    {
        // Returns four draws: one from the run, one inside the scenery scope and two from the run
        // after the scope is disposed. Index 1 is therefore the scenery's, while 0, 2 and 3 belong
        // to the run.
        float[] Draws(int scenerySeed)
        {
            Rng.Seed(42);
            float before = Rng.Value;
            float inside;
            using (SceneryRandom.Begin(scenerySeed))
            {
                inside = Rng.Value;
            }

            return new[] { before, inside, Rng.Value, Rng.Value };
        }

        float[] a = Draws(5);
        float[] b = Draws(5);
        float[] c = Draws(6);
        Assert.Equal(a, b);

        // the scenery's draws are its own seed's; the run's after it are the run's, whatever the scenery's seed
        Assert.NotEqual(a[1], c[1]);
        Assert.Equal(a[2], c[2]);
        // Seeding the generator directly with 5 must give the scope's first number, so a scenery
        // seed means the same as an ordinary seed.
        Rng.Seed(5);
        Assert.Equal(Rng.Value, a[1]);
    }

    [Fact]
    public void A_run_without_a_window_places_the_same_plants_but_makes_no_meshes_of_them()
    {
        ForestScenery drawn = WorldArtLevels.Scenery("forest_01.json");
        World.Reset();
        // The flag is static and read by the build, so its old value is kept and put back in the
        // finally block, even when an assertion fails.
        bool headless = Application.IsHeadless;
        Application.IsHeadless = true;
        try
        {
            ForestScenery bare = ForestArt.Build(WorldArtLevels.Load("forest_01.json"), new GameObject("Bare"));
            Assert.Equal(drawn.Plants, bare.Plants);
            Assert.Equal(drawn.Chunks.Count, bare.Chunks.Count);
            // Plants and chunks must match exactly, but the triangles must drop: from 300000
            // drawn, fewer than 100000 may remain.
            Assert.True(bare.Triangles < drawn.Triangles / 3);
        }
        finally
        {
            Application.IsHeadless = headless;
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Nothing_grows_on_the_track_bed_and_trees_keep_back_from_the_line(string file)
    {
        ForestScenery s = WorldArtLevels.Scenery(file);
        Assert.True(s.TreeCount > 200, $"{file}: only {s.TreeCount} trees");
        foreach (PlacedPlant p in s.Plants)
        {
            // The distance is measured to the plant's centre, so its radius is added to the
            // keep-out below. A plant of radius 1.5 must stand at least TrackBed + 1.4 m away, the
            // 0.1 being tolerance.
            float d = s.Field.TrackDistance(p.Position.X, p.Position.Z, 100f);
            float radius = PlantKit.Radius(p.Kind);
            Assert.True(d >= KeepOut.TrackBed + radius - 0.1f, $"{file}: a {p.Kind} {d:0.00} m from the line at {p.Position}");
            if (IsTree(p.Kind))
            {
                Assert.True(d >= KeepOut.TrackTrees + radius - 0.1f, $"{file}: a {p.Kind} {d:0.00} m from the line at {p.Position}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Nothing_grows_on_a_platform_or_in_a_river(string file)
    {
        ForestScenery s = WorldArtLevels.Scenery(file);
        LoadedLevel level = s.Field.Level;
        foreach (StationDef st in level.Data.Stations)
        {
            TrackChain chain = level.Track[st.Chain];
            foreach ((float from, float to, float side, float width) in StationArt.PlatformsOf(st, chain))
            {
                Vector3 mid = chain.PositionAt((from + to) * 0.5f);
                // A cheap circle round the platform's middle drops far plants before the search
                // along the chain. A 100 m platform gives 50 + 20 = 70 m, enough to cover the 4 m
                // margin past each end.
                float reach = ((to - from) * 0.5f) + 20f;
                foreach (PlacedPlant p in s.Plants)
                {
                    if (Vector2.Distance(new Vector2(mid.X, mid.Z), new Vector2(p.Position.X, p.Position.Z)) > reach)
                    {
                        continue;
                    }

                    (float at, float lateral) = chain.Nearest(p.Position);
                    // The platform is widened by 4 m at both ends, so one from 50 to 150 claims 46
                    // to 154 along the chain.
                    bool along = at >= from - 4f && at <= to + 4f;
                    // The product is positive only when the plant lies on the platform's side of
                    // the line; a plant straight across the track is allowed.
                    bool across = lateral * side > 0f && MathF.Abs(lateral) < StationArt.PlatformEdge + width + PlantKit.Radius(p.Kind) + 1f;
                    Assert.False(along && across, $"{file}: a {p.Kind} on the platform of {st.Name} at {at:0}, {lateral:0.0}");
                }
            }
        }

        foreach (RiverCourse r in s.Field.Rivers)
        {
            foreach (PlacedPlant p in s.Plants)
            {
                // A plant passes if it stands at least 0.5 m above the water or if this river is
                // not the one found nearest to it. With water at 2.0, a plant at 2.6 is fine even
                // on the bank, while one at 2.3 must not have this river as its nearest.
                Assert.True(p.Position.Y >= r.WaterY + 0.5f || s.Field.NearestRiver(p.Position.X, p.Position.Z, 60f, out _) != r, $"{file}: a {p.Kind} in the river at {p.Position}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void No_tree_stands_before_a_camera(string file)
    {
        ForestScenery s = WorldArtLevels.Scenery(file);
        LoadedLevel level = s.Field.Level;
        foreach ((string name, CameraPoseDef pose) in level.Data.Cameras)
        {
            Vector3 eye = level.Track.Resolve(pose.Eye);
            foreach (PlacedPlant p in s.Plants)
            {
                if (!IsTree(p.Kind))
                {
                    continue;
                }

                // Height is left out, so a tree far below a raised camera still has to keep 18 m
                // away on the ground plan.
                float d = Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(p.Position.X, p.Position.Z));
                Assert.True(d >= 18f, $"{file}: a {p.Kind} {d:0.0} m from camera {name}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Plants_stand_on_the_drawn_ground(string file)
    {
        ForestScenery s = WorldArtLevels.Scenery(file);
        foreach (PlacedPlant p in s.Plants)
        {
            // Each plant's height must equal the field's height at its own X and Z to three
            // decimals, so it neither floats nor sinks.
            Assert.Equal(s.Field.HeightAt(p.Position.X, p.Position.Z), p.Position.Y, 3);
        }
    }

    /// <summary>
    /// Bushes and boulders count as trees here, so they too keep the wider distance from the line
    /// and from cameras. A kind missing from this list is held only to the track bed distance and
    /// skipped by the camera test.
    /// </summary>
    private static bool IsTree(PlantKind k) => k is PlantKind.Conifer or PlantKind.Broadleaf or PlantKind.Birch or PlantKind.Bush or PlantKind.Boulder;
}
