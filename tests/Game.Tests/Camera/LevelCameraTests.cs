/*
 * Checks the gameplay camera together with the level manager that switches its views. The
 * constructor builds a level rig around a template train, then hangs the trackside and station
 * anchors under the level before any frame runs. Most tests call Play to get through the opening,
 * trigger the manager, run a frame so the camera follows, and compare the global mode, the
 * camera's target or its position. The manager's view numbers seen here are 0 free hand, 1 cab, 2
 * station and 3 full train.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Game.Tests.Level;
using RaptorRails.Cameras;
using RaptorRails.Core;
using RaptorRails.Train.Motion;

namespace Game.Tests.Camera;

/// <summary>
/// The gameplay camera under the real level controller: a standing train with the three camera
/// anchors and one compartment door, the level's opening views, trackside and station anchors.
/// </summary>
[Collection("World")]
public sealed class LevelCameraTests : IDisposable
{
    /// <summary>
    /// The shut position of the door, used both to place it and to measure how far it has moved.
    /// </summary>
    private static readonly Vector3 DoorRest = new(-1.4f, 1f, 0f);

    private readonly LevelRig rig;
    private readonly Transform bridge;
    private readonly Transform stationLeft;

    public LevelCameraTests()
    {
        TrainMovementScript.Instance = null; // the train of an earlier test's world
        // The level is not started here, so the anchors added below are in place when the first
        // frames run.
        rig = new LevelRig(train: Train(), camera: true, start: false);
        bridge = new GameObject(CameraSmoothFollowWithRotation.BridgeViewName, rig.Level.Transform).Transform;
        bridge.SetPositionAndRotation(new Vector3(25f, 9f, -120f), Mathx.Euler(-12f, 50f, 0f));
        stationLeft = new GameObject(CameraSmoothFollowWithRotation.StationViewLeftName, rig.Level.Transform).Transform;
        stationLeft.SetPositionAndRotation(new Vector3(-14f, 4f, -60f), Mathx.Euler(-8f, -75f, 0f));
        new GameObject(CameraSmoothFollowWithRotation.StationViewRightName, rig.Level.Transform).Transform.Position = new Vector3(14f, 4f, -60f);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The template holds a factory, so the train is created when the template is used and not when
    /// this method returns. It has the three camera anchors by name, which the camera needs to find
    /// its targets.
    /// </summary>
    private static Template Train() => new("CameraTestTrain", () =>
    {
        var t = new GameObject("Train");
        Anchor(t, CameraSmoothFollowWithRotation.DriverViewName, new Vector3(0.4f, 3f, -5.5f));
        Anchor(t, CameraSmoothFollowWithRotation.FreeHandViewName, new Vector3(0f, 2.4f, 0f));
        Anchor(t, CameraSmoothFollowWithRotation.TrainFullViewName, new Vector3(15f, 10f, -12f));
        // The door is an empty object made with the same helper as the anchors; only its local
        // position matters to the test. The open values are mostly along Z, so it slides along the
        // train's side.
        var doors = new Doors { _DoorLF = Anchor(t, "DoorLF", DoorRest).GameObject };
        t.AddComponent(new TrainMovementScript { _CompartmentDoors = [doors], _fDoorOpenXVal = 0.08f, _fDoorOpenZVal = -0.68f });
        return t;
    });

    private static Transform Anchor(GameObject train, string name, Vector3 at)
    {
        var go = new GameObject(name, train.Transform);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    private CameraSmoothFollowWithRotation Cam => rig.Camera!;

    /// <summary>
    /// Looks the object up afresh on each call and throws if no object has that name, which fails
    /// the test at the lookup.
    /// </summary>
    private static Transform Named(string name) => GameObject.Find(name)!.Transform;

    /// <summary>
    /// Runs up to 200 frames until play starts, then one more so the camera has followed its new
    /// target. It doesn't fail by itself when the limit is reached; the assertions after it do.
    /// </summary>
    private void Play()
    {
        int frames = 0;
        while (LevelRig.State != eGAME_STATE.GamePlay && frames++ < 200)
        {
            rig.Step();
        }

        rig.Step();
    }

    [Fact]
    public void The_train_stands_with_open_doors_until_the_opening_closes_them()
    {
        float DoorOut() => Vector3.Distance(Named("DoorLF").LocalPosition, DoorRest);

        // Stops just short of the 0.4 s at which the doors begin to close, so they are still open.
        // The next run ends at about 0.93 s, after the half second of closing is over at 0.9 s and
        // play has begun.
        rig.Run(0.38f);
        Assert.True(DoorOut() > 0.5f, "the doors open while the opening runs");
        Assert.Equal(eGAME_STATE.InitialDelay, LevelRig.State);
        rig.Run(0.55f); // closing from 0.4 s takes the door half a second
        Assert.True(DoorOut() < 0.01f, $"the door is {DoorOut()} from shut");
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
    }

    [Fact]
    public void Driving_starts_in_the_free_hand_view_behind_the_train()
    {
        Play();
        Assert.Equal(e_CAMERA_MODE.FreeHandView, GlobalVariables.mCameraMode);
        Assert.Same(Named(CameraSmoothFollowWithRotation.FreeHandViewName), Cam.target);
        Assert.Equal(0, rig.Manager.iCameraCurrentView);
    }

    [Fact]
    public void The_camera_button_walks_the_camera_through_cab_station_full_train_and_back()
    {
        Play();
        // One entry per press, starting from the free-hand view: view numbers 1, 2, 3 and then 0
        // again. The list ends on the starting view, which proves the cycle closes.
        string[] anchors =
        [
            CameraSmoothFollowWithRotation.DriverViewName,
            CameraSmoothFollowWithRotation.StationViewLeftName,
            CameraSmoothFollowWithRotation.TrainFullViewName,
            CameraSmoothFollowWithRotation.FreeHandViewName,
        ];
        foreach (string anchor in anchors)
        {
            rig.Manager.OnChangeCameraButtonClick();
            rig.Step();
            Assert.Equal(anchor, Cam.target!.GameObject.Name);
        }

        Assert.Equal(0, rig.Manager.iCameraCurrentView);
    }

    [Fact]
    public void A_station_stop_shows_the_platform_and_gives_back_the_view_of_before()
    {
        Play();
        rig.Manager.OnChangeCameraButtonClick(); // the cab
        rig.Step();
        rig.Manager.OnStationStop();
        rig.Step();
        Assert.Equal(e_CAMERA_MODE.StationView, GlobalVariables.mCameraMode);
        Assert.Equal(stationLeft.Position, rig.Camera!.Transform.Position);
        // The manager keeps the view number to return to, here 1 for the cab, and uses a stop's
        // end to restore it.
        Assert.Equal(1, rig.Manager.cameraOldTag);

        rig.Run(6.2f);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(e_CAMERA_MODE.DriverView, GlobalVariables.mCameraMode);
        Assert.Same(Named(CameraSmoothFollowWithRotation.DriverViewName), Cam.target);
    }

    [Fact]
    public void A_trackside_camera_takes_the_view_holds_it_against_the_button_and_hands_it_back()
    {
        Play();
        rig.Manager.OnChangeCameraButtonClick();
        rig.Manager.OnChangeCameraButtonClick();
        rig.Manager.OnChangeCameraButtonClick(); // full train, view 3
        rig.Step();

        rig.Manager.OnStaticCameraEntry(bridge);
        rig.Step();
        Assert.Equal(e_CAMERA_MODE.BridgeView_1, GlobalVariables.mCameraMode);
        Assert.Equal(bridge.Position, Cam.Transform.Position);
        // This press must be ignored altogether. If it were only hidden, the view number would
        // have moved from 3 to 0 and the exit below would hand back the free-hand view.
        rig.Manager.OnChangeCameraButtonClick();
        rig.Step(30);
        Assert.Equal(e_CAMERA_MODE.BridgeView_1, GlobalVariables.mCameraMode);
        Assert.Equal(bridge.Position, Cam.Transform.Position);

        rig.Manager.OnStaticCameraExit();
        rig.Step();
        Assert.Equal(3, rig.Manager.iCameraCurrentView);
        Assert.Equal(e_CAMERA_MODE.TrainFullView, GlobalVariables.mCameraMode);
        Assert.Equal(Named(CameraSmoothFollowWithRotation.TrainFullViewName).Position, Cam.Transform.Position);
    }

    [Fact]
    public void A_failure_circles_the_crash_point()
    {
        Play();
        // The crash point exists only from here on, so the camera has to find it by name when the
        // failure view is asked for. It hangs on the train the manager currently holds.
        var wreck = new GameObject(CameraSmoothFollowWithRotation.LevelFailedViewName, rig.Manager._CurrentTrainObject!.Transform);
        wreck.Transform.LocalPosition = new Vector3(0f, 1f, -6f);
        // Tag 10 lies outside the button's cycle of 0 to 3 and selects the crash view.
        rig.Manager.SetCameraBasedOnTag(10);
        rig.Step(20);
        Assert.Equal(e_CAMERA_MODE.CrashView, GlobalVariables.mCameraMode);
        Assert.Same(wreck.Transform, Cam.target);
        Assert.Equal(5f, Cam.rotationOffSet.Y, 3);
    }

    [Fact]
    public void The_event_log_has_each_camera_mode_as_it_comes()
    {
        Play();
        rig.Manager.OnChangeCameraButtonClick();
        rig.Step();
        rig.Manager.OnStaticCameraEntry(bridge);
        rig.Step();
        rig.Manager.OnStaticCameraExit();
        rig.Step();
        var modes = new List<string>();
        foreach (System.Text.Json.JsonElement e in rig.EventsOf("camera"))
        {
            modes.Add(e.GetProperty("mode").GetString()!);
        }

        // DriverView comes twice because handing the view back is a mode change of its own.
        Assert.Equal(["InitialView", "FreeHandView", "DriverView", "BridgeView_1", "DriverView"], modes);
    }
}
