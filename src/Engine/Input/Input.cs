using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player is doing this frame: fingers, the mouse, keys, the back action, the wheel and the first
/// game controller. Filled once a frame by <see cref="InputSystem"/> from the window and from scripts, so a
/// scripted tap and a finger read the same here.
/// Positions are screen pixels with the origin at the top-left corner, y down.
/// </summary>
public static class Input
{
    /// <summary>Most fingers tracked at once; further fingers are ignored.</summary>
    public const int MaxTouches = 10;

    private const int MouseButtons = 3;

    private static readonly TouchRecord[] Touches = new TouchRecord[MaxTouches];
    private static readonly bool[] KeyHeld = new bool[KeyCodes.Count];
    private static readonly int[] KeyDownFrame = new int[KeyCodes.Count];
    private static readonly int[] KeyUpFrame = new int[KeyCodes.Count];
    private static readonly int[] KeyRepeatFrame = new int[KeyCodes.Count];
    private static readonly bool[] MouseHeld = new bool[MouseButtons];
    private static readonly int[] MouseDownFrame = new int[MouseButtons];
    private static readonly int[] MouseUpFrame = new int[MouseButtons];
    private static readonly bool[] PadHeld = new bool[GamepadCounts.Buttons];
    private static readonly int[] PadDownFrame = new int[GamepadCounts.Buttons];
    private static readonly int[] PadUpFrame = new int[GamepadCounts.Buttons];
    private static readonly float[] PadAxes = new float[GamepadCounts.Axes];
    private static readonly int[] Chars = new int[64];
    private static int touchCount;
    private static int frame;
    private static int charCount;
    private static int anyKeyDownFrame = -1;
    private static int heldKeys;

    static Input() => Reset();

    /// <summary>Fingers on the screen this frame, lifted ones included for the frame they were lifted in.</summary>
    public static int TouchCount => touchCount;

    /// <summary>The pointer position in screen pixels (origin top-left); finger 0 moves it too.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>True when a real mouse exists (the window); false headless.</summary>
    public static bool MousePresent { get; internal set; }

    /// <summary>Wheel notches this frame, positive away from the player. On the desktop it stands in for a pinch.</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>True in the frame the device's back action happened (Escape on the desktop).</summary>
    public static bool BackPressed => GetKeyDown(KeyCode.Escape);

    /// <summary>True while any key is held.</summary>
    public static bool AnyKey => heldKeys > 0;

    /// <summary>True in the frame any key went down.</summary>
    public static bool AnyKeyDown => anyKeyDownFrame == frame;

    public static bool GamepadConnected { get; private set; }

    /// <summary>Characters typed this frame (code points), for text fields.</summary>
    public static int CharCount => charCount;

