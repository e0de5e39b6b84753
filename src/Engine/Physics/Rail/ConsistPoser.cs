using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics.Rail;

/// <summary>
/// Where a consist's cars and riders stand for a distance along its route: each car on its two
/// bogie pivots, the riders on their cars, the sampled colliders' poses and boxes (worked out once a
/// pose), and at the end of a step the transforms written, the wheels turned and the Jitter2 bodies
/// put where their transforms are.
/// </summary>
internal sealed class ConsistPoser
{
    private readonly RailRoute route;
    private readonly List<RailCar> cars;
    private readonly List<RailCar> carsByDepth;
    private readonly List<Rider> riders;
    private readonly List<Rigidbody> bodies;
    private readonly List<SampledShape> shapes = new();
    private double posedAt = double.NaN;
    private int posedVersion = -1;

    // each sampled collider's box at the current poses, worked out once per pose
    private JBoundingBox[] boxes = Array.Empty<JBoundingBox>();
    private int[] boxPose = Array.Empty<int>();
    private int pose;

    public ConsistPoser(RailRoute route, List<RailCar> cars, List<RailCar> carsByDepth, List<Rider> riders, List<Rigidbody> bodies)
    {
        this.route = route;
        this.cars = cars;
        this.carsByDepth = carsByDepth;
        this.riders = riders;
        this.bodies = bodies;
    }

    /// <summary>The colliders of cars and riders (not wheels) that are swept along the line.</summary>
    public List<SampledShape> Shapes => shapes;

    /// <summary>The sweep's sample step: half the shortest sampled collider, between 0.02 and 4.</summary>
    public float SampleSpacing { get; private set; } = 4f;

    public void RebuildShapes()
    {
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

        SampleSpacing = shortest == float.MaxValue ? 4f : Math.Clamp(0.5f * shortest, 0.02f, 4f);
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

    /// <summary>Every car's pose with the reference point at <paramref name="at"/>.</summary>
    public void PoseAll(double at)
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
    public void ShapePose(int i, out JQuaternion orientation, out JVector position)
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

    public bool ShapeBox(int i, out JBoundingBox box)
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

    public bool OverlapsNow(int i, Collider other)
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
    public void WritePoses(double u, float moved, bool placing)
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
    public void SyncBodies(float speed, float dt)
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

    public int IndexOfShape(Collider c)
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
}

internal sealed class Rider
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

internal readonly struct SampledShape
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
