using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Content.Builder;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Signals;
using RaptorRails.Train.Switching;

namespace RaptorRails.Autopilot;

/// <summary>The player's controls as the bot works them: the brake held and let go, the throttle slider, the horn at its zones and the switches' arrows.</summary>
public sealed partial class Autopilot
{
    private void HoldBrake(GamePlayManager gm, string reason)
    {
        brakeReason = reason;
        if (!braking)
        {
            braking = fingers.Hold(Brake, Fingers.BrakeFinger);
            if (braking)
            {
                throttleWanted = 0f;
            }

            return;
        }

        // a press the game did not take (an instruction was up): lift and press again
        if (fingers.Holding(Fingers.BrakeFinger) && !gm.mb_IsBreak)
        {
            fingers.Release(Fingers.BrakeFinger);
            braking = false;
        }
    }

    private void ReleaseBrake()
    {
        fingers.Release(Fingers.BrakeFinger);
        braking = false;
        brakeReason = string.Empty;
    }

    private void SetThrottle(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (throttleSlider == null || throttleSlider.IsDestroyed)
        {
            throttleSlider = GameObject.Find(Throttle)?.GetComponent<Slider>();
        }

        Slider? slider = throttleSlider;
        if (slider == null)
        {
            return;
        }

        throttleWanted = value;
        if (MathF.Abs(slider.Value - value) < 0.004f || fingers.Busy(Fingers.SlideFinger) || clock - lastThrottleDrag < 0.05f)
        {
            return;
        }

        if (fingers.DragSlider(Throttle, value))
        {
            lastThrottleDrag = clock;
        }
    }

    private void Horn(float s)
    {
        if (fingers.Holding(Fingers.HornFinger) && Time.TimeSinceStart >= hornReleaseAt)
        {
            fingers.Release(Fingers.HornFinger);
        }

        if (plan == null || hornsDone >= plan.Horns.Count)
        {
            return;
        }

        Zone z = plan.Horns[hornsDone];
        float front = s + frontAhead;
        if (front > z.To + 20f)
        {
            hornsDone++;
            return;
        }

        if (front >= z.From + 1f && !fingers.Busy(Fingers.HornFinger) && fingers.Hold(HornButton, Fingers.HornFinger))
        {
            hornReleaseAt = Time.TimeSinceStart + 0.4f;
            hornsDone++;
        }
    }

    private void Switches(float s)
    {
        if (plan == null || built == null || fingers.Busy(Fingers.SlideFinger) || clock - lastSwipe < 0.3f)
        {
            return;
        }

        float front = s + frontAhead;
        foreach (SwitchWindow w in plan.Switches)
        {
            if (front < w.From + 2f || front > w.To - 1f || w.Index >= built.Switches.Count)
            {
                continue;
            }

            TrackChangeHandler h = built.Switches[w.Index];
            if (h.IsDestroyed || h.IsThrown || w.Swipe == eDIRECTION_TO_CHANGE.None)
            {
                continue;
            }

            if (fingers.DragSlider(Swipe, w.Swipe == eDIRECTION_TO_CHANGE.Right ? 0.7f : -0.7f))
            {
                lastSwipe = clock;
                Log.Info($"autopilot: swipe {w.Swipe} in the window of switch {w.Index + 1}");
            }

            return;
        }
    }
}
