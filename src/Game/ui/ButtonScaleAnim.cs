using System.Numerics;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.UI;

/// <summary>An endless pulse: the object scales to 1 + <see cref="newChangeValue"/> and back, ping-pong.</summary>
public sealed class ButtonScaleAnim : Behaviour
{
    /// <summary>Seconds of one swing.</summary>
    public float timeForAnim = 0.2f;

    /// <summary>How far above scale 1 the pulse goes.</summary>
    public float newChangeValue = 0.1f;

    protected override void Start() =>
        Tweener.ScaleTo(GameObject, new Vector3(1f + newChangeValue), timeForAnim)
            .SetDelay(0f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);
}
