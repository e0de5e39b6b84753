using System.Numerics;
using Engine.Physics.Rail;
using Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using SceneWorld = Engine.Scene.World;

namespace Engine.Physics;

/// <summary>
/// The one Jitter2 world of the scene world, with every collider, rigid body and consist in it.
/// It is made afresh whenever the scene world is reset. Each fixed step, in order: new and changed
/// colliders take their place; static colliders whose transform moved follow it; kinematic bodies
/// are moved; the consists run on their tracks; Jitter2 simulates the free bodies (only while one is
/// awake: a world of static and kinematic things needs no solver); transforms follow the bodies;
/// free bodies' contacts are found; every contact notification of the step is delivered.
/// Jitter2 steps single-threaded and every list here is walked in a fixed order, so a run repeats
/// exactly.
/// </summary>
internal sealed class PhysicsWorld : IBroadPhaseFilter
{
    /// <summary>Solid surfaces closer than this are in contact.</summary>
    internal const float ContactMargin = 0.02f;

    private static PhysicsWorld? current;

    private readonly SceneWorld scene;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> movedStatics = new(16);
    private readonly List<Collider> pending = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> scratch = new(64);
    private readonly List<Rigidbody> scratchBodies = new();
    private readonly List<RaycastHit> rayHits = new(16);
    private int nextId;
    private int stamp;

