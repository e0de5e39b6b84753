using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.Tween;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.UI;
using Color = Engine.Render.Color;

namespace RaptorRails.Level;

// The frame: the state log, the read-outs and running sounds, the throttle, the swipe for switches,
// the warning text and the instructions.
public sealed partial class GamePlayManager
{
    // ---- per frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        LogStateChange();
        if (Input.BackPressed && GameObject.FindObjectOfType<GUIClickEvent>() == null)
        {
            // no touch component in the scene to report the back key: take it here
            ClickEventManager.Deliver(this, Back);
        }

        if (Input.GetKeyDown(KeyCode.A))
        {
            Respawn();
        }

        UpdatedSpeed();
        OnAccelerometerSlider();
        OnUpdatedXPValues();
        OnDirectionChangeSlider();
    }

    protected override void LateUpdate() => LogStateChange();

    /// <summary>Logs a change of the game state, whoever made it.</summary>
    internal void LogStateChange()
    {
        eGAME_STATE now = GlobalVariables.mGameState;
        if (now != loggedState)
        {
            if ((int)loggedState >= 0)
            {
                EventLog.State(loggedState, now);
            }
            else
            {
                EventLog.State(eGAME_STATE.None, now);
            }

            loggedState = now;
        }
    }

    /// <summary>Sets the game state and logs the change.</summary>
    internal void SetState(eGAME_STATE state)
    {
        GlobalVariables.mGameState = state;
        LogStateChange();
    }

    /// <summary>The speed read-out and the train's running sound.</summary>
    public void UpdatedSpeed()
    {
        int speed = (int)TrainSpeed();
        SoundController? sc = SoundController.Instance;
        if (speed >= 50 && !goingSpeed)
        {
            sc?.TrainFastSound();
            goingSlow = false;
            goingSpeed = true;
        }
        else if (speed >= 1 && speed <= 49 && !goingSlow)
        {
            sc?.TrainSlowSound();
            goingSlow = true;
            goingSpeed = false;
            crowdSnd = true;
        }
        else if (speed <= 0 && crowdSnd)
        {
            crowdSnd = false;
            sc?.playTrainidle();
            goingSlow = false;
            goingSpeed = false;
        }

        if (_gSpeed == null)
        {
            return;
        }

        bool over = HasTrain() && speed > TrainSpeedLimit();
        if (speed != shownSpeed)
        {
            shownSpeed = speed;
            _gSpeed.Content = NumberText.Of(speed);
        }

        if (over != shownOverLimit || _gSpeed.Color != (over ? _cColorForWaringText : _cColorForNormalText))
        {
            shownOverLimit = over;
            _gSpeed.Color = over ? _cColorForWaringText : _cColorForNormalText;
        }
    }

    /// <summary>The throttle follows its slider unless an instruction other than the throttle step is on screen.</summary>
    public void OnAccelerometerSlider()
    {
        if (_gAccelSlider == null)
        {
            return;
        }

        if (IsInstructionAvlaiable && GlobalVariables.mInsState != e_INSTRUCTION_STATE.Accelration)
        {
            return;
        }

        f_DiffInSpeed = _gAccelSlider.Value;
        if (GlobalVariables.mInsState == e_INSTRUCTION_STATE.Accelration && f_DiffInSpeed > 0.5f)
        {
            ChangeInstructionState(e_INSTRUCTION_STATE.Break);
        }
    }

    /// <summary>Brakes with a zero throttle. Nothing calls it; a control may be bound to it.</summary>
    public void DelayedBrake()
    {
        mb_IsBreak = true;
        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
    }

    /// <summary>Sets the throttle slider without waking its listeners.</summary>
    public void SetThrottleSlider(float value) => _gAccelSlider?.SetValueWithoutNotify(value);

    /// <summary>The limit the train was given last (what a respawn falls back on).</summary>
    private int limitInForce;

    /// <summary>Writes the limit into "MaxSpeedText".</summary>
    public void SetSpeedLimit(int speedLimit)
    {
        limitInForce = speedLimit;
        if (_SpeedLimitText != null && speedLimit != shownLimit)
        {
            shownLimit = speedLimit;
            _SpeedLimitText.Content = NumberText.Of(speedLimit);
        }
    }

    // ---- switches ------------------------------------------------------------------------------

    /// <summary>The swipe check: the direction slider beyond ±0.1 while a switch is armed.</summary>
    public void OnDirectionChangeSlider()
    {
        if (mDirectionToChange == eDIRECTION_TO_CHANGE.None || _gDirectionSlider == null)
        {
            return;
        }

        float v = _gDirectionSlider.Value;
        if (v > 0.1f)
        {
            CalculateDirectionChange(eDIRECTION_TO_CHANGE.Right);
        }
        else if (v < -0.1f)
        {
            CalculateDirectionChange(eDIRECTION_TO_CHANGE.Left);
        }
    }

    /// <summary>The swipe check once (a control may be bound to it).</summary>
    public void OnDirectionChnageSliderClick() => OnDirectionChangeSlider();

    /// <summary>A swipe that matches the armed switch throws it; a wrong one changes nothing and keeps the window open.</summary>
    public void CalculateDirectionChange(eDIRECTION_TO_CHANGE swipedDirection)
    {
        if (swipedDirection != mDirectionToChange)
        {
            return;
        }

        if (ThrowSwitch(mi_DirectionChangeArrayVal))
        {
            mDirectionToChange = eDIRECTION_TO_CHANGE.None;
            mi_DirectionChangeArrayVal++;
        }
    }

    /// <summary>Sets the expected swipe. Nothing calls it.</summary>
    public void ResetDirectionChangeValue(eDIRECTION_TO_CHANGE changeInDirection) => mDirectionToChange = changeInDirection;

    // ---- warning text --------------------------------------------------------------------------

    /// <summary>The level's floating message: it rises 400 units over 1.5 s after <paramref name="delay"/> s and is cleared 1.5 s after it was raised.</summary>
    public void SetWarningText(string text, Color colour, float delay)
    {
        EventLog.Warning(text);
        if (_gWarningText == null)
        {
            return;
        }

        GameObject obj = _gWarningText.GameObject;

        // a rise still running from the previous warning would fight the new one
        Tweener.Stop(obj, TweenType.Move);
        _gWarningText.Content = RaptorRails.UI.Localization.LanguageHandler.Translate(text);
        _gWarningText.RectTransform.AnchoredPosition = Vector2.Zero;
        OnWarningTextYPosition = obj.Transform.Position.Y;
        Tweener.MoveTo(obj, Axis.Y, new Vector3(0f, OnWarningTextYPosition + 400f, 0f), 1.5f).SetDelay(delay).SetEase(EaseType.Linear);
        _gWarningText.Color = colour;
        Invoke(nameof(disableWaringingText), 1.5f);
    }

    /// <summary>Clears the warning text and puts it back in its place.</summary>
    public void disableWaringingText()
    {
        if (_gWarningText == null)
        {
            return;
        }

        _gWarningText.Content = string.Empty;
        _gWarningText.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    // ---- instructions --------------------------------------------------------------------------

    /// <summary>Sets the instruction, redraws the panel, and blocks the HUD while one is on screen.</summary>
    public void ChangeInstructionState(e_INSTRUCTION_STATE state)
    {
        e_INSTRUCTION_STATE before = GlobalVariables.mInsState;
        GlobalVariables.mInsState = state;
        InstructionHandler.Instance?.ChangeInstructionState();
        IsInstructionAvlaiable = state != e_INSTRUCTION_STATE.NoInstruction;
        TutorialStepEnded(before, state);
    }

    /// <summary>Starts a one-off instruction from a track volume: shown at once, the game freezes 0.2 s later.</summary>
    public void SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE state)
    {
        if (state == e_INSTRUCTION_STATE.ChangeDirection_Left || state == e_INSTRUCTION_STATE.ChangeDirection_Right)
        {
            GlobalVariables.mInsSubState = state;
            state = e_INSTRUCTION_STATE.ChangeDirection;
        }

        _ExitState = eGAME_STATE.Instruction;
        ChangeInstructionState(state);
        Invoke(nameof(SetDelayOnInstruction), 0.2f);
    }

    /// <summary>
    /// The freeze of a one-off instruction lands: time scale 0 and the state Instruction. It lands only
    /// on a level being driven with the instruction still up; while the level stands (a pause on its
    /// way, a station stop) it waits, and after a crash or the end of the level the instruction is dropped.
    /// </summary>
    internal void SetDelayOnInstruction()
    {
        if (GlobalVariables.mInsState == e_INSTRUCTION_STATE.NoInstruction)
        {
            return;
        }

        switch (GlobalVariables.mGameState)
        {
            case eGAME_STATE.GamePlay:
                Time.TimeScale = 0f;
                SetState(eGAME_STATE.Instruction);
                break;
            case eGAME_STATE.Station:
            case eGAME_STATE.Pause:
            case eGAME_STATE.InitialDelay:
            case eGAME_STATE.ExitPopUp:
                Invoke(nameof(SetDelayOnInstruction), 0.2f);
                break;
            case eGAME_STATE.Instruction:
                break;
            default:
                ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
                break;
        }
    }

    /// <summary>Ends the instruction that froze the game.</summary>
    internal void EndFrozenInstruction()
    {
        Time.TimeScale = 1f;
        SetState(eGAME_STATE.GamePlay);
        ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
    }
}
