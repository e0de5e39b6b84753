using System.Numerics;
using Engine.Core;
using Engine.Render;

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
