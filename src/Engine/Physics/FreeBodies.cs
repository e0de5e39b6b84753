/*
 * Carries each Rigidbody that has a Jitter2 body and no RailConsist through a physics step, in
 * three calls that build on each other. PrepareBodies turns move targets into velocities and tells
 * whether any free body needs simulating. FinishBodies then uses up those targets and the free
 * bodies' wake requests, so it has to come after. ScanFreeBodies compares the resulting poses and
 * reports contacts that began or ended. Targets, flags and versions live on the Rigidbody and
 * contact pairs in the world's Free tracker, so only a scratch list is kept here.
 */
using System.Numerics;
using Engine.Scene;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics world's step for the bodies that ride no consist: before Jitter2 steps, kinematic
/// bodies are given the velocities that carry them to their targets and free bodies their damping;
/// after it, transforms follow the bodies; then the free bodies' contacts are looked for (a
/// sleeping body, or a kinematic one with nothing moved since its last look, keeps its contacts).
/// </summary>
internal sealed class FreeBodies
{
    private readonly PhysicsWorld world;
    private readonly List<Rigidbody> bodies;
    private readonly List<Collider> scratch = new(64);

    public FreeBodies(PhysicsWorld world, List<Rigidbody> bodies)
    {
        this.world = world;
        this.bodies = bodies;
    }

    /// <summary>
    /// Returns true when at least one non-kinematic body is awake or asked to be woken; kinematic
    /// targets alone leave it false. Kinematic velocities are divided by dt, so dt must be above
    /// zero.
    /// </summary>
    public bool PrepareBodies(float dt)
    {
        bool simulate = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            JBody? body = rb.Body;
            if (body == null || rb.RailConsist != null)
            {
                continue;
            }

            if (rb.IsKinematic)
            {
                // Without a target the velocity is written as zero, so a kinematic body does not
                // coast on the last step's value.
                JVector v = JVector.Zero;
                JVector w = JVector.Zero;
                if (rb.HasMoveTarget)
                {
                    v = ((rb.MoveTarget - body.Position.ToV()) / dt).ToJ();
                }

                if (rb.HasRotationTarget)
                {
                    w = AngularStep(body.Orientation.ToQ(), rb.RotationTarget, dt).ToJ();
                }

                body.Velocity = v;
                body.AngularVelocity = w;
                continue;
            }

            float lin = rb.Drag * dt;
            float ang = rb.AngularDrag * dt;
            // Jitter2 takes damping as the fraction of velocity lost per step. x / (1 + x) stays
            // below 1 however large the drag: drag 0.5 at dt 0.02 gives 0.01 / 1.01, about 0.0099,
            // and a product of 1 gives one half.
            body.Damping = (lin / (1f + lin), ang / (1f + ang));
            ClampSpin(rb, body);
            if (body.IsActive || rb.WakeRequested)
            {
                simulate = true;
            }
        }

