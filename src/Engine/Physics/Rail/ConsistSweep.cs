using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics.Rail;

/// <summary>
/// A consist's swept search along the travelled arc and the contacts it reports: the colliders near
/// the line are gathered once into candidates, the consist's sampled colliders are posed sample by
/// sample, a trigger met is entered and one left is exited, and a solid met is found by bisection,
/// stops the consist and is reported as a collision with its contact point. Contacts kept where the
/// step ends (within the contact margin) stay touching; one consist reports its contacts with another
/// only when it is the older.
/// </summary>
internal sealed class ConsistSweep
{
    private const int MaxSamples = 4096;
    private const float EpaThreshold = 0.02f;

    /// <summary>How far round the swept box the colliders are gathered, to serve the next steps too.</summary>
    private const float NearbyReach = 8f;

    private readonly Consist owner;
    private readonly ConsistPoser poser;
    private readonly List<SampledShape> shapes;

    // the step's working lists, sized for a busy stretch of line so they need not grow in play
    private readonly List<Collider> candidates = new(32);
    private readonly List<Collider> nearby = new(64);
    private readonly List<bool> startOverlap = new(128);
    private readonly List<float> startDepth = new(128);
    private readonly List<int> blockedPairs = new(16);
    private readonly List<(Collider A, Collider B)> solidScratch = new(16);
    private readonly ContactTracker contacts = new();

    // the colliders round the line ahead, and the world they were gathered from
    private JBoundingBox nearbyBox;
    private int nearbyFree = -1;
    private int nearbyRail = -1;

    public ConsistSweep(Consist owner, ConsistPoser poser)
    {
        this.owner = owner;
        this.poser = poser;
        shapes = poser.Shapes;
    }

    /// <summary>Forgets a collider that is going away.</summary>
    public void DropContacts(Collider c) => contacts.Drop(c);

    /// <summary>Forgets every contact (the consist is disabled).</summary>
    public void ClearContacts() => contacts.Clear();

    /// <summary>Moves from u0 towards u1 sample by sample, meeting triggers and solids; returns where it ends (<paramref name="blocked"/> when against a solid).</summary>
    public double Sweep(PhysicsWorld pw, double u0, double u1, float speedBefore, out bool blocked)
    {
        blocked = false;
        double du = u1 - u0;
        int n = (int)Math.Min(MaxSamples, Math.Ceiling(Math.Abs(du) / poser.SampleSpacing));
        GatherCandidates(pw, u0, u1, n);
        if (candidates.Count == 0)
        {
            if (contacts.Count > 0)
            {
                TriggerPass(pw, pw.NextStamp());
            }

            return u1;
        }

        MarkStartOverlaps(u0);
        if (n == 0)
        {
            TriggerPass(pw, pw.NextStamp());
            return u1;
        }

        double prev = u0;
        for (int k = 1; k <= n; k++)
        {
            double uk = k == n ? u1 : u0 + (du * k / n);
            poser.PoseAll(uk);
            if (FindBlocks(out bool deeper))
            {
                // pressing deeper into something it already touched: no further; else find the touch
                double hit = uk;
                double stop = deeper ? prev : Bisect(prev, uk, out hit);
                ReportBlocks(pw, hit, speedBefore);
                blocked = true;
                poser.PoseAll(stop);
                TriggerPass(pw, pw.NextStamp());
                return stop;
            }

            TriggerPass(pw, pw.NextStamp());
            prev = uk;
        }

        return u1;
    }

    private void GatherCandidates(PhysicsWorld pw, double u0, double u1, int n)
    {
        candidates.Clear();
        if (shapes.Count == 0)
        {
            return;
        }

        bool any = false;
        JBoundingBox box = default;
        int steps = Math.Max(n, 1);
        for (int k = 0; k <= steps; k++)
        {
            double uk = k == steps ? u1 : u0 + ((u1 - u0) * k / steps);
            poser.PoseAll(uk);
            for (int i = 0; i < shapes.Count; i++)
            {
                if (poser.ShapeBox(i, out JBoundingBox sb))
                {
                    box = any ? JBoundingBox.CreateMerged(box, sb) : sb;
                    any = true;
                }
            }
        }

        if (!any)
        {
            return;
        }

        // the colliders whose boxes meet the swept box, in id order: picked from those gathered
        // round a larger box while nothing outside the consists has moved since
        JBoundingBox query = PhysicsWorld.Grow(box, PhysicsWorld.ContactMargin);
        if (nearbyFree != pw.FreeVersion || nearbyRail != pw.RailVersion || !Inside(query, nearbyBox))
        {
            nearbyBox = PhysicsWorld.Grow(query, NearbyReach);
            pw.Gather(nearbyBox, nearby);
            nearbyFree = pw.FreeVersion;
            nearbyRail = pw.RailVersion;
        }

        for (int i = 0; i < nearby.Count; i++)
        {
            Collider c = nearby[i];
            Rigidbody? rb = c.Attached;
            if (c.Shape == null || JBoundingBox.Disjoint(c.Shape.WorldBoundingBox, query)
                || c.IsTrackGuide || (rb != null && rb.RailConsist == owner) || (owner.CollisionMask & (1 << c.GameObject.Layer)) == 0)
            {
                continue;
            }

            candidates.Add(c);
        }
    }

