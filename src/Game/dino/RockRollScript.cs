using System.Numerics;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.Dino;

/// <summary>A rock that starts spinning when it is switched on; its fall or roll path is its own.</summary>
public sealed class RockRollScript : Behaviour
{
    /// <summary>The z angle the spin runs to, in degrees.</summary>
    public const float SpinDegrees = 1360000f;

    /// <summary>Seconds of the spin.</summary>
    public const float SpinSeconds = 5.4f;

    protected override void Start()
    {
        // about its own z, so a rock turned to put that axis across its path rolls along it
        Tweener.RotateTo(GameObject, Axis.Z, new Vector3(0f, 0f, SpinDegrees), SpinSeconds).SetLocal().SetEase(EaseType.Linear);
    }
}
