/*
 * Exercises colliders, rigid bodies, contact callbacks and ray queries against a live physics
 * world. Each test calls `RailRig.Reset()`, builds objects, often through `Box`, advances time
 * with `RailRig.Run(frame, seconds)`, and then checks positions, ray hits or the events gathered
 * by a `ContactLog`. Contacts are reported only while time runs, whereas ray queries are also made
 * straight after a change with no step between. The world is static, so the reset must come first.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Phys = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

[Collection("World")]
public class ColliderTests
{
    /// <summary>
    /// Gives a collider with no rigid body, which makes it static; a test that needs a moving body
    /// adds a `Rigidbody` to the returned object.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Moves a kinematic body a fixed distance each fixed step.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Step;
        /// <summary>
        /// Picks between writing the transform directly and asking the body to move; contacts must
        /// come out the same either way.
        /// </summary>
        public bool ByTransform;

        protected override void FixedUpdate()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            if (ByTransform)
            {
                Transform.Position += Step;
            }
            else
            {
                rb.MovePosition(rb.Position + Step);
            }
        }
    }

    /// <summary>
    /// The zone spans x = 9 to 11 and the mover is 1 wide, so they overlap while the mover's centre
    /// is between 8.5 and 11.5. At 0.1 a step that is many steps of contact, yet only one enter and
    /// one exit may be logged.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_box_passing_a_trigger_enters_and_exits_once_on_both_sides(bool byTransform)
    {
        RailRig.Reset();
        BoxCollider zone = Box("Zone", new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        ContactLog zoneLog = zone.GameObject.AddComponent<ContactLog>();
        BoxCollider mover = Box("Mover", Vector3.Zero, Vector3.One);
        Rigidbody rb = mover.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        ContactLog moverLog = mover.GameObject.AddComponent<ContactLog>();
        Mover m = mover.GameObject.AddComponent<Mover>();
        m.Step = new Vector3(0.1f, 0f, 0f);
        m.ByTransform = byTransform;

        RailRig.Run(1f / 60f, 1.5f); // 75 steps: x = 7.5, not yet in
        Assert.Empty(zoneLog.Events);
        RailRig.Run(1f / 60f, 2f); // x = 17.5: in and out again
        Assert.Equal(new[] { "enter Mover", "exit Mover" }, zoneLog.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, moverLog.Events);
        Assert.Equal(17.5f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void Disabling_drops_the_contact_without_exit_and_enabling_enters_again()
    {
        RailRig.Reset();
        BoxCollider zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        ContactLog log = zone.GameObject.AddComponent<ContactLog>();
        BoxCollider body = Box("Body", Vector3.Zero, Vector3.One);
        body.GameObject.AddComponent<Rigidbody>().IsKinematic = true;

        RailRig.Run(0.02f, 0.1f);
        Assert.Equal(new[] { "enter Body" }, log.Events);
        // Both boxes stay where they are; only the collider goes off and on. The log is unchanged
        // while it is off, and turning it on counts as a fresh contact.
        zone.Enabled = false;
        RailRig.Run(0.02f, 0.1f);
        Assert.Equal(new[] { "enter Body" }, log.Events);
        zone.Enabled = true;
        RailRig.Run(0.02f, 0.1f);
        Assert.Equal(new[] { "enter Body", "enter Body" }, log.Events);

        // The same rule holds when the whole object of the other party is switched off and on.
        body.GameObject.SetActive(false);
        RailRig.Run(0.02f, 0.1f);
        body.GameObject.SetActive(true);
        RailRig.Run(0.02f, 0.1f);
        Assert.Equal(new[] { "enter Body", "enter Body", "enter Body" }, log.Events);

        // two static volumes never report each other
        Box("Other", Vector3.Zero, Vector3.One);
        // "Other" overlaps both the zone and the body, but the zone's log must not grow: the zone
        // and "Other" both lack a rigid body.
        RailRig.Run(0.02f, 0.1f);
        Assert.Equal(3, log.Events.Count);
    }

    [Fact]
    public void A_falling_ball_hits_the_ground_reports_its_tag_and_rests_on_it()
    {
        RailRig.Reset();
        // Centred at y = -0.5 and 1 thick, so its top face is at y = 0 and a ball of radius 0.5
        // rests with its centre at y = 0.5.
        BoxCollider ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        ground.GameObject.Tag = "Ground";
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Rigidbody rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        ContactLog log = ball.AddComponent<ContactLog>();
        ContactLog groundLog = ground.GameObject.AddComponent<ContactLog>();

        RailRig.Run(1f / 60f, 3f);
        Assert.Equal(new[] { "hit Ground" }, log.Events);
        Assert.Equal("Ground", log.LastTag);
        Assert.Equal(new[] { "hit Ball" }, groundLog.Events);
        // The ball was never given a tag, so the ground sees the default one.
        Assert.Equal("Untagged", groundLog.LastTag);
        Assert.InRange(log.Points[0].Y, -0.1f, 0.1f);
        Assert.True(log.Normals[0].Y > 0.9f, "the normal points from the ground up to the ball");
        // The velocity is that of the other object relative to the log's owner, so for a falling
        // ball it points up.
        Assert.True(log.LastRelativeVelocity.Y > 5f, "the ground comes up at the ball");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Drag_and_constraints_shape_a_free_body_motion()
    {
        RailRig.Reset();
        var a = new GameObject("A");
        Rigidbody ra = a.AddComponent<Rigidbody>();
        ra.UseGravity = false;
        ra.Drag = 2f;
        ra.Velocity = new Vector3(10f, 0f, 0f);
        var b = new GameObject("B");
        Rigidbody rbB = b.AddComponent<Rigidbody>();
        // Gravity is left on for this body, so only the constraint keeps it at y = 0.
        rbB.Constraints = RigidbodyConstraints.FreezePositionY;
        RailRig.Run(0.02f, 1f);
        // Each 0.02 s step divides the speed by 1 + 2 * 0.02 = 1.04. Fifty steps make one second,
        // leaving 10 / 1.04^50, about 1.41.
        Assert.Equal(10f * MathF.Pow(1f / (1f + (2f * 0.02f)), 50f), ra.Velocity.X, 2);
        Assert.Equal(0f, b.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_the_wanted_layers()
    {
        RailRig.Reset();
        BoxCollider near = Box("Near", new Vector3(0f, 0f, -5f), Vector3.One, layer: 3);
        BoxCollider mid = Box("Mid", new Vector3(0f, 0f, -10f), Vector3.One);
        BoxCollider far = Box("Far", new Vector3(0f, 0f, -15f), Vector3.One, trigger: true);
        Box("Aside", new Vector3(5f, 0f, -2f), Vector3.One);

        Vector3 o = Vector3.Zero;
        // Deliberately not of unit length: the hit distance below is still 4.5 in world units, so
        // the direction's length must not scale it.
        Vector3 d = new(0f, 0f, -2f);
        Assert.True(Phys.Raycast(o, d, out RaycastHit hit));
        Assert.Same(near, hit.Collider);
        // The near box is centred at z = -5 with half size 0.5, so its front face is at -4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, -4.5f), hit.Point);
        Assert.Equal(Vector3.UnitZ, hit.Normal);

        // The mask has every layer but 3, so the ray passes through "Near" and reaches "Mid".
        Assert.True(Phys.Raycast(o, d, out hit, 100f, ~(1 << 3)));
        Assert.Same(mid, hit.Collider);
        // A limit of 4 ends short of the first face at 4.5.
        Assert.False(Phys.Raycast(o, d, 4f));

        mid.Enabled = false;
        Assert.True(Phys.Raycast(o, d, out hit, 100f, ~(1 << 3)));
        // Triggers are hit by default; the next check shows that `Ignore` leaves them out.
        Assert.Same(far, hit.Collider);
        Assert.False(Phys.Raycast(o, d, out _, 100f, ~(1 << 3), QueryTriggerInteraction.Ignore));

        mid.Enabled = true;
        RaycastHit[] all = Phys.RaycastAll(o, d);
        // Hits come back ordered from nearest to farthest, and "Aside", which is off the ray, is
        // absent.
        Assert.Equal(new[] { "Near", "Mid", "Far" }, all.Select(h => h.GameObject.Name));

        // a collider the ray starts in is not seen
        Assert.True(Phys.Raycast(new Vector3(0f, 0f, -5f), d, out hit));
        Assert.Same(mid, hit.Collider);
    }

    [Fact]
    public void A_static_collider_follows_its_transform()
    {
        RailRig.Reset();
        BoxCollider box = Box("Box", new Vector3(0f, 0f, -5f), Vector3.One);
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, 10f));
        box.Transform.Position = new Vector3(0f, 10f, -5f);
        // No step runs after the move, so the query itself must see the new position.
        Assert.False(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, 10f));
        Assert.True(Phys.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitZ, out RaycastHit hit, 10f));
        Assert.Same(box, hit.Collider);

        // a trigger volume moved onto a body reports it
        BoxCollider zone = Box("Zone", new Vector3(50f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        ContactLog log = zone.GameObject.AddComponent<ContactLog>();
        BoxCollider body = Box("Body", Vector3.Zero, Vector3.One);
        body.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        RailRig.Run(0.02f, 0.1f);
        Assert.Empty(log.Events);
        zone.Transform.Position = Vector3.Zero;
        // Two fixed steps of 0.02 s are enough for the moved zone to report the body.
        RailRig.Run(0.02f, 0.04f);
        Assert.Equal(new[] { "enter Body" }, log.Events);
    }

    [Fact]
    public void Colliders_under_a_rigid_body_move_with_it()
    {
        RailRig.Reset();
        var root = new GameObject("Crate");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var child = new GameObject("Lid", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        BoxCollider lid = child.AddComponent<BoxCollider>();
        // The lid sits at y = 5 + 1 = 6 in the world, so this ray at y = 6 aims at its centre. Its
        // collider is on the child, yet it belongs to the rigid body on the parent.
        Assert.True(Phys.Raycast(new Vector3(0f, 6f, 5f), -Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(lid, hit.Collider);
        Assert.Same(rb, lid.AttachedRigidbody);
        rb.MovePosition(new Vector3(20f, 5f, 0f));
        // `MovePosition` is carried out by the physics step, so one fixed step must run before the
        // root and its lid are checked at x = 20.
        RailRig.Run(0.02f, 0.02f);
        Assert.Equal(new Vector3(20f, 5f, 0f), root.Transform.Position);
        Assert.True(Phys.Raycast(new Vector3(20f, 6f, 5f), -Vector3.UnitZ, out hit));
        Assert.Same(lid, hit.Collider);
    }

    [Fact]
    public void Capsule_and_sphere_sizes_follow_their_settings()
    {
        RailRig.Reset();
        var go = new GameObject("Pole");
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        CapsuleCollider cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 4f;
        // Direction 0 lays the capsule along x.
        cap.Direction = 0;
        cap.GetWorldBounds(out Vector3 min, out Vector3 max);
        // The scale of 2 doubles both settings: height 4 becomes 8 and radius 0.5 becomes 1. The
        // height includes the round ends, so x reaches 4 each way, not 5.
        Assert.Equal(-4f, min.X, 3);
        Assert.Equal(4f, max.X, 3);
        Assert.Equal(1f, max.Y, 3);
        var ball = new GameObject("Ball");
        SphereCollider s = ball.AddComponent<SphereCollider>();
        s.Radius = 2f;
        s.Center = new Vector3(1f, 0f, 0f);
        s.GetWorldBounds(out min, out max);
        // The centre offset shifts the bounds: 1 - 2 = -1 and 1 + 2 = 3.
        Assert.Equal(-1f, min.X, 3);
        Assert.Equal(3f, max.X, 3);
    }
}
