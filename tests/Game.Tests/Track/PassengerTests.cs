/*
 * Exercises the passenger figure that PassengerFigure.Build puts together: the flags of
 * CharacterAnimSelector reach the animator, PassengerRig reads a pose from it and moves the limbs,
 * and a walking figure ends by boarding. Other tests cover the change between whole and jointed
 * drawing, the pulsing stop marker and the trackside door. Time passes only when the frame loop is
 * ticked, mostly through Run. The world, the frame loop and the time scale are static, so they are
 * reset before and after each test.
 */
using System.Numerics;
using System.Reflection;
using Engine.Animation;
using Engine.Loop;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.Tween;
using RaptorRails.Train.Stations;
using Color = Engine.Render.Color;

namespace Game.Tests.Track;

[Collection("World")]
public sealed class PassengerTests : IDisposable
{
    public PassengerTests()
    {
        World.Reset();
        FrameLoop.Reset();
        Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        // The walking test ends with the time scale at 0, and without this the next user of the
        // clock would find it standing still.
        Time.TimeScale = 1f;
        World.Reset();
        FrameLoop.Reset();
    }

    private static void Run(float seconds)
    {
        // Frames are rounded up, so a short time still advances at least one: 0.05 s gives 3
        // frames and 0.01 s gives 1.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }
    }

    [Fact]
    public void A_far_figure_is_drawn_whole_and_a_near_one_in_moving_parts_with_a_margin_between()
    {
        // The swap to the one-piece figure does not happen in a headless run, as the next test
        // shows, so this body has to run as a window would.
        WithHeadless(false, () =>
        {
            Passenger(out GameObject go);
            PassengerLod lod = go.GetComponent<PassengerLod>()!;
            GameObject camObj = MainCamera();

            // distance from the figure, then whether it should show its one-piece stand-in
            (float Distance, bool Whole)[] steps =
            {
                (10f, false),
                (PassengerFigure.FarDistance + 1f, false),
                (PassengerFigure.FarDistance + 3f, true),
                (PassengerFigure.FarDistance - 1f, true),
                (PassengerFigure.FarDistance - 3f, false),
            };
            // The order of the steps matters, since the answer near the limit depends on the one
            // before. Going out, 1 past FarDistance still shows the parts and 3 past shows the
            // whole; coming back, 1 inside keeps the whole and 3 inside brings the parts back.
            // This margin stops a figure at the limit from flickering between the two.
            foreach ((float d, bool whole) in steps)
            {
                camObj.Transform.Position = new Vector3(0f, 1.6f, d);
                Run(0.05f);
                Assert.Equal(whole, lod.ShowsWhole);
                Assert.Equal(whole, lod.Whole!.Enabled);
                Assert.All(lod.Parts, p => Assert.Equal(!whole, p.Enabled));
            }

            Assert.Equal(5, lod.Parts.Length);
        });
    }

    [Fact]
    public void Headless_figures_keep_their_moving_parts_whatever_the_distance()
    {
        WithHeadless(true, () =>
        {
            Passenger(out GameObject go);
            MainCamera().Transform.Position = new Vector3(0f, 1.6f, 500f);
            Run(0.05f);

            PassengerLod lod = go.GetComponent<PassengerLod>()!;
            Assert.False(lod.Whole!.Enabled);
            Assert.All(lod.Parts, p => Assert.True(p.Enabled));
        });
    }

    /// <summary>Runs <paramref name="body"/> as a headless or a window run, then restores the flag.</summary>
    private static void WithHeadless(bool headless, Action body)
    {
        bool was = Application.IsHeadless;
        Application.IsHeadless = headless;
        // A failed assertion throws through body, and without the finally the static flag would
        // stay changed for later tests.
        try
        {
            body();
        }
        finally
        {
            Application.IsHeadless = was;
        }
    }

    private static GameObject MainCamera()
    {
        var camObj = new GameObject("Main Camera") { Tag = Engine.Render.Camera.MainCameraTag };
        camObj.AddComponent<Engine.Render.Camera>();
        return camObj;
    }

