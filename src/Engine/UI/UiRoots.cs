using Engine.Scene;

namespace Engine.UI;

/// <summary>The canvases that draw and take pointers this frame, bottom first.</summary>
internal static class UiRoots
{
    /// <summary>
    /// Fills <paramref name="buffer"/> with the shown root canvases and the nested canvases that sort on their
    /// own, in drawing order (sorting order, then creation order). Returns how many.
    /// </summary>
    public static int Collect(ref Canvas[] buffer)
    {
        List<Canvas> all = Canvas.All;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Canvas c = all[i];
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy || !c.GameObject.SceneData.Activated)
            {
                continue;
            }

            if (!c.IsRootCanvas && !(c.OverrideSorting && AncestorCanvasesEnabled(c.Transform)))
            {
                continue;
            }

            if (n == buffer.Length)
            {
                Array.Resize(ref buffer, Math.Max(8, n * 2));
            }

            // insertion keeps the order stable and allocates nothing
            int j = n++;
            while (j > 0 && Before(c, buffer[j - 1]))
            {
                buffer[j] = buffer[j - 1];
                j--;
            }

            buffer[j] = c;
        }

        return n;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence < b.Sequence);

    /// <summary>True when no canvas above this transform is disabled.</summary>
    internal static bool AncestorCanvasesEnabled(Transform t)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            Canvas? c = p.GameObject.GetComponent<Canvas>();
            if (c != null && !c.Enabled)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The layout of a draw root: the whole screen for a root canvas, its place for a nested one.</summary>
    public static bool TryRootNode(Canvas c, int width, int height, out UiNode node)
    {
        if (c.IsRootCanvas)
        {
            node = UiLayout.Root(c, width, height);
            return true;
        }

        return UiLayout.TryCompute(c.Transform, width, height, out node);
    }

    /// <summary>The opacity and pointer blocking that canvas groups above a nested draw root pass down to it.</summary>
    public static void Inherited(Canvas c, out float alpha, out bool blocks)
    {
        alpha = 1f;
        blocks = true;
        if (c.IsRootCanvas)
        {
            return;
        }

        for (Transform? p = c.Transform.Parent; p != null; p = p.Parent)
        {
            CanvasGroup? g = p.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// What one object of a canvas tree holds: its RectTransform, its canvas group, and whether a nested canvas
    /// hides it (disabled) or takes it out of this tree (sorting on its own).
    /// </summary>
    public static void Scan(GameObject obj, bool isDrawRoot, out RectTransform? rt, out CanvasGroup? group, out bool skip)
    {
        rt = null;
        group = null;
        skip = false;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component comp = comps[i];
            if (comp.IsDestroyed)
            {
                continue;
            }

            switch (comp)
            {
                case RectTransform r:
                    rt = r;
                    break;
                case Canvas canvas when !isDrawRoot:
                    if (!canvas.Enabled || canvas.OverrideSorting)
                    {
                        skip = true;
                    }

                    break;
                case CanvasGroup g when g.Enabled:
                    group = g;
                    break;
            }
        }
    }
}