    private PhysicsWorld(SceneWorld scene)
    {
        this.scene = scene;
        J = new JWorld();
        J.BroadPhaseFilter = this;
        J.Gravity = Physics.Gravity.ToJ();
        NarrowPhaseWarmUp.Start();

        // the colliders of a scene take their places as the scene comes in, not in its first step
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The physics world of the current scene world, made on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            SceneWorld w = SceneWorld.Current;
            if (current == null || current.scene != w)
            {
                current?.J.Dispose();
                current = new PhysicsWorld(w);
            }

            return current;
        }
    }

    /// <summary>The physics world of the current scene world if one was made.</summary>
    public static PhysicsWorld? Active => current != null && current.scene == SceneWorld.Current ? current : null;

    internal JWorld J { get; }

    internal List<Consist> Consists { get; } = new();

    internal ContactTracker Free { get; } = new();

    internal ContactEvents Events { get; } = new();

    /// <summary>Candidate proxies of the last tree query.</summary>
    internal List<IDynamicTreeProxy> Hits { get; } = new(64);

    /// <summary>Rail bodies were moved by their consists after Jitter2 last saw them.</summary>
    internal bool RailPosesStale { get; set; }

    /// <summary>
    /// Goes up whenever a collider that rides no consist may have met or left another: one taking
    /// or leaving its place, changing kind or shape, or moving. While it stands still the free
    /// contacts of a kinematic body need no new look.
    /// </summary>
    internal int FreeVersion { get; private set; }

    /// <summary>Goes up whenever the rail bodies are put where their consists left them.</summary>
    internal int RailVersion { get; private set; }

    internal int NextStamp() => ++stamp;

    internal void MarkRailStale() => RailPosesStale = true;

    // ---- registration -----------------------------------------------------------------

    public void AddCollider(Collider c)
    {
        if (c.Owner != this)
        {
            c.Owner = this;
            c.Id = ++nextId;

            // what it kept belongs to the world it was in before
            c.ParkedBody = null;
            c.ParkedShape = null;
            c.MovedHandler = null;
        }

        colliders.Add(c);
        MarkPending(c);
        PhysicsSystem.Install();
    }

    public void RemoveCollider(Collider c)
    {
        if (!colliders.Remove(c))
        {
            return;
        }

        Detach(c);
        if (c.Pending)
        {
            c.Pending = false;
            pending.Remove(c);
        }

        DropContacts(c);
    }

    public void MarkPending(Collider c)
    {
        if (!c.Pending && c.Owner == this)
        {
            c.Pending = true;
            pending.Add(c);
        }
    }

    public void ColliderKindChanged(Collider c) => DropContacts(c);

    public void AddRigidbody(Rigidbody rb)
    {
        rb.Owner = this;
        JBody body = J.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        body.MotionType = KindOf(rb);
        rb.Body = body;
        rb.ApplyTo(body);
        rb.TransformVersion = VersionOf(rb.Transform);
        rb.WakeRequested = !rb.IsKinematic;
        bodies.Add(rb);
        FreeVersion++;
        MarkSubtreePending(rb.GameObject);
        PhysicsSystem.Install();
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body == null || rb.Owner != this)
        {
            return;
        }

        rb.CacheState();
        scratch.Clear();
        scratch.AddRange(rb.AttachedColliders);
        for (int i = 0; i < scratch.Count; i++)
        {
            Detach(scratch[i]);
            DropContacts(scratch[i]);
            MarkPending(scratch[i]);
        }

        scratch.Clear();
        J.Remove(rb.Body);
        rb.Body = null;
        bodies.Remove(rb);
    }

    public void BodyKindChanged(Rigidbody rb)
    {
        if (rb.Body == null)
        {
            return;
        }

        rb.CacheState();
        rb.Body.MotionType = KindOf(rb);
        rb.ApplyTo(rb.Body);
        rb.WakeRequested = !rb.IsKinematic;
        rb.TransformVersion = -2;
        FreeVersion++;
    }

    /// <summary>The body's transform was set by code: the body jumps there at the next step.</summary>
    public void Teleported(Rigidbody rb) => rb.TransformVersion = -2;

    public void AddConsist(Consist c)
    {
        if (!Consists.Contains(c))
        {
            Consists.Add(c);
        }

        PhysicsSystem.Install();
    }

    public void RemoveConsist(Consist c) => Consists.Remove(c);

    /// <summary>The consist-owned bodies changed role: their colliders are rebuilt as kinematic riders.</summary>
    public void RailBodyChanged(Rigidbody rb)
    {
        if (rb.Body == null)
        {
            return;
        }

        rb.Body.MotionType = KindOf(rb);
        rb.ApplyTo(rb.Body);
        for (int i = 0; i < rb.AttachedColliders.Count; i++)
        {
            DropContacts(rb.AttachedColliders[i]);
        }
    }

    private static MotionType KindOf(Rigidbody rb) =>
        rb.IsKinematic || rb.RailConsist != null ? MotionType.Kinematic : MotionType.Dynamic;

    private void MarkSubtreePending(GameObject root)
    {
        scratch.Clear();
        root.CollectInChildren(scratch, false);
        for (int i = 0; i < scratch.Count; i++)
        {
            MarkPending(scratch[i]);
        }

        scratch.Clear();
    }

    private void DropContacts(Collider c)
    {
        FreeVersion++;
        Free.Drop(c);
        for (int i = 0; i < Consists.Count; i++)
        {
            Consists[i].DropContacts(c);
        }
    }

    // ---- shapes -------------------------------------------------------------------------

    private void SyncStructure()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            Collider c = pending[i];
            c.Pending = false;
            if (c.Owner == this && colliders.Contains(c))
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
                if (comps[i] is Rigidbody rb && rb.Body != null && rb.Owner == this && !rb.IsDestroyed)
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
        DropContacts(c);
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
            JBody body = J.CreateRigidBody();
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
        FreeVersion++;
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
    internal void DropParked(Collider c)
    {
        if (c.ParkedBody != null)
        {
            J.Remove(c.ParkedBody);
            c.ParkedBody = null;
            c.ParkedShape = null;
        }
    }

    private void Detach(Collider c)
    {
        FreeVersion++;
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

    private static int VersionOf(Transform t)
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
    private void SyncMoved()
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
                MoveBody(c.StaticBody, t.Position.ToJ(), t.Rotation.ToJ());
                FreeVersion++;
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
            MoveBody(body, rb.Transform.Position.ToJ(), rb.Transform.Rotation.ToJ());
            FreeVersion++;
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

    /// <summary>
    /// Puts a Jitter2 body at a new pose in one move: setting its position and orientation one
    /// after the other would refit every shape of it in the tree twice.
    /// </summary>
    internal static void MoveBody(JBody body, in JVector position, in JQuaternion orientation)
    {
        body.Data.Orientation = orientation;
        body.Position = position;
    }

    private void OnSceneLoaded(string scene)
    {
        if (Active == this)
        {
            PrepareQueries();
        }
    }

    /// <summary>Brings Jitter2 up to date for a query made between steps.</summary>
    public void PrepareQueries()
    {
        SyncStructure();
        SyncMoved();
        if (RailPosesStale)
        {
            FlushRailPoses(0f);
        }
    }

    /// <summary>
    /// Puts every rail body where its consist left it. For a Jitter2 step (dt &gt; 0) the body starts
    /// one step back with the consist's velocity, so it sweeps into free bodies and pushes them.
    /// </summary>
    internal void FlushRailPoses(float dt)
    {
        for (int i = 0; i < Consists.Count; i++)
        {
            Consists[i].SyncBodies(dt);
        }

        RailVersion++;

        RailPosesStale = false;
    }

    // ---- stepping -----------------------------------------------------------------------

    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        J.Gravity = Physics.Gravity.ToJ();
        SyncStructure();
        SyncMoved();
        bool simulate = PrepareBodies(dt);

        for (int i = 0; i < Consists.Count; i++)
        {
            if (Consists.Count > 1 && RailPosesStale)
            {
                FlushRailPoses(0f);
            }

            Consists[i].Step(this, dt);
        }

        simulate |= AnyWakeRequest();
        if (simulate)
        {
            FlushRailPoses(dt);
            J.Step(dt, false);
            RailPosesStale = Consists.Count > 0;
            FreeVersion++;
        }

        FinishBodies(simulate);
        ScanFreeBodies();
        Events.Dispatch();
    }

    private bool PrepareBodies(float dt)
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
            body.Damping = (lin / (1f + lin), ang / (1f + ang));
            ClampSpin(rb, body);
            if (body.IsActive || rb.WakeRequested)
            {
                simulate = true;
            }
        }

        return simulate;
    }

    private bool AnyWakeRequest()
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

    private static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f)
        {
            d = -d;
        }

        float sinHalf = MathF.Sqrt((d.X * d.X) + (d.Y * d.Y) + (d.Z * d.Z));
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
            body.AngularVelocity = JVector.Multiply(w, max / MathF.Sqrt(len2));
        }
    }

    private void FinishBodies(bool simulated)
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

                MoveBody(
                    body,
                    rb.HasMoveTarget ? rb.MoveTarget.ToJ() : body.Position,
                    rb.HasRotationTarget ? rb.RotationTarget.ToJ() : body.Orientation);
                rb.HasMoveTarget = false;
                rb.HasRotationTarget = false;
                t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
                rb.TransformVersion = VersionOf(t);
                FreeVersion++;
                continue;
            }

            if (simulated)
            {
                ClampSpin(rb, body);
                t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
                rb.TransformVersion = VersionOf(t);
            }

            rb.WakeRequested = false;
        }
    }

    // ---- contacts of free bodies ------------------------------------------------------------

    private void ScanFreeBodies()
    {
        int s = NextStamp();
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.RailConsist != null || rb.Body == null)
            {
                continue;
            }

            bool dynamic = !rb.IsKinematic;
            if (dynamic ? !rb.Body.IsActive : rb.ScannedAt == FreeVersion)
            {
                // asleep, or kinematic with nothing moved since its last look: its contacts hold
                for (int k = 0; k < rb.AttachedColliders.Count; k++)
                {
                    Free.Refresh(rb.AttachedColliders[k], s);
                }

                continue;
            }

            rb.ScannedAt = FreeVersion;
            for (int k = 0; k < rb.AttachedColliders.Count; k++)
            {
                Collider c = rb.AttachedColliders[k];
                if (c.Shape == null)
                {
                    continue;
                }

                JBoundingBox box = c.Shape.WorldBoundingBox;
                Gather(Grow(box, ContactMargin), scratch);
                for (int n = 0; n < scratch.Count; n++)
                {
                    Collider o = scratch[n];
                    Rigidbody? orb = o.Attached;
                    if (orb == rb || (orb != null && orb.RailConsist != null))
                    {
                        continue;
                    }

                    bool trigger = c.IsTrigger || o.IsTrigger;
                    bool otherDynamic = orb != null && !orb.IsKinematic;
                    if (!trigger && !dynamic && !otherDynamic)
                    {
                        continue;
                    }

                    if (Free.StampOf(c, o) == s)
                    {
                        continue;
                    }

                    if (trigger)
                    {
                        if (Overlaps(c.Shape, o.Shape!) && Free.Touch(c, o, true, s))
                        {
                            Events.TriggerEnter(c, o);
                        }

                        continue;
                    }

                    ContactBetween(c.Shape, o.Shape!, out ContactPoint cp);
                    if (cp.Separation <= ContactMargin && Free.Touch(c, o, false, s))
                    {
                        int first = Events.PointCount;
                        Events.AddPoint(in cp);
                        Events.CollisionEnter(c, o, VelocityOf(o) - VelocityOf(c), first, 1);
                    }
                }
            }
        }

        scratch.Clear();
        Free.EndPass(s, true, Events);
        Free.EndPass(s, false, Events);
    }

    internal static Vector3 VelocityOf(Collider c)
    {
        Rigidbody? rb = c.Attached;
        return rb == null ? Vector3.Zero : rb.Velocity;
    }

    internal static JBoundingBox Grow(in JBoundingBox box, float by) =>
        new(box.Min - new JVector(by), box.Max + new JVector(by));

    /// <summary>The colliders in the world whose shapes' boxes meet this box, in id order.</summary>
    internal void Gather(in JBoundingBox box, List<Collider> into)
    {
        into.Clear();
        Hits.Clear();
        J.DynamicTree.Query(Hits, box);
        for (int i = 0; i < Hits.Count; i++)
        {
            if (Hits[i] is ColliderShape cs && cs.Owner.Shape == cs && !JBoundingBox.Disjoint(cs.WorldBoundingBox, box))
            {
                Collider c = cs.Owner;
                int j = into.Count;
                into.Add(c);
                while (j > 0 && into[j - 1].Id > c.Id)
                {
                    into[j] = into[j - 1];
                    j--;
                }

                into[j] = c;
            }
        }

        Hits.Clear();
    }

    /// <summary>Overlap of two shapes where their bodies are now.</summary>
    internal static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        JBody ba = a.RigidBody!;
        JBody bb = b.RigidBody!;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>The closest or deepest points of two shapes where their bodies are now; normal from a to b.</summary>
    internal static void ContactBetween(ColliderShape a, ColliderShape b, out ContactPoint contact)
    {
        JBody ba = a.RigidBody!;
        JBody bb = b.RigidBody!;
        NarrowPhase.Collision(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
            out JVector pa, out JVector pb, out JVector normal, out float penetration);
        contact = new ContactPoint(((pa + pb) * 0.5f).ToV(), normal.ToV(), -penetration);
    }

    // ---- Jitter2 broad phase -------------------------------------------------------------------

    /// <summary>Jitter2 never pushes anything out of a trigger volume.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
        {
            return !a.Owner.IsTrigger && !b.Owner.IsTrigger;
        }

        return true;
    }

    // ---- ray casts -------------------------------------------------------------------------

    /// <summary>Every collider the ray meets within the distance, nearest first.</summary>
    internal List<RaycastHit> CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, bool nearestOnly)
    {
        PrepareQueries();
        rayHits.Clear();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f))
        {
            return rayHits;
        }

        Vector3 dir = direction / len;
        JVector o = origin.ToJ();
        JVector d = dir.ToJ();
        Hits.Clear();
        J.DynamicTree.Query(Hits, o, d);
        for (int i = 0; i < Hits.Count; i++)
        {
            if (Hits[i] is not ColliderShape cs || cs.Owner.Shape != cs)
            {
                continue;
            }

            Collider c = cs.Owner;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !hitTriggers))
            {
                continue;
            }

            if (!cs.RayCast(o, d, out JVector normal, out float lambda) || lambda > maxDistance)
            {
                continue;
            }

            if (lambda <= 0f && normal.LengthSquared() < 1e-12f)
            {
                continue; // the ray starts inside this collider
            }

            var hit = new RaycastHit { Point = origin + (dir * lambda), Normal = normal.ToV(), Distance = lambda, Collider = c };
            if (nearestOnly)
            {
                if (rayHits.Count == 0)
                {
                    rayHits.Add(hit);
                }
                else if (Closer(in hit, rayHits[0]))
                {
                    rayHits[0] = hit;
                }

                continue;
            }

            int j = rayHits.Count;
            rayHits.Add(hit);
            while (j > 0 && Closer(in hit, rayHits[j - 1]))
            {
                rayHits[j] = rayHits[j - 1];
                j--;
            }

            rayHits[j] = hit;
        }

        Hits.Clear();
        return rayHits;
    }

    private static bool Closer(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);
}
