using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Autopilot;

/// <summary>
/// The bot's fingers on the screen: presses, holds, releases and slider drags on controls found by
/// name, put into the input queue the mouse and scripts feed, so every control reacts exactly as it
/// does to a player. Each finger has its own id, so the brake can be held while another finger drags
/// the throttle. A tap presses on one frame and lifts on the next; a drag presses on the slider's
/// handle, moves over two frames and lifts on the third.
/// </summary>
internal sealed class Fingers
{
    /// <summary>Taps on buttons.</summary>
    public const int TapFinger = 0;

    /// <summary>Holds the brake.</summary>
    public const int BrakeFinger = 1;

    /// <summary>Holds the horn.</summary>
    public const int HornFinger = 2;

    /// <summary>Drags the sliders.</summary>
    public const int SlideFinger = 3;

    private const int Count = 4;

    private readonly Finger[] fingers = new Finger[Count];
    private long frame;

    public Fingers()
    {
        for (int i = 0; i < Count; i++)
        {
            fingers[i] = new Finger();
        }
    }

    /// <summary>The frame the last <see cref="Step"/> ran for.</summary>
    public long Frame => frame;

    /// <summary>True while the finger is down or has steps still to make.</summary>
    public bool Busy(int finger) => fingers[finger].Down || fingers[finger].Steps > 0;

    /// <summary>True while the finger rests on a control (a hold).</summary>
    public bool Holding(int finger) => fingers[finger].Down && fingers[finger].Steps == 0;

    /// <summary>Runs the steps due this frame. Call once a frame before the input system reads its queue.</summary>
    public void Step()
    {
        frame++;
        for (int i = 0; i < Count; i++)
        {
            Finger f = fingers[i];
            if (f.Steps == 0 || f.NextFrame > frame)
            {
                continue;
            }

            switch (f.Kind)
            {
                case StepKind.Lift:
                    InputSystem.InjectTouchUp(f.At, i);
                    f.Down = false;
                    f.Steps = 0;
                    f.Control = null;
                    break;
                case StepKind.Drag:
                    f.Stage++;
                    if (f.Stage == 1)
                    {
                        f.At = Vector2.Lerp(f.From, f.To, 0.5f);
                        InputSystem.InjectTouchMove(f.At, i);
                        f.NextFrame = frame + 1;
                    }
                    else if (f.Stage == 2)
                    {
                        f.At = f.To;
                        InputSystem.InjectTouchMove(f.At, i);
                        f.NextFrame = frame + 1;
                    }
                    else
                    {
                        InputSystem.InjectTouchUp(f.At, i);
                        f.Down = false;
                        f.Steps = 0;
                        f.Control = null;
                    }

                    break;
            }
        }
    }

    /// <summary>Presses and lifts on the named control; false when it is not on screen or the finger is busy.</summary>
    public bool Tap(string control)
    {
        Finger f = fingers[TapFinger];
        if (Busy(TapFinger) || !TryLocate(control, out Vector2 at))
        {
            return false;
        }

        InputSystem.InjectTouchDown(at, TapFinger);
        f.Down = true;
        f.At = at;
        f.Control = control;
        f.Kind = StepKind.Lift;
        f.Steps = 1;
        f.NextFrame = frame + 1;
        return true;
    }

    /// <summary>Presses the named control with <paramref name="finger"/> and keeps it down.</summary>
    public bool Hold(string control, int finger)
    {
        Finger f = fingers[finger];
        if (Busy(finger) || !TryLocate(control, out Vector2 at))
        {
            return false;
        }

        InputSystem.InjectTouchDown(at, finger);
        f.Down = true;
        f.At = at;
        f.Control = control;
        f.Steps = 0;
        return true;
    }

    /// <summary>Lifts a held finger where it is.</summary>
    public void Release(int finger)
    {
        Finger f = fingers[finger];
        if (!f.Down)
        {
            return;
        }

        InputSystem.InjectTouchUp(f.At, finger);
        f.Down = false;
        f.Steps = 0;
        f.Control = null;
    }

    /// <summary>Lifts every finger (the level ended, the scene changed).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < Count; i++)
        {
            Release(i);
        }
    }

    /// <summary>Drags the named slider from its handle to <paramref name="value"/> and lets go.</summary>
    public bool DragSlider(string control, float value)
    {
        Finger f = fingers[SlideFinger];
        if (Busy(SlideFinger))
        {
            return false;
        }

        GameObject? obj = GameObject.Find(control);
        Slider? slider = obj?.GetComponent<Slider>();
        if (obj == null || slider == null)
        {
            return false;
        }

        Vector2? from = UiQuery.SliderPoint(obj, slider.Value);
        Vector2? to = UiQuery.SliderPoint(obj, value);
        if (from == null || to == null)
        {
            return false;
        }

        InputSystem.InjectTouchDown(from.Value, SlideFinger);
        f.Down = true;
        f.At = from.Value;
        f.From = from.Value;
        f.To = to.Value;
        f.Control = control;
        f.Kind = StepKind.Drag;
        f.Stage = 0;
        f.Steps = 1;
        f.NextFrame = frame + 1;
        return true;
    }

    /// <summary>True when the named control is shown on screen.</summary>
    public static bool IsOnScreen(string control) => TryLocate(control, out _);

    private static bool TryLocate(string control, out Vector2 at)
    {
        at = default;
        GameObject? obj = GameObject.Find(control);
        if (obj == null)
        {
            return false;
        }

        Vector2? c = UiQuery.ScreenCenterOf(obj);
        if (c == null)
        {
            return false;
        }

        at = c.Value;
        return true;
    }

    private enum StepKind
    {
        Lift,
        Drag,
    }

    private sealed class Finger
    {
        public bool Down;
        public Vector2 At;
        public Vector2 From;
        public Vector2 To;
        public string? Control;
        public StepKind Kind;
        public int Stage;
        public int Steps;
        public long NextFrame;
    }
}
