using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace RaptorRails.Train.Motion;

/// <summary>
/// Turns the visual wheel meshes with the physics wheels: each physics step, visual wheel i takes
/// the roll (x angle) of physics wheel i and keeps its own y and z angles.
/// </summary>
public sealed class TrainWheels : Behaviour
{
    public Transform?[] _WheelColliders = [];

    public Transform?[] _Wheels = [];

    // each visual wheel's own y and z angles, read once: read back from a rolled wheel they fold over
    private Vector2[] ownAngles = [];
    private Transform?[] ownOf = [];

    protected override void FixedUpdate() => Follow();

    /// <summary>Copies every physics wheel's roll to its visual wheel.</summary>
    public void Follow()
    {
        int n = Math.Min(_WheelColliders.Length, _Wheels.Length);
        if (ownAngles.Length != n)
        {
            ownAngles = new Vector2[n];
            ownOf = new Transform?[n];
        }

        for (int i = 0; i < n; i++)
        {
            Transform? from = _WheelColliders[i];
            Transform? to = _Wheels[i];
            if (from == null || to == null)
            {
                continue;
            }

            if (ownOf[i] != to)
            {
                Vector3 e = to.LocalEulerAngles;
                ownAngles[i] = new Vector2(e.Y, e.Z);
                ownOf[i] = to;
            }

            to.LocalRotation = Mathx.Euler(RollDegrees(from.LocalRotation), ownAngles[i].X, ownAngles[i].Y);
        }
    }

    /// <summary>
    /// The turn about the local X axis in degrees, 0 to 360. Read from the rotation itself rather than
    /// from Euler angles, whose pitch folds back at 90 degrees and would rock the wheel instead of rolling it.
    /// </summary>
    public static float RollDegrees(Quaternion q)
    {
        float a = 2f * MathF.Atan2(q.X, q.W) * (180f / MathF.PI);
        return Mathx.Wrap360(a);
    }
}
