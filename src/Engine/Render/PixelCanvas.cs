/*
 * Draws anti-aliased shapes and text into an array of pixels held in memory, which can then be
 * turned into a texture. Rectangles, circles and lines each describe themselves as a signed
 * distance function, and Fill turns that distance into coverage per pixel. Polygons and text
 * instead count how many sample points inside a pixel are hit. Both ways end in Blend, which clips
 * to the canvas and mixes the colour over what is there, so later shapes cover earlier ones.
 * SetPixel, Clear and the gradient overwrite pixels without blending.
 */
using System.Numerics;

namespace Engine.Render;

/// <summary>
/// A small RGBA drawing surface for pictures made at start-up: sign faces, icons, panels.
/// Coordinates are pixels from the top-left; shapes have smooth (anti-aliased) edges and
/// blend over what is there. Turn it into a <see cref="Texture"/> with <see cref="ToTexture"/>.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        // The upper limit also keeps width * height well inside an int: 8192 * 8192 is 67,108,864.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A canvas must be 1 to 8192 pixels a side, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top.</summary>
    public Color32[] Pixels { get; }

    /// <summary>
    /// The caller keeps x and y inside the canvas, since the index is computed without the range
    /// test that SetPixel makes.
    /// </summary>
    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 c)
    {
        // A negative int cast to uint becomes huge (-1 turns into 4294967295), so one comparison
        // per axis rejects both ends. Points off the canvas are ignored.
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            Pixels[(y * Width) + x] = c;
        }
    }

    public void Clear(Color32 color) => Array.Fill(Pixels, color);

    /// <summary>Blends <paramref name="c"/> over pixel (x, y) with extra coverage 0..1.</summary>
    public void Blend(int x, int y, Color32 c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f)
        {
            return;
        }

        // Coverage scales the colour's own alpha, so an opaque colour on a half-covered pixel acts
        // like one with alpha 0.5.
        float a = c.A / 255f * MathF.Min(coverage, 1f);
        if (a <= 0f)
        {
            return;
        }

        // Taken by reference so that the assignments below write straight into the array.
        ref Color32 d = ref Pixels[(y * Width) + x];
        float da = d.A / 255f;
        float oa = a + (da * (1f - a));
        if (oa <= 0f)
        {
            d = Color32.Clear;
            return;
        }

        // Colours are stored without alpha multiplied in, so each is weighted by its share and the
        // sum divided by the resulting alpha. Over an empty pixel k is 0 and c keeps its full
        // colour with alpha a; over an opaque one with a = 0.5 both weigh one half.
        float k = da * (1f - a);
        d = new Color32(
            Color.ToByte(((c.R / 255f * a) + (d.R / 255f * k)) / oa),
            Color.ToByte(((c.G / 255f * a) + (d.G / 255f * k)) / oa),
            Color.ToByte(((c.B / 255f * a) + (d.B / 255f * k)) / oa),
            Color.ToByte(oa));
    }

    public void FillRect(float x, float y, float w, float h, Color32 color) => FillRoundedRect(x, y, w, h, 0f, color);

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color)
    {
        // Returning early also keeps the upper limit of Math.Clamp below from going negative,
        // which would make it throw.
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        var centre = new Vector2(x + (w * 0.5f), y + (h * 0.5f));
        var half = new Vector2(w * 0.5f, h * 0.5f);
        // The box is one pixel larger on each side so that Fill also visits the partly covered
        // pixels along the edge.
        Fill(x - 1f, y - 1f, x + w + 1f, y + h + 1f, color, p =>
        {
            // Abs folds the four corners into one. For a 20x10 rectangle with radius 2, a point 12
            // to the right of the centre gives q = (4, -3), so the distance is 4 + 0 - 2 = 2
            // pixels outside.
            Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide inside its edge.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color32 color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        var centre = new Vector2(x + (w * 0.5f), y + (h * 0.5f));
        var half = new Vector2(w * 0.5f, h * 0.5f);
        Fill(x - 1f, y - 1f, x + w + 1f, y + h + 1f, color, p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            // Keeps only the band where d lies between -thickness and 0. With thickness 3, d = -1
            // stays inside at -1, while d = -5 becomes 2 and is left unpainted.
            return MathF.Max(d, -d - thickness);
        });
    }

    public void FillCircle(float cx, float cy, float radius, Color32 color)
    {
        var c = new Vector2(cx, cy);
        Fill(cx - radius - 1f, cy - radius - 1f, cx + radius + 1f, cy + radius + 1f, color, p => Vector2.Distance(p, c) - radius);
    }

    /// <summary>A ring whose outer edge is <paramref name="radius"/>.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Color32 color)
    {
        var c = new Vector2(cx, cy);
        float mid = radius - (thickness * 0.5f);
        // The distance is measured from the ring's middle line. Radius 10 and thickness 2 put that
        // line at 9, so a point 10 from the centre gives 1 - 1 = 0, exactly on the outer edge.
        Fill(cx - radius - 1f, cy - radius - 1f, cx + radius + 1f, cy + radius + 1f, color, p => MathF.Abs(Vector2.Distance(p, c) - mid) - (thickness * 0.5f));
    }

    /// <summary>A line with round ends.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, Color32 color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float r = thickness * 0.5f;
        Vector2 ab = b - a;
        // The floor avoids 0 / 0 when both ends coincide; t is then 0 and the line becomes a round
        // dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-12f);
        Fill(MathF.Min(x0, x1) - r - 1f, MathF.Min(y0, y1) - r - 1f, MathF.Max(x0, x1) + r + 1f, MathF.Max(y0, y1) + r + 1f, color, p =>
        {
            // Clamping t picks the nearest point of the segment, which makes the ends round. For a
            // line from (0, 0) to (10, 0), the point (13, 4) has t = 1.3, cut to 1, and lies 5
            // from the end.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + (ab * t)) - r;
        });
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => FillPolygon(new[] { a, b, c }, color);

    /// <summary>Any simple polygon (even-odd rule), edges smoothed by 4x4 sampling.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 color)
    {
        if (points.Length < 3)
        {
            return;
        }

        Vector2 min = points[0];
        Vector2 max = points[0];
        foreach (Vector2 p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        // Clipping the box to the canvas also handles shapes wholly outside: one spanning x 110 to
        // 120 on a canvas 100 wide gives x0 = 110 and x1 = 99, so the loop never runs.
        int x0 = Math.Max(0, (int)MathF.Floor(min.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        var s = new Vector2(x + ((sx + 0.5f) / 4f), y + ((sy + 0.5f) / 4f));
                        if (Inside(points, s))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    // Samples are counted first and the pixel blended once, so a translucent
                    // colour is not laid on repeatedly. Four hits give a coverage of 0.25.
                    Blend(x, y, color, hits / 16f);
                }
            }
        }
    }

    /// <summary>A top-to-bottom gradient over a rectangle (replaces what is there).</summary>
    public void FillVerticalGradient(int x, int y, int w, int h, Color32 top, Color32 bottom)
    {
        for (int row = Math.Max(0, y); row < Math.Min(Height, y + h); row++)
        {
            // The fraction runs from y rather than from the first visible row, so clipping does
            // not shift the gradient: y = -2 and h = 5 start row 0 at 2 / 4. A height of 1 would
            // divide by zero and takes the top colour.
            Color32 c = Color32.Lerp(top, bottom, h <= 1 ? 0f : (row - y) / (float)(h - 1));
            for (int col = Math.Max(0, x); col < Math.Min(Width, x + w); col++)
            {
                Pixels[(row * Width) + col] = c;
            }
        }
    }

    /// <summary>Width in pixels of <paramref name="text"/> in the pixel font at <paramref name="scale"/> pixels a font dot.</summary>
    public static float MeasureText(string text, float scale, float spacing = 1f) =>
        text.Length == 0 ? 0f : ((text.Length * (PixelFont.GlyphWidth + spacing)) - spacing) * scale;

    /// <summary>Text in the 5x7 pixel font, top-left at (x, y), each font dot <paramref name="scale"/> pixels.</summary>
    public void DrawText(string text, float x, float y, float scale, Color32 color, float spacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || scale <= 0f)
        {
            return;
        }

        float w = MeasureText(text, scale, spacing);
        float h = PixelFont.GlyphHeight * scale;
        float advance = (PixelFont.GlyphWidth + spacing) * scale;
        int px0 = Math.Max(0, (int)MathF.Floor(x));
        int py0 = Math.Max(0, (int)MathF.Floor(y));
        int px1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + w));
        int py1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + h));
        for (int py = py0; py <= py1; py++)
        {
            for (int px = px0; px <= px1; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < 3; sy++)
                {
                    for (int sx = 0; sx < 3; sx++)
                    {
                        float fx = px + ((sx + 0.5f) / 3f) - x;
                        float fy = py + ((sy + 0.5f) / 3f) - y;
                        // Casting to int rounds towards zero, so without this test a sample just
                        // left of or above the text would count as column or row 0.
                        if (fx < 0f || fy < 0f)
                        {
                            continue;
                        }

                        int glyph = (int)(fx / advance);
                        if (glyph >= text.Length)
                        {
                            continue;
                        }

                        // In the gap between letters gx runs past the glyph's last column, so
                        // PixelFont.Pixel must answer false there for the gap to stay empty.
                        int gx = (int)((fx - (glyph * advance)) / scale);
                        int gy = (int)(fy / scale);
                        if (PixelFont.Pixel(text[glyph], gx, gy))
                        {
                            hits++;
                        }
                    }
                }

                if (hits > 0)
                {
                    Blend(px, py, color, hits / 9f);
                }
            }
        }
    }

    /// <summary>Text centred on (cx, cy).</summary>
    public void DrawTextCentered(string text, float cx, float cy, float scale, Color32 color, float spacing = 1f) =>
        DrawText(text, cx - (MeasureText(text, scale, spacing) * 0.5f), cy - (PixelFont.GlyphHeight * scale * 0.5f), scale, color, spacing);

    /// <summary>Blends another canvas over this one with its top-left at (x, y).</summary>
    public void Draw(PixelCanvas src, int x, int y)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            for (int sx = 0; sx < src.Width; sx++)
            {
                // Blend drops whatever falls outside this canvas, so x and y may be negative or
                // the source larger than the target.
                Blend(x + sx, y + sy, src.Pixels[(sy * src.Width) + sx]);
            }
        }
    }

    public Texture ToTexture(string name = "Texture", FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        Texture t = Texture.FromCanvas(this, name);
        t.Filter = filter;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>Blends colour over the box by coverage from a signed distance (negative inside).</summary>
    private void Fill(float minX, float minY, float maxX, float maxY, Color32 color, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Distance is taken at the pixel's centre and ramps over one pixel: d = -0.5 is
                // fully covered, 0 is half and 0.5 is none.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f)
                {
                    Blend(x, y, color, cover);
                }
            }
        }
    }

    /// <summary>
    /// Counts the edges crossed by a ray running from p towards +x; an odd count means inside.
    /// </summary>
    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        // Starting j at the last point includes the edge that closes the polygon.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i];
            Vector2 b = poly[j];
            // The strict comparison on both ends counts a corner shared by two edges consistently
            // and skips horizontal edges, so b.Y - a.Y is not zero when divided by.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
