/*
 * Turns a centre and full size into a Jitter2 box, flagging a rebuild through Changed on each size
 * write.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box volume: <see cref="Collider.Center"/> and full <see cref="Size"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion axis)
    {
        offset = Center * scale;
        axis = Quaternion.Identity;
        // Positive drops the sign and floors at 1e-4: size 1 under scale -2 gives 2.
        return new BoxShape(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
    }
}
