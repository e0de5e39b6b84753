using System.Numerics;
using Engine.Core;
using Engine.Render;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The light and air of a theme: the sky's gradient, the hemisphere ambient (a cool fill from the
/// sky, a warm bounce from the ground), the sun's colour, strength and direction, and the distance
/// fog that melts the far edge of the valley into the horizon.
/// </summary>
public sealed record WorldLook
{
    public required string Name { get; init; }

    public required Color SkyZenith { get; init; }

    /// <summary>The horizon, which is also the fog's colour so the far land fades into the sky.</summary>
    public required Color SkyHorizon { get; init; }

    public required Color SkyGround { get; init; }

    public required Color AmbientSky { get; init; }

    public required Color AmbientGround { get; init; }

    public float AmbientIntensity { get; init; } = 0.6f;

    public required Color SunColor { get; init; }

    public float SunIntensity { get; init; } = 1.1f;

    /// <summary>Which way the sunlight travels (world space; it need not be normalised).</summary>
    public required Vector3 SunDirection { get; init; }

    public float FogStart { get; init; } = 80f;

    public float FogEnd { get; init; } = 480f;

    /// <summary>How much the fog covers at its end, 0 to 1.</summary>
    public float FogMax { get; init; } = 1f;

    /// <summary>
    /// A bright day in the valleys: a deep blue zenith over a pale hazy horizon, the sun low and
    /// warm from the right and behind a train setting out along -Z, so the faces the driver sees are
    /// lit and the shaded sides take the sky's cool blue.
    /// </summary>
    public static WorldLook Forest { get; } = new()
    {
        Name = "Forest",
        SkyZenith = new Color(0.28f, 0.52f, 0.86f),
        SkyHorizon = new Color(0.80f, 0.88f, 0.93f),
        SkyGround = new Color(0.62f, 0.70f, 0.58f),
        AmbientSky = new Color(0.62f, 0.72f, 0.92f),
        AmbientGround = new Color(0.52f, 0.44f, 0.30f),
        AmbientIntensity = 0.85f,
        SunColor = new Color(1f, 0.91f, 0.74f),
        SunIntensity = 0.95f,
        SunDirection = new Vector3(-0.55f, -0.62f, -0.56f),
        FogStart = 75f,
        FogEnd = 420f,
        FogMax = 1f,
    };

    /// <summary>
    /// The volcano: a red-brown sky over a grey ash haze that closes in sooner, a dim orange sun
    /// high behind the smoke, and a hot bounce from below where the lava glows.
    /// </summary>
    public static WorldLook Lava { get; } = new()
    {
        Name = "Lava",
        SkyZenith = new Color(0.30f, 0.13f, 0.10f),
        SkyHorizon = new Color(0.52f, 0.40f, 0.36f),
        SkyGround = new Color(0.22f, 0.16f, 0.14f),
        AmbientSky = new Color(0.52f, 0.42f, 0.40f),
        AmbientGround = new Color(0.55f, 0.26f, 0.12f),
        AmbientIntensity = 0.58f,
        SunColor = new Color(1f, 0.64f, 0.44f),
        SunIntensity = 0.85f,
        SunDirection = new Vector3(-0.35f, -0.8f, -0.45f),
        FogStart = 40f,
        FogEnd = 380f,
        FogMax = 1f,
    };

    /// <summary>The look of a theme number (1 forest, 2 lava).</summary>
    public static WorldLook For(int theme) => theme == 2 ? Lava : Forest;

    /// <summary>A cool, clear morning: a low pale-gold sun from ahead and to the left, a pink haze.</summary>
    public static WorldLook Morning { get; } = new()
    {
        Name = "Morning",
        SkyZenith = new Color(0.36f, 0.56f, 0.84f),
        SkyHorizon = new Color(0.94f, 0.84f, 0.80f),
        SkyGround = new Color(0.64f, 0.66f, 0.58f),
        AmbientSky = new Color(0.60f, 0.68f, 0.88f),
        AmbientGround = new Color(0.50f, 0.44f, 0.36f),
        AmbientIntensity = 0.78f,
        SunColor = new Color(1f, 0.86f, 0.66f),
        SunIntensity = 0.85f,
        SunDirection = new Vector3(0.6f, -0.3f, 0.74f),
        FogStart = 60f,
        FogEnd = 400f,
    };

