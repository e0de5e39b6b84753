/*
 * Paints small sprites in code and keeps them in static fields. The first read of a property goes
 * through Draw, which clears a canvas to transparent, runs the paint callback and wraps the
 * texture in a Sprite. Later reads return that same object, so its users share it.
 */
using System.Numerics;
using Engine.Render;
using Engine.UI;

namespace RaptorRails.Content.Hud;

/// <summary>The HUD's few pictures, drawn once: a star, a speaker with and without sound, a pointing hand.</summary>
public static class HudIcons
{
    private static Sprite? star;
    private static Sprite? speakerOn;
    private static Sprite? speakerOff;
    private static Sprite? hand;

    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Red = new(230, 60, 50, 255);

    public static Sprite Star => star ??= Draw("HudStar", 128, c =>
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            // Even corners are the five tips, odd ones the notches between them; corner 0 is at
            // (64, 6).
            float r = i % 2 == 0 ? 60f : 25f;
            pts[i] = new Vector2(64f + (r * MathF.Cos(a)), 66f - (r * MathF.Sin(a)));
        }

        // White leaves the colour to the Image, so one star serves both slot and award.
        c.FillPolygon(pts, White);
    });

    public static Sprite SpeakerOn => speakerOn ??= Draw("HudSoundOn", 96, c =>
    {
        Speaker(c);
        // Two strokes form one wave, meeting at mid-height, y 48.
        c.DrawLine(60f, 36f, 66f, 48f, 5f, White);
        c.DrawLine(66f, 48f, 60f, 60f, 5f, White);
        c.DrawLine(72f, 24f, 82f, 48f, 5f, White);
        c.DrawLine(82f, 48f, 72f, 72f, 5f, White);
    });

    public static Sprite SpeakerOff => speakerOff ??= Draw("HudSoundOff", 96, c =>
    {
        Speaker(c);
        // The strokes cross at (72, 48), where SpeakerOn has its waves.
        c.DrawLine(58f, 30f, 86f, 66f, 7f, Red);
        c.DrawLine(86f, 30f, 58f, 66f, 7f, Red);
    });

    public static Sprite Hand => hand ??= Draw("HudHand", 96, c =>
    {
        // Mirrored about x 48, the canvas middle.
        Span<Vector2> arrow = [new(48f, 4f), new(86f, 50f), new(62f, 50f), new(62f, 92f), new(34f, 92f), new(34f, 50f), new(10f, 50f)];
        c.FillPolygon(arrow, new Color32(255, 214, 40, 255));
    });

    private static void Speaker(PixelCanvas c)
    {
        // Reaches x 30, overlapping the cone by 2 so no seam shows.
        c.FillRect(14f, 36f, 16f, 24f, White);
        Span<Vector2> cone = [new(28f, 36f), new(50f, 16f), new(50f, 80f), new(28f, 60f)];
        c.FillPolygon(cone, White);
    }

    private static Sprite Draw(string name, int size, Action<PixelCanvas> paint)
    {
        var canvas = new PixelCanvas(size, size);
        canvas.Clear(new Color32(0, 0, 0, 0));
        paint(canvas);
        return new Sprite(canvas.ToTexture(name), name);
    }
}
