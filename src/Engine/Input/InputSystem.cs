using System.Numerics;
using Engine.Loop;
using Engine.Render;

namespace Engine.Input;

/// <summary>
/// Fills <see cref="Input"/> at the start of every frame: first the events held back from the last frame,
/// then the window's events (if there is a window), then the injected ones from scripts and tests. All of
/// them take exactly the same path, so a scripted tap is indistinguishable from a finger.
/// A release that arrives in the frame of its press waits one frame, so a press-and-release injected at once
/// gives a frame with the touch Began and a later frame with it Ended.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private static readonly InputEventBuffer Injected = new();

    private readonly InputEventBuffer polled = new();
    private readonly InputEventBuffer padKeys = new();
    private InputEventBuffer heldBack = new();
    private InputEventBuffer heldNext = new();
    private readonly int[] blockedChannels = new int[64];
    private int blockedCount;

    public InputSystem(IInputSource? source = null)
    {
        Source = source;
    }

    /// <summary>The window's input, or null headless (then only injected events arrive).</summary>
    public IInputSource? Source { get; set; }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Input is read before every other input-phase system (the UI's event system runs after it).</summary>
    public int Order => -1000;

    /// <summary>Creates the input system for this source and adds it to the frame loop.</summary>
    public static InputSystem Install(IInputSource? source)
    {
        InputSystem? existing = FrameLoop.GetSystem<InputSystem>();
        if (existing != null)
        {
            existing.Source = source;
            return existing;
        }

        var system = new InputSystem(source);
        FrameLoop.AddSystem(system);
        return system;
    }

    /// <summary>
    /// Reads this frame's input. Under the window the screen size follows the window; without one the size
    /// stays as set (<see cref="Screen.SetSize"/>, 1280x720 by default).
    /// </summary>
    public void Step(float dt)
    {
        Input.BeginFrame();
        if (Source != null)
        {
            Input.MousePresent = Source.HasMouse;
            if (Source.TryGetScreenSize(out int w, out int h))
            {
                Screen.SetSize(w, h);
            }
        }

        blockedCount = 0;
        heldNext.Clear();
        Apply(heldBack);
        polled.Clear();
        Source?.Poll(polled);
        Apply(polled);
        Apply(Injected);
        Injected.Clear();

        // the pad's stand-in keys, from the pad as it now is
        padKeys.Clear();
        GamepadKeys.Collect(padKeys);
        Apply(padKeys);
        (heldBack, heldNext) = (heldNext, heldBack);
    }

    private void Apply(InputEventBuffer events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent e = events[i];
            int channel = ChannelOf(e);
            if (channel != 0 && IsBlocked(channel))
            {
                heldNext.Add(e);
                continue;
            }

            if (!Input.TryApply(e))
            {
                heldNext.Add(e);
                Block(channel);
            }
        }
    }

    /// <summary>Events of one finger, key or button stay in order: once one waits, the later ones wait too.</summary>
    private static int ChannelOf(in InputEvent e) => e.Kind switch
    {
        InputEventKind.TouchDown or InputEventKind.TouchMove or InputEventKind.TouchUp or InputEventKind.TouchCancel => 1_000_000 + e.Code,
        InputEventKind.MouseButtonDown or InputEventKind.MouseButtonUp => e.Code == 0 ? 1_000_000 : 2_000_000 + e.Code,
        InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyRepeat => 3_000_000 + e.Code,
        InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp => 4_000_000 + e.Code,
        _ => 0,
    };

    private bool IsBlocked(int channel)
    {
        for (int i = 0; i < blockedCount; i++)
        {
            if (blockedChannels[i] == channel)
            {
                return true;
            }
        }

        return false;
    }

    private void Block(int channel)
    {
        if (channel != 0 && blockedCount < blockedChannels.Length && !IsBlocked(channel))
        {
            blockedChannels[blockedCount++] = channel;
        }
    }

    // ---- injection: scripts and tests ------------------------------------------------

    /// <summary>A finger touches the screen at a point (screen pixels, origin top-left).</summary>
    public static void InjectTouchDown(Vector2 position, int fingerId = 0) => Injected.TouchDown(fingerId, position);

    public static void InjectTouchMove(Vector2 position, int fingerId = 0) => Injected.TouchMove(fingerId, position);

    public static void InjectTouchUp(Vector2 position, int fingerId = 0) => Injected.TouchUp(fingerId, position);

    public static void InjectTouchCancel(int fingerId = 0) => Injected.TouchCancel(fingerId);

    /// <summary>Press and release at a point: the press is seen this frame, the release the next.</summary>
    public static void InjectTap(Vector2 position, int fingerId = 0)
    {
        Injected.TouchDown(fingerId, position);
        Injected.TouchUp(fingerId, position);
    }

    public static void InjectKeyDown(KeyCode key) => Injected.KeyDown(key);

    public static void InjectKeyUp(KeyCode key) => Injected.KeyUp(key);

    /// <summary>Press and release a key: down this frame, up the next.</summary>
    public static void InjectKey(KeyCode key)
    {
        Injected.KeyDown(key);
        Injected.KeyUp(key);
    }

    /// <summary>The device back action (Escape).</summary>
    public static void InjectBack() => InjectKey(KeyCode.Escape);

    public static void InjectChar(int codePoint) => Injected.Char(codePoint);

    /// <summary>Types a string as characters (for text fields).</summary>
    public static void InjectText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            Injected.Char(cp);
        }
    }

    public static void InjectScroll(float notches) => Injected.Scroll(notches);

    public static void InjectMouseMove(Vector2 position) => Injected.MouseMove(position);

    public static void Inject(in InputEvent e) => Injected.Add(e);

    /// <summary>Drops injected events not yet processed. For tests.</summary>
    public static void ClearInjected() => Injected.Clear();
}
