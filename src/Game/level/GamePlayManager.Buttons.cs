/*
 * Turns the name of a pressed control into an action of the level. OnButtonClick brings the
 * instruction flag in line with mInsState and calls Dispatch, which picks a handler by
 * GlobalVariables.mGameState; the handler then matches the name. A handler returns false before it
 * has changed anything, and true once it has taken the press, even if the press only clicks. The
 * actions themselves live in other methods of the class, and several change the game state or the
 * instruction, so the same name can mean something else on the next press.
 */
using Engine.Store;
using Engine.Timing;
using RaptorRails.Cameras;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Level;

// The level's button dispatch: by game state first, then by name; names a state does not list are ignored.
public sealed partial class GamePlayManager
{
    /// <summary>
    /// A constant, because the switches below use it as a case label; Update also delivers the
    /// device's back key under this name.
    /// </summary>
    public const string Back = GameConstants.BackButtonName;

    /// <summary>A HUD or popup control (or the back action, "OstrelBackButton") was pressed.</summary>
    public void OnButtonClick(string name)
    {
        // ChangeInstructionState sets the flag and mInsState together, but mInsState is a global
        // that can be set without it. A flag left true would make DriveButton refuse Pause, Light
        // and back, so it is cleared before the press is judged. A direct call to Dispatch skips
        // this step.
        if (GlobalVariables.mInsState == e_INSTRUCTION_STATE.NoInstruction)
        {
            IsInstructionAvlaiable = false;
        }

        Dispatch(name, fromEnabler: false);
    }

    /// <summary>
    /// The dispatch table. The level enabler's table (<paramref name="fromEnabler"/>) has no "Light"
    /// and no "Halt" while driving, and takes the back action while driving even with an instruction
    /// up. Returns true when the name was handled.
    /// </summary>
    internal bool Dispatch(string name, bool fromEnabler)
    {
        switch (GlobalVariables.mGameState)
        {
            case eGAME_STATE.GamePlay:
                return DriveButton(name, fromEnabler);
            case eGAME_STATE.LevelComplete:
                return CompleteButton(name);
            case eGAME_STATE.LevelFailed:
                return FailedButton(name);
            case eGAME_STATE.Pause:
                return PauseButton(name);
            case eGAME_STATE.Instruction:
                // SetDelayOnInstruction has set the time scale to 0 by now, and
                // EndFrozenInstruction sets it back to 1. Halt serves as a second OK here; back is
                // refused, so it can't open the exit popup over a frozen instruction.
                if (name == HudNames.InstructionOk || name == HudNames.Halt)
                {
                    Click();
                    EndFrozenInstruction();
                    return true;
                }

                return false;
            case eGAME_STATE.ExitPopUp:
                return ExitButton(name);
            case eGAME_STATE.Share:
                // The Share name closes the popup here, while in CompleteButton the same name
                // opens it.
                if (name == Back || name == HudNames.Share || name == HudNames.Cancel)
                {
                    Click();
                    OnShareCancelClick();
                    return true;
                }

                return false;
            case eGAME_STATE.Rate:
                return RateButton(name);
            // States without a table, such as Station and InitialDelay, take no control at all,
            // the back action included.
            default:
                return false;
        }
    }

