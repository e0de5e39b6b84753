using System.Numerics;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.UI;

/// <summary>
/// An endless swing: a turn to 60° about y and back, or a scale to <see cref="_val"/> and back.
/// It issues its tween every frame; the tween system keeps the running one while the request is the same.
/// </summary>
public sealed class ScaleEffect : Behaviour
{
    public bool Is_Rotate;

    public bool Is_Scale;

    /// <summary>Target uniform scale of the scale swing.</summary>
    public float _val;

    /// <summary>Seconds of one scale swing.</summary>
    public float _time;

    protected override void Update()
    {
        if (Is_Rotate)
        {
            Tweener.RotateTo(GameObject, Axis.Y, new Vector3(0f, 60f, 0f), 2f)
                .SetDelay(0f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);
        }
        else if (Is_Scale)
        {
            Tweener.ScaleTo(GameObject, new Vector3(_val), _time)
                .SetLocal().SetEase(EaseType.EaseOutSine).SetLoop(LoopType.PingPong);
        }
    }
}
