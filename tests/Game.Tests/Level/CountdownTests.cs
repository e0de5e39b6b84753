/*
 * Checks the countdown's text, colours and timing. CountdownFormatTests calls the two formatting
 * functions directly and needs no level. CountdownTests plays a real level through LevelRig, whose
 * stretches are 90, 20 and 45 seconds; its tests end the opening tour before expecting the count
 * to move, shorten the wait with UpdateTime, and then advance game time with Run.
 */
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Level;

public sealed class CountdownFormatTests
{
    /// <summary>
    /// Seconds are rounded up before they are split: 59.2 becomes 60 and reads 01:00, and 0.4 still
    /// shows 00:01. Below zero that means towards zero, so -2.5 reads -02, and minutes and seconds
    /// each carry the sign: -61 gives -01:-01.
    /// </summary>
    [Theory]
    [InlineData(90, "01:30")]
    [InlineData(5, "00:05")]
    [InlineData(0, "00:00")]
    [InlineData(6000, "100:00")]
    [InlineData(59.2f, "01:00")]
    [InlineData(59f, "00:59")]
    [InlineData(0.4f, "00:01")]
    [InlineData(-2.5f, "00:-02")]
    [InlineData(-3f, "00:-03")]
    [InlineData(-61f, "-01:-01")]
    public void Read_out(float seconds, string text) => Assert.Equal(text, GameTimerHandler.FormatRunning(seconds));

    /// <summary>
    /// Unlike the countdown, this clock drops fractions: 75.4 s gives 75.4 / 60 = 1.25, so 1
    /// minute, and a remainder of 15.4, so 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "Time - 01 : 15")]
    [InlineData(0f, "Time - 00 : 00")]
    [InlineData(3599.9f, "Time - 59 : 59")]
    public void Count_up_clock(float seconds, string text) =>
        Assert.Equal(text, TimerForLevels.Format((int)(seconds / 60f), (int)(seconds % 60f)));
}

[Collection("World")]
public sealed class CountdownTests : IDisposable
{
    private readonly LevelRig rig = new(times: [90, 20, 45]);

    public void Dispose() => rig.Dispose();

    private GameTimerHandler Timer => rig.Parts.Countdown;

    private Text Readout => Timer.GetComponent<Text>()!;

    [Fact]
    public void The_first_stretch_shows_at_once_and_stands_still_until_driving()
    {
        Assert.Equal("01:30", Readout.Content);
        rig.Run(5f); // the opening tour: not counted
        Assert.Equal("01:30", Readout.Content);
        rig.EndTour();
        // 90 - 31.05 = 58.95 s left, which rounds up to 59.
        rig.Run(31.05f);
        Assert.Equal("00:59", Readout.Content);
    }

    [Fact]
    public void Blinks_in_the_last_five_seconds_and_a_time_reward_restores_the_base_colour()
    {
        rig.EndTour();
        Timer.UpdateTime(6);
        // 5.5 s are left here, still outside the alert.
        rig.Run(0.5f);
        Assert.Equal(Timer.BaseColor, Readout.Color);
        rig.Run(0.52f); // 5.0 s left: alert at once
        Assert.Equal(Timer.AlertColor, Readout.Color);
        rig.Run(0.9f);
        Assert.Equal(Timer.AlertColor, Readout.Color);
        rig.Run(0.15f); // 1 s later: base
        Assert.Equal(Timer.BaseColor, Readout.Color);
        rig.Run(1f);
        Assert.Equal(Timer.AlertColor, Readout.Color);

        rig.Manager.ResetTimeFromVideo();
        rig.Step();
        Assert.Equal(Timer.BaseColor, Readout.Color);
        // Compared to one decimal, because the step just run may already have counted a little off
        // the 30 seconds.
        Assert.Equal(30f, Timer.mf_LevelCompleteTimer, 1);
    }

    [Fact]
    public void Pausing_freezes_the_count_and_the_blinking()
    {
        rig.EndTour();
        Timer.UpdateTime(3);
        rig.Run(0.3f);
        rig.Tap(HudNames.Pause);
        rig.Run(1f); // the pause lands
        Assert.Equal(eGAME_STATE.Pause, LevelRig.State);
        // Taken after the pause has landed, since the count may still run between the tap and the
        // Pause state.
        float left = Timer.mf_LevelCompleteTimer;
        Color colour = Readout.Color;
        rig.Run(3f);
        Assert.Equal(left, Timer.mf_LevelCompleteTimer);
        Assert.Equal(colour, Readout.Color);
    }

    [Fact]
    public void Running_out_brakes_and_offers_time_and_the_count_goes_on_below_zero_under_the_offer()
    {
        rig.EndTour();
        Timer.UpdateTime(1);
        rig.Run(1.5f);
        Assert.True(rig.Manager.mb_IsBreak);
        Assert.Equal(0f, rig.Manager.f_DiffInSpeed);
        Assert.True(rig.IsShown(GamePlayManager.VideoPopupTimeName));
        Assert.False(rig.HudShown);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        // 1 s minus the 1.5 s run is about -0.5; the looser bound leaves room for frame steps.
        Assert.True(Timer.mf_LevelCompleteTimer < -0.3f);

        rig.WatchVideo();
        Assert.False(rig.IsShown(GamePlayManager.VideoPopupTimeName));
        Assert.True(rig.HudShown);
        Assert.False(rig.Manager.mb_IsBreak);
        Assert.Equal("00:30", Readout.Content);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
    }

    [Fact]
    public void Departing_a_station_sets_the_next_stretch_and_the_time_left_is_lost()
    {
        rig.EndTour();
        Timer.UpdateTime(12);
        rig.Manager.OnStationStop();
        Assert.Equal(eGAME_STATE.Station, LevelRig.State);
        rig.Run(6.1f);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        // The 12 s left are dropped, not added, or this would read 00:32. Rounding up keeps 00:20
        // on show for the first second after departure.
        Assert.Equal("00:20", Readout.Content);
    }
}