    /// <summary>
    /// Returns the selector and hands out the object, from which the tests fetch the other parts of
    /// the figure, such as the animator, the rig and the boarding.
    /// </summary>
    private static CharacterAnimSelector Passenger(out GameObject go, int variant = 0)
    {
        go = new GameObject("Passenger");
        return PassengerFigure.Build(go, new Color32(200, 60, 60), variant);
    }

    [Theory]
    [InlineData("walkWithGun", "WithGun")]
    [InlineData("climbingRope", "ClimbingRope")]
    [InlineData("dancing", "Dancing")]
    [InlineData("sitting", "Sitting")]
    [InlineData("psycoRun", "PsycoRun")]
    [InlineData("talkingOnPhone", "TalkingOnPhone")]
    [InlineData("girlTalking", "GirlTalking")]
    [InlineData("tellingSecret", "TellingSecret")]
    [InlineData("sitOnRoad", "SittingOnRoad")]
    [InlineData("yelling", "Yelling")]
    [InlineData("hanging", "Hanging")]
    [InlineData("run", "Run")]
    [InlineData("walk", "Walk")]
    [InlineData("dead", "Dead")]
    [InlineData("idle", "Idle")]
    [InlineData("crouch", "Crouch")]
    [InlineData("shoot", "Shoot")]
    [InlineData("slowRun", "SlowRun")]
    [InlineData("NormalWalk", "NormalWalk")]
    public void Each_flag_reaches_its_own_parameter_on_the_next_frame(string flag, string parameter)
    {
        CharacterAnimSelector s = Passenger(out GameObject go);
        Animator a = go.GetComponent<Animator>()!;
        Run(0.1f);
        // The field is found by its name in the case data, so renaming a flag makes its case fail
        // here at run time rather than at compile time.
        FieldInfo f = typeof(CharacterAnimSelector).GetField(flag)!;
        // An all-false state is pushed to the animator first, so a parameter the figure starts
        // with cannot be mistaken for the one under test.
        s.SetAllStateFalse();
        s._changeState = true;
        FrameLoop.Tick(1f / 60f);
        f.SetValue(s, true);
        Run(0.1f);
        Assert.False(a.GetBool(parameter)); // not yet asked for

        // Raising _changeState asks for one push: the next frame copies the flags to the animator
        // and lowers it again.
        s._changeState = true;
        FrameLoop.Tick(1f / 60f);
        Assert.False(s._changeState);
        // The other parameters are checked as well, which catches a flag wired to a wrong or a
        // second one.
        foreach (string p in AllParameters)
        {
            Assert.Equal(p == parameter, a.GetBool(p));
        }
    }

    /// <summary>
    /// Has to name the same 19 parameters as the cases above, because one left out here would not
    /// be checked for being set by mistake.
    /// </summary>
    private static readonly string[] AllParameters =
    [
        "WithGun", "ClimbingRope", "Dancing", "Sitting", "PsycoRun", "TalkingOnPhone", "GirlTalking", "TellingSecret", "SittingOnRoad",
        "Yelling", "Hanging", "Run", "Walk", "Dead", "Idle", "Crouch", "Shoot", "SlowRun", "NormalWalk",
    ];

    [Fact]
    public void Clearing_the_flags_leaves_the_pending_change()
    {
        CharacterAnimSelector s = Passenger(out _);
        s.run = true;
        s.NormalWalk = true;
        s._changeState = true;
        s.SetAllStateFalse();
        Assert.False(s.run || s.NormalWalk || s.idle);
        Assert.True(s._changeState);
        // Guards the two tables above: a new public bool on the selector makes the count differ
        // from 19 until a case is added for it. The two excluded names are controls, not animation
        // states.
        Assert.Equal(19, typeof(CharacterAnimSelector).GetFields().Count(x => x.FieldType == typeof(bool) && x.Name is not "_changeState" and not "isAnimatorEnabled"));
    }

