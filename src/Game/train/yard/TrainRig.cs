using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;
using RaptorRails.Train.Art;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Train.Yard;

/// <summary>
/// Builds a train of the yard: its working parts where the train's art puts its cars and bogies
/// (<see cref="TrainArt.Layout"/>), then its looks (<see cref="TrainArt.Build(int, TrainArtRig)"/>),
/// then wires the looks' wheels, doors, boarding points and lamps to the motion components.
/// <list type="bullet">
/// <item>The root is the engine car; it faces -Z with its origin on the track's centre line (the
/// rails' heads are 0.18 above it). The tender and coaches are children of the engine and follow
/// it on their own bogie pivots.</item>
/// <item>Each car is a rail-solver car with a box collider and a crash handler (the engine's takes
/// the trigger volumes), and two wheel bodies (left, right) at each bogie pivot; the engine's four
/// are the driven wheels.</item>
/// <item>The wheel bodies carry nearly all the train's mass, so the drag the brake puts on the
/// wheels is the train's: with the brake drag of 3 the whole train's drag is about 2.7, and a full
/// brake from the top speed stops it in under 2.5 s and about 35 m.</item>
/// <item>The camera's anchors: "DriverView" at the driver's eye, "FreeHandDriverView" over the
/// engine, "TrainFullView" beside and above the train looking along it.</item>
/// </list>
/// </summary>
public static class TrainRig
{
    /// <summary>Radius of the physics wheels: with their top spin of 50 rad/s it caps the train at 30 m/s, 180 speed points.</summary>
    public const float WheelRadius = 0.6f;
    public const float WheelMass = 150f;

    /// <summary>A wheel's inertia about its axle as a share of mass times radius squared (a light wheel set).</summary>
    public const float WheelInertiaShare = 0.05f;

    public const float EngineBodyMass = 40f;
    public const float CarBodyMass = 30f;

    /// <summary>Height of the rail heads over the track's centre line, where the cars' origins are.</summary>
    public const float RailTop = 0.18f;
    public const float Gauge = 1.5f;

    /// <summary>A car's collider starts this far over the rail heads (clear of the track and the platforms).</summary>
    public const float BodyClearance = 0.5f;

    /// <summary>A car's collider is this much shorter than the car, so the buffers of neighbours never touch.</summary>
    public const float BufferGap = 0.3f;

    /// <summary>How far ahead of the driver's eye the "DriverView" anchor stands (the camera's follow distance there).</summary>
    public const float DriverAnchorLead = 1f;

    /// <summary>Cars in the train the drive torques of the catalogue are given for.</summary>
    public const int CatalogueCars = 3;

    /// <summary>The working parts and looks of a train of the yard.</summary>
    public static GameObject Build(TrainSpec train)
    {
        TrainLayout layout = TrainArt.Layout(train.Index);
        var root = new GameObject(train.TemplateName) { Tag = TrainRigNames.Tag };
        var rig = new TrainArtRig(root) { RailHead = RailTop };
        var driven = new List<Rigidbody?>(4);
        var wheelBodies = new List<List<(float Z, Transform Left)>>(layout.Cars.Count);
        Consist? consist = null;
        Rigidbody? engineBody = null;
        TrainCollisionHandler? engineHandler = null;
        for (int i = 0; i < layout.Cars.Count; i++)
        {
            TrainCarLayout cl = layout.Cars[i];
            GameObject car = i == 0 ? root : new GameObject(cl.Name, root.Transform) { Tag = TrainRigNames.Tag };
            car.Transform.LocalPosition = new Vector3(0f, 0f, cl.CenterZ);
            Rigidbody body = car.AddComponent(new Rigidbody { Mass = i == 0 ? EngineBodyMass : CarBodyMass });
            BoxCollider box = car.AddComponent<BoxCollider>();
            float height = MathF.Max(cl.Height - BodyClearance, 1f);
            box.Size = new Vector3(cl.Width, height, cl.Length - BufferGap);
            box.Center = new Vector3(0f, RailTop + BodyClearance + (height * 0.5f), 0f);
            TrainCollisionHandler handler = car.AddComponent(new TrainCollisionHandler { IsEngine = i == 0, _Particle = TrainImpact.Template });
            if (i == 0)
            {
                consist = root.AddComponent<Consist>();
                engineBody = body;
                engineHandler = handler;
            }

            // the car's pivots, as distances along its forward axis (-Z)
            consist!.AddCar(body, -cl.CenterZ, -cl.FrontPivotZ, -cl.RearPivotZ);
            wheelBodies.Add(AddWheelBodies(car, consist, cl, i == 0 ? driven : null));
            TrainArtCar looksOf = rig.AddCar(car);
            looksOf.RollRadius = WheelRadius;
            looksOf.Length = cl.Length;
        }

        TrainArtParts looks = TrainArt.Build(train.Index, rig);

        // each visual wheel rolls with the left wheel body of the nearer pivot of its car
        var from = new List<Transform?>();
        var to = new List<Transform?>();
        for (int c = 0; c < looks.Cars.Count && c < wheelBodies.Count; c++)
        {
            Transform car = looks.Cars[c].Car.Transform;
            foreach (Transform w in looks.Cars[c].Wheels)
            {
                float z = car.InverseTransformPoint(w.Position).Z;
                from.Add(Nearest(wheelBodies[c], z));
                to.Add(w);
            }
        }

        root.AddComponent(new TrainWheels { _WheelColliders = from.ToArray(), _Wheels = to.ToArray() });
        AddAnchors(root, looks.Layout, looks.DriverEye);

        // last, so the train starts (lights off, doors open, limit 10) with every part in place
        root.AddComponent(new TrainMovementScript
        {
            _EngineRigidBody = engineBody,
            _iConstantForMoveVelocity = TorqueFor(train, layout.Cars.Count),
            _fMaxSpeedOfTrain = train.MaxSpeed,
            _WheelRigidBodys = driven.ToArray(),
            _TrainLights = ToArray(looks.Lights),
            _LeftSideDoorPoints = ToArray(looks.LeftDoorPoints),
            _RightSideDoorPoints = ToArray(looks.RightDoorPoints),
            _CompartmentDoors = ToArray(looks.Doors),
            _fDoorOpenXVal = layout.DoorOpenX,
            _fDoorOpenZVal = layout.DoorOpenZ,
            _scrEngineColliderScript = engineHandler,
        });
        return root;
    }

