using System.Numerics;
using Engine.Core;
using Engine.Scene;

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
    private static int nextId;

    private readonly List<RailCar> cars = new();
    private readonly List<RailCar> carsByDepth = new();
    private readonly List<Rider> riders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly RailRoute route = new();
    private readonly DriveInput drive = new();
    private readonly ConsistPoser poser;
    private readonly ConsistSweep sweep;
    private bool layoutDirty = true;
    private bool shapesDirty = true;
    private float minAhead;
    private float minRear;
    private float maxAhead;
    private double u;
    private float speed;
    private bool placed;

    public Consist()
    {
        poser = new ConsistPoser(route, cars, carsByDepth, riders, bodies);
        sweep = new ConsistSweep(this, poser);
    }

    /// <summary>Consists are numbered as they are made; the older reports the contacts between two.</summary>
    internal int Id { get; } = ++nextId;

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
        poser.PoseAll(u);
        poser.WritePoses(u, 0f, true);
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
            shapesDirty = false;
            poser.RebuildShapes();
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
        double end = sweep.Sweep(pw, u0, u1, before, out bool blocked);
        if (blocked)
        {
            speed = 0f;
            IsBlocked = true;
        }

        Odometer += Math.Abs(end - u0);
        u = end;
        poser.PoseAll(u);
        sweep.FinalContacts(pw, speed);
        poser.WritePoses(u, (float)(end - u0), false);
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

    internal void DropContacts(Collider c) => sweep.DropContacts(c);

    /// <summary>Puts the Jitter2 bodies of the consist where their transforms are (see <see cref="PhysicsWorld.FlushRailPoses"/>).</summary>
    internal void SyncBodies(float dt) => poser.SyncBodies(speed, dt);

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnEnable() => PhysicsWorld.Current.AddConsist(this);

    protected override void OnDisable()
    {
        sweep.ClearContacts();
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
        poser.Shapes.Clear();
    }
}
