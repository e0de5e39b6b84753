/*
 * Builds variants of one fixture level that differ in scenery.lighting, parses them with
 * LevelLoader, and checks the enum value that comes out or the error that names the field. The
 * last test starts from the enum and checks what WorldLook.At makes of it for the Forest and Lava
 * looks. Its comparisons are relative (a lower sun, a redder horizon, a nearer far plane), so
 * colours can be tuned while the character of each time holds.
 */
using System.Text.Json.Nodes;
using Game.Tests.LevelFormat;
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;

namespace Game.Tests.Look;

/// <summary>A level's time of day, from its file to the light it is played in.</summary>
public class LightingTests
{
    /// <summary>
    /// A null writes no lighting at all, so that case shows what the fixture gives by itself, which
    /// has to load as Noon.
    /// </summary>
    private static string WithLighting(string? lighting)
    {
        string text = File.ReadAllText(LevelPaths.Fixture("valid_minimal.json"));
        // JsonNode.Parse throws on comments by default; skipping them lets the fixture carry some,
        // and they are absent from the text returned.
        var root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        var scenery = root["scenery"] as JsonObject ?? new JsonObject();
        // Needed when the fixture has no scenery object: the new one must hang on the root, or the
        // lighting set below would not be serialised.
        root["scenery"] = scenery;
        if (lighting != null)
        {
            scenery["lighting"] = lighting;
        }

        return root.ToJsonString();
    }

    [Theory]
    [InlineData(null, Lighting.Noon)]
    [InlineData("morning", Lighting.Morning)]
    [InlineData("noon", Lighting.Noon)]
    [InlineData("evening", Lighting.Evening)]
    [InlineData("fog", Lighting.Fog)]
    public void The_level_file_names_its_time_of_day(string? value, Lighting expected)
    {
        LoadedLevel level = LevelLoader.Parse(WithLighting(value), "light.json");
        Assert.Equal(expected, level.Data.Scenery.Lighting);
    }

    [Fact]
    public void An_unknown_time_of_day_is_refused_naming_the_field()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(WithLighting("midnight"), "light.json"));
        // Both conditions must hold for the same error, so a right path with another message does
        // not pass.
        Assert.Contains(e.Errors, x => x.Path == "scenery.lighting" && x.Message.Contains("\"midnight\" is not one of", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_time_of_day_lights_the_forest_its_own_way()
    {
        // Noon returns the very same instance, which is why WorldLook.Forest serves as the noon
        // yardstick below.
        Assert.Same(WorldLook.Forest, WorldLook.Forest.At(Lighting.Noon));
        WorldLook morning = WorldLook.Forest.At(Lighting.Morning);
        WorldLook evening = WorldLook.Forest.At(Lighting.Evening);
        WorldLook fog = WorldLook.Forest.At(Lighting.Fog);

        // morning and evening: low suns from opposite sides of the line, a warmer horizon in the evening
        static float Elevation(WorldLook l) => -System.Numerics.Vector3.Normalize(l.SunDirection).Y;
        // SunDirection points from the sun to the ground, so the negated Y of its unit vector is
        // the sine of the sun's height: straight down (0, -1, 0) gives 1, level light gives 0.
        Assert.True(Elevation(morning) < Elevation(WorldLook.Forest) && Elevation(evening) < Elevation(WorldLook.Forest));
        // The product is negative only when the two Z values have opposite signs; a sun with Z at
        // zero fails too.
        Assert.True(morning.SunDirection.Z * evening.SunDirection.Z < 0f, "morning and evening suns come from the same end of the line");
        // Red minus blue measures warmth; evening must beat noon by more than 0.2.
        Assert.True(evening.SkyHorizon.R - evening.SkyHorizon.B > WorldLook.Forest.SkyHorizon.R - WorldLook.Forest.SkyHorizon.B + 0.2f);

        // fog: little sun, and the far plane drawn in with the fog
        Assert.True(fog.SunIntensity < WorldLook.Forest.SunIntensity / 2f);
        Assert.True(fog.FarClip < WorldLook.Forest.FarClip * 0.7f);

        // another theme keeps its own colours under the time's sun
        WorldLook lavaEvening = WorldLook.Lava.At(Lighting.Evening);
        Assert.Equal(evening.SunDirection, lavaEvening.SunDirection);
        Assert.NotEqual(evening.SkyZenith, lavaEvening.SkyZenith);
    }
}
