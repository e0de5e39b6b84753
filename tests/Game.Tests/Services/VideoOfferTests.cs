/*
 * Drives a LevelRig through the crash offer and the time offer, starting a video from the popup
 * and skipping it before its end. In both cases the popup must still be up and the state behind it
 * unchanged; the crash test then watches a video through and sees the respawn.
 */
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Services.Overlays;

namespace Game.Tests.Services;

/// <summary>The level's two video offers pay only for a video watched to its end; a skipped one leaves the offer as it was.</summary>
[Collection("World")]
public sealed class VideoOfferTests : IDisposable
{
    private readonly LevelRig rig = new(train: LevelRig.StandingTrain());

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_skipped_crash_video_does_not_respawn_and_the_offer_stays()
    {
        rig.EndTour();
        rig.Run(1f);
        // The crash is staged by hand, with a respawn object, the break flag and a direct call
        // that opens the popup, so no collision has to be simulated.
        rig.Manager.repos = new Engine.Scene.GameObject("Respawn");
        rig.Manager.mb_IsBreak = true;
        rig.Manager.EnableVideoPopupCrash();

        rig.Tap("WatchVideo");
        Assert.True(AdvertScreen.IsOpen);
        rig.Run(1f);
        rig.Tap(AdvertScreen.SkipName);
        rig.Run(0.5f);
        Assert.True(rig.IsShown(GamePlayManager.VideoPopupCrashName));
        Assert.True(rig.Manager.mb_IsBreak);
        Assert.False(rig.HudShown);

        // the offer can still be taken: a video watched to its end respawns
        rig.Run(0.5f);
        rig.WatchVideo();
        Assert.False(rig.IsShown(GamePlayManager.VideoPopupCrashName));
        Assert.True(rig.HudShown);
        Assert.False(rig.Manager.mb_IsBreak);
    }

    [Fact]
    public void A_skipped_time_video_does_not_reset_the_countdown()
    {
        rig.EndTour();
        // One second is left and 1.5 s are run, so the countdown passes zero and the time offer
        // comes up by itself.
        rig.Parts.Countdown.UpdateTime(1);
        rig.Run(1.5f);
        Assert.True(rig.IsShown(GamePlayManager.VideoPopupTimeName));

        rig.Tap("WatchVideo");
        rig.Run(1f);
        rig.Tap(AdvertScreen.SkipName);
        rig.Step(2);
        Assert.True(rig.IsShown(GamePlayManager.VideoPopupTimeName));
        // A countdown still below zero shows that no seconds were granted, since a paid offer
        // would have lifted it.
        Assert.True(rig.Parts.Countdown.mf_LevelCompleteTimer < 0f);
        Assert.Equal(eGAME_STATE.GamePlay, LevelRig.State);
        Assert.Contains(rig.EventsOf("advert"), e => e.GetProperty("outcome").GetString() == "closed early");
    }
}
