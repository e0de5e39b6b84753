/*
 * Follows instructions from the call that raises them to the button that ends them.
 * ChangeInstructionState shows a panel at once without stopping the game, while
 * SetInstructionVisibleOnTrigger shows it and freezes the game about 0.2 s later, which is why
 * many tests run 0.25 s before looking at the state. The tutorial tests swap the rig for level 1
 * of theme 1, where ending the tour starts the steps, and track completion by the Quellor_Ins key
 * in Prefs. Instruction, sub-state and trigger are global variables shared with the level.
 */
using Engine.Store;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Level;

/// <summary>The instruction panel, the one-off instructions of track volumes and the first-run tutorial.</summary>
[Collection("World")]
public sealed class InstructionTests : IDisposable
{
    /// <summary>
    /// Not readonly: the tutorial tests dispose this rig and put another level in its place, and
    /// Dispose then releases whichever is current.
    /// </summary>
    private LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    private GamePlayManager M => rig.Manager;

    private static string Text => LevelRig.TextOf("InstructionText");

    /// <summary>Instruction (with sub-state and the trigger met last) → text, OK shown, Halt shown, the hand shown.</summary>
    [Theory]
    [InlineData("Accelration", "CameraFreeHandMode", "NoTrigger", InstructionTexts.Accelration, false, false, "Hand_Accel")]
    [InlineData("Break", "CameraFreeHandMode", "NoTrigger", InstructionTexts.Break, false, true, "Hand_Brake")]
    [InlineData("CameraButton", "CameraFreeHandMode", "NoTrigger", InstructionTexts.CameraFirst, false, false, "Hand_Camera")]
    [InlineData("CameraButton", "CameraDriverMode", "NoTrigger", InstructionTexts.CameraAgain, false, false, "Hand_Camera")]
    [InlineData("Horn", "CameraFreeHandMode", "NoTrigger", InstructionTexts.Horn, true, false, "Hand_Horn")]
    [InlineData("Speed", "CameraFreeHandMode", "NoTrigger", InstructionTexts.Speed, true, false, "Hand_Speed")]
    [InlineData("XpPoints", "CameraFreeHandMode", "NoTrigger", InstructionTexts.XpPoints, true, false, "Hand_XP")]
    [InlineData("TimeForLevels", "CameraFreeHandMode", "NoTrigger", InstructionTexts.TimeForLevels, true, false, "Hand_Timer")]
    [InlineData("SpeedLimit", "CameraFreeHandMode", "NoTrigger", InstructionTexts.SpeedLimit, true, false, "Hand_SpeedLimit")]
    [InlineData("SpeedLimit", "CameraFreeHandMode", "SpeedTrigger", InstructionTexts.SpeedLimitOnTrigger, true, false, "Hand_SpeedLimit")]
    [InlineData("ChangeDirection", "ChangeDirection_Left", "NoTrigger", InstructionTexts.DirectionLeft, true, false, "Hand_Direction")]
    [InlineData("ChangeDirection", "ChangeDirection_Right", "NoTrigger", InstructionTexts.DirectionRight, true, false, "Hand_Direction")]
    [InlineData("Signals", "CameraFreeHandMode", "NoTrigger", InstructionTexts.Signals, true, false, "")]
    [InlineData("RockFall", "CameraFreeHandMode", "NoTrigger", InstructionTexts.RockFall, true, false, "")]
    public void The_panel_for_each_instruction_while_driving(string state, string sub, string trigger, string text, bool ok, bool halt, string hand)
    {
        rig.EndTour();
        // Sub-state and trigger go in before the instruction, since they pick among its texts:
        // SpeedLimit reads differently after SpeedTrigger than after NoTrigger, and
        // ChangeDirection takes its side from the sub-state.
        GlobalVariables.mInsSubState = Enum.Parse<e_INSTRUCTION_STATE>(sub);
        GlobalVariables.mInsTrigger = Enum.Parse<e_INSTRUCTION_TRIGGER>(trigger);
        M.ChangeInstructionState(Enum.Parse<e_INSTRUCTION_STATE>(state));
        // A frame has to pass before the panel's objects are compared.
        rig.Step();
        Assert.Equal(text, Text);
        Assert.Equal(ok, rig.IsOnScreen(HudNames.InstructionOk));
        Assert.Equal(halt, rig.IsOnScreen(HudNames.Halt));
        Assert.True(rig.IsOnScreen("InsBG"));
        foreach (string h in new[] { "Hand_Accel", "Hand_Brake", "Hand_Camera", "Hand_Horn", "Hand_Speed", "Hand_XP", "Hand_Timer", "Hand_SpeedLimit", "Hand_Direction", "Hand_Pause" })
        {
            // Hands other than the expected one must be hidden. For Signals and RockFall the
            // expected name is empty and matches none, so the whole list must be hidden.
            Assert.Equal(h == hand, rig.IsOnScreen(h));
        }

        Assert.True(M.IsInstructionAvlaiable);
        M.ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        rig.Step();
        Assert.Equal(string.Empty, Text);
        // An empty hand name cannot be looked up, so Hand_Accel stands in for it.
        Assert.False(rig.IsOnScreen("InsBG") || rig.IsOnScreen(HudNames.InstructionOk) || rig.IsOnScreen(HudNames.Halt) || rig.IsOnScreen(hand.Length > 0 ? hand : "Hand_Accel"));
        Assert.False(M.IsInstructionAvlaiable);
    }

