using Engine.Core;
using Engine.Store;
using RaptorRails.Core;

namespace RaptorRails.Level;

// The opening hand-over and the first-run tutorial of Forest level 1.
public sealed partial class GamePlayManager
{
    /// <summary>The first-run tutorial is running on this level.</summary>
    public bool IsTutorialRunning { get; private set; }

    /// <summary>The opening tour has ended: driving starts, and on a fresh Forest level 1 the tutorial with it.</summary>
    public void StartGamePlayAfterInitialCameraPos()
    {
        SetState(eGAME_STATE.GamePlay);
        if (IsTutorialDue())
        {
            IsTutorialRunning = true;
            ChangeInstructionState(e_INSTRUCTION_STATE.CameraButton);
        }
        else
        {
            ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        }
    }

    /// <summary>Forest level 1 with no tutorial-done key.</summary>
    public static bool IsTutorialDue() =>
        GlobalVariables.iCurrentLevel == 1 && GlobalVariables.iCurrentTheme == 1 && !(Prefs.IsOpen && ProgressStore.IsTutorialDone);

    /// <summary>
    /// The tutorial ends with its brake step, whichever way the step is left: the brake button or
    /// "Halt". Either way the tutorial is stored as done, so it does not come back on the next play.
    /// </summary>
    private void TutorialStepEnded(e_INSTRUCTION_STATE before, e_INSTRUCTION_STATE now)
    {
        if (IsTutorialRunning && before == e_INSTRUCTION_STATE.Break && now == e_INSTRUCTION_STATE.NoInstruction)
        {
            IsTutorialRunning = false;
            MarkTutorialDone();
        }
    }

    private static void MarkTutorialDone()
    {
        if (!Prefs.IsOpen)
        {
            Log.Warn("level: no progress store is open; the tutorial is not marked done");
            return;
        }

        if (!ProgressStore.IsTutorialDone)
        {
            ProgressStore.MarkTutorialDone();
        }
    }
}
