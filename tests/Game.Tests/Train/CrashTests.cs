/*
 * Drives the bench's train into solid blocks and checks what follows. The block's tag decides
 * between a crash and a plain halt, and a Respawnpos on it decides between an offer to go on and a
 * failed level. Manager.repos holds the respawn point while the offer stands, so many tests run
 * until it is set or until the state turns to LevelFailed. A crash counts only while the state is
 * GamePlay, so a test that changes the state must set it back before it expects one.
 */
using System.Numerics;
using Engine.Scene;
using RaptorRails.Train.Yard;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Train;

[Collection("World")]
public sealed class CrashTests : IDisposable
{
    private const float ObstacleAt = 150f;

    private readonly TrainBench b = new();

    public void Dispose() => b.Dispose();

    /// <summary>A solid block on the line whose near face is at <paramref name="at"/> metres.</summary>
    private GameObject Obstacle(string tag = "Obstacle", float at = ObstacleAt, bool respawn = false)
    {
        GameObject o = b.Volume("Rock", at, at + 2f, trigger: false, tag: tag);
        if (respawn)
        {
            var point = new GameObject("RespawnPoint");
            // The point lies 60 m before the near face, so a block at 150 m sends the train back
            // to 90 m.
            point.Transform.Position = b.At(at - 60f);
            o.AddComponent(new Respawnpos { ReSpawnPos = point });
        }

        return o;
    }

    /// <summary>Where the engine's nose is along the line.</summary>
    private float Nose => b.EngineAt + (b.Root.GetComponent<Engine.Physics.BoxCollider>()!.Size.Z * 0.5f);

    /// <summary>
    /// Counts the bursts still alive under the train, so it falls back to 0 once they have ended.
    /// </summary>
    private int Impacts() => b.Root.GetComponentsInChildren<ImpactBurst>().Count;

    [Theory]
    [InlineData("Obstacle")]
    [InlineData("DinoObstacle")]
    public void A_crash_without_a_respawn_point_brakes_and_fails_the_level(string tag)
    {
        Obstacle(tag);
        b.Throttle = 0.6f;
        b.Consist.Speed = 20f;
        Assert.True(b.RunUntil(() => TrainBench.State == eGAME_STATE.LevelFailed, 10f) > 0f);
        Assert.True(b.Manager.mb_isCrashed);
        Assert.True(b.Manager.mb_IsBreak);
        Assert.Equal(0f, b.Manager.f_DiffInSpeed);
        Assert.Equal(0f, b.Rig.Parts.Throttle.Value);
        Assert.Null(b.Manager.repos);
        Assert.Equal(1, Impacts());

        // the crash camera's anchor: on the engine, at the contact, there before the level failed
        Transform? anchor = b.Root.Transform.Find(TrainCollisionHandler.CrashViewName);
        Assert.NotNull(anchor);
        // Nearest turns the anchor's position back into metres along the line, which can be
        // compared with the block's near face.
        Assert.InRange(b.Line.Nearest(anchor!.Position, out _), ObstacleAt - 1f, ObstacleAt + 1f);
        Assert.InRange(Nose, ObstacleAt - 0.5f, ObstacleAt + 0.01f);
        Assert.Contains(b.Rig.EventsOf("failed"), e => e.GetProperty("cause").GetString() == "crash");
        // The state changes before the screen is up, so a second is run before the screen is
        // looked for.
        b.Run(1f);
        Assert.True(b.Rig.IsShown(GamePlayManager.LevelFailedName));
        Assert.Equal(0f, b.Consist.Speed);
        b.Run(0.5f);
        Assert.Equal(0, Impacts());   // the bursts are gone after their life
    }

