/*
 * Checks software drawing into a PixelCanvas and its hand-over to a Texture, all in memory and
 * without a window. Most tests draw on a new, transparent canvas and then read pixels back, either
 * one at a time or summed by Coverage. Alpha is the main evidence, since an untouched pixel has
 * alpha 0.
 */
using System.Numerics;
using Engine.Render;

namespace Engine.Tests.Render;

public class PixelCanvasTests
{
    /// <summary>
    /// Adds up alpha as fractions, so the result is a drawn area in pixels: two half-covered pixels
    /// count as one.
    /// </summary>
    private static float Coverage(PixelCanvas c) => c.Pixels.Sum(p => p.A / 255f);

    [Fact]
    public void A_filled_circle_covers_its_area_with_smooth_edges()
    {
        var c = new PixelCanvas(64, 64);
        c.FillCircle(32f, 32f, 20f, new Color32(255, 0, 0));

        // The area is about 1256.6 pixels and may be off by 1%, or 12.6, which leaves room for
        // rounding in the edge pixels.
        Assert.Equal(MathF.PI * 400f, Coverage(c), 0.01f * MathF.PI * 400f);
        Assert.Equal(new Color32(255, 0, 0), c.GetPixel(32, 32));
        Assert.Equal(0, c.GetPixel(2, 2).A);
        Assert.Contains(c.Pixels, p => p.A is > 0 and < 255);
    }

    [Fact]
    public void Shapes_past_the_edge_are_clipped()
    {
        var c = new PixelCanvas(16, 16);

        // The rectangle's rounded corners lie outside the canvas, so the last pixel (15, 15) must
        // be fully opaque.
        c.FillRoundedRect(-20f, -20f, 100f, 100f, 5f, Color32.White);
        c.DrawLine(-5f, 8f, 40f, 8f, 3f, Color32.Black);
        c.FillPolygon(new[] { new Vector2(-10f, -10f), new Vector2(30f, 0f), new Vector2(0f, 30f) }, Color32.Black);

        Assert.Equal(255, c.GetPixel(15, 15).A);
    }

    [Fact]
    public void Blending_over_transparent_keeps_the_colour()
    {
        var c = new PixelCanvas(1, 1);
        c.Blend(0, 0, new Color32(10, 200, 30, 255), 0.5f);

        Color32 p = c.GetPixel(0, 0);
        // Half of 255 is 127.5, stored as 128. The colour stays whole and is not darkened towards
        // the transparent black underneath.
        Assert.Equal(new Color32(10, 200, 30, 128), p);

        c.Blend(0, 0, new Color32(10, 200, 30, 255), 1f);
        Assert.Equal(255, c.GetPixel(0, 0).A);
    }

    [Theory]
    [InlineData("30")]
    [InlineData("150")]
    [InlineData("STOP")]
    public void Pixel_text_draws_inside_its_measured_box(string text)
    {
        var c = new PixelCanvas(128, 32);
        float w = PixelCanvas.MeasureText(text, 3f);

        c.DrawText(text, 4f, 4f, 3f, Color32.Black);

        // Each character advances 6 cells and the gap after the last is dropped: "30" at scale 3
        // is (12 - 1) * 3 = 33 pixels wide.
        Assert.Equal(((text.Length * 6) - 1) * 3f, w);
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                if (c.GetPixel(x, y).A > 0)
                {
                    Assert.InRange(x, 4, 4 + (int)w);
                    // Glyphs are 7 cells high, so 21 pixels at scale 3.
                    Assert.InRange(y, 4, 4 + 21);
                }
            }
        }

        // The loop above would pass on an empty canvas, so this requires real ink for each
        // character.
        Assert.True(Coverage(c) > 20f * text.Length);
    }

    [Fact]
    public void Different_digits_look_different()
    {
        var a = new PixelCanvas(20, 10);
        var b = new PixelCanvas(20, 10);
        a.DrawText("25", 0f, 0f, 1f, Color32.Black);
        b.DrawText("80", 0f, 0f, 1f, Color32.Black);

        Assert.NotEqual(a.Pixels, b.Pixels);
        Assert.True(PixelFont.Has('k') && PixelFont.Has('/'));
    }

    [Fact]
    public void A_canvas_becomes_a_texture_with_its_pixels()
    {
        var c = new PixelCanvas(8, 4);
        c.Clear(new Color32(1, 2, 3));
        Texture t = c.ToTexture("Sign", FilterMode.Trilinear);
        // Painting after the hand-over shows that the texture owns a copy: its first pixel must
        // keep the old colour.
        c.SetPixel(0, 0, Color32.White);

        Assert.Equal(8, t.Width);
        Assert.Equal(4, t.Height);
        Assert.Equal(new Color32(1, 2, 3), t.GetPixel(0, 0));
        Assert.Equal(FilterMode.Trilinear, t.Filter);
        Assert.False(t.TryGetGpuTexture(out _), "no window, so no GPU texture");
    }

    [Fact]
    public void Texture_sizes_are_checked()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 4));
        // A 2 by 2 texture needs 4 pixels, so 3 are refused.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new Color32[3]));
    }
}
