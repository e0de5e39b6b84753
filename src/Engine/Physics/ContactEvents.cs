/*
 * Holds contact events back until Dispatch, so handlers run from there and not while events are
 * being recorded. Contact points go into one shared list, and a collision enter event carries only
 * the start and count of its range in it. Dispatch walks the queue in order, tells side A and then
 * side B, and empties both lists. A side's behaviours are looked up and checked at delivery, so
 * they reflect what earlier handlers did.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Contact notifications gathered during a physics step and delivered at its end, in the order they
/// happened. Each goes to the enabled behaviours of both sides: the collider's object and, when it
/// differs, the object of the rigid body the collider belongs to.
/// Stored normals point from side A to side B; stored relative velocity is B's minus A's.
/// </summary>
internal sealed class ContactEvents
{
    private readonly List<Ev> queue = new(32);
    /// <summary>
    /// Queued events index into this list, so it may only be emptied together with the queue.
    /// </summary>
    private readonly List<ContactPoint> points = new(32);
    private readonly Collision collision = new();

    public int PointCount => points.Count;

    public void AddPoint(in ContactPoint p) => points.Add(p);

    public void TriggerEnter(Collider a, Collider b) => queue.Add(new Ev(Kind.TriggerEnter, a, b, Vector3.Zero, 0, 0));

    public void TriggerExit(Collider a, Collider b) => queue.Add(new Ev(Kind.TriggerExit, a, b, Vector3.Zero, 0, 0));

    public void CollisionEnter(Collider a, Collider b, Vector3 relativeVelocity, int firstPoint, int pointCount) =>
        queue.Add(new Ev(Kind.CollisionEnter, a, b, relativeVelocity, firstPoint, pointCount));

    public void CollisionExit(Collider a, Collider b) => queue.Add(new Ev(Kind.CollisionExit, a, b, Vector3.Zero, 0, 0));

    public void Clear()
    {
        queue.Clear();
        points.Clear();
    }

    public void Dispatch()
    {
        try
        {
            // Count is read again on each turn, so an event queued by a handler is still delivered
            // in this call.
            for (int i = 0; i < queue.Count; i++)
            {
                Ev e = queue[i];
                DeliverSide(in e, e.A, e.B, false);
                DeliverSide(in e, e.B, e.A, true);
            }
        }
        finally
        {
            // Runs even when a handler throws: the undelivered events are dropped, not repeated by
            // the next Dispatch.
            Clear();
        }
    }

    private void DeliverSide(in Ev e, Collider self, Collider other, bool sideB)
    {
        // An earlier handler may have destroyed this collider; the other side still gets its call.
        if (self.IsDestroyed)
        {
            return;
        }

        GameObject go = self.GameObject;
        Deliver(in e, go, self, other, sideB);
        Rigidbody? rb = self.Attached;
        // With the body on the collider's own object, a second delivery would call the same
        // behaviours twice.
        if (rb != null && !rb.IsDestroyed && rb.GameObject != go)
        {
            Deliver(in e, rb.GameObject, self, other, sideB);
        }
    }

    private void Deliver(in Ev e, GameObject target, Collider self, Collider other, bool sideB)
    {
        IReadOnlyList<Component> comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }

            switch (e.Kind)
            {
                case Kind.TriggerEnter:
                    (c as ITriggerHandler)?.OnTriggerEnter(other);
                    break;
                case Kind.TriggerExit:
                    (c as ITriggerHandler)?.OnTriggerExit(other);
                    break;
                case Kind.CollisionEnter:
                    if (c is ICollisionHandler enter)
                    {
                        // Velocity is stored as B minus A, which is what A should see; B gets the
                        // negative, so (3, 0, 0) becomes (-3, 0, 0). Normals work the other way: a
                        // hearer expects them to point towards itself, so A's are flipped and B's
                        // stay as stored.
                        collision.Fill(self, other, sideB ? -e.RelativeVelocity : e.RelativeVelocity, points, e.Start, e.Count, !sideB);
                        enter.OnCollisionEnter(collision);
                    }

                    break;
                default:
                    if (c is ICollisionHandler exit)
                    {
                        // An exit has no points or velocity; filling with zeros clears what the
                        // shared instance held from the previous call.
                        collision.Fill(self, other, Vector3.Zero, points, 0, 0, false);
                        exit.OnCollisionExit(collision);
                    }

                    break;
            }
        }
    }

    private enum Kind : byte
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private readonly struct Ev
    {
        public Ev(Kind kind, Collider a, Collider b, Vector3 relativeVelocity, int start, int count)
        {
            Kind = kind;
            A = a;
            B = b;
            RelativeVelocity = relativeVelocity;
            // Start and Count stay 0 for events without points.
            Start = start;
            Count = count;
        }

        public Kind Kind { get; }

        public Collider A { get; }

        public Collider B { get; }

        public Vector3 RelativeVelocity { get; }

        public int Start { get; }

        public int Count { get; }
    }
}