    private static bool Inside(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X >= b.Min.X && a.Min.Y >= b.Min.Y && a.Min.Z >= b.Min.Z &&
        a.Max.X <= b.Max.X && a.Max.Y <= b.Max.Y && a.Max.Z <= b.Max.Z;

    private static bool Blocks(Collider other)
    {
        Rigidbody? rb = other.Attached;
        return !other.IsTrigger && (rb == null || rb.IsKinematic || rb.RailConsist != null);
    }

    /// <summary>Another consist's contacts with this one are reported by the older consist.</summary>
    private bool Reports(Collider other)
    {
        Consist? c = other.Attached?.RailConsist;
        return c == null || c.Id > owner.Id;
    }

    private void MarkStartOverlaps(double u0)
    {
        startOverlap.Clear();
        startDepth.Clear();
        bool blockers = false;
        for (int j = 0; j < candidates.Count && !blockers; j++)
        {
            blockers = Blocks(candidates[j]);
        }

        if (!blockers)
        {
            for (int k = shapes.Count * candidates.Count; k > 0; k--)
            {
                startOverlap.Add(false);
                startDepth.Add(0f);
            }

            return;
        }

        poser.PoseAll(u0);
        for (int i = 0; i < shapes.Count; i++)
        {
            Collider own = shapes[i].Collider;
            for (int j = 0; j < candidates.Count; j++)
            {
                Collider o = candidates[j];
                bool overlap = !own.IsTrigger && own.Shape != null && Blocks(o) && poser.OverlapsNow(i, o);
                startOverlap.Add(overlap);
                startDepth.Add(overlap ? Depth(i, o) : 0f);
            }
        }
    }

    /// <summary>How deep a sampled collider is in another at the current poses.</summary>
    private float Depth(int i, Collider other)
    {
        poser.ShapePose(i, out JQuaternion q, out JVector p);
        JBody ob = other.Shape!.RigidBody!;
        NarrowPhase.MprEpa(shapes[i].Collider.Shape!, other.Shape, q, ob.Orientation, p, ob.Position,
            out _, out _, out _, out float penetration, EpaThreshold);
        return penetration;
    }

    /// <summary>
    /// Solid pairs that overlap at the current poses but did not at the start of the step, or that
    /// overlapped then and now overlap deeper (<paramref name="deeper"/>).
    /// </summary>
    private bool FindBlocks(out bool deeper)
    {
        deeper = false;
        blockedPairs.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            Collider own = shapes[i].Collider;
            if (own.IsTrigger || own.Shape == null)
            {
                continue;
            }

            for (int j = 0; j < candidates.Count; j++)
            {
                Collider o = candidates[j];
                int pair = (i * candidates.Count) + j;
                if (!Blocks(o) || o.Shape == null || !poser.OverlapsNow(i, o))
                {
                    continue;
                }

                if (!startOverlap[pair])
                {
                    blockedPairs.Add(pair);
                }
                else if (Depth(i, o) > startDepth[pair] + 1e-4f)
                {
                    blockedPairs.Add(pair);
                    deeper = true;
                }
            }
        }

        return blockedPairs.Count > 0;
    }

    /// <summary>The last position between free and blocked where no blocked pair overlaps; the first where one does.</summary>
    private double Bisect(double free, double blocked, out double hit)
    {
        for (int iter = 0; iter < 20 && Math.Abs(blocked - free) > 1e-5; iter++)
        {
            double mid = 0.5 * (free + blocked);
            poser.PoseAll(mid);
            bool overlap = false;
            for (int k = 0; k < blockedPairs.Count && !overlap; k++)
            {
                int pair = blockedPairs[k];
                overlap = poser.OverlapsNow(pair / candidates.Count, candidates[pair % candidates.Count]);
            }

            if (overlap)
            {
                blocked = mid;
            }
            else
            {
                free = mid;
            }
        }

        hit = blocked;
        return free;
    }

