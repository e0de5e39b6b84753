namespace Engine.Loop;

/// <summary>Something the window host draws each frame: the 3-D view, the UI overlay, debug text.</summary>
public interface IDrawLayer
{
    /// <summary>Lower draws first (the 3-D view is 0, the UI 100, overlays above).</summary>
    int DrawOrder { get; }

    /// <summary>Draws into the current frame; width and height are the window's size in pixels.</summary>
    void Draw(int width, int height);
}

/// <summary>The layers the window host draws, in order.</summary>
public static class DrawLayers
{
    private static readonly List<IDrawLayer> Layers = new();

    public static IReadOnlyList<IDrawLayer> All => Layers;

    public static void Add(IDrawLayer layer)
    {
        if (!Layers.Contains(layer))
        {
            Layers.Add(layer);
            Layers.Sort((a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
        }
    }

    public static void Remove(IDrawLayer layer) => Layers.Remove(layer);

    public static void Clear() => Layers.Clear();
}
