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

/// <summary>What the bot answers on screen: instructions dismissed, the tutorial's steps, and the offers that would hold up a run.</summary>
public sealed partial class Autopilot
{
    // ---- instructions and popups --------------------------------------------------------------

    private void DismissInstruction()
    {
        if (clock - lastTap < 0.15f || fingers.Busy(Fingers.TapFinger))
        {
            return;
        }

        if (fingers.Tap("InsOkButton") || fingers.Tap("Halt"))
        {
            lastTap = clock;
        }
    }

    /// <summary>The first-run tutorial's steps: each is answered with the control it explains.</summary>
    private void TutorialStep()
    {
        if (clock - lastTap < 0.3f || fingers.Busy(Fingers.TapFinger) || fingers.Busy(Fingers.SlideFinger))
        {
            return;
        }

        bool done = GlobalVariables.mInsState switch
        {
            e_INSTRUCTION_STATE.CameraButton => fingers.Tap("CameraButton"),
            e_INSTRUCTION_STATE.Accelration => fingers.DragSlider(Throttle, 0.6f),
            e_INSTRUCTION_STATE.Break => fingers.Tap("Halt"),
            _ => fingers.Tap("InsOkButton") || fingers.Tap("Halt"),
        };
        if (done)
        {
            lastTap = clock;
        }
    }

    /// <summary>A video offer (crash or time): the bot watches the video, which pays at once.</summary>
    private bool OfferShown(GamePlayManager gm)
    {
        crashOffer ??= GameObject.Find(GamePlayManager.VideoPopupCrashName);
        timeOffer ??= GameObject.Find(GamePlayManager.VideoPopupTimeName);
        bool crash = Popups.IsShown(crashOffer);
        bool time = Popups.IsShown(timeOffer);
        if (!crash && !time)
        {
            return false;
        }

        if (braking || fingers.Holding(Fingers.BrakeFinger))
        {
            ReleaseBrake();
        }

        if (clock - lastTap > 0.5f && !fingers.Busy(Fingers.TapFinger) && fingers.Tap("WatchVideo"))
        {
            lastTap = clock;
            Log.Info($"autopilot: {(crash ? "crash" : "time")} offer: watching the video");
        }

        return true;
    }
}
