using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.Train.Stations;

/// <summary>
/// A trackside door's trigger volume: whatever passes through it swings the door leaf open to
/// <see cref="RotateToAngle"/> degrees about the vertical, 0.4 s later, over 1 s.
/// </summary>
public sealed class DoorOpen : Behaviour, ITriggerHandler
{
    /// <summary>Seconds between the entry and the door starting to move.</summary>
    public const float OpenDelay = 0.4f;

    /// <summary>The door created last.</summary>
    public static DoorOpen? myScript;

    /// <summary>The door leaf.</summary>
    public GameObject? Rotate_obj;

    /// <summary>Degrees about the vertical axis the leaf turns to.</summary>
    public float RotateToAngle;

    /// <summary>Set once the door has been told to open.</summary>
    public bool Is_Rotate;

    protected override void Awake() => myScript = this;

    protected override void OnDestroy()
    {
        if (myScript == this)
        {
            myScript = null;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        Log.Info("Entered---");
        Is_Rotate = true;
        if (Rotate_obj != null && !Rotate_obj.IsDestroyed)
        {
            Tweener.RotateTo(Rotate_obj, Axis.Y, new Vector3(0f, RotateToAngle, 0f)).SetDelay(OpenDelay).SetEase(EaseType.Linear);
        }
    }
}
