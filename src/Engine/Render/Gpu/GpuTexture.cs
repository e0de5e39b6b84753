/*
 * Keeps a GPU copy of a texture in step with its source. Ensure returns the stored copy while its
 * context lasts, refreshing it when the version has moved on; a first request, or one after the
 * context changed, uploads from scratch. Unlike a mesh copy, the wrapper object survives a version
 * change, though its Native handle may be replaced.
 */
using Raylib_cs;

namespace Engine.Render.Gpu;

/// <summary>The raylib copy of a <see cref="Render.Texture"/>.</summary>
internal sealed unsafe class GpuTexture : GpuResource
{
    private GpuTexture(Render.Texture source)
        : base(source)
    {
        Native = Upload(source);
        Version = source.Version;
        Loaded = true;
        GpuContext.Track(this);
    }

    public Texture2D Native;

    public int Version { get; private set; }

    public static GpuTexture Ensure(Render.Texture t)
    {
        GpuTexture? g = t.Gpu;
        if (g != null && g.Current)
        {
            if (g.Version != t.Version)
            {
                g.Update(t);
            }

            return g;
        }

        g?.Release();
        g = new GpuTexture(t);
        t.Gpu = g;
        return g;
    }

    protected override void Unload()
    {
        if (Native.Id != 0)
        {
            Raylib.UnloadTexture(Native);
        }

        Native = default;
    }

    private void Update(Render.Texture t)
    {
        // Existing storage is reused only if size and mipmap use both still fit. A 256x256 texture
        // switched from bilinear to trilinear has one level, so false meets true and it is
        // uploaded anew.
        if (Native.Width == t.Width && Native.Height == t.Height && (Native.Mipmaps > 1) == (t.Filter == FilterMode.Trilinear))
        {
            fixed (Color32* p = t.Pixels)
            {
                Raylib.UpdateTexture(Native, p);
            }

            // UpdateTexture rewrites the base level alone; without this the smaller levels would
            // still show the old pixels.
            if (t.Filter == FilterMode.Trilinear)
            {
                Raylib.GenTextureMipmaps(ref Native);
            }

            ApplySampling(t);
        }
        else
        {
            Unload();
            Native = Upload(t);
        }

        Version = t.Version;
    }

    private Texture2D Upload(Render.Texture t)
    {
        Texture2D tex;
        fixed (Color32* p = t.Pixels)
        {
            // Data points into the managed pixel array, so the image is used only while that array
            // is pinned and is not passed to UnloadImage.
            var img = new Image
            {
                Data = p,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }

        if (t.Filter == FilterMode.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref tex);
        }

        // ApplySampling acts on Native, so the new handle must be stored before the call.
        Native = tex;
        ApplySampling(t);
        return tex;
    }

    private void ApplySampling(Render.Texture t)
    {
        Raylib.SetTextureFilter(Native, t.Filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(Native, t.Wrap == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    public override string ToString() => $"GPU texture ({Native.Width}x{Native.Height})";
}
