using Engine.Loop;
using Engine.Scene;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Draws every shown canvas over the 3-D view (draw order 100), bottom canvas first, each tree in hierarchy
/// order, scaled to the window. Create it only once the window is open; headless runs never make one.
/// </summary>
public sealed class UiRenderer : IDrawLayer, IDisposable
{
    private readonly FontLibrary fonts;
    private readonly UiPainter painter;
    private Canvas[] roots = new Canvas[8];

    public UiRenderer()
    {
        fonts = new FontLibrary();
        painter = new UiPainter(fonts);
        TextMetrics.Current = fonts;
    }

    public int DrawOrder => 100;

    /// <summary>Creates the renderer and adds it to the window's draw layers (once).</summary>
    /// <summary>Starts looking up the system's fonts on a worker thread, for the renderer installed next.</summary>
    public static void FindFontsAhead() => FontLibrary.FindFacesAhead();

    public static UiRenderer Install()
    {
        foreach (IDrawLayer layer in DrawLayers.All)
        {
            if (layer is UiRenderer r)
            {
                return r;
            }
        }

        var renderer = new UiRenderer();
        DrawLayers.Add(renderer);
        return renderer;
    }

    public void Draw(int width, int height)
    {
        if (!Render.Gpu.GpuContext.Available)
        {
            return;
        }

        fonts.BeginFrame();
        int n = UiRoots.Collect(ref roots);
        if (n == 0)
        {
            return;
        }

        // mirrored or flipped elements must not be culled as back faces
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < n; i++)
        {
            Canvas c = roots[i];
            if (UiRoots.TryRootNode(c, width, height, out UiNode node))
            {
                UiRoots.Inherited(c, out float alpha, out _);
                DrawTree(c.Transform, node, true, alpha);
            }
        }

        Array.Clear(roots, 0, n);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTree(Scene.Transform t, in UiNode node, bool isRoot, float alpha)
    {
        GameObject obj = t.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        UiRoots.Scan(obj, isRoot, out _, out CanvasGroup? group, out bool skip);
        if (skip)
        {
            return;
        }

        if (group != null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }

        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                g.Paint(painter, node, alpha);
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Scene.Transform child = t.GetChild(i);
            DrawTree(child, UiLayout.Child(node, child, child.GameObject.GetComponent<RectTransform>()), false, alpha);
        }
    }

    public void Dispose()
    {
        DrawLayers.Remove(this);
        if (TextMetrics.Current == fonts)
        {
            TextMetrics.Current = EstimatedTextMetrics.Instance;
        }

        fonts.Dispose();
    }
}
