using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Services.Overlays;

/// <summary>The look shared by the services' drawn overlays: kept-alive canvases above every page.</summary>
internal static class OverlayKit
{
    public static readonly Color Window = new(0.12f, 0.15f, 0.18f, 1f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Go = new(0.2f, 0.72f, 0.32f);
    public static readonly Color Stop = new(0.85f, 0.2f, 0.18f);
    public static readonly Color Neutral = new(0.24f, 0.42f, 0.7f);
    public static readonly Color Quiet = new(0.38f, 0.4f, 0.44f);
    public static readonly Color Warn = new(1f, 0.78f, 0.1f);
    public static readonly Color Text = Color.White;
    public static readonly Color Dim = new(0.8f, 0.84f, 0.88f);

    /// <summary>Sorting orders: banners over pages, then alerts, adverts, and toasts over everything.</summary>
    public const int BannerOrder = 800;
    public const int ConsentOrder = 850;
    public const int AlertOrder = 900;
    public const int AdvertOrder = 950;
    public const int ToastOrder = 1000;

    /// <summary>A root canvas on its own object that survives scene loads (call DontDestroyOnLoad again once its children are made, so they go with it).</summary>
    public static Canvas KeptCanvas(string name, int order)
    {
        Canvas c = UiFactory.Canvas(name, order);
        GameObject.DontDestroyOnLoad(c.GameObject);
        return c;
    }

    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var obj = new GameObject(name, parent);
        RectTransform.Of(obj).Place(anchor, position, size);
        Text t = obj.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, Color? textColor = null)
    {
        Button b = UiFactory.Button(parent, name, caption, anchor, position, size, color, 26, textColor);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>The controls found by <see cref="CoversAControl"/>, kept so the check allocates nothing.</summary>
    private static readonly List<Selectable> Controls = new();

    /// <summary>True when a shown control of a canvas other than <paramref name="own"/> lies under <paramref name="area"/> (screen pixels).</summary>
    public static bool CoversAControl(Canvas own, Rect area)
    {
        GameObject.FindObjectsOfType(Controls);
        bool covers = false;
        for (int i = 0; i < Controls.Count && !covers; i++)
        {
            Selectable s = Controls[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled || Canvas.FindRoot(s.Transform) == own)
            {
                continue;
            }

            Rect? r = UiQuery.ScreenRectOf(s.GameObject);
            covers = r != null && r.Value.Overlaps(area);
        }

        Controls.Clear();
        return covers;
    }
}
