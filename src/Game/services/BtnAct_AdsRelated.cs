using Engine.Core;
using Engine.Scene;
using RaptorRails.Level;

namespace RaptorRails.Services;

/// <summary>The rewarded-video controls of a page: each asks the advert layer for a video of one kind and names its reward.</summary>
public sealed class BtnAct_AdsRelated : Behaviour
{
    public const int Coins = 0;
    public const int Unlock = 1;
    public const int WatchToResume = 2;
    public const int WatchToResetTime = 3;

    public static BtnAct_AdsRelated? myScript;

    /// <summary>Train selection's unlock reward, once that page is in the game.</summary>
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

    /// <summary>The same request without a page component (the level's video offers).</summary>
    public static void RequestRewardVideo(int Count)
    {
        Action? reward = Count switch
        {
            Coins => static () => AdsManager.Ensure().CoinsReward(),
            Unlock => UnlockReward,
            WatchToResume => static () => GamePlayManager.Instance?.Respawn(),
            WatchToResetTime => static () => GamePlayManager.Instance?.ResetTimeFromVideo(),
            _ => null,
        };

        if (reward == null)
        {
            Log.Info($"adverts: no rewarded video of kind {Count}");
            return;
        }

        admanager.Ensure().ShowRewardedVideAdGeneric(reward);
    }
}
