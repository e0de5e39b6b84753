using System.Numerics;

namespace Engine.Input;

/// <summary>Where a finger is in its life on the screen.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame.</summary>
    Ended,

    /// <summary>The system took the touch away (the window lost focus); no click follows.</summary>
    Canceled,
}

/// <summary>
/// One finger on the screen. Positions are in screen pixels with the origin at the TOP-LEFT corner of the
/// window, x to the right and y down (the same frame as the window's mouse and the UI's screen rectangles).
/// </summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    /// <summary>Stays the same for the finger's whole life; the mouse's left button is finger 0.</summary>
    public int FingerId { get; }

    /// <summary>Screen pixels, origin top-left.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since the previous frame, in screen pixels (y down).</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }

    public override string ToString() => $"touch {FingerId} {Phase} at ({Position.X:0.#}, {Position.Y:0.#})";
}