    private void ReportBlocks(PhysicsWorld pw, double hitAt, float speedBefore)
    {
        poser.PoseAll(hitAt);
        int stamp = pw.NextStamp();
        for (int k = 0; k < blockedPairs.Count; k++)
        {
            int pair = blockedPairs[k];
            int i = pair / candidates.Count;
            Collider own = shapes[i].Collider;
            Collider other = candidates[pair % candidates.Count];
            if (!Reports(other) || !contacts.Touch(own, other, false, stamp))
            {
                continue;
            }

            poser.ShapePose(i, out JQuaternion q, out JVector p);
            JBody ob = other.Shape!.RigidBody!;
            int first = pw.Events.PointCount;
            NarrowPhase.MprEpa(own.Shape!, other.Shape, q, ob.Orientation, p, ob.Position,
                out JVector pa, out JVector pb, out JVector normal, out float penetration, EpaThreshold);
            pw.Events.AddPoint(new ContactPoint(((pa + pb) * 0.5f).ToV(), normal.ToV(), -penetration));
            Vector3 mine = shapes[i].Rider?.Body.RailTangent ?? shapes[i].Car.Body.RailTangent;
            pw.Events.CollisionEnter(own, other, PhysicsWorld.VelocityOf(other) - (mine * speedBefore), first, 1);
        }
    }

    /// <summary>Trigger contacts at the current poses: new ones enter, lost ones exit.</summary>
    private void TriggerPass(PhysicsWorld pw, int stamp)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            Collider own = shapes[i].Collider;
            if (own.Shape == null || !poser.ShapeBox(i, out JBoundingBox box))
            {
                continue;
            }

            for (int j = 0; j < candidates.Count; j++)
            {
                Collider o = candidates[j];
                if ((!own.IsTrigger && !o.IsTrigger) || o.Shape == null || !Reports(o))
                {
                    continue;
                }

                if (!JBoundingBox.Disjoint(box, o.Shape.WorldBoundingBox) && poser.OverlapsNow(i, o) && contacts.Touch(own, o, true, stamp))
                {
                    pw.Events.TriggerEnter(own, o);
                }
            }
        }

        contacts.EndPass(stamp, true, pw.Events);
    }

    /// <summary>Solid contacts where the consist ends the step: kept while within the contact margin.</summary>
    public void FinalContacts(PhysicsWorld pw, float speed)
    {
        int stamp = pw.NextStamp();
        solidScratch.Clear();
        contacts.CollectSolid(solidScratch);
        for (int k = 0; k < solidScratch.Count; k++)
        {
            (Collider a, Collider b) = solidScratch[k];
            int i = poser.IndexOfShape(a);
            if (i < 0 || b.Shape == null || a.Shape == null)
            {
                continue;
            }

            poser.ShapePose(i, out JQuaternion q, out JVector p);
            JBody ob = b.Shape.RigidBody!;
            bool apart = NarrowPhase.Distance(a.Shape, b.Shape, q, ob.Orientation, p, ob.Position,
                out _, out _, out _, out float distance);
            if (!apart || distance <= PhysicsWorld.ContactMargin)
            {
                contacts.Touch(a, b, false, stamp);
            }
        }

        solidScratch.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            Collider own = shapes[i].Collider;
            if (own.IsTrigger || own.Shape == null || !poser.ShapeBox(i, out JBoundingBox box))
            {
                continue;
            }

            for (int j = 0; j < candidates.Count; j++)
            {
                Collider o = candidates[j];
                if (o.IsTrigger || o.Shape == null || JBoundingBox.Disjoint(box, o.Shape.WorldBoundingBox))
                {
                    continue;
                }

                Rigidbody? orb = o.Attached;
                if (orb != null && !orb.IsKinematic && orb.RailConsist == null)
                {
                    orb.WakeUp();
                }

                if (!Reports(o) || contacts.StampOf(own, o) == stamp || !poser.OverlapsNow(i, o))
                {
                    continue;
                }

                if (contacts.Touch(own, o, false, stamp))
                {
                    poser.ShapePose(i, out JQuaternion q, out JVector p);
                    JBody ob = o.Shape.RigidBody!;
                    int first = pw.Events.PointCount;
                    NarrowPhase.MprEpa(own.Shape, o.Shape, q, ob.Orientation, p, ob.Position,
                        out JVector pa, out JVector pb, out JVector normal, out float penetration, EpaThreshold);
                    pw.Events.AddPoint(new ContactPoint(((pa + pb) * 0.5f).ToV(), normal.ToV(), -penetration));
                    Vector3 mine = shapes[i].Rider?.Body.RailTangent ?? shapes[i].Car.Body.RailTangent;
                    pw.Events.CollisionEnter(own, o, PhysicsWorld.VelocityOf(o) - (mine * speed), first, 1);
                }
            }
        }

        contacts.EndPass(stamp, false, pw.Events);
    }
}
