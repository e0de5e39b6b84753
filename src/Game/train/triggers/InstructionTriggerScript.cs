using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Train.Triggers;

/// <summary>A tutorial volume: entering it shows one instruction, once.</summary>
public sealed class InstructionTriggerScript : Behaviour
{
    public e_INSTRUCTION_TRIGGER mTriggerState = e_INSTRUCTION_TRIGGER.NoTrigger;

    /// <summary>The instruction a volume of this kind shows, or false for the kinds that show none.</summary>
    public static bool TryInstructionFor(e_INSTRUCTION_TRIGGER kind, out e_INSTRUCTION_STATE state)
    {
        state = kind switch
        {
            e_INSTRUCTION_TRIGGER.SpeedTrigger => e_INSTRUCTION_STATE.SpeedLimit,
            e_INSTRUCTION_TRIGGER.ChangeDirectionLeft_Trigger => e_INSTRUCTION_STATE.ChangeDirection_Left,
            e_INSTRUCTION_TRIGGER.ChangeDirectionRight_Trigger => e_INSTRUCTION_STATE.ChangeDirection_Right,
            e_INSTRUCTION_TRIGGER.HornTrigger => e_INSTRUCTION_STATE.Horn,
            e_INSTRUCTION_TRIGGER.StationStopTrigger => e_INSTRUCTION_STATE.Break,
            e_INSTRUCTION_TRIGGER.AITrainSignalTrigger => e_INSTRUCTION_STATE.Signals,
            e_INSTRUCTION_TRIGGER.RockFall => e_INSTRUCTION_STATE.RockFall,
            _ => e_INSTRUCTION_STATE.NoInstruction,
        };
        return state != e_INSTRUCTION_STATE.NoInstruction;
    }
}
