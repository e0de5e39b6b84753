using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Turns this frame's touches into pointer notifications on UI objects, right after input is read. A touch
/// that begins hits the topmost raycast-target graphic under it; the press goes to the first object from
/// there up the parents that has a pointer-down handler (or, failing that, a click handler), and drags to
/// the first with a drag handler. When the touch ends, that object gets pointer-up, and a click if the touch
/// ends over the same click handler. Enter and exit follow the pointer (the mouse hovers too). Handlers are
/// the enabled components of an object that implement <see cref="IPointerDownHandler"/> and the rest.
/// The selected object (a text field) receives the keyboard. All hit testing is layout maths, so scripted
/// touches work without a window.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private const int Slots = Input.Input.MaxTouches;

    private readonly PointerSlot[] slots = new PointerSlot[Slots];
    private readonly PointerEventData hover = new();
    private int stepCount;

    public EventSystem()
    {
        for (int i = 0; i < Slots; i++)
        {
            slots[i] = new PointerSlot();
        }

        Current = this;
    }

    /// <summary>The event system of the frame loop (the last one created).</summary>
    public static EventSystem? Current { get; private set; }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>After the input system.</summary>
    public int Order => 100;

    /// <summary>Pixels a press must move before it drags (controls that want every movement, like sliders, skip it).</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The object that has the keyboard (a text field), or null.</summary>
    public GameObject? SelectedObject { get; private set; }

    /// <summary>Creates the event system and adds it to the frame loop (once).</summary>
    public static EventSystem Install()
    {
        EventSystem? existing = FrameLoop.GetSystem<EventSystem>();
        if (existing != null)
        {
            Current = existing;
            return existing;
        }

        var es = new EventSystem();
        FrameLoop.AddSystem(es);
        return es;
    }

    /// <summary>True when the finger is over a UI raycast target (so the 3-D view should not take it).</summary>
    public bool IsPointerOverGameObject(int fingerId = 0)
    {
        for (int i = 0; i < Slots; i++)
        {
            if (slots[i].InUse && slots[i].FingerId == fingerId)
            {
                return slots[i].Data.PointerCurrentRaycast != null;
            }
        }

        return fingerId == 0 && hover.PointerCurrentRaycast != null;
    }

    /// <summary>Gives the keyboard to an object (null for none); the old one is told first.</summary>
    public void SetSelectedGameObject(GameObject? obj)
    {
        if (obj == SelectedObject)
        {
            return;
        }

        GameObject? old = SelectedObject;
        SelectedObject = obj;
        if (old != null && !old.IsDestroyed)
        {
            Deliver(old, Kind.Deselect, hover);
        }

        if (obj != null)
        {
            Deliver(obj, Kind.Select, hover);
        }
    }

    public void Step(float dt)
    {
        stepCount++;
        Current = this;
        bool touch0 = false;
        int count = Input.Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.Input.GetTouch(i);
            if (t.FingerId == 0)
            {
                touch0 = true;
            }

            PointerSlot? slot = SlotFor(t.FingerId, t.Phase == TouchPhase.Began);
            if (slot == null)
            {
                continue;
            }

            slot.Seen = stepCount;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (t.FingerId == 0)
                    {
                        UpdateEnter(hover, null);
                        hover.PointerCurrentRaycast = null;
                    }

                    Press(slot.Data, t);
                    break;
                case TouchPhase.Moved:
                    Move(slot.Data, t);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Release(slot.Data, t, t.Phase == TouchPhase.Canceled);
                    slot.InUse = false;
                    break;
            }
        }

        // a touch that vanished without ending (input reset) is dropped quietly
        for (int i = 0; i < Slots; i++)
        {
            if (slots[i].InUse && slots[i].Seen != stepCount)
            {
                slots[i].InUse = false;
                slots[i].Data.Clear();
            }
        }

        if (!touch0 && Input.Input.MousePresent)
        {
            Vector2 m = Input.Input.MousePosition;
            hover.Delta = m - hover.Position;
            hover.Position = m;
            GameObject? over = UiRaycaster.Raycast(m);
            hover.PointerCurrentRaycast = over;
            UpdateEnter(hover, over);
        }

        if (SelectedObject != null)
        {
            if (SelectedObject.IsDestroyed || !SelectedObject.ActiveInHierarchy)
            {
                SetSelectedGameObject(null);
            }
            else
            {
                SelectedObject.GetComponent<InputField>()?.ProcessKeyboard();
            }
        }
    }

    private PointerSlot? SlotFor(int fingerId, bool create)
    {
        PointerSlot? free = null;
        for (int i = 0; i < Slots; i++)
        {
            PointerSlot s = slots[i];
            if (s.InUse && s.FingerId == fingerId)
            {
                return s;
            }

            if (!s.InUse && free == null)
            {
                free = s;
            }
        }

        if (!create || free == null)
        {
            return null;
        }

        free.InUse = true;
        free.FingerId = fingerId;
        free.Data.Clear();
        free.Data.PointerId = fingerId;
        return free;
    }

    private void Press(PointerEventData d, in Touch t)
    {
        d.Position = t.Position;
        d.PressPosition = t.Position;
        d.Delta = Vector2.Zero;
        d.IsPressed = true;
        d.Dragging = false;
        d.EligibleForClick = true;
        GameObject? hit = UiRaycaster.Raycast(t.Position);
        d.PointerCurrentRaycast = hit;
        UpdateEnter(d, hit);

        // a press anywhere else takes the keyboard away from a text field
        GameObject? selectable = FindHandler(hit, Kind.Select);
        if (selectable != SelectedObject)
        {
            SetSelectedGameObject(selectable);
        }

        GameObject? press = FindHandler(hit, Kind.Down);
        if (press != null)
        {
            Deliver(press, Kind.Down, d);
        }
        else
        {
            press = FindHandler(hit, Kind.Click);
        }

        d.RawPointerPress = hit;
        d.PointerPress = press;
        d.PointerDrag = FindHandler(hit, Kind.Drag);
        if (d.PointerDrag != null && HasImmediateDrag(d.PointerDrag))
        {
            d.Dragging = true;
            Deliver(d.PointerDrag, Kind.BeginDrag, d);
        }
    }

    private void Move(PointerEventData d, in Touch t)
    {
        d.Delta = t.Position - d.Position;
        d.Position = t.Position;
        GameObject? hit = UiRaycaster.Raycast(t.Position);
        d.PointerCurrentRaycast = hit;
        UpdateEnter(d, hit);
        GameObject? drag = d.PointerDrag;
        if (drag == null || drag.IsDestroyed || !d.IsPressed)
        {
            return;
        }

        if (!d.Dragging && (t.Position - d.PressPosition).Length() >= DragThreshold)
        {
            d.Dragging = true;
            Deliver(drag, Kind.BeginDrag, d);
        }

        if (d.Dragging)
        {
            Deliver(drag, Kind.Drag, d);
        }
    }

    private void Release(PointerEventData d, in Touch t, bool canceled)
    {
        d.Delta = t.Position - d.Position;
        d.Position = t.Position;
        d.IsPressed = false;
        GameObject? hit = UiRaycaster.Raycast(t.Position);
        d.PointerCurrentRaycast = hit;
        GameObject? press = d.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            Deliver(press, Kind.Up, d);
            if (!canceled && d.EligibleForClick && FindHandler(hit, Kind.Click) == press)
            {
                Deliver(press, Kind.Click, d);
            }
        }

        if (d.Dragging && d.PointerDrag != null && !d.PointerDrag.IsDestroyed)
        {
            Deliver(d.PointerDrag, Kind.EndDrag, d);
        }

        d.Dragging = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        UpdateEnter(d, null);
        d.PointerCurrentRaycast = null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to the ones it came over (below their common parent).</summary>
    private static void UpdateEnter(PointerEventData d, GameObject? now)
    {
        GameObject? old = d.PointerEnter;
        if (old == now)
        {
            return;
        }

        GameObject? common = CommonAncestor(old, now);
        for (Transform? t = old?.Transform; t != null && t.GameObject != common; t = t.Parent)
        {
            if (!t.GameObject.IsDestroyed)
            {
                Deliver(t.GameObject, Kind.Exit, d);
            }
        }

        d.PointerEnter = now;
        for (Transform? t = now?.Transform; t != null && t.GameObject != common; t = t.Parent)
        {
            Deliver(t.GameObject, Kind.Enter, d);
        }
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a == null || b == null || a.IsDestroyed)
        {
            return null;
        }

        for (Transform? x = a.Transform; x != null; x = x.Parent)
        {
            if (b.Transform.IsChildOf(x))
            {
                return x.GameObject;
            }
        }

        return null;
    }

    private static bool HasImmediateDrag(GameObject obj)
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IInitializePotentialDrag && Live(comps[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with a live handler of this kind.</summary>
    private static GameObject? FindHandler(GameObject? start, Kind kind)
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (Handles(comps[i], kind) && Live(comps[i]))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private static bool Live(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Select => c is ISelectHandler,
        Kind.Deselect => c is IDeselectHandler,
        _ => false,
    };

    /// <summary>Calls every live handler of this kind on the object, in component order.</summary>
    private static void Deliver(GameObject obj, Kind kind, PointerEventData d)
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!Live(c))
            {
                continue;
            }

            switch (kind)
            {
                case Kind.Down when c is IPointerDownHandler h:
                    h.OnPointerDown(d);
                    break;
                case Kind.Up when c is IPointerUpHandler h:
                    h.OnPointerUp(d);
                    break;
                case Kind.Click when c is IPointerClickHandler h:
                    h.OnPointerClick(d);
                    break;
                case Kind.Enter when c is IPointerEnterHandler h:
                    h.OnPointerEnter(d);
                    break;
                case Kind.Exit when c is IPointerExitHandler h:
                    h.OnPointerExit(d);
                    break;
                case Kind.BeginDrag when c is IBeginDragHandler h:
                    h.OnBeginDrag(d);
                    break;
                case Kind.Drag when c is IDragHandler h:
                    h.OnDrag(d);
                    break;
                case Kind.EndDrag when c is IEndDragHandler h:
                    h.OnEndDrag(d);
                    break;
                case Kind.Select when c is ISelectHandler h:
                    h.OnSelect();
                    break;
                case Kind.Deselect when c is IDeselectHandler h:
                    h.OnDeselect();
                    break;
            }
        }
    }

    private enum Kind
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        BeginDrag,
        Drag,
        EndDrag,
        Select,
        Deselect,
    }

    private sealed class PointerSlot
    {
        public readonly PointerEventData Data = new();
        public bool InUse;
        public int FingerId;
        public int Seen;
    }
}
