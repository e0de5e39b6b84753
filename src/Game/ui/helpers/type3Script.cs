using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Tween;

namespace RaptorRails.UI.Helpers;

/// <summary>
/// A promotion icon's animation: the icon pulses (to 0.7 and back, half a second each way) while two
/// sparks run round a rectangle about it in opposite directions. Distances are in the units of the
/// object's parent; <see cref="Unit"/> scales the rectangle for icons on a UI canvas.
/// </summary>
public sealed class type3Script : Behaviour
{
    public GameObject? MGIcon;
    public GameObject? type3Spark1;
    public GameObject? type3Spark2;

    /// <summary>Length of one unit of the spark rectangle in the parent's units (1 for a 3-D icon).</summary>
    public float Unit = 1f;

    private float posX;
    private float posY;
    private float sparkMoveSpeed;

    protected override void Start()
    {
        Vector3 p = Transform.LocalPosition;
        posX = p.X;
        posY = p.Y - (0.9f * Unit);
        Log.Info($"pos::{posX}::{posY}");
        scaleOut();
        sparkMoveSpeed = 1f;
        moveTo1();
    }

    public void scaleOut()
    {
        if (MGIcon != null)
        {
            Tweener.ScaleTo(MGIcon, Axis.X | Axis.Y, new Vector3(0.7f, 0.7f, 1f), 0.5f).SetEase(EaseType.Linear);
        }

        Invoke(nameof(scaleIn), 0.5f);
    }

    public void scaleIn()
    {
        if (MGIcon != null)
        {
            Tweener.ScaleTo(MGIcon, Axis.X | Axis.Y, new Vector3(1f, 1f, 1f), 0.5f).SetEase(EaseType.Linear);
        }

        Invoke(nameof(scaleOut), 0.5f);
    }

    public void moveTo1() => Step(Axis.X, posX - (1.18f * Unit), posX + (1.13f * Unit), sparkMoveSpeed, nameof(moveTo2));

    public void moveTo2() => Step(Axis.Y, posY + (0.48f * Unit), posY + (0.48f * Unit), sparkMoveSpeed * 0.5f, nameof(moveTo3));

    public void moveTo3() => Step(Axis.X, posX + (1.13f * Unit), posX - (1.18f * Unit), sparkMoveSpeed, nameof(moveTo4));

    public void moveTo4() => Step(Axis.Y, posY + (1.25f * Unit), posY + (1.25f * Unit), sparkMoveSpeed * 0.5f, nameof(moveTo1));

    private void Step(Axis axis, float spark1, float spark2, float seconds, string next)
    {
        Move(type3Spark1, axis, spark1, seconds);
        Move(type3Spark2, axis, spark2, seconds);
        Invoke(next, seconds);
    }

    private static void Move(GameObject? spark, Axis axis, float to, float seconds)
    {
        if (spark == null)
        {
            return;
        }

        var target = axis == Axis.X ? new Vector3(to, 0f, 0f) : new Vector3(0f, to, 0f);
        Tweener.MoveTo(spark, axis, target, seconds).SetEase(EaseType.Linear).SetLocal();
    }
}
