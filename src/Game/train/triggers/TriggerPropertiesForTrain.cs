using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Train.Triggers;

/// <summary>
/// The record on a trigger volume along the line: what entering and leaving it does to the train
/// (a speed limit, a horn zone, a switch window, a station, a signal, a trackside camera...).
/// The engine car's <see cref="TrainCollisionHandler"/> reads it.
/// </summary>
public sealed class TriggerPropertiesForTrain : Behaviour
{
    /// <summary>The dinosaur that runs off when the horn sounds inside this zone (kind Horn).</summary>
    public GameObject? Dino;

    /// <summary>The kind of the volume.</summary>
    public eTRIGGER_STATE mTriggerState = eTRIGGER_STATE.None;

    /// <summary>The new speed limit in speed points (kind SpeedLimiter).</summary>
    public int SpeedLimit;

    /// <summary>The branch the switch ahead takes; its path indicator shows it (kind DirectionChangeEnable).</summary>
    public eDIRECTION_TO_CHANGE mDirection = eDIRECTION_TO_CHANGE.None;

    /// <summary>When set, the switch takes the swipe <see cref="mFakeDirection"/> instead of <see cref="mDirection"/>.</summary>
    public bool mb_IsFakeDirectionAvalaiable;

    /// <summary>The swipe the switch takes when <see cref="mb_IsFakeDirectionAvalaiable"/> is set.</summary>
    public eDIRECTION_TO_CHANGE mFakeDirection = eDIRECTION_TO_CHANGE.None;

    /// <summary>The swipe the switch ahead expects once the train is in this window.</summary>
    public eDIRECTION_TO_CHANGE ExpectedSwipe => mb_IsFakeDirectionAvalaiable ? mFakeDirection : mDirection;
}
