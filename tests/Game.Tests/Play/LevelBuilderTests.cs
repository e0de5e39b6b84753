/*
 * Builds levels in process and checks what the game later relies on: object names, trigger records
 * and the references held by the level controller. Most tests go through BuildProvingGround, which
 * loads the proving ground and returns both the built objects and the data they came from, so that
 * one can be compared with the other. The last test instead loads the Forest scene to see which
 * levels get built. The world is static and shared by the "World" collection, so it is reset
 * before each build and again at the end of each test.
 */
using Engine.Loop;
using Engine.Physics;
using Engine.Scene;
using Game.Tests.LevelFormat;
using RaptorRails.Content.Builder;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Level.Format;
using RaptorRails.Train.Signals;
using RaptorRails.Train.Switching;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Play;

/// <summary>The builder's contract with the game: the names it looks up and the records on what it finds.</summary>
[Collection("World")]
public sealed class LevelBuilderTests
{
    /// <summary>
    /// Resets world and frame loop itself, so a test does not depend on the one before it having
    /// reached its own reset.
    /// </summary>
    private static (BuiltLevel Built, LoadedLevel Level) BuildProvingGround()
    {
        World.Reset();
        FrameLoop.Reset();
        LoadedLevel level = LevelLoader.Load(Path.Combine(LevelPaths.ShippedLevels, "proving_ground.json"));
        var root = new GameObject("Level99");

        // as the theme scene does: built while inactive, so nothing wakes before the level switch picks it
        root.SetActive(false);
        return (LevelBuilder.Build(level, root), level);
    }

    [Fact]
    public void The_proving_ground_has_every_object_the_game_looks_up_by_name()
    {
        (BuiltLevel b, _) = BuildProvingGround();
        Transform root = b.Root.Transform;
        string[] names =
        {
            "TrainPos", "LevelData", "Pos1", "Pos2", "Pos3", "BridgeView_1", "StationViewLeft", "StationViewRight",
            "GamePlayUICanvas", "Accelerometer", "DirectionChangeSlider", "BrakeButton", "Horn", "CameraButton", "PauseButton",
            "WarningText", "SpeedText", "MaxSpeedText", "XPGained", "LevelComplete", "LevelFailed", "PausePopUp", "ExitCanvas",
            "RateCanvas", "VideoPopupCrash", "VideoPopupTime", "GamePlayManager", "Main Camera",
        };
        // Looks below the root at any depth, so the check concerns the names and not where the
        // builder puts the objects.
        foreach (string name in names)
        {
            Assert.True(root.FindDeep(name) != null, $"no \"{name}\" under Level99");
        }

        LevelData data = b.Data;
        Assert.Equal(99, data.mi_Level);
        Assert.Equal(3, data.mi_NoOfStops);
        // One time per stop: three stops need three entries.
        Assert.Equal(data.mi_NoOfStops, data.mf_TimeInSec.Length);
        Assert.Equal(Engine.Render.Camera.MainCameraTag, Camera(root).Tag);
        World.Reset();
    }

    [Fact]
    public void Every_volume_carries_the_record_of_its_kind_with_its_values()
    {
        (BuiltLevel b, LoadedLevel level) = BuildProvingGround();
        // Both counts come from the same level data, so a volume left out or built twice shows
        // here, before the loop looks at those that exist.
        Assert.Equal(LevelTriggers.Build(level.Data).Count, b.Volumes.Count);
        foreach (BuiltVolume v in b.Volumes)
        {
            Assert.True(v.Collider.IsTrigger, v.Object.Name);
            // Instruction volumes carry their own script and must not carry the train's record as
            // well; the rest of the loop reads that record, so they are done here.
            if (v.Volume.IsInstruction)
            {
                Assert.Equal(v.Volume.Instruction, v.Object.GetComponent<InstructionTriggerScript>()!.mTriggerState);
                Assert.Null(v.Object.GetComponent<TriggerPropertiesForTrain>());
                continue;
            }

            TriggerPropertiesForTrain record = v.Object.GetComponent<TriggerPropertiesForTrain>()!;
            Assert.Equal(v.Volume.Kind, record.mTriggerState);
            // Index points into the list that belongs to the volume's kind, for example SpeedSigns
            // for a limit and Switches for a direction. Kinds without a case have only their
            // record's state checked. The fixed numbers below, such as 2 gates and 20 s, are the
            // proving ground's, so a change to that level file must be matched here.
            switch (v.Volume.Kind)
            {
                case eTRIGGER_STATE.SpeedLimiter:
                    Assert.Equal(level.Data.SpeedSigns[v.Volume.Index].Limit, record.SpeedLimit);
                    break;
                case eTRIGGER_STATE.DirectionChangeEnable:
                    Assert.Equal(level.Data.Switches[v.Volume.Index].Direction, record.mDirection);
                    Assert.NotNull(v.Object.GetComponent<TrackChangerIndicator>());
                    break;
                case eTRIGGER_STATE.HornGateClose:
                    Assert.Equal(2, v.Object.GetComponent<OnTriggerFunctionalities>()!._ArrayOfObjects.Length);
                    break;
                case eTRIGGER_STATE.AITrainStart:
                    Assert.NotNull(v.Object.GetComponent<TrainAIEnableOnTrigger>()!._TrainAIScript);
                    break;
                case eTRIGGER_STATE.AICarStart:
                    Assert.Equal(2, v.Object.GetComponent<TrainAIEnableOnTrigger>()!._CarsAIScript.Length);
                    break;
                case eTRIGGER_STATE.TrainSignalAlert:
                    TrainSignalController signal = v.Object.GetComponent<TrainSignalController>()!;
                    Assert.Equal(20f, signal.mf_TargetTime);
                    Assert.NotNull(signal._trainAlertExitCollider);
                    break;
                case eTRIGGER_STATE.StaticCameraEntry:
                    Assert.Equal("BridgeView_1", v.Object.GetComponent<TrainStaticCamera>()!._staticCameraTransform!.GameObject.Name);
                    break;
            }
        }

        World.Reset();
    }

