using System.Numerics;
using Engine.Scene;
using Engine.Tween;
using RaptorRails.Core;

namespace RaptorRails.Train.Switching;

/// <summary>
/// The gate-closing volume before a level crossing: when the train enters it the two gate arms come
/// down (to an x angle of 0 over 1 s). It works once.
/// </summary>
public sealed class OnTriggerFunctionalities : Behaviour
{
    /// <summary>Seconds the arms take to come down.</summary>
    public const float GateSeconds = 1f;

    public eTRIGGER_STATE mTriggerState = eTRIGGER_STATE.HornGateClose;

    /// <summary>The two gate arms.</summary>
    public GameObject?[] _ArrayOfObjects = [];

    /// <summary>The train entered the volume.</summary>
    public void OnTriggered()
    {
        if (mTriggerState == eTRIGGER_STATE.HornGateClose)
        {
            CloseArm(0);
            CloseArm(1);
        }

        mTriggerState = eTRIGGER_STATE.None;
    }

    private void CloseArm(int index)
    {
        if (index < _ArrayOfObjects.Length && _ArrayOfObjects[index] is { IsDestroyed: false } arm)
        {
            Tweener.RotateTo(arm, Axis.X, Vector3.Zero, GateSeconds).SetLocal().SetEase(EaseType.Linear);
        }
    }
}
