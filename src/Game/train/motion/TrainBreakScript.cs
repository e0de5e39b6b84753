using Engine.Core;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.UI;

namespace RaptorRails.Train.Motion;

/// <summary>
/// The brake button: held, it brakes. A press counts only while driving; during the tutorial only
/// at its brake step, which it ends (and starts the countdown). A press drops the throttle to 0, so
/// releasing the brake leaves the train coasting to a stop, not driving off again. On the desktop the
/// Space key is the same button.
/// </summary>
public sealed class TrainBreakScript : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The level on which the first brake press switches the instructions off.</summary>
    public const int NoInstructionLevel = 3;

    public const KeyCode BrakeKey = KeyCode.Space;

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void Update()
    {
        if (Input.GetKeyDown(BrakeKey))
        {
            Press();
        }
        else if (Input.GetKeyUp(BrakeKey))
        {
            Release();
        }
    }

    /// <summary>The button goes down: the brake, when driving and no instruction is in the way.</summary>
    public static void Press()
    {
        GamePlayManager? gm = GamePlayManager.Instance;
        if (gm == null || GlobalVariables.mGameState != eGAME_STATE.GamePlay)
        {
            return;
        }

        if (GlobalVariables.iCurrentLevel == NoInstructionLevel && gm.IsInstructionAvlaiable)
        {
            gm.IsInstructionAvlaiable = false;
            Log.Info("No ins");
        }

        if (gm.IsInstructionAvlaiable)
        {
            if (GlobalVariables.mInsState != e_INSTRUCTION_STATE.Break)
            {
                return;
            }

            if (GameTimerHandler.Instance is { } timer)
            {
                timer.isStartUpdate = true;
            }

            gm.ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        }

        gm.f_DiffInSpeed = 0f;
        gm.SetThrottleSlider(0f);
        gm.mb_IsBreak = true;
        SoundController.Instance?.PlayBreakSound();
    }

    /// <summary>The button comes up (in any state): the brake is released.</summary>
    public static void Release()
    {
        if (GamePlayManager.Instance is { } gm)
        {
            gm.mb_IsBreak = false;
        }

        SoundController.Instance?.StopBreakSound();
    }
}
