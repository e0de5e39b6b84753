/*
 * Feeds injected fingers and wheel notches to the gameplay camera and checks how they turn, raise
 * or leave it alone. Each test builds its own CameraRig and calls Play before any input. Down,
 * Move and Up take effect on the camera before they return, so asserts may follow them directly,
 * while Step advances frames without new input. In the free-hand view a drag gives a turn that
 * fades over later frames; in the driver view the yaw follows the distance from where the finger
 * went down and returns to zero on release.
 */
using System.Numerics;
using Engine.Render;
using Engine.UI;
using RaptorRails.Cameras;
using RaptorRails.Core;

namespace Game.Tests.Camera;

/// <summary>Fingers on the gameplay camera. Points are window pixels (origin top-left, y down) on a 1280x720 screen.</summary>
[Collection("World")]
public sealed class TouchSteeringTests
{
    /// <summary>
    /// Centre of the 1280x720 screen, inside the touch rectangle. Its y is 360 whether counted from
    /// the top or the bottom, so tests starting here do not depend on the flip of the y axis.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);

    [Theory]
    [InlineData(-60f, 10f)] // dragging down raises the camera to its ceiling
    [InlineData(60f, 3.5f)] // dragging up lowers it to its floor
    public void Free_hand_height_never_leaves_three_and_a_half_to_ten(float upPerFrame, float end)
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.Down(Middle);
        float y = Middle.Y;
        // Four moves of 60 pixels keep y between 120 and 600, inside the touch rectangle. The
        // range is checked after each move, so an overshoot that is pulled back later would still
        // fail.
        for (int i = 0; i < 4; i++)
        {
            y -= upPerFrame;
            rig.Move(new Vector2(640f, y));
            Assert.InRange(rig.Cam.height, 3.5f, 10f);
        }