    /// <summary>
    /// Text and freeze come apart in time: the text is there straight after the call while the
    /// state is still GamePlay, and 0.25 s later the state is Instruction with time stopped.
    /// </summary>
    [Fact]
    public void A_speed_volume_freezes_the_game_0_2_s_later_and_ok_resumes_at_time_scale_1()
    {
        rig.EndTour();
        GlobalVariables.mInsTrigger = e_INSTRUCTION_TRIGGER.SpeedTrigger;
        M.SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE.SpeedLimit);
        Assert.Equal("Keep an eye on the speed always!", Text);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        rig.Run(0.25f);
        Assert.Equal(eGAME_STATE.Instruction, LevelRig.State);
        Assert.Equal(0f, Time.TimeScale);

        // the panel's pulse runs on unscaled time, so the frozen panel still beats... only the pulsing ones do
        rig.Tap(HudNames.InstructionOk);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
    }

    /// <summary>
    /// Before the freeze lands the game is still in GamePlay, where OK moves SpeedLimit on to
    /// Speed, the same order the tutorial uses. The pending freeze is not cancelled by this, so a
    /// second OK is needed to get back to driving.
    /// </summary>
    [Fact]
    public void Ok_within_the_0_2_s_advances_the_speed_instruction_as_a_step_and_the_freeze_still_lands()
    {
        rig.EndTour();
        M.SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE.SpeedLimit);
        M.OnButtonClick("InsOkButton");
        Assert.Equal(e_INSTRUCTION_STATE.Speed, GlobalVariables.mInsState);
        rig.Run(0.25f);
        Assert.Equal(eGAME_STATE.Instruction, LevelRig.State);
        rig.Tap(HudNames.InstructionOk);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
    }

    /// <summary>
    /// Break is also the tutorial's last step, but here it was raised by a trigger, so Halt must
    /// resume the game without storing the key.
    /// </summary>
    [Fact]
    public void A_station_stop_instruction_has_no_ok_and_halt_ends_it_without_marking_the_tutorial()
    {
        rig.EndTour();
        M.SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE.Break);
        rig.Run(0.25f);
        Assert.Equal(eGAME_STATE.Instruction, LevelRig.State);
        Assert.False(rig.IsOnScreen(HudNames.InstructionOk));
        rig.Tap(HudNames.Halt);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Prefs.HasKey("Quellor_Ins"));
    }

    [Fact]
    public void A_direction_volume_keeps_its_side_as_the_sub_state()
    {
        rig.EndTour();
        M.SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE.ChangeDirection_Right);
        // The side passed in is not kept as the instruction: it is split into the general
        // ChangeDirection and a sub-state that picks the text.
        Assert.Equal(e_INSTRUCTION_STATE.ChangeDirection, GlobalVariables.mInsState);
        Assert.Equal(e_INSTRUCTION_STATE.ChangeDirection_Right, GlobalVariables.mInsSubState);
        Assert.Equal(InstructionTexts.DirectionRight, Text);
    }

    [Fact]
    public void A_crash_inside_the_0_2_s_drops_the_instruction_instead_of_freezing_the_failed_level()
    {
        rig.EndTour();
        M.SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE.RockFall);
        // The failure is set while the freeze is still pending. If the freeze landed anyway, the
        // state would turn to Instruction and time would stop under the failed-level screen.
        GlobalVariables.mGameState = eGAME_STATE.LevelFailed;
        M.OnLevelFailed();
        rig.Run(0.6f);
        Assert.Equal(eGAME_STATE.LevelFailed, LevelRig.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
        Assert.True(rig.IsShown(GamePlayManager.LevelFailedName));
    }

    [Fact]
    public void An_instruction_met_at_a_station_freezes_once_the_train_departs()
    {
        rig.EndTour();
        M.OnStationStop();
        M.SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE.Signals);
        // One second is well past the 0.2 s delay, so the freeze is being held back by the Station
        // state.
        rig.Run(1f);
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        // 6.5 s in all since the stop, enough for the train to depart and the held freeze to land.
        rig.Run(5.5f);
        Assert.Equal(eGAME_STATE.Instruction, LevelRig.State);
        rig.Tap(HudNames.InstructionOk);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
    }

    // ---- the first-run tutorial --------------------------------------------------------------

    private void ForestLevelOne()
    {
        // The old rig goes before the new one is built, because both work on the same global state
        // and store.
        rig.Dispose();
        rig = new LevelRig(level: 1, theme: 1);
        rig.EndTour();
    }

    /// <summary>
    /// Walks the whole sequence: two camera taps, OK through the time, speed limit, speed and XP
    /// panels, then the throttle and the brake. Each step is checked before the next input, so a
    /// failure points to the step that broke.
    /// </summary>
    [Fact]
    public void The_tutorial_runs_its_steps_and_the_brake_step_ends_it_marked_done()
    {
        ForestLevelOne();
        Assert.True(M.IsTutorialRunning);
        Assert.Equal(e_INSTRUCTION_STATE.CameraButton, GlobalVariables.mInsState);
        Assert.Equal(InstructionTexts.CameraFirst, Text);

        rig.Tap(HudNames.Camera);
        Assert.Equal(InstructionTexts.CameraAgain, Text);
        Assert.Equal(1, M.iCameraCurrentView);
        rig.Tap(HudNames.Camera);
        Assert.Equal(e_INSTRUCTION_STATE.TimeForLevels, GlobalVariables.mInsState);
        Assert.Equal(0, M.iCameraCurrentView); // free-hand again
        Assert.Equal(e_INSTRUCTION_STATE.CameraFreeHandMode, GlobalVariables.mInsSubState);

        // the throttle does not follow its slider during steps 1 to 6
        rig.Parts.Throttle.Value = 0.8f;
        // The slider stands at 0.8, yet the speed value stays 0 in the step after this one input.
        rig.Step();
        Assert.Equal(0f, M.f_DiffInSpeed);
        rig.Parts.Throttle.Value = 0.3f;

        // Four OK taps, starting from TimeForLevels; the state listed is the one reached after the
        // tap.
        foreach (e_INSTRUCTION_STATE next in new[] { e_INSTRUCTION_STATE.SpeedLimit, e_INSTRUCTION_STATE.Speed, e_INSTRUCTION_STATE.XpPoints, e_INSTRUCTION_STATE.Accelration })
        {
            rig.Tap(HudNames.InstructionOk);
            Assert.Equal(next, GlobalVariables.mInsState);
        }

        rig.Step();
        // The slider was lowered to 0.3 beforehand. That moves the train's value but does not
        // finish the step; raising it to 0.8 does, and Break follows.
        Assert.Equal(0.3f, M.f_DiffInSpeed); // the throttle step follows the slider
        Assert.Equal(e_INSTRUCTION_STATE.Accelration, GlobalVariables.mInsState);
        rig.Parts.Throttle.Value = 0.8f;
        rig.Step();
        Assert.Equal(0.8f, M.f_DiffInSpeed);
        Assert.Equal(e_INSTRUCTION_STATE.Break, GlobalVariables.mInsState);
        Assert.True(rig.IsOnScreen(HudNames.Halt));
        Assert.False(rig.IsOnScreen(HudNames.InstructionOk));
        // Reaching the brake step is not enough; the key is stored when that step ends.
        Assert.False(Prefs.HasKey("Quellor_Ins"));

        // the brake button ends the step (and brakes); the tutorial is done
        rig.Parts.Countdown.isStartUpdate = false;
        rig.Tap(HudNames.Brake);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
        // The flag was switched off just before the tap, so finding it on shows that ending the
        // tutorial starts the countdown again.
        Assert.True(rig.Parts.Countdown.isStartUpdate);
        // The slider was last set to 0.8, so the zero comes from the brake.
        Assert.Equal(0f, M.f_DiffInSpeed);
        Assert.Equal("DONE", Prefs.GetString("Quellor_Ins"));
        Assert.False(M.IsTutorialRunning);
    }

    [Fact]
    public void Halt_in_the_brake_step_marks_the_tutorial_done_and_it_does_not_come_back()
    {
        ForestLevelOne();
        // Jumps straight to the last step; the tutorial is already running, which is what sets
        // this Halt apart from the one at a station stop.
        M.ChangeInstructionState(e_INSTRUCTION_STATE.Break);
        rig.Tap(HudNames.Halt);
        Assert.Equal("DONE", Prefs.GetString("Quellor_Ins"));
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
        Assert.Equal(1f, Time.TimeScale);

        // Has to be set before Dispose, so that the stored DONE survives into the next rig, which
        // is told not to start with a fresh store.
        rig.KeepStore = true;
        rig.Dispose();
        rig = new LevelRig(level: 1, theme: 1, freshStore: false);
        rig.EndTour();
        Assert.False(M.IsTutorialRunning);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
    }

    /// <summary>
    /// Level and theme must both be 1: level 1 of theme 2 and level 2 of theme 1 each fail on one
    /// of them. The rigs here start with a fresh store, so a stored DONE plays no part.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 1, false)]
    [InlineData(99, 1, false)]
    public void The_tutorial_is_due_only_on_a_fresh_forest_level_1(int level, int theme, bool due)
    {
        rig.Dispose();
        rig = new LevelRig(level: level, theme: theme);
        // The tutorial is looked for after the tour, the point at which the other tests find it
        // running.
        rig.EndTour();
        Assert.Equal(due, M.IsTutorialRunning);
    }
}
