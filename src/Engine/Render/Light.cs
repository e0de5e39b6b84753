using Engine.Scene;

namespace Engine.Render;

public enum LightType
{
    /// <summary>Parallel light along the object's forward (-Z): the sun.</summary>
    Directional,

    /// <summary>Light from the object's position fading out at <see cref="Light.Range"/>: lamps, lava glow, headlights.</summary>
    Point,
}

/// <summary>
/// A light on a scene object. One directional light is the sun; up to
/// <see cref="MaxPointLights"/> point lights nearest the camera light each frame.
/// </summary>
public sealed class Light : Behaviour
{
    public const int MaxPointLights = 4;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.95f, 0.84f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Point lights reach this far (world units).</summary>
    public float Range { get; set; } = 10f;

    internal bool IsLive => EnabledCalled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal override void OnAttached() => RenderRegistry.Add(this);

    protected internal override void OnDetached() => RenderRegistry.Remove(this);
}
