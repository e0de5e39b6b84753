using Engine.Core;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Train;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Switching;
using RaptorRails.UI;

namespace RaptorRails.Level;

// What the train reads from the level and reports to it, and the driver's held controls: the only
// ways the train, its trigger handlers and the brake and horn buttons reach the level.
public sealed partial class GamePlayManager : ITrainControls, ITrainReports, IDriverDesk
{
    /// <summary>On this level the first brake press switches the instructions off.</summary>
    public const int NoInstructionLevel = 3;

    // ---- what the train reads -----------------------------------------------------------------

    float ITrainControls.Throttle => f_DiffInSpeed;

    bool ITrainControls.Brake => mb_IsBreak;

    int ITrainControls.SpeedLimit => limitInForce;

    bool ITrainControls.PlatformOnLeft => mb_IsStationLeftSide;

    // ---- what the train reports ---------------------------------------------------------------

    void ITrainReports.SpeedLimitSign(int limit) => SetSpeedLimit(limit);

    void ITrainReports.HornZone(bool entered, GameObject? dinosaur)
    {
        if (entered)
        {
            _DineREf = dinosaur;
        }

        OnResetHornBool(entered);
    }

    void ITrainReports.SwitchWindow(eDIRECTION_TO_CHANGE expected) => mDirectionToChange = expected;

    void ITrainReports.StationSide(bool left) => mb_IsStationLeftSide = left;

    bool ITrainReports.StationStopReached() => TakeStationStop();

    void ITrainReports.Crashed(GameObject? respawnPoint, int speedLimitThere)
    {
        mb_IsBreak = true;
        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
        RecordRespawnPoint(respawnPoint, speedLimitThere);
        if (respawnPoint == null)
        {
            failCause = FailCrash;
            SetState(eGAME_STATE.LevelFailed);
            mb_isCrashed = true;
            OnLevelFailed();
        }

        EnableVideoPopupCrash();
    }

    void ITrainReports.SignalPassed() => OnSignalBroke();

    void ITrainReports.TracksideCamera(Transform? camera) => OnStaticCameraEntry(camera);

    void ITrainReports.TracksideCameraEnd() => OnStaticCameraExit();

    void ITrainReports.InstructionZone(e_INSTRUCTION_STATE instruction) => SetInstructionVisibleOnTrigger(instruction);

    // ---- the driver's held controls ------------------------------------------------------------

    /// <summary>
    /// The brake button goes down: the brake, when driving and no instruction is in the way (during
    /// the tutorial only at its brake step, which it ends and which starts the countdown). A press
    /// drops the throttle to 0, so releasing the brake leaves the train coasting to a stop.
    /// </summary>
    void IDriverDesk.BrakePressed()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.GamePlay)
        {
            return;
        }

        if (GlobalVariables.iCurrentLevel == NoInstructionLevel && IsInstructionAvlaiable)
        {
            IsInstructionAvlaiable = false;
            Log.Info("No ins");
        }

        if (IsInstructionAvlaiable)
        {
            if (GlobalVariables.mInsState != e_INSTRUCTION_STATE.Break)
            {
                return;
            }

            if (GameTimerHandler.Instance is { } timer)
            {
                timer.isStartUpdate = true;
            }

            ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        }

        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
        mb_IsBreak = true;
        SoundController.Instance?.PlayBreakSound();
    }

    /// <summary>The brake button comes up (in any state): the brake is released.</summary>
    void IDriverDesk.BrakeReleased()
    {
        mb_IsBreak = false;
        SoundController.Instance?.StopBreakSound();
    }

    void IDriverDesk.HornSounding() => OnHornClick();

    /// <summary>The HUD's brake and horn buttons work this level.</summary>
    private void HandDeskToControls()
    {
        if (_gHud == null)
        {
            return;
        }

        List<TrainBreakScript> brakes = _gHud.GetComponentsInChildren<TrainBreakScript>(true);
        for (int i = 0; i < brakes.Count; i++)
        {
            brakes[i].Desk = this;
        }

        List<HornCheckScript> horns = _gHud.GetComponentsInChildren<HornCheckScript>(true);
        for (int i = 0; i < horns.Count; i++)
        {
            horns[i].Desk = this;
        }
    }
}
