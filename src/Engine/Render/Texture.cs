using Engine.Render.Gpu;

namespace Engine.Render;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel: crisp pixel art.</summary>
    Point,

    /// <summary>Blends the four nearest pixels.</summary>
    Bilinear,

    /// <summary>Bilinear over a mipmap chain: signs stay calm at a distance.</summary>
    Trilinear,
}

/// <summary>What happens beyond texture coordinates 0..1.</summary>
public enum WrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA picture drawn by code at start-up (signs, icons, panels). Row 0 is the top. The
/// GPU copy is made on first use in a window and remade after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
        : this(width, height, new Color32[CheckedArea(width, height)], name)
    {
    }

    public Texture(int width, int height, Color32[] pixels, string name = "Texture")
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != CheckedArea(width, height))
        {
            throw new ArgumentException($"A {width}x{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top; edit, then call <see cref="Apply"/>.</summary>
    public Color32[] Pixels { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public WrapMode Wrap { get; set; } = WrapMode.Repeat;

    /// <summary>Bumped by <see cref="Apply"/>; the GPU copy follows it.</summary>
    public int Version { get; private set; }

    internal GpuTexture? Gpu { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[(y * Width) + x] = c;

    /// <summary>Marks the pixels (or the filter and wrap) changed; the GPU copy is remade before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// The raylib texture for drawing (the UI draws with it). False when no window is open:
    /// headless runs never touch the GPU.
    /// </summary>
    public bool TryGetGpuTexture(out Raylib_cs.Texture2D texture)
    {
        if (!GpuContext.Available)
        {
            texture = default;
            return false;
        }

        texture = GpuTexture.Ensure(this).Native;
        return true;
    }

    /// <summary>Frees the GPU copy now (remade when drawn again).</summary>
    public void ReleaseGpu()
    {
        Gpu?.Release();
        Gpu = null;
    }

    public static Texture FromCanvas(PixelCanvas canvas, string name = "Texture") =>
        new(canvas.Width, canvas.Height, (Color32[])canvas.Pixels.Clone(), name);

    private static int CheckedArea(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be 1 to 8192 pixels a side, not {width}x{height}.");
        }

        return width * height;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
