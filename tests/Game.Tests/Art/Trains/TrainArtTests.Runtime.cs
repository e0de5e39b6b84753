/*
 * Poses wheel, door and lamp objects by hand, ticks the frame loop and reads back what would be
 * drawn: instance matrices or shared materials. The scene objects are the source and the drawn
 * copies follow during a tick, so a test takes its earlier values before the change and ticks
 * before it reads again. Other tests build onto a root or rig that already has cars, wheels or
 * doors, and check that these are adopted and measured correctly. The last ones cover allocation,
 * out-of-range train indexes and removal from the frame loop.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Train.Art;
using SceneWorld = Engine.Scene.World;
using RaptorRails.Train.Motion;

namespace Game.Tests.Art.Trains;

/// <summary>The trains' looks at run time: drawn copies following their objects, lamps, dressing a rig, and leaving the frame loop.</summary>
public partial class TrainArtTests
{
    [Fact]
    public void Turning_a_wheel_object_turns_its_drawn_copy_and_the_rods_ride_the_cranks()
    {
        TrainArtParts parts = BuildTrain(0, out GameObject root);
        InstancedRenderer drivers = Set(parts, "Wheels Driver");
        InstancedRenderer rods = Set(parts, "Rods");
        // A wheel's centre stands its radius above the rail, so a height over 0.8 picks out a big
        // driving wheel. The first one found has to be the wheel behind instance 0 of the driver
        // set.
        Transform driver = parts.Cars[0].Wheels.First(w => w.LocalPosition.Y > 0.8f);
        Matrix4x4 before = drivers.Get(0);
        Vector3 rodBefore = rods.Get(0).Translation;

        // a quarter turn, as TrainWheels sets it in the physics step
        foreach (Transform w in parts.Cars[0].Wheels)
        {
            w.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }

        FrameLoop.Tick(1f / 60f);
        Matrix4x4 after = drivers.Get(0);
        Assert.NotEqual(before, after);
        // Instance matrices are relative to the art's root. With row vectors, the wheel's world
        // matrix times the inverse of the root's gives the matrix to expect.
        Matrix4x4.Invert(parts.Root.Transform.LocalToWorld, out Matrix4x4 toRoot);
        AssertClose(driver.LocalToWorld * toRoot, after);

        // the crank pin went from the top to the back of the wheel; the rod followed it without turning
        Vector3 rodAfter = rods.Get(0).Translation;
        // The crank is half the wheel radius. For a radius of 0.9 the pin starts 0.45 above the
        // axle and ends 0.45 behind it, so the rod drops by 0.45 and moves 0.45 towards +Z.
        float crank = driver.LocalPosition.Y * 0.5f;
        Assert.Equal(rodBefore.Y - crank, rodAfter.Y, 2);
        Assert.Equal(rodBefore.Z + crank, rodAfter.Z, 2);
        // Clearing the translation leaves rotation and scale; identity means that the rod stayed
        // level while its pins went round.
        AssertClose(Matrix4x4.Identity, rods.Get(0) with { M41 = 0f, M42 = 0f, M43 = 0f });

        // moving the whole train moves nothing relative to it
        root.Transform.Position += new Vector3(30f, 0f, -200f);
        FrameLoop.Tick(1f / 60f);
        // Were world positions stored in the instances, this move would change them; the
        // root-relative matrix has to stay the same.
        AssertClose(after, drivers.Get(0));
    }

    [Fact]
    public void Sliding_a_leaf_slides_its_drawn_copy_and_left_leaves_face_left()
    {
        TrainArtParts parts = BuildTrain(4, out _);
        InstancedRenderer doors = Set(parts, "Doors");
        // Each Doors object stands for four leaves, front and back on both sides, and each leaf is
        // one instance.
        Assert.Equal(parts.Doors.Count * 4, doors.Count);
        Doors d = parts.Doors[0];
        Matrix4x4 lf = Find(doors, d._DoorLF!.Transform);
        Matrix4x4 rf = Find(doors, d._DoorRF!.Transform);

        // the leaf mesh faces +X; a left leaf is turned to face -X
        Assert.True(Vector3.TransformNormal(Vector3.UnitX, rf).X > 0.99f);
        // TransformNormal leaves out the translation, so only the facing is tested, not where the
        // leaf stands.
        Assert.True(Vector3.TransformNormal(Vector3.UnitX, lf).X < -0.99f);

        // open it the way the train's door code does: out and forward
        TrainLayout layout = parts.Layout;
        Vector3 rest = d._DoorLF.Transform.LocalPosition;
        d._DoorLF.Transform.LocalPosition = rest + new Vector3(-layout.DoorOpenX, 0f, layout.DoorOpenZ);
        FrameLoop.Tick(1f / 60f);
        Matrix4x4 moved = Find(doors, d._DoorLF.Transform);
        Assert.Equal(lf.Translation.X - layout.DoorOpenX, moved.Translation.X, 3);
        Assert.Equal(lf.Translation.Z + layout.DoorOpenZ, moved.Translation.Z, 3);

        // an open leaf clears the doorway: its inner edge is past the doorway's edge
        float doorway = parts.Cars[1].Layout.DoorZ[0];
        // Two leaves share the doorway, so each is half its width and reaches a quarter of it from
        // its own centre. With a width of 1.4 the leaf centre must lie at least 1.05 before the
        // doorway's centre, less the 0.05 tolerance.
        float leafInnerEdge = d._DoorLF.Transform.LocalPosition.Z + (parts.Cars[1].Layout.DoorWidth * 0.25f);
        Assert.True(leafInnerEdge <= doorway - (parts.Cars[1].Layout.DoorWidth * 0.5f) + 0.05f);
    }

    [Fact]
    public void Lamp_glass_glows_only_while_the_lights_are_on()
    {
        TrainArtParts parts = BuildTrain(2, out _);
        MeshRenderer head = parts.Cars[0].Lamps!;
        MeshRenderer tail = parts.Cars[^1].Lamps!;
        // Both states are set explicitly, so the test does not depend on how the build left the
        // lights. The glass only changes in the tick that follows.
        foreach (Light l in parts.Lights)
        {
            l.Enabled = false;
        }

        FrameLoop.Tick(1f / 60f);
        Assert.Same(TrainMaterials.LampOff, head.SharedMaterial);
        Assert.Same(TrainMaterials.LampOff, tail.SharedMaterial);

        foreach (Light l in parts.Lights)
        {
            l.Enabled = true;
        }

        FrameLoop.Tick(1f / 60f);
        Assert.Same(TrainMaterials.LampOn, head.SharedMaterial);
        Assert.Same(TrainMaterials.LampOn, tail.SharedMaterial);
        Assert.True(TrainMaterials.LampOn.Unlit);
    }

    [Fact]
    public void A_root_with_its_own_cars_and_wheels_is_dressed_not_duplicated()
    {
        var root = new GameObject("Train");
        TrainLayout layout = TrainArt.Layout(4);
        var engine = new GameObject("Engine", root.Transform);
        engine.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
        var plain = new List<MeshRenderer>();
        // The wheels take count, radius and position from the layout, so they stand where the art
        // expects its own axles.
        for (int k = 0; k < layout.Cars[0].Axles.Count; k++)
        {
            var w = new GameObject("Wheel" + (k + 1), engine.Transform);
            w.Transform.LocalPosition = new Vector3(0f, layout.Cars[0].Axles[k].Radius, layout.Cars[0].Axles[k].Z);
            MeshRenderer r = w.AddComponent<MeshRenderer>();
            r.Mesh = MeshKit.Cylinder(0.5f, 0.1f, 8, Color32.White);
            plain.Add(r);
        }

        TrainArtParts parts = TrainArt.Build(4, root);
        // The existing object itself must become the first car; the next check makes sure that no
        // second Engine was added beside it.
        Assert.Same(engine, parts.Cars[0].Car);
        Assert.Single(root.Transform.Children, t => t.GameObject.Name == "Engine");
        // Order matters as well: the wheels must come back in the order in which they were added
        // to the car.
        Assert.Equal(plain.Select(p => p.Transform), parts.Cars[0].Wheels);

        // the template's plain wheels stop drawing; the art draws them instead
        Assert.All(plain, p => Assert.False(p.Enabled));
    }

    [Fact]
    public void A_rig_brings_its_own_wheels_and_doors_where_it_likes()
    {
        var root = new GameObject("Train");
        var rig = new TrainArtRig(root);
        var car = new GameObject("Car", root.Transform);
        TrainArtCar rc = rig.AddCar(car);
        foreach (float z in new[] { -3f, 3f })
        {
            var w = new GameObject("W", car.Transform);
            w.Transform.LocalPosition = new Vector3(0f, 0.5f, z);
            rc.Wheels.Add(w.Transform);
        }

        TrainArtParts parts = TrainArt.Build(6, rig);
        Assert.Equal(rc.Wheels, parts.Wheels);
        // Finds the wheel set by its size: two wheels at the same height should share one
        // instanced renderer. The following lines expect its instances in the order of the rig's
        // wheel list, -3 and then 3.
        InstancedRenderer set = (InstancedRenderer)parts.Renderers.First(r => r is InstancedRenderer ir && ir.Count == 2);
        Assert.Equal(-3f, set.Get(0).Translation.Z, 3);
        Assert.Equal(3f, set.Get(1).Translation.Z, 3);
        // The rig was given no doors, and the build must not make up any from the train's layout.
        Assert.Empty(parts.Doors);
    }

    [Fact]
    public void Cars_standing_on_the_track_centre_line_are_dressed_a_rail_height_up()
    {
        var root = new GameObject("Train");
        TrainArtParts parts = TrainArt.Build(0, root, 0.18f);
        TrainArtCarParts engine = parts.Cars[0];
        Assert.Equal(0.18f, engine.Body.Transform.LocalPosition.Y, 4);
        for (int k = 0; k < engine.Wheels.Count; k++)
        {
            // A wheel of radius 0.5 has its centre at 0.68 here. Whoever derives a radius from the
            // height must first take off the 0.18.
            Assert.Equal(engine.Layout.Axles[k].Radius + 0.18f, engine.Wheels[k].LocalPosition.Y, 4);
        }

        // the wheels keep their size: the rail height is not taken for a bigger wheel
        InstancedRenderer drivers = Set(parts, "Wheels Driver");
        // A radius read from the raised height could sort a small wheel among the drivers, which
        // this count would show.
        Assert.Equal(engine.Layout.Axles.Count(a => a.IsDriver), drivers.Count);
        // Compares the last driver instance with the layout's last axle, so it relies on that axle
        // being a driver.
        Assert.Equal(TrainArt.Layout(0).Cars[0].Axles.Last().Radius + 0.18f, drivers.Get(drivers.Count - 1).Translation.Y, 3);
        Assert.All(parts.LeftDoorPoints, p => Assert.Equal(TrainArt.PlatformTop + 0.18f, p.Transform.LocalPosition.Y, 4));
        Assert.Equal(TrainArt.Layout(0).HeadLamp.Y + 0.18f, parts.Lights[0].Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.3f)]
    public void A_wheel_rolls_by_its_own_size_when_a_physics_wheel_of_another_size_turns_it(float physicsRadius)
    {
        var root = new GameObject("Train");
        var rig = new TrainArtRig(root);
        TrainArtCar rc = rig.AddCar(root);
        // The radius at which the physics wheel rolls, given apart from the drawn size; the ratio
        // of the two scales the drawn turn.
        rc.RollRadius = physicsRadius;
        TrainArtParts parts = TrainArt.Build(0, rig);
        Transform driver = parts.Wheels.First(w => w.LocalPosition.Y > 0.8f);
        float visual = driver.LocalPosition.Y;
        InstancedRenderer drivers = Set(parts, "Wheels Driver");

        // turn the object one and a half times round in small steps, as the physics would
        const int steps = 60;
        // Three half turns in 60 steps are 9 degrees a step. A rotation alone does not tell 540
        // degrees from 180, so the whole angle can only be gathered from small changes between
        // ticks.
        float total = MathF.PI * 3f;
        for (int i = 1; i <= steps; i++)
        {
            driver.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, total * i / steps);
            FrameLoop.Tick(1f / 60f);
        }

        // the drawn wheel went round by the ground it covered: physics angle x physics radius / its radius
        float expected = total * physicsRadius / visual;
        Matrix4x4 m = drivers.Get(0);
        Vector3 up = Vector3.TransformNormal(Vector3.UnitY, m);
        // Turning the up vector about X by an angle a gives Y = cos a and Z = sin a, so this
        // recovers the angle within half a turn either way.
        float drawn = MathF.Atan2(up.Z, up.Y);
        // Brings the expected angle into the same range, so that 2 pi compares as 0.
        float want = MathF.Atan2(MathF.Sin(expected), MathF.Cos(expected));
        Assert.Equal(want, drawn, 2);
        // The scaled turn must spin the wheel about its own axle and not carry it along the train.
        Assert.Equal(driver.LocalPosition.Z, m.Translation.Z, 3);
    }

    [Fact]
    public void A_template_with_its_own_car_lengths_and_no_tender_is_dressed_to_fit()
    {
        // an engine of 12 m as the root, two coaches of 14 m behind it, its own wheels and doors
        var root = new GameObject("Train_TheJaeger");
        var rig = new TrainArtRig(root) { RailHead = 0.18f };
        TrainArtCar engine = rig.AddCar(root);
        engine.Length = 12f;
        foreach (float z in new[] { -5.1f, -2.9f, 2.9f, 5.1f })
        {
            var w = new GameObject("Axle", root.Transform);
            // With the rail head at 0.18, a centre at 0.78 means a wheel of radius 0.6.
            w.Transform.LocalPosition = new Vector3(0f, 0.78f, z);
            engine.Wheels.Add(w.Transform);
        }

        var coach = new GameObject("Coach1", root.Transform);
        // Half of 12 plus half of 14 is 13, so with origins at the car centres 14.2 leaves a gap
        // of 1.2 between the cars.
        coach.Transform.LocalPosition = new Vector3(0f, 0f, 14.2f);
        TrainArtCar rc = rig.AddCar(coach);
        rc.Length = 14f;
        var leaves = new GameObject[4];
        for (int k = 0; k < 4; k++)
        {
            leaves[k] = new GameObject("Leaf" + k, coach.Transform);
            // The first two leaves are on the left, the other two on the right; even ones stand at
            // -3.85 and odd ones at -3.15. Their middle, -3.5, is where the door point is expected
            // below.
            leaves[k].Transform.LocalPosition = new Vector3(k < 2 ? -1.42f : 1.42f, 2f, k % 2 == 0 ? -3.85f : -3.15f);
        }

        rc.Doors.Add(new Doors { _DoorLF = leaves[0], _DoorLB = leaves[1], _DoorRF = leaves[2], _DoorRB = leaves[3] });
        TrainArtParts parts = TrainArt.Build(3, rig);

        // "Coach1" is dressed as a coach although the layout's second car is a tender
        Assert.Equal(TrainCarKind.Coach, parts.Cars[1].Layout.Kind);
        // The length given in the rig has to win over the one in the train's own layout.
        Assert.Equal(14f, parts.Cars[1].Layout.Length);

        // the body fits the 12 m engine, its wheels stand on the rails 0.18 up, the eye sits in its cab
        Bounds b = parts.Cars[0].Body.Mesh!.Bounds;
        Assert.InRange(b.Max.Z - b.Min.Z, 11.5f, 12.6f);
        Assert.All(parts.Cars[0].Wheels, w => Assert.Equal(0.78f, w.LocalPosition.Y, 3));
        // The coach brought no wheels, so the expected height comes from its layout's axle radius
        // plus the rail head, unlike the engine's wheels, which keep their given 0.78.
        Assert.All(parts.Cars[1].Wheels, w => Assert.Equal(parts.Cars[1].Layout.Axles[0].Radius + 0.18f, w.LocalPosition.Y, 3));
        // The front is towards -Z, so the 12 m engine ends at +6 and the eye must be within the
        // last 2.8 m.
        Assert.InRange(parts.DriverEye.Z, 6f - 2.8f, 6f);
        Assert.Equal(3.1f + 0.18f, parts.DriverEye.Y, 3);

        // the doorway is drawn where the template's leaves are, and the light stands at the 12 m front
        Assert.Single(parts.Doors);
        Assert.True(parts.Lights[0].Transform.LocalPosition.Z < -5.5f);
        Assert.Equal(-3.5f, parts.LeftDoorPoints[0].Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void Keeping_the_drawn_copies_up_to_date_allocates_nothing()
    {
        TrainArtParts parts = BuildTrain(0, out _);
        TrainArtRuntime runtime = parts.Root.GetComponentInChildren<TrainArtRuntime>()!;
        // A first call outside the measurement takes any one-time allocation, so that only the
        // steady state is counted.
        runtime.Sync();
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // The angle changes on each pass, so Sync has a new pose to carry over and cannot pass
            // the test by having nothing to do.
            parts.Wheels[i % parts.Wheels.Count].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.1f);
            runtime.Sync();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_unknown_train_index_wears_the_first_trains_looks()
    {
        // Indexes past the end and below zero must both fall back to the first train instead of
        // throwing.
        TrainArtParts parts = BuildTrain(42, out _);
        Assert.Equal("MetroLiner", parts.Layout.Name);
        Assert.Equal("MetroLiner", TrainArt.Layout(-1).Name);
    }

    [Fact]
    public void A_destroyed_train_leaves_the_frame_loop()
    {
        BuildTrain(5, out GameObject root);
        // The system is shared, so a count of exactly 1 also requires that no train from an
        // earlier test is still registered.
        Assert.Equal(1, TrainArtSystem.Current.Count);
        GameObject.Destroy(root);
        // Two ticks leave room for the destruction and the removal from the system to happen in
        // separate frames.
        FrameLoop.Tick(1f / 60f);
        FrameLoop.Tick(1f / 60f);
        Assert.Equal(0, TrainArtSystem.Current.Count);
    }
}
