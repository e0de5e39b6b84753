/*
 * Steps freshly created dinosaurs through simulated frames and checks the pose their rigs show
 * while standing, eating, attacking, walking, turning, dying and flying. A test that needs a world
 * resets it through DinoStage, creates its creatures, sets the controller's state or moves the
 * root, then steps on before it reads the skeleton or the rig's channels. Nothing in a pose
 * changes until a frame is stepped. World, clock and random source are shared, so the reset has to
 * come before the creation, and the "World" collection keeps these tests from running beside
 * others in it.
 */
using System.Numerics;
using Engine.Scene;
using RaptorRails.Content.Art.Dinos;
using RaptorRails.Core;
using RaptorRails.Dino;
using RaptorRails.Level.Format;
using C = RaptorRails.Content.Art.Dinos.PoseChannels;

namespace Game.Tests.Dino;

/// <summary>The creatures' rigs: the state picks the pose, the clock runs it, the legs step with the ground.</summary>
[Collection("World")]
public sealed class DinoRigTests
{
    /// <summary>
    /// The pterosaur is left out because it has its own rig, controller and state types, which the
    /// casts in Rig and Show do not fit; it has its own test below.
    /// </summary>
    public static readonly TheoryData<DinoKind> LandKinds = new() { DinoKind.Biped, DinoKind.Longneck, DinoKind.Raptor, DinoKind.Armoured, DinoKind.Horned };

    private static DinoParts Standing(DinoKind kind, Dino_State state, Vector3? at = null)
    {
        DinoParts p = DinoFactory.Create(kind, DinoBehaviour.Roam, at ?? Vector3.Zero, 0f, null, state: state);
        return p;
    }

    /// <summary>
    /// Writes the state straight into the controller, and the rig takes it up on a later step. The
    /// cast holds because Standing creates its creatures with the Roam behaviour.
    /// </summary>
    private static void Show(DinoParts p, Dino_State s) => ((DinoRoam)p.Controller).m_CurrentDinoState = s;

    private static DinoRig Rig(DinoParts p) => (DinoRig)p.Rig;

    [Theory]
    [MemberData(nameof(LandKinds))]
    public void Standing_the_body_is_at_hip_height_and_upright(DinoKind kind)
    {
        DinoStage.Reset();
        DinoParts p = Standing(kind, Dino_State.Idle);
        DinoStage.Run(1f);
        Transform body = p.Skeleton.Body;
        Assert.InRange(body.Position.Y, p.Skeleton.HipHeight * 0.9f, p.Skeleton.HipHeight * 1.1f);
        // Up.Y is the cosine of the tilt, so 0.95 allows about 18 degrees.
        Assert.True(body.Up.Y > 0.95f);

        // every foot stands on the ground
        foreach (DinoLeg leg in p.Skeleton.Legs)
        {
            Vector3 ankle = leg.Foot.Position;
            // The creature stands at height 0, so a foot resting on the ground has its transform
            // at the ankle's own height, give or take 15 %.
            Assert.InRange(ankle.Y, leg.Ankle.Y * 0.85f, leg.Ankle.Y * 1.15f);
        }
    }

    [Theory]
    [InlineData(DinoKind.Biped, Dino_State.Normal_Dead)]
    [InlineData(DinoKind.Biped, Dino_State.HeadShot_Dead)]
    [InlineData(DinoKind.Longneck, Dino_State.Normal_Dead)]
    [InlineData(DinoKind.Longneck, Dino_State.HeadShot_Dead)]
    [InlineData(DinoKind.Raptor, Dino_State.Normal_Dead)]
    [InlineData(DinoKind.Raptor, Dino_State.HeadShot_Dead)]
    public void Dead_it_topples_and_lies_on_its_side_on_the_ground(DinoKind kind, Dino_State death)
    {
        DinoStage.Reset();
        DinoParts p = Standing(kind, Dino_State.Idle);
        DinoStage.Run(0.5f);
        Show(p, death);
        DinoStage.Run(0.3f);
        Transform body = p.Skeleton.Body;
        // After 0.3 s the tilt must still be under about 53 degrees, which rules out a snap
        // straight into the lying pose.
        Assert.True(body.Up.Y > 0.6f, "the fall has only begun");

        DinoStage.Run(3f);
        float half = p.Skeleton.HalfWidth;
        // Within about 14 degrees of level. The absolute value accepts a body that is rolled a
        // little past its side as well as one just short of it.
        Assert.True(MathF.Abs(body.Up.Y) < 0.25f, $"lying on its side: the body's up is {body.Up}");
        // On its side, the body's centre rests about half its width above the ground, no longer at
        // hip height.
        Assert.InRange(body.Position.Y, half * 0.5f, half * 1.6f);
        // The channel has to fade out, or the legs would still be reaching for the ground while
        // the body lies down.
        Assert.Equal(0f, Rig(p).Channel(C.LegIk), 2);

        // and it stays down
        Vector3 lying = body.Position;
        DinoStage.Run(2f);
        Assert.Equal(lying.Y, body.Position.Y, 2);
    }