    /// <summary>
    /// The drive torque of a train of <paramref name="cars"/> cars: the catalogue's, scaled by the
    /// train's mass, so a train with a tender gathers way as briskly as one without.
    /// </summary>
    public static int TorqueFor(TrainSpec train, int cars) =>
        (int)MathF.Round(train.Torque * EffectiveMass(cars) / EffectiveMass(CatalogueCars));

    /// <summary>The rail solver's mass of a train of <paramref name="cars"/> cars: four wheel bodies each and the car bodies.</summary>
    public static float EffectiveMass(int cars) =>
        (cars * 4f * WheelMass * (1f + WheelInertiaShare)) + EngineBodyMass + ((cars - 1) * CarBodyMass);

    /// <summary>Two wheel bodies (left and right) at each of the car's pivots; the driven ones go into <paramref name="driven"/>.</summary>
    private static List<(float Z, Transform Left)> AddWheelBodies(GameObject car, Consist consist, TrainCarLayout cl, List<Rigidbody?>? driven)
    {
        var lefts = new List<(float, Transform)>(2);
        foreach (bool front in new[] { true, false })
        {
            float z = front ? cl.FrontPivotZ : cl.RearPivotZ;
            string end = front ? "F" : "R";
            Transform? left = null;
            foreach (bool isLeft in new[] { true, false })
            {
                var w = new GameObject(TrainRigNames.Wheel(end, isLeft), car.Transform);
                w.Transform.LocalPosition = new Vector3(isLeft ? -Gauge * 0.5f : Gauge * 0.5f, RailTop + WheelRadius, z);
                Rigidbody rb = w.AddComponent(new Rigidbody { Mass = WheelMass, AngularDrag = 0f, MaxAngularVelocity = TrainWheelsScript.MaxSpin });
                w.AddComponent(new TrainWheelsScript { IsLeftWheel = isLeft });
                consist.AddWheel(rb, WheelRadius, WheelInertiaShare * WheelMass * WheelRadius * WheelRadius);
                driven?.Add(rb);
                left ??= w.Transform;
            }

            lefts.Add((z, left!));
        }

        return lefts;
    }

    private static Transform? Nearest(List<(float Z, Transform Left)> pivots, float z)
    {
        Transform? best = null;
        float gap = float.MaxValue;
        foreach ((float pz, Transform left) in pivots)
        {
            if (MathF.Abs(pz - z) < gap)
            {
                gap = MathF.Abs(pz - z);
                best = left;
            }
        }

        return best;
    }

    /// <summary>
    /// The camera's anchors on the engine (heights over the centre line):
    /// <list type="bullet">
    /// <item>"DriverView": the driver view stands <see cref="DriverAnchorLead"/> behind this anchor at its
    /// height, looking through it, so the anchor is that far ahead of the driver's eye.</item>
    /// <item>"FreeHandDriverView": the chase view trails it by 10 m and 3.5 m or more above, so it sits near
    /// the nose under the roof line: the camera rides over the back of the engine and shows the line ahead.</item>
    /// <item>"TrainFullView": the camera takes its pose exactly: out to the right, ahead of the nose and
    /// above, looking back at the middle of the whole train.</item>
    /// </list>
    /// </summary>
    private static void AddAnchors(GameObject root, TrainLayout layout, Vector3 driverEye)
    {
        TrainCarLayout engine = layout.Cars[0];
        float front = -engine.Length * 0.5f;
        Anchor(root, TrainRigNames.DriverView, driverEye + new Vector3(0f, 0f, -DriverAnchorLead), Quaternion.Identity);
        Anchor(root, TrainRigNames.FreeHandDriverView, new Vector3(0f, RailTop + engine.Height - 0.5f, front + 1f), Quaternion.Identity);

        var eye = new Vector3(24f, 10f, front - 10f);
        var middle = new Vector3(0f, 2f, front + (layout.TotalLength * 0.5f) - 2f);
        Anchor(root, TrainRigNames.TrainFullView, eye, Mathx.LookRotation(middle - eye));
    }

    private static void Anchor(GameObject root, string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
    }

    private static T?[] ToArray<T>(IReadOnlyList<T> list)
        where T : class
    {
        var a = new T?[list.Count];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = list[i];
        }

        return a;
    }
}

/// <summary>The names of a train's working parts (the camera finds its anchors by them).</summary>
public static class TrainRigNames
{
    public const string Tag = "Player";
    public const string DriverView = "DriverView";
    public const string FreeHandDriverView = "FreeHandDriverView";
    public const string TrainFullView = "TrainFullView";

    /// <summary>A wheel body: "Wheel_F_L" is the front pivot's left wheel.</summary>
    public static string Wheel(string end, bool left) => "Wheel_" + end + (left ? "_L" : "_R");
}
