using Engine.Core;
using Engine.Scene;
using RaptorRails.Level;

namespace RaptorRails.Services;

/// <summary>
/// The rewarded-video controls of a page: each asks the advert layer for a video of one kind, whose
/// reward is paid only when the video is watched to the end; and the maker's pages.
/// </summary>
public sealed class BtnAct_AdsRelated : Behaviour
{
    public const int Coins = 0;
    public const int Unlock = 1;
    public const int WatchToResume = 2;
    public const int WatchToResetTime = 3;

    public static BtnAct_AdsRelated? myScript;

    /// <summary>Train selection's unlock reward (<c>TrainSelectionHandler.VideoRewardedForcefully</c>), set by that page.</summary>
    public static Action? UnlockReward { get; set; }

    protected override void Awake() => myScript = this;

    protected override void OnDestroy()
    {
        if (myScript == this)
        {
            myScript = null;
        }
    }

    /// <summary>Asks for a rewarded video of kind <paramref name="Count"/>: 0 coins, 1 unlock, 2 watch to resume, 3 watch to reset time.</summary>
    public void Call_RewardVideo(int Count) => RequestRewardVideo(Count);

    /// <summary>The maker's social-network page.</summary>
    public void Call_Like() => AdsManager.Ensure().OpenSocialPage();

    /// <summary>The maker's developer listing in the store.</summary>
    public void Call_MoreGames() => AdsManager.Ensure().OpenDeveloperPage();

    /// <summary>The same request without a page component (the level's video offers). Any other kind does nothing.</summary>
    public static void RequestRewardVideo(int Count)
    {
        Action? reward = Count switch
        {
            Coins => static () => AdsManager.Ensure().CoinsReward(),
            Unlock => static () => UnlockReward?.Invoke(),
            WatchToResume => static () => GamePlayManager.Instance?.Respawn(),
            WatchToResetTime => static () => GamePlayManager.Instance?.ResetTimeFromVideo(),
            _ => null,
        };

        if (reward == null)
        {
            Log.Info($"adverts: no rewarded video of kind {Count}");
            return;
        }

        AdsManager.Ensure();
        admanager.Ensure().ShowRewardedVideAdGeneric(reward);
    }
}
