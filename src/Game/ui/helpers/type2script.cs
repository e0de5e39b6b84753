using System.Numerics;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.UI.Helpers;

/// <summary>A promotion icon that flips: its height goes to nothing over half a second and back, over and over.</summary>
public sealed class type2script : Behaviour
{
    private float flipSpeed;

    protected override void Start()
    {
        flipSpeed = 0.6f;
        FlipOut();
    }

    public void FlipOut()
    {
        Tweener.ScaleTo(GameObject, Axis.Y, new Vector3(0f, 0f, 0f), 0.5f).SetEase(EaseType.Linear);
        Invoke(nameof(FlipIn), flipSpeed);
    }

    public void FlipIn()
    {
        Tweener.ScaleTo(GameObject, Axis.Y, new Vector3(0f, 1f, 0f), 0.5f).SetEase(EaseType.Linear);
        Invoke(nameof(FlipOut), flipSpeed);
    }
}
