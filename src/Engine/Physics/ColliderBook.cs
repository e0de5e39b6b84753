using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics world's bookkeeping of its colliders: which Jitter2 body and shape each one has
/// (its own static body, or a shape on the rigid body above it), the colliders waiting to take or
/// change their places, a disabled static collider's body kept for its return, and the static
/// colliders and code-moved bodies that follow their transforms at the next step.
/// </summary>
internal sealed class ColliderBook
{
    private readonly PhysicsWorld world;
    private readonly List<Collider> colliders;
    private readonly List<Rigidbody> bodies;
    private readonly List<Collider> movedStatics = new(16);
    private readonly List<Collider> pending = new();

    public ColliderBook(PhysicsWorld world, List<Collider> colliders, List<Rigidbody> bodies)
    {
        this.world = world;
        this.colliders = colliders;
        this.bodies = bodies;
    }

    public void MarkPending(Collider c)
    {
        if (!c.Pending && c.Owner == world)
        {
            c.Pending = true;
            pending.Add(c);
        }
    }

    /// <summary>A collider leaves the world: off its body, and no longer waiting for its place.</summary>
    public void Remove(Collider c)
    {
        Detach(c);
        if (c.Pending)
        {
            c.Pending = false;
            pending.Remove(c);
        }
    }

    public void SyncStructure()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            Collider c = pending[i];
            c.Pending = false;
            if (c.Owner == world && colliders.Contains(c))
            {
                Attach(c);
            }
        }

        pending.Clear();
    }

    private Rigidbody? FindRigidbody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.Body != null && rb.Owner == world && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private void Attach(Collider c)
    {
        Rigidbody? rb = FindRigidbody(c);
        Detach(c);
        world.DropContacts(c);
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        ColliderShape shape;
        if (rb == null && c.ParkedBody != null && c.ParkedShape != null && c.ParkedShapeVersion == c.ShapeVersion && c.ParkedScale == scale)
        {
            // back from being disabled as it was: its own body and shape return to the tree
            JBody body = c.ParkedBody;
            shape = c.ParkedShape;
            c.ParkedBody = null;
            c.ParkedShape = null;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            HookStatic(c, body, t);
        }
        else if (rb == null)
        {
            DropParked(c);
            RigidBodyShape inner = c.BuildShape(scale, out Vector3 offset, out Quaternion axis);
            shape = new ColliderShape(c, inner, offset.ToJ(), axis.ToJMatrix());
            JBody body = world.J.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.ParkedScale = scale;
            c.ParkedShapeVersion = c.ShapeVersion;
            HookStatic(c, body, t);
        }
        else
        {
            DropParked(c);
            RigidBodyShape inner = c.BuildShape(scale, out Vector3 offset, out Quaternion axis);
            Quaternion inv = Quaternion.Inverse(rb.Transform.Rotation);
            Vector3 relPos = Vector3.Transform(t.Position - rb.Transform.Position, inv);
            Quaternion relRot = Quaternion.Normalize(inv * t.Rotation);
            Vector3 translation = relPos + Vector3.Transform(offset, relRot);
            shape = new ColliderShape(c, inner, translation.ToJ(), (relRot * axis).ToJMatrix());
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Body.SetMassInertia(rb.Mass);
            rb.AttachedColliders.Add(c);
            c.Attached = rb;
            rb.RailConsist?.CollidersChanged();
        }

        c.Shape = shape;
        world.FreeChanged();
    }

    /// <summary>A static collider's body is in place: it follows its transform from now on.</summary>
    private void HookStatic(Collider c, JBody body, Transform t)
    {
        c.StaticBody = body;
        c.MovedHandler ??= MovedHandlerOf(c);
        c.HookedTransform = t;
        t.WorldChanged += c.MovedHandler;
        c.TransformVersion = VersionOf(t);
    }

    // its own method: the closure is only made here, not on every hook
    private Action<Transform> MovedHandlerOf(Collider c) => _ => StaticMoved(c);

    /// <summary>Lets go of the body a disabled static collider kept.</summary>
    public void DropParked(Collider c)
    {
        if (c.ParkedBody != null)
        {
            world.J.Remove(c.ParkedBody);
            c.ParkedBody = null;
            c.ParkedShape = null;
        }
    }

    public void Detach(Collider c)
    {
        world.FreeChanged();
        if (c.StaticBody != null)
        {
            // the body stays in the world, empty, for the collider's return
            if (c.Shape != null)
            {
                c.StaticBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }

            c.ParkedBody = c.StaticBody;
            c.ParkedShape = c.Shape;
            c.StaticBody = null;
            if (c.HookedTransform != null)
            {
                c.HookedTransform.WorldChanged -= c.MovedHandler;
                c.HookedTransform = null;
            }
        }
        else if (c.Attached != null)
        {
            Rigidbody rb = c.Attached;
            if (rb.Body != null && c.Shape != null)
            {
                rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }

            rb.AttachedColliders.Remove(c);
            rb.RailConsist?.CollidersChanged();
        }

        c.Attached = null;
        c.Shape = null;
    }

    public static int VersionOf(Transform t)
    {
        _ = t.LocalToWorld;
        return t.Version;
    }

    private void StaticMoved(Collider c)
    {
        if (!c.MovedQueued)
        {
            c.MovedQueued = true;
            movedStatics.Add(c);
        }
    }

    /// <summary>Static colliders follow their transforms; code-moved bodies jump to theirs.</summary>
    public void SyncMoved()
    {
        for (int i = 0; i < movedStatics.Count; i++)
        {
            Collider c = movedStatics[i];
            c.MovedQueued = false;
            if (c.StaticBody == null || c.Shape == null)
            {
                continue;
            }

            Transform t = c.Transform;
            int v = VersionOf(t);
            if (v != c.TransformVersion)
            {
                c.TransformVersion = v;
                PhysicsWorld.MoveBody(c.StaticBody, t.Position.ToJ(), t.Rotation.ToJ());
                world.FreeChanged();
            }
        }

        movedStatics.Clear();

        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.RailConsist != null || rb.Body == null)
            {
                continue;
            }

            int v = VersionOf(rb.Transform);
            if (v == rb.TransformVersion)
            {
                continue;
            }

            rb.TransformVersion = v;
            JBody body = rb.Body;
            PhysicsWorld.MoveBody(body, rb.Transform.Position.ToJ(), rb.Transform.Rotation.ToJ());
            world.FreeChanged();
            if (rb.IsKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                rb.WakeRequested = true;
            }
        }
    }
}