    [Fact]
    public void A_walking_figure_swings_its_legs_against_its_arms_and_stands_still_while_paused()
    {
        CharacterAnimSelector s = Passenger(out GameObject go);
        Run(0.2f);
        Assert.Equal(PassengerPose.Idle, go.GetComponent<PassengerRig>()!.Pose);
        s.StartNormalWalk();
        Run(0.2f);
        PassengerRig rig = go.GetComponent<PassengerRig>()!;
        Assert.Equal(PassengerPose.Walk, rig.Pose);

        float maxLeg = 0f;
        bool opposed = true;
        // Sixty frames are one second of walking, long enough for the leg to reach the peak that
        // is checked after the loop.
        for (int i = 0; i < 60; i++)
        {
            FrameLoop.Tick(1f / 60f);
            float leg = Pitch(rig.LegL!);
            float arm = Pitch(rig.ArmL!);
            maxLeg = MathF.Max(maxLeg, MathF.Abs(leg));
            // Angles of 5 degrees or less are passed over, because around the vertical the two
            // limbs need not change sign on the same frame.
            if (MathF.Abs(leg) > 5f && MathF.Sign(leg) == MathF.Sign(arm))
            {
                opposed = false;
            }
        }

        Assert.InRange(maxLeg, 20f, 45f);
        Assert.True(opposed);

        Time.TimeScale = 0f;
        // The frames go on ticking at time scale 0, so an exact match shows that the swing follows
        // scaled time and not the number of frames.
        Quaternion held = rig.LegL!.LocalRotation;
        Run(0.5f);
        Assert.Equal(held, rig.LegL.LocalRotation);
    }

    /// <summary>Degrees a limb is swung forward about its pivot's x axis.</summary>
    private static float Pitch(Transform limb)
    {
        // Turns the limb's rest direction, straight down, by its rotation and measures the angle
        // towards -Z, which is forward. A hanging limb gives 0, and one pointing along -Z gives
        // Atan2(1, 0), or 90 degrees.
        Vector3 down = Vector3.Transform(-Vector3.UnitY, limb.LocalRotation);
        return MathF.Atan2(-down.Z, -down.Y) * (180f / MathF.PI);
    }

    /// <summary>
    /// Two flags are set together and one pose must win: Dead over Run, Sitting over Walk, Run over
    /// Walk and NormalWalk over Dancing. An empty name sets nothing, so the last case is an
    /// animator without flags, which reads as Idle.
    /// </summary>
    [Theory]
    [InlineData("Dead", "Run", PassengerPose.Dead)]
    [InlineData("Sitting", "Walk", PassengerPose.Sit)]
    [InlineData("Run", "Walk", PassengerPose.Run)]
    [InlineData("NormalWalk", "Dancing", PassengerPose.Walk)]
    [InlineData("TalkingOnPhone", "", PassengerPose.Talk)]
    [InlineData("", "", PassengerPose.Idle)]
    public void The_stronger_state_wins(string a, string b, PassengerPose pose)
    {
        var go = new GameObject("A");
        Animator anim = go.AddComponent<Animator>();
        if (a.Length > 0)
        {
            anim.SetBool(a, true);
        }

        if (b.Length > 0)
        {
            anim.SetBool(b, true);
        }

        Assert.Equal(pose, PassengerRig.Read(anim));
    }

    [Fact]
    public void A_passenger_walks_to_its_door_and_boards()
    {
        CharacterAnimSelector s = Passenger(out GameObject go);
        go.Transform.Position = new Vector3(6f, 0.9f, 0f);
        Run(0.1f);
        s.StartNormalWalk();
        // The walk goes from x 6 to x 2 in 6 s after a wait of 0.1 s. After 3.1 s it is halfway,
        // at x 4; after 6.3 s the move, which ends at 6.1 s, is over and the figure has boarded
        // and been hidden.
        Tweener.MoveTo(go, new Vector3(2f, 0.9f, 0f), 6f).SetDelay(0.1f).SetEase(EaseType.Linear).SetOrientToPath();
        Run(3.1f);
        Assert.True(go.ActiveSelf);
        Assert.Equal(4f, go.Transform.Position.X, 1);
        Assert.True(Vector3.Dot(go.Transform.Forward, -Vector3.UnitX) > 0.95f); // facing its path
        Run(3.2f);
        Assert.False(go.ActiveSelf);
        Assert.True(go.GetComponent<PassengerBoarding>()!.HasBoarded);
    }

