/*
 * Checks the opening of a level, from the held view through the timed door step to the hand-over
 * to play with the free-hand camera, and what happens when it is replayed, paused or short of
 * views. Each test builds its own CameraRig, steps it frame by frame and compares the camera and
 * the global state and mode with the rig's objects. SetUpCamera starts a replay, and the camera's
 * timer carries over from one opening to the next. The last tests cover mode logging, layer cull
 * distances and the touch rectangle.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using RaptorRails.Cameras;
using RaptorRails.Core;

namespace Game.Tests.Camera;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which these need because the world, the
/// frame loop and the global variables are static.
/// </summary>
[Collection("World")]
public sealed class OpeningTests
{
    // 1/256 s frames add up exactly, so a step lands on the frame it is due
    private const float Fine = 1f / 256f;

    /// <summary>Runs frames until <paramref name="done"/> holds; the seconds it took.</summary>
    private static float Until(CameraRig rig, Func<bool> done, float limit = 10f)
    {
        // The condition is tested before the first frame, so one that already holds gives 0.
        // Reaching the limit does not fail here; the returned time is then too long for the
        // caller's range check.
        float t = 0f;
        while (!done() && t < limit)
        {
            rig.Step();
            t += rig.FrameTime;
        }

        return t;
    }

    /// <summary>
    /// The timer grows by half in every opening, and the times follow it. The gap from doors to
    /// play is 0.375 s, then 0.5625 s, then 0.84375 s, and the door times are 0.5, 0.75 and 1.125
    /// s, each less 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(1, 0.4f, 0.775f)]
    [InlineData(2, 0.65f, 1.2125f)]
    [InlineData(3, 1.025f, 1.86875f)]
    public void Doors_close_before_the_last_view_and_play_starts_after_it_and_each_replay_is_longer(int run, float doors, float play)
    {
        using var rig = new CameraRig(frame: Fine);
        // Plays the earlier openings to their end, so run 3 goes through two full openings and two
        // set-ups before anything is measured.
        for (int i = 1; i < run; i++)
        {
            rig.RunOpening();
            rig.Step(10);
            rig.Cam.SetUpCamera(); // what a respawn does
        }

        // No frame has run since the set-up, so the set-up itself must put state and mode back.
        Assert.Equal(eGAME_STATE.InitialDelay, CameraRig.State);
        Assert.Equal(e_CAMERA_MODE.InitialView, CameraRig.Mode);
        float before = rig.Cam.mf_TargetTimerForCameraChange;
        // The change of the timer marks the moment of the door step. Comparing floats exactly is
        // right here, because an untouched value stays identical.
        float stretched = Until(rig, () => rig.Cam.mf_TargetTimerForCameraChange != before);
        Assert.InRange(stretched, doors - Fine, doors + Fine);
        Assert.Equal(before * 1.5f, rig.Cam.mf_TargetTimerForCameraChange, 5);

        // The second wait counts from the door step, so the first is added to get the time since
        // set-up.
        float started = stretched + Until(rig, () => CameraRig.State != eGAME_STATE.InitialDelay);
        Assert.InRange(started, play - Fine, play + Fine);
        Assert.Equal(eGAME_STATE.GamePlay, CameraRig.State);
        Assert.Equal(e_CAMERA_MODE.FreeHandView, CameraRig.Mode);
        Assert.Same(rig.FreeHandAnchor, rig.Cam.target);
    }

    [Fact]
    public void The_opening_holds_the_third_view_whichever_view_is_current()
    {
        using var rig = new CameraRig();
        Transform third = rig.Views[2];
        // 40 frames are 0.667 s, short of the 0.775 s the first opening lasts, so no step runs
        // into play, where the camera leaves the view.
        for (int frame = 0; frame < 40 && CameraRig.State == eGAME_STATE.InitialDelay; frame++)
        {
            rig.Step();
            Assert.Equal(third.Position, rig.CamT.Position);
            Assert.True(Mathx.Angle(third.Rotation, rig.CamT.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void Set_up_collects_the_views_in_order_and_finds_the_train_anchors_a_moment_later()
    {
        using var rig = new CameraRig();
        Assert.Equal(rig.Views, rig.Cam._arrInitialViewList);
        // Holds only because no frame has run yet: the views are collected during set-up, the
        // train's anchors some frames later.
        Assert.Null(rig.Cam._tDriverView);
        rig.Run(0.12f);
        Assert.Same(rig.DriverAnchor, rig.Cam._tDriverView);
        Assert.Same(rig.FreeHandAnchor, rig.Cam._tFreeHandView);
        Assert.Same(rig.FullAnchor, rig.Cam._tTrainFullView);
        Assert.Same(rig.Bridge, rig.Cam._tBridgeView1);
    }

    [Fact]
    public void A_replay_finds_the_anchors_of_the_new_train()
    {
        using var rig = new CameraRig();
        rig.Play();
        GameObject.Destroy(rig.Train);
        var train = new GameObject("Train");
        var anchor = new GameObject(CameraSmoothFollowWithRotation.FreeHandViewName, train.Transform);
        // Gives the destroy a frame to take effect before the anchors are looked up again, as the
        // old and the new one share a name.
        rig.Step();
        rig.Cam.SetUpCamera();
        rig.RunOpening();
        Assert.Same(anchor.Transform, rig.Cam.target);
    }

    [Fact]
    public void A_replay_after_a_respawn_frames_the_new_train_where_it_stands()
    {
        using var rig = new CameraRig();
        rig.Play();

        // the train respawns 800 m down the line, turned, far from where the level's views look
        GameObject.Destroy(rig.Train);
        rig.Step();
        var train = new GameObject("Train");
        // The third view at (40, 15, 30) is over 800 m from here, so a camera still holding it
        // could not pass the checks below.
        train.Transform.SetPositionAndRotation(new Vector3(300f, 4f, -750f), Mathx.Euler(0f, 40f, 0f));
        var full = new GameObject(CameraSmoothFollowWithRotation.TrainFullViewName, train.Transform);
        full.Transform.LocalPosition = new Vector3(-12f, 4f, 5f);
        full.Transform.LocalRotation = Mathx.Euler(-10f, -70f, 0f);
        new GameObject(CameraSmoothFollowWithRotation.FreeHandViewName, train.Transform);
        rig.Cam.SetUpCamera();
        // 30 frames are 0.5 s, well inside a second opening of about 1.2 s. The pose has to be
        // right from the first of them, with no frame on the old view.
        for (int frame = 0; frame < 30 && CameraRig.State == eGAME_STATE.InitialDelay; frame++)
        {
            rig.Step();
            Assert.Equal(full.Transform.Position, rig.CamT.Position);
            Assert.True(Mathx.Angle(full.Transform.Rotation, rig.CamT.Rotation) < 0.01f);
        }

        // The anchor's offset (-12, 4, 5) is about 13.6 m long, so 40 leaves ample room.
        Assert.True(Vector3.Distance(rig.CamT.Position, train.Transform.Position) < 40f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void A_level_short_of_views_still_opens_and_hands_over(int views)
    {
        using var rig = new CameraRig(views: views);
        rig.Step();
        // With fewer than three views the last one stands in: two views give Pos2. With none there
        // is no pose to compare, and only the hand-over is checked.
        if (views > 0)
        {
            Assert.Equal(rig.Views[views - 1].Position, rig.CamT.Position);
        }

        float took = rig.RunOpening();
        // A stuck opening would come back with the 10 s limit and fail here.
        Assert.True(took < 1f, $"opening took {took} s");
        Assert.Equal(eGAME_STATE.GamePlay, CameraRig.State);
        Assert.Equal(e_CAMERA_MODE.FreeHandView, CameraRig.Mode);
    }

    [Fact]
    public void A_paused_opening_waits()
    {
        using var rig = new CameraRig();
        Engine.Timing.Time.TimeScale = 0f;
        // Three seconds of frames is almost four times the normal opening, yet with a time scale
        // of 0 none of it may count.
        rig.Run(3f);
        Assert.Equal(eGAME_STATE.InitialDelay, CameraRig.State);
        Engine.Timing.Time.TimeScale = 1f;
        rig.RunOpening();
        Assert.Equal(eGAME_STATE.GamePlay, CameraRig.State);
    }

    [Fact]
    public void Every_mode_change_is_logged_once()
    {
        using var rig = new CameraRig();
        rig.Play();
        rig.SetMode(e_CAMERA_MODE.DriverView);
        rig.Step(3);
        // Setting the mode that is already active must not add a second DriverView entry.
        rig.SetMode(e_CAMERA_MODE.DriverView);
        rig.Cam.SetCameraToStatic(rig.Bridge, e_CAMERA_MODE.BridgeView_1);
        rig.Step();
        GlobalVariables.mCameraMode = e_CAMERA_MODE.TrainFullView; // set elsewhere: seen in the next frame
        rig.Step();
        Assert.Equal(["InitialView", "FreeHandView", "DriverView", "BridgeView_1", "TrainFullView"], rig.LoggedModes());
    }

    [Fact]
    public void Layers_15_and_16_are_cut_at_100_and_150_metres_and_the_rest_at_the_far_plane()
    {
        using var rig = new CameraRig();
        Engine.Render.Camera cam = rig.RenderCam;
        Assert.Equal(100f, cam.CullDistanceFor(15));
        Assert.Equal(150f, cam.CullDistanceFor(16));
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer is not (15 or 16))
            {
                Assert.Equal(cam.FarClipPlane, cam.CullDistanceFor(layer));
            }
        }
    }

    [Fact]
    public void The_touch_rectangle_keeps_its_margins_when_the_window_is_resized()
    {
        using var rig = new CameraRig();
        CameraSmoothFollowWithRotation c = rig.Cam;
        // The margins are fractions of the window: left 1/10 and right 1/9 of the width, then 1/8
        // and 9/10 of the height, so 720 gives 90 and 648.
        Assert.Equal((128f, 1280f - (1280f / 9f), 90f, 648f), (c.XTouchSwipeLowerLimit, c.XTouchSwipeHighrLimit, c.YTouchSwipeLowerLimit, c.YTouchSwipeHigherLimit));
        Engine.Render.Screen.SetSize(1920, 1080);
        // The limits are brought up to date in a frame, not by the resize itself.
        rig.Step();
        Assert.Equal((192f, 1920f - (1920f / 9f), 135f, 972f), (c.XTouchSwipeLowerLimit, c.XTouchSwipeHighrLimit, c.YTouchSwipeLowerLimit, c.YTouchSwipeHigherLimit));
        // The limit itself is outside: 192 is refused and 193 accepted.
        Assert.False(c.InTouchRectangle(new Vector3(192f, 500f, 0f)));
        Assert.True(c.InTouchRectangle(new Vector3(193f, 500f, 0f)));
    }
}
