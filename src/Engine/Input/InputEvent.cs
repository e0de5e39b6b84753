using System.Numerics;

namespace Engine.Input;

/// <summary>What a raw input event reports.</summary>
public enum InputEventKind
{
    TouchDown,
    TouchMove,
    TouchUp,
    TouchCancel,
    MouseMove,
    MouseButtonDown,
    MouseButtonUp,
    KeyDown,
    KeyUp,

    /// <summary>The keyboard's auto-repeat for a held key (editing keys in text fields use it).</summary>
    KeyRepeat,

    /// <summary>A typed character (a Unicode code point in <see cref="InputEvent.Code"/>).</summary>
    Char,

    /// <summary>Wheel notches in <see cref="InputEvent.Value"/>; positive is away from the player (zoom in).</summary>
    Scroll,
    GamepadButtonDown,
    GamepadButtonUp,

    /// <summary>Axis <see cref="InputEvent.Code"/> now reads <see cref="InputEvent.Value"/>.</summary>
    GamepadAxis,

    /// <summary>A controller came (Value 1) or went (Value 0).</summary>
    GamepadConnected,
}

/// <summary>One raw input event, from the window or from a script; both go through the same path.</summary>
public readonly struct InputEvent
{
    public InputEvent(InputEventKind kind, int code, Vector2 position, float value)
    {
        Kind = kind;
        Code = code;
        Position = position;
        Value = value;
    }

    public InputEventKind Kind { get; }

    /// <summary>Finger id, mouse button, key (<see cref="KeyCode"/>), code point, pad button or axis.</summary>
    public int Code { get; }

    /// <summary>Screen pixels, origin top-left (touch and mouse events).</summary>
    public Vector2 Position { get; }

    public float Value { get; }

    public override string ToString() => $"{Kind} {Code} ({Position.X:0.#}, {Position.Y:0.#}) {Value}";
}

/// <summary>An ordered list of raw events that an input source or a script fills; reused every frame.</summary>
public sealed class InputEventBuffer
{
    private InputEvent[] items = new InputEvent[64];

    public int Count { get; private set; }

    public InputEvent this[int index] => items[index];

    public void Clear() => Count = 0;

    public void Add(in InputEvent e)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = e;
    }

    public void TouchDown(int fingerId, Vector2 position) => Add(new InputEvent(InputEventKind.TouchDown, fingerId, position, 0f));

    public void TouchMove(int fingerId, Vector2 position) => Add(new InputEvent(InputEventKind.TouchMove, fingerId, position, 0f));

    public void TouchUp(int fingerId, Vector2 position) => Add(new InputEvent(InputEventKind.TouchUp, fingerId, position, 0f));

    public void TouchCancel(int fingerId) => Add(new InputEvent(InputEventKind.TouchCancel, fingerId, default, 0f));

    public void MouseMove(Vector2 position) => Add(new InputEvent(InputEventKind.MouseMove, 0, position, 0f));

    /// <summary>Button 1 is the right button, 2 the middle one; the left button is touch 0.</summary>
    public void MouseButtonDown(int button, Vector2 position) => Add(new InputEvent(InputEventKind.MouseButtonDown, button, position, 0f));

    public void MouseButtonUp(int button, Vector2 position) => Add(new InputEvent(InputEventKind.MouseButtonUp, button, position, 0f));

    public void KeyDown(KeyCode key) => Add(new InputEvent(InputEventKind.KeyDown, (int)key, default, 0f));

    public void KeyUp(KeyCode key) => Add(new InputEvent(InputEventKind.KeyUp, (int)key, default, 0f));

    public void KeyRepeat(KeyCode key) => Add(new InputEvent(InputEventKind.KeyRepeat, (int)key, default, 0f));

    public void Char(int codePoint) => Add(new InputEvent(InputEventKind.Char, codePoint, default, 0f));

    public void Scroll(float notches) => Add(new InputEvent(InputEventKind.Scroll, 0, default, notches));

    public void GamepadButtonDown(GamepadButton button) => Add(new InputEvent(InputEventKind.GamepadButtonDown, (int)button, default, 0f));

    public void GamepadButtonUp(GamepadButton button) => Add(new InputEvent(InputEventKind.GamepadButtonUp, (int)button, default, 0f));

    public void GamepadAxis(GamepadAxis axis, float value) => Add(new InputEvent(InputEventKind.GamepadAxis, (int)axis, default, value));

    public void GamepadConnected(bool connected) => Add(new InputEvent(InputEventKind.GamepadConnected, 0, default, connected ? 1f : 0f));
}