        return simulate;
    }

    public bool AnyWakeRequest()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.WakeRequested && rb.Body != null && rb.RailConsist == null && !rb.IsKinematic)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Angular velocity, in radians per second about a world axis, that turns one orientation into
    /// the other within dt.
    /// </summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way
        // round. A 270 degree turn about +Y has W = -0.707 and becomes 90 degrees about -Y.
        if (d.W < 0f)
        {
            d = -d;
        }

        float sinHalf = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y) + (d.Z * d.Z));
        // Practically no turn is left, and dividing by sinHalf below would blow up.
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    private static void ClampSpin(Rigidbody rb, JBody body)
    {
        JVector w = body.AngularVelocity;
        float max = rb.MaxAngularVelocity;
        float len2 = w.LengthSquared();
        if (len2 > max * max)
        {
            // Scales the length down to the limit and keeps the spin axis.
            body.AngularVelocity = JVector.Multiply(w, max / MathF.Sqrt(len2));
        }
    }

    public void FinishBodies(bool simulated)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            JBody? body = rb.Body;
            if (body == null || rb.RailConsist != null)
            {
                continue;
            }

            Transform t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (!rb.HasMoveTarget && !rb.HasRotationTarget)
                {
                    continue;
                }

                // Sets the pose to the target itself instead of relying on what the velocities
                // integrated to; a part without a target keeps the body's own value.
                PhysicsWorld.MoveBody(
                    body,
                    rb.HasMoveTarget ? rb.MoveTarget.ToJ() : body.Position,
                    rb.HasRotationTarget ? rb.RotationTarget.ToJ() : body.Orientation);
                rb.HasMoveTarget = false;
                rb.HasRotationTarget = false;
                t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
                // Recording the version after writing the transform keeps ColliderBook.SyncMoved
                // from taking this write for a move made by code.
                rb.TransformVersion = ColliderBook.VersionOf(t);
                world.FreeChanged();
                continue;
            }

            if (simulated)
            {
                // The step may have added spin, so the limit is applied again after PrepareBodies.
                ClampSpin(rb, body);
                t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
                rb.TransformVersion = ColliderBook.VersionOf(t);
            }

            rb.WakeRequested = false;
        }
    }

    public void ScanFreeBodies()
    {
        int s = world.NextStamp();
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.RailConsist != null || rb.Body == null)
            {
                continue;
            }

            bool dynamic = !rb.IsKinematic;
            if (dynamic ? !rb.Body.IsActive : rb.ScannedAt == world.FreeVersion)
            {
                // asleep, or kinematic with nothing moved since its last look: its contacts hold
                for (int k = 0; k < rb.AttachedColliders.Count; k++)
                {
                    world.Free.Refresh(rb.AttachedColliders[k], s);
                }

                continue;
            }

            rb.ScannedAt = world.FreeVersion;
            for (int k = 0; k < rb.AttachedColliders.Count; k++)
            {
                Collider c = rb.AttachedColliders[k];
                if (c.Shape == null)
                {
                    continue;
                }

                JBoundingBox box = c.Shape.WorldBoundingBox;
                world.Gather(PhysicsWorld.Grow(box, PhysicsWorld.ContactMargin), scratch);
                for (int n = 0; n < scratch.Count; n++)
                {
                    Collider o = scratch[n];
                    Rigidbody? orb = o.Attached;
                    // Skips the body's own colliders, this one included, and those on a consist.
                    // Static colliders have no Attached body and stay in.
                    if (orb == rb || (orb != null && orb.RailConsist != null))
                    {
                        continue;
                    }

                    bool trigger = c.IsTrigger || o.IsTrigger;
                    bool otherDynamic = orb != null && !orb.IsKinematic;
                    // A solid pair needs a dynamic side: kinematic against static or kinematic
                    // reports nothing, whereas triggers do.
                    if (!trigger && !dynamic && !otherDynamic)
                    {
                        continue;
                    }

                    // Pair keys ignore order, so a pair already met from the other body, or
                    // refreshed by a sleeping one, is not tested twice.
                    if (world.Free.StampOf(c, o) == s)
                    {
                        continue;
                    }

                    if (trigger)
                    {
                        // Touch must run only after the overlap holds, since it stamps the pair as
                        // alive; it returns true only for a new pair, so a lasting overlap enters
                        // once.
                        if (PhysicsWorld.Overlaps(c.Shape, o.Shape!) && world.Free.Touch(c, o, true, s))
                        {
                            world.Events.TriggerEnter(c, o);
                        }

                        continue;
                    }

                    PhysicsWorld.ContactBetween(c.Shape, o.Shape!, out ContactPoint cp);
                    // Solids count as touching up to ContactMargin apart, which is why the search
                    // box was grown by it.
                    if (cp.Separation <= PhysicsWorld.ContactMargin && world.Free.Touch(c, o, false, s))
                    {
                        // Read before AddPoint, so it is the index of the point about to be added.
                        int first = world.Events.PointCount;
                        world.Events.AddPoint(in cp);
                        world.Events.CollisionEnter(c, o, PhysicsWorld.VelocityOf(o) - PhysicsWorld.VelocityOf(c), first, 1);
                    }
                }
            }
        }

        scratch.Clear();
        // Has to wait until all bodies are scanned, or pairs not yet reached would be ended as
        // unseen.
        world.Free.EndPass(s, true, world.Events);
        world.Free.EndPass(s, false, world.Events);
    }
}
