using System.Numerics;

namespace Engine.Render;

/// <summary>
/// How a surface is shaded: a colour tint over the vertex colours, an optional texture with its
/// offset and scale, lit or unlit, fog or none, and an emission that glows regardless of light
/// (lava, lamps, lit windows). A tint with alpha below 1 (or <see cref="Transparent"/>) draws it
/// blended after the solid scene.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(Color color, string name = "Material")
    {
        Name = name;
        Color = color;
    }

    /// <summary>White, lit, untextured: what a renderer without a material draws with.</summary>
    public static Material Default { get; } = new("Default");

    public string Name { get; set; }

    /// <summary>Multiplies the vertex colours and the texture.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Added to the texture coordinates after scaling (scrolling signs, belts).</summary>
    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Ignores the lights: the colour shows as it is.</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting (can exceed 1).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Distance fog applies (the sky and overlays turn it off).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Blended and drawn after the solid scene, farthest first, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Fragments with alpha below this are dropped (leaf cards, cut-out signs); 0 keeps all.</summary>
    public float AlphaCutoff { get; set; }

    /// <summary>Both sides of each face are drawn (thin panels, leaves).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Drawn in the blended pass: flagged transparent or tinted with alpha below 1.</summary>
    public bool IsBlended => Transparent || Color.A < 0.999f;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        MainTexture = MainTexture,
        MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale,
        Unlit = Unlit,
        EmissionColor = EmissionColor,
        Fog = Fog,
        Transparent = Transparent,
        AlphaCutoff = AlphaCutoff,
        DoubleSided = DoubleSided,
    };

    public override string ToString() => Name;
}
