/*
 * Turns raylib's per-frame device state into events for an InputEventBuffer. Poll reads mouse,
 * keys, typed characters and gamepad in that order. For buttons, keys and axes it compares what
 * raylib says now with what was last reported, held in the instance arrays, and appends an event
 * on a difference. Two static tables pair the engine's codes with raylib's. InputSystem asks for
 * the screen size and then polls once in each Step, so the remembered state has to stay in step
 * with what Input was told.
 */
using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Engine.Input;

/// <summary>
/// The window's mouse, keyboard and first game controller as raw input events. The left mouse button is
/// finger 0; the right and middle buttons are mouse buttons 1 and 2; the wheel is a scroll. Escape is the
/// back action, so raylib's own quit-on-Escape is switched off. Create only when a window is open.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// A key that has no row here is never reported, because PollKeys walks only this table.
    /// </summary>
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Row order does not matter to the held state, which is indexed by the engine's button value.
    /// LeftTrigger1 and RightTrigger1 are the bumpers; the analog triggers are read as axes
    /// instead.
    /// </summary>
    private static readonly (GamepadButton Ours, RlButton Raylib)[] PadMap =
    {
        (GamepadButton.A, RlButton.RightFaceDown),
        (GamepadButton.B, RlButton.RightFaceRight),
        (GamepadButton.X, RlButton.RightFaceLeft),
        (GamepadButton.Y, RlButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlButton.LeftTrigger1),
        (GamepadButton.RightBumper, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.DPadUp, RlButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlButton.LeftFaceRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
    };

    /// <summary>
    /// Indexed by KeyCode: true from the KeyDown sent for a key until its KeyUp is sent.
    /// </summary>
    private readonly bool[] keyHeld = new bool[KeyCodes.Count];
    private readonly bool[] padHeld = new bool[GamepadCounts.Buttons];
    /// <summary>
    /// The value last sent for each axis, not the value last read; Axis measures change against it.
    /// </summary>
    private readonly float[] padAxes = new float[GamepadCounts.Axes];
    /// <summary>
    /// Slot 0 is the left button, sent as finger 0; slots 1 and 2 are the right and middle buttons.
    /// </summary>
    private readonly bool[] mouseHeld = new bool[3];
    /// <summary>
    /// NaN equals nothing, so the first poll always counts as a move and gives Input a starting
    /// pointer position.
    /// </summary>
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool padConnected;

    public RaylibInputSource()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public bool HasMouse => true;

    /// <summary>
    /// A zero width or height returns false, and InputSystem then leaves the screen at its previous
    /// size.
    /// </summary>
    public bool TryGetScreenSize(out int width, out int height)
    {
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        return width > 0 && height > 0;
    }

    public void Poll(InputEventBuffer events)
    {
        PollMouse(events);
        PollKeys(events);
        int c;
        // GetCharPressed takes one character off raylib's queue and gives 0 once it is empty, so
        // the loop collects several characters typed in one frame. Input keeps at most 64 a frame.
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            events.Char(c);
        }

        PollGamepad(events);
    }

    private void PollMouse(InputEventBuffer events)
    {
        Vector2 pos = Raylib.GetMousePosition();
        bool moved = pos != lastMouse;
        lastMouse = pos;
        if (moved)
        {
            // This only moves the pointer. A drag also needs the TouchMove below, because Input
            // does not move finger 0 on a MouseMove.
            events.MouseMove(pos);
        }

        bool focused = Raylib.IsWindowFocused();
        // Without focus the button counts as up, so a press made while another window is active
        // starts no touch.
        bool down = focused && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouseHeld[0] && !focused)
        {
            // focus went elsewhere while pressed: no click may follow
            events.TouchCancel(0);
            mouseHeld[0] = false;
        }
        else if (down && !mouseHeld[0])
        {
            events.TouchDown(0, pos);
            mouseHeld[0] = true;
        }
        else if (down && moved)
        {
            events.TouchMove(0, pos);
        }
        else if (!down && mouseHeld[0])
        {
            events.TouchUp(0, pos);
            mouseHeld[0] = false;
        }
        else if (!down && focused && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // pressed and released between two frames: still a tap
            events.TouchDown(0, pos);
            // InputSystem holds this release back until the next frame, so the tap shows as Began
            // and then Ended. mouseHeld[0] stays false because both halves have been sent.
            events.TouchUp(0, pos);
        }

        PollButton(events, 1, MouseButton.Right, pos);
        PollButton(events, 2, MouseButton.Middle, pos);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            events.Scroll(wheel);
        }
    }

    /// <summary>
    /// The index is both the slot in mouseHeld and the button number sent. Pass 1 or 2: Input
    /// treats button 0 as finger 0.
    /// </summary>
    private void PollButton(InputEventBuffer events, int index, MouseButton button, Vector2 pos)
    {
        bool down = Raylib.IsMouseButtonDown(button);
        if (down != mouseHeld[index])
        {
            mouseHeld[index] = down;
            if (down)
            {
                events.MouseButtonDown(index, pos);
            }
            else
            {
                events.MouseButtonUp(index, pos);
            }
        }
    }

    private void PollKeys(InputEventBuffer events)
    {
        // Keys that change in the same frame are reported in table order, not in the order they
        // were pressed.
        for (int i = 0; i < KeyMap.Length; i++)
        {
            (KeyCode key, KeyboardKey rl) = KeyMap[i];
            bool pressed = Raylib.IsKeyPressed(rl);
            bool down = Raylib.IsKeyDown(rl);
            int k = (int)key;
            if (pressed && !keyHeld[k])
            {
                events.KeyDown(key);
                keyHeld[k] = true;
            }
            else if (keyHeld[k] && Raylib.IsKeyPressedRepeat(rl))
            {
                events.KeyRepeat(key);
            }

            // Kept apart from the chain above so that a key already up in the poll that saw its
            // press sends KeyDown and KeyUp together. InputSystem then delays the KeyUp by a
            // frame.
            if (keyHeld[k] && !down)
            {
                events.KeyUp(key);
                keyHeld[k] = false;
            }
        }
    }

    private void PollGamepad(InputEventBuffer events)
    {
        bool available = Raylib.IsGamepadAvailable(0);
        if (available != padConnected)
        {
            padConnected = available;
            events.GamepadConnected(available);
            // No GamepadButtonUp is needed on a disconnect, since Input releases held buttons and
            // zeroes the axes itself. Clearing here matches that, so a button already down on
            // reconnect is reported as a new press.
            Array.Clear(padHeld);
            Array.Clear(padAxes);
        }

        if (!available)
        {
            return;
        }

        for (int i = 0; i < PadMap.Length; i++)
        {
            (GamepadButton ours, RlButton rl) = PadMap[i];
            bool down = Raylib.IsGamepadButtonDown(0, rl);
            if (down != padHeld[(int)ours])
            {
                padHeld[(int)ours] = down;
                if (down)
                {
                    events.GamepadButtonDown(ours);
                }
                else
                {
                    events.GamepadButtonUp(ours);
                }
            }
        }

        Axis(events, GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX));
        Axis(events, GamepadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY));
        Axis(events, GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, RlAxis.RightX));
        Axis(events, GamepadAxis.RightY, Raylib.GetGamepadAxisMovement(0, RlAxis.RightY));

        // raylib reports triggers from -1 (released) to 1 (pulled)
        Axis(events, GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger) + 1f) * 0.5f);
        // Maps -1..1 onto 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1.
        Axis(events, GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger) + 1f) * 0.5f);
    }

    private void Axis(InputEventBuffer events, GamepadAxis axis, float value)
    {
        // Comparing with the last sent value lets slow drift add up: after 0.500, a reading of
        // 0.504 is skipped but 0.506 is sent.
        if (MathF.Abs(value - padAxes[(int)axis]) > 0.005f)
        {
            padAxes[(int)axis] = value;
            events.GamepadAxis(axis, value);
        }
    }

    /// <summary>
    /// The loops rely on letters, digits and function keys being consecutive in both enums; for
    /// example KeyCode.A + 25 is Z. Reordering those KeyCode runs would silently pair the wrong
    /// keys.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        // These keys have no matching run in the two enums, so each is paired by hand. A new
        // KeyCode needs a row here or in a loop above.
        map.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
            (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.PrintScreen, KeyboardKey.PrintScreen),
        });
        return map.ToArray();
    }
}
