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

// The instruction panel and the popups, and finding the train and where it is on the route.
public sealed partial class Autopilot
{
    // ---- instructions and popups --------------------------------------------------------------

    private void DismissInstruction()
    {
        if (clock - lastTap < 0.15f || fingers.Busy(Fingers.TapFinger))
        {
            return;
        }

        if (fingers.Tap(HudNames.InstructionOk) || fingers.Tap(HudNames.Halt))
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
            e_INSTRUCTION_STATE.CameraButton => fingers.Tap(HudNames.Camera),
            e_INSTRUCTION_STATE.Accelration => fingers.DragSlider(Throttle, 0.6f),
            e_INSTRUCTION_STATE.Break => fingers.Tap(HudNames.Halt),
            _ => fingers.Tap(HudNames.InstructionOk) || fingers.Tap(HudNames.Halt),
        };
        if (done)
        {
            lastTap = clock;
        }
    }

    /// <summary>A video offer (crash or time): the bot watches the video to its end and closes it, as a player does.</summary>
    private bool OfferShown(GamePlayManager gm)
    {
        if (RaptorRails.Services.Overlays.AdvertScreen.IsOpen)
        {
            if (clock - lastTap > 0.5f && !fingers.Busy(Fingers.TapFinger) && fingers.Tap(RaptorRails.Services.Overlays.AdvertScreen.CloseName))
            {
                lastTap = clock;
                Log.Info("autopilot: the advert has run; closing it");
            }

            return true;
        }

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

        if (clock - lastTap > 0.5f && !fingers.Busy(Fingers.TapFinger) && fingers.Tap(HudNames.WatchVideo))
        {
            lastTap = clock;
            Log.Info($"autopilot: {(crash ? "crash" : "time")} offer: watching the video");
        }

        return true;
    }

    // ---- the train -----------------------------------------------------------------------------

    private bool FindTrain()
    {
        TrainMovementScript? t = TrainMovementScript.Instance;
        if (t == null || t.IsDestroyed)
        {
            train = null;
            return false;
        }

        if (t != train)
        {
            train = t;
            consist = t.RailConsist;
            wheel = t.HasWheels ? t._WheelRigidBodys[0] : null;
            frontAhead = EngineHalfLength(t);
        }

        return consist != null && consist.IsPlaced;
    }

    /// <summary>Half the engine car's length: its colliders' reach ahead of its middle.</summary>
    private static float EngineHalfLength(TrainMovementScript t)
    {
        float half = 0f;
        Rigidbody? body = t._EngineRigidBody;
        if (body != null)
        {
            foreach (Component c in body.GameObject.Components)
            {
                if (c is BoxCollider box && !box.IsTrigger)
                {
                    half = MathF.Max(half, MathF.Abs(box.Center.Z) + (box.Size.Z * 0.5f));
                }
            }
        }

        return half > 0f ? half : 6f;
    }

    /// <summary>Route distance of the consist's reference point (the engine's middle).</summary>
    private float RouteDistance()
    {
        if (plan == null || consist?.CurrentPiece is not { } piece)
        {
            return Position;
        }

        // the piece changes a few times a level: its start on the route is looked up only then
        if (piece != lastPiece)
        {
            lastPiece = piece;
            pieceStart = plan.ToRoute(piece.Name, 0f);
        }

        return pieceStart is float start ? start + consist.CurrentPieceDistance : Position;
    }

    private void MeasureBrakes()
    {
        // the train's drag changes only with the brake: measured a few times a second is plenty
        if (consist == null || wheel == null || ++measureCount % 8 != 0)
        {
            return;
        }

        brakes.Observe(consist.EffectiveDrag, wheel.Drag);
    }
}
