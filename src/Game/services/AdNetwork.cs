namespace RaptorRails.Services;

/// <summary>The three advert formats.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>What an advert network reports back. Networks call these on their own threads.</summary>
public interface IAdNetworkListener
{
    void OnInitialized(IAdNetwork network);

    void OnLoaded(IAdNetwork network, AdFormat format);

    void OnLoadFailed(IAdNetwork network, AdFormat format, string error);

    void OnShowFailed(IAdNetwork network, AdFormat format, string error);

    /// <summary>A rewarded video was watched to the end (networks that report the reward on its own).</summary>
    void OnRewardEarned(IAdNetwork network);

    /// <summary>A full-screen advert closed; <paramref name="completed"/> when it ran to its end.</summary>
    void OnClosed(IAdNetwork network, AdFormat format, bool completed);
}

/// <summary>One advert network as the advert layer drives it.</summary>
public interface IAdNetwork
{
    /// <summary>"primary" or "second", as the event log names it.</summary>
    string Name { get; }

    bool IsInitialized { get; }

    /// <summary>True when the network reports an earned reward by itself before the close, rather than in the close's state.</summary>
    bool ReportsRewardSeparately { get; }

    void Initialize(string appId, bool testMode, IAdNetworkListener listener);

    /// <summary>Asks for an advert of a format; the answer is <see cref="IAdNetworkListener.OnLoaded"/> or <see cref="IAdNetworkListener.OnLoadFailed"/>.</summary>
    void Load(AdFormat format, string unitId);

    /// <summary>True when an advert of the format is loaded and not yet shown.</summary>
    bool IsLoaded(AdFormat format);

    /// <summary>True while a load of the format is under way.</summary>
    bool IsLoading(AdFormat format);

    /// <summary>Shows the loaded full-screen advert of the format.</summary>
    void Show(AdFormat format);

    /// <summary>Drops the format's loaded advert and any load under way.</summary>
    void Destroy(AdFormat format);

    /// <summary>The game's clock moved on (unscaled seconds since start); due answers are given.</summary>
    void Step(double now);
}
