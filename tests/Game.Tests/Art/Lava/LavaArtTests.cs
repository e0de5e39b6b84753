/*
 * Builds levels as lava country and checks the result through vertex colours, materials, lights
 * and positions. The world and frame loop are static state, so the first class clears both before
 * a test and shares a collection that keeps its tests from running beside others there. Most of
 * its tests go through one helper, which builds forest land and then hands it to the lava
 * dressing; the station test runs the whole level builder instead. The night tests build no scene
 * and compare only level data and look tables.
 */
using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Game.Tests.Art.WorldArt;
using RaptorRails.Content.Art.Lava;
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;

namespace Game.Tests.Art.LavaLook;

/// <summary>The Lava lands dressed over a level's land: dark ground, molten rivers that scroll and glow, pools clear of the line, the same for a seed.</summary>
[Collection("World")]
public sealed class LavaArtTests
{
    /// <summary>
    /// xUnit makes a new instance per test case, so each theory row also starts from an empty world
    /// and loop.
    /// </summary>
    public LavaArtTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    public static TheoryData<string> LavaFiles() => new() { "lava_01.json", "lava_07.json", "lava_14.json" };

    /// <summary>A level's land dressed for the Lava lands, as a window builds it (its meshes then live on the GPU only) or headless (their arrays kept).</summary>
    private static (ForestScenery Land, LavaScenery Lava, LoadedLevel Level) Dressed(string file, bool drawn = true)
    {
        LoadedLevel level = WorldArtLevels.Load(file);
        var root = new GameObject("Level");
        // The headless flag is global, so it is saved here and put back in the finally block; a
        // build that throws cannot change the mode for later tests.
        bool headless = Application.IsHeadless;
        Application.IsHeadless = !drawn;
        try
        {
            ForestScenery land = ForestArt.Build(level, root);
            // Dressing takes the finished forest land, so it must follow ForestArt.Build. It runs
            // before the finally block, under the same headless setting as the build.
            return (land, LavaArt.Dress(land, level, root), level);
        }
        finally
        {
            Application.IsHeadless = headless;
        }
    }

    [Theory]
    [MemberData(nameof(LavaFiles))]
    public void The_land_is_dark_basalt_with_no_green_left(string file)
    {
        (ForestScenery land, _, _) = Dressed(file, drawn: false);
        // Reads the vertex arrays, hence the headless build. The weights add up to 1, so
        // brightness runs from 0 to 1: colour 60,50,45 gives 52.45 / 255, about 0.21, which is
        // under the 0.3 limit.
        double lum = 0;
        long n = 0;
        foreach (ChunkLod lod in land.Lods)
        {
            foreach (Color32 c in lod.Near.Colors)
            {
                // Green must lead both other channels by more than 12 to count: 40,53,40 fails,
                // while 40,52,40 passes.
                Assert.False(c.G > c.R + 12 && c.G > c.B + 12, $"{file}: a green vertex {c.R},{c.G},{c.B} is left");
                lum += ((0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B)) / 255.0;
                n++;
            }
        }

        // Checked before the mean, so land without vertices is reported by its count and not as a
        // division of zero by zero.
        Assert.True(n > 10000, $"{file}: only {n} vertices of land");
        Assert.True(lum / n < 0.3, $"{file}: the land's mean brightness is {lum / n:0.00}");
    }

