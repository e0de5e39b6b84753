/*
 * Supplies the wording for the instruction panel, with no state of its own.
 * InstructionHandler.ChangeInstructionState passes the current state, sub-state and trigger to
 * For, which picks one of the constants by a switch. The sub-state matters for the camera and
 * direction steps and the trigger for the speed limit step; the other states ignore both. On null
 * the caller skips the assignment, so the panel's earlier text stays.
 */
using RaptorRails.Core;

namespace RaptorRails.Level;

/// <summary>What the instruction panel says for each instruction (line breaks are part of the text).</summary>
public static class InstructionTexts
{
    /// <summary>
    /// The panel hides its OK control during this step, so the text has to name the action itself.
    /// </summary>
    public const string Accelration = "Drag this slider up to accelerate the train.";
    public const string Break = "Touch and hold this button to stop the train.";
    /// <summary>
    /// Chosen when the sub-state is CameraFreeHandMode; every other sub-state falls through to
    /// CameraAgain.
    /// </summary>
    public const string CameraFirst = "Tap this icon to change the Camera View.\n Touch and drag to change the angle.";
    public const string CameraAgain = "Tap again to change the camera view.";
    public const string Horn = "Use this to blow the Air Horn at the crossing and \n earn 250XP.";
    public const string Speed = "Monitor the speed of the train and stay \n within the speed limit to earn 3 stars.";
    public const string XpPoints = "Track your XP here!";
    public const string TimeForLevels = "Reach the destination before you run out \n of time.";
    /// <summary>
    /// Needs the trigger to be SpeedTrigger; with any other trigger value the same state yields
    /// SpeedLimit below.
    /// </summary>
    public const string SpeedLimitOnTrigger = "Keep an eye on the speed always!";
    public const string SpeedLimit = "Watch out for the speed limit and drive \n responsibly.";
    /// <summary>
    /// Picked by sub-state ChangeDirection_Left. ChangeDirection alone has no wording, so the side
    /// must be set before the panel is redrawn.
    /// </summary>
    public const string DirectionLeft = "Swipe Left to direct train to left direction";
    public const string DirectionRight = "Swipe Right to direct train to Right direction";
    /// <summary>
    /// This state and the three after it reach the panel's default case: no hand or pulse is shown,
    /// so the words alone carry the warning.
    /// </summary>
    public const string Signals = "Watch out signals carefully and apply break to \n avoid crashing with other trains";
    public const string RockFall = "Watch out Rocks carefully and apply break to \n avoid crashing with rocks.";
    public const string DinoPass = "Watch out Dinosaurs carefully and apply break to \n avoid crashing with Dinosaurs.";
    public const string DinoChase = "Maintain proper Speed to escape from Dinosaur.";

    /// <summary>
    /// The text of <paramref name="state"/> given the sub-state and the instruction trigger met last;
    /// null when the instruction keeps the text it had (a direction instruction with no side, a sub-state
    /// shown on its own).
    /// </summary>
    public static string? For(e_INSTRUCTION_STATE state, e_INSTRUCTION_STATE subState, e_INSTRUCTION_TRIGGER trigger) => state switch
    {
        e_INSTRUCTION_STATE.NoInstruction => string.Empty,
        e_INSTRUCTION_STATE.Accelration => Accelration,
        e_INSTRUCTION_STATE.Break => Break,
        e_INSTRUCTION_STATE.CameraButton => subState == e_INSTRUCTION_STATE.CameraFreeHandMode ? CameraFirst : CameraAgain,
        e_INSTRUCTION_STATE.Horn => Horn,
        e_INSTRUCTION_STATE.Speed => Speed,
        e_INSTRUCTION_STATE.XpPoints => XpPoints,
        e_INSTRUCTION_STATE.TimeForLevels => TimeForLevels,
        e_INSTRUCTION_STATE.SpeedLimit => trigger == e_INSTRUCTION_TRIGGER.SpeedTrigger ? SpeedLimitOnTrigger : SpeedLimit,
        e_INSTRUCTION_STATE.ChangeDirection => subState switch
        {
            e_INSTRUCTION_STATE.ChangeDirection_Left => DirectionLeft,
            e_INSTRUCTION_STATE.ChangeDirection_Right => DirectionRight,
            _ => null,
        },
        e_INSTRUCTION_STATE.Signals => Signals,
        e_INSTRUCTION_STATE.RockFall => RockFall,
        e_INSTRUCTION_STATE.DinoPass => DinoPass,
        e_INSTRUCTION_STATE.DinoChase => DinoChase,
        _ => null,
    };
}
