/*
 * Tests that changes are noticed when the physics has been at rest or has already gathered its
 * surroundings. Box and RestingKinematic set up colliders and a still kinematic body that logs
 * contacts; a test lets the world settle, moves or toggles a collider, ticks and compares the
 * events heard. The two train tests use RailRig to cover triggers that appear on the line and cars
 * far from the origin. Each test starts with RailRig.Reset, since the world is static.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>
/// The step skips work while the world around it stands still (contacts of a resting kinematic
/// body, colliders gathered round the line, a disabled collider's body kept for its return): what
/// moves or changes must still be seen at once.
/// </summary>
[Collection("World")]
public class StandingWorldTests
{
    /// <summary>
    /// Shorter than the fixed step of 0.02, so a single tick may run no step. Two ticks last 0.033
    /// and hold at least one, which is why changes are followed by a pair of ticks.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Only counts, unlike ContactLog, which builds a string for each event and would spoil the
    /// allocation test.
    /// </summary>
    private sealed class EnterCount : Behaviour, ITriggerHandler
    {
        public int Enters;

        public void OnTriggerEnter(Collider other) => Enters++;
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// A unit box centred on the given point, so it reaches 0.5 to each side; the zones below are
    /// placed against that.
    /// </summary>
    private static ContactLog RestingKinematic(Vector3 at)
    {
        BoxCollider box = Box("Resting", at, Vector3.One, trigger: false);
        box.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        return box.GameObject.AddComponent<ContactLog>();
    }

    [Fact]
    public void A_resting_kinematic_body_hears_a_trigger_moved_onto_it_and_away_again()
    {
        RailRig.Reset();
        ContactLog log = RestingKinematic(Vector3.Zero);
        BoxCollider zone = Box("Zone", new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        RailRig.Run(Frame, 1f);
        Assert.Empty(log.Events);

        // The zone now spans x from -0.5 to 1.5 and overlaps the body, which has not moved itself.
        // Only the transform is set, so the step has to notice the move without being told.
        zone.Transform.Position = new Vector3(0.5f, 0f, 0f);
        FrameLoop.Tick(Frame);
        FrameLoop.Tick(Frame);
        Assert.Equal(new[] { "enter Zone" }, log.Events);

        RailRig.Run(Frame, 1f); // nothing moves: the contact holds, nothing more is heard
        Assert.Single(log.Events);

        zone.Transform.Position = new Vector3(-10f, 0f, 0f);
        FrameLoop.Tick(Frame);
        FrameLoop.Tick(Frame);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, log.Events);
    }

    /// <summary>
    /// The zone first spans x from 0 to 3 and overlaps the body, which ends at 0.5. Kept at that
    /// size it is entered a second time when enabled; shrunk while off it must not be, which fails
    /// if the old shape is reused.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_trigger_enabled_again_around_a_resting_body_is_entered_afresh_at_its_size_then(bool shrinkWhileOff, int enters)
    {
        RailRig.Reset();
        ContactLog log = RestingKinematic(Vector3.Zero);
        BoxCollider zone = Box("Zone", new Vector3(1.5f, 0f, 0f), new Vector3(3f, 2f, 2f), trigger: true);
        RailRig.Run(Frame, 0.2f);
        Assert.Equal(1, log.Count("enter"));

        zone.Enabled = false;
        RailRig.Run(Frame, 0.2f);
        if (shrinkWhileOff)
        {
            zone.Size = new Vector3(1f, 2f, 2f); // from x = 1 to 2: clear of the body
        }

        zone.Enabled = true;
        RailRig.Run(Frame, 0.2f);
        Assert.Equal(1 + enters, log.Count("enter"));
        Assert.Equal(0, log.Count("exit")); // disabling drops a contact without an exit
    }

    [Fact]
    public void Enabling_a_trigger_again_in_the_same_place_builds_nothing_new()
    {
        RailRig.Reset();
        BoxCollider body = Box("Resting", Vector3.Zero, Vector3.One, trigger: false);
        body.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        EnterCount count = body.GameObject.AddComponent<EnterCount>();
        BoxCollider zone = Box("Zone", new Vector3(1.5f, 0f, 0f), new Vector3(3f, 2f, 2f), trigger: true);
        // Warms up with two enters, so that buffers and first-time work are paid for before
        // measuring. It ends with the zone disabled, and the measured loop begins by enabling it.
        for (int i = 0; i < 4; i++)
        {
            zone.Enabled = i % 2 == 0;
            RailRig.Run(Frame, 0.1f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            zone.Enabled = i % 2 == 0;
            FrameLoop.Tick(Frame);
            FrameLoop.Tick(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two enters from the warm-up and 20 from the 40 measured toggles, half of which enable.
        // This shows that the loop without allocations did detect the contacts.
        Assert.Equal(22, count.Enters);
    }

    [Fact]
    public void A_train_meets_a_trigger_put_on_the_line_or_moved_onto_it_after_it_set_off()
    {
        RailRig.Reset();
        TrackGraph g = RailRig.StraightLine(3000f, out TrackPiece line);
        var rig = new RailRig(g);
        ContactLog log = rig.Engine.AddComponent<ContactLog>();
        rig.Consist.Place(line, 100f);
        rig.Consist.Speed = 10f;
        RailRig.Run(Frame, 1f); // the colliders round the line ahead are gathered by now

        // one appears a few metres ahead, inside the gathered region; one beside the line is moved onto it
        Box("Appeared", line.PositionAt(125f) + new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 1f), trigger: true);
        // Stands 30 to the side, clear of the engine's 1.5 half width. The tick after it lets the
        // world meet it there first, so the later move concerns a known collider and not a new
        // one.
        BoxCollider moved = Box("Moved", line.PositionAt(140f) + new Vector3(30f, 2f, 0f), new Vector3(4f, 4f, 1f), trigger: true);
        FrameLoop.Tick(Frame);
        moved.Transform.Position = line.PositionAt(140f) + new Vector3(0f, 2f, 0f);
        // The engine goes from about 110 to 160 in these 5 seconds, so its rear face at 155 has
        // left both triggers.
        RailRig.Run(Frame, 5f);
        Assert.Equal(new[] { "enter Appeared", "exit Appeared", "enter Moved", "exit Moved" }, log.Events);
    }

    /// <summary>
    /// Floats grow coarser away from zero: near 6000 neighbouring values lie about 0.0005 apart.
    /// Errors of that size may not build up into a stretched or twisted car.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3000f)]
    [InlineData(-6000f)]
    public void Far_from_the_origin_the_cars_keep_their_wheelbase_on_a_curve(float offset)
    {
        RailRig.Reset();
        var g = new TrackGraph();
        Vector3 start = new(offset, 0f, offset);
        TrackPiece curve = g.Add(TrackPiece.Arc("Curve", start, -Vector3.UnitZ, 150f, 90f));
        var rig = new RailRig(g, coaches: 1);
        rig.Consist.Place(curve, 120f);
        rig.Consist.Speed = 15f;
        RailRig.Run(Frame, 2f);
        foreach (RailCar car in rig.Consist.Cars)
        {
            float wheelbase = car.FrontBogie - car.RearBogie;
            // The bogies are 3 either side of the centre, so the distance must stay 6, to two
            // decimals to leave room for that rounding.
            Assert.Equal(wheelbase, Vector3.Distance(car.FrontBogiePoint, car.RearBogiePoint), 2);
            // A dot product above 0.9999 keeps the heading within about 0.8 degrees of the line
            // through the bogies.
            Assert.True(Vector3.Dot(car.Heading, Vector3.Normalize(car.FrontBogiePoint - car.RearBogiePoint)) > 0.9999f);
        }
    }
}
