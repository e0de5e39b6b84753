using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Desktop;

/// <summary>
/// A key standing in for a finger on one control. <see cref="Press"/> sends the control the
/// pointer-down a touch on it sends; <see cref="Release"/> sends pointer-up and then, when a touch at
/// the control's centre would still reach it, the click. The handlers are the control's own (the
/// button's tint and click, the brake and horn hold scripts, the swipe slider's spring-back), so
/// the game cannot tell the key from the mouse.
/// <para>
/// A control takes the press only when a touch at its centre would: it is shown, nothing drawn
/// over it catches the touch first, and it is interactable. The press carries no screen position,
/// so controls that read one (a slider's drag) are moved by their value instead.
/// </para>
/// </summary>
internal sealed class KeyPointer
{
    private static readonly PointerEventData NoPosition = new();

    private GameObject? pressed;

    /// <summary>The control held down, or null.</summary>
    public GameObject? Pressed => pressed != null && !pressed.IsDestroyed ? pressed : null;

    public bool IsDown => pressed != null;

    /// <summary>Presses the control; false (and nothing happens) when a touch could not reach it or a press is held.</summary>
    public bool Press(GameObject? control)
    {
        if (pressed != null || control == null || !Reachable(control))
        {
            return false;
        }

        pressed = control;
        DeliverDown(control);
        return true;
    }

    /// <summary>
    /// Lets go: pointer-up always (a finger lifted off a control that has gone still sends it), then
    /// the click when <paramref name="click"/> and the control is still under a touch at its centre.
    /// </summary>
    public void Release(bool click)
    {
        GameObject? p = pressed;
        pressed = null;
        if (p == null || p.IsDestroyed)
        {
            return;
        }

        DeliverUp(p);
        if (click && Clickable(p))
        {
            DeliverClick(p);
        }
    }

    /// <summary>True when a touch at the centre of the control would press it (shown, not covered, interactable).</summary>
    public static bool Reachable(GameObject control)
    {
        if (!AtCentre(control, out GameObject? hit))
        {
            return false;
        }

        GameObject? handler = FindHandler(hit, Kind.Down) ?? FindHandler(hit, Kind.Click);
        return handler == control && Interactable(control);
    }

    /// <summary>True when a release at the centre of the control would click it.</summary>
    public static bool Clickable(GameObject control) =>
        AtCentre(control, out GameObject? hit) && FindHandler(hit, Kind.Click) == control && Interactable(control);

    private static bool AtCentre(GameObject control, out GameObject? hit)
    {
        hit = null;
        if (control.IsDestroyed)
        {
            return false;
        }

        Vector2? centre = UiQuery.ScreenCenterOf(control);
        if (centre == null)
        {
            return false;
        }

        hit = UiRaycaster.Raycast(centre.Value);
        return hit != null;
    }

    private static bool Interactable(GameObject control)
    {
        Selectable? s = control.GetComponent<Selectable>();
        return s == null || (s.IsActiveAndEnabled && s.IsInteractable());
    }

    /// <summary>The first object from the hit one up its parents with a live handler of this kind (as the UI's event system picks it).</summary>
    private static GameObject? FindHandler(GameObject? start, Kind kind)
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                bool handles = kind == Kind.Down ? c is IPointerDownHandler : c is IPointerClickHandler;
                if (handles && Live(c))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private static bool Live(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    private static void DeliverDown(GameObject obj)
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerDownHandler h && Live(comps[i]))
            {
                h.OnPointerDown(NoPosition);
            }
        }
    }

    /// <summary>Pointer-up to every live handler on the object (a slider's spring-back too).</summary>
    internal static void DeliverUp(GameObject obj)
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerUpHandler h && Live(comps[i]))
            {
                h.OnPointerUp(NoPosition);
            }
        }
    }

    private static void DeliverClick(GameObject obj)
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerClickHandler h && Live(comps[i]))
            {
                h.OnPointerClick(NoPosition);
            }
        }
    }

    private enum Kind
    {
        Down,
        Click,
    }
}
