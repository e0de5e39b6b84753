/*
 * Runs a one-car train down a 2000 m straight laid with trigger volumes and checks what each
 * volume does to the level's manager. The constructor builds the track and the train afresh for
 * each test, and Volume lays a trigger between two distances. DriveTo then steps the rig until the
 * front of the train reaches a distance, so volumes are met in the order of their distances, not
 * in the order they were made. Each test ends the tour before it drives. The game state read
 * through LevelRig.State is static, so the class shares the World collection and does not run in
 * parallel with the others there.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Physics.Rail;
using Engine.Scene;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Train.Signals;
using RaptorRails.Train.Switching;
using RaptorRails.Train.Triggers;

namespace Game.Tests.Track;

/// <summary>
/// A line with the track-side volumes laid along it as a level has them, run through by a train
/// whose engine carries the trigger handler, through the physics world's trigger contacts.
/// </summary>
[Collection("World")]
public sealed class TrackLineTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so rig.Manager is already there when
    /// the collision handler is given it.
    /// </summary>
    private readonly LevelRig rig = new();
    private readonly TrackPiece line;
    private readonly Consist train;

    public TrackLineTests()
    {
        var graph = new TrackGraph();
        line = graph.Add(TrackPiece.Straight("Line", Vector3.Zero, -Vector3.UnitZ, 2000f));
        var car = new GameObject("Engine");
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 12f);
        box.Center = new Vector3(0f, 2f, 0f);
        car.AddComponent(new TrainCollisionHandler { IsEngine = true, Reports = rig.Manager }); // as the level hands its trains
        train = car.AddComponent<Consist>();
        train.Track = graph;
        train.AddCar(body, 0f, 4f, -4f);
        // DriveTo adds this 20 m and half of the 12 m box to Distance to find the front of the
        // train, so a change to either number must be made there too.
        train.Place(line, 20f);
    }

    public void Dispose() => rig.Dispose();

    private RaptorRails.Level.GamePlayManager M => rig.Manager;

    /// <summary>A trigger volume across the line from <paramref name="from"/> to <paramref name="to"/> metres.</summary>
    private GameObject Volume(string name, float from, float to, eTRIGGER_STATE kind)
    {
        var go = new GameObject(name);
        // The box is centred on its object, so the object goes to the midpoint: 100 to 104 m gives
        // a centre at 102 m and a length of 4 m. The length lies on Z because the line runs along
        // -Z and the object is not turned.
        go.Transform.Position = line.PositionAt((from + to) * 0.5f);
        BoxCollider b = go.AddComponent<BoxCollider>();
        b.IsTrigger = true;
        b.Size = new Vector3(8f, 6f, to - from);
        b.Center = new Vector3(0f, 2f, 0f);
        go.AddComponent(new TriggerPropertiesForTrain { mTriggerState = kind });
        return go;
    }

    /// <summary>Runs until the front of the train is <paramref name="at"/> metres along the line.</summary>
    private void DriveTo(float at, float speed = 20f)
    {
        train.Speed = speed;
        // For a target of 90 m the loop ends once Distance reaches 64. The limit of 7200 steps
        // ends the run if the train is stopped short, and the caller's asserts then have to show
        // it. A target already passed takes no step at all.
        for (int i = 0; i < 60 * 120 && train.Distance + 20f + 6f < at; i++)
        {
            rig.Step();
            if (LevelRig.State == eGAME_STATE.GamePlay)
            {
                train.Speed = speed;
            }
        }

        // Standing still between drives lets a test run time, as for the gate arms, without the
        // train reaching the next volume.
        train.Speed = 0f;
    }

    /// <summary>
    /// Gathers the texts of the warnings raised so far in the test, in order, so comparing the
    /// whole list also shows that no other warning came.
    /// </summary>
    private List<string> Warnings()
    {
        var list = new List<string>();
        foreach (System.Text.Json.JsonElement e in rig.EventsOf("warning"))
        {
            list.Add(e.GetProperty("text").GetString()!);
        }

        return list;
    }

    [Fact]
    public void Gates_horn_zone_and_switch_window_along_the_line()
    {
        // crossing gates, a horn zone over the crossing, then a switch window whose swipe is faked
        var armA = new GameObject("GateArm1");
        var armB = new GameObject("GateArm2");
        armA.Transform.LocalEulerAngles = new Vector3(80f, 0f, 0f);
        armB.Transform.LocalEulerAngles = new Vector3(80f, 180f, 0f);
        Volume("HornGateClose", 100f, 104f, eTRIGGER_STATE.HornGateClose).AddComponent(new OnTriggerFunctionalities { _ArrayOfObjects = [armA, armB] });
        Volume("Horn", 110f, 190f, eTRIGGER_STATE.Horn);
        GameObject enable = Volume("DirectionChangeEnable", 250f, 254f, eTRIGGER_STATE.DirectionChangeEnable);
        TriggerPropertiesForTrain window = enable.GetComponent<TriggerPropertiesForTrain>()!;
        window.mDirection = eDIRECTION_TO_CHANGE.Right;
        window.mb_IsFakeDirectionAvalaiable = true;
        window.mFakeDirection = eDIRECTION_TO_CHANGE.Left;
        Volume("DirectionChangeDisable", 330f, 334f, eTRIGGER_STATE.DirectionChangeDisable);
        rig.EndTour();
        M.mi_XPPoint = 500;

        // The front stops 10 m short of the gate volume, which shows that the arms stay raised
        // until the train touches it.
        DriveTo(90f);
        Assert.Equal(80f, armA.Transform.LocalEulerAngles.X, 1);
        DriveTo(150f);
        Assert.True(M.mb_HornEnabled);
        // The arms take time to come down, so the angle is read only after a further 1.1 seconds.
        rig.Run(1.1f);
        Assert.Equal(0f, armA.Transform.LocalEulerAngles.X, 1);
        DriveTo(230f); // out of the zone without the horn
        Assert.False(M.mb_HornEnabled);
        Assert.Equal(400, M.mi_XPPoint);
        Assert.Equal(["- 100XP"], Warnings());

        // 280 m lies between the enabling volume at 250 m and the disabling one at 330 m, so the
        // window is open here and closed by 360 m.
        DriveTo(280f);
        Assert.Equal(eDIRECTION_TO_CHANGE.Left, M.mDirectionToChange); // the swipe asked for, not the arrow's branch
        DriveTo(360f);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, M.mDirectionToChange);
        Assert.Equal(0, M.mi_DirectionChangeArrayVal);
    }

    private (TrainSignalController Signal, AIWayPointMovement Ai, Collider Exit) SignalWithCrossingTrain(float redSeconds)
    {
        var red = new GameObject("RedLamp");
        var green = new GameObject("GreenLamp");
        // The alert and the crossing train's start volume cover the same 300 to 304 m, so the red
        // light and the crossing begin together.
        GameObject alert = Volume("TrainSignalAlert", 300f, 304f, eTRIGGER_STATE.TrainSignalAlert);
        GameObject exit = Volume("TrainSignalAlertExit", 500f, 502f, eTRIGGER_STATE.TrainSignalAlertExit);
        TrainSignalController signal = alert.AddComponent(new TrainSignalController
        {
            mf_TargetTime = redSeconds,
            SignalEffect = [red, green],
            _trainAlertExitCollider = exit.GetComponent<Collider>(),
        });

        // the crossing train runs across the line at 520 m, from 40 m left to 40 m right, at 16 m/s
        Vector3 crossing = line.PositionAt(520f);
        var ai = new GameObject("AITrain");
        ai.Transform.Position = crossing + new Vector3(-40f, 0f, 0f);
        var wp = new GameObject("WP0");
        wp.Transform.Position = crossing + new Vector3(40f, 0f, 0f);
        // The crossing is 80 m at 16 m/s, about 5 seconds. Both tests choose a red time longer
        // than that.
        AIWayPointMovement mover = ai.AddComponent(new AIWayPointMovement { _WayPoints = [wp.Transform], mf_Speed = 16f, mb_IsOrientToPath = true });
        Volume("AITrainStart", 300f, 304f, eTRIGGER_STATE.AITrainStart).AddComponent(new TrainAIEnableOnTrigger { _TrainAIScript = mover });
        return (signal, mover, exit.GetComponent<Collider>()!);
    }

    [Fact]
    public void Waiting_at_the_red_signal_while_the_ai_train_crosses_costs_nothing()
    {
        var (signal, ai, exit) = SignalWithCrossingTrain(8f);
        rig.EndTour();
        M.mi_XPPoint = 500;
        DriveTo(330f);
        Assert.True(signal.IsShowingRed);
        Assert.True(ai.mb_IsStart);
        // 480 m is short of the exit volume at 500 m, so the train has not yet run the signal. The
        // loop below ends only when the red time has run out.
        DriveTo(480f);

        // wait for green, as a driver does
        while (signal.IsShowingRed)
        {
            rig.Step();
        }

        Assert.True(ai.HasArrived);
        // With the signal green the exit collider is off, so the drive through 500 m to 600 m has
        // nothing to touch and the XP stays at 500.
        Assert.False(exit.Enabled);
        DriveTo(600f);
        Assert.Equal(500, M.mi_XPPoint);
        Assert.DoesNotContain("Signal broke -100xp", Warnings());
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
    }

    [Fact]
    public void Running_the_red_signal_costs_100_xp_once_and_does_not_fail_the_level()
    {
        // Red for 100 seconds outlasts the whole drive: from 300 m to 700 m at 20 m/s takes about
        // 20 seconds.
        var (signal, _, exit) = SignalWithCrossingTrain(100f);
        rig.EndTour();
        M.mi_XPPoint = 150;
        DriveTo(510f);
        Assert.True(signal.IsShowingRed);
        Assert.True(exit.Enabled);
        Assert.Equal(50, M.mi_XPPoint);
        // At 510 m the rear of the 12 m train is still at 498 m, inside the exit volume. Driving
        // on takes the train out of it, and leaving must not charge a second 100 XP.
        DriveTo(700f);
        Assert.Equal(50, M.mi_XPPoint);
        Assert.Equal(["Signal broke -100xp"], Warnings());
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
    }
}
