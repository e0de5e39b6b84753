using System.Numerics;
using Engine.Render;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A choice among named options. A press opens a list over everything else (its own canvas, sorting order
/// 30000) just below the control, or above it when there is no room; choosing an item sets <see cref="Value"/>,
/// a press anywhere else closes it. Items are named "Item N: caption", so scripts can tap them.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public const int ListSortingOrder = 30000;

    private readonly List<string> options = new();
    private int value;
    private GameObject? list;

    public UiEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<string> Options => options;

    /// <summary>The text that shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>The index of the chosen option (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>Height of one item in canvas units; 0 uses the control's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Font size of the items; 0 uses the caption's.</summary>
    public int ItemFontSize { get; set; }

    public Color ListColor { get; set; } = new(0.97f, 0.97f, 0.97f);

    public Color ItemColor { get; set; } = new(1f, 1f, 1f, 0f);

    public Color SelectedItemColor { get; set; } = new(0.80f, 0.88f, 1f);

    public Color ItemTextColor { get; set; } = new(0.12f, 0.12f, 0.12f);

    public bool IsExpanded => list != null && !list.IsDestroyed;

    /// <summary>The open list's root object while it is shown.</summary>
    public GameObject? ListObject => IsExpanded ? list : null;

    public void AddOptions(IEnumerable<string> captions)
    {
        options.AddRange(captions);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>Shows the chosen option's caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null)
        {
            CaptionText.Content = options.Count > 0 ? options[Math.Clamp(value, 0, options.Count - 1)] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || options.Count == 0)
        {
            return;
        }

        Canvas? own = Canvas.FindRoot(Transform);
        if (own == null || !UiLayout.TryCompute(Transform, Screen.Width, Screen.Height, out UiNode node))
        {
            return;
        }

        int w = Screen.Width;
        int h = Screen.Height;
        float sf = own.ComputeScaleFactor(w, h);
        Rect sr = node.ScreenBounds;
        float itemH = ItemHeight > 0f ? ItemHeight : MathF.Max(20f, sr.Height / sf);
        int fontSize = ItemFontSize > 0 ? ItemFontSize : (CaptionText?.FontSize ?? (int)(itemH * 0.5f));

        list = new GameObject("Dropdown List");
        Canvas c = list.AddComponent<Canvas>();
        c.SortingOrder = ListSortingOrder;
        c.ScaleMode = own.ScaleMode;
        c.ReferenceResolution = own.ReferenceResolution;
        c.MatchWidthOrHeight = own.MatchWidthOrHeight;
        c.ScaleFactor = own.ScaleFactor;

        var blocker = new GameObject("Blocker", list.Transform);
        RectTransform.Of(blocker).Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<DropdownCloser>().Owner = this;

        float listH = options.Count * itemH;
        float width = sr.Width / sf;
        float left = sr.X / sf;
        float below = (h - sr.YMax) / sf;
        float above = (h - sr.Y) / sf;
        bool fitsBelow = below - listH >= 0f || above + listH > h / sf;
        var panel = new GameObject("Content", list.Transform);
        RectTransform prt = RectTransform.Of(panel);
        prt.AnchorMin = Vector2.Zero;
        prt.AnchorMax = Vector2.Zero;
        prt.Pivot = fitsBelow ? new Vector2(0f, 1f) : Vector2.Zero;
        prt.SizeDelta = new Vector2(width, listH);
        prt.AnchoredPosition = new Vector2(left, fitsBelow ? below : above);
        Image bg = panel.AddComponent<Image>();
        bg.Color = ListColor;
        bg.CornerRadius = MathF.Min(8f, itemH * 0.25f);
        bg.Shadow = true;

        for (int i = 0; i < options.Count; i++)
        {
            var item = new GameObject($"Item {i}: {options[i]}", panel.Transform);
            RectTransform irt = RectTransform.Of(item);
            irt.AnchorMin = new Vector2(0f, 1f);
            irt.AnchorMax = new Vector2(1f, 1f);
            irt.Pivot = new Vector2(0.5f, 1f);
            irt.SizeDelta = new Vector2(0f, itemH);
            irt.AnchoredPosition = new Vector2(0f, -i * itemH);
            Image ib = item.AddComponent<Image>();
            ib.Color = i == value ? SelectedItemColor : ItemColor;
            DropdownItem di = item.AddComponent<DropdownItem>();
            di.Owner = this;
            di.Index = i;

            var label = new GameObject("Item Label", item.Transform);
            RectTransform lrt = RectTransform.Of(label);
            lrt.Stretch();
            lrt.OffsetMin = new Vector2(itemH * 0.3f, 0f);
            lrt.OffsetMax = new Vector2(-itemH * 0.3f, 0f);
            Text t = label.AddComponent<Text>();
            t.Content = options[i];
            t.FontSize = fontSize;
            t.Color = ItemTextColor;
            t.Alignment = TextAnchor.MiddleLeft;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }

    /// <summary>Closes the list (the same frame: it no longer draws or takes presses).</summary>
    public void Hide()
    {
        if (list != null)
        {
            list.SetActive(false);
            GameObject.Destroy(list);
            list = null;
        }
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}

/// <summary>One option of an open dropdown list: pressing it chooses the option.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler
{
    internal Dropdown? Owner { get; set; }

    public int Index { get; internal set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Choose(Index);
}

/// <summary>The invisible full-screen catcher behind an open dropdown list: a press outside the list closes it.</summary>
public sealed class DropdownCloser : Behaviour, IPointerClickHandler
{
    internal Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