        rig.Up(new Vector2(640f, y));
        // Enough frames for the leftover glide to die out, which shows that the bound also holds
        // after release.
        rig.Step(400);
        Assert.Equal(end, rig.Cam.height, 3);
        Vector3 anchor = rig.FreeHandAnchor.Position;
        Assert.Equal(anchor.Y + end, rig.CamT.Position.Y, 1);
    }

    [Fact]
    public void A_free_hand_flick_keeps_turning_after_release_and_fades_by_nine_tenths_a_frame()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.Down(Middle);
        rig.Move(Middle + new Vector2(50f, 0f));
        // Fifty pixels give 50 * 0.1 = 5 degrees, and the fade already applies in the frame of the
        // move, leaving 4.5. The offset starts at 10 and falls to 5.5.
        float flick = 50f * 0.1f * 0.9f;
        Assert.Equal(10f - flick, rig.Cam.rotationOffSet.Y, 3);
        rig.Up(Middle + new Vector2(50f, 0f));

        float previous = rig.Cam.rotationOffSet.Y;
        // Up uses one frame of the fade itself: it turns 4.5 * 0.9 = 4.05 before previous is read.
        // The first Step in the loop must therefore turn 4.05 * 0.9 = 3.645.
        float lastTurn = flick * 0.9f;
        for (int i = 0; i < 10; i++)
        {
            rig.Step();
            float turn = previous - rig.Cam.rotationOffSet.Y;
            Assert.Equal(lastTurn * 0.9f, turn, 4);
            lastTurn = turn;
            previous = rig.Cam.rotationOffSet.Y;
        }

        // the whole flick adds up to a finite turn: 4.5 / (1 - 0.9) degrees
        rig.Step(400);
        // The turns sum to 45 degrees, so the offset ends near 10 - 45 = -35.
        Assert.Equal(10f - (4.5f / 0.1f), rig.Cam.rotationOffSet.Y, 1);
    }

    [Fact]
    public void A_finger_held_still_after_a_drag_lets_the_turn_fade_too()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.Down(Middle);
        rig.Move(Middle + new Vector2(-30f, 0f));
        float before = rig.Cam.xOffset;
        rig.Step(); // still down, not moving
        Assert.Equal(before * 0.9f, rig.Cam.xOffset, 4);
        Assert.True(rig.Cam.isSingleTouch);
    }

    [Theory]
    [InlineData(50f, 360f)] // left margin
    [InlineData(1200f, 360f)] // right margin
    [InlineData(640f, 40f)] // top margin
    [InlineData(640f, 700f)] // bottom margin, where the driving controls are
    public void A_drag_that_begins_outside_the_touch_rectangle_does_not_steer(float x, float y)
    {
        using var rig = new CameraRig();
        rig.Play();
        var start = new Vector2(x, y);
        // The starting point decides for the whole drag: the later moves cross the middle of the
        // screen, yet the offset and height keep their starting values of 10 and 3.5.
        rig.Down(start);
        rig.Move(Middle);
        rig.Move(Middle + new Vector2(80f, 80f));
        Assert.False(rig.Cam.isSingleTouch);
        Assert.Equal(10f, rig.Cam.rotationOffSet.Y, 4);
        Assert.Equal(3.5f, rig.Cam.height, 4);
    }

    [Fact]
    public void A_drag_on_the_hud_does_not_steer()
    {
        using var rig = new CameraRig();
        Canvas hud = UiFactory.Canvas("GamePlayUICanvas");
        UiFactory.Image(hud.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f), Color.White);
        rig.Play();
        rig.Down(Middle);
        rig.Move(Middle + new Vector2(90f, 0f));
        Assert.False(rig.Cam.isSingleTouch);
        Assert.Equal(10f, rig.Cam.rotationOffSet.Y, 4);

        // The finger is lifted and a frame passes before the mode changes, so the driver view sees
        // a fresh touch on the panel and not the rest of the first one.
        rig.Up(Middle + new Vector2(90f, 0f));
        rig.Step();
        rig.SetMode(e_CAMERA_MODE.DriverView);
        rig.Down(Middle);
        rig.Move(Middle + new Vector2(90f, 0f));
        Assert.False(rig.Cam._bIsTouch);
        Assert.Equal(Vector3.Zero, rig.Cam.rotationOffSet);
    }

    [Fact]
    public void A_second_finger_stops_the_free_hand_drag()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.Down(Middle);
        Assert.True(rig.Cam.isSingleTouch);
        // Injected without the rig's helper so that it can carry its own finger id; the camera
        // sees it only once Step runs.
        Engine.Input.InputSystem.InjectTouchDown(new Vector2(300f, 300f), fingerId: 1);
        rig.Step();
        Assert.False(rig.Cam.isSingleTouch);
    }

    [Fact]
    public void The_wheel_raises_and_lowers_the_free_hand_view_within_its_bounds()
    {
        using var rig = new CameraRig();
        rig.Play();
        Engine.Input.InputSystem.InjectMouseMove(Middle);
        Engine.Input.InputSystem.InjectScroll(-2f);
        rig.Step();
        // Negative scroll raises the view. This expects two notches to stay under the ceiling, so
        // WheelHeightPerNotch may be at most 6.5 / 2 = 3.25; the 40 notches below must in turn be
        // enough to cross the whole range.
        Assert.Equal(3.5f + (2f * CameraSmoothFollowWithRotation.WheelHeightPerNotch), rig.Cam.height, 3);
        Engine.Input.InputSystem.InjectScroll(-40f);
        rig.Step();
        Assert.Equal(10f, rig.Cam.height, 3);
        Engine.Input.InputSystem.InjectScroll(40f);
        rig.Step();
        Assert.Equal(3.5f, rig.Cam.height, 3);
    }

    [Theory]
    [InlineData(100f, 10f)]
    [InlineData(-150f, -15f)]
    [InlineData(400f, 20f)] // no more than twenty degrees aside
    [InlineData(-330f, -20f)]
    public void The_driver_looks_aside_while_the_finger_is_down_and_back_ahead_on_release(float drag, float yaw)
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.SetMode(e_CAMERA_MODE.DriverView);
        rig.Step();
        // Centres the drag on the screen so that both ends stay in the touch rectangle: a drag of
        // 400 runs from x 440 to 840.
        var start = new Vector2(640f - (drag / 2f), 360f);
        rig.Down(start);
        Assert.Equal(Vector3.Zero, rig.Cam.rotationOffSet);
        rig.Move(start + new Vector2(drag, 0f));
        rig.Step();
        // Yaw is a tenth of the drag, held to 20 degrees either side: 100 gives 10, while 400
        // would give 40 and is cut to 20. The X component keeps the uncut tenth, 40 in that case.
        Assert.Equal(yaw, rig.Cam.rotationOffSet.Y, 3);
        Assert.Equal(drag / 10f, rig.Cam.rotationOffSet.X, 3);
        Assert.Equal(yaw, Engine.Core.Mathx.DeltaAngle(rig.DriverAnchor.EulerAngles.Y, rig.CamT.EulerAngles.Y), 1);

        rig.Up(start + new Vector2(drag, 0f));
        Assert.Equal(Vector3.Zero, rig.Cam.rotationOffSet);
        Assert.Equal(Vector3.Zero, rig.Cam._startTouchPoint);
        rig.Step();
        Assert.Equal(0f, Engine.Core.Mathx.DeltaAngle(rig.DriverAnchor.EulerAngles.Y, rig.CamT.EulerAngles.Y), 1);
    }

    [Fact]
    public void A_driver_drag_that_leaves_the_touch_rectangle_freezes_until_the_finger_lifts()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.SetMode(e_CAMERA_MODE.DriverView);
        rig.Down(Middle);
        rig.Move(Middle + new Vector2(-120f, 0f));
        Assert.Equal(-12f, rig.Cam.rotationOffSet.Y, 3);
        // Following this point would mean a drag of -580 pixels and a yaw at the -20 limit, so a
        // yaw still at -12 proves that it was ignored.
        rig.Move(new Vector2(60f, 360f)); // into the left margin
        Assert.Equal(-12f, rig.Cam.rotationOffSet.Y, 3);
        rig.Move(new Vector2(40f, 200f));
        Assert.Equal(-12f, rig.Cam.rotationOffSet.Y, 3);
        // The last point accepted inside the rectangle: x is 640 - 120 = 520, and y counted from
        // the bottom is 720 - 360 = 360.
        Assert.Equal(new Vector3(520f, 360f, 0f), rig.Cam._currentTouchPoint);
        rig.Up(new Vector2(40f, 200f));
        Assert.Equal(Vector3.Zero, rig.Cam.rotationOffSet);
    }

    [Fact]
    public void Touch_positions_are_read_from_the_bottom_left()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.Down(new Vector2(700f, 100f));
        Assert.True(rig.Cam._bIsTouch);
        // The y axis is flipped against the injected point: 720 - 100 = 620.
        Assert.Equal(new Vector3(700f, 620f, 0f), rig.Cam._touchPosInScreen);
        Assert.Equal(Engine.Input.TouchPhase.Began, rig.Cam._touchPhaseInScreen);
        rig.Step();
        // The finger has not moved, yet a held touch reports Moved from its second frame on.
        Assert.Equal(Engine.Input.TouchPhase.Moved, rig.Cam._touchPhaseInScreen);
        rig.Up(new Vector2(700f, 100f));
        Assert.False(rig.Cam._bIsTouch);
        Assert.Equal(Engine.Input.TouchPhase.Ended, rig.Cam._touchPhaseInScreen);
    }
}
