namespace RaptorRails.Services;

/// <summary>How one stand-in advert network behaves: how long a load takes, how often it fills, how often a show fails.</summary>
public sealed record NetworkSettings
{
    /// <summary>Seconds (of unscaled game time) from a load request to its answer.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>Chance, 0 to 1, that a load fills; otherwise it answers "no fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Chance, 0 to 1, that a loaded advert fails when it is shown (nothing shows, nothing is paid).</summary>
    public float FailureRate { get; init; }
}

/// <summary>
/// The configuration of the game's services: the first scene, the links, the bonuses and the promo
/// code, the advert networks' identifiers and priorities, and how the stand-in networks behave. Read by
/// <see cref="ServiceSettingsFile"/> from the settings file that ships with the game and the one in the
/// data folder; the defaults here are what a missing or refused file leaves.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>Most characters a promo code may have.</summary>
    public const int PromoCodeMaxLength = 32;

    public string nextSceneName { get; init; } = "MenuScene";

    /// <summary>The store target of "more games": a package name (it contains "com.") or a publisher name.</summary>
    public string moreGamesPackage { get; init; } = "";

    /// <summary>The store's page of an application; "{id}" stands for the application's identifier.</summary>
    public string storePageUrl { get; init; } = "";

    /// <summary>The store's search for a publisher; "{name}" stands for the publisher's name.</summary>
    public string storeSearchUrl { get; init; } = "";

    /// <summary>The maker's social-network page ("Like").</summary>
    public string socialPageUrl { get; init; } = "";

    /// <summary>The maker's developer listing in the store.</summary>
    public string developerPageUrl { get; init; } = "";

    /// <summary>The page of the web view.</summary>
    public string exitPageUrl { get; init; } = "";

    public string shareFBUrl { get; init; } = "";

    public string shareWhatsappUrl { get; init; } = "";

    public string shareTwitterUrl { get; init; } = "";

    public string shareGPlusUrl { get; init; } = "";

    /// <summary>The pages the four free-coin offers open (empty: the offer opens nothing).</summary>
    public string freeCoinsLikeUrl { get; init; } = "";

    public string freeCoinsSubUrl { get; init; } = "";

    public string freeCoinsFollowUrl { get; init; } = "";

    public string freeCoinsDownloadUrl { get; init; } = "";

    public int rateBonus { get; init; }

    public int shareBonus { get; init; }

    /// <summary>The one promo code accepted; empty accepts none.</summary>
    public string promoSuccessCode { get; init; } = "";

    public int promoCoins { get; init; }

    /// <summary>Package names the installed-app checks answer yes for.</summary>
    public IReadOnlyList<string> installedApps { get; init; } = [];

    // ---- adverts

    public bool AdmobPriorityInter { get; init; } = true;

    public bool OstrelPriorityInter { get; init; } = true;

    public bool AdmobPriorityRewarded { get; init; } = true;

    public bool OstrelPriorityRewarded { get; init; } = true;

    public string AppID { get; init; } = "";

    public string bannerAdId1 { get; init; } = "";

    public string bannerAdId2 { get; init; } = "";

    public string bannerAdId3 { get; init; } = "";

    public string bannerAdId4 { get; init; } = "";

    public string bannerAdId5 { get; init; } = "";

    public string InterstitialAdID { get; init; } = "";

    public string rewarded_Ad_ID { get; init; } = "";

    public string OstrelAdId { get; init; } = "";

    public bool OstrelTestMood { get; init; }

    /// <summary>Seconds an interstitial runs before its close control shows.</summary>
    public float interstitialSeconds { get; init; } = 3f;

    /// <summary>
    /// Least unscaled seconds from the start of the run, and from the close of the last interstitial, to
    /// the next interstitial: a player does not get an advert at every end of a short level.
    /// </summary>
    public float interstitialGapSeconds { get; init; } = 120f;

    /// <summary>Seconds a rewarded video runs; only one watched this long pays.</summary>
    public float rewardedSeconds { get; init; } = 5f;

    /// <summary>The primary network's stand-in.</summary>
    public NetworkSettings primaryNetwork { get; init; } = new();

    /// <summary>The second network's stand-in.</summary>
    public NetworkSettings secondNetwork { get; init; } = new() { LoadDelay = 1.5f };

    /// <summary>The settings of this run (the defaults until the host reads the files).</summary>
    public static ServiceSettings Current { get; set; } = new();
}
