using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>How a canvas is drawn. Only the overlay over the 3-D view exists.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
}

/// <summary>How canvas units become screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The layout is authored for <see cref="Canvas.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a piece of UI drawn over the 3-D view. A canvas on an object with no canvas above it is a root
/// canvas: its rectangle is the whole screen. Root canvases draw in <see cref="SortingOrder"/> (higher on top;
/// equal orders in creation order). Disabling the canvas hides its whole subtree and takes it out of hit
/// testing; that is how popups are shown and hidden. A canvas nested inside another is drawn with its parent
/// unless <see cref="OverrideSorting"/> gives it its own place in the order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Registry = new();
    private static readonly Predicate<Canvas> Stale = c => c.world != World.Current || c.IsDestroyed;
    private static int nextSequence;
    private World? world;

    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw in its own <see cref="SortingOrder"/> instead of with its parent.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is authored for (1280x720).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the width, 1 with the height; between, a blend (in log space) of the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    internal int Sequence { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Scene.Transform? p = Transform.Parent; p != null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The topmost canvas of this one's chain (itself when it is a root).</summary>
    public Canvas RootCanvas => FindRoot(Transform) ?? this;

    /// <summary>Canvas units to screen pixels for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        float logW = MathF.Log2(MathF.Max(screenWidth, 1) / ReferenceResolution.X);
        float logH = MathF.Log2(MathF.Max(screenHeight, 1) / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + ((logH - logW) * m));
    }

    /// <summary>The topmost canvas at or above this transform, or null when it is not under a canvas.</summary>
    public static Canvas? FindRoot(Scene.Transform t)
    {
        Canvas? root = null;
        for (Scene.Transform? p = t; p != null; p = p.Parent)
        {
            Canvas? c = p.GameObject.GetComponent<Canvas>();
            if (c != null)
            {
                root = c;
            }
        }

        return root;
    }

    /// <summary>Every canvas of the current world, in creation order. Do not modify.</summary>
    internal static List<Canvas> All
    {
        get
        {
            Registry.RemoveAll(Stale);
            return Registry;
        }
    }

    protected internal override void OnAttached()
    {
        world = World.Current;
        Sequence = nextSequence++;
        Registry.Add(this);
        RectTransform.Of(GameObject);
    }

    protected internal override void OnDetached() => Registry.Remove(this);
}

/// <summary>
/// Fades, locks or lets clicks through a whole subtree: <see cref="Alpha"/> multiplies the opacity of every
/// graphic below, <see cref="Interactable"/> false disables every control below, <see cref="BlocksRaycasts"/>
/// false makes the subtree invisible to pointers. (Not a fade target of its own: fade tweens already reach
/// every graphic below, and fading both would square the opacity.)
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
