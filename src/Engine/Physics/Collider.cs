using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A collision volume on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its object or a parent; without one it is static and follows its transform when that moves.
/// A trigger volume reports overlaps (<see cref="ITriggerHandler"/>) and stops nothing; a solid one
/// reports contacts (<see cref="ICollisionHandler"/>). Contacts are only reported when at least one
/// side has a rigid body. Disabling the component, or deactivating its object, takes it out of the
/// world at once and drops its contacts without exit notifications.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>Unique within the physics world; orders contacts so runs repeat exactly.</summary>
    internal int Id;

    internal PhysicsWorld? Owner;
    internal ColliderShape? Shape;
    internal JBody? StaticBody;
    internal Rigidbody? Attached;
    internal int TransformVersion = -1;
    internal bool Pending;
    internal bool MovedQueued;
    internal Transform? HookedTransform;
    internal Action<Transform>? MovedHandler;

    // a static collider's body and shape kept, out of the tree, while it is disabled, so enabling it
    // again builds nothing: valid while the shape's settings and the object's scale are as they were
    internal JBody? ParkedBody;
    internal ColliderShape? ParkedShape;
    internal Vector3 ParkedScale;
    internal int ParkedShapeVersion;
    internal int ShapeVersion;

    /// <summary>Set for the colliders that guide trains over a track piece; trains never meet them.</summary>
    internal bool IsTrackGuide;

    /// <summary>True for a volume that reports overlaps instead of stopping anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Owner?.ColliderKindChanged(this);
            }
        }
    }

    /// <summary>Centre of the volume in the object's local frame.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => Shape != null;

    /// <summary>World-space bounding box; zero size while the collider is not in the world.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        Owner?.PrepareQueries();
        if (Shape == null)
        {
            min = max = Transform.Position;
            return;
        }

        JBoundingBox box = Shape.WorldBoundingBox;
        min = box.Min.ToV();
        max = box.Max.ToV();
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        Owner?.PrepareQueries();
        float len = direction.Length();
        if (Shape == null || len < 1e-12f)
        {
            return false;
        }

        Vector3 dir = direction / len;
        if (!Shape.RayCast(origin.ToJ(), dir.ToJ(), out JVector normal, out float lambda) || lambda > maxDistance)
        {
            return false;
        }

        if (lambda <= 0f && normal.LengthSquared() < 1e-12f)
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + (dir * lambda), Normal = normal.ToV(), Distance = lambda, Collider = this };
        return true;
    }

    /// <summary>Builds the primitive of this collider in its object's frame, scale applied.</summary>
    /// <param name="scale">The object's world scale.</param>
    /// <param name="offset">Where the primitive's centre sits in the object's frame (centre times scale).</param>
    /// <param name="axis">Turn of the primitive inside the object's frame (capsule direction).</param>
    internal abstract RigidBodyShape BuildShape(Vector3 scale, out Vector3 offset, out Quaternion axis);

    /// <summary>A size, centre or layout change: the shape is rebuilt before the next step or query.</summary>
    protected void Changed()
    {
        ShapeVersion++;
        Owner?.MarkPending(this);
    }

    protected override void OnEnable() => PhysicsWorld.Current.AddCollider(this);

    protected override void OnDisable() => Owner?.RemoveCollider(this);

    protected override void OnDestroy() => Owner?.DropParked(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
