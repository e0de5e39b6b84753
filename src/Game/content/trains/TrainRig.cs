using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Content.Trains;

/// <summary>
/// Builds the working parts of a train, the same for every train of the yard: the engine car and its
/// coaches on the rail solver (bodies, bogies, wheel bodies), their colliders and crash handlers, the
/// sliding doors and boarding points, the lights, and the camera anchors. The look is added by
/// <see cref="TrainArt.Build"/> on the objects named in <see cref="TrainRigNames"/>.
/// <para>
/// The root is the engine car; it faces -Z with its origin on the track's centre line (the rails' top
/// is 0.18 above it). The coaches are children of the engine and follow it on their own bogies.
/// </para>
/// <para>
/// The wheel bodies carry nearly all the train's mass, so the drag the brake puts on the wheels is
/// the train's: with the brake drag of 3 the whole train's drag is about 2.7, and a full brake from
/// the top speed stops it in under 2.5 s and about 35 m.
/// </para>
/// </summary>
public static class TrainRig
{
    public const float WheelRadius = 0.6f;
    public const float WheelMass = 150f;

    /// <summary>A wheel's inertia about its axle as a share of mass times radius squared (a light wheel set).</summary>
    public const float WheelInertiaShare = 0.05f;

    public const float EngineBodyMass = 40f;
    public const float CoachBodyMass = 30f;

    public const float RailTop = 0.18f;
    public const float WheelCentreY = RailTop + WheelRadius;
    public const float Gauge = 1.5f;

    public const float EngineLength = 12f;
    public const float EngineBogie = 4f;
    public const float CoachLength = 14f;
    public const float CoachBogie = 5f;
    public const float CarGap = 1.2f;
    public const int Coaches = 2;

    public const float BodyWidth = 2.8f;
    public const float FloorY = 1.0f;

    /// <summary>Compartment door centres along a coach (local z; the coach faces -Z).</summary>
    public static readonly float[] DoorCentres = [-3.5f, 3.5f];

    public const float DoorLeafWidth = 0.7f;
    public const float DoorLeafHeight = 2.0f;

    /// <summary>A leaf steps out of the body side by this much...</summary>
    public const float DoorOpenX = 0.08f;

    /// <summary>...and slides this far along it; negative: the front leaf slides forward (-Z).</summary>
    public const float DoorOpenZ = -0.68f;

    /// <summary>Boarding points stand on the platform (its edge is 2 m out, its top 0.9 m up) beside each door.</summary>
    public const float DoorPointOut = 2.5f;
    public const float DoorPointY = 0.9f;

    /// <summary>Where coach <paramref name="i"/> (from 1) sits behind the engine's origin.</summary>
    public static float CoachZ(int i) => (EngineLength * 0.5f) + CarGap + (CoachLength * 0.5f) + ((i - 1) * (CoachLength + CarGap));

