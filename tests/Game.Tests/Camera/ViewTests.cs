/*
 * Drives the follow camera through a CameraRig and compares its transform with the anchors it
 * should follow. A test makes its own rig, calls Play, picks a view with SetMode or
 * SetCameraToStatic, then steps frames, because damped views need time to arrive while others must
 * match at once. The current mode is static state, so both classes join the "World" collection,
 * whose tests xunit does not run in parallel. The second class measures memory use instead of
 * position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using RaptorRails.Cameras;
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Camera;

[Collection("World")]
public sealed class ViewTests
{
    private static float Yaw(Transform t) => t.EulerAngles.Y;

    /// <summary>
    /// Positive pitch means looking down, as the crash view test relies on.
    /// </summary>
    private static float Pitch(Transform t) => CameraTouchMovementControl.ViewAngles(t.Rotation).Pitch;

    /// <summary>
    /// Height is left out, so the chase distance can be checked apart from the 3.5 m rise.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The dot product of two unit vectors is the cosine of the angle between them, so 0.9999
    /// allows about 0.8 degrees of error. The point must not be the camera's own position:
    /// normalizing a zero vector gives NaN and the assertion fails.
    /// </summary>
    private static void LooksAt(Transform cam, Vector3 point)
    {
        Vector3 to = Vector3.Normalize(point - cam.Position);
        Assert.True(Vector3.Dot(to, cam.Forward) > 0.9999f, $"camera looks along {cam.Forward}, the anchor is along {to}");
    }

    [Fact]
    public void Free_hand_view_settles_behind_and_three_and_a_half_above_turned_ten_degrees_looking_past_the_engine()
    {
        using var rig = new CameraRig();
        rig.Play();
        CameraSmoothFollowWithRotation c = rig.Cam;
        Assert.Equal(new Vector3(0f, 10f, 0f), c.rotationOffSet);
        Assert.Equal((CameraSmoothFollowWithRotation.ChaseDistance, 3.5f, 3f, 2f), (c.distance, c.height, c.rotationDamping, c.heightDamping));

        // Heading and height are damped, so they are compared only after a long run, and then with
        // rounding rather than exactly.
        rig.Run(8f);
        Vector3 anchor = rig.FreeHandAnchor.Position;
        Assert.Equal(CameraSmoothFollowWithRotation.ChaseDistance, Horizontal(rig.CamT.Position, anchor), 2);
        Assert.Equal(anchor.Y + 3.5f, rig.CamT.Position.Y, 2);
        Assert.Equal(10f, Mathx.DeltaAngle(Yaw(rig.FreeHandAnchor), Yaw(rig.CamT)), 1);

        // it looks over the anchor at a point further along its own heading, level with the anchor,
        // so the line ahead sits low in the frame
        Vector3 across = anchor - rig.CamT.Position;
        // Levelling the direction puts the point looked at on the anchor's height. From 3.5 m up,
        // a pitch between 5 and 11 degrees means that point is roughly 40 to 18 m away along the
        // ground.
        across.Y = 0f;
        Vector3 beyond = anchor + (Vector3.Normalize(across) * CameraSmoothFollowWithRotation.ChaseLookAhead);
        LooksAt(rig.CamT, beyond);
        Assert.InRange(Pitch(rig.CamT), 5f, 11f);

        // behind: the camera stands on the side the train comes from
        Vector3 back = rig.CamT.Position - anchor;
        // A negative dot product means the offset from anchor to camera points against the
        // anchor's forward direction.
        Assert.True(Vector3.Dot(back, rig.FreeHandAnchor.Forward) < 0f);
    }

    [Fact]
    public void The_follow_turns_with_the_train_the_short_way_round_and_lags_behind_a_turn()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.Run(8f);
        rig.Train.Transform.Rotation = Mathx.Euler(0f, 170f, 0f);
        rig.Step();
        // DeltaAngle wraps, so the gap to the wanted heading (the anchor's yaw plus the 10-degree
        // offset) is at most 180 degrees in size. A camera turning the long way round would first
        // make it grow, which the loop below forbids.
        float afterOne = Mathx.DeltaAngle(Yaw(rig.FreeHandAnchor) + 10f, Yaw(rig.CamT));
        Assert.True(MathF.Abs(afterOne) > 100f, "the camera lags a sudden turn");
        float previous = MathF.Abs(afterOne);
        for (int i = 0; i < 120; i++)
        {
            rig.Step();
            float now = MathF.Abs(Mathx.DeltaAngle(Yaw(rig.FreeHandAnchor) + 10f, Yaw(rig.CamT)));
            // The small slack absorbs float rounding once the gap is nearly closed.
            Assert.True(now <= previous + 1e-3f);
            previous = now;
        }

        Assert.True(previous < 1f);
    }

    [Fact]
    public void Driver_view_jumps_into_the_cab_and_looks_along_the_line()
    {
        using var rig = new CameraRig();
        rig.Play();
        // The train is turned before the mode is chosen, so a view that ignored its heading would
        // fail the checks for 35 degrees.
        rig.Train.Transform.Rotation = Mathx.Euler(0f, 35f, 0f);
        rig.Step();
        rig.SetMode(e_CAMERA_MODE.DriverView);
        // SetMode alone puts the camera exactly on the anchor; the one-metre step back appears
        // only with the next frame.
        Assert.Equal(rig.DriverAnchor.Position, rig.CamT.Position);
        Assert.True(Mathx.Angle(rig.DriverAnchor.Rotation, rig.CamT.Rotation) < 0.01f);

        rig.Step();
        // one metre behind the anchor, level with it, looking through it
        Assert.Equal(1f, Vector3.Distance(rig.CamT.Position, rig.DriverAnchor.Position), 3);
        Assert.Equal(rig.DriverAnchor.Position.Y, rig.CamT.Position.Y, 3);
        Assert.Equal(35f, Yaw(rig.CamT), 1);
        LooksAt(rig.CamT, rig.DriverAnchor.Position);

        // and stays in the cab while the train runs
        rig.Train.Transform.Position += rig.Train.Transform.Forward * 3f;
        rig.Step();
        Assert.Equal(1f, Vector3.Distance(rig.CamT.Position, rig.DriverAnchor.Position), 3);
    }

    [Theory]
    [InlineData(e_CAMERA_MODE.TrainFullView)]
    [InlineData(e_CAMERA_MODE.StationView)]
    public void Full_train_and_station_views_sit_exactly_on_their_anchor(e_CAMERA_MODE mode)
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.SetMode(mode);
        // No platform side is set in this test, and the left anchor is the one expected.
        Transform anchor = mode == e_CAMERA_MODE.TrainFullView ? rig.FullAnchor : rig.StationLeft;
        Assert.Same(anchor, rig.Cam.target);
        // The anchor's position is read again after the step, so the camera must match where the
        // anchor is now, not where it was when the mode was set.
        rig.Train.Transform.Position += new Vector3(0f, 0f, -7f);
        rig.Step();
        Assert.Equal(anchor.Position, rig.CamT.Position);
        Assert.True(Mathx.Angle(anchor.Rotation, rig.CamT.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(true, CameraSmoothFollowWithRotation.StationViewLeftName)]
    [InlineData(false, CameraSmoothFollowWithRotation.StationViewRightName)]
    public void The_station_view_frames_the_platform_side(bool left, string anchor)
    {
        using var rig = new CameraRig();
        GamePlayManager gm = new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
        // The side has to be set before SetMode, which picks the anchor.
        gm.mb_IsStationLeftSide = left;
        rig.Play();
        rig.SetMode(e_CAMERA_MODE.StationView);
        Assert.Equal(anchor, rig.Cam.target!.GameObject.Name);
    }

    [Fact]
    public void A_level_without_station_anchors_keeps_the_last_view_instead_of_losing_the_camera()
    {
        using var rig = new CameraRig();
        GameObject.Destroy(rig.StationLeft.GameObject);
        rig.Play();
        rig.SetMode(e_CAMERA_MODE.StationView);
        Assert.Same(rig.FreeHandAnchor, rig.Cam.target);
        // There is no assertion on these frames: they must simply run without throwing.
        rig.Step(3);
    }

    [Fact]
    public void The_crash_view_circles_the_wreck_a_quarter_degree_a_frame()
    {
        using var rig = new CameraRig();
        rig.Play();
        // The crash anchor is created only after Play, so SetMode has to find it when the crash
        // view is chosen.
        var wreck = new GameObject(CameraSmoothFollowWithRotation.LevelFailedViewName, rig.Train.Transform);
        wreck.Transform.LocalPosition = new Vector3(0.5f, 1f, -8f);
        rig.SetMode(e_CAMERA_MODE.CrashView);
        CameraSmoothFollowWithRotation c = rig.Cam;
        Assert.Same(wreck.Transform, c.target);
        Assert.Same(wreck.Transform, c._tLevelFailedView);
        Assert.Equal((5f, 5f, 1f, 2f), (c.distance, c.height, c.rotationDamping, c.heightDamping));
        Assert.Equal(Vector3.Zero, c.rotationOffSet);
        // 40 frames at 0.25 degrees each add up to the 10 degrees expected, counted from the zero
        // offset checked above.
        rig.Step(40);
        Assert.Equal(10f, c.rotationOffSet.Y, 3);
        LooksAt(rig.CamT, wreck.Transform.Position);
        Assert.True(Pitch(rig.CamT) > 0f, "the crash view looks down on the wreck");
    }

    [Fact]
    public void A_crash_with_no_crash_anchor_falls_back_to_the_free_hand_anchor()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.SetMode(e_CAMERA_MODE.CrashView);
        Assert.Same(rig.FreeHandAnchor, rig.Cam.target);
        // The fallback becomes the target but is not recorded as a crash anchor.
        Assert.Null(rig.Cam._tLevelFailedView);
    }

    [Fact]
    public void The_trackside_view_sits_on_its_anchor_and_turns_to_its_heading()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.Cam.SetCameraToStatic(rig.Bridge, e_CAMERA_MODE.BridgeView_1);
        Assert.Equal(e_CAMERA_MODE.BridgeView_1, CameraRig.Mode);
        Assert.Equal((1f, 3f), (rig.Cam.rotationDamping, rig.Cam.heightDamping));
        // The starting maximum lets the first frame pass. From then on the position must be exact
        // in each frame, while the rotation eases in: the angle may grow by no more than 0.1
        // degrees per frame and must end below 1.
        float previous = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            rig.Step();
            Assert.Equal(rig.Bridge.Position, rig.CamT.Position);
            float angle = Mathx.Angle(rig.Bridge.Rotation, rig.CamT.Rotation);
            Assert.True(angle <= previous + 0.1f);
            previous = angle;
        }

        Assert.True(previous < 1f);
    }

    [Fact]
    public void A_trackside_zone_with_no_camera_of_its_own_shows_the_cab()
    {
        using var rig = new CameraRig();
        rig.Play();
        // With a null anchor the call acts like choosing the driver view: the camera is on the cab
        // anchor before any frame is stepped.
        rig.Cam.SetCameraToStatic(null, e_CAMERA_MODE.DriverView);
        Assert.Equal(e_CAMERA_MODE.DriverView, CameraRig.Mode);
        Assert.Same(rig.DriverAnchor, rig.Cam.target);
        Assert.Equal(rig.DriverAnchor.Position, rig.CamT.Position);
    }

    [Fact]
    public void A_second_trackside_anchor_shows_its_own_view()
    {
        using var rig = new CameraRig();
        rig.Play();
        // This anchor is not one of the rig's, yet the mode is the same as for the rig's bridge,
        // so the position can only come from the transform passed in.
        var other = new GameObject("Viaduct camera");
        other.Transform.Position = new Vector3(-40f, 12f, -300f);
        rig.Cam.SetCameraToStatic(other.Transform, e_CAMERA_MODE.BridgeView_1);
        rig.Step();
        Assert.Equal(other.Transform.Position, rig.CamT.Position);
    }
}

[Collection("World")]
public sealed class CameraAllocationTests
{
    [Theory]
    [InlineData(e_CAMERA_MODE.FreeHandView)]
    [InlineData(e_CAMERA_MODE.DriverView)]
    [InlineData(e_CAMERA_MODE.TrainFullView)]
    [InlineData(e_CAMERA_MODE.CrashView)]
    public void Following_and_steering_allocate_nothing_per_frame(e_CAMERA_MODE mode)
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.SetMode(mode);
        // The finger goes down and 30 frames run before measuring, so that one-time costs such as
        // first-call setup do not count against the steady state.
        rig.Down(new Vector2(640f, 360f));
        rig.Step(30);

        // The counter covers this thread alone, so allocations made on other threads would not
        // show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            rig.Train.Transform.Position += new Vector3(0f, 0f, -0.3f);
            // Train and finger both move so that following and steering have work to do. The
            // remainders keep the touch in a small area: i = 25 gives (645, 364).
            Engine.Input.InputSystem.InjectTouchMove(new Vector2(640f + (i % 20), 360f + (i % 7)));
            rig.Step();
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
