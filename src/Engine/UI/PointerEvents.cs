using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>One pointer's event: where it is, where it pressed, and which objects it pressed and is over.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger id (0 is the mouse's left button).</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (the one with a pointer-down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object actually hit by the press, before bubbling to a handler.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes drags from this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over (for enter and exit).</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>True while the press is held.</summary>
    public bool IsPressed { get; internal set; }

    internal void Clear()
    {
        Position = default;
        Delta = default;
        PressPosition = default;
        PointerPress = null;
        RawPointerPress = null;
        PointerDrag = null;
        PointerCurrentRaycast = null;
        PointerEnter = null;
        Dragging = false;
        EligibleForClick = false;
        IsPressed = false;
    }
}

/// <summary>A pointer pressed on this object (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that pressed this object was lifted (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Pressed and released over this same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The press that started on this object moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>This object became the selected one (a text field taking the keyboard).</summary>
public interface ISelectHandler
{
    void OnSelect();
}

public interface IDeselectHandler
{
    void OnDeselect();
}
