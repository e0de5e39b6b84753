using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using In = Engine.Input.Input;

namespace Engine.Tests.UI;

/// <summary>A fresh world with input and the UI event system, on a virtual screen.</summary>
internal static class UiWorld
{
    public static void Reset(int width = 1280, int height = 720)
    {
        World.Reset();
        FrameLoop.Reset();
        In.Reset();
        InputSystem.ClearInjected();
        Screen.SetSize(width, height);
        TextMetrics.Current = EstimatedTextMetrics.Instance;
        FrameLoop.AddSystem(new InputSystem());
        EventSystem.Install();
    }

    public static void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }
    }

    /// <summary>Presses and releases at a screen point through the touch path (two frames).</summary>
    public static void Tap(Vector2 p, int finger = 0)
    {
        InputSystem.InjectTap(p, finger);
        Frame(2);
    }

    public static void Tap(GameObject control)
    {
        Vector2? c = UiQuery.ScreenCenterOf(control);
        Assert.True(c.HasValue, $"{control.Name} is not on screen");
        Tap(c!.Value);
    }

    public static Canvas Canvas(string name = "Canvas", int order = 0) => UiFactory.Canvas(name, order);

    /// <summary>A solid image of a fixed size, centred on a point of its parent (anchor and pivot at the centre).</summary>
    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name, parent);
        RectTransform.Of(obj).Place(new Vector2(0.5f, 0.5f), position, size);
        return obj.AddComponent<Image>();
    }
}

/// <summary>Writes every pointer notification it gets as "name:kind".</summary>
internal sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly List<string> Log = new();

    public List<Vector2> Drags { get; } = new();

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");

    public void OnPointerEnter(PointerEventData e) => Log.Add($"{Name}:enter");

    public void OnPointerExit(PointerEventData e) => Log.Add($"{Name}:exit");

    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begindrag");

    public void OnDrag(PointerEventData e)
    {
        Log.Add($"{Name}:drag");
        Drags.Add(e.Delta);
    }

    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:enddrag");
}
