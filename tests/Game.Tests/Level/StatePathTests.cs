/*
 * Walks a level through its game states: driving, station stops, pause, exit prompt, video offers,
 * failure, completion, rating and sharing. The constructor ends the opening tour, so each test
 * starts in driving, in level 99 of theme 1 with three stops. A test then taps controls, sends the
 * back action or calls the manager, and runs frames until a delayed step is due. It checks the
 * global state, the time scale, the popups and the event log. State, time scale and store are
 * static, so a test that builds a second rig replaces the first one's world and must use the new
 * one from then on.
 */
using Engine.Scene;
using Engine.Store;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Services;

namespace Game.Tests.Level;

/// <summary>The level's state machine, path by path, driven through the HUD and popup controls.</summary>
[Collection("World")]
public sealed class StatePathTests : IDisposable
{
    private readonly LevelRig rig = new();

    public StatePathTests() => rig.EndTour();

    public void Dispose() => rig.Dispose();

    private GamePlayManager M => rig.Manager;

    [Fact]
    public void The_tour_ends_in_driving_with_no_tutorial_outside_forest_level_1()
    {
        // The rig puts the state at InitialDelay before it starts play, hence the logged change
        // below. Level 99 brings no tutorial instruction.
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
        Assert.Contains("InitialDelay>GamePlay", rig.StateChanges);
    }

