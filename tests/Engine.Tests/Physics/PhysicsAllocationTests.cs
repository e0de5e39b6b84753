/*
 * Requires a busy physics scene to run without allocating. An engine with two coaches drives along
 * a straight track through a row of trigger zones, a kinematic box swings in and out of another
 * zone, and a free body drifts so that the solver has work. After 600 warm-up frames, 1200 more
 * are measured, and the closing checks first prove that the scene was really moving before the
 * byte count is compared with zero.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;

namespace Engine.Tests.Physics;

[Collection("World")]
public class PhysicsAllocationTests
{
    /// <summary>
    /// Only counts contacts, because a log that stored an entry for each one would allocate and
    /// spoil the measurement.
    /// </summary>
    private sealed class Counter : Behaviour, ITriggerHandler
    {
        public int Enters;
        public int Exits;

        public void OnTriggerEnter(Collider other) => Enters++;

        public void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void Steady_stepping_allocates_nothing()
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(20000f, out TrackPiece line);
        var rig = new RailRig(g, coaches: 2);
        var guides = new GameObject("Guides");
        for (int i = 0; i < 200; i++)
        {
            var zone = new GameObject("Zone" + i);
            // Zones stand 40 apart from distance 100 on, ahead of the train's start at 60, so it
            // meets them one after another.
            zone.Transform.Position = line.PositionAt(100f + (i * 40f)) + new Vector3(0f, 2f, 0f);
            BoxCollider b = zone.AddComponent<BoxCollider>();
            b.Size = new Vector3(6f, 4f, 2f);
            b.IsTrigger = true;
            zone.AddComponent<Counter>();
            var rail = new GameObject("Rail" + i, guides.Transform);
            rail.Transform.Position = line.PositionAt(i * 50f);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 50f);
        }

        // Called once all the rail boxes hang under `guides`.
        line.AddGuidesFrom(guides);
        var mover = new GameObject("Mover");
        mover.AddComponent<BoxCollider>();
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.Transform.Position = new Vector3(30f, 0f, 0f);
        var zoneAside = new GameObject("Aside");
        zoneAside.Transform.Position = new Vector3(30f, 0f, -3f);
        BoxCollider za = zoneAside.AddComponent<BoxCollider>();
        za.IsTrigger = true;
        za.Size = new Vector3(2f, 2f, 2f);

        // a free body that never sleeps keeps Jitter2 stepping
        var drifter = new GameObject("Drifter");
        drifter.Transform.Position = new Vector3(-40f, 10f, 0f);
        drifter.AddComponent<SphereCollider>();
        Rigidbody free = drifter.AddComponent<Rigidbody>();
        // With no gravity and a steady push of -3 along z, the body neither lands nor comes to
        // rest.
        free.UseGravity = false;
        free.AngularDrag = 0f;
        free.Velocity = new Vector3(0f, 0f, -3f);
        Counter engineCount = rig.Engine.AddComponent<Counter>();
        rig.Consist.Place(line, 60f);
        rig.Driver.Torque = 300f;
        for (int i = 0; i < 600; i++)
        {
            // Swings between z = -6 and 6 about every 126 frames, crossing the aside zone at z =
            // -4 to -2, so contacts keep starting and ending during the measured frames too.
            mover.Transform.Position = new Vector3(30f, 0f, MathF.Sin(i * 0.05f) * 6f);
            FrameLoop.Tick(1f / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The index carries on from 600 so that the sine, and with it the mover, continues without
        // a jump.
        for (int i = 600; i < 1800; i++)
        {
            mover.Transform.Position = new Vector3(30f, 0f, MathF.Sin(i * 0.05f) * 6f);
            FrameLoop.Tick(1f / 60f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(rig.Consist.Speed > 5f);
        Assert.True(rig.Consist.Distance > 300);
        Assert.True(engineCount.Enters > 5);
        Assert.True(free.Velocity.Z < -2.9f && !free.IsSleeping);
        // Zones are 2 deep and 40 apart, so the engine may be inside one at the end, but no more;
        // a larger gap would mean lost exits.
        Assert.InRange(engineCount.Enters - engineCount.Exits, 0, 1);
        Assert.Equal(0, allocated);
    }
}