    /// <summary>
    /// The offer is checked first, then the instruction, then the name. IsInstructionAvlaiable
    /// tells whether an instruction is up and mInsState tells which one, so a control that the
    /// current step asks for stays open: during the Horn step Horn works and Pause is refused.
    /// </summary>
    private bool DriveButton(string name, bool fromEnabler)
    {
        if (IsOfferShown)
        {
            // a video offer is modal: back declines it as its close control does, nothing else is taken
            if (name != Back)
            {
                return false;
            }

            Click();
            Closewindow();
            return true;
        }

        // Both values are read before any case runs, so a later ChangeInstructionState does not
        // alter the checks of this press.
        e_INSTRUCTION_STATE ins = GlobalVariables.mInsState;
        bool noInstruction = !IsInstructionAvlaiable;
        switch (name)
        {
            case HudNames.Camera:
                if (!noInstruction && ins != e_INSTRUCTION_STATE.CameraButton)
                {
                    return false;
                }

                Click();
                if (ins == e_INSTRUCTION_STATE.CameraButton)
                {
                    // With the free-hand sub-step already set, this press moves on to the driver
                    // sub-step and keeps the CameraButton instruction up; the view itself advances
                    // in the call below, for example from 0 (free-hand) to 1 (driver).
                    if (GlobalVariables.mInsSubState == e_INSTRUCTION_STATE.CameraFreeHandMode)
                    {
                        GlobalVariables.mInsSubState = e_INSTRUCTION_STATE.CameraDriverMode;
                        ChangeInstructionState(e_INSTRUCTION_STATE.CameraButton);
                    }
                    else
                    {
                        // View 3 is the last of the cycle, so OnChangeCameraButtonClick below
                        // wraps it to 0, the free-hand view, whichever view the player had before.
                        // This must stay ahead of that call.
                        iCameraCurrentView = 3;
                        GlobalVariables.mInsSubState = e_INSTRUCTION_STATE.CameraFreeHandMode;
                        ChangeInstructionState(e_INSTRUCTION_STATE.TimeForLevels);
                    }
                }

                // While a trackside camera has the view this call changes nothing, yet the press
                // still counts as handled.
                OnChangeCameraButtonClick();
                return true;
            case HudNames.Horn:
                if (!noInstruction && ins != e_INSTRUCTION_STATE.Horn)
                {
                    return false;
                }

                OnHornClick();
                return true;
            case HudNames.InstructionOk:
                Click();
                // OK walks TimeForLevels, SpeedLimit, Speed, XpPoints, Accelration and then stops:
                // the throttle step ends only when OnAccelerometerSlider sees more than 0.5, which
                // leads to Break. For any other instruction next equals ins, and the check below
                // avoids redrawing the panel for nothing.
                e_INSTRUCTION_STATE next = NextTutorialStep(ins);
                if (next != ins)
                {
                    ChangeInstructionState(next);
                }

                return true;
            case HudNames.Pause:
                if (!noInstruction)
                {
                    return false;
                }

                EnablePausePopUp();
                Click();
                return true;
            case HudNames.Light:
                if (fromEnabler || !noInstruction)
                {
                    return false;
                }

                isLightsOn = !isLightsOn;
                Click();
                TrainSetLights(isLightsOn);
                return true;
            case HudNames.Halt:
                // Tests the step and not the flag: Halt works only at Break, the step that follows
                // the throttle step, and pressing it ends the tutorial.
                if (fromEnabler || ins != e_INSTRUCTION_STATE.Break)
                {
                    return false;
                }

                MarkTutorialDone();
                Click();
                Time.TimeScale = 1f;
                SetState(eGAME_STATE.GamePlay);
                ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
                // A scene without a timer handler still finishes the tutorial; only the start of
                // the timer is left out.
                if (GameTimerHandler.Instance is { } timer)
                {
                    timer.isStartUpdate = true;
                }

                return true;
            case Back:
                if (!fromEnabler && !noInstruction)
                {
                    return false;
                }

                Click();
                OnShowExitPopUp(eGAME_STATE.GamePlay);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The OK control's steps of the tutorial; any other instruction stays.</summary>
    public static e_INSTRUCTION_STATE NextTutorialStep(e_INSTRUCTION_STATE ins) => ins switch
    {
        e_INSTRUCTION_STATE.TimeForLevels => e_INSTRUCTION_STATE.SpeedLimit,
        e_INSTRUCTION_STATE.SpeedLimit => e_INSTRUCTION_STATE.Speed,
        e_INSTRUCTION_STATE.Speed => e_INSTRUCTION_STATE.XpPoints,
        e_INSTRUCTION_STATE.XpPoints => e_INSTRUCTION_STATE.Accelration,
        _ => ins,
    };

    private bool CompleteButton(string name)
    {
        switch (name)
        {
            case HudNames.NextLevel:
                OnNextLevelClick();
                Click();
                return true;
            case HudNames.Retry:
                OnRetryClick();
                Click();
                return true;
            case HudNames.Home:
                OnHomeClick();
                Click();
                return true;
            case Back:
                Click();
                OnShowExitPopUp(eGAME_STATE.LevelComplete);
                return true;
            case HudNames.MoreGames:
                Click();
                return true;
            case HudNames.Share:
                // the completion popup's share control opens the share popup (closing a popup that is
                // not open would leave the control doing nothing)
                Click();
                OnSharePopUp();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// NextLevel and Share are not listed, so after a failed level those names are refused.
    /// </summary>
    private bool FailedButton(string name)
    {
        switch (name)
        {
            case HudNames.Retry:
                Click();
                OnRetryClick();
                return true;
            case HudNames.Home:
                OnHomeClick();
                Click();
                return true;
            case Back:
                Click();
                OnShowExitPopUp(eGAME_STATE.LevelFailed);
                return true;
            case HudNames.MoreGames:
                Click();
                return true;
            default:
                return false;
        }
    }

    private bool PauseButton(string name)
    {
        switch (name)
        {
            case HudNames.MoreGames:
                Click();
                return true;
            // Tried before the plain Back case below. In a photo mode entered from the pause
            // popup, back returns to that popup; otherwise the guard fails and back resumes the
            // game.
            case Back when PhotoMode.Instance is { Active: true, FromPause: true }:
                // back from the photo mode to the pause popup
                PhotoMode.Instance.Leave();
                Popups.Show(_gPausePopUp);
                return true;
            case HudNames.Resume:
            case Back:
                // the back key closes the pause popup like its own close control
                Click();
                ClosePausePopUp();
                return true;
            // Without a PhotoMode in the scene the name falls to the default case, so the pause
            // popup is not hidden with nothing to take its place.
            case HudNames.Photo when PhotoMode.Instance != null:
                Click();
                Popups.Hide(_gPausePopUp);
                PhotoMode.Instance.EnterPhoto();
                return true;
            case HudNames.Retry:
                Click();
                OnRetryClick();
                return true;
            case HudNames.Home:
                Click();
                OnHomeClick();
                return true;
            case HudNames.Sound:
                Click();
                // Toggled first, so that CheckSoundImage runs with the new setting in place.
                ToggleSound();
                CheckSoundImage();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The exit popup can open over a level in play or over the completion or failure popup, and
    /// InPlayArea tells the two apart in each case below.
    /// </summary>
    private bool ExitButton(string name)
    {
        switch (name)
        {
            case Back:
                Click();
                // In the play area back only clicks; over an ended level it does the same as
                // PlayOn.
                if (!InPlayArea)
                {
                    OnPlayOnClick();
                }

                return true;
            case HudNames.Exit:
                if (InPlayArea)
                {
                    ShowFailRef();
                }
                else
                {
                    // over the completion or failure popup the level is already over: leaving means home
                    Click();
                    Popups.Hide(_gExitCanvas);
                    OnHomeClick();
                }

                return true;
            case HudNames.PlayOn:
                if (InPlayArea)
                {
                    CloseExit();
                }
                else
                {
                    OnPlayOnClick();
                }

                Click();
                return true;
            default:
                return false;
        }
    }

    private bool RateButton(string name)
    {
        switch (name)
        {
            case HudNames.Rate:
                Click();
                OnRateClick();
                return true;
            // Cancel has its own action, whereas Later and back just close the popup.
            case HudNames.Cancel:
                Click();
                OnCancelRateClick();
                return true;
            case HudNames.Later:
            case Back:
                Click();
                CloseRatePopUp();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The sound setting, through the sound controller when the scene has one.</summary>
    private static void ToggleSound()
    {
        if (SoundController.Instance is { } sc)
        {
            sc.ChangeSoundState();
        }
        else if (Prefs.IsOpen)
        {
            // Without a controller the stored value is flipped directly: 1 becomes 0, and anything
            // else, a missing entry included, becomes 1. CheckForSoundEnable comes after the write
            // so that it runs with the new value stored. If the preferences are not open either,
            // the press changes nothing.
            Prefs.SetInt(GlobalVariables.sSoundsString, Prefs.GetInt(GlobalVariables.sSoundsString, 0) == 1 ? 0 : 1);
            SoundController.CheckForSoundEnable();
        }
    }
}