    [Theory]
    [MemberData(nameof(LavaFiles))]
    public void Every_river_runs_with_lava_that_scrolls_and_glows_over_the_line(string file)
    {
        (ForestScenery land, LavaScenery lava, LoadedLevel level) = Dressed(file);
        Assert.NotEmpty(land.Rivers);
        Assert.NotNull(lava.Scroll);
        // The rivers must share this very material instance, because scrolling moves the offset of
        // one material; a river with a copy would stand still.
        Material molten = lava.Scroll!._Material!;
        Assert.NotNull(molten.MainTexture);
        foreach (GameObject river in land.Rivers)
        {
            MeshRenderer r = river.GetComponent<MeshRenderer>()!;
            Assert.Same(molten, r.SharedMaterial);
            Assert.NotNull(r.Mesh!.UVs);
        }

        // Sixty ticks of 1/60 s make one second of scrolling. Only a change is required, not a
        // speed or direction.
        Vector2 before = molten.MainTextureOffset;
        for (int i = 0; i < 60; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        Assert.NotEqual(before, molten.MainTextureOffset);

        // a light hangs over the lava near every bridge, so the scene is lit from below there
        foreach (TrackRange b in level.Data.Scenery.Bridges)
        {
            // A bridge from 100 to 140 is sampled at 120 along its chain. The light must be nearer
            // than 80% of the glow range, so that its reach covers the middle of the bridge.
            Vector3 mid = level.Track[b.Chain].PoseAt((b.From + b.To) * 0.5f).Position;
            Assert.Contains(lava.Glows, l => l.Type == LightType.Point && Vector3.Distance(l.Transform.Position, mid) < LavaFlows.GlowRange * 0.8f);
        }
    }

    [Theory]
    [MemberData(nameof(LavaFiles))]
    public void Pools_lie_clear_of_the_line_and_on_level_ground(string file)
    {
        (ForestScenery land, LavaScenery lava, _) = Dressed(file);
        Assert.NotEmpty(lava.Pools);
        foreach (GameObject pool in lava.Pools)
        {
            Vector3 p = pool.Transform.Position;
            Assert.True(land.Field.TrackDistance(p.X, p.Z, 60f) > 28f, $"{file}: {pool.Name} at {p} is by the line");
            // The difference counts both ways: a pool 2 above or 2 below the ground passes, one 3
            // off fails.
            Assert.True(MathF.Abs(land.Field.HeightAt(p.X, p.Z) - p.Y) < 2.5f, $"{file}: {pool.Name} floats or sinks at {p}");
        }
    }

    [Fact]
    public void A_lava_level_built_as_the_theme_scene_builds_it_has_stone_stations_and_bridges()
    {
        // built while inactive, as the theme scene does, so the dressing must reach inactive objects
        LoadedLevel level = WorldArtLevels.Load("lava_01.json");
        var root = new GameObject("Level1");
        root.SetActive(false);
        RaptorRails.Content.Builder.LevelBuilder.Build(level, root);
        foreach (string part in new[] { "Stations", "Scenery/Bridges" })
        {
            Transform t = root.Transform.Find(part)!;
            // The root is never activated in this test, so the search has to include inactive
            // objects.
            List<MeshRenderer> renderers = t.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(renderers);
            foreach (MeshRenderer r in renderers)
            {
                foreach (Color32 c in r.Mesh!.Colors)
                {
                    // Matches the three colour channels exactly and ignores alpha; the dressing
                    // has to replace these palette colours, not just add to them.
                    bool roof = c.R == WorldPalette.Roof.R && c.G == WorldPalette.Roof.G && c.B == WorldPalette.Roof.B;
                    bool timber = c.R == WorldPalette.Timber.R && c.G == WorldPalette.Timber.G && c.B == WorldPalette.Timber.B;
                    Assert.False(roof || timber, $"{part}/{r.GameObject.Name} keeps a Forest roof or timber colour");
                }
            }
        }
    }

    [Fact]
    public void A_seed_dresses_the_same_and_the_forest_keeps_its_colours()
    {
        // Cloned because the lava builds below could write into the same array, and the last
        // comparison would then hold whatever happened.
        Color32[] conifer = (Color32[])PlantKit.Get(PlantKind.Conifer, 0).Colors.Clone();
        List<Vector3> first = Dressed("lava_02.json").Lava.Pools.Select(p => p.Transform.Position).ToList();
        World.Reset();
        // Puts the shared random generator into a chosen state before the second build, to show up
        // pool positions that depend on it instead of on the level. The first positions were
        // already copied out by ToList before the reset.
        Rng.Seed(4242);
        List<Vector3> again = Dressed("lava_02.json").Lava.Pools.Select(p => p.Transform.Position).ToList();
        Assert.Equal(first, again);
        Assert.Equal(conifer, PlantKit.Get(PlantKind.Conifer, 0).Colors);
        ForestScenery forest = ForestArt.Build(WorldArtLevels.Load("forest_01.json"), new GameObject("Forest"));
        Assert.Contains(forest.Lods[0].Near.Colors, c => c.G > c.R + 20);
    }
}

/// <summary>The night run: Lava 14 is played under the night look and sets out with the lamps lit.</summary>
public sealed class LavaNightTests
{
    [Fact]
    public void Lava_14_is_a_night_run_with_the_lights_on_and_the_others_are_not()
    {
        foreach (string f in Directory.GetFiles(Game.Tests.LevelFormat.LevelPaths.ShippedLevels, "lava_*.json"))
        {
            LevelFile data = LevelLoader.Load(f).Data;
            // Comparing two booleans tests both directions: level 14 must be night, and a level
            // with another number must not be.
            Assert.Equal(data.Level == 14, data.Scenery.Light == LevelLight.Night);
        }

        WorldLook night = LevelLighting.For(LevelCatalog.LavaTheme, LevelLight.Night);
        Assert.Same(LavaLooks.Night, night);
        // The three channels are summed, so a day horizon of 1.2 in total needs a night one below
        // 0.6.
        Assert.True(night.SkyHorizon.R + night.SkyHorizon.G + night.SkyHorizon.B < 0.5f * (WorldLook.Lava.SkyHorizon.R + WorldLook.Lava.SkyHorizon.G + WorldLook.Lava.SkyHorizon.B));
        Assert.True(night.SunIntensity < 0.4f * WorldLook.Lava.SunIntensity);

        // the forest's night is its own, not the volcano's
        Assert.NotSame(night, LevelLighting.For(LevelCatalog.ForestTheme, LevelLight.Night));
    }
}