    [Theory]
    [MemberData(nameof(LandKinds))]
    public void Eating_brings_the_head_down_to_the_ground(DinoKind kind)
    {
        DinoStage.Reset();
        DinoParts p = Standing(kind, Dino_State.Idle);
        DinoStage.Run(1f);
        // Copied as a number now, since Head is a live transform that will have moved by the time
        // the two heights are compared.
        float idleHead = p.Skeleton.Head!.Position.Y;
        Show(p, Dino_State.Eat);
        DinoStage.Run(2f);
        float eatHead = p.Skeleton.Head.Position.Y;
        Assert.True(eatHead < idleHead * 0.6f, $"head at {eatHead} eating, {idleHead} idle");
        Assert.True(eatHead < p.Skeleton.HipHeight);
    }

    [Theory]
    [InlineData(DinoKind.Biped)]
    [InlineData(DinoKind.Raptor)]
    [InlineData(DinoKind.Longneck)]
    public void Attacking_opens_the_jaw_and_moves_the_head_forward_and_back(DinoKind kind)
    {
        DinoStage.Reset();
        DinoParts p = Standing(kind, Dino_State.Attack);
        // The extremes start inverted, so the first frame sets both. Only the range over the run
        // matters, so the test need not know at which moment the bite comes.
        float minJaw = float.MaxValue;
        float maxJaw = float.MinValue;
        float minZ = float.MaxValue;
        float maxZ = float.MinValue;
        // 180 frames are three seconds.
        for (int i = 0; i < 180; i++)
        {
            DinoStage.Step();
            float jaw = Rig(p).Channel(C.Jaw);
            minJaw = MathF.Min(minJaw, jaw);
            maxJaw = MathF.Max(maxJaw, jaw);
            // The creature is created with no rotation and faces along Z, so Z alone shows the
            // lunge.
            float z = p.Skeleton.Head!.Position.Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }

        Assert.True(maxJaw - minJaw > 10f, $"jaw {minJaw}..{maxJaw}");
        Assert.True(maxZ - minZ > 0.3f, $"head z {minZ}..{maxZ}");
    }

    [Theory]
    [MemberData(nameof(LandKinds))]
    public void Walking_the_feet_stay_planted_while_down(DinoKind kind)
    {
        DinoStage.Reset();
        DinoParts p = Standing(kind, Dino_State.Walk);
        Transform root = p.Root.Transform;
        // Stride times rate is the ground speed of the walk at its own cadence. Going 1.3 times as
        // fast makes the rig fit its steps to the ground instead of merely playing its clock.
        float speed = p.Skeleton.Gait.WalkStride * p.Skeleton.Gait.WalkRate * 1.3f;
        DinoStage.Step(30);
        DinoLeg leg = p.Skeleton.Legs[0];
        DinoRig rig = Rig(p);
        var stance = new List<Vector3>();
        float worst = 0f;
        int stances = 0;
        for (int i = 0; i < 420; i++)
        {
            // The root moves before the step, so the rig sees this frame's travel when it places
            // the feet.
            root.Position += root.Forward * (speed * DinoStage.Frame);
            DinoStage.Step();
            // the first second settles the stride from walking on the spot to walking on
            bool down = rig.Channel(C.FootY) == 0f && i >= 60;
            // Undoing the ankle offset in the foot's own space gives the point that touches the
            // ground. It stays put even while the ankle turns above it.
            Vector3 toe = leg.Foot.TransformPoint(-leg.Ankle);
            if (down)
            {
                stance.Add(toe);
            }
            else if (stance.Count > 0)
            {
                // A stance is measured once the foot lifts. One still running when the loop ends
                // is not counted.
                worst = MathF.Max(worst, Spread(stance));
                // A contact of five frames or fewer still counts towards the slide, but not as a
                // step seen.
                stances += stance.Count > 5 ? 1 : 0;
                stance.Clear();
            }
        }

        // the ball of the foot stays where it was put down
        Assert.True(stances >= 2, "steps were seen");
        Assert.True(worst < 0.03f * p.Skeleton.Gait.WalkStride, $"the foot slid {worst} m while down");
        // The root was moved 420 times along its forward, which is -Z; 400 frames' worth proves
        // that nothing held it back.
        Assert.True(-root.Position.Z > speed * DinoStage.Frame * 400f);
    }

