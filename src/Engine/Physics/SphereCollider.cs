/*
 * Describes a ball to the physics engine, passing the scaled centre out as an offset, and calls
 * Changed whenever the radius is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A ball volume; a non-uniform scale takes its largest component.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion axis)
    {
        offset = Center * scale;
        axis = Quaternion.Identity;
        // Absolute values cover mirrored axes: scale (-3, 1, 2) gives 3, so radius 0.5 becomes
        // 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(Positive(radius * s));
    }
}
