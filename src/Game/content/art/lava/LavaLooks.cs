using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art.World;

namespace RaptorRails.Content.Art.Lava;

/// <summary>The Lava lands' other lights.</summary>
public static class LavaLooks
{
    /// <summary>
    /// Night: a near-black sky with a red glow low on the horizon, hardly any sky light, a faint dark
    /// red moon, and a warm bounce from below; what the driver sees comes from the lava, the lamps and
    /// the train's own headlight.
    /// </summary>
    public static WorldLook Night { get; } = WorldLook.Lava with
    {
        Name = "Lava night",
        SkyZenith = new Color(0.03f, 0.02f, 0.03f),
        SkyHorizon = new Color(0.16f, 0.06f, 0.04f),
        SkyGround = new Color(0.05f, 0.03f, 0.03f),
        AmbientSky = new Color(0.18f, 0.16f, 0.22f),
        AmbientGround = new Color(0.45f, 0.18f, 0.08f),
        AmbientIntensity = 0.42f,
        SunColor = new Color(0.55f, 0.32f, 0.28f),
        SunIntensity = 0.22f,
        SunDirection = new Vector3(0.4f, -0.7f, 0.3f),
        FogStart = 30f,
        FogEnd = 300f,
    };
}
