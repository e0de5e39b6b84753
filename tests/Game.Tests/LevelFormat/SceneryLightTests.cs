/*
 * Checks the light and landmarks of a level from the JSON to what is drawn. The parsing tests
 * splice a scenery object into the minimal fixture and pass the text to LevelLoader.Parse; the
 * others go over all values of LevelLight and LandmarkKind, so a new value is tested as soon as it
 * is added to its enum.
 */
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;

namespace Game.Tests.LevelFormat;

/// <summary>A level's light and landmarks: read from the scenery, refused when misspelt or off the line.</summary>
public class SceneryLightTests
{
    /// <summary>
    /// Cuts the text at its last closing brace and appends the new member and a brace: { "level": 7
    /// } becomes { "level": 7 , "scenery": ... }.
    /// </summary>
    private static string WithScenery(string scenery)
    {
        string json = File.ReadAllText(LevelPaths.Fixture("valid_minimal.json")).TrimEnd();
        // A fixture with its own scenery would end up with the key twice, which the loader refuses
        // for a reason these tests are not about.
        Assert.DoesNotContain("\"scenery\"", json, StringComparison.Ordinal);
        return json[..json.LastIndexOf('}')] + ", \"scenery\": " + scenery + " }";
    }

    [Fact]
    public void Light_and_landmarks_are_read()
    {
        LoadedLevel l = LevelLoader.Parse(WithScenery("{ \"seed\": 3, \"light\": \"fog\", \"landmarks\": [ { \"kind\": \"windmill\", \"at\": 300, \"right\": 40, \"facing\": 30, \"scale\": 1.5 } ] }"), "light.json");

        Assert.Equal(LevelLight.Fog, l.Data.Scenery.Light);
        LandmarkDef m = Assert.Single(l.Data.Scenery.Landmarks);
        Assert.Equal((LandmarkKind.Windmill, 300f, 40f, 30f, 1.5f), (m.Kind, m.Place.At, m.Place.Right, m.Facing, m.Scale));
    }

    [Theory]
    [InlineData("{ \"light\": \"dusk\" }", "scenery.light")]
    [InlineData("{ \"landmarks\": [ { \"kind\": \"castle\", \"at\": 300 } ] }", "scenery.landmarks[0].kind")]
    [InlineData("{ \"landmarks\": [ { \"kind\": \"ruin\", \"at\": 99999 } ] }", "scenery.landmarks[0].at")]
    [InlineData("{ \"landmarks\": [ { \"kind\": \"ruin\", \"at\": 300, \"colour\": 1 } ] }", "scenery.landmarks[0].colour")]
    public void A_bad_light_or_landmark_is_refused_naming_its_field(string scenery, string field)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(WithScenery(scenery), "bad_scenery.json"));

        // Only the path is compared, so the wording may change and other errors may accompany it.
        Assert.Contains(e.Errors, x => x.Path == field);
    }

    [Fact]
    public void Each_light_of_the_forest_is_its_own_and_fog_closes_in()
    {
        var looks = Enum.GetValues<LevelLight>().Select(l => LevelLighting.For(LevelCatalog.ForestTheme, l)).ToList();

        // Two lights may share a horizon or a sun direction, but not both, or the distinct pairs
        // would be fewer than the lights.
        Assert.Equal(looks.Count, looks.Select(l => (l.SkyHorizon, l.SunDirection)).Distinct().Count());
        Assert.Same(WorldLook.Forest, LevelLighting.For(LevelCatalog.ForestTheme, LevelLight.Day));
        // Fog must end at under two thirds of the forest's usual distance: with 300 there, below
        // 200 here.
        Assert.True(LevelLighting.For(LevelCatalog.ForestTheme, LevelLight.Fog).FogEnd < WorldLook.Forest.FogEnd / 1.5f);
    }

    [Fact]
    public void Every_landmark_kind_has_a_mesh_standing_on_its_foot()
    {
        foreach (LandmarkKind k in Enum.GetValues<LandmarkKind>())
        {
            Engine.Render.Mesh m = LandmarkArt.Mesh(k);
            Assert.True(m.VertexCount > 20, $"{k} has {m.VertexCount} vertices");
            // The lowest point may sink 1.5 below the origin but float at most 0.5 above it, so a
            // landmark placed on the ground does not hover.
            Assert.InRange(m.Bounds.Min.Y, -1.5f, 0.5f);
            Assert.InRange(m.Bounds.Max.Y, 4f, 30f);
        }
    }
}
