/*
 * Builds a Jitter2 capsule from a radius, a full height and an axis index. Setters store the value
 * and call Changed, so new numbers count only once BuildShape runs again. That method splits the
 * scale into along and across the axis, then sizes the capsule.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule volume: <see cref="Height"/> is the full length, end caps included, along the local
/// axis named by <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Changed();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // Clamped, so the default case in BuildShape always means Y.
            direction = Math.Clamp(value, 0, 2);
            Changed();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion axis)
    {
        offset = Center * scale;
        Vector3 a = Vector3.Abs(scale);
        float along;
        float across;
        switch (direction)
        {
            case 0:
                along = a.X;
                // One radius serves both cross directions, so the larger scale wins; the turn then
                // lays the Y-aligned capsule along X.
                across = MathF.Max(a.Y, a.Z);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -90f * Mathx.Deg2Rad);
                break;
            case 2:
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Mathx.Deg2Rad);
                break;
            default:
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                axis = Quaternion.Identity;
                break;
        }

        float r = Positive(radius * across);
        // The caps take 2r of the height: 2 with radius 0.5 leaves 1. A height of 0.8 gives -0.2,
        // raised to 0 and then to 0.0001, nearly a sphere.
        float length = MathF.Max((height * along) - (2f * r), 0f);
        return new CapsuleShape(r, Positive(length));
    }
}