    [Fact]
    public void The_crash_camera_finds_the_anchor_at_the_contact()
    {
        // This test needs a bench with a camera, so it makes its own beside the class's b. The
        // game state is static and shared by both, hence the check that it is GamePlay before the
        // run.
        using var c = new TrainBench(camera: true);
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);
        c.Volume("Rock", ObstacleAt, ObstacleAt + 2f, trigger: false, tag: "Obstacle");
        c.Consist.Speed = 20f;
        Assert.True(c.RunUntil(() => TrainBench.State == eGAME_STATE.LevelFailed, 10f) > 0f);
        Assert.Equal(e_CAMERA_MODE.CrashView, GlobalVariables.mCameraMode);
        // The target must be the anchor's own transform, not merely one at the same place.
        Assert.Same(c.Root.Transform.Find(TrainCollisionHandler.CrashViewName), c.Rig.Camera!.target);
    }

    [Fact]
    public void A_crash_with_a_respawn_point_offers_to_go_on_from_it_and_the_level_stays_driven()
    {
        GameObject rock = Obstacle(respawn: true);
        b.Consist.Speed = 20f;
        Assert.True(b.RunUntil(() => b.Manager.repos != null, 10f) > 0f);
        Assert.Same(rock.GetComponent<Respawnpos>()!.ReSpawnPos, b.Manager.repos);
        b.Step();
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);
        // While the offer stands the train is braked but does not count as crashed. The flag and
        // the failed state come only when the offer is declined.
        Assert.False(b.Manager.mb_isCrashed);
        Assert.True(b.Manager.mb_IsBreak);
        Assert.True(b.Rig.IsShown(GamePlayManager.VideoPopupCrashName));
        Assert.False(b.Rig.HudShown);
        Assert.NotNull(b.Root.Transform.Find(TrainCollisionHandler.CrashViewName));

        // declining the offer fails the level through the handler
        b.Manager.Closewindow();
        b.Step();
        Assert.Equal(eGAME_STATE.LevelFailed, TrainBench.State);
        Assert.True(b.Manager.mb_isCrashed);
    }

    [Fact]
    public void After_a_respawn_the_new_train_takes_over_and_an_obstacle_without_a_point_fails_the_level()
    {
        Obstacle(respawn: true);
        b.Consist.Speed = 20f;
        b.RunUntil(() => b.Manager.repos != null, 10f);
        b.Manager.Respawn();
        // The steps let the swap finish: the old root is destroyed and the new train's script
        // becomes the Instance.
        b.Step(2);
        GameObject fresh = b.Manager._CurrentTrainObject!;
        Assert.NotSame(b.Root, fresh);
        Assert.True(b.Root.IsDestroyed);
        Assert.Same(fresh.GetComponent<TrainMovementScript>(), TrainMovementScript.Instance);

        // the point left by the first crash must not offer a continue at the next obstacle
        var consist = fresh.GetComponent<Engine.Physics.Rail.Consist>()!;
        // The new train is put on the bench's line by hand, 40 m before the wall, so that it can
        // meet a second obstacle.
        consist.Track = b.Graph;
        consist.Place(b.Line, 300f);
        GameObject wall = b.Volume("Wall", 340f, 342f, trigger: false, tag: "Obstacle");
        // Driving must be set again, since a contact in another state is no crash.
        GlobalVariables.mGameState = eGAME_STATE.GamePlay;
        b.Step();
        consist.Speed = 20f;
        Assert.True(b.RunUntil(() => TrainBench.State == eGAME_STATE.LevelFailed, 10f) > 0f);
        Assert.Null(b.Manager.repos);
        b.Run(1f);
        Assert.False(b.Rig.IsShown(GamePlayManager.VideoPopupCrashName));
        Assert.True(b.Rig.IsShown(GamePlayManager.LevelFailedName));
        Assert.NotNull(wall);
    }

    [Fact]
    public void Other_tags_stop_the_train_without_a_crash()
    {
        Obstacle("Untagged");
        b.Consist.Speed = 20f;
        // The block is still solid, so the nose must stop at its face. Only the handling of the
        // crash is left out.
        b.Run(5f);
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);
        Assert.InRange(Nose, ObstacleAt - 0.5f, ObstacleAt + 0.01f);
        Assert.Null(b.Root.Transform.Find(TrainCollisionHandler.CrashViewName));
    }

    [Fact]
    public void A_train_pushed_into_an_obstacle_outside_driving_does_not_crash()
    {
        Obstacle();
        b.Consist.Speed = 20f;
        // Pause does not hold the body, so the train rolls on and does reach the block. The nose
        // check below proves that the contact took place.
        TrainBench.State = eGAME_STATE.Pause;
        b.Run(5f);
        Assert.Equal(eGAME_STATE.Pause, TrainBench.State);
        Assert.Null(b.Root.Transform.Find(TrainCollisionHandler.CrashViewName));
        Assert.InRange(Nose, ObstacleAt - 0.5f, ObstacleAt + 0.01f);
    }

    [Fact]
    public void The_train_crashes_once_however_many_cars_touch()
    {
        Obstacle(respawn: true);
        b.Consist.Speed = 20f;
        b.RunUntil(() => b.Manager.repos != null, 10f);
        // Cleared by hand, so that a second crash would show by setting it again.
        b.Manager.repos = null;

        // the wreck is nudged on: the contact begins again, nothing more happens
        b.Consist.Speed = -2f;
        // Backing off at 2 m/s for half a second opens a gap of at most 1 m, which the second at 5
        // m/s that follows is meant to close for a new contact.
        b.Run(0.5f);
        b.Consist.Speed = 5f;
        b.Run(1f);
        Assert.Null(b.Manager.repos);
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);
        int anchors = 0;
        for (int i = 0; i < b.Root.Transform.ChildCount; i++)
        {
            anchors += b.Root.Transform.GetChild(i).GameObject.Name == TrainCollisionHandler.CrashViewName ? 1 : 0;
        }

        Assert.Equal(1, anchors);
    }

    /// <summary>
    /// At 30 m/s a frame of 0.5 s moves the train 15 m, one of 0.25 s 7.5 m and one of 1/60 s 0.5
    /// m. Each is more than the 0.2 m depth of the volumes, so testing for overlap at the end of a
    /// frame could miss them.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(1f / 60f)]
    public void At_top_speed_no_frame_time_skips_a_volume_or_passes_an_obstacle(float frame)
    {
        b.Record(eTRIGGER_STATE.SpeedLimiter, 400f, 400.2f, limit: 50);
        b.Record(eTRIGGER_STATE.StationStop, 700f, 700.2f);
        Obstacle(at: 1000f);
        b.Throttle = 1f;
        b.Consist.Speed = b.Consist.TopSpeed;
        Assert.Equal(30f, b.Consist.TopSpeed, 3);
        float limitAt = -1f;
        bool station = false;
        // The limit is 60 seconds of game time whatever the frame, for instance 120 steps of 0.5
        // s. 1000 m at 30 m/s take about 33 seconds, so the crash normally ends the loop first.
        for (int i = 0; i < (int)(60f / frame) && TrainBench.State == eGAME_STATE.GamePlay; i++)
        {
            b.Step(1, frame);
            if (limitAt < 0f && b.Train.m_iSpeedLimiterValue == 50)
            {
                // Only the first frame with the new limit is recorded. The range checked below
                // leaves room for the 15 m that the longest frame covers.
                limitAt = b.EngineAt;
            }

            // The result is latched because the engine drops this reference once it has run
            // through the station.
            station |= b.Engine._cCollider != null;
        }

        Assert.InRange(limitAt, 380f, 440f);
        Assert.True(station, "the thin station volume was skipped");
        Assert.Equal(eGAME_STATE.LevelFailed, TrainBench.State);
        Assert.InRange(Nose, 1000f - 0.5f, 1000.01f);
    }
}
