using System.Numerics;
using Engine.Input;
using Engine.Render;
using Engine.Tween;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: an image or a text. It has a colour (with its opacity), can be hit by pointers
/// when <see cref="RaycastTarget"/> is set, and is drawn in hierarchy order (children over parents, later
/// siblings over earlier ones). Colour and fade tweens drive it through <see cref="IColorTarget"/>.
/// </summary>
public abstract class Graphic : Scene.Behaviour, IColorTarget
{
    private Color color = Color.White;

    /// <summary>The tint (for an image) or text colour; its alpha is the opacity.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(float.IsFinite(value) ? value : 1f);
    }

    Vector4 IColorTarget.Color
    {
        get => color.ToVector4();
        set => color = new Color(value.X, value.Y, value.Z, value.W);
    }

    /// <summary>When true, pointers that hit this graphic reach its object (and bubble up from there).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a control's state multiplies in (pressed, disabled...). Set by <see cref="Selectable"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The nearest canvas at or above this graphic.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle in canvas units relative to its pivot.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>The on-screen bounding box in pixels (origin top-left, y down).</summary>
    public Rect ScreenRect => RectTransform.ScreenRect;

    public bool ContainsScreenPoint(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected internal override void OnAttached() => RectTransform.Of(GameObject);

    /// <summary>Draws the graphic into its laid-out rectangle with the subtree's opacity.</summary>
    internal abstract void Paint(UiPainter painter, in UiNode node, float groupAlpha);

    /// <summary>True when the point (element units, relative to the pivot) counts as a hit; the whole rectangle by default.</summary>
    internal virtual bool HitLocal(Vector2 local, in Rect rect) => true;
}
