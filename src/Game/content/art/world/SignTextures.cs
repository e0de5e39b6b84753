using Engine.Render;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// Pictures painted by code at start-up for the line's signs: the round speed-limit faces, station
/// name boards and the crossing's flashing lamp board.
/// </summary>
public static class SignTextures
{
    /// <summary>Pixels a side of a speed-limit face.</summary>
    public const int SpeedFaceSize = 128;

    private static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// A speed-limit face: a white disc in a thick red ring with the limit in heavy black figures, on
    /// a transparent square (the sign's material cuts the corners away).
    /// </summary>
    public static Texture SpeedFace(int limit)
    {
        const int n = SpeedFaceSize;
        var c = new PixelCanvas(n, n);
        c.Clear(Clear);
        float mid = n * 0.5f;
        c.FillCircle(mid, mid, (n * 0.5f) - 1f, WorldPalette.SignRed);
        c.FillCircle(mid, mid, n * 0.37f, WorldPalette.SignWhite);
        string text = limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float width = PixelCanvas.MeasureText(text, 1f, 1f);
        float scale = MathF.Min(7f, (n * 0.58f) / width);
        Bold(c, text, mid, mid, scale, WorldPalette.SignBlack);
        return c.ToTexture("SpeedLimit" + text, FilterMode.Trilinear, WrapMode.Clamp);
    }

    /// <summary>A station's name in dark letters on a cream board with a green frame.</summary>
    public static Texture NameBoard(string name)
    {
        const int w = 512;
        const int h = 96;
        var c = new PixelCanvas(w, h);
        c.Clear(WorldPalette.PaintGreen);
        c.FillRoundedRect(8f, 8f, w - 16f, h - 16f, 6f, WorldPalette.SignWhite);
        string text = name.ToUpperInvariant();
        float width = PixelCanvas.MeasureText(text, 1f, 1f);
        float scale = MathF.Min(8f, (w - 48f) / MathF.Max(1f, width));
        Bold(c, text, w * 0.5f, h * 0.5f, scale, WorldPalette.PaintGreen);
        return c.ToTexture("NameBoard_" + name, FilterMode.Trilinear, WrapMode.Clamp);
    }

    /// <summary>
    /// The two pictures of a crossing's warning board: a black board with two round lamps, the left
    /// lit red in the first picture and the right in the second (the board flips between them).
    /// </summary>
    public static Texture[] FlashFrames()
    {
        var frames = new Texture[2];
        for (int f = 0; f < 2; f++)
        {
            var c = new PixelCanvas(128, 64);
            c.Clear(WorldPalette.SignBlack);
            c.StrokeRoundedRect(2f, 2f, 124f, 60f, 8f, 3f, WorldPalette.SignWhite);
            for (int k = 0; k < 2; k++)
            {
                bool lit = k == f;
                float cx = k == 0 ? 36f : 92f;
                c.FillCircle(cx, 32f, 22f, new Color32(60, 20, 18));
                c.FillCircle(cx, 32f, 18f, lit ? WorldPalette.LampRed : new Color32(96, 30, 26));
                if (lit)
                {
                    c.FillCircle(cx - 6f, 26f, 6f, new Color32(255, 190, 170, 200));
                }
            }

            frames[f] = c.ToTexture("CrossingFlash" + f, FilterMode.Bilinear, WrapMode.Clamp);
        }

        return frames;
    }

    /// <summary>Text centred on (cx, cy), drawn three times a third of a dot apart so the strokes are heavy.</summary>
    private static void Bold(PixelCanvas c, string text, float cx, float cy, float scale, Color32 color)
    {
        float w = PixelCanvas.MeasureText(text, scale, 1f);
        float x = cx - (w * 0.5f) - (scale * 0.3f);
        float y = cy - (PixelFont.GlyphHeight * scale * 0.5f);
        for (int k = 0; k < 3; k++)
        {
            c.DrawText(text, x + (k * scale * 0.3f), y, scale, color, 1f);
        }
    }
}
