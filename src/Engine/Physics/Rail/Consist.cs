using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics.Rail;

/// <summary>
/// A train on rails: cars and the rigid bodies riding them (car bodies, extra riders, wheels),
/// moving with one speed along a track graph. A component on the train's root object; give it the
/// track (<see cref="Track"/>), its cars and wheels, then <see cref="Place"/> it.
/// <para>
/// Each fixed step of dt the speed v changes as
/// v' = (v + (J + G dt) / m) / (1 + d dt), implicitly, so any drag stops it without overshoot:
/// m is the effective mass (the bodies' masses plus each wheel's inertia about its axle over its
/// radius squared); J the drive impulse of the step (a wheel's torque about its axle, given with
/// <see cref="Rigidbody.AddRelativeTorque"/> or <see cref="Rigidbody.AddTorque"/>, pushes with
/// torque / radius; see <see cref="DriveInput"/> for when a frame's force is applied); G the pull of
/// gravity along the track on every body; d the drag, each body's drag weighted by its mass (a
/// wheel's angular drag by its inertia over radius squared) and divided by m. Then |v'| is held to
/// the lowest top speed of the wheels (maximum angular velocity times radius). A kinematic body
/// holds the whole consist still.
/// </para>
/// <para>
/// Positive speed runs the cars forward (their -Z axis); negative runs them backwards. A car sits on
/// its two bogie pivots, both on the track's centre line, so it bends through curves and switches.
/// The colliders of cars and riders (not wheels) are swept along the travelled arc in steps no
/// longer than half the shortest of them: a trigger volume on the line is entered and left however
/// fast the train runs or however long the frame; a solid collider (static or kinematic, not a track
/// guide, on a layer in <see cref="CollisionMask"/>) stops the consist against it and reports a
/// collision with its contact points. Free bodies in the way are pushed aside by Jitter2.
/// At the end of the line the consist stops.
/// </para>
/// </summary>
public sealed class Consist : Behaviour
{
    private const int MaxSamples = 4096;
    private const float EpaThreshold = 0.02f;

    /// <summary>How far round the swept box the colliders are gathered, to serve the next steps too.</summary>
    private const float NearbyReach = 8f;
    private static int nextId;

    private readonly List<RailCar> cars = new();
    private readonly List<RailCar> carsByDepth = new();
    private readonly List<Rider> riders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<SampledShape> shapes = new();
    // the step's working lists, sized for a busy stretch of line so they need not grow in play
    private readonly List<Collider> candidates = new(32);
    private readonly List<Collider> nearby = new(64);
    private readonly List<bool> startOverlap = new(128);
    private readonly List<float> startDepth = new(128);
    private readonly List<int> blockedPairs = new(16);
    private readonly List<(Collider A, Collider B)> solidScratch = new(16);
    private readonly RailRoute route = new();
    private readonly DriveInput drive = new();
    private readonly ContactTracker contacts = new();
    private readonly int id = ++nextId;
    private bool layoutDirty = true;
    private bool shapesDirty = true;
    private float sampleSpacing = 4f;
    private float minAhead;
    private float minRear;
    private float maxAhead;
    private double u;
    private float speed;
    private bool placed;
    private double posedAt = double.NaN;
    private int posedVersion = -1;

    // each sampled collider's box at the current poses, worked out once per pose
    private JBoundingBox[] boxes = Array.Empty<JBoundingBox>();
    private int[] boxPose = Array.Empty<int>();
    private int pose;

    // the colliders round the line ahead, and the world they were gathered from
    private JBoundingBox nearbyBox;
    private int nearbyFree = -1;
    private int nearbyRail = -1;

    /// <summary>The track the consist runs on.</summary>
    public TrackGraph? Track { get; set; }

    /// <summary>Speed along the track in units per second; positive is the cars' forward.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Net distance run since the consist was placed (backwards counts negative).</summary>
    public double Distance => u;

    /// <summary>Total distance run since the consist was placed, either way.</summary>
    public double Odometer { get; private set; }

    /// <summary>Layers of the solid colliders that stop the consist (all until set).</summary>
    public int CollisionMask { get; set; } = Physics.AllLayers;

    public IReadOnlyList<RailCar> Cars => cars;

    public bool IsPlaced => placed;

    /// <summary>The last step ended against a solid collider.</summary>
    public bool IsBlocked { get; private set; }

