using System.Numerics;
using Engine.Render;

namespace Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,

    /// <summary>Grows upwards: a vertical throttle.</summary>
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing and dragging along the
/// slider's rectangle (or <see cref="DragArea"/>). It drives its fill and handle rectangles by their anchors:
/// the fill spans from the start to the value, the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDrag
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0 (min) to 1 (max).</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The fill: its anchors are set to span from the start to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle: its anchors are set to the value's place.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle a press is measured along; the slider's own one when null.</summary>
    public RectTransform? DragArea { get; set; }

    public bool IsVertical => direction == SliderDirection.BottomToTop || direction == SliderDirection.TopToBottom;

    private bool Reversed => direction == SliderDirection.RightToLeft || direction == SliderDirection.TopToBottom;

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            DragTo(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && IsPointerDown)
        {
            DragTo(eventData.Position);
        }
    }

    /// <summary>The normalised value (0..1) a press at this screen point gives, or null when the slider is not laid out.</summary>
    public float? NormalizedAt(Vector2 screenPoint)
    {
        Scene.Transform area = (DragArea ?? RectTransform.Of(GameObject)).Transform;
        if (!UiLayout.TryCompute(area, Screen.Width, Screen.Height, out UiNode node) || !node.ToScreen.TryInvert(out UiMatrix inv))
        {
            return null;
        }

        Vector2 p = inv.Apply(screenPoint);
        Rect r = node.Local;
        float t = IsVertical
            ? (r.Height <= 0f ? 0f : (p.Y - r.YMin) / r.Height)
            : (r.Width <= 0f ? 0f : (p.X - r.XMin) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        return Reversed ? 1f - t : t;
    }

    /// <summary>The screen point (pixels, origin top-left) where a press gives this value, or null when not laid out.</summary>
    public Vector2? ScreenPointFor(float v)
    {
        Scene.Transform area = (DragArea ?? RectTransform.Of(GameObject)).Transform;
        if (!UiLayout.TryCompute(area, Screen.Width, Screen.Height, out UiNode node))
        {
            return null;
        }

        float t = MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((v - minValue) / (maxValue - minValue), 0f, 1f);
        if (Reversed)
        {
            t = 1f - t;
        }

        Rect r = node.Local;
        Vector2 local = IsVertical
            ? new Vector2(r.Center.X, r.YMin + (t * r.Height))
            : new Vector2(r.XMin + (t * r.Width), r.Center.Y);
        return node.ToScreen.Apply(local);
    }

    private void DragTo(Vector2 screenPoint)
    {
        float? t = NormalizedAt(screenPoint);
        if (t.HasValue)
        {
            NormalizedValue = t.Value;
        }
    }

    protected override void Awake() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v))
        {
            return;
        }

        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        float from = Reversed ? 1f - t : 0f;
        float to = Reversed ? 1f : t;
        float at = Reversed ? 1f - t : t;
        if (fillRect != null)
        {
            if (IsVertical)
            {
                fillRect.AnchorMin = new Vector2(0f, from);
                fillRect.AnchorMax = new Vector2(1f, to);
            }
            else
            {
                fillRect.AnchorMin = new Vector2(from, 0f);
                fillRect.AnchorMax = new Vector2(to, 1f);
            }
        }

        if (handleRect != null)
        {
            if (IsVertical)
            {
                handleRect.AnchorMin = new Vector2(0f, at);
                handleRect.AnchorMax = new Vector2(1f, at);
            }
            else
            {
                handleRect.AnchorMin = new Vector2(at, 0f);
                handleRect.AnchorMax = new Vector2(at, 1f);
            }
        }
    }
}

/// <summary>A drag handler that wants every movement, with no threshold before dragging starts (sliders).</summary>
public interface IInitializePotentialDrag
{
}
