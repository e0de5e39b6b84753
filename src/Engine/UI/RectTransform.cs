using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle.
///
/// Units are canvas units: reference pixels of the canvas (1280x720 by default), x to the right and y UP,
/// scaled to the screen by the canvas. The anchors are fractions of the parent's rectangle (0,0 its
/// bottom-left, 1,1 its top-right); <see cref="SizeDelta"/> is the size beyond the anchors' span;
/// <see cref="Pivot"/> is the point of the element (0..1 of its own size) that sits at the anchor reference
/// point plus <see cref="AnchoredPosition"/>.
///
/// Mapping onto the object's <see cref="Scene.Transform"/>: the anchored position IS
/// <c>Transform.LocalPosition.X/Y</c> (z is free and ignored by layout), the element scales about its pivot
/// by <c>Transform.LocalScale.X/Y</c> and rotates about its pivot by <c>Transform.LocalRotation</c> (a
/// rotation about z turns it in the screen plane; about x or y it foreshortens, like a card flipping).
/// Children are laid out in the parent's unscaled rectangle and then follow its scale and rotation. So move,
/// scale and rotate tweens of a UI object in local space move, scale and turn it on screen, in canvas units.
/// The object's world position is the sum of anchored positions up the chain, not a screen position: use
/// <see cref="ScreenRect"/> or <see cref="UiQuery"/> for where it is on screen.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The pivot's offset from the anchor reference point: <c>Transform.LocalPosition.X/Y</c>.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (sizeDelta * pivot);
        set
        {
            Vector2 offset = value - (AnchoredPosition - (sizeDelta * pivot));
            sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            Vector2 offset = value - (AnchoredPosition + (sizeDelta * (Vector2.One - pivot)));
            sizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The element's rectangle in its own canvas units, relative to its pivot (before its scale and rotation).</summary>
    public Rect Rect => UiLayout.TryCompute(Transform, Screen.Width, Screen.Height, out UiNode n) ? n.Local : new Rect(-sizeDelta.X * pivot.X, -sizeDelta.Y * pivot.Y, sizeDelta.X, sizeDelta.Y);

    /// <summary>The on-screen bounding box in pixels, origin top-left, y down; empty when not under a canvas.</summary>
    public Rect ScreenRect => UiLayout.TryCompute(Transform, Screen.Width, Screen.Height, out UiNode n) ? n.ScreenBounds : default;

    /// <summary>The screen point (pixels, origin top-left) of the rectangle's centre.</summary>
    public Vector2 ScreenCenter => UiLayout.TryCompute(Transform, Screen.Width, Screen.Height, out UiNode n) ? n.ToScreen.Apply(n.Local.Center) : default;

    /// <summary>True when the screen point (pixels, origin top-left) falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        UiLayout.TryCompute(Transform, Screen.Width, Screen.Height, out UiNode n) && n.Contains(screenPoint);

    /// <summary>The rectangle's RectTransform, added with the defaults (centred, 100x100) when missing.</summary>
    public static RectTransform Of(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Fills the parent: anchors at its corners, no extra size, no offset.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// Places a fixed-size element: anchored (and pivoted) at <paramref name="anchor"/> of the parent, offset by
    /// <paramref name="position"/>, <paramref name="size"/> canvas units large.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Stretches between two anchors with pixel insets (offsetMin from the lower-left, offsetMax from the upper-right).</summary>
    public RectTransform Span(Vector2 anchorMinimum, Vector2 anchorMaximum, Vector2 offsetMinimum, Vector2 offsetMaximum)
    {
        anchorMin = anchorMinimum;
        anchorMax = anchorMaximum;
        OffsetMin = offsetMinimum;
        OffsetMax = offsetMaximum;
        return this;
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Rect parent = ParentRect();
        if (axis == 0)
        {
            sizeDelta = new Vector2(size - (parent.Width * (anchorMax.X - anchorMin.X)), sizeDelta.Y);
        }
        else
        {
            sizeDelta = new Vector2(sizeDelta.X, size - (parent.Height * (anchorMax.Y - anchorMin.Y)));
        }
    }

    private Rect ParentRect()
    {
        Scene.Transform? parent = Transform.Parent;
        if (parent != null && UiLayout.TryCompute(parent, Screen.Width, Screen.Height, out UiNode n))
        {
            return n.Local;
        }

        return default;
    }
}
