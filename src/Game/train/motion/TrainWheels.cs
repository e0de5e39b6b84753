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

    // each visual wheel's own turn about y (before the roll) and z (after it), read once: read back
    // from a rolled wheel the angles fold over at 90 degrees
    private Quaternion[] ownYaw = [];
    private Quaternion[] ownRoll = [];
    private Transform?[] ownOf = [];

    protected override void FixedUpdate() => Follow();

    /// <summary>Copies every physics wheel's roll to its visual wheel.</summary>
    public void Follow()
    {
        int n = Math.Min(_WheelColliders.Length, _Wheels.Length);
        if (ownOf.Length != n)
        {
            ownYaw = new Quaternion[n];
            ownRoll = new Quaternion[n];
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
                ownYaw[i] = Mathx.Euler(0f, e.Y, 0f);
                ownRoll[i] = Mathx.Euler(0f, 0f, e.Z);
                ownOf[i] = to;
            }

            // Euler(x, y, z) is yaw * pitch * roll; the pitch is the wheel's own turn about X, no angles needed
            to.LocalRotation = ownYaw[i] * RollAboutX(from.LocalRotation) * ownRoll[i];
        }
    }

    /// <summary>The part of a rotation that turns about the local X axis (its twist about X).</summary>
    public static Quaternion RollAboutX(Quaternion q)
    {
        float len = MathF.Sqrt((q.X * q.X) + (q.W * q.W));
        return len < 1e-6f ? Quaternion.Identity : new Quaternion(q.X / len, 0f, 0f, q.W / len);
    }
}
