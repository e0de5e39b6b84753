/*
 * Checks the train parts that move apart from the drive: door leaves, lights, door points and the
 * visual wheels that copy the physics wheels' roll. The shared bench is built with drive off, so
 * the opening tour is not ended unless a test does it. The door tests let a movement finish,
 * record local positions, start the next movement, run again and compare. Tests of a template or
 * of the wheel maths build their own objects in the same world, which the bench's ticks also
 * advance.
 */
using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Train.Yard;
using RaptorRails.Train.Motion;

namespace Game.Tests.Train;

/// <summary>
/// xUnit does not run test classes of one collection in parallel, which matters here because the
/// world, the frame loop and the game state are static.
/// </summary>
[Collection("World")]
public sealed class DoorsLightsWheelsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with a
    /// fresh level and train.
    /// </summary>
    private readonly TrainBench b = new(drive: false);

    public void Dispose() => b.Dispose();

    private Doors First => b.Train._CompartmentDoors[0]!;

    /// <summary>
    /// Local positions stay comparable even if the train itself moves. A missing leaf throws here
    /// and fails the test.
    /// </summary>
    private static Vector3 L(GameObject? o) => o!.Transform.LocalPosition;

    [Fact]
    public void The_train_starts_with_its_doors_open_on_the_platform_side()
    {
        GameObject t = GameObject.Instantiate(TrainTemplates.Of(4), new Vector3(300f, 0f, 0f), Quaternion.Identity);
        TrainMovementScript train = t.GetComponent<TrainMovementScript>()!;
        Doors d = train._CompartmentDoors[0]!;
        // Read before the first tick, so these are the closed positions of the template; the
        // starting opening only plays during the run below.
        Vector3 lf = L(d._DoorLF), rf = L(d._DoorRF);
        b.Run(0.6f);
        float x = train._fDoorOpenXVal;
        float z = train._fDoorOpenZVal;
        AssertNear(lf + new Vector3(-x, 0f, z), L(d._DoorLF));
        AssertNear(rf, L(d._DoorRF));
        Assert.True(z < 0f, "the front leaf slides forward, to -Z");
        Assert.True(x > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_and_close_move_the_two_leaves_of_the_platform_side_out_and_apart_and_back(bool left)
    {
        // The first run lets the starting opening finish and the close then brings the leaves
        // home, so the positions recorded next are the closed ones.
        b.Run(0.6f);
        b.Train.CloseDoor();
        b.Run(0.6f);
        Vector3 lf = L(First._DoorLF), lb = L(First._DoorLB), rf = L(First._DoorRF), rb = L(First._DoorRB);
        float x = b.Train._fDoorOpenXVal;
        // The value is negative, so adding it sends a front leaf to -Z and subtracting it sends a
        // back leaf to +Z. Outward is -X for the left side and +X for the right.
        float z = b.Train._fDoorOpenZVal;
        b.Manager.mb_IsStationLeftSide = left;
        b.Train.OpenDoor();
        b.Run(0.25f);
        Assert.NotEqual(left ? lf : rf, L(left ? First._DoorLF : First._DoorRF));   // half way: still moving
        // 0.25 s and 0.3 s make 0.55 s, just past the 0.5 s opening.
        b.Run(0.3f);
        if (left)
        {
            AssertNear(lf + new Vector3(-x, 0f, z), L(First._DoorLF));
            AssertNear(lb + new Vector3(-x, 0f, -z), L(First._DoorLB));
            AssertNear(rf, L(First._DoorRF));
            AssertNear(rb, L(First._DoorRB));
        }
        else
        {
            AssertNear(rf + new Vector3(x, 0f, z), L(First._DoorRF));
            AssertNear(rb + new Vector3(x, 0f, -z), L(First._DoorRB));
            AssertNear(lf, L(First._DoorLF));
        }

        b.Train.CloseDoor();
        b.Run(0.6f);
        AssertNear(lf, L(First._DoorLF));
        AssertNear(lb, L(First._DoorLB));
        AssertNear(rf, L(First._DoorRF));
        AssertNear(rb, L(First._DoorRB));
    }

    [Fact]
    public void A_close_while_the_doors_are_still_opening_brings_them_home()
    {
        // the opening views close the doors 0.4 s after the start, before the 0.5 s opening is over
        b.Run(0.6f);
        b.Train.CloseDoor();
        b.Run(0.6f);
        Vector3 home = L(First._DoorLF);
        // Home is recorded once, before the rounds, so a close that fell a little short would add
        // up over three rounds and show.
        for (int round = 0; round < 3; round++)
        {
            b.Train.OpenDoor();
            b.Run(0.4f);
            b.Train.CloseDoor();
            b.Run(0.6f);
            AssertNear(home, L(First._DoorLF));
        }
    }

    [Fact]
    public void Close_skips_a_compartment_without_its_front_leaf_and_open_skips_missing_leaves()
    {
        b.Run(0.6f);
        Doors d = First;
        // Taken after the starting opening has run. If the close below handled this compartment,
        // the back leaf would move away from here.
        Vector3 lb = L(d._DoorLB);
        d._DoorLF = null;
        b.Train.CloseDoor();
        b.Run(0.6f);
        AssertNear(lb, L(d._DoorLB));
        b.Train.OpenDoor();
        // Nothing is asserted after this run: the test passes if opening with the front leaf
        // missing does not throw.
        b.Run(0.6f);
    }

    [Fact]
    public void Lights_switch_together()
    {
        // Assert.All passes on an empty array, so this guards the two checks below.
        Assert.NotEmpty(b.Train._TrainLights);
        b.Train.SetLights(true);
        Assert.All(b.Train._TrainLights, l => Assert.True(l!.Enabled));
        b.Train.SetLights(false);
        Assert.All(b.Train._TrainLights, l => Assert.False(l!.Enabled));
    }

    [Fact]
    public void The_door_points_stand_on_the_platforms_beside_the_doors()
    {
        Assert.Equal(b.Train._CompartmentDoors.Length, b.Train._LeftSideDoorPoints.Length);
        Assert.Equal(b.Train._CompartmentDoors.Length, b.Train._RightSideDoorPoints.Length);
        for (int i = 0; i < b.Train._LeftSideDoorPoints.Length; i++)
        {
            Vector3 l = b.Train._LeftSideDoorPoints[i]!.Transform.LocalPosition;
            Vector3 r = b.Train._RightSideDoorPoints[i]!.Transform.LocalPosition;
            Assert.True(l.X < -2f && r.X > 2f, "beyond the platform edges, 2 m out");
            Assert.Equal(l.Z, r.Z);
        }
    }

    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(45f, 30f, 0f)]
    [InlineData(135f, 30f, 0f)]
    [InlineData(200f, 30f, 0f)]
    [InlineData(315f, 30f, 0f)]
    [InlineData(135f, 170f, 90f)]
    [InlineData(250f, 0f, 90f)]
    public void A_visual_wheel_takes_the_roll_of_its_physics_wheel_past_90_degrees_too(float roll, float yaw, float tilt)
    {
        var go = new GameObject("W");
        var from = new GameObject("P", go.Transform);
        var to = new GameObject("V", go.Transform);
        to.Transform.LocalRotation = Mathx.Euler(0f, yaw, tilt);
        TrainWheels w = go.AddComponent(new TrainWheels { _WheelColliders = [from.Transform], _Wheels = [to.Transform] });
        from.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, roll * MathF.PI / 180f);
        // Only the roll comes from the physics wheel; the yaw and tilt the visual wheel had before
        // must survive.
        Quaternion expected = Mathx.Euler(roll, yaw, tilt);
        for (int i = 0; i < 4; i++)
        {
            // every physics step alike, not only every other one
            w.Follow();
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // of 0.9999 allows an error of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, to.Transform.LocalRotation)) > 0.9999f, $"turned wrong at step {i}");
        }
    }

    [Fact]
    public void Rolling_turns_the_visual_axles()
    {
        TrainWheels w = b.Root.GetComponent<TrainWheels>()!;
        Assert.NotEmpty(w._Wheels);
        Assert.Equal(w._Wheels.Length, w._WheelColliders.Length);
        Assert.All(w._WheelColliders, c => Assert.NotNull(c!.GameObject.GetComponent<TrainWheelsScript>()));
        Quaternion before = w._Wheels[0]!.LocalRotation;
        // The bench was made without driving, so the tour has to end before the speed set next can
        // carry the train.
        b.Rig.EndTour();
        b.Consist.Speed = 5f;
        b.Run(0.3f);
        Assert.NotEqual(before, w._Wheels[0]!.LocalRotation);
    }

    [Fact]
    public void Every_train_has_its_anchors_and_a_body_to_see()
    {
        for (int i = 0; i < TrainCatalog.All.Length; i++)
        {
            GameObject t = GameObject.Instantiate(TrainTemplates.Of(i), new Vector3(500f + (i * 60f), 0f, 0f), Quaternion.Identity);
            // The templates and the catalogue share one index order, and this fails if they get
            // out of step.
            Assert.Equal(TrainCatalog.All[i].TemplateName, t.Name);
            foreach (string anchor in new[] { "DriverView", "FreeHandDriverView", "TrainFullView" })
            {
                Assert.NotNull(t.Transform.FindDeep(anchor));
            }

            Assert.True(t.GetComponentsInChildren<Renderer>().Count >= 3);
            TrainMovementScript m = t.GetComponent<TrainMovementScript>()!;
            Assert.NotEmpty(m._TrainLights);
            Assert.Equal(4, m._CompartmentDoors.Length);
            Assert.Equal(4, m._WheelRigidBodys.Length);
            GameObject.Destroy(t);
        }

        b.Step();
    }

    /// <summary>
    /// The tolerance is a distance of 1 mm, so all three axes count together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
