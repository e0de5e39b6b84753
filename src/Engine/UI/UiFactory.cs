using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Builds the usual UI pieces in code, wired the way the controls expect (a button's label is its child
/// "Text"; a slider has "Background", "Fill Area/Fill" and "Handle Slide Area/Handle"; a text field has
/// "Text" and "Placeholder"). Sizes and positions are canvas units; see <see cref="RectTransform.Place"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas (or a nested one when <paramref name="parent"/> is under a canvas).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var obj = new GameObject(name, parent);
        Canvas c = obj.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        RectTransform.Of(obj).Stretch();
        return c;
    }

    /// <summary>A plain object with a rectangle that fills its parent (a group to move or hide together).</summary>
    public static RectTransform Group(Transform parent, string name)
    {
        var obj = new GameObject(name, parent);
        return RectTransform.Of(obj).Stretch();
    }

    /// <summary>A solid (optionally rounded) rectangle that fills its parent.</summary>
    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var obj = new GameObject(name, parent);
        RectTransform.Of(obj).Stretch();
        Image img = obj.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>An image of a fixed size, anchored and pivoted at <paramref name="anchor"/> of its parent.</summary>
    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var obj = new GameObject(name, parent);
        RectTransform.Of(obj).Place(anchor, position, size);
        Image img = obj.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A text that fills its parent.</summary>
    public static Text Label(Transform parent, string name, string content, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var obj = new GameObject(name, parent);
        RectTransform.Of(obj).Stretch();
        Text t = obj.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded button with a centred caption in its child "Text" (no caption when null).</summary>
    public static Button Button(Transform parent, string name, string? caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, int fontSize = 28, Color? textColor = null)
    {
        Image bg = Image(parent, name, anchor, position, size, color);
        bg.CornerRadius = MathF.Min(size.X, size.Y) * 0.2f;
        bg.Shadow = true;
        Button b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        if (caption != null)
        {
            Label(bg.Transform, "Text", caption, fontSize, textColor ?? Color.White, TextAnchor.MiddleCenter, true);
        }

        return b;
    }

    /// <summary>
    /// A slider: a rounded track ("Background"), a fill ("Fill Area/Fill") and a round handle
    /// ("Handle Slide Area/Handle"). BottomToTop makes a vertical one (a throttle).
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, SliderDirection direction, Color track, Color fill, Color handle, float min = 0f, float max = 1f)
    {
        var obj = new GameObject(name, parent);
        RectTransform.Of(obj).Place(anchor, position, size);
        bool vertical = direction == SliderDirection.BottomToTop || direction == SliderDirection.TopToBottom;
        float thick = vertical ? size.X : size.Y;

        Image bg = Panel(obj.Transform, "Background", track, thick * 0.5f);
        bg.Shadow = true;

        RectTransform fillArea = Group(obj.Transform, "Fill Area");
        var fillObj = new GameObject("Fill", fillArea.Transform);
        RectTransform fillRt = RectTransform.Of(fillObj);
        fillRt.SizeDelta = Vector2.Zero;
        Image fillImg = fillObj.AddComponent<Image>();
        fillImg.Color = fill;
        fillImg.CornerRadius = thick * 0.5f;
        fillImg.RaycastTarget = false;

        RectTransform handleArea = Group(obj.Transform, "Handle Slide Area");
        var handleObj = new GameObject("Handle", handleArea.Transform);
        RectTransform handleRt = RectTransform.Of(handleObj);

        // the handle spans the track's thickness by its anchors; a little more makes it a round knob
        handleRt.SizeDelta = vertical ? new Vector2(thick * 0.4f, thick * 1.4f) : new Vector2(thick * 1.4f, thick * 0.4f);
        Image handleImg = handleObj.AddComponent<Image>();
        handleImg.Color = handle;
        handleImg.CornerRadius = thick;
        handleImg.Shadow = true;

        Slider s = obj.AddComponent<Slider>();
        s.TargetGraphic = handleImg;
        s.Direction = direction;
        s.MinValue = min;
        s.MaxValue = max;
        s.FillRect = fillRt;
        s.HandleRect = handleRt;
        s.SetValueWithoutNotify(min);
        return s;
    }

    /// <summary>A dropdown showing the chosen option in its child "Label".</summary>
    public static Dropdown Dropdown(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, IEnumerable<string> options, int fontSize = 24)
    {
        Image bg = Image(parent, name, anchor, position, size, Color.White);
        bg.CornerRadius = MathF.Min(12f, size.Y * 0.25f);
        bg.Shadow = true;
        Text caption = Label(bg.Transform, "Label", string.Empty, fontSize, new Color(0.12f, 0.12f, 0.12f), TextAnchor.MiddleLeft);
        RectTransform crt = caption.RectTransform;
        crt.OffsetMin = new Vector2(size.Y * 0.35f, 0f);
        crt.OffsetMax = new Vector2(-size.Y, 0f);
        Text arrow = Label(bg.Transform, "Arrow", "▼", (int)(fontSize * 0.8f), new Color(0.3f, 0.3f, 0.3f));
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-size.Y * 0.2f, 0f), new Vector2(size.Y * 0.6f, size.Y));
        Dropdown d = bg.GameObject.AddComponent<Dropdown>();
        d.TargetGraphic = bg;
        d.CaptionText = caption;
        d.AddOptions(options);
        return d;
    }

    /// <summary>A single-line text field with its "Text" and a grey "Placeholder".</summary>
    public static InputField InputField(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string placeholder, int fontSize = 24)
    {
        Image bg = Image(parent, name, anchor, position, size, Color.White);
        bg.CornerRadius = MathF.Min(10f, size.Y * 0.2f);
        Vector2 inset = new(size.Y * 0.3f, 0f);
        Text ph = Label(bg.Transform, "Placeholder", placeholder, fontSize, new Color(0.55f, 0.55f, 0.55f), TextAnchor.MiddleLeft);
        ph.RectTransform.OffsetMin = inset;
        ph.RectTransform.OffsetMax = -inset;
        ph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Text text = Label(bg.Transform, "Text", string.Empty, fontSize, new Color(0.1f, 0.1f, 0.1f), TextAnchor.MiddleLeft);
        text.RectTransform.OffsetMin = inset;
        text.RectTransform.OffsetMax = -inset;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        InputField f = bg.GameObject.AddComponent<InputField>();
        f.TargetGraphic = bg;
        f.TextComponent = text;
        f.Placeholder = ph;
        f.Text = string.Empty;
        return f;
    }
}
