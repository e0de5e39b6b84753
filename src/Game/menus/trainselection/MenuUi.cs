using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;
using RaptorRails.UI;

namespace RaptorRails.Menus;

/// <summary>Small builders the menu pages share: placed labels, bound buttons, panels, the fade screen and pop-in motions.</summary>
public static class MenuUi
{
    /// <summary>A text in its own rectangle.</summary>
    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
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

    /// <summary>A button that hands its own name to <paramref name="page"/> and shrinks while held.</summary>
    public static Button Button(IButtonPage page, Transform parent, string name, string? caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, int fontSize = 26)
    {
        Button b = UiFactory.Button(parent, name, caption, anchor, position, size, color, fontSize);
        b.GameObject.AddComponent<ButtonAnimation>();
        ClickEventManager.Bind(b, page);
        return b;
    }

    /// <summary>A rounded panel of a fixed size that takes no touches.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 18f)
    {
        Image img = UiFactory.Image(parent, name, anchor, position, size, color);
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>An icon that takes no touches.</summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null)
    {
        Image img = UiFactory.Image(parent, name, anchor, position, size, tint ?? Color.White, sprite);
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>
    /// Makes <paramref name="obj"/> slide in to its place when its group plays forward and out off
    /// the screen backward, from the side it is anchored to. Both ends are fixed places, so showing a
    /// shown group (or hiding a hidden one) leaves it where it is.
    /// </summary>
    public static void PopIn(GameObject obj, float delay = 0f, float time = 0.45f)
    {
        RectTransform rt = RectTransform.Of(obj);
        Vector2 a = rt.AnchorMin;
        Vector2 away = a.X < 0.4f ? new Vector2(-900f, 0f)
            : a.X > 0.6f ? new Vector2(900f, 0f)
            : a.Y > 0.6f ? new Vector2(0f, 500f)
            : a.Y < 0.4f ? new Vector2(0f, -500f)
            : new Vector2(0f, -900f);
        Vector3 home = obj.Transform.LocalPosition;
        var start = new Vector3(home.X + away.X, home.Y + away.Y, home.Z);
        obj.Transform.LocalPosition = start;
        obj.AddComponent(new MoveUIBase
        {
            moveToPos = true,
            _pos = home / MoveUIBase.WorldUnit,
            startPos = start / MoveUIBase.WorldUnit,
            time = time,
            delay = delay,
            effectType = EaseType.EaseOutCubic,
        });
    }

    /// <summary>
    /// The page's fade group on a canvas above everything: a black screen that clears when the
    /// group plays forward (the page fades in) and comes back when it plays backward (before leaving).
    /// </summary>
    public static ButtonAnims FadeScreen(string name)
    {
        Canvas canvas = UiFactory.Canvas(name, 90);
        Image black = UiFactory.Panel(canvas.Transform, "FadeImage", Color.Black);
        black.RaycastTarget = false;
        black.GameObject.AddComponent(new MoveUIBase { alphaFade = true, alphaVal = 0.0001f, time = 0.5f, effectType = EaseType.Linear });
        return canvas.GameObject.AddComponent(new ButtonAnims { mb_IsOnStart = true });
    }
}
