using Engine.Scene;
using RaptorRails.Services;
using RaptorRails.UI;

namespace RaptorRails.Level;

/// <summary>
/// The controls of a video offer ("VideoPopupCrash", "VideoPopupTime"): "WatchVideo" asks for a
/// rewarded video whose reward continues the level (respawn, or 30 more seconds); "CloseVideo"
/// declines and the level fails.
/// </summary>
public sealed class VideoOfferPage : Behaviour, IButtonPage
{
    public const string WatchName = HudNames.WatchVideo;
    public const string CloseName = HudNames.CloseVideo;

    /// <summary>The rewarded-video kind (<see cref="BtnAct_AdsRelated.WatchToResume"/> or <see cref="BtnAct_AdsRelated.WatchToResetTime"/>).</summary>
    public int RewardKind = BtnAct_AdsRelated.WatchToResume;

    public void OnButtonClick(string name)
    {
        switch (name)
        {
            case WatchName:
                SoundController.Instance?.OnButtonClick();
                BtnAct_AdsRelated.RequestRewardVideo(RewardKind);
                break;
            case CloseName:
                SoundController.Instance?.OnButtonClick();
                GamePlayManager.Instance?.Closewindow();
                break;
        }
    }
}
