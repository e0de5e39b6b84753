/*
 * Supplies the shared menu palette and five pictures painted in code. Each picture property fills
 * its own private field on the first read: Draw makes a square canvas, runs the property's paint
 * steps and wraps the resulting texture as a sprite. Later reads return that same sprite, so its
 * users share one object.
 */
using System.Numerics;
using Engine.Render;
using Engine.UI;

namespace RaptorRails.Menus;

/// <summary>The menu pages' colours and their few pictures (coin, lock, arrows), drawn once.</summary>
public static class MenuArt
{
    public static readonly Color Panel = new(0.07f, 0.09f, 0.12f, 0.78f);
    public static readonly Color PanelLight = new(0.14f, 0.17f, 0.22f, 0.92f);
    public static readonly Color Go = new(0.2f, 0.72f, 0.32f);
    public static readonly Color Buy = new(0.95f, 0.6f, 0.12f);
    public static readonly Color Connect = new(0.23f, 0.4f, 0.78f);
    public static readonly Color Video = new(0.55f, 0.3f, 0.78f);
    public static readonly Color Neutral = new(0.24f, 0.42f, 0.7f);
    public static readonly Color Quiet = new(0.38f, 0.4f, 0.44f);
    public static readonly Color Close = new(0.82f, 0.24f, 0.2f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);
    public static readonly Color Dim = new(0.78f, 0.82f, 0.88f);

    private static Sprite? coin;
    private static Sprite? padlock;
    private static Sprite? arrowLeft;
    private static Sprite? arrowRight;
    private static Sprite? play;

    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>A gold coin with a rim.</summary>
    public static Sprite Coin => coin ??= Draw("MenuCoin", 96, c =>
    {
        // The smaller disc painted on top leaves a rim 44 − 36 = 8 wide, so the darker disc has to
        // come first.
        c.FillCircle(48f, 48f, 44f, new Color32(196, 138, 20, 255));
        c.FillCircle(48f, 48f, 36f, new Color32(250, 204, 60, 255));
        c.FillRoundedRect(40f, 26f, 16f, 44f, 6f, new Color32(214, 156, 30, 255));
    });

    /// <summary>A padlock.</summary>
    public static Sprite Lock => padlock ??= Draw("MenuLock", 96, c =>
    {
        c.StrokeCircle(48f, 36f, 20f, 9f, White);
        // Painted after the ring, the body covers it from y 40 on and leaves the rest showing as
        // the shackle.
        c.FillRoundedRect(18f, 40f, 60f, 48f, 8f, White);
        c.FillCircle(48f, 60f, 7f, new Color32(60, 60, 66, 255));
        c.FillRect(45f, 60f, 6f, 16f, new Color32(60, 60, 66, 255));
    });

    public static Sprite ArrowLeft => arrowLeft ??= Draw("MenuArrowLeft", 96, c =>
    {
        Span<Vector2> p = [new(64f, 12f), new(76f, 24f), new(50f, 48f), new(76f, 72f), new(64f, 84f), new(26f, 48f)];
        c.FillPolygon(p, White);
    });

    public static Sprite ArrowRight => arrowRight ??= Draw("MenuArrowRight", 96, c =>
    {
        // Mirrors ArrowLeft about x = 48: each x becomes 96 − x, so the tip moves from 26 to 70
        // and the notch from 50 to 46.
        Span<Vector2> p = [new(32f, 12f), new(70f, 48f), new(32f, 84f), new(20f, 72f), new(46f, 48f), new(20f, 24f)];
        c.FillPolygon(p, White);
    });

    /// <summary>A play triangle (the video-unlock control).</summary>
    public static Sprite PlayTriangle => play ??= Draw("MenuPlay", 96, c =>
    {
        c.FillCircle(48f, 48f, 44f, new Color32(255, 255, 255, 60));
        Span<Vector2> p = [new(36f, 24f), new(74f, 48f), new(36f, 72f)];
        c.FillPolygon(p, White);
    });

    /// <summary>
    /// Paints anew on every call; the one-time drawing comes from the ??= in the properties. If
    /// paint throws, the field stays null and the next read tries again.
    /// </summary>
    private static Sprite Draw(string name, int size, Action<PixelCanvas> paint)
    {
        var canvas = new PixelCanvas(size, size);
        paint(canvas);
        return new Sprite(canvas.ToTexture(name), name);
    }
}
