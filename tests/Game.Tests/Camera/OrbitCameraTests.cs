/*
 * Runs CameraTouchMovementControl in a small scene with real frames and injected touches, wheel
 * and keys, and checks orbit, zoom, anchored modes and angle clamping. The constructor resets the
 * engine's static state and builds three anchors and a camera that carries the control. A test
 * injects input, calls Step so that the input system and the control see it, and then reads the
 * camera's pose or field of view. Drag and zoom keep working for some frames after the input, so
 * several tests run extra frames before checking the final value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Cameras;
using RaptorRails.Core;
using In = Engine.Input.Input;
using RenderCamera = Engine.Render.Camera;

namespace Game.Tests.Camera;

/// <summary>The stand-alone orbit camera on a 1280x720 screen: the band in which touches count is x 320 … 960.</summary>
[Collection("World")]
public sealed class OrbitCameraTests : IDisposable
{
    /// <summary>
    /// Serves as both the free-hand pivot and the driver view unless a test assigns another, and
    /// the W and S keys move it.
    /// </summary>
    private readonly Transform anchor;
    private readonly Transform cab;
    private readonly Transform station;
    private readonly CameraTouchMovementControl orbit;
    private readonly RenderCamera cam;

    public OrbitCameraTests()
    {
        World.Reset();
        FrameLoop.Reset();
        In.Reset();
        InputSystem.ClearInjected();
        Screen.SetSize(1280, 720);
        FrameLoop.AddSystem(new InputSystem());
        Time.TimeScale = 1f;

        anchor = new GameObject("Yard pivot").Transform;
        anchor.Position = new Vector3(0f, 1f, 0f);
        cab = new GameObject("Cab").Transform;
        cab.SetPositionAndRotation(new Vector3(0f, 3f, -5f), Mathx.Euler(0f, 20f, 0f));
        station = new GameObject("Platform").Transform;
        station.SetPositionAndRotation(new Vector3(8f, 2f, 0f), Mathx.Euler(-5f, 90f, 0f));

        var go = new GameObject("Yard Camera");
        // 4 above and 10 behind the pivot is 10.77 away, while the orbit keeps a radius of 10. The
        // first frame may therefore move the camera, and the orbit tests run one before they take
        // a starting angle.
        go.Transform.SetPositionAndRotation(new Vector3(0f, 5f, 10f), CameraTouchMovementControl.FromViewAngles(30f, 0f, 0f));
        cam = go.AddComponent<RenderCamera>();
        cam.FieldOfView = 50f;
        // The anchors are set before the component is added, and the field of view before that,
        // because the first enable already records them.
        orbit = go.AddComponent(new CameraTouchMovementControl { _tFreeHandPos = anchor, _tDriverView = anchor, _tStationView = station });
    }

    public void Dispose()
    {
        World.Reset();
        FrameLoop.Reset();
        In.Reset();
        InputSystem.ClearInjected();
    }

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// Read back from the rotation with the control's own conversion, in degrees; a larger pitch
    /// looks further down.
    /// </summary>
    private float Pitch => CameraTouchMovementControl.ViewAngles(orbit.Transform.Rotation).Pitch;

    private float Yaw => CameraTouchMovementControl.ViewAngles(orbit.Transform.Rotation).Yaw;

    [Fact]
    public void First_enable_records_the_pose_the_band_and_the_field_of_view()
    {
        // No frame is run in this test, so everything checked must come from the enable alone. The
        // band is the middle half of the screen: 1280 / 4 = 320 and 1280 * 3 / 4 = 960.
        Assert.Same(orbit, CameraTouchMovementControl.Instance);
        Assert.Equal((320f, 960f), (orbit.touchLeftLimit, orbit.touchRightLimit));
        Assert.Equal(50f, orbit.fieldOfView);
        Assert.Equal(new Vector3(0f, 5f, 10f), orbit.CameraStartPos);
        Assert.Same(anchor, orbit.target);
        Assert.Equal(30f, orbit.eulerAngle.X, 3);
    }

    [Fact]
    public void A_drag_to_the_right_orbits_the_anchor_and_keeps_going_after_release()
    {
        Step();
        float yaw0 = Yaw;
        InputSystem.InjectTouchDown(new Vector2(600f, 360f));
        Step();
        InputSystem.InjectTouchMove(new Vector2(650f, 360f));
        Step();
        float afterDrag = Yaw;
        // 50 pixels at 0.1 degrees each make 5, and the factor 0.95 already applies in the frame
        // of the move, which leaves 4.75. DeltaAngle keeps the difference right across the
        // 360-degree seam.
        Assert.Equal(50f * 0.1f * 0.95f, Mathx.DeltaAngle(yaw0, afterDrag), 2);
        InputSystem.InjectTouchUp(new Vector2(650f, 360f));
        Step();
        Step(30);
        // Measured from the end of the drag, so only turning after the last move counts.
        Assert.True(Mathx.DeltaAngle(afterDrag, Yaw) > 5f, "the orbit keeps its momentum");

        // always at the orbit radius, looking at the anchor
        Assert.Equal(10f, Vector3.Distance(orbit.Transform.Position, anchor.Position), 3);
        Vector3 to = Vector3.Normalize(anchor.Position - orbit.Transform.Position);
        // A dot product of 0.9999 allows an aiming error of about 0.8 degrees.
        Assert.True(Vector3.Dot(to, orbit.Transform.Forward) > 0.9999f);
    }

    [Theory]
    [InlineData(-80f, 80f)] // dragging down: looks further down until 80
    [InlineData(80f, 10f)] // dragging up: flattens out until 10
    public void The_pitch_never_leaves_ten_to_eighty_degrees(float upPerFrame, float end)
    {
        Step();
        float y = 360f;
        InputSystem.InjectTouchDown(new Vector2(640f, y));
        Step();
        for (int i = 0; i < 6; i++)
        {
            // Window y grows downwards, so a negative value moves the finger down: -80 takes y
            // from 360 to 440 in the first move.
            y -= upPerFrame;
            InputSystem.InjectTouchMove(new Vector2(640f, y));
            Step();
            // Checked in every frame, so a brief overshoot fails too; the 0.01 covers rounding in
            // the conversion from the rotation.
            Assert.InRange(Pitch, 10f - 0.01f, 80f + 0.01f);
        }

        // Lets the remaining momentum run out against the limit. The finger is not lifted, so this
        // also shows that a resting finger does not pull the pitch back.
        Step(60);
        Assert.Equal(end, Pitch, 1);
    }

    [Theory]
    [InlineData(320f)]
    [InlineData(960f)]
    [InlineData(100f)]
    public void A_touch_on_or_beyond_the_band_limits_does_not_orbit(float x)
    {
        Step();
        float yaw0 = Yaw;
        InputSystem.InjectTouchDown(new Vector2(x, 360f));
        Step();
        // From 320 this move ends at 321, inside the band, and still must not orbit, because the
        // touch began on the limit. One pixel would turn the view by 0.095 degrees, enough to fail
        // the check on yaw.
        InputSystem.InjectTouchMove(new Vector2(x + 1f, 380f));
        Step();
        Assert.False(orbit.isSingleTouchEnabled);
        Assert.Equal(yaw0, Yaw, 3);
    }

    [Fact]
    public void Spreading_two_fingers_narrows_the_view_and_pinching_widens_it_within_its_limits()
    {
        Step();
        // Both fingers go down before the step, so the control first sees them together.
        InputSystem.InjectTouchDown(new Vector2(400f, 360f), 0);
        InputSystem.InjectTouchDown(new Vector2(900f, 360f), 1);
        Step();
        Assert.True(orbit.isMultiTouchEnabled);
        InputSystem.InjectTouchMove(new Vector2(380f, 360f), 0);
        InputSystem.InjectTouchMove(new Vector2(920f, 360f), 1);
        Step();
        // The gap grows from 500 to 540 pixels, and 40 * 0.1 * 0.9 = 3.6 degrees come off the 50.
        Assert.Equal(50f - (40f * 0.1f * 0.9f), cam.FieldOfView, 3);

        for (int i = 1; i <= 6; i++)
        {
            // The gap now shrinks by 60 pixels a frame, from 540 to 180, which widens the view
            // towards its limit of 75.
            InputSystem.InjectTouchMove(new Vector2(380f + (i * 30f), 360f), 0);
            InputSystem.InjectTouchMove(new Vector2(920f - (i * 30f), 360f), 1);
            Step();
            Assert.InRange(cam.FieldOfView, 25f, 75f);
        }

        Step(60);
        Assert.Equal(75f, cam.FieldOfView, 3);
    }

    [Fact]
    public void A_pinch_with_a_finger_outside_the_band_does_nothing_but_earlier_zoom_still_fades_out()
    {
        Step();
        // Plants leftover zoom as if from an earlier pinch. Each frame multiplies it by 0.9 and
        // adds it to the view: -3.6 in the first frame, then -3.24.
        orbit.diffInMag = -4f;
        InputSystem.InjectTouchDown(new Vector2(600f, 360f), 0);
        InputSystem.InjectTouchDown(new Vector2(1100f, 360f), 1);
        Step();
        Assert.False(orbit.isMultiTouchEnabled);
        float fov = cam.FieldOfView;
        Assert.Equal(50f - 3.6f, fov, 3);
        // The gap grows by 200 pixels, which would narrow the view by another 18 degrees if this
        // pinch counted.
        InputSystem.InjectTouchMove(new Vector2(500f, 360f), 0);
        InputSystem.InjectTouchMove(new Vector2(1200f, 360f), 1);
        Step();
        Assert.Equal(fov - (3.6f * 0.9f), cam.FieldOfView, 3);
    }

    [Fact]
    public void The_wheel_stands_in_for_the_pinch()
    {
        Step();
        // Puts the pointer in the middle of the band before the wheel turns.
        InputSystem.InjectMouseMove(new Vector2(640f, 360f));
        InputSystem.InjectScroll(3f);
        // The zoom from the wheel is spread over later frames, so two seconds are run before the
        // result is read.
        Step(120);
        Assert.True(cam.FieldOfView < 50f - 10f, $"fov {cam.FieldOfView}");
        // Far more than the range needs, so the view must stop exactly at 75.
        InputSystem.InjectScroll(-100f);
        Step(120);
        Assert.Equal(75f, cam.FieldOfView, 3);
    }

    [Theory]
    [InlineData(CAMERA_MODE.DriverView)]
    [InlineData(CAMERA_MODE.StationView)]
    public void Anchored_modes_sit_on_their_anchor_with_a_sixty_degree_view(CAMERA_MODE mode)
    {
        // The constructor points the driver view at the pivot; the cab has a pose of its own, so a
        // mix-up would show.
        orbit._tDriverView = cab;
        orbit.eCAMERAMODE = mode;
        // The mode is set first, as the button call takes no argument.
        orbit.OnChangeCameraButtonClick();
        Step();
        Transform expected = mode == CAMERA_MODE.DriverView ? cab : station;
        Assert.Equal(expected.Position, orbit.Transform.Position);
        Assert.True(Mathx.Angle(expected.Rotation, orbit.Transform.Rotation) < 0.01f);
        Assert.Equal(60f, cam.FieldOfView);
    }

    [Fact]
    public void The_free_hand_button_jumps_onto_its_anchor_and_the_mode_stays()
    {
        orbit.eCAMERAMODE = CAMERA_MODE.FreeHand;
        // Starts from a wrong target, so the check proves that the click itself puts the pivot
        // back.
        orbit.target = station;
        orbit.OnChangeCameraButtonClick();
        Assert.Same(anchor, orbit.target);
        // No frame runs between the click and the checks, so the jump must happen at once.
        Assert.Equal(anchor.Position, orbit.Transform.Position);
        Assert.Equal(60f, cam.FieldOfView);
        Assert.Equal(CAMERA_MODE.FreeHand, orbit.eCAMERAMODE);
    }

    [Fact]
    public void W_and_S_move_the_anchor_along_the_world()
    {
        Step();
        InputSystem.InjectKeyDown(KeyCode.W);
        Step(10);
        // The anchor moves 0.1 for each frame the key is held, so ten frames give -1.
        Assert.Equal(-1f, anchor.Position.Z, 3);
        InputSystem.InjectKeyUp(KeyCode.W);
        // The release of W and the press of S reach the same frame, so W adds nothing more, and
        // five frames of S bring -1 back to -0.5.
        InputSystem.InjectKeyDown(KeyCode.S);
        Step(5);
        InputSystem.InjectKeyUp(KeyCode.S);
        Step();
        Assert.Equal(-0.5f, anchor.Position.Z, 3);
    }

    /// <summary>
    /// 370 wraps to 10 and -400 to -40, both within their ranges. 720 comes down to 360 and is
    /// clamped to 80, where a full wrap to 0 would have given 10.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 90f, 10f)]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(45f, 10f, 80f, 45f)]
    [InlineData(5f, 10f, 80f, 10f)]
    [InlineData(720f, 10f, 80f, 80f)] // brought down only once
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraTouchMovementControl.ClampAngle(angle, min, max), 3);
}
