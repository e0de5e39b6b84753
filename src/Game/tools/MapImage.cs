/*
 * Rasterises simple shapes and dot-font labels into one RGBA byte buffer, laid out as PngWriter
 * expects it. Within the class, Blend does all the drawing after the constructor's fill: Disc,
 * Ring and Line test pixel centres and call it, while Text reaches it through Glyphs and FillRect.
 * Blend drops pixels outside the picture, so shapes may hang over an edge. The order of calls
 * matters, as later shapes cover or tint earlier ones.
 */
namespace RaptorRails.Tools;

/// <summary>An RGBA picture with the few drawing operations a level map needs: lines, discs, boxes and dot-font text, all alpha-blended.</summary>
public sealed class MapImage
{
    /// <summary>
    /// The background's own alpha is ignored: the picture starts opaque, and Blend relies on that.
    /// </summary>
    public MapImage(int width, int height, MapColor background)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = background.R;
            Pixels[i + 1] = background.G;
            Pixels[i + 2] = background.B;
            Pixels[i + 3] = 255;
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Top row first, four bytes a pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Unlike Blend this does no range check, so the caller keeps x and y inside the picture; an x
    /// equal to Width would index into the next row.
    /// </summary>
    public MapColor PixelAt(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return new MapColor(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>
    /// Weights c by its alpha against the stored pixel and truncates the division: black at alpha
    /// 150 over a channel of 200 gives 200 * 105 / 255 = 82. The stored alpha byte is left alone,
    /// so the picture stays opaque.
    /// </summary>
    public void Blend(int x, int y, MapColor c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || c.A == 0)
        {
            return;
        }

        int i = ((y * Width) + x) * 4;
        int a = c.A;
        Pixels[i] = (byte)(((c.R * a) + (Pixels[i] * (255 - a))) / 255);
        Pixels[i + 1] = (byte)(((c.G * a) + (Pixels[i + 1] * (255 - a))) / 255);
        Pixels[i + 2] = (byte)(((c.B * a) + (Pixels[i + 2] * (255 - a))) / 255);
    }

    /// <summary>
    /// Corners may come in either order. Edges round outwards and the far edge is exclusive, so x
    /// from 1.2 to 3 fills columns 1 and 2, and boxes that meet at a whole number share no pixel.
    /// </summary>
    public void FillRect(float x0, float y0, float x1, float y1, MapColor c)
    {
        int ax = (int)MathF.Floor(MathF.Min(x0, x1));
        int bx = (int)MathF.Ceiling(MathF.Max(x0, x1));
        int ay = (int)MathF.Floor(MathF.Min(y0, y1));
        int by = (int)MathF.Ceiling(MathF.Max(y0, y1));
        for (int y = Math.Max(0, ay); y < Math.Min(Height, by); y++)
        {
            for (int x = Math.Max(0, ax); x < Math.Min(Width, bx); x++)
            {
                Blend(x, y, c);
            }
        }
    }

    public void Disc(float cx, float cy, float radius, MapColor c)
    {
        int r = (int)MathF.Ceiling(radius);
        for (int y = (int)cy - r; y <= (int)cy + r; y++)
        {
            for (int x = (int)cx - r; x <= (int)cx + r; x++)
            {
                // The half moves the test from the pixel's corner to its centre. The loops are not
                // clipped to the picture, so Blend's range check is what discards the overhang.
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    public void Ring(float cx, float cy, float radius, float width, MapColor c)
    {
        // The band is centred on the radius: radius 5 and width 2 cover distances 4 to 6, inside
        // the scanned box, which reaches 7.
        int r = (int)MathF.Ceiling(radius + width);
        float inner = MathF.Max(0f, radius - (width * 0.5f));
        float outer = radius + (width * 0.5f);
        for (int y = (int)cy - r; y <= (int)cy + r; y++)
        {
            for (int x = (int)cx - r; x <= (int)cx + r; x++)
            {
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d >= inner && d <= outer)
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    /// <summary>A line <paramref name="width"/> pixels wide with square-ish ends; each pixel is covered once.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, MapColor c)
    {
        // At least half a pixel, so that a line of width 0 can still catch pixel centres.
        float half = MathF.Max(0.5f, width * 0.5f);
        int ax = (int)MathF.Floor(MathF.Min(x0, x1) - half);
        int bx = (int)MathF.Ceiling(MathF.Max(x0, x1) + half);
        int ay = (int)MathF.Floor(MathF.Min(y0, y1) - half);
        int by = (int)MathF.Ceiling(MathF.Max(y0, y1) + half);
        float vx = x1 - x0;
        float vy = y1 - y0;
        float len2 = (vx * vx) + (vy * vy);
        for (int y = Math.Max(0, ay); y <= Math.Min(Height - 1, by); y++)
        {
            for (int x = Math.Max(0, ax); x <= Math.Min(Width - 1, bx); x++)
            {
                float px = x + 0.5f - x0;
                float py = y + 0.5f - y0;
                // t is where the pixel centre projects onto the segment, 0 at the start and 1 at
                // the end. Clamping measures pixels beyond an end from that end point; a
                // zero-length line takes t = 0, which avoids a division by zero and measures from
                // the start.
                float t = len2 > 0f ? Math.Clamp(((px * vx) + (py * vy)) / len2, 0f, 1f) : 0f;
                float dx = px - (t * vx);
                float dy = py - (t * vy);
                if ((dx * dx) + (dy * dy) <= half * half)
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    /// <summary>Dot-font text with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>), each dot <paramref name="scale"/> pixels, with a dark outline so it reads on any ground.</summary>
    public void Text(float x, float y, string text, int scale, MapColor c, bool outline = true)
    {
        if (outline)
        {
            // The eight shifted copies overlap, so the translucent shade builds up: a channel of
            // 200 drops to 82, then to 33. The text itself has to come last to cover them.
            MapColor shade = new(0, 0, 0, 150);
            for (int oy = -1; oy <= 1; oy++)
            {
                for (int ox = -1; ox <= 1; ox++)
                {
                    if (ox != 0 || oy != 0)
                    {
                        Glyphs(x + ox, y + oy, text, scale, shade);
                    }
                }
            }
        }

        Glyphs(x, y, text, scale, c);
    }

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/>.</summary>
    public static int TextWidth(string text, int scale) => text.Length * (MapFont.Width + 1) * scale;

    private void Glyphs(float x, float y, string text, int scale, MapColor c)
    {
        // Whole-pixel positions keep FillRect from widening the dots, so neighbouring dots share
        // no pixel and translucent text is blended once.
        int px = (int)x;
        foreach (char ch in text)
        {
            for (int gy = 0; gy < MapFont.Height; gy++)
            {
                for (int gx = 0; gx < MapFont.Width; gx++)
                {
                    if (MapFont.Dot(ch, gx, gy))
                    {
                        FillRect(px + (gx * scale), (int)y + (gy * scale), px + ((gx + 1) * scale), (int)y + ((gy + 1) * scale), c);
                    }
                }
            }

            // One blank column follows each character, the last included, just as TextWidth counts
            // it: at scale 2 a step is 12 pixels.
            px += (MapFont.Width + 1) * scale;
        }
    }
}

/// <summary>A colour of a map, 0-255 a channel.</summary>
public readonly record struct MapColor(byte R, byte G, byte B, byte A = 255)
{
    public MapColor WithAlpha(byte a) => this with { A = a };
}
