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
    private readonly List<Rigidbody> bodies = new();
    private readonly ColliderBook book;
    private readonly FreeBodies free;
    private readonly List<Collider> scratch = new(64);
    private readonly List<RaycastHit> rayHits = new(16);
    private int nextId;
    private int stamp;

    private PhysicsWorld(SceneWorld scene)
    {
        this.scene = scene;
        book = new ColliderBook(this, colliders, bodies);
        free = new FreeBodies(this, bodies);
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

    /// <summary>Something that rides no consist may have met or left another (see <see cref="FreeVersion"/>).</summary>
    internal void FreeChanged() => FreeVersion++;

    /// <summary>Lets go of the body a disabled static collider kept.</summary>
    internal void DropParked(Collider c) => book.DropParked(c);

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

        book.Remove(c);
        DropContacts(c);
    }

    public void MarkPending(Collider c) => book.MarkPending(c);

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
        rb.TransformVersion = ColliderBook.VersionOf(rb.Transform);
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
            book.Detach(scratch[i]);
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

    internal void DropContacts(Collider c)
    {
        FreeVersion++;
        Free.Drop(c);
        for (int i = 0; i < Consists.Count; i++)
        {
            Consists[i].DropContacts(c);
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
        book.SyncStructure();
        book.SyncMoved();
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
        book.SyncStructure();
        book.SyncMoved();
        bool simulate = free.PrepareBodies(dt);

        for (int i = 0; i < Consists.Count; i++)
        {
            if (Consists.Count > 1 && RailPosesStale)
            {
                FlushRailPoses(0f);
            }

            Consists[i].Step(this, dt);
        }

        simulate |= free.AnyWakeRequest();
        if (simulate)
        {
            FlushRailPoses(dt);
            J.Step(dt, false);
            RailPosesStale = Consists.Count > 0;
            FreeVersion++;
        }

        free.FinishBodies(simulate);
        free.ScanFreeBodies();
        Events.Dispatch();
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
