using Engine.Render;

namespace Engine.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: an engine <see cref="Texture"/> (drawn by code at start-up), or a
/// region of one (an icon of a sheet). Its size is known without a window, for "set native size" headless;
/// the texture reaches the GPU the first time the window draws it.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), name)
    {
    }

    /// <summary>A region of the texture, in texture pixels from its top-left corner.</summary>
    public Sprite(Texture texture, Rect region, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0 ||
            region.XMax > texture.Width || region.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(region), $"Region {region} lies outside texture '{texture.Name}' ({texture.Width}x{texture.Height}).");
        }

        Texture = texture;
        Region = region;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The part of the texture this sprite shows, in texture pixels (origin top-left).</summary>
    public Rect Region { get; }

    /// <summary>The sprite's own size in pixels: its native size.</summary>
    public float Width => Region.Width;

    public float Height => Region.Height;

    public static implicit operator Sprite(Texture texture) => new(texture);

    public override string ToString() => $"sprite {Name} {Width}x{Height}";
}