    /// <summary>The last step ended at the end of the line.</summary>
    public bool AtLineEnd { get; private set; }

    /// <summary>A kinematic body holds the consist.</summary>
    public bool IsHeld
    {
        get
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].IsKinematic)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Sum of the bodies' masses plus each wheel's inertia over its radius squared.</summary>
    public float EffectiveMass
    {
        get
        {
            float m = 0f;
            for (int i = 0; i < bodies.Count; i++)
            {
                Rigidbody b = bodies[i];
                m += b.Mass;
                if (b.RailRole == RailRole.Wheel)
                {
                    m += b.WheelInertia / (b.WheelRadius * b.WheelRadius);
                }
            }

            return MathF.Max(m, 1e-6f);
        }
    }

    /// <summary>The drag of the whole consist: v' = v / (1 + EffectiveDrag * dt) when nothing pushes.</summary>
    public float EffectiveDrag
    {
        get
        {
            float d = 0f;
            for (int i = 0; i < bodies.Count; i++)
            {
                Rigidbody b = bodies[i];
                d += b.Drag * b.Mass;
                if (b.RailRole == RailRole.Wheel)
                {
                    d += b.AngularDrag * b.WheelInertia / (b.WheelRadius * b.WheelRadius);
                }
            }

            return d / EffectiveMass;
        }
    }

    /// <summary>The lowest top speed of the wheels (maximum angular velocity times radius); infinite without wheels.</summary>
    public float TopSpeed
    {
        get
        {
            float top = float.PositiveInfinity;
            for (int i = 0; i < bodies.Count; i++)
            {
                Rigidbody b = bodies[i];
                if (b.RailRole == RailRole.Wheel)
                {
                    top = MathF.Min(top, b.MaxAngularVelocity * b.WheelRadius);
                }
            }

            return top;
        }
    }

    /// <summary>The drive force being applied now, in newtons along the track.</summary>
    public float DriveForce => drive.CurrentForce;

    /// <summary>The piece under the consist's reference point.</summary>
    public TrackPiece? CurrentPiece => placed ? route.PieceAt(u, out _, out _) : null;

    /// <summary>Distance along <see cref="CurrentPiece"/> of the reference point.</summary>
    public float CurrentPieceDistance
    {
        get
        {
            if (!placed)
            {
                return 0f;
            }

            route.PieceAt(u, out float s, out _);
            return s;
        }
    }

    // ---- building ---------------------------------------------------------------------------

    /// <summary>
    /// Adds a car. <paramref name="offset"/> places its origin along the train from the reference
    /// point (0 for the leading car, negative behind); the bogie pivots are distances from the
    /// origin along the car's forward axis.
    /// </summary>
    public RailCar AddCar(Rigidbody body, float offset, float frontBogie, float rearBogie)
    {
        if (frontBogie < rearBogie)
        {
            throw new ArgumentException($"Car \"{body.Name}\": the front bogie must not be behind the rear one.");
        }

        Claim(body, RailRole.Car);
        var car = new RailCar(body, offset, frontBogie, rearBogie);
        cars.Add(car);
        layoutDirty = true;
        return car;
    }

    /// <summary>
    /// Adds a driven wheel, a rigid body on a car's object or below it. Its inertia about the axle
    /// is <paramref name="inertia"/>, or that of a solid disc (mass times radius squared over 2).
    /// </summary>
    public void AddWheel(Rigidbody wheel, float radius, float inertia = -1f)
    {
        if (!(radius > 0f))
        {
            throw new ArgumentException($"Wheel \"{wheel.Name}\": the radius must be above 0.");
        }

        RailCar car = CarAbove(wheel) ?? throw new ArgumentException($"Wheel \"{wheel.Name}\" is not on a car of this consist.");
        Claim(wheel, RailRole.Wheel);
        wheel.WheelRadius = radius;
        wheel.WheelInertia = inertia >= 0f ? inertia : 0.5f * wheel.Mass * radius * radius;
        riders.Add(new Rider(wheel, car, Along(car, wheel), wheel.Transform.LocalRotation, true));
        layoutDirty = true;
    }

    /// <summary>Adds another body riding a car (it keeps its place on the car).</summary>
    public void AddBody(Rigidbody body, RailCar car)
    {
        Claim(body, RailRole.Rider);
        var r = new Rider(body, car, Along(car, body), Quaternion.Identity, false);
        Quaternion inv = Quaternion.Inverse(car.Body.Transform.Rotation);
        r.RelativePosition = Vector3.Transform(body.Transform.Position - car.Body.Transform.Position, inv);
        r.RelativeRotation = Quaternion.Normalize(inv * body.Transform.Rotation);
        r.ChildOfCar = body.Transform.IsChildOf(car.Body.Transform);
        riders.Add(r);
        layoutDirty = true;
    }

    /// <summary>
    /// Puts the consist on <paramref name="piece"/> with its reference point <paramref name="distance"/>
    /// along it, the cars facing towards <paramref name="facing"/>, standing still.
    /// </summary>
    public void Place(TrackPiece piece, float distance, TrackEnd facing = TrackEnd.End)
    {
        route.Reset(piece, Math.Clamp(distance, 0f, piece.Length), facing == TrackEnd.End);
        u = 0;
        Odometer = 0;
        speed = 0f;
        drive.Clear();
        placed = true;
        IsBlocked = false;
        AtLineEnd = false;
        RefreshLayout();
        Cover(0, 0, out _, out _);
        PoseAll(u);
        WritePoses(0f, true);
        PhysicsWorld.Active?.MarkRailStale();
    }

    /// <summary>Places the consist at the track point nearest <paramref name="position"/>, facing as near to <paramref name="forward"/> as the track allows.</summary>
    public void PlaceNear(Vector3 position, Vector3 forward)
    {
        if (Track == null || !Track.TryNearest(position, out TrackPiece piece, out float s))
        {
            throw new InvalidOperationException($"Consist \"{Name}\" has no track to be placed on.");
        }

        TrackEnd facing = Vector3.Dot(piece.TangentAt(s), forward) >= 0f ? TrackEnd.End : TrackEnd.Start;
        Place(piece, s, facing);
    }

    private void Claim(Rigidbody body, RailRole role)
    {
        if (body.RailConsist != null)
        {
            throw new InvalidOperationException($"Body \"{body.Name}\" already rides a consist.");
        }

        body.RailConsist = this;
        body.RailRole = role;
        bodies.Add(body);
        body.Owner?.RailBodyChanged(body);
        shapesDirty = true;
    }

    private RailCar? CarAbove(Rigidbody body)
    {
        for (Transform? t = body.Transform; t != null; t = t.Parent)
        {
            for (int i = 0; i < cars.Count; i++)
            {
                if (cars[i].Body.Transform == t)
                {
                    return cars[i];
                }
            }
        }

        return null;
    }

    private static float Along(RailCar car, Rigidbody body) => -car.Body.Transform.InverseTransformPoint(body.Transform.Position).Z;

    private void RefreshLayout()
    {
        if (!layoutDirty)
        {
            return;
        }

        layoutDirty = false;
        carsByDepth.Clear();
        carsByDepth.AddRange(cars);
        foreach (RailCar c in cars)
        {
            int d = 0;
            for (Transform? t = c.Body.Transform.Parent; t != null; t = t.Parent)
            {
                d++;
            }

            c.Depth = d;
        }

        carsByDepth.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : cars.IndexOf(a).CompareTo(cars.IndexOf(b)));
        minAhead = minRear = float.MaxValue;
        maxAhead = float.MinValue;
        foreach (RailCar c in cars)
        {
            // the rear pivot is looked for a little further back than the wheelbase, for curves
            float reach = 0.6f * (c.FrontBogie - c.RearBogie);
            minAhead = MathF.Min(minAhead, c.Offset + c.RearBogie - reach);
            minRear = MathF.Min(minRear, c.Offset + c.RearBogie);
            maxAhead = MathF.Max(maxAhead, c.Offset + c.FrontBogie);
        }

        if (cars.Count == 0)
        {
            minAhead = minRear = maxAhead = 0f;
        }
    }

    internal void CollidersChanged() => shapesDirty = true;

    internal void BodyGone(Rigidbody body)
    {
        if (bodies.Remove(body))
        {
            body.RailConsist = null;
            riders.RemoveAll(r => r.Body == body);
            cars.RemoveAll(c => c.Body == body);
            layoutDirty = true;
            shapesDirty = true;
        }
    }

    private void RebuildShapes()
    {
        shapesDirty = false;
        shapes.Clear();
        pose++;
        float shortest = float.MaxValue;
        for (int i = 0; i < cars.Count; i++)
        {
            AddShapes(cars[i].Body, cars[i], null, ref shortest);
        }

        for (int i = 0; i < riders.Count; i++)
        {
            if (!riders[i].IsWheel)
            {
                AddShapes(riders[i].Body, riders[i].Car, riders[i], ref shortest);
            }
        }

        sampleSpacing = shortest == float.MaxValue ? 4f : Math.Clamp(0.5f * shortest, 0.02f, 4f);
        if (boxes.Length < shapes.Count)
        {
            boxes = new JBoundingBox[shapes.Count];
            boxPose = new int[shapes.Count];
        }

        Array.Fill(boxPose, -1);
    }

    private void AddShapes(Rigidbody body, RailCar car, Rider? rider, ref float shortest)
    {
        for (int i = 0; i < body.AttachedColliders.Count; i++)
        {
            Collider c = body.AttachedColliders[i];
            if (c.Shape == null)
            {
                continue;
            }

            JQuaternion q = rider == null ? JQuaternion.Identity : rider.RelativeRotation.ToJ();
            c.Shape.CalculateBoundingBox(q, JVector.Zero, out JBoundingBox local);
            shortest = MathF.Min(shortest, local.Max.Z - local.Min.Z);
            shapes.Add(new SampledShape(c, car, rider));
        }
    }

    // ---- the frame's inputs ------------------------------------------------------------------

    /// <summary>A force along the track (or a torque about a wheel's axle, when <paramref name="torque"/>) given to one of the bodies.</summary>
    internal void AddDrive(Rigidbody body, float amount, ForceMode mode, bool torque)
    {
        if (!float.IsFinite(amount))
        {
            return;
        }

        float r = body.WheelRadius;
        switch (mode)
        {
            case ForceMode.Force:
                drive.AddForce(torque ? amount / r : amount);
                break;
            case ForceMode.Acceleration:
                drive.AddForce(torque ? amount * body.WheelInertia / r : amount * body.Mass);
                break;
            case ForceMode.Impulse:
                drive.AddImpulse(torque ? amount / r : amount);
                break;
            default:
                drive.AddImpulse(torque ? amount * body.WheelInertia / r : amount * body.Mass);
                break;
        }
    }

    // ---- stepping ------------------------------------------------------------------------------

    internal void Step(PhysicsWorld pw, float dt)
    {
        if (!placed || cars.Count == 0)
        {
            return;
        }

        RefreshLayout();
        if (shapesDirty)
        {
            RebuildShapes();
        }

        float impulse = drive.TakeImpulse(dt);

        // the sums of EffectiveMass, EffectiveDrag, TopSpeed and IsHeld in one walk over the bodies
        float mass = 0f;
        float drag = 0f;
        float top = float.PositiveInfinity;
        bool held = false;
        float pull = 0f;
        Vector3 g = Physics.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
            mass += b.Mass;
            drag += b.Drag * b.Mass;
            if (b.RailRole == RailRole.Wheel)
            {
                mass += b.WheelInertia / (b.WheelRadius * b.WheelRadius);
                drag += b.AngularDrag * b.WheelInertia / (b.WheelRadius * b.WheelRadius);
                top = MathF.Min(top, b.MaxAngularVelocity * b.WheelRadius);
            }

            held |= b.IsKinematic;
            if (b.UseGravity)
            {
                pull += b.Mass * Vector3.Dot(g, b.RailTangent);
            }
        }

        float mEff = MathF.Max(mass, 1e-6f);
        float dEff = drag / mEff;
        float v = speed;
        if (held)
        {
            v = 0f;
        }
        else
        {
            v = (v + ((impulse + (pull * dt)) / mEff)) / (1f + (dEff * dt));
            v = Math.Clamp(v, -top, top);
        }

        float before = v;
        double u0 = u;
        double u1 = u0 + (v * dt);
        Cover(u0, u1, out double lo, out double hi);
        AtLineEnd = false;
        if (u1 >= hi)
        {
            u1 = Math.Max(u0, hi);
            v = MathF.Min(v, 0f);
            AtLineEnd = true;
        }
        else if (u1 <= lo)
        {
            u1 = Math.Min(u0, lo);
            v = MathF.Max(v, 0f);
            AtLineEnd = true;
        }

        speed = v;
        IsBlocked = false;
        double end = Sweep(pw, u0, u1, before);
        Odometer += Math.Abs(end - u0);
        u = end;
        PoseAll(u);
        FinalContacts(pw);
        WritePoses((float)(end - u0), false);
        route.Trim(u + minAhead, u + maxAhead);
        pw.RailPosesStale = true;
    }

    /// <summary>Grows the route for the bogies at both positions; the range the reference point may reach.</summary>
    private void Cover(double u0, double u1, out double lo, out double hi)
    {
        double a = Math.Min(u0, u1);
        double b = Math.Max(u0, u1);
        hi = double.PositiveInfinity;
        lo = double.NegativeInfinity;
        if (!route.EnsureAhead(b + maxAhead + 1e-3))
        {
            hi = route.FrontEnd - maxAhead;
        }

        if (!route.EnsureBehind(a + minAhead - 1e-3) && route.BackEnd > a + minRear - 1e-3)
        {
            lo = route.BackEnd - minRear;
        }
    }

    /// <summary>Moves from u0 towards u1 sample by sample, meeting triggers and solids; returns where it ends.</summary>
    private double Sweep(PhysicsWorld pw, double u0, double u1, float speedBefore)
    {
        double du = u1 - u0;
        int n = (int)Math.Min(MaxSamples, Math.Ceiling(Math.Abs(du) / sampleSpacing));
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
            PoseAll(uk);
            if (FindBlocks(out bool deeper))
            {
                // pressing deeper into something it already touched: no further; else find the touch
                double hit = uk;
                double stop = deeper ? prev : Bisect(prev, uk, out hit);
                ReportBlocks(pw, hit, speedBefore);
                speed = 0f;
                IsBlocked = true;
                PoseAll(stop);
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
            PoseAll(uk);
            for (int i = 0; i < shapes.Count; i++)
            {
                if (ShapeBox(i, out JBoundingBox sb))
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
                || c.IsTrackGuide || (rb != null && rb.RailConsist == this) || (CollisionMask & (1 << c.GameObject.Layer)) == 0)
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
        return c == null || c.id > id;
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

        PoseAll(u0);
        for (int i = 0; i < shapes.Count; i++)
        {
            Collider own = shapes[i].Collider;
            for (int j = 0; j < candidates.Count; j++)
            {
                Collider o = candidates[j];
                bool overlap = !own.IsTrigger && own.Shape != null && Blocks(o) && OverlapsNow(i, o);
                startOverlap.Add(overlap);
                startDepth.Add(overlap ? Depth(i, o) : 0f);
            }
        }
    }

    /// <summary>How deep a sampled collider is in another at the current poses.</summary>
    private float Depth(int i, Collider other)
    {
        ShapePose(i, out JQuaternion q, out JVector p);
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
                if (!Blocks(o) || o.Shape == null || !OverlapsNow(i, o))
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
            PoseAll(mid);
            bool overlap = false;
            for (int k = 0; k < blockedPairs.Count && !overlap; k++)
            {
                int pair = blockedPairs[k];
                overlap = OverlapsNow(pair / candidates.Count, candidates[pair % candidates.Count]);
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
        PoseAll(hitAt);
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

            ShapePose(i, out JQuaternion q, out JVector p);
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
            if (own.Shape == null || !ShapeBox(i, out JBoundingBox box))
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

                if (!JBoundingBox.Disjoint(box, o.Shape.WorldBoundingBox) && OverlapsNow(i, o) && contacts.Touch(own, o, true, stamp))
                {
                    pw.Events.TriggerEnter(own, o);
                }
            }
        }

        contacts.EndPass(stamp, true, pw.Events);
    }

    /// <summary>Solid contacts where the consist ends the step: kept while within the contact margin.</summary>
    private void FinalContacts(PhysicsWorld pw)
    {
        int stamp = pw.NextStamp();
        solidScratch.Clear();
        contacts.CollectSolid(solidScratch);
        for (int k = 0; k < solidScratch.Count; k++)
        {
            (Collider a, Collider b) = solidScratch[k];
            int i = IndexOfShape(a);
            if (i < 0 || b.Shape == null || a.Shape == null)
            {
                continue;
            }

            ShapePose(i, out JQuaternion q, out JVector p);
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
            if (own.IsTrigger || own.Shape == null || !ShapeBox(i, out JBoundingBox box))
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

                if (!Reports(o) || contacts.StampOf(own, o) == stamp || !OverlapsNow(i, o))
                {
                    continue;
                }

                if (contacts.Touch(own, o, false, stamp))
                {
                    ShapePose(i, out JQuaternion q, out JVector p);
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

    private int IndexOfShape(Collider c)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].Collider == c)
            {
                return i;
            }
        }

        return -1;
    }

    internal void DropContacts(Collider c) => contacts.Drop(c);

    // ---- poses ---------------------------------------------------------------------------------

    /// <summary>Every car's pose with the reference point at <paramref name="at"/>.</summary>
    private void PoseAll(double at)
    {
        if (at == posedAt && route.Version == posedVersion)
        {
            return;
        }

        posedAt = at;
        posedVersion = route.Version;
        pose++;
        for (int i = 0; i < cars.Count; i++)
        {
            PoseCar(cars[i], at);
        }
    }

    private void PoseCar(RailCar car, double at)
    {
        double uf = at + car.Offset + car.FrontBogie;
        route.Sample(uf, out Vector3 pf, out Vector3 tf);
        float wheelbase = car.FrontBogie - car.RearBogie;
        if (wheelbase < 1e-4f)
        {
            car.FrontBogiePoint = car.RearBogiePoint = pf;
            car.Position = pf - (tf * car.FrontBogie);
            car.Heading = tf;
            car.Rotation = Mathx.LookRotation(tf, Vector3.UnitY);
            return;
        }

        // the rear pivot is the track point behind the front one at exactly the wheelbase, as
        // exactly as float positions this far from the origin can say
        double ur = uf - wheelbase;
        Vector3 pr = pf;
        float tolerance = PivotTolerance(pf);
        for (int iter = 0; iter < 12; iter++)
        {
            route.Sample(ur, out pr, out _);
            float err = wheelbase - Vector3.Distance(pf, pr);
            if (MathF.Abs(err) < tolerance)
            {
                break;
            }

            ur -= err;
        }

        Vector3 d = Vector3.Normalize(pf - pr);
        car.FrontBogiePoint = pf;
        car.RearBogiePoint = pr;
        car.Position = pf - (d * car.FrontBogie);
        car.Heading = d;
        car.Rotation = Mathx.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>How near the wheelbase the rear pivot must be: 1e-5, or a float step at this distance from the origin.</summary>
    private static float PivotTolerance(Vector3 p)
    {
        float m = MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
        return MathF.Max(1e-5f, 2f * (MathF.BitIncrement(m) - m));
    }

    /// <summary>Where a sampled collider's body is with its car at its current pose.</summary>
    private void ShapePose(int i, out JQuaternion orientation, out JVector position)
    {
        SampledShape s = shapes[i];
        RailCar car = s.Car;
        if (s.Rider == null)
        {
            orientation = car.Rotation.ToJ();
            position = car.Position.ToJ();
            return;
        }

        orientation = Quaternion.Normalize(car.Rotation * s.Rider.RelativeRotation).ToJ();
        position = (car.Position + Vector3.Transform(s.Rider.RelativePosition, car.Rotation)).ToJ();
    }

    private bool ShapeBox(int i, out JBoundingBox box)
    {
        Collider c = shapes[i].Collider;
        if (c.Shape == null)
        {
            box = default;
            return false;
        }

        if (boxPose[i] != pose)
        {
            ShapePose(i, out JQuaternion q, out JVector p);
            c.Shape.CalculateBoundingBox(q, p, out boxes[i]);
            boxPose[i] = pose;
        }

        box = boxes[i];
        return true;
    }

    private bool OverlapsNow(int i, Collider other)
    {
        Collider own = shapes[i].Collider;
        if (own.Shape == null || other.Shape == null)
        {
            return false;
        }

        ShapePose(i, out JQuaternion q, out JVector p);
        JBody ob = other.Shape.RigidBody!;
        return NarrowPhase.Overlap(own.Shape, other.Shape, q, ob.Orientation, p, ob.Position);
    }

    /// <summary>Writes the cars' transforms, turns the wheels by the distance run, and updates every body's track direction.</summary>
    private void WritePoses(float moved, bool placing)
    {
        for (int i = 0; i < carsByDepth.Count; i++)
        {
            RailCar car = carsByDepth[i];
            car.Body.Transform.SetPositionAndRotation(car.Position, car.Rotation);
            car.FrontPiece = route.PieceAt(u + car.Offset + car.FrontBogie, out _, out _);
            car.RearPiece = route.PieceAt(u + car.Offset + car.RearBogie, out _, out _);
            car.Body.RailAxle = Vector3.Transform(Vector3.UnitX, car.Rotation);
            car.Body.RailTangent = car.Heading;
        }

        // wheels of one size turn alike: the turn worked out for one serves the next with the same angle
        float lastAngle = float.NaN;
        Quaternion lastTurn = Quaternion.Identity;
        for (int i = 0; i < riders.Count; i++)
        {
            Rider r = riders[i];
            Rigidbody b = r.Body;
            b.RailTangent = r.Car.Heading;
            b.RailAxle = r.Car.Body.RailAxle;
            if (r.IsWheel)
            {
                if (moved == 0f && !placing)
                {
                    continue; // standing: the wheel keeps the turn it was given
                }

                float a = WrapTurn(b.AxleAngleRadians - (moved / b.WheelRadius));
                b.AxleAngleRadians = a;
                if (a != lastAngle)
                {
                    lastAngle = a;
                    lastTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                }

                b.Transform.LocalRotation = r.BaseRotation * lastTurn;
            }
            else if (!r.ChildOfCar)
            {
                b.Transform.SetPositionAndRotation(
                    r.Car.Position + Vector3.Transform(r.RelativePosition, r.Car.Rotation),
                    Quaternion.Normalize(r.Car.Rotation * r.RelativeRotation));
            }
        }
    }

    /// <summary>
    /// An axle angle brought into [0, 2π): the remainder of a division by 2π, as <c>%</c> gives it, with
    /// the one subtraction it comes to for the angle of a single step (exact for angles below 4π).
    /// </summary>
    private static float WrapTurn(float a)
    {
        const float Turn = 2f * MathF.PI;
        if (a >= Turn)
        {
            a = a < 2f * Turn ? a - Turn : a % Turn;
        }
        else if (a <= -Turn)
        {
            a %= Turn;
        }

        return a < 0f ? a + Turn : a;
    }

    /// <summary>Puts the Jitter2 bodies of the consist where their transforms are (see <see cref="PhysicsWorld.FlushRailPoses"/>).</summary>
    internal void SyncBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            JBody? body = rb.Body;
            if (body == null)
            {
                continue;
            }

            Vector3 v = rb.RailTangent * speed;
            Transform t = rb.Transform;
            PhysicsWorld.MoveBody(body, (t.Position - (v * dt)).ToJ(), t.Rotation.ToJ());
            body.Velocity = v.ToJ();
            body.AngularVelocity = JVector.Zero;
        }
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnEnable() => PhysicsWorld.Current.AddConsist(this);

    protected override void OnDisable()
    {
        contacts.Clear();
        PhysicsWorld.Active?.RemoveConsist(this);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
            b.RailConsist = null;
            b.Owner?.RailBodyChanged(b);
        }

        bodies.Clear();
        cars.Clear();
        riders.Clear();
        shapes.Clear();
    }

    private sealed class Rider
    {
        public Rider(Rigidbody body, RailCar car, float along, Quaternion baseRotation, bool isWheel)
        {
            Body = body;
            Car = car;
            Along = along;
            BaseRotation = baseRotation;
            IsWheel = isWheel;
        }

        public Rigidbody Body { get; }

        public RailCar Car { get; }

        public float Along { get; }

        public Quaternion BaseRotation { get; }

        public bool IsWheel { get; }

        public Vector3 RelativePosition { get; set; }

        public Quaternion RelativeRotation { get; set; } = Quaternion.Identity;

        public bool ChildOfCar { get; set; } = true;
    }

    private readonly struct SampledShape
    {
        public SampledShape(Collider collider, RailCar car, Rider? rider)
        {
            Collider = collider;
            Car = car;
            Rider = rider;
        }

        public Collider Collider { get; }

        public RailCar Car { get; }

        public Rider? Rider { get; }
    }
}
