/*
 * Checks how the train answers the brake button, the game state and a station's stop zone. Each
 * class owns a TrainBench, sets a state, speed or brake on it, steps it so that the scripts react,
 * and then reads the wheels, bodies and manager. Calls made directly on the button or the train
 * act at once and are checked without a step, while injected touches and keys need steps to
 * arrive. The game state and the current instruction are static, so the classes share the World
 * collection and do not run side by side.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;

namespace Game.Tests.Train;

[Collection("World")]
public sealed class BrakeButtonTests : IDisposable
{
    private readonly TrainBench b = new();

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Returns the brake script on the HUD button and adds one only if the button has none, so that
    /// a single script answers each press. A HUD without the button throws here instead of failing
    /// later on a null.
    /// </summary>
    private TrainBreakScript Button()
    {
        GameObject button = GameObject.Find(HudNames.Brake) ?? throw new InvalidOperationException("no brake button on the HUD");
        return button.GetComponent<TrainBreakScript>() ?? button.AddComponent<TrainBreakScript>();
    }

    [Fact]
    public void Holding_the_hud_button_brakes_and_lifting_the_finger_releases()
    {
        // Called for its effect: the injected input below needs the script on the button.
        Button();
        // The throttle is opened first, so that the zeros checked after the press show that
        // braking closed it.
        b.Throttle = 0.8f;
        b.Step();
        Vector2 at = UiQuery.ScreenCenterOf(GameObject.Find(HudNames.Brake)!)!.Value;
        InputSystem.InjectTouchDown(at);
        b.Step(2);
        Assert.True(b.Manager.mb_IsBreak);
        Assert.Equal(0f, b.Manager.f_DiffInSpeed);
        Assert.Equal(0f, b.Rig.Parts.Throttle.Value);
        // No new input comes during these ten steps, so the brake must last as long as the finger
        // stays down, not just for the frame of the press.
        b.Step(10);
        Assert.True(b.Manager.mb_IsBreak);
        InputSystem.InjectTouchUp(at);
        b.Step(2);
        Assert.False(b.Manager.mb_IsBreak);
    }

    [Fact]
    public void Space_is_the_same_button()
    {
        Button();
        InputSystem.InjectKeyDown(KeyCode.Space);
        b.Step(2);
        Assert.True(b.Manager.mb_IsBreak);
        InputSystem.InjectKeyUp(KeyCode.Space);
        b.Step(2);
        Assert.False(b.Manager.mb_IsBreak);
    }

    [Theory]
    [InlineData(eGAME_STATE.InitialDelay)]
    [InlineData(eGAME_STATE.Pause)]
    [InlineData(eGAME_STATE.Station)]
    [InlineData(eGAME_STATE.Instruction)]
    [InlineData(eGAME_STATE.LevelFailed)]
    public void A_press_in_any_state_but_driving_does_nothing_and_a_release_always_clears(eGAME_STATE state)
    {
        TrainBench.State = state;
        b.Manager.f_DiffInSpeed = 0.6f;
        TrainBench.BrakeButton().Press();
        Assert.False(b.Manager.mb_IsBreak);
        Assert.Equal(0.6f, b.Manager.f_DiffInSpeed);

        // The press above was refused, so the flag is set by hand to give the release something to
        // clear.
        b.Manager.mb_IsBreak = true;
        TrainBench.BrakeButton().Release();
        Assert.False(b.Manager.mb_IsBreak);
    }

    [Theory]
    [InlineData(e_INSTRUCTION_STATE.Break, true)]
    [InlineData(e_INSTRUCTION_STATE.Accelration, false)]
    [InlineData(e_INSTRUCTION_STATE.Horn, false)]
    [InlineData(e_INSTRUCTION_STATE.CameraButton, false)]
    public void While_an_instruction_shows_only_its_brake_step_takes_the_press(e_INSTRUCTION_STATE shown, bool taken)
    {
        RaptorRails.Level.GameTimerHandler timer = RaptorRails.Level.GameTimerHandler.Instance!;
        // The timer is stopped first, so if it runs afterwards the press must have started it. An
        // accepted press also clears the instruction and the throttle, while a refused one leaves
        // all of these as they were.
        timer.isStartUpdate = false;
        b.Manager.ChangeInstructionState(shown);
        b.Manager.f_DiffInSpeed = 0.6f;
        TrainBench.BrakeButton().Press();
        Assert.Equal(taken, b.Manager.mb_IsBreak);
        Assert.Equal(taken, timer.isStartUpdate);
        Assert.Equal(taken ? e_INSTRUCTION_STATE.NoInstruction : shown, GlobalVariables.mInsState);
        Assert.Equal(taken ? 0f : 0.6f, b.Manager.f_DiffInSpeed);
    }

    [Fact]
    public void On_level_3_the_first_press_switches_the_instructions_off_and_brakes()
    {
        GlobalVariables.iCurrentLevel = 3;
        // The horn step refuses the brake in the theory above. On level 3 the same press gets
        // through, because it switches the instructions off first.
        b.Manager.ChangeInstructionState(e_INSTRUCTION_STATE.Horn);
        TrainBench.BrakeButton().Press();
        Assert.False(b.Manager.IsInstructionAvlaiable);
        Assert.True(b.Manager.mb_IsBreak);
    }
}

[Collection("World")]
public sealed class WheelDragAndBodyModeTests : IDisposable
{
    private readonly TrainBench b = new();

    public void Dispose() => b.Dispose();

    /// <summary>
    /// The wheels are looked up again each time the sequence is enumerated, so every assert reads
    /// the drag of that moment.
    /// </summary>
    private IEnumerable<Rigidbody> AllWheels()
    {
        foreach (TrainWheelsScript w in b.Root.GetComponentsInChildren<TrainWheelsScript>())
        {
            yield return w.GetComponent<Rigidbody>()!;
        }
    }

    /// <summary>
    /// Two of the rows with a drag of 50 have the brake on, which shows that the standing drag wins
    /// over the brake's own.
    /// </summary>
    [Theory]
    [InlineData(eGAME_STATE.GamePlay, false, 0f)]
    [InlineData(eGAME_STATE.Pause, false, 0f)]
    [InlineData(eGAME_STATE.Instruction, false, 0f)]
    [InlineData(eGAME_STATE.ExitPopUp, false, 0f)]
    [InlineData(eGAME_STATE.InitialDelay, false, 50f)]
    [InlineData(eGAME_STATE.Station, true, 50f)]
    [InlineData(eGAME_STATE.LevelComplete, false, 50f)]
    [InlineData(eGAME_STATE.LevelFailed, true, 50f)]
    public void Wheel_drag_follows_the_state(eGAME_STATE state, bool brake, float drag)
    {
        TrainBench.State = state;
        b.Manager.mb_IsBreak = brake;
        b.Step(2);
        Assert.All(AllWheels(), w => Assert.Equal(drag, w.Drag));
    }

    [Fact]
    public void The_brake_drag_builds_towards_3_at_half_the_gap_a_second()
    {
        b.Manager.mb_IsBreak = true;
        b.Run(2f);
        // Each frame closes 0.5 * Frame of the gap to 3, so the gap shrinks by the factor 1 - 0.5
        // * Frame. Two seconds are 120 frames of 1/60 s: 0.99167 to the power 120 is about 0.366,
        // which gives a drag of about 1.90.
        float expected = 3f * (1f - MathF.Pow(1f - (0.5f * TrainBench.Frame), 120));
        Assert.All(AllWheels(), w => Assert.Equal(expected, w.Drag, 2));
        b.Run(20f);
        Assert.All(AllWheels(), w => Assert.Equal(3f, w.Drag, 2));
        // Letting go does not fade the drag out: one step takes it from 3 to 0.
        b.Manager.mb_IsBreak = false;
        b.Step();
        Assert.All(AllWheels(), w => Assert.Equal(0f, w.Drag));
    }

    [Fact]
    public void Without_a_level_controller_the_wheels_take_a_drag_of_0_1_and_spin_at_most_50()
    {
        // Disabling the manager empties GamePlayManager.Instance, which is the case the wheels
        // must cope with here.
        b.Manager.Enabled = false;
        Assert.Null(GamePlayManager.Instance);
        b.Step();
        Assert.All(AllWheels(), w => Assert.Equal(0.1f, w.Drag));
        Assert.All(AllWheels(), w => Assert.Equal(50f, w.MaxAngularVelocity));
    }

    [Theory]
    [InlineData(eGAME_STATE.InitialDelay, true)]
    [InlineData(eGAME_STATE.LevelComplete, true)]
    [InlineData(eGAME_STATE.LevelFailed, true)]
    [InlineData(eGAME_STATE.Station, true)]
    [InlineData(eGAME_STATE.ExitPopUp, true)]
    [InlineData(eGAME_STATE.Rate, true)]
    [InlineData(eGAME_STATE.GamePlay, false)]
    [InlineData(eGAME_STATE.Pause, false)]
    [InlineData(eGAME_STATE.Instruction, false)]
    public void The_engine_body_holds_the_train_in_every_standing_state(eGAME_STATE state, bool held)
    {
        TrainBench.State = state;
        b.Step();
        Rigidbody engine = b.Train._EngineRigidBody!;
        // The train's flag, the engine body and the consist's hold must change together. The
        // freeze on Y belongs to the driven body only and is lifted while the train is held.
        Assert.Equal(held, b.Train.ISKinematic);
        Assert.Equal(held, engine.IsKinematic);
        Assert.Equal(held, b.Consist.IsHeld);
        Assert.Equal(held ? RigidbodyConstraints.None : RigidbodyConstraints.FreezePositionY, engine.Constraints);
    }

    [Theory]
    [InlineData(eGAME_STATE.Share)]
    [InlineData(eGAME_STATE.None)]
    public void The_other_states_keep_the_mode_they_find(eGAME_STATE state)
    {
        // Both modes are tried in turn, held after Station and free after GamePlay. With only one
        // of them, a state that forced that mode would pass as well.
        TrainBench.State = eGAME_STATE.Station;
        b.Step();
        TrainBench.State = state;
        b.Step();
        Assert.True(b.Train.ISKinematic);
        TrainBench.State = eGAME_STATE.GamePlay;
        b.Step();
        TrainBench.State = state;
        b.Step();
        Assert.False(b.Train.ISKinematic);
    }

    [Fact]
    public void The_exit_prompt_over_a_moving_train_lets_it_go_on_at_its_speed()
    {
        b.Consist.Speed = 20f;
        b.Step();
        b.Manager.OnShowExitPopUp(eGAME_STATE.GamePlay);
        b.Step(5);
        Assert.True(b.Consist.IsHeld);
        // A held consist reads as standing, so its speed of 20 has to be kept elsewhere and given
        // back when the prompt closes. The range below allows a small loss over the steps but
        // almost no gain.
        Assert.Equal(0f, b.Consist.Speed);
        b.Manager.CloseExit();
        b.Step(2);
        Assert.False(b.Consist.IsHeld);
        Assert.InRange(b.Consist.Speed, 19.9f, 20.01f);
        Assert.Equal(1f, Time.TimeScale);
    }
}

[Collection("World")]
public sealed class StationCheckTests : IDisposable
{
    private readonly TrainBench b = new(stops: 3);

    public void Dispose() => b.Dispose();

    private Collider StopVolume(float from, float to) => b.Record(eTRIGGER_STATE.StationStop, from, to).GetComponent<Collider>()!;

    /// <summary>
    /// Points are the speed squared over 5, rounded down: 1.5 gives 0.45 and so 0 points, 2.3 gives
    /// 1.06 and so 1 point. The 1.5 row therefore fails on the speed limit alone, which shows that
    /// 0 points are not enough.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.9f, true)]
    [InlineData(1.0f, true)]
    [InlineData(1.5f, false)]   // 0 speed points (2.25 / 5), but still rolling
    [InlineData(2.3f, false)]   // 1 point
    public void A_stop_needs_0_points_and_a_true_speed_of_at_most_1(float speed, bool stops)
    {
        // the train is inside the zone from the first step, rolling at that speed (no drag while driving)
        b.Consist.Speed = speed;
        Collider volume = StopVolume(60f, 140f);
        b.Step();
        Assert.Equal(stops ? eGAME_STATE.Station : eGAME_STATE.GamePlay, TrainBench.State);
        // A stop uses the zone up: the flag is cleared and the volume is switched off. Without a
        // stop both stay on, so the train can still brake to rest inside. The engine keeps its
        // reference to the volume either way.
        Assert.Equal(!stops, b.Engine.mb_IsStationTriggered);
        Assert.Equal(!stops, volume.Enabled);
        Assert.Same(volume, b.Engine._cCollider);
    }

    [Fact]
    public void Braking_to_rest_in_the_stop_zone_starts_the_station_stop_with_open_doors()
    {
        Collider volume = StopVolume(200f, 300f);
        b.Consist.Speed = 20f;
        // A result above zero is read as the condition having been met within the time given.
        Assert.True(b.RunUntil(() => b.Engine.mb_IsStationTriggered, 10f) > 0f);
        TrainBench.BrakeButton().Press();
        float took = b.RunUntil(() => TrainBench.State == eGAME_STATE.Station, 10f);
        Assert.InRange(took, 1f, 4f);
        Assert.False(volume.Enabled);
        Assert.False(b.Engine.mb_IsStationTriggered);
        Assert.Same(volume, b.Engine._cCollider);
        b.Step();
        Assert.True(b.Train.ISKinematic);
        Assert.Contains("GamePlay>Station", b.Rig.StateChanges);
        Assert.InRange(b.EngineAt, 200f - 6f, 300f + 6f);
    }

    [Fact]
    public void Without_a_station_flag_or_outside_driving_there_is_no_stop()
    {
        b.Step(3);
        Assert.False(b.Engine.mb_IsStationTriggered);
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);

        // The flag is set by hand and the check called directly, so only the game state can
        // prevent the stop. The flag must survive, so that the stop is still open after the pause.
        b.Engine.mb_IsStationTriggered = true;
        TrainBench.State = eGAME_STATE.Pause;
        b.Train.CheckForStationStop();
        Assert.Equal(eGAME_STATE.Pause, TrainBench.State);
        Assert.True(b.Engine.mb_IsStationTriggered);
    }

    [Fact]
    public void Running_through_a_station_loses_its_stop_for_good()
    {
        Collider volume = StopVolume(200f, 230f);
        b.Consist.Speed = 25f;
        b.Run(10f);
        Assert.True(b.EngineAt > 260f);
        Assert.False(volume.Enabled);
        // Unlike a stop that was made, a missed one also clears the engine's reference to the
        // volume. With the volume switched off as well, the zone cannot start a stop later.
        Assert.Null(b.Engine._cCollider);
        Assert.False(b.Engine.mb_IsStationTriggered);
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);
    }
}
