using System.Numerics;
using Engine.Core;
using Engine.Render;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The light a level is played in: its theme's look at another hour or in other weather. Morning is
/// a low cool sun from ahead and a pale pink haze; noon a high white sun under a deep sky; evening a
/// low gold sun from behind with long warm light; fog a grey-white veil that closes in at 200 m; night a
/// dark blue sky under a pale moon (on the Lava lands a black sky lit by the lava).
/// </summary>
public static class LevelLighting
{
    /// <summary>The look of <paramref name="theme"/> in <paramref name="light"/> (a plain day is the theme's own look).</summary>
    public static WorldLook For(int theme, LevelLight light)
    {
        WorldLook look = WorldLook.For(theme);
        if (theme != LevelCatalog.ForestTheme)
        {
            return light == LevelLight.Night ? Lava.LavaLooks.Night : look;
        }

        return light switch
        {
            LevelLight.Morning => look with
            {
                Name = look.Name + " morning",
                SkyZenith = new Color(0.36f, 0.55f, 0.84f),
                SkyHorizon = new Color(0.93f, 0.85f, 0.80f),
                SkyGround = new Color(0.64f, 0.68f, 0.58f),
                AmbientSky = new Color(0.66f, 0.70f, 0.86f),
                AmbientGround = new Color(0.50f, 0.44f, 0.36f),
                AmbientIntensity = 0.8f,
                SunColor = new Color(1f, 0.84f, 0.70f),
                SunIntensity = 0.85f,
                SunDirection = new Vector3(0.62f, -0.36f, 0.70f),
                FogStart = 60f,
                FogEnd = 400f,
            },
            LevelLight.Noon => look with
            {
                Name = look.Name + " noon",
                SkyZenith = new Color(0.20f, 0.45f, 0.88f),
                SkyHorizon = new Color(0.78f, 0.87f, 0.95f),
                AmbientIntensity = 0.62f,
                SunColor = new Color(1f, 0.97f, 0.90f),
                SunIntensity = 0.78f,
                SunDirection = new Vector3(-0.32f, -0.88f, -0.34f),
                FogStart = 90f,
                FogEnd = 440f,
            },
            LevelLight.Evening => look with
            {
                Name = look.Name + " evening",
                SkyZenith = new Color(0.30f, 0.36f, 0.62f),
                SkyHorizon = new Color(0.98f, 0.74f, 0.50f),
                SkyGround = new Color(0.58f, 0.52f, 0.40f),
                AmbientSky = new Color(0.60f, 0.56f, 0.72f),
                AmbientGround = new Color(0.60f, 0.42f, 0.28f),
                AmbientIntensity = 0.78f,
                SunColor = new Color(1f, 0.72f, 0.42f),
                SunIntensity = 0.95f,
                SunDirection = new Vector3(-0.70f, -0.32f, -0.64f),
                FogStart = 70f,
                FogEnd = 400f,
            },
            LevelLight.Fog => look with
            {
                Name = look.Name + " fog",
                SkyZenith = new Color(0.62f, 0.67f, 0.72f),
                SkyHorizon = new Color(0.80f, 0.83f, 0.85f),
                SkyGround = new Color(0.62f, 0.66f, 0.62f),
                AmbientSky = new Color(0.74f, 0.78f, 0.84f),
                AmbientGround = new Color(0.52f, 0.50f, 0.44f),
                AmbientIntensity = 0.95f,
                SunColor = new Color(0.95f, 0.94f, 0.90f),
                SunIntensity = 0.55f,
                SunDirection = new Vector3(-0.40f, -0.80f, -0.45f),
                FogStart = 25f,
                FogEnd = 230f,
                FogMax = 1f,
            },
            LevelLight.Night => look with
            {
                Name = look.Name + " night",
                SkyZenith = new Color(0.02f, 0.03f, 0.08f),
                SkyHorizon = new Color(0.08f, 0.10f, 0.18f),
                SkyGround = new Color(0.04f, 0.05f, 0.06f),
                AmbientSky = new Color(0.30f, 0.36f, 0.55f),
                AmbientGround = new Color(0.12f, 0.12f, 0.14f),
                AmbientIntensity = 0.45f,
                SunColor = new Color(0.62f, 0.70f, 0.95f),
                SunIntensity = 0.25f,
                SunDirection = new Vector3(0.35f, -0.75f, 0.4f),
                FogStart = 35f,
                FogEnd = 320f,
                FogMax = 1f,
            },
            _ => look,
        };
    }
}