    /// <summary>The train of the yard's index <paramref name="index"/>, working parts and look.</summary>
    public static GameObject Build(TrainSpec spec)
    {
        var root = new GameObject(spec.TemplateName) { Tag = TrainRigNames.Tag };
        var parts = new Parts();

        // ---- the engine car
        Rigidbody engineBody = root.AddComponent(new Rigidbody { Mass = EngineBodyMass });
        BoxCollider engineBox = root.AddComponent<BoxCollider>();
        engineBox.Size = new Vector3(BodyWidth, 3.4f, EngineLength);
        engineBox.Center = new Vector3(0f, 2.3f, 0f);
        TrainCollisionHandler engineHandler = root.AddComponent(new TrainCollisionHandler { IsEngine = true, _Particle = TrainImpact.Template });
        Consist consist = root.AddComponent<Consist>();
        consist.AddCar(engineBody, 0f, EngineBogie, -EngineBogie);
        AddBogies(root, consist, EngineBogie, parts, driven: true);

        // ---- the coaches
        for (int i = 1; i <= Coaches; i++)
        {
            var coach = new GameObject(TrainRigNames.Coach(i), root.Transform) { Tag = TrainRigNames.Tag };
            float z = CoachZ(i);
            coach.Transform.LocalPosition = new Vector3(0f, 0f, z);
            Rigidbody body = coach.AddComponent(new Rigidbody { Mass = CoachBodyMass });
            BoxCollider box = coach.AddComponent<BoxCollider>();
            box.Size = new Vector3(BodyWidth, 3.2f, CoachLength);
            box.Center = new Vector3(0f, 2.2f, 0f);
            coach.AddComponent(new TrainCollisionHandler { IsEngine = false, _Particle = TrainImpact.Template });
            consist.AddCar(body, -z, CoachBogie, -CoachBogie);
            AddBogies(coach, consist, CoachBogie, parts, driven: false);
            AddDoors(coach, parts);
        }

        // ---- lights, off until the player switches them on
        parts.Lights.Add(AddLight(root, TrainRigNames.Headlight, new Vector3(0f, 1.6f, -(EngineLength * 0.5f) - 2f), new Color(1f, 0.93f, 0.75f), 2.2f, 28f));
        parts.Lights.Add(AddLight(root.Transform.Find(TrainRigNames.Coach(Coaches))!.GameObject, TrainRigNames.TailLight,
            new Vector3(0f, 1.4f, (CoachLength * 0.5f) + 0.5f), new Color(1f, 0.15f, 0.1f), 1.2f, 6f));

        AddAnchors(root, spec.Power);

        var wheels = root.AddComponent<TrainWheels>();
        wheels._WheelColliders = parts.WheelFrom.ToArray();
        wheels._Wheels = parts.WheelTo.ToArray();

        TrainArt.Build(spec.Index, root);

        // last, so the train starts (lights off, doors open, limit 10) with every part in place
        root.AddComponent(new TrainMovementScript
        {
            _EngineRigidBody = engineBody,
            _iConstantForMoveVelocity = spec.Torque,
            _fMaxSpeedOfTrain = spec.MaxSpeed,
            _WheelRigidBodys = parts.Driven.ToArray(),
            _TrainLights = parts.Lights.ToArray(),
            _LeftSideDoorPoints = parts.LeftPoints.ToArray(),
            _RightSideDoorPoints = parts.RightPoints.ToArray(),
            _CompartmentDoors = parts.Doors.ToArray(),
            _fDoorOpenXVal = DoorOpenX,
            _fDoorOpenZVal = DoorOpenZ,
            _scrEngineColliderScript = engineHandler,
        });
        return root;
    }

    /// <summary>
    /// A front and a rear bogie: two wheel bodies each (left and right) for the rail solver, and a
    /// bogie frame with two axles for the eye, which roll with the left wheel body of their bogie.
    /// </summary>
    private static void AddBogies(GameObject car, Consist consist, float bogie, Parts parts, bool driven)
    {
        foreach (bool front in new[] { true, false })
        {
            float z = front ? -bogie : bogie;
            string end = front ? "F" : "R";
            Transform? left = null;
            foreach (bool isLeft in new[] { true, false })
            {
                var w = new GameObject(TrainRigNames.Wheel(end, isLeft), car.Transform);
                w.Transform.LocalPosition = new Vector3(isLeft ? -Gauge * 0.5f : Gauge * 0.5f, WheelCentreY, z);
                Rigidbody rb = w.AddComponent(new Rigidbody { Mass = WheelMass, AngularDrag = 0f, MaxAngularVelocity = TrainWheelsScript.MaxSpin });
                w.AddComponent(new TrainWheelsScript { IsLeftWheel = isLeft });
                consist.AddWheel(rb, WheelRadius, WheelInertiaShare * WheelMass * WheelRadius * WheelRadius);
                if (driven)
                {
                    parts.Driven.Add(rb);
                }

                left ??= w.Transform;
            }

            var frame = new GameObject(TrainRigNames.Bogie(end), car.Transform);
            frame.Transform.LocalPosition = new Vector3(0f, WheelCentreY, z);
            for (int a = 0; a < 2; a++)
            {
                var axle = new GameObject(TrainRigNames.Axle(a), frame.Transform);
                axle.Transform.LocalPosition = new Vector3(0f, 0f, a == 0 ? -1.1f : 1.1f);
                parts.WheelFrom.Add(left);
                parts.WheelTo.Add(axle.Transform);
            }
        }
    }