    [Fact]
    public void A_waiting_passenger_stays_on_the_platform()
    {
        Passenger(out GameObject go);
        // 8 s is longer than the whole walk in the test above, so the passage of time alone must
        // not make a passenger board.
        Run(8f);
        Assert.True(go.ActiveSelf);
        Assert.False(go.GetComponent<PassengerBoarding>()!.HasBoarded);
    }

    [Fact]
    public void The_stop_marker_pulses_to_its_colour_and_back_for_ever()
    {
        var marker = new GameObject("StationPoint");
        MeshRenderer r = marker.AddComponent<MeshRenderer>();
        var shared = new Material(new Color(0f, 0f, 1f, 1f), "Marker");
        r.SharedMaterial = shared;
        marker.AddComponent(new StationPointAnimation { _ToColor = new Color(1f, 1f, 0f, 1f), _Time = 2f });
        // The first tick lets the pulse begin. It then takes 2 s from blue to yellow and 2 s back,
        // so red is about 0.5 after 1 s, 1 after 2 s and 0 again after 4 s; one decimal of
        // precision absorbs the odd frame.
        FrameLoop.Tick(1f / 60f);
        Run(1f);
        Assert.Equal(0.5f, r.SharedMaterial!.Color.R, 1);
        Run(1f);
        Assert.Equal(1f, r.SharedMaterial.Color.R, 1);
        Assert.Equal(0f, r.SharedMaterial.Color.B, 1);
        Run(2f);
        Assert.Equal(0f, r.SharedMaterial.Color.R, 1);
        // Another 20 s are five more full pulses of 4 s, enough to show that it does not stop
        // after the first few.
        Run(20f);
        Assert.True(marker.GetComponent<StationPointAnimation>()!.IsPulsing);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), shared.Color); // only its own copy changes
    }

    [Fact]
    public void A_trackside_door_swings_open_after_something_passes_through()
    {
        var doorway = new GameObject("Doorway");
        BoxCollider volume = doorway.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4f, 4f, 2f);
        var leaf = new GameObject("DoorLeaf");
        DoorOpen first = doorway.AddComponent(new DoorOpen { Rotate_obj = leaf, RotateToAngle = 100f });
        Assert.Same(first, DoorOpen.myScript);

        // something moving through: a kinematic body from well in front to well behind
        var mover = new GameObject("Cart");
        mover.Transform.Position = new Vector3(0f, 0f, 20f);
        Rigidbody body = mover.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        mover.AddComponent<BoxCollider>().Size = Vector3.One;
        Run(0.2f);
        Assert.False(first.Is_Rotate);
        for (int i = 0; i < 60; i++)
        {
            // The cart moves 0.7 a frame through a volume 2 deep, so it cannot jump over the
            // trigger between two ticks. Without a hit the loop would carry it from z 20 to z
            // -21.3, well past the doorway.
            mover.Transform.Position = new Vector3(0f, 0f, 20f - (i * 0.7f));
            FrameLoop.Tick(1f / 60f);
            if (first.Is_Rotate)
            {
                break;
            }
        }

        Assert.True(first.Is_Rotate);
        // The leaf waits before it swings: 0.35 s after the trigger it is still at 0, and 1.2 s
        // later it has reached its 100 degrees.
        Run(0.35f);
        Assert.Equal(0f, leaf.Transform.EulerAngles.Y, 1);
        Run(1.2f);
        Assert.Equal(100f, leaf.Transform.EulerAngles.Y, 1);

        var second = new GameObject("Doorway2").AddComponent(new DoorOpen());
        // myScript holds the door added last. Destroying that door clears the static on the next
        // tick, and it does not fall back to the first door, which is still there.
        Assert.Same(second, DoorOpen.myScript);
        Engine.Scene.GameObject.Destroy(second.GameObject);
        FrameLoop.Tick(1f / 60f);
        Assert.Null(DoorOpen.myScript);
    }
}