    [Fact]
    public void The_level_controller_gets_its_stations_blockers_passengers_switches_and_trains()
    {
        (BuiltLevel b, _) = BuildProvingGround();
        GamePlayManager gm = b.Controller!;
        Assert.Equal(3, gm._StationTrigger.Length);
        // The array must hold the station stop volumes themselves, not other triggers near a
        // station.
        Assert.All(gm._StationTrigger, c => Assert.Equal(eTRIGGER_STATE.StationStop, c!.GetComponent<TriggerPropertiesForTrain>()!.mTriggerState));

        // a blocker beyond every station but the last, each a solid obstacle
        Assert.Equal(3, gm._StationRoadBlocker.Length);
        Assert.NotNull(gm._StationRoadBlocker[0]);
        Assert.NotNull(gm._StationRoadBlocker[1]);
        // The array keeps an empty place for the last station, so that a station's number is also
        // the index of its blocker.
        Assert.Null(gm._StationRoadBlocker[2]);
        Assert.Equal("Obstacle", gm._StationRoadBlocker[0]!.Tag);

        // Both sides are compared in one go, so a failure shows left and right together, for
        // instance when they are swapped.
        Assert.Equal(new[] { 6, 2 }, new[] { gm._StationCharacters[0]!._characterInStationLeftSide.Length, gm._StationCharacters[0]!._characterInStationRightSide.Length });

        // switches in the order they are met, each over its default and thrown branch's guides
        Assert.Equal(2, gm._scrTrackChangeHandlerInOrder.Length);
        TrackChangeHandler first = gm._scrTrackChangeHandlerInOrder[0]!;
        // The siding is this switch's default and line2 its thrown branch; swapped references
        // would send the train the wrong way.
        Assert.Equal("Track_siding", first._CurrentTrack!.GameObject.Name);
        Assert.Equal("Track_line2", first._NewTrack!.GameObject.Name);
        // The guides are the first GuideCount children of the branch, found by position, and each
        // needs a collider.
        for (int i = 0; i < TrackChangeHandler.GuideCount; i++)
        {
            Assert.NotNull(first._NewTrack.GetChild(i).GameObject.GetComponent<Collider>());
        }

        Assert.Equal(8, gm._DiffTrains.Length);
        World.Reset();
    }

    [Fact]
    public void The_obstacle_beside_the_siding_puts_the_train_back_on_line2()
    {
        (BuiltLevel b, LoadedLevel level) = BuildProvingGround();
        GameObject point = b.Obstacles["SidingBuffer"].GetComponent<Respawnpos>()!.ReSpawnPos!;
        // The point must lie exactly where the track itself puts 130 along line2, so it is
        // compared with the track's own result and not with written coordinates.
        Assert.Equal(level.Track.PoseAt("line2", 130f).Position, point.Transform.Position);
        // The spur's buffer has no respawn point, so the component must be missing altogether.
        Assert.Null(b.Obstacles["SpurBuffer"].GetComponent<Respawnpos>());
        World.Reset();
    }

    [Fact]
    public void A_theme_scene_holds_every_level_of_its_theme_and_builds_only_the_chosen_one()
    {
        World.Reset();
        FrameLoop.Reset();
        // LevelDirectory is static, so the old value is kept and put back in the finally block
        // even if an assertion fails; otherwise later tests would read their levels from here.
        string before = ThemeScenes.LevelDirectory;
        ThemeScenes.LevelDirectory = LevelPaths.ShippedLevels;
        try
        {
            // Has to be set before the scene loads, as the scene builds its levels during the load
            // and picks the one to fill by this number.
            GlobalVariables.iCurrentLevel = 2;
            SceneManager.Register(ThemeScenes.ForestSceneName, ThemeScenes.BuildForest);
            SceneManager.LoadSceneImmediate(ThemeScenes.ForestSceneName);
            // With level 2 chosen, Level1 and Level3 must exist too, but inactive and without
            // children; the search therefore has to include inactive objects.
            for (int n = 1; n <= 3; n++)
            {
                GameObject level = GameObject.FindIncludingInactive("Level" + n)!;
                Assert.Equal(n == 2, level.ActiveSelf);
                Assert.Equal(n == 2, level.Transform.ChildCount > 0);
            }

            Assert.Equal("Level2", GameObject.FindIncludingInactive("LevelEnabler")!.GetComponent<LevelEnabler>()!.LevelName);
            // The proving ground's file lies in the same directory but is not part of the Forest,
            // so it must leave no object here.
            Assert.Null(GameObject.FindIncludingInactive("Level99"));
        }
        finally
        {
            ThemeScenes.LevelDirectory = before;
            World.Reset();
        }
    }

    private static GameObject Camera(Transform root) => root.FindDeep("Main Camera")!.GameObject;
}
