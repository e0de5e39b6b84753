namespace Engine.Render;

/// <summary>
/// Scene-wide look: the hemisphere ambient (cool sky above, warm ground below), linear distance
/// fog, the sky gradient behind everything, and which light is the sun.
/// </summary>
public static class RenderSettings
{
    static RenderSettings() => Reset();

    /// <summary>Ambient light from above (the sky fill).</summary>
    public static Color AmbientSkyColor { get; set; }

    /// <summary>Ambient light from below (bounce off the ground).</summary>
    public static Color AmbientGroundColor { get; set; }

    /// <summary>Scales both ambient colours.</summary>
    public static float AmbientIntensity { get; set; }

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; }

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStartDistance { get; set; }

    /// <summary>Distance where fog reaches <see cref="FogMaxAmount"/>.</summary>
    public static float FogEndDistance { get; set; }

    /// <summary>Most the fog covers, 0 to 1 (1 hides the far edge entirely).</summary>
    public static float FogMaxAmount { get; set; }

    /// <summary>Top of the sky gradient.</summary>
    public static Color SkyZenithColor { get; set; }

    /// <summary>The sky at the horizon; matches the fog so the far edge melts into it.</summary>
    public static Color SkyHorizonColor { get; set; }

    /// <summary>Below the horizon (seen past the edge of the world).</summary>
    public static Color SkyGroundColor { get; set; }

    /// <summary>The directional light used as the sun; when null the first live directional light is.</summary>
    public static Light? Sun { get; set; }

    /// <summary>Back to the picture-book defaults: warm day, soft blue fog.</summary>
    public static void Reset()
    {
        AmbientSkyColor = new Color(0.62f, 0.72f, 0.88f);
        AmbientGroundColor = new Color(0.42f, 0.38f, 0.30f);
        AmbientIntensity = 0.75f;
        Fog = true;
        FogColor = new Color(0.74f, 0.83f, 0.90f);
        FogStartDistance = 60f;
        FogEndDistance = 320f;
        FogMaxAmount = 1f;
        SkyZenithColor = new Color(0.36f, 0.58f, 0.86f);
        SkyHorizonColor = FogColor;
        SkyGroundColor = new Color(0.55f, 0.60f, 0.58f);
        Sun = null;
    }
}
