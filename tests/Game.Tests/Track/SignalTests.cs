/*
 * Checks the red and green signal, the AI trains and road vehicles, and the volume that sets them
 * moving. Signal, AiTrain and Car build the objects in the rig's scene; tests then act on them
 * directly, through calls such as SetSignaltoRed or flags such as mb_IsStart, and step the rig.
 * EndTour comes before any timed part, because AI trains move only in the GamePlay state. That
 * state is the static GlobalVariables.mGameState, which some tests overwrite to see what keeps
 * running.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Tween;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Train.Signals;

namespace Game.Tests.Track;

[Collection("World")]
public sealed class SignalTests : IDisposable
{
    private readonly LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Wires a signal by hand and returns the pieces that tests look at. The redSeconds value is
    /// the wait between the alert and green, and SignalEffect takes the red lamp first and the
    /// green one second.
    /// </summary>
    private static (TrainSignalController Signal, GameObject Arm, GameObject Red, GameObject Green, BoxCollider Exit) Signal(e_TRAIN_SIGNAL aspect, float redSeconds)
    {
        var alert = new GameObject("SignalAlert");
        var arm = new GameObject("SignalArm", alert.Transform);
        var red = new GameObject("RedLamp", arm.Transform);
        var green = new GameObject("GreenLamp", arm.Transform);
        var exitObj = new GameObject("SignalExit");
        BoxCollider exit = exitObj.AddComponent<BoxCollider>();
        exit.IsTrigger = true;
        TrainSignalController s = alert.AddComponent(new TrainSignalController
        {
            mg_signalIndicator = arm,
            mCurrentSignal = aspect,
            mf_TargetTime = redSeconds,
            SignalEffect = [red, green],
            _trainAlertExitCollider = exit,
        });
        return (s, arm, red, green, exit);
    }

    [Theory]
    [InlineData(e_TRAIN_SIGNAL.Red, 0f)]
    [InlineData(e_TRAIN_SIGNAL.Green, 90f)]
    [InlineData(e_TRAIN_SIGNAL.Yellow, 45f)]
    public void At_start_the_lamps_are_dark_and_the_arm_shows_the_authored_aspect(e_TRAIN_SIGNAL aspect, float angle)
    {
        var (_, arm, red, green, _) = Signal(aspect, 100f);
        // The lamps and the arm are set when the controller starts, which takes a frame.
        rig.Step();
        Assert.False(red.ActiveSelf);
        Assert.False(green.ActiveSelf);
        Assert.Equal(angle, arm.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Red_on_alert_then_green_after_the_wait_disarming_the_exit_and_the_green_lamp_goes_out_5_s_later()
    {
        var (s, arm, red, green, exit) = Signal(e_TRAIN_SIGNAL.Red, 4f);
        rig.EndTour();
        s.SetSignaltoRed();
        // Read without a step: the lamp must change within the call.
        Assert.True(red.ActiveSelf);
        Assert.False(green.ActiveSelf);
        Assert.True(s.mb_IsEnableUpdate);

        // 3.9 s and then 0.2 s more bracket the 4 s wait: still red before it, green after it.
        rig.Run(3.9f);
        Assert.Equal(e_TRAIN_SIGNAL.Red, s.mCurrentSignal);
        Assert.True(exit.Enabled);
        rig.Run(0.2f);
        Assert.Equal(e_TRAIN_SIGNAL.Green, s.mCurrentSignal);
        Assert.False(s.mb_IsEnableUpdate);
        // The timer goes back to 0 at green, which is what gives a later alert its full wait.
        Assert.Equal(0f, s.mf_Timer);
        Assert.False(exit.Enabled);
        Assert.False(red.ActiveSelf);
        Assert.True(green.ActiveSelf);
        Assert.Equal(0f, arm.Transform.LocalEulerAngles.X, 2); // the arm moves only at start

        // The change to green came about 0.1 s before the last run ended, so this check sits close
        // to the lamp's 5 s limit and the next one just past it.
        rig.Run(4.9f);
        Assert.True(green.ActiveSelf);
        rig.Run(0.2f);
        Assert.False(green.ActiveSelf);
    }

    [Fact]
    public void A_second_alert_goes_on_with_the_running_wait_and_a_new_alert_after_green_waits_afresh()
    {
        var (s, _, red, _, _) = Signal(e_TRAIN_SIGNAL.Red, 4f);
        rig.EndTour();
        s.SetSignaltoRed();
        rig.Run(3f);
        s.SetSignaltoRed();
        rig.Run(1.2f);
        // 3 + 1.2 = 4.2 s since the first alert. Had the second alert restarted the wait, green
        // would come only at 7 s.
        Assert.Equal(e_TRAIN_SIGNAL.Green, s.mCurrentSignal);

        s.SetSignaltoRed();
        Assert.True(red.ActiveSelf);
        rig.Run(3.9f);
        // The new wait is still running at 3.9 s, so nothing of the first one was carried over.
        Assert.True(s.mb_IsEnableUpdate);
        rig.Run(0.2f);
        Assert.False(s.mb_IsEnableUpdate);
    }

    [Fact]
    public void The_wait_runs_through_a_station_stop_but_not_through_a_pause()
    {
        // A wait of 100 s cannot run out during the test, so the timer can be read as plain
        // elapsed time.
        var (s, _, _, _, _) = Signal(e_TRAIN_SIGNAL.Red, 100f);
        rig.EndTour();
        s.SetSignaltoRed();
        GlobalVariables.mGameState = eGAME_STATE.Station;
        rig.Run(1f);
        Assert.InRange(s.mf_Timer, 0.95f, 1.05f);
        GlobalVariables.mGameState = eGAME_STATE.Pause;
        // The pause is made of both the state and a time scale of 0; a timer that kept running
        // would read about 2 here.
        Engine.Timing.Time.TimeScale = 0f;
        rig.Run(1f);
        Assert.InRange(s.mf_Timer, 0.95f, 1.05f);
    }

    /// <summary>
    /// The rows cover a full loss, one that lands exactly on 0 and one that would go below it (40 -
    /// 100).
    /// </summary>
    [Theory]
    [InlineData(500, 400)]
    [InlineData(100, 0)]
    [InlineData(40, 0)]
    public void Passing_the_signal_at_red_costs_100_xp_never_below_0_and_never_fails(int before, int after)
    {
        rig.EndTour();
        rig.Manager.mi_XPPoint = before;
        rig.Manager.OnSignalBroke();
        // The method is called directly, with no signal built, and the score changes without a
        // frame in between.
        Assert.Equal(after, rig.Manager.mi_XPPoint);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Contains(rig.EventsOf("warning"), e => e.GetProperty("text").GetString() == "Signal broke -100xp");
    }

    // ---- AI traffic ------------------------------------------------------------------------------

    private static AIWayPointMovement AiTrain(Vector3 at, float speed, params Vector3[] points)
    {
        // The train starts at its own position, and the points are visited in the order given.
        // mb_IsStart is not set here, so it stands until a test or a start volume sets it;
        // orienting to the path is on for the checks of Forward.
        var train = new GameObject("AITrain");
        train.Transform.Position = at;
        var wps = new Transform?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject("WayPoint" + i);
            wp.Transform.Position = points[i];
            wps[i] = wp.Transform;
        }

        return train.AddComponent(new AIWayPointMovement { _WayPoints = wps, mf_Speed = speed, mb_IsOrientToPath = true });
    }

    [Fact]
    public void The_ai_train_waits_for_its_start_then_runs_its_waypoints_and_parks_at_the_last()
    {
        AIWayPointMovement ai = AiTrain(new Vector3(-40f, 0f, -50f), 10f, new Vector3(-20f, 0f, -50f), new Vector3(20f, 0f, -50f), new Vector3(20f, 0f, -90f));
        rig.EndTour();
        rig.Run(2f);
        Assert.Equal(new Vector3(-40f, 0f, -50f), ai.Transform.Position);

        ai.mb_IsStart = true;
        rig.Run(1f);
        // One second at 10 m/s takes it from -40 to about -30; the comparison rounds to whole
        // metres.
        Assert.Equal(-30f, ai.Transform.Position.X, 0);
        Assert.True(Vector3.Dot(ai.Transform.Forward, Vector3.UnitX) > 0.99f);
        rig.Run(5f); // 50 m: past the second waypoint and turning to the third
        // 60 m in all have brought it to x = 20, the second waypoint. waypointID is the zero-based
        // index of the target, so 2 means the third.
        Assert.Equal(2, ai.waypointID);
        Assert.True(Vector3.Dot(ai.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        rig.Run(10f);
        // Ten seconds would cover 100 m but only 40 are left; the train stops exactly on the
        // point, and the index stays at the last one.
        Assert.Equal(new Vector3(20f, 0f, -90f), ai.Transform.Position);
        Assert.Equal(2, ai.waypointID);
        Assert.True(ai.HasArrived);
    }

    [Fact]
    public void With_one_waypoint_the_ai_train_goes_there_and_stays()
    {
        AIWayPointMovement ai = AiTrain(Vector3.Zero, 5f, new Vector3(0f, 0f, -10f));
        rig.EndTour();
        ai.mb_IsStart = true;
        // The 10 m take 2 s at 5 m/s, so the train has already been standing for a while.
        rig.Run(3f);
        Assert.Equal(new Vector3(0f, 0f, -10f), ai.Transform.Position);
        Assert.Equal(0, ai.waypointID);
        rig.Run(1f);
        Assert.Equal(new Vector3(0f, 0f, -10f), ai.Transform.Position);
    }

    [Theory]
    [InlineData(eGAME_STATE.Station)]
    [InlineData(eGAME_STATE.Instruction)]
    [InlineData(eGAME_STATE.InitialDelay)]
    [InlineData(eGAME_STATE.Crash)]
    public void The_ai_train_moves_only_while_the_level_is_driven(eGAME_STATE state)
    {
        AIWayPointMovement ai = AiTrain(Vector3.Zero, 10f, new Vector3(100f, 0f, 0f));
        rig.EndTour();
        ai.mb_IsStart = true;
        rig.Run(1f);
        float x = ai.Transform.Position.X;
        // mb_IsStart stays set, so only the state holds the train, and it goes on by itself once
        // GamePlay returns.
        GlobalVariables.mGameState = state;
        rig.Run(1f);
        Assert.Equal(x, ai.Transform.Position.X);
        GlobalVariables.mGameState = eGAME_STATE.GamePlay;
        rig.Run(1f);
        // A second of driving is 10 m; asking for more than 9 leaves room for a frame or two.
        Assert.True(ai.Transform.Position.X > x + 9f);
    }

    [Fact]
    public void A_start_volume_with_an_ai_train_starts_it_and_not_the_road_vehicles()
    {
        AIWayPointMovement ai = AiTrain(Vector3.Zero, 10f, new Vector3(100f, 0f, 0f));
        PathMover car = Car(new Vector3(0f, 0f, 10f), new Vector3(50f, 0f, 10f));
        TrainAIEnableOnTrigger start = new GameObject("AICarStart").AddComponent(new TrainAIEnableOnTrigger { _TrainAIScript = ai, _CarsAIScript = [car] });
        rig.EndTour();
        start.OnTriggerToEnableAIMovement();
        rig.Run(1f);
        Assert.True(ai.mb_IsStart);
        // When both are assigned, the AI train takes precedence and the cars are not started.
        Assert.False(car.IsMoving);
        Assert.Equal(0f, car.Transform.Position.X);
    }

    private static PathMover Car(Vector3 from, Vector3 to, float speed = 10f)
    {
        var go = new GameObject("RoadCar");
        go.Transform.Position = from;
        // PlayOnEnable is off, so the car waits for its start and its only point can still be
        // added after the component exists.
        PathMover m = go.AddComponent(new PathMover { PlayOnEnable = false, Speed = speed, Curved = false });
        m.Points.Add(to);
        return m;
    }

    [Fact]
    public void Without_an_ai_train_every_road_vehicle_sets_off_in_order_each_after_its_delay()
    {
        PathMover a = Car(new Vector3(0f, 0f, 10f), new Vector3(50f, 0f, 10f));
        PathMover b = Car(new Vector3(0f, 0f, 20f), new Vector3(50f, 0f, 20f));
        PathMover c = Car(new Vector3(0f, 0f, 30f), new Vector3(50f, 0f, 30f));
        TrainAIEnableOnTrigger start = new GameObject("AICarStart").AddComponent(new TrainAIEnableOnTrigger
        {
            _CarsAIScript = [a, b, c],
            _CarsStartDelay = [0f, 2f],
        });
        rig.EndTour();
        rig.Run(1f);
        Assert.False(a.IsMoving || b.IsMoving || c.IsMoving);

        start.OnTriggerToEnableAIMovement();
        // The cars without a delay are already moving when the call returns, before any frame.
        Assert.True(a.IsMoving);
        Assert.False(b.IsMoving);
        Assert.True(c.IsMoving); // no delay given: at once
        // 1.9 s and then 0.2 s more bracket the second car's delay of 2 s.
        rig.Run(1.9f);
        Assert.False(b.IsMoving);
        rig.Run(0.2f);
        Assert.True(b.IsMoving);
        // 8.1 s after the start, even the delayed car is done: 2 s of waiting and 50 m at 10 m/s
        // make 7.
        rig.Run(6f);
        Assert.Equal(50f, a.Transform.Position.X, 1);
        Assert.Equal(50f, b.Transform.Position.X, 1);
        Assert.False(b.IsMoving);
    }

    [Fact]
    public void Red_ahead_the_ai_train_crosses_and_the_signal_clears_once_it_is_past()
    {
        // the alert volume both turns the signal red and starts the crossing train; the red time
        // covers the crossing run (60 m at 12 m/s: 5 s), so the line is clear when it turns green
        var (s, _, _, _, exit) = Signal(e_TRAIN_SIGNAL.Red, 6f);
        AIWayPointMovement ai = AiTrain(new Vector3(-30f, 0f, -80f), 12f, new Vector3(30f, 0f, -80f));
        rig.EndTour();
        s.SetSignaltoRed();
        ai.mb_IsStart = true;
        bool sawTrainOnCrossingWhileRed = false;
        for (int i = 0; i < 60 * 7; i++)
        {
            rig.Step();
            // The stretch within 2 m of the crossing is 4 m long, about 20 frames at 12 m/s, so
            // the check cannot miss it.
            if (MathF.Abs(ai.Transform.Position.X) < 2f)
            {
                sawTrainOnCrossingWhileRed |= s.mCurrentSignal == e_TRAIN_SIGNAL.Red;
                Assert.True(exit.Enabled);
            }

            if (s.mCurrentSignal == e_TRAIN_SIGNAL.Green)
            {
                // Arrival at 5 s leaves one second before green at 6 s; a slower train or a
                // shorter red time would break this.
                Assert.True(ai.HasArrived);
            }
        }

        // The assertions in the loop run only under conditions; this line and the next prove that
        // both conditions were met.
        Assert.True(sawTrainOnCrossingWhileRed);
        Assert.Equal(e_TRAIN_SIGNAL.Green, s.mCurrentSignal);
        Assert.False(exit.Enabled);
    }
}