    [Fact]
    public void Pause_lands_after_0_8_s_and_resume_returns_at_time_scale_1()
    {
        // A tap runs two frames, far less than the 0.8 s delay. Until that is over the state is
        // Station, with the popup already open and time still running.
        rig.Tap(HudNames.Pause);
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        Assert.False(rig.HudShown);
        Assert.True(rig.IsShown(GamePlayManager.PausePopUpName));
        Assert.Equal(1f, Time.TimeScale);

        rig.Run(0.85f);
        Assert.Equal(eGAME_STATE.Pause, LevelRig.State);
        Assert.Equal(0f, Time.TimeScale);

        // The tap works although the time scale is 0, so input must not depend on scaled time.
        rig.Tap(HudNames.Resume);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.HudShown);
        Assert.False(rig.IsShown(GamePlayManager.PausePopUpName));
        // The first entry, the change into InitialDelay, is skipped. The rest must match exactly,
        // so an extra or repeated transition fails the test.
        Assert.Equal(["InitialDelay>GamePlay", "GamePlay>Station", "Station>Pause", "Pause>GamePlay"], rig.StateChanges.Skip(1));
    }

    [Fact]
    public void Sound_in_the_pause_popup_toggles_the_stored_setting_and_the_picture_at_once()
    {
        rig.Tap(HudNames.Pause);
        // Lets the 0.8 s pass, so the button is tested while time stands still.
        rig.Run(1f);
        var picture = GameObject.FindIncludingInactive(HudNames.Sound)!.GetComponent<Engine.UI.Image>()!;
        Assert.Same(rig.Parts.SoundImages[0], picture.Sprite);
        rig.Tap(HudNames.Sound);
        // A stored 0 goes with the first picture and 1 with the second. Both must change without
        // game time passing.
        Assert.Equal(1, Prefs.GetInt("CheckForSounds"));
        Assert.Same(rig.Parts.SoundImages[1], picture.Sprite);
        rig.Tap(HudNames.Sound);
        Assert.Equal(0, Prefs.GetInt("CheckForSounds"));
        Assert.Same(rig.Parts.SoundImages[0], picture.Sprite);
    }

    [Fact]
    public void Exit_prompt_from_driving_freezes_after_half_a_second_back_only_clicks_and_play_on_resumes()
    {
        rig.Back();
        Assert.Equal(eGAME_STATE.ExitPopUp, LevelRig.State);
        // Records that the prompt was opened from driving; from the failure popup it is false.
        Assert.True(GamePlayManager.InPlayArea);
        Assert.Equal(1f, Time.TimeScale);
        rig.Run(0.6f);
        Assert.Equal(0f, Time.TimeScale);

        // From driving, a second back leaves the prompt open. Over the failure popup it closes the
        // prompt instead.
        rig.Back();
        Assert.Equal(eGAME_STATE.ExitPopUp, LevelRig.State);
        Assert.True(rig.IsShown(GamePlayManager.ExitCanvasName));

        rig.Tap(HudNames.PlayOn);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.IsShown(GamePlayManager.ExitCanvasName));
    }

    [Fact]
    public void Play_on_within_the_half_second_cancels_the_pending_freeze()
    {
        rig.Back();
        rig.Run(0.2f);
        rig.Tap(HudNames.PlayOn);
        // Runs well past the moment the freeze was due. If it were still pending, time would stop
        // while the state says driving.
        rig.Run(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
    }

    [Fact]
    public void Exit_from_the_prompt_fails_the_level_as_a_quit()
    {
        rig.Back();
        rig.Run(0.6f);
        // Time is frozen at this point, so leaving the prompt has to set the scale back to 1.
        rig.Tap(HudNames.Exit);
        Assert.Equal(eGAME_STATE.LevelFailed, LevelRig.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(M.mb_isCrashed);
        rig.Run(0.6f);
        Assert.True(rig.IsShown(GamePlayManager.LevelFailedName));
        // The cause separates a quit from a crash or a run out of time, and just one failure may
        // be logged.
        Assert.Equal("quit", rig.EventsOf("failed").Single().GetProperty("cause").GetString());
    }

    [Fact]
    public void A_crash_without_a_respawn_point_fails_once_and_the_popup_shows_the_run()
    {
        M.AddXp(120);
        // The popup shows the coins held in the store, so they are written before the failure.
        Prefs.SetInt("CoinsAvalaibleInGame", 700);
        GlobalVariables.mGameState = eGAME_STATE.LevelFailed; // what the crash handler does first
        M.mb_isCrashed = true;
        M.OnLevelFailed();
        // There is no respawn point, so no video can be offered and this call reports a failure
        // again. The single log entry, advert request and panel event below show that the repeat
        // is ignored.
        M.EnableVideoPopupCrash(); // the crash sequence reports the failure a second time
        Assert.True(M.mb_IsBreak);
        Assert.Equal(10, M.iCameraCurrentView);
        Assert.Equal(e_CAMERA_MODE.CrashView, GlobalVariables.mCameraMode);
        rig.Run(0.6f);
        Assert.True(rig.IsShown(GamePlayManager.LevelFailedName));
        Assert.False(rig.HudShown);
        Assert.Equal("120", LevelRig.TextOf(HudNames.FailedXp));
        Assert.Equal("700", LevelRig.TextOf(HudNames.FailedCoins));
        Assert.Single(rig.EventsOf("failed"));
        Assert.Equal(1, admanager.instance!.InterstitialRequests);
        Assert.Equal(1, rig.EventsOf("panel").Count(e => e.GetProperty("name").GetString() == "LevelFailed" && e.GetProperty("shown").GetBoolean()));
    }

    [Fact]
    public void Back_over_the_failure_popup_and_back_again_returns_to_it()
    {
        // Called directly, this fails the level; here it is a short way to reach the failure
        // state. The popup follows about half a second later.
        M.Closewindow();
        rig.Run(0.6f);
        Assert.Equal(eGAME_STATE.LevelFailed, LevelRig.State);
        rig.Back();
        Assert.Equal(eGAME_STATE.ExitPopUp, LevelRig.State);
        Assert.False(GamePlayManager.InPlayArea);
        Assert.False(rig.IsShown(GamePlayManager.LevelFailedName));
        Assert.Equal(1f, Time.TimeScale);

        rig.Back();
        Assert.Equal(eGAME_STATE.LevelFailed, LevelRig.State);
        Assert.True(rig.IsShown(GamePlayManager.LevelFailedName));
        Assert.False(rig.IsShown(GamePlayManager.ExitCanvasName));

        rig.Back();
        // Play on returns to where the prompt came from, so here it leads back to the failure and
        // not to driving.
        rig.Tap(HudNames.PlayOn);
        Assert.Equal(eGAME_STATE.LevelFailed, LevelRig.State);
        Assert.True(rig.IsShown(GamePlayManager.LevelFailedName));
    }

    [Fact]
    public void The_failure_popup_waits_for_the_exit_prompt_opened_in_its_half_second()
    {
        M.Closewindow();
        // Five frames are about 0.08 s, so the prompt opens while the failure popup is still
        // pending.
        rig.Step(5);
        rig.Back();
        // The half second runs out under the prompt. The popup must then stay hidden, and the next
        // back has to bring it up.
        rig.Run(1f);
        Assert.False(rig.IsShown(GamePlayManager.LevelFailedName));
        Assert.Equal(eGAME_STATE.ExitPopUp, LevelRig.State);
        rig.Back();
        Assert.True(rig.IsShown(GamePlayManager.LevelFailedName));
    }

    [Fact]
    public void Play_on_after_back_inside_the_failure_half_second_shows_the_filled_popup_without_the_hud()
    {
        M.AddXp(120);
        Prefs.SetInt("CoinsAvalaibleInGame", 700);
        M.Closewindow();
        rig.Step(5);
        rig.Back();
        Assert.False(rig.HudShown);
        rig.Run(1f);
        // Closing the prompt over driving shows the HUD again, but after a failure it must stay
        // hidden.
        rig.Tap(HudNames.PlayOn);
        Assert.Equal(eGAME_STATE.LevelFailed, LevelRig.State);
        Assert.True(rig.IsShown(GamePlayManager.LevelFailedName));
        Assert.False(rig.HudShown);
        Assert.Equal("120", LevelRig.TextOf(HudNames.FailedXp));
        Assert.Equal("700", LevelRig.TextOf(HudNames.FailedCoins));
        // The popup was held back and shown later, yet the advert is requested once.
        Assert.Equal(1, admanager.instance!.InterstitialRequests);
    }

    [Fact]
    public void The_exit_prompt_draws_above_every_other_popup()
    {
        int exit = rig.Popup(GamePlayManager.ExitCanvasName).GetComponent<Engine.UI.Canvas>()!.SortingOrder;
        foreach ((string name, GameObject popup) in rig.Parts.Popups)
        {
            if (name != GamePlayManager.ExitCanvasName)
            {
                // Strictly lower: an equal order would fail too. A new popup added to the rig's
                // parts is checked here without further work.
                Assert.True(popup.GetComponent<Engine.UI.Canvas>()!.SortingOrder < exit, name + " draws over the exit prompt");
            }
        }
    }

    [Fact]
    public void A_crash_with_a_respawn_point_offers_a_video_keeps_driving_state_and_the_reward_respawns()
    {
        // With a respawn point set, a crash leads to an offer instead of a failure.
        M.repos = new GameObject("Respawn");
        M.repos.Transform.Position = new System.Numerics.Vector3(0f, 0f, -300f);
        // Set by hand so that the release of the brake after the reward can be seen.
        M.mb_IsBreak = true;
        M.EnableVideoPopupCrash();
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.True(rig.IsShown(GamePlayManager.VideoPopupCrashName));
        Assert.False(rig.HudShown);

        // One second of frames must take more than 0.9 from the timer; the 0.1 is tolerance.
        float left = rig.Parts.Countdown.mf_LevelCompleteTimer;
        rig.Run(1f);
        Assert.True(rig.Parts.Countdown.mf_LevelCompleteTimer < left - 0.9f); // the countdown runs under the offer

        // This rig has no train, so the respawn shows in the brake, the throttle and the HUD. The
        // new train itself is checked in the read-out tests.
        rig.WatchVideo();
        Assert.False(rig.IsShown(GamePlayManager.VideoPopupCrashName));
        Assert.True(rig.HudShown);
        Assert.False(M.mb_IsBreak);
        Assert.Equal(0f, rig.Parts.Throttle.Value);
        Assert.Equal(1, admanager.instance!.RewardedWatched);
    }

    [Fact]
    public void Declining_an_offer_fails_the_level_as_a_crash()
    {
        M.repos = new GameObject("Respawn");
        M.EnableVideoPopupCrash();
        rig.Tap(HudNames.CloseVideo);
        // The message carries the whole event log, which shows the path taken if the state is
        // wrong.
        Assert.True(LevelRig.State == eGAME_STATE.LevelFailed, string.Join("\n", rig.Events));
        Assert.True(M.mb_isCrashed);
        Assert.False(rig.IsShown(GamePlayManager.VideoPopupCrashName));
        rig.Run(0.6f);
        Assert.True(rig.IsShown(GamePlayManager.LevelFailedName));
        Assert.Equal("crash", rig.EventsOf("failed").Single().GetProperty("cause").GetString());
    }

    [Fact]
    public void Declining_the_time_offer_fails_for_time()
    {
        // Puts the countdown at zero, and a few frames later the time offer is up. It is declined
        // by a control of the same name as in the crash offer, so the open offer decides the
        // cause.
        rig.Parts.Countdown.UpdateTime(0);
        rig.Step(3);
        Assert.True(rig.IsShown(GamePlayManager.VideoPopupTimeName));
        rig.Tap(HudNames.CloseVideo);
        Assert.Equal(eGAME_STATE.LevelFailed, LevelRig.State);
        Assert.Equal("time", rig.EventsOf("failed").Single().GetProperty("cause").GetString());
    }

    [Fact]
    public void Respawn_without_a_respawn_point_does_nothing()
    {
        M.Respawn();
        Assert.Null(M.repos);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
    }

    [Theory]
    [InlineData(1, new[] { 2f })]
    [InlineData(3, new[] { 6f, 6f, 2f })]
    public void Stops_last_six_seconds_and_the_last_one_two(int stops, float[] lengths)
    {
        // The new rig resets the shared world and store, so from here on rig and M belong to a
        // level that is gone.
        using var level = new LevelRig(stops: stops, times: [90, 60, 45]);
        level.EndTour();
        for (int i = 0; i < stops; i++)
        {
            level.Manager.OnStationStop();
            Assert.Equal(eGAME_STATE.Station, LevelRig.State);
            Assert.Equal(2, level.Manager.iCameraCurrentView);
            // Checks 0.1 s before and 0.1 s after the expected length, so a stop that is too short
            // fails as well as one that is too long.
            level.Run(lengths[i] - 0.1f);
            Assert.Equal(eGAME_STATE.Station, LevelRig.State);
            level.Run(0.2f);
            Assert.NotEqual(eGAME_STATE.Station, LevelRig.State);
        }

        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        // The last stop does not advance the station number: three stops end at 2, a single stop
        // at 0.
        Assert.Equal(stops - 1, level.Manager._iStationNo);
        Assert.True(level.IsShown(GamePlayManager.LevelCompleteName));
        Assert.False(level.HudShown);
        Assert.Contains(level.EventsOf("warning"), w => w.GetProperty("text").GetString() == "Escaped");
    }

    [Fact]
    public void A_departure_check_under_a_video_offer_changes_nothing()
    {
        M.OnStationStop();
        M.repos = new GameObject("Respawn");
        M.EnableVideoPopupCrash();
        // Seven seconds pass the six after which the train would depart. Without the offer the
        // station number would be 1 by then.
        rig.Run(7f);
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        Assert.Equal(3, rig.Data.mi_NoOfStops);
        Assert.Equal(0, M._iStationNo);
    }

    [Fact]
    public void Departure_clears_the_way_ahead_restores_the_view_and_says_go_ahead()
    {
        var blocker = new GameObject("Blocker");
        var trigger = new GameObject("Stop").AddComponent<Engine.Physics.BoxCollider>();
        // Index 0 in both arrays belongs to the first stop. They are filled after the level has
        // started, so the manager has to read them at departure.
        M._StationRoadBlocker = [blocker];
        M._StationTrigger = [trigger];
        // Chooses view 1 before the stop switches to view 2, so a return to 1 proves that the
        // earlier view was remembered.
        M.SetCameraBasedOnTag(1);
        M.OnStationStop();
        // Just past the six seconds of a stop that is not the last.
        rig.Run(6.05f);
        Assert.False(blocker.ActiveSelf);
        Assert.False(trigger.Enabled);
        Assert.Equal(1, M._iStationNo);
        Assert.Equal(1, M.iCameraCurrentView);
        // The message comes later than the departure, so it is looked for about 7.1 s after the
        // stop.
        rig.Run(1.05f);
        Assert.Contains(rig.EventsOf("warning"), w => w.GetProperty("text").GetString() == "Go Ahead for Next Station");
    }

    [Fact]
    public void Completion_stores_stars_and_coins_fills_the_popup_and_logs_it()
    {
        // With one stop, the first stop is also the last, so completion follows after two seconds.
        using var level = new LevelRig(stops: 1);
        level.EndTour();
        level.Manager.AddXp(1000);
        level.Manager.OnStationStop();
        level.Run(2.6f);
        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        // 1000 XP reaches the top threshold: three stars and the full 300 coins, added to an empty
        // store.
        Assert.Equal(3, Prefs.GetInt("StarsGainedInEachLevel1_99"));
        Assert.Equal(300, Prefs.GetInt("CoinsAvalaibleInGame"));
        Assert.Equal("1000", LevelRig.TextOf(HudNames.XpEarned));
        Assert.Equal("300", LevelRig.TextOf(HudNames.RewardEarned));
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(GameObject.FindIncludingInactive("LC_Star" + i)!.GetComponent<Engine.UI.Image>()!.Enabled);
        }

        var complete = level.EventsOf("complete").Single();
        Assert.Equal(3, complete.GetProperty("stars").GetInt32());
        Assert.Equal(1000, complete.GetProperty("xp").GetInt32());
        Assert.Equal(300, complete.GetProperty("coins").GetInt32());
        Assert.Equal(1, admanager.instance!.InterstitialRequests);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(29, 30)]
    [InlineData(30, 1)]
    public void Next_level_advances_and_wraps_after_30(int level, int next)
    {
        // The state and level are set by hand, so the wrap from 30 to 1 is tested without playing
        // a level.
        GlobalVariables.mGameState = eGAME_STATE.LevelComplete;
        GlobalVariables.iCurrentLevel = level;
        M.OnButtonClick("NextLevel");
        Assert.Equal(next, GlobalVariables.iCurrentLevel);
    }

    [Fact]
    public void Rate_and_share_popups_return_to_the_completion_popup()
    {
        GlobalVariables.mGameState = eGAME_STATE.LevelComplete;
        M.OnShowRatePopUp();
        Assert.Equal(eGAME_STATE.Rate, LevelRig.State);
        // Later stores no answer that this test looks for; Cancel and Rate each set a key of their
        // own.
        rig.Tap(HudNames.Later);
        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        Assert.True(rig.IsShown(GamePlayManager.LevelCompleteName));

        M.OnShowRatePopUp();
        rig.Tap(HudNames.Cancel);
        Assert.Equal(1, Prefs.GetInt("CanclRatingForCurrentGame"));
        // The popup opens again after a cancel, since Rate can be tapped next. The stored rating
        // is what keeps it closed later.
        M.OnShowRatePopUp();
        rig.Tap(HudNames.Rate);
        Assert.Equal(1, Prefs.GetInt("DoneWithRating"));
        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        M.OnShowRatePopUp(); // once rated, never again
        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);

        // Share has to be on screen to be tapped, so the completion popup is opened explicitly.
        Popups.Open(rig.Popup(GamePlayManager.LevelCompleteName));
        rig.Tap(HudNames.Share);
        Assert.Equal(eGAME_STATE.Share, LevelRig.State);
        Assert.True(rig.IsShown(GamePlayManager.SharePopUpName));
        Assert.False(rig.IsShown(GamePlayManager.LevelCompleteName));
        rig.Tap(HudNames.Cancel);
        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        rig.Tap(HudNames.Share);
        // Back must do the same as Cancel in this popup.
        rig.Back();
        Assert.Equal(eGAME_STATE.LevelComplete, LevelRig.State);
        Assert.False(rig.IsShown(GamePlayManager.SharePopUpName));
    }

    [Fact]
    public void Lights_toggle_only_without_an_instruction()
    {
        rig.Tap(HudNames.Light);
        Assert.True(M.isLightsOn);
        M.ChangeInstructionState(e_INSTRUCTION_STATE.Signals);
        rig.Tap(HudNames.Light);
        // Still on: during an instruction the second tap is ignored, where it would otherwise
        // switch the lights off.
        Assert.True(M.isLightsOn);
    }

    [Fact]
    public void Back_in_the_pause_popup_resumes()
    {
        rig.Tap(HudNames.Pause);
        // Without this wait the state would still be Station, and back would be tested in the
        // wrong state.
        rig.Run(1f);
        rig.Back();
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.HudShown);
    }

    [Fact]
    public void Exit_on_the_prompt_over_the_completion_popup_leaves_the_level()
    {
        // Registered before the exit, so that the scene change has a scene to build.
        SceneManager.Register("MenuScene", () => new GameObject("Menu"));
        GlobalVariables.mGameState = eGAME_STATE.LevelComplete;
        rig.Back();
        Assert.Equal(eGAME_STATE.ExitPopUp, LevelRig.State);
        // From driving, the same button fails the level; over a completed level it loads the menu.
        // The extra frame gives the scene change time to happen.
        rig.Tap(HudNames.Exit);
        rig.Step();
        Assert.Equal("MenuScene", SceneManager.ActiveSceneName);
        Assert.Equal("MenuScene", GlobalVariables.sSceneToBeLoaded);
    }
}