    /// <summary>A warm evening: a low orange sun from behind and to the right under a deepening sky.</summary>
    public static WorldLook Evening { get; } = new()
    {
        Name = "Evening",
        SkyZenith = new Color(0.20f, 0.30f, 0.60f),
        SkyHorizon = new Color(0.97f, 0.72f, 0.48f),
        SkyGround = new Color(0.54f, 0.48f, 0.40f),
        AmbientSky = new Color(0.52f, 0.50f, 0.68f),
        AmbientGround = new Color(0.56f, 0.38f, 0.24f),
        AmbientIntensity = 0.78f,
        SunColor = new Color(1f, 0.64f, 0.36f),
        SunIntensity = 1.05f,
        SunDirection = new Vector3(-0.72f, -0.26f, -0.64f),
        FogStart = 70f,
        FogEnd = 420f,
    };

    /// <summary>Fog: a grey, sunless sky; the valley is gone within a few hundred metres.</summary>
    public static WorldLook Fog { get; } = new()
    {
        Name = "Fog",
        SkyZenith = new Color(0.64f, 0.68f, 0.72f),
        SkyHorizon = new Color(0.78f, 0.80f, 0.82f),
        SkyGround = new Color(0.62f, 0.64f, 0.62f),
        AmbientSky = new Color(0.78f, 0.80f, 0.84f),
        AmbientGround = new Color(0.52f, 0.50f, 0.44f),
        AmbientIntensity = 0.95f,
        SunColor = new Color(0.92f, 0.92f, 0.9f),
        SunIntensity = 0.3f,
        SunDirection = new Vector3(-0.3f, -0.9f, -0.3f),
        FogStart = 12f,
        FogEnd = 240f,
    };

    /// <summary>
    /// This look at a time of day: noon is the look itself; the forest takes the other times' own
    /// looks, any other theme keeps its colours and takes the time's sun and fog over them.
    /// </summary>
    public WorldLook At(Lighting lighting)
    {
        WorldLook? time = lighting switch
        {
            Lighting.Morning => Morning,
            Lighting.Evening => Evening,
            Lighting.Fog => Fog,
            _ => null,
        };
        if (time == null)
        {
            return this;
        }

        if (ReferenceEquals(this, Forest))
        {
            return time;
        }

        const float k = 0.4f;
        return this with
        {
            Name = Name + " " + time.Name,
            SkyZenith = Color.Lerp(SkyZenith, time.SkyZenith, k),
            SkyHorizon = Color.Lerp(SkyHorizon, time.SkyHorizon, k),
            AmbientSky = Color.Lerp(AmbientSky, time.AmbientSky, k),
            SunColor = Color.Lerp(SunColor, time.SunColor, k),
            SunIntensity = SunIntensity * time.SunIntensity / Forest.SunIntensity,
            SunDirection = time.SunDirection,
            FogStart = MathF.Min(FogStart, time.FogStart),
            FogEnd = MathF.Min(FogEnd, time.FogEnd),
        };
    }

    /// <summary>Sets the scene-wide sky, ambient and fog.</summary>
    public void Apply()
    {
        RenderSettings.SkyZenithColor = SkyZenith;
        RenderSettings.SkyHorizonColor = SkyHorizon;
        RenderSettings.SkyGroundColor = SkyGround;
        RenderSettings.FogColor = SkyHorizon;
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = FogStart;
        RenderSettings.FogEndDistance = FogEnd;
        RenderSettings.FogMaxAmount = FogMax;
        RenderSettings.AmbientSkyColor = AmbientSky;
        RenderSettings.AmbientGroundColor = AmbientGround;
        RenderSettings.AmbientIntensity = AmbientIntensity;
    }

    /// <summary>Makes <paramref name="sun"/> this look's sun (directional, its colour, strength and direction) and the scene's.</summary>
    public void ApplySun(Light sun)
    {
        ArgumentNullException.ThrowIfNull(sun);
        sun.Type = LightType.Directional;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(SunDirection));
        RenderSettings.Sun = sun;
    }

    /// <summary>How far the camera need see: past the fog's end everything is the horizon's colour, as the sky there is.</summary>
    public float FarClip => FogEnd + 5f;
}