    /// <summary>Each compartment: four door leaves (left and right, front and back) and a boarding point on each side.</summary>
    private static void AddDoors(GameObject coach, Parts parts)
    {
        for (int d = 0; d < DoorCentres.Length; d++)
        {
            float zc = DoorCentres[d];
            float x = (BodyWidth * 0.5f) + 0.02f;
            float y = FloorY + (DoorLeafHeight * 0.5f);
            float half = DoorLeafWidth * 0.5f;
            parts.Doors.Add(new Doors
            {
                _DoorLF = Leaf(coach, TrainRigNames.DoorLF, d, new Vector3(-x, y, zc - half)),
                _DoorLB = Leaf(coach, TrainRigNames.DoorLB, d, new Vector3(-x, y, zc + half)),
                _DoorRF = Leaf(coach, TrainRigNames.DoorRF, d, new Vector3(x, y, zc - half)),
                _DoorRB = Leaf(coach, TrainRigNames.DoorRB, d, new Vector3(x, y, zc + half)),
            });
            parts.LeftPoints.Add(Point(coach, TrainRigNames.DoorPointLeft, d, new Vector3(-DoorPointOut, DoorPointY, zc)));
            parts.RightPoints.Add(Point(coach, TrainRigNames.DoorPointRight, d, new Vector3(DoorPointOut, DoorPointY, zc)));
        }
    }

    private static GameObject Leaf(GameObject coach, string name, int d, Vector3 at)
    {
        var leaf = new GameObject(name + "_" + d, coach.Transform);
        leaf.Transform.LocalPosition = at;
        return leaf;
    }

    private static GameObject Point(GameObject coach, string name, int d, Vector3 at)
    {
        var p = new GameObject(name + "_" + d, coach.Transform);
        p.Transform.LocalPosition = at;
        return p;
    }

    private static Light AddLight(GameObject car, string name, Vector3 at, Color color, float intensity, float range)
    {
        var go = new GameObject(name, car.Transform);
        go.Transform.LocalPosition = at;
        Light light = go.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = intensity, Range = range });
        light.Enabled = false;
        return light;
    }

    /// <summary>The camera's anchors on the engine: the driver's seat, the free-hand pivot and the full-train view.</summary>
    private static void AddAnchors(GameObject root, TrainPower power)
    {
        // steam and coal engines are driven from the cab behind the boiler, the others from the nose
        bool cabBehind = power is TrainPower.Coal or TrainPower.Steam;
        Vector3 seat = cabBehind ? new Vector3(0.45f, 3.4f, 2.7f) : new Vector3(0.45f, 2.95f, -4.7f);
        Anchor(root, TrainRigNames.DriverView, seat, Mathx.Euler(-4f, 0f, 0f));
        Anchor(root, TrainRigNames.FreeHandDriverView, new Vector3(0f, 2.4f, 0f), Quaternion.Identity);

        // beside the train, ahead and above, looking back along it
        var eye = new Vector3(19f, 11f, -17f);
        var middle = new Vector3(0f, 1.2f, CoachZ(1) - 2f);
        Anchor(root, TrainRigNames.TrainFullView, eye, Mathx.LookRotation(middle - eye));
    }

    private static void Anchor(GameObject root, string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
    }

    private sealed class Parts
    {
        public readonly List<Rigidbody?> Driven = new(4);
        public readonly List<Light?> Lights = new(2);
        public readonly List<Doors?> Doors = new(4);
        public readonly List<GameObject?> LeftPoints = new(4);
        public readonly List<GameObject?> RightPoints = new(4);
        public readonly List<Transform?> WheelFrom = new(12);
        public readonly List<Transform?> WheelTo = new(12);
    }
}

/// <summary>The names of a train's parts: the camera finds its anchors by them, the art dresses the rest.</summary>
public static class TrainRigNames
{
    public const string Tag = "Player";
    public const string DriverView = "DriverView";
    public const string FreeHandDriverView = "FreeHandDriverView";
    public const string TrainFullView = "TrainFullView";
    public const string Headlight = "Headlight";
    public const string TailLight = "TailLight";
    public const string DoorLF = "DoorLF";
    public const string DoorLB = "DoorLB";
    public const string DoorRF = "DoorRF";
    public const string DoorRB = "DoorRB";
    public const string DoorPointLeft = "DoorPointL";
    public const string DoorPointRight = "DoorPointR";

    /// <summary>Coach i (from 1) behind the engine.</summary>
    public static string Coach(int i) => i switch { 1 => "Coach1", 2 => "Coach2", _ => "Coach" + i };

    /// <summary>A wheel body: "Wheel_F_L" is the front bogie's left wheel.</summary>
    public static string Wheel(string end, bool left) => "Wheel_" + end + (left ? "_L" : "_R");

    /// <summary>A bogie frame: "Bogie_F" or "Bogie_R".</summary>
    public static string Bogie(string end) => "Bogie_" + end;

    /// <summary>An axle of a bogie frame (0 the front one).</summary>
    public static string Axle(int a) => a == 0 ? "Axle_0" : "Axle_1";
}