    /// <summary>
    /// Largest distance over the ground from the first point, not between any two points. Height is
    /// ignored, so a foot rolling up or down is no slide; a single point gives 0.
    /// </summary>
    private static float Spread(List<Vector3> points)
    {
        float worst = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            Vector3 d = points[i] - points[0];
            worst = MathF.Max(worst, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z)));
        }

        return worst;
    }

    [Fact]
    public void The_legs_step_faster_over_the_ground_the_faster_it_goes()
    {
        DinoStage.Reset();
        DinoParts slow = Standing(DinoKind.Biped, Dino_State.Walk, new Vector3(-20f, 0f, 0f));
        DinoParts fast = Standing(DinoKind.Biped, Dino_State.Walk, new Vector3(20f, 0f, 0f));
        DinoParts still = Standing(DinoKind.Biped, Dino_State.Walk, new Vector3(60f, 0f, 0f));
        float s0 = 0f, s1 = 0f, s2 = 0f;
        float p0 = Rig(slow).Phase, p1 = Rig(fast).Phase, p2 = Rig(still).Phase;
        for (int i = 0; i < 120; i++)
        {
            // One walks at 3 m/s and one at 6 m/s, while the third keeps the walk state without
            // moving.
            slow.Root.Transform.Position += new Vector3(0f, 0f, -3f * DinoStage.Frame);
            fast.Root.Transform.Position += new Vector3(0f, 0f, -6f * DinoStage.Frame);
            DinoStage.Step();
            // Phase wraps at 1, so the advance is taken modulo one cycle: from 0.98 to 0.03 is
            // -0.95, plus 1 gives 0.05. This holds as long as a frame advances less than a full
            // cycle.
            s0 += DinoPoses.Frac(Rig(slow).Phase - p0 + 1f);
            s1 += DinoPoses.Frac(Rig(fast).Phase - p1 + 1f);
            s2 += DinoPoses.Frac(Rig(still).Phase - p2 + 1f);
            p0 = Rig(slow).Phase;
            p1 = Rig(fast).Phase;
            p2 = Rig(still).Phase;
        }

        // two seconds: at 6 m/s with a 3.2 m stride that is 3.75 cycles; standing, its own cadence
        Assert.InRange(s1, (6f * 2f / p0Stride()) - 0.15f, (6f * 2f / p0Stride()) + 0.05f);
        // Twice the speed should give about twice the cycles; 1.5 leaves room for rounding at both
        // ends.
        Assert.True(s1 > s0 * 1.5f);
        // Without travel the phase runs on the clock, at WalkRate cycles a second for two seconds.
        Assert.Equal(2f * DinoModels.Blueprint(DinoKind.Biped).Gait.WalkRate, s2, 1);
    }

    /// <summary>
    /// Read from the blueprint, so the expected count follows a change to the model.
    /// </summary>
    private static float p0Stride() => DinoModels.Blueprint(DinoKind.Biped).Gait.WalkStride;

    [Fact]
    public void A_sudden_turn_is_shown_as_a_swing_at_the_turn_rate()
    {
        DinoStage.Reset();
        DinoParts p = Standing(DinoKind.Longneck, Dino_State.Idle);
        DinoStage.Step(5);
        p.Root.Transform.Rotation = Engine.Core.Mathx.Euler(0f, 180f, 0f);
        DinoStage.Step();
        float rate = p.Skeleton.Gait.TurnRate;
        // The root turned at once, but the model may have caught up by at most one and a half
        // frames of turning. The sign is dropped because a half turn can go either way round.
        Assert.InRange(MathF.Abs(Rig(p).TurnLag), 180f - (rate * DinoStage.Frame * 1.5f), 180f);
        // The whole half turn at the turn rate, and a tenth of a second to spare.
        DinoStage.Run((180f / rate) + 0.1f);
        Assert.Equal(0f, Rig(p).TurnLag, 2);
        Assert.Equal(1f, Vector3.Dot(p.Skeleton.Model.Forward, p.Root.Transform.Forward), 3);
    }

    [Fact]
    public void Playback_speed_zero_freezes_the_pose()
    {
        DinoStage.Reset();
        DinoParts p = Standing(DinoKind.Biped, Dino_State.Idle);
        DinoStage.Run(1f);
        p.Animator.Speed = 0f;
        // One step at speed zero comes before the reading, so the reference is a pose made while
        // already frozen.
        DinoStage.Step();
        Vector3 head = p.Skeleton.Head!.Position;
        DinoStage.Run(2f);
        Assert.Equal(head, p.Skeleton.Head.Position);
        p.Animator.Speed = 1f;
        DinoStage.Run(1f);
        // Moving again at speed 1 shows that the idle pose does move, so the equality above was
        // not met by a creature that is simply still.
        Assert.NotEqual(head, p.Skeleton.Head.Position);
    }

    [Fact]
    public void A_change_of_state_fades_in()
    {
        DinoStage.Reset();
        DinoParts p = Standing(DinoKind.Raptor, Dino_State.Idle);
        DinoStage.Run(0.5f);
        Show(p, Dino_State.Run);
        DinoStage.Step(2);
        DinoRig rig = Rig(p);
        // Two frames in, the new state must have begun to show but not yet lead.
        Assert.InRange(rig.Weight(Dino_State.Run), 0.01f, 0.5f);
        Assert.Equal(1f, rig.Weight(Dino_State.Run) + rig.Weight(Dino_State.Idle), 3);
        DinoStage.Run(DinoRig.FadeSeconds + 0.05f);
        // Compared exactly: the fade has to end at 1, not merely near it.
        Assert.Equal(1f, rig.Weight(Dino_State.Run));
        Assert.Equal(Dino_State.Run, rig.State);
    }

    [Fact]
    public void The_pterosaur_flies_and_falls_dead_to_the_ground()
    {
        DinoStage.Reset();
        DinoParts p = DinoFactory.Create(DinoKind.Ptera, DinoBehaviour.Roam, new Vector3(0f, 20f, 0f), 0f, null);
        var rig = (PteraRig)p.Rig;
        rig.GroundY = 2f;
        float lowWing = float.MaxValue;
        float highWing = float.MinValue;
        // The cast comes first, so a part second of the round is dropped before it is turned into
        // frames.
        for (int i = 0; i < 60 * (int)PteraRig.FlightRound; i++)
        {
            DinoStage.Step();
            float y = p.Skeleton.Wings[3].Position.Y;
            lowWing = MathF.Min(lowWing, y);
            highWing = MathF.Max(highWing, y);
        }

        Assert.True(highWing - lowWing > 0.5f, "the wings beat");
        ((Ptera_Controller)p.Controller).m_CurrentPteraState = PteraState.Dead;
        DinoStage.Run(4f);
        Assert.Equal(PteraState.Dead, rig.State);
        // The body comes to rest on GroundY, which is 2 here, not on height 0.
        Assert.InRange(p.Skeleton.Body.Position.Y, 2f, 2.6f);
        // The fall is shown by the skeleton alone; the root stays at its flying height.
        Assert.Equal(20f, p.Root.Transform.Position.Y);
    }

    [Fact]
    public void The_same_seed_gives_the_same_creatures_and_poses()
    {
        Vector3[] first = Poses(11);
        Vector3[] again = Poses(11);
        Vector3[] other = Poses(12);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Seeds first, since the creation and the later steps may both draw from the random source.
    /// Returns head, body and tail tip of three creatures, nine points in a fixed order, so two
    /// runs can be compared item by item.
    /// </summary>
    private static Vector3[] Poses(int seed)
    {
        DinoStage.Reset(seed);
        var all = new List<DinoParts>
        {
            Standing(DinoKind.Biped, Dino_State.Idle),
            Standing(DinoKind.Longneck, Dino_State.Idle, new Vector3(20f, 0f, 0f)),
            Standing(DinoKind.Raptor, Dino_State.Idle, new Vector3(-20f, 0f, 0f)),
        };
        DinoStage.Run(3f);
        // The raptor dies halfway, so the comparison takes in a death pose beside two idle ones.
        Show(all[2], Dino_State.Normal_Dead);
        DinoStage.Run(3f);
        var pts = new List<Vector3>();
        foreach (DinoParts p in all)
        {
            pts.Add(p.Skeleton.Head!.Position);
            pts.Add(p.Skeleton.Body.Position);
            pts.Add(p.Skeleton.Tail[^1].Position);
        }

        return pts.ToArray();
    }

    [Fact]
    public void Every_kind_is_a_few_thousand_flat_triangles_or_fewer()
    {
        // Goes through the enum itself, so a newly added kind is checked without a change here.
        foreach (DinoKind k in Enum.GetValues<DinoKind>())
        {
            DinoBlueprint bp = DinoModels.Blueprint(k);
            Assert.InRange(bp.TriangleCount, 300, 2500);
        }
    }
}
