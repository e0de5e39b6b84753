using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Host;
using RaptorRails.Services.Overlays;

namespace RaptorRails.Services;

/// <summary>
/// The advert layer: one long-lived component over two advert networks behind <see cref="IAdNetwork"/>
/// (on the desktop, two <see cref="StandInNetwork"/>s). Per format a priority decides which network is
/// tried first; every full-screen advert that closes is followed by one load of the next; an advert
/// that is not ready shows nothing, is logged and starts a load. The networks answer on their own
/// threads: every effect of an answer (the reward, the ready flags, the next load) is handed to the
/// game's thread first. The primary network starts only after the player's consent
/// (<see cref="UmpManagerz"/>); the second one starts on its own.
/// </summary>
// the advert layer keeps the name every caller knows it by
#pragma warning disable CS8981
public sealed class admanager : Behaviour, IAdNetworkListener
#pragma warning restore CS8981
{
    public const string PrimaryName = "primary";
    public const string SecondName = "second";

    /// <summary>The layer of this run.</summary>
    public static admanager? instance;

    public bool AdmobPriorityInter;
    public bool OstrelPriorityInter;
    public bool AdmobPriorityRewarded;
    public bool OstrelPriorityRewarded;

    public string AppID = "";
    public string bannerAdId1 = "";
    public string bannerAdId2 = "";
    public string bannerAdId3 = "";
    public string bannerAdId4 = "";
    public string bannerAdId5 = "";
    public string InterstitialAdID = "";
    public string rewarded_Ad_ID = "";
    public string OstrelAdId = "";
    public bool OstrelTestMood;

    /// <summary>The primary network reported its start.</summary>
    public bool isInitialized;

    /// <summary>The second network has an interstitial, respectively a rewarded video, loaded and not yet shown.</summary>
    public bool ostrelInterstitital;
    public bool ostrelRewarded;

    /// <summary>The reward of the last rewarded request, or none.</summary>
    public Action? completeAction;

    private bool wantsBottomRight;
    private float interstitialGap;
    private double lastInterstitialAt;
    private bool primaryInterstitialPresent;
    private bool primaryRewardedPresent;
    private bool initializationAsked;

    /// <summary>The primary network (tests look at it).</summary>
    public IAdNetwork Primary { get; private set; } = null!;

    /// <summary>The second network.</summary>
    public IAdNetwork Second { get; private set; } = null!;

    /// <summary>Interstitials asked for this run.</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Rewarded videos watched to the end this run.</summary>
    public int RewardedWatched { get; private set; }

    /// <summary>Raised when an interstitial is asked for.</summary>
    public static event Action? InterstitialRequested;

    /// <summary>Makes the networks for new layers; tests put their own here.</summary>
    internal static Func<ServiceSettings, (IAdNetwork Primary, IAdNetwork Second)> NetworkFactory { get; set; } = DefaultNetworks;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        ServicesPump.Install();
        Configure(ServiceSettings.Current);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        Second.Initialize(OstrelAdId, OstrelTestMood, this);

        // a run that did not start in the start-up scene has no consent step: an answer given before still holds
        if (GameObject.GetComponent<UmpManagerz>() == null && Engine.Store.Prefs.IsOpen
            && Engine.Store.Prefs.GetString(UmpManagerz.ConsentKey, "") == UmpManagerz.Accepted)
        {
            Initialization();
        }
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

    /// <summary>
    /// Builds what a full-screen advert shows, hidden, so the frame that shows the first one (a
    /// level's completion) does not build it; a level calls this while it sets up.
    /// </summary>
    public static void PrepareShow() => AdvertScreen.Prepare();

    /// <summary>Forgets the layer; for test runs that share one process.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        NetworkFactory = DefaultNetworks;
    }

    private static (IAdNetwork, IAdNetwork) DefaultNetworks(ServiceSettings s) => (
        new StandInNetwork(PrimaryName, s.primaryNetwork, reportsRewardSeparately: true, s.interstitialSeconds, s.rewardedSeconds),
        new StandInNetwork(SecondName, s.secondNetwork, reportsRewardSeparately: false, s.interstitialSeconds, s.rewardedSeconds));

    private void Configure(ServiceSettings s)
    {
        AdmobPriorityInter = s.AdmobPriorityInter;
        OstrelPriorityInter = s.OstrelPriorityInter;
        AdmobPriorityRewarded = s.AdmobPriorityRewarded;
        OstrelPriorityRewarded = s.OstrelPriorityRewarded;
        AppID = s.AppID;
        bannerAdId1 = s.bannerAdId1;
        bannerAdId2 = s.bannerAdId2;
        bannerAdId3 = s.bannerAdId3;
        bannerAdId4 = s.bannerAdId4;
        bannerAdId5 = s.bannerAdId5;
        InterstitialAdID = s.InterstitialAdID;
        rewarded_Ad_ID = s.rewarded_Ad_ID;
        OstrelAdId = s.OstrelAdId;
        OstrelTestMood = s.OstrelTestMood;
        interstitialGap = s.interstitialGapSeconds;
        lastInterstitialAt = Time.UnscaledTime;
        (Primary, Second) = NetworkFactory(s);
    }

    /// <summary>The pump's per-frame step: the networks see the time.</summary>
    internal void StepNetworks()
    {
        double now = Time.UnscaledTime;
        Primary.Step(now);
        Second.Step(now);
    }

    // ---- start-up ----------------------------------------------------------------------------

    /// <summary>Starts the primary network (after consent) and asks for its first rewarded video.</summary>
    public void Initialization()
    {
        if (!isInitialized && !initializationAsked)
        {
            initializationAsked = true;
            Primary.Initialize(AppID, false, this);
        }

        RequestPrimary(AdFormat.Rewarded);
    }

    // ---- interstitials -----------------------------------------------------------------------

    /// <summary>An interstitial between screens, from the network the priorities choose, if one is ready.</summary>
    public void ShowGenericVideoAd()
    {
        InterstitialRequests++;
        InterstitialRequested?.Invoke();
        if (Time.UnscaledTime - lastInterstitialAt < interstitialGap)
        {
            Log.Info($"adverts: interstitial held back (less than {interstitialGap:0} s since the start or the last one)");
            EventLog.Advert("interstitial", "none", "held back");
            return;
        }

        if (AdmobPriorityInter)
        {
            if (!primaryInterstitialPresent)
            {
                RequestPrimary(AdFormat.Interstitial);
                TrySecondInterstitial();
            }
            else if (Primary.IsLoaded(AdFormat.Interstitial))
            {
                ShowOn(Primary, AdFormat.Interstitial);
            }
            else
            {
                NotReady(Primary, AdFormat.Interstitial, "Interstitial ad not ready at the moment!");
            }
        }
        else if (OstrelPriorityInter)
        {
            if (ostrelInterstitital)
            {
                ShowOn(Second, AdFormat.Interstitial);
            }
            else if (primaryInterstitialPresent && Primary.IsLoaded(AdFormat.Interstitial))
            {
                ShowOn(Primary, AdFormat.Interstitial);
            }
            else
            {
                NotReady(Second, AdFormat.Interstitial, "Interstitial ad not ready at the moment! Please try again later!");
                LoadSecond(AdFormat.Interstitial);
            }
        }
        else
        {
            Log.Info("adverts: interstitials are off (no network has priority)");
        }
    }

    private void TrySecondInterstitial()
    {
        if (ostrelInterstitital)
        {
            ShowOn(Second, AdFormat.Interstitial);
            return;
        }

        NotReady(Second, AdFormat.Interstitial, "Interstitial ad not ready at the moment! Please try again later!");
        LoadSecond(AdFormat.Interstitial);
    }

    // ---- rewarded videos ---------------------------------------------------------------------

    /// <summary>A rewarded video whose <paramref name="action"/> runs only when it is watched to the end.</summary>
    public void ShowRewardedVideAdGeneric(Action? action)
    {
        completeAction = action;
        if (AdmobPriorityRewarded)
        {
            if (!primaryRewardedPresent)
            {
                RequestPrimary(AdFormat.Rewarded);
                TrySecondRewarded();
            }
            else if (Primary.IsLoaded(AdFormat.Rewarded))
            {
                ShowOn(Primary, AdFormat.Rewarded);
            }
            else
            {
                NotReady(Primary, AdFormat.Rewarded, "Rewarded Video ad not loaded");
            }
        }
        else if (OstrelPriorityRewarded)
        {
            if (ostrelRewarded)
            {
                ShowOn(Second, AdFormat.Rewarded);
            }
            else
            {
                ShowPrimaryRewarded();
            }
        }
        else
        {
            Log.Info("adverts: rewarded videos are off (no network has priority)");
        }
    }

    private void ShowPrimaryRewarded()
    {
        if (primaryRewardedPresent && Primary.IsLoaded(AdFormat.Rewarded))
        {
            ShowOn(Primary, AdFormat.Rewarded);
            return;
        }

        RequestPrimary(AdFormat.Rewarded);
        NotReady(Primary, AdFormat.Rewarded, "Rewarded Video ad not loaded");
    }

    private void TrySecondRewarded()
    {
        if (ostrelRewarded)
        {
            ShowOn(Second, AdFormat.Rewarded);
            return;
        }

        NotReady(Second, AdFormat.Rewarded, "Rewarded video is not ready at the moment! Please try again later!");
        LoadSecond(AdFormat.Rewarded);
    }

    // ---- banners -----------------------------------------------------------------------------

    /// <summary>A primary-network banner at a corner (replacing the one there); bottom-right also brings the second network's banner once it has started.</summary>
    public void ShowBanner(BannerPosition position)
    {
        HideBanner(position);
        if (isInitialized)
        {
            BannerOverlay.Show(position, PrimaryName);
            EventLog.Advert("banner", PrimaryName, "shown");
        }

        if (position == BannerPosition.BottomRight)
        {
            wantsBottomRight = true;
            if (!IsInvoking(nameof(CheckSecondBanner)))
            {
                InvokeRepeating(nameof(CheckSecondBanner), 0f, 0.5f);
            }
        }
    }

    public void HideBanner(BannerPosition position)
    {
        BannerOverlay.Hide(position);
        if (position == BannerPosition.BottomRight)
        {
            wantsBottomRight = false;
            CancelInvoke(nameof(CheckSecondBanner));
        }
    }

    /// <summary>Every half second while a page wants the bottom-right banner: the second network's banner once it has one.</summary>
    public void CheckSecondBanner()
    {
        if (!wantsBottomRight)
        {
            CancelInvoke(nameof(CheckSecondBanner));
            return;
        }

        if (Second.IsInitialized && Second.IsLoaded(AdFormat.Banner))
        {
            CancelInvoke(nameof(CheckSecondBanner));
            BannerOverlay.Show(BannerPosition.BottomRight, SecondName);
            EventLog.Advert("banner", SecondName, "shown");
        }
    }

    // ---- loads and shows ---------------------------------------------------------------------

    /// <summary>A new primary-network advert of the format: the current one is dropped first; a load under way already counts.</summary>
    private void RequestPrimary(AdFormat format)
    {
        if (!isInitialized && !initializationAsked)
        {
            Log.Info($"adverts: the primary network is off (no consent); no {FormatName(format)} is asked of it");
            return;
        }

        if (Primary.IsLoading(format))
        {
            return;
        }

        SetPresent(format, false);
        Primary.Destroy(format);
        Primary.Load(format, format == AdFormat.Interstitial ? InterstitialAdID : rewarded_Ad_ID);
    }

    private void LoadSecond(AdFormat format)
    {
        if (Second.IsInitialized && !Second.IsLoading(format) && !Second.IsLoaded(format))
        {
            Second.Load(format, OstrelUnit(format));
        }
    }

    private static string OstrelUnit(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial_Android",
        AdFormat.Rewarded => "Rewarded_Android",
        _ => "Banner_Android",
    };

    private void ShowOn(IAdNetwork network, AdFormat format)
    {
        if (network == Second)
        {
            // the flag goes with the advert: it is used up once shown
            if (format == AdFormat.Interstitial)
            {
                ostrelInterstitital = false;
            }
            else
            {
                ostrelRewarded = false;
            }
        }

        EventLog.Advert(FormatName(format), network.Name, "shown");
        Log.Info($"adverts: showing a {FormatName(format)} of the {network.Name} network");
        network.Show(format);
    }

    private static void NotReady(IAdNetwork network, AdFormat format, string message)
    {
        Log.Info("adverts: " + message);
        EventLog.Advert(FormatName(format), network.Name, "not ready");
    }

    private void SetPresent(AdFormat format, bool present)
    {
        if (format == AdFormat.Interstitial)
        {
            primaryInterstitialPresent = present;
        }
        else if (format == AdFormat.Rewarded)
        {
            primaryRewardedPresent = present;
        }
    }

    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "banner",
    };

    private void PayReward()
    {
        RewardedWatched++;
        Action? a = completeAction;
        if (a == null)
        {
            return;
        }

        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"adverts: the reward failed: {e}");
        }
    }

    // ---- the networks' answers (any thread) ---------------------------------------------------

    public void OnInitialized(IAdNetwork network) => MainThread.Run(() =>
    {
        Log.Info($"adverts: the {network.Name} network has started");
        if (network == Primary)
        {
            isInitialized = true;
            RequestPrimary(AdFormat.Interstitial);
        }
        else
        {
            LoadSecond(AdFormat.Interstitial);
            LoadSecond(AdFormat.Rewarded);
            LoadSecond(AdFormat.Banner);
        }
    });

    public void OnLoaded(IAdNetwork network, AdFormat format) => MainThread.Run(() =>
    {
        Log.Info($"adverts: the {network.Name} network loaded a {FormatName(format)}");
        if (network == Primary)
        {
            SetPresent(format, true);
        }
        else if (format == AdFormat.Interstitial)
        {
            ostrelInterstitital = true;
        }
        else if (format == AdFormat.Rewarded)
        {
            ostrelRewarded = true;
        }
        else if (wantsBottomRight)
        {
            CheckSecondBanner();
        }
    });

    public void OnLoadFailed(IAdNetwork network, AdFormat format, string error) => MainThread.Run(() =>
    {
        Log.Info($"adverts: the {network.Name} network could not load a {FormatName(format)}: {error}");
        if (network == Primary)
        {
            SetPresent(format, false);
        }
    });

    public void OnShowFailed(IAdNetwork network, AdFormat format, string error) => MainThread.Run(() =>
    {
        Log.Info($"adverts: the {network.Name} network could not show a {FormatName(format)}: {error}");
        EventLog.Advert(FormatName(format), network.Name, "failed");
        NextAfterClose(network, format);
    });

    public void OnRewardEarned(IAdNetwork network) => MainThread.Run(() =>
    {
        Log.Info($"adverts: reward earned on the {network.Name} network");
        PayReward();
    });

    public void OnClosed(IAdNetwork network, AdFormat format, bool completed) => MainThread.Run(() =>
    {
        EventLog.Advert(FormatName(format), network.Name, completed ? "completed" : "closed early");
        if (format == AdFormat.Rewarded && completed && !network.ReportsRewardSeparately)
        {
            PayReward();
        }

        NextAfterClose(network, format);
    });

    /// <summary>One load of the next advert after every close (or failed show).</summary>
    private void NextAfterClose(IAdNetwork network, AdFormat format)
    {
        if (format == AdFormat.Interstitial)
        {
            lastInterstitialAt = Time.UnscaledTime;
        }

        if (network == Primary)
        {
            RequestPrimary(format);
        }
        else
        {
            LoadSecond(format);
        }
    }
}