    /// <summary>Frames of input processed so far; edges ("down this frame") compare against it.</summary>
    internal static int Frame => frame;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {touchCount} touches this frame.");
        }

        ref TouchRecord t = ref Touches[index];
        return new Touch(t.FingerId, t.Position, t.Delta, t.Phase);
    }

    public static int GetChar(int index)
    {
        if ((uint)index >= (uint)charCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"{charCount} characters were typed this frame.");
        }

        return Chars[index];
    }

    /// <summary>0 is the left button (the same as finger 0), 1 the right, 2 the middle.</summary>
    public static bool GetMouseButton(int button) => (uint)button < MouseButtons && MouseHeld[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && MouseDownFrame[button] == frame;

    public static bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && MouseUpFrame[button] == frame;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => Valid(key) && KeyHeld[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Valid(key) && KeyDownFrame[(int)key] == frame;

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) => Valid(key) && KeyUpFrame[(int)key] == frame;

    /// <summary>True in the frame the key went down and on each keyboard auto-repeat while it is held.</summary>
    public static bool GetKeyRepeat(KeyCode key) => Valid(key) && KeyRepeatFrame[(int)key] == frame;

    public static bool GetGamepadButton(GamepadButton button) => (uint)button < GamepadCounts.Buttons && PadHeld[(int)button];

    public static bool GetGamepadButtonDown(GamepadButton button) => (uint)button < GamepadCounts.Buttons && PadDownFrame[(int)button] == frame;

    public static bool GetGamepadButtonUp(GamepadButton button) => (uint)button < GamepadCounts.Buttons && PadUpFrame[(int)button] == frame;

    public static float GetGamepadAxis(GamepadAxis axis) => (uint)axis < GamepadCounts.Axes ? PadAxes[(int)axis] : 0f;

    /// <summary>
    /// Takes this frame's press of a key away from whoever reads it later in the frame: <see cref="GetKeyDown"/>,
    /// <see cref="GetKeyRepeat"/> (and <see cref="BackPressed"/> for Escape) read false until the next frame; the
    /// key stays held and its release is seen as usual. An overlay that answers a key first (Escape closing a help
    /// panel) uses it so the screen under it does not answer the same press.
    /// </summary>
    public static void UseKeyDown(KeyCode key)
    {
        if (Valid(key) && KeyDownFrame[(int)key] == frame)
        {
            KeyDownFrame[(int)key] = -1;
            if (KeyRepeatFrame[(int)key] == frame)
            {
                KeyRepeatFrame[(int)key] = -1;
            }
        }
    }

    private static bool Valid(KeyCode key) => key > KeyCode.None && (int)key < KeyCodes.Count;

    /// <summary>Forgets everything held and typed. For tests and restarts.</summary>
    public static void Reset()
    {
        frame = 0;
        touchCount = 0;
        charCount = 0;
        heldKeys = 0;
        anyKeyDownFrame = -1;
        ScrollDelta = 0f;
        MousePosition = Vector2.Zero;
        MousePresent = false;
        GamepadConnected = false;
        Array.Clear(KeyHeld);
        Array.Fill(KeyDownFrame, -1);
        Array.Fill(KeyUpFrame, -1);
        Array.Fill(KeyRepeatFrame, -1);
        Array.Clear(MouseHeld);
        Array.Fill(MouseDownFrame, -1);
        Array.Fill(MouseUpFrame, -1);
        Array.Clear(PadHeld);
        Array.Fill(PadDownFrame, -1);
        Array.Fill(PadUpFrame, -1);
        Array.Clear(PadAxes);
    }

    /// <summary>Starts a new input frame: lifted fingers go, held ones become stationary, per-frame values clear.</summary>
    internal static void BeginFrame()
    {
        frame++;
        int kept = 0;
        for (int i = 0; i < touchCount; i++)
        {
            TouchRecord t = Touches[i];
            if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)
            {
                continue;
            }

            t.Phase = TouchPhase.Stationary;
            t.Delta = Vector2.Zero;
            Touches[kept++] = t;
        }

        touchCount = kept;
        charCount = 0;
        ScrollDelta = 0f;
    }

    /// <summary>
    /// Applies one raw event. Returns false when the event must wait for the next frame: a release in the frame
    /// of its press (or a press in the frame of its release), so every edge is seen for one whole frame.
    /// </summary>
    internal static bool TryApply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.TouchDown:
                return TouchDown(e.Code, e.Position);
            case InputEventKind.TouchMove:
                return TouchMove(e.Code, e.Position);
            case InputEventKind.TouchUp:
                return TouchEnd(e.Code, e.Position, TouchPhase.Ended, true);
            case InputEventKind.TouchCancel:
                return TouchEnd(e.Code, default, TouchPhase.Canceled, false);
            case InputEventKind.MouseMove:
                MousePosition = e.Position;
                return true;
            case InputEventKind.MouseButtonDown:
                if (e.Code == 0)
                {
                    return TouchDown(0, e.Position);
                }

                MousePosition = e.Position;
                return ButtonDown(MouseHeld, MouseDownFrame, MouseUpFrame, e.Code, MouseButtons);
            case InputEventKind.MouseButtonUp:
                if (e.Code == 0)
                {
                    return TouchEnd(0, e.Position, TouchPhase.Ended, true);
                }

                MousePosition = e.Position;
                return ButtonUp(MouseHeld, MouseDownFrame, MouseUpFrame, e.Code, MouseButtons);
            case InputEventKind.KeyDown:
                if (!Valid((KeyCode)e.Code) || KeyHeld[e.Code])
                {
                    return true;
                }

                if (KeyUpFrame[e.Code] == frame)
                {
                    return false;
                }

                KeyHeld[e.Code] = true;
                KeyDownFrame[e.Code] = frame;
                KeyRepeatFrame[e.Code] = frame;
                anyKeyDownFrame = frame;
                heldKeys++;
                return true;
            case InputEventKind.KeyUp:
                if (!Valid((KeyCode)e.Code) || !KeyHeld[e.Code])
                {
                    return true;
                }

                if (KeyDownFrame[e.Code] == frame)
                {
                    return false;
                }

                KeyHeld[e.Code] = false;
                KeyUpFrame[e.Code] = frame;
                heldKeys--;
                return true;
            case InputEventKind.KeyRepeat:
                if (Valid((KeyCode)e.Code) && KeyHeld[e.Code])
                {
                    KeyRepeatFrame[e.Code] = frame;
                }

                return true;
            case InputEventKind.Char:
                if (charCount < Chars.Length && e.Code > 0 && e.Code <= 0x10FFFF)
                {
                    Chars[charCount++] = e.Code;
                }

                return true;
            case InputEventKind.Scroll:
                if (float.IsFinite(e.Value))
                {
                    ScrollDelta += e.Value;
                }

                return true;
            case InputEventKind.GamepadButtonDown:
                return ButtonDown(PadHeld, PadDownFrame, PadUpFrame, e.Code, GamepadCounts.Buttons);
            case InputEventKind.GamepadButtonUp:
                return ButtonUp(PadHeld, PadDownFrame, PadUpFrame, e.Code, GamepadCounts.Buttons);
            case InputEventKind.GamepadAxis:
                if ((uint)e.Code < GamepadCounts.Axes && float.IsFinite(e.Value))
                {
                    PadAxes[e.Code] = Math.Clamp(e.Value, -1f, 1f);
                }

                return true;
            case InputEventKind.GamepadConnected:
                GamepadConnected = e.Value > 0f;
                if (!GamepadConnected)
                {
                    Array.Clear(PadAxes);
                    for (int i = 0; i < PadHeld.Length; i++)
                    {
                        if (PadHeld[i])
                        {
                            PadHeld[i] = false;
                            PadUpFrame[i] = frame;
                        }
                    }
                }

                return true;
            default:
                return true;
        }
    }

    private static int IndexOf(int fingerId)
    {
        for (int i = 0; i < touchCount; i++)
        {
            if (Touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool TouchDown(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i >= 0)
        {
            TouchPhase phase = Touches[i].Phase;
            if (phase == TouchPhase.Ended || phase == TouchPhase.Canceled)
            {
                return false;
            }

            // already down: a second press of a held finger is just a move
            return TouchMove(fingerId, position);
        }

        if (touchCount == MaxTouches)
        {
            return true;
        }

        Touches[touchCount++] = new TouchRecord
        {
            FingerId = fingerId,
            Position = position,
            Delta = Vector2.Zero,
            Phase = TouchPhase.Began,
            BeganFrame = frame,
        };
        if (fingerId == 0)
        {
            MousePosition = position;
            MouseHeld[0] = true;
            MouseDownFrame[0] = frame;
        }

        return true;
    }

    private static bool TouchMove(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i < 0)
        {
            return true;
        }

        ref TouchRecord t = ref Touches[i];
        if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)
        {
            return false;
        }

        if (position != t.Position)
        {
            t.Delta += position - t.Position;
            t.Position = position;
            if (t.Phase != TouchPhase.Began)
            {
                t.Phase = TouchPhase.Moved;
            }
        }

        if (fingerId == 0)
        {
            MousePosition = position;
        }

        return true;
    }

    private static bool TouchEnd(int fingerId, Vector2 position, TouchPhase phase, bool hasPosition)
    {
        int i = IndexOf(fingerId);
        if (i < 0)
        {
            return true;
        }

        ref TouchRecord t = ref Touches[i];
        if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)
        {
            return true;
        }

        if (t.BeganFrame == frame)
        {
            return false;
        }

        if (hasPosition)
        {
            t.Delta += position - t.Position;
            t.Position = position;
        }

        t.Phase = phase;
        if (fingerId == 0)
        {
            MousePosition = t.Position;
            MouseHeld[0] = false;
            MouseUpFrame[0] = frame;
        }

        return true;
    }

    private static bool ButtonDown(bool[] held, int[] down, int[] up, int b, int count)
    {
        if ((uint)b >= (uint)count || held[b])
        {
            return true;
        }

        if (up[b] == frame)
        {
            return false;
        }

        held[b] = true;
        down[b] = frame;
        return true;
    }

    private static bool ButtonUp(bool[] held, int[] down, int[] up, int b, int count)
    {
        if ((uint)b >= (uint)count || !held[b])
        {
            return true;
        }

        if (down[b] == frame)
        {
            return false;
        }

        held[b] = false;
        up[b] = frame;
        return true;
    }

    private struct TouchRecord
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        public int BeganFrame;
    }
}
