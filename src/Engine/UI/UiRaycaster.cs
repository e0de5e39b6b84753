using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Finds the graphic a pointer is over: the topmost raycast target under the point, by canvas sorting order
/// and then hierarchy order (children over parents, later siblings over earlier ones). Inactive objects,
/// disabled graphics, disabled canvases and canvas groups that do not block raycasts are passed over.
/// Pure maths on the layout, so it works headless.
/// </summary>
public static class UiRaycaster
{
    private static Canvas[] roots = new Canvas[8];

    /// <summary>The topmost hit graphic at a screen point (pixels, origin top-left), or null.</summary>
    public static Graphic? RaycastGraphic(Vector2 screenPoint) => RaycastGraphic(screenPoint, Screen.Width, Screen.Height);

    public static Graphic? RaycastGraphic(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        int n = UiRoots.Collect(ref roots);
        for (int i = n - 1; i >= 0; i--)
        {
            Canvas c = roots[i];
            if (!UiRoots.TryRootNode(c, screenWidth, screenHeight, out UiNode node))
            {
                continue;
            }

            UiRoots.Inherited(c, out _, out bool blocks);
            Graphic? hit = HitTree(c.Transform, node, true, blocks, screenPoint);
            if (hit != null)
            {
                Array.Clear(roots, 0, n);
                return hit;
            }
        }

        Array.Clear(roots, 0, n);
        return null;
    }

    /// <summary>The object of the topmost hit graphic, or null.</summary>
    public static GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.GameObject;

    private static Graphic? HitTree(Transform t, in UiNode node, bool isRoot, bool blocks, Vector2 p)
    {
        GameObject obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }

        UiRoots.Scan(obj, isRoot, out _, out CanvasGroup? group, out bool skip);
        if (skip)
        {
            return null;
        }

        if (group != null)
        {
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            Transform child = t.GetChild(i);
            UiNode childNode = UiLayout.Child(node, child, child.GameObject.GetComponent<RectTransform>());
            Graphic? hit = HitTree(child, childNode, false, blocks, p);
            if (hit != null)
            {
                return hit;
            }
        }

        if (!blocks)
        {
            return null;
        }

        IReadOnlyList<Component> comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.Enabled && !g.IsDestroyed && node.Contains(p) &&
                node.ToScreen.TryInvert(out UiMatrix inv) && g.HitLocal(inv.Apply(p), node.Local))
            {
                return g;
            }
        }

        return null;
    }
}
