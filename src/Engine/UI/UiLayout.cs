using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A laid-out element: its rectangle in its own canvas units relative to its pivot (y up) and the map from
/// those units to screen pixels (origin top-left, y down).
/// </summary>
public readonly struct UiNode
{
    public UiNode(UiMatrix toScreen, Rect local)
    {
        ToScreen = toScreen;
        Local = local;
    }

    public UiMatrix ToScreen { get; }

    public Rect Local { get; }

    public Rect ScreenBounds => ToScreen.ApplyBounds(Local);

    public bool Contains(Vector2 screenPoint)
    {
        if (!ToScreen.TryInvert(out UiMatrix inv))
        {
            return false;
        }

        Vector2 p = inv.Apply(screenPoint);
        return p.X >= Local.XMin && p.X <= Local.XMax && p.Y >= Local.YMin && p.Y <= Local.YMax;
    }

    /// <summary>
    /// The map used for drawing: from the element's drawing space (origin at the rectangle's top-left corner,
    /// x right, y down, canvas units) to screen pixels.
    /// </summary>
    public UiMatrix DrawMatrix => ToScreen.Then(new UiMatrix(1f, 0f, 0f, -1f, Local.XMin, Local.YMax));
}

/// <summary>The layout arithmetic: pure maths on rectangles, the same with and without a window.</summary>
public static class UiLayout
{
    private static readonly Quaternion IdentityRotation = Quaternion.Identity;

    /// <summary>The root canvas's node: its rectangle is the whole screen in canvas units.</summary>
    public static UiNode Root(Canvas canvas, int screenWidth, int screenHeight)
    {
        float sf = canvas.ComputeScaleFactor(screenWidth, screenHeight);
        var size = new Vector2(screenWidth / sf, screenHeight / sf);
        RectTransform? rt = canvas.GameObject.GetComponent<RectTransform>();
        Vector2 pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        var canvasToScreen = new UiMatrix(sf, 0f, 0f, -sf, 0f, screenHeight);
        Vector2 pivotPos = size * pivot;
        UiMatrix m = canvasToScreen.Then(Local(canvas.Transform, pivotPos));
        return new UiNode(m, new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y));
    }

    /// <summary>A child laid out in its parent's rectangle. An object without a RectTransform fills its parent.</summary>
    public static UiNode Child(in UiNode parent, Transform child, RectTransform? rt)
    {
        Vector2 anchorMin = Vector2.Zero;
        Vector2 anchorMax = Vector2.One;
        Vector2 pivot = new(0.5f, 0.5f);
        Vector2 sizeDelta = Vector2.Zero;
        if (rt != null)
        {
            anchorMin = rt.AnchorMin;
            anchorMax = rt.AnchorMax;
            pivot = rt.Pivot;
            sizeDelta = rt.SizeDelta;
        }

        Rect pr = parent.Local;
        Vector2 aMin = pr.Min + (anchorMin * pr.Size);
        Vector2 aMax = pr.Min + (anchorMax * pr.Size);
        Vector2 size = aMax - aMin + sizeDelta;
        Vector3 lp = child.LocalPosition;
        Vector2 pivotPos = aMin + ((aMax - aMin) * pivot) + new Vector2(lp.X, lp.Y);
        return new UiNode(parent.ToScreen.Then(Local(child, pivotPos)), new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y));
    }

    /// <summary>Lays out one element by walking up to its root canvas; false when it is not under a canvas.</summary>
    public static bool TryCompute(Transform t, int screenWidth, int screenHeight, out UiNode node)
    {
        Canvas? root = Canvas.FindRoot(t);
        if (root == null)
        {
            node = default;
            return false;
        }

        node = Compute(t, root, screenWidth, screenHeight);
        return true;
    }

    private static UiNode Compute(Transform t, Canvas root, int w, int h)
    {
        if (t == root.Transform || t.Parent == null)
        {
            return Root(root, w, h);
        }

        UiNode parent = Compute(t.Parent, root, w, h);
        return Child(parent, t, t.GameObject.GetComponent<RectTransform>());
    }

    /// <summary>The element's own scale and rotation about its pivot, placed at its pivot point.</summary>
    private static UiMatrix Local(Transform t, Vector2 pivotPos)
    {
        Vector3 s = t.LocalScale;
        Quaternion q = t.LocalRotation;
        if (q.Equals(IdentityRotation))
        {
            return new UiMatrix(s.X, 0f, 0f, s.Y, pivotPos.X, pivotPos.Y);
        }

        Vector3 rx = Vector3.Transform(Vector3.UnitX, q);
        Vector3 ry = Vector3.Transform(Vector3.UnitY, q);
        return new UiMatrix(rx.X * s.X, rx.Y * s.X, ry.X * s.Y, ry.Y * s.Y, pivotPos.X, pivotPos.Y);
    }
}
