using System.Numerics;
using Engine.Render;

namespace Engine.UI;

/// <summary>Whether an image shows all of itself or a filled part.</summary>
public enum ImageType
{
    Simple,

    /// <summary>Shows <see cref="Image.FillAmount"/> of itself, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Fills along x; origin 0 from the left, 1 from the right.</summary>
    Horizontal,

    /// <summary>Fills along y; origin 0 from the bottom, 1 from the top.</summary>
    Vertical,

    /// <summary>Sweeps around the centre; origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>
/// A picture or a plain (optionally rounded) rectangle, tinted by <see cref="Graphic.Color"/>. Without a
/// sprite it is a solid rectangle of the colour. It can show part of itself (<see cref="Type"/> Filled), keep
/// the sprite's proportions, and cast a soft drop shadow.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>The picture's texture: the same as <see cref="Sprite"/> (the name pages use for it).</summary>
    public Sprite? MainTexture
    {
        get => Sprite;
        set => Sprite = value;
    }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0 to 1: how much shows when <see cref="Type"/> is Filled (it has no effect on a Simple image).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (on screen) when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units; a radius of half the short side makes a pill or a circle. Plain rectangles only.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draws a soft shadow under the image (the HUD look).</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Shadow offset in canvas units (y up, so (0, -4) drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>How far the shadow's edge fades out, in canvas units.</summary>
    public float ShadowSoftness { get; set; } = 8f;

    /// <summary>Sizes the rectangle to the sprite's own size (a point anchor at the current lower-left anchor).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
        {
            return;
        }

        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>
    /// The area the picture covers inside a rectangle of this size (drawing space: origin top-left, y down):
    /// the whole of it, or the sprite's proportions centred when <see cref="PreserveAspect"/> is set.
    /// </summary>
    public Rect ContentRect(float width, float height)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Width <= 0 || Sprite.Height <= 0 || width <= 0 || height <= 0)
        {
            return new Rect(0, 0, width, height);
        }

        float aspect = Sprite.Width / Sprite.Height;
        if (width / height > aspect)
        {
            float w = height * aspect;
            return new Rect((width - w) * 0.5f, 0, w, height);
        }

        float h = width / aspect;
        return new Rect(0, (height - h) * 0.5f, width, h);
    }

    /// <summary>
    /// The shown part for a horizontal or vertical fill, as fractions (u0, v0, u1, v1) of the content rect in
    /// drawing space (v down). A Simple image or a radial fill gives the whole.
    /// </summary>
    public (float U0, float V0, float U1, float V1) FillBox()
    {
        if (Type != ImageType.Filled)
        {
            return (0f, 0f, 1f, 1f);
        }

        float f = fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 1 ? (1f - f, 0f, 1f, 1f) : (0f, 0f, f, 1f),

            // origin 0 fills from the bottom, which is the far end in drawing space (v down)
            FillMethod.Vertical => FillOrigin == 1 ? (0f, 0f, 1f, f) : (0f, 1f - f, 1f, 1f),
            _ => (0f, 0f, 1f, 1f),
        };
    }

    internal override void Paint(UiPainter painter, in UiNode node, float groupAlpha) => painter.PaintImage(this, node, groupAlpha);
}
