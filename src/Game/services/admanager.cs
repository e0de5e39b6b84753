using Engine.Core;
using Engine.Scene;

namespace RaptorRails.Services;

/// <summary>
/// The advert layer, as the game sees it: interstitial requests and rewarded videos. Until the
/// advert networks are in the game, this stand-in shows no adverts: an interstitial request is
/// only logged, and a rewarded video counts as watched to the end the moment it is asked for, so
/// its reward is paid at once. Nothing is ever granted without that request, which only a
/// "WatchVideo" control of an offer makes.
/// </summary>
// the advert layer keeps the name every caller knows it by
#pragma warning disable CS8981
public sealed class admanager : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The layer of this run.</summary>
    public static admanager? instance;

    /// <summary>The reward of the last rewarded request, or none.</summary>
    public Action? completeAction;

    /// <summary>Interstitials asked for this run (for tests and the log).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Rewarded videos watched this run.</summary>
    public int RewardedWatched { get; private set; }

    /// <summary>Raised when an interstitial is asked for (the stand-in shows none).</summary>
    public static event Action? InterstitialRequested;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The layer, created on its own kept-alive object the first time it is needed.</summary>
    public static admanager Ensure()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            return instance;
        }

        return new GameObject("admanager").AddComponent<admanager>();
    }

    /// <summary>Forgets the layer; for test runs that share one process.</summary>
    internal static void ResetForTests() => instance = null;

    /// <summary>An interstitial between screens; the stand-in logs the request and shows nothing.</summary>
    public void ShowGenericVideoAd()
    {
        InterstitialRequests++;
        Log.Info("adverts: interstitial requested (no advert network in this build)");
        InterstitialRequested?.Invoke();
    }

    /// <summary>A rewarded video; the stand-in counts it as watched to the end and pays <paramref name="action"/> at once.</summary>
    public void ShowRewardedVideAdGeneric(Action? action)
    {
        completeAction = action;
        RewardedWatched++;
        Log.Info("adverts: rewarded video watched (stand-in); paying the reward");
        action?.Invoke();
    }
}
