/*
 * Runs a level through a LevelRig and checks what hangs on its opening tour: when InitialDelay
 * gives way to GamePlay, and which view each tap of the camera button selects. xUnit builds a new
 * instance for each test, so each gets its own rig and disposes it afterwards. The results are
 * read from static state, which is why the class belongs to the "World" collection: tests of one
 * collection do not run in parallel.
 */
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Level;

/// <summary>The opening tour hands the level to driving; a respawn replays it and the countdown goes on from where it stood.</summary>
[Collection("World")]
public sealed class TourTests : IDisposable
{
    private readonly LevelRig rig = new(train: LevelRig.StandingTrain(), camera: true, start: false);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Driving_begins_when_the_tour_ends_and_a_respawn_replays_it()
    {
        rig.Step();
        Assert.Equal(eGAME_STATE.InitialDelay, LevelRig.State);
        // One step plus 0.7 s is still tour and 0.15 s later it is over, so its length is held
        // between about 0.7 and 0.85 s.
        rig.Run(0.7f);
        Assert.Equal(eGAME_STATE.InitialDelay, LevelRig.State);
        rig.Run(0.15f);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(e_CAMERA_MODE.FreeHandView, GlobalVariables.mCameraMode);

        rig.Run(10f);
        rig.Manager.repos = new Engine.Scene.GameObject("Spot");
        rig.Manager.EnableVideoPopupCrash();
        rig.Tap(HudNames.WatchVideo);
        rig.Run(LevelRig.VideoSeconds + 0.05f); // the video runs to its end
        float left = rig.Parts.Countdown.mf_LevelCompleteTimer;
        rig.Tap(RaptorRails.Services.Overlays.AdvertScreen.CloseName);
        Assert.Equal(eGAME_STATE.InitialDelay, LevelRig.State);
        int frames = 0;
        // The cap of 600 frames turns a replay that never ends into a failed assertion below
        // instead of a hanging test.
        while (LevelRig.State == eGAME_STATE.InitialDelay && frames < 600)
        {
            rig.Step();
            frames++;
        }

        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.True(frames * LevelRig.Frame > 0.9f, $"the replay took {frames * LevelRig.Frame} s"); // longer than the first tour
        // The replay took over 0.9 s but only 0.2 s may be missing, so the countdown cannot have
        // run through it.
        Assert.InRange(rig.Parts.Countdown.mf_LevelCompleteTimer, left - 0.2f, left + 0.01f);
        Assert.Contains("GamePlay>InitialDelay", rig.StateChanges);
    }

    [Fact]
    public void The_camera_button_cycles_four_views_and_is_ignored_under_a_trackside_camera()
    {
        rig.Run(1f);
        var modes = new List<e_CAMERA_MODE>();
        for (int i = 0; i < 4; i++)
        {
            rig.Tap(HudNames.Camera);
            modes.Add(GlobalVariables.mCameraMode);
        }

        Assert.Equal([e_CAMERA_MODE.DriverView, e_CAMERA_MODE.StationView, e_CAMERA_MODE.TrainFullView, e_CAMERA_MODE.FreeHandView], modes);

        rig.Tap(HudNames.Camera); // driver view
        rig.Manager.OnStaticCameraEntry(null);
        rig.Tap(HudNames.Camera);
        Assert.Equal(1, rig.Manager.iCameraCurrentView);
        rig.Manager.OnStaticCameraExit();
        Assert.Equal(e_CAMERA_MODE.DriverView, GlobalVariables.mCameraMode);
        // StationView follows DriverView directly, so the tap ignored under the trackside camera
        // was not saved up either.
        rig.Tap(HudNames.Camera);
        Assert.Equal(e_CAMERA_MODE.StationView, GlobalVariables.mCameraMode);
    }
}
