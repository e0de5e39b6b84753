using Engine.Core;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Core;

namespace RaptorRails.Services;

/// <summary>
/// The game-facing services over the advert layer: coin credit, the rewards of the rewarded-video
/// kinds, rating and more games. This stand-in keeps the operations' shape and their store effects;
/// store pages and toasts only reach the debug log until the platform bridge is in the game.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>Coins a watched coins video pays.</summary>
    public const int VideoCoins = 500;

    private static AdsManager? remembered;

    /// <summary>Coins granted on the first rating, and on the first completed share.</summary>
    public int rateBonus;
    public int shareBonus;

    /// <summary>Raised with the new coin total when coins are credited through <see cref="AddCoins"/>.</summary>
    public static event Action<int>? CoinsAdded;

    /// <summary>A toast the game would show (the host may draw or log it).</summary>
    public static event Action<string>? Toasted;

    /// <summary>The service host: the remembered one, else the first in the loaded scenes.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (remembered == null || remembered.IsDestroyed)
            {
                remembered = GameObject.FindObjectOfType<AdsManager>(includeInactive: true);
            }

            return remembered;
        }
    }

    public static bool IsRated => Prefs.IsOpen && Prefs.HasKey(GameConstants.RatedAlready);

    public static bool IsShared => Prefs.IsOpen && Prefs.HasKey(GameConstants.SharedAlready);

    protected override void Awake()
    {
        remembered ??= this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (remembered == this)
        {
            remembered = null;
        }
    }

    /// <summary>Forgets the host and the layer; for test runs that share one process.</summary>
    internal static void ResetForTests()
    {
        remembered = null;
        admanager.ResetForTests();
    }

    /// <summary>The host and the advert layer, created on a kept-alive object when the scene has none.</summary>
    public static AdsManager Ensure()
    {
        admanager.Ensure();
        return Instance ?? new GameObject("AdsManager").AddComponent<AdsManager>();
    }

    /// <summary>Same as the advert layer's interstitial request.</summary>
    public void ShowInterstitial() => admanager.Ensure().ShowGenericVideoAd();

    /// <summary>Credits coins, toasts the amount when asked, and tells the subscribers the new total.</summary>
    public void AddCoins(int addCoins, bool showToast)
    {
        int total = Prefs.IsOpen ? ProgressStore.AddCoins(addCoins) : 0;
        if (addCoins > 0 && showToast)
        {
            ShowToast(addCoins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Coins added successfully");
        }

        CoinsAdded?.Invoke(total);
    }

    /// <summary>The coins video's reward: 500 coins and a toast.</summary>
    public void CoinsReward()
    {
        if (Prefs.IsOpen)
        {
            ProgressStore.AddCoins(VideoCoins);
        }

        ShowToast("Congratulations you got 500 Coins!");
    }

    /// <summary>A short message for the player.</summary>
    public void ShowToast(string msg)
    {
        Log.Info("toast: " + msg);
        Toasted?.Invoke(msg);
    }

    /// <summary>Opens the game's store page; the first time, the rate bonus.</summary>
    public void RateGame()
    {
        Log.Info("adverts: the store page would open here (no store in this build)");
        if (Prefs.IsOpen && !Prefs.HasKey(GameConstants.RatedAlready))
        {
            AddCoins(rateBonus, true);
            Prefs.SetString(GameConstants.RatedAlready, GameConstants.DoneValue);
        }
    }

    /// <summary>The more-games listing (only logged in this build).</summary>
    public void ShowMoreGames() => Log.Info("adverts: the more-games listing would open here");

    /// <summary>The platform's own rate dialog for a level (none in this build).</summary>
    public void ShowRateDialog(int level) => Log.Info($"adverts: no rate dialog in this build (level {level})");

    /// <summary>The platform's own share dialog for a level (none in this build).</summary>
    public void ShowShareDialog(int level) => Log.Info($"adverts: no share dialog in this build (level {level})");

    /// <summary>A share completed: the first time, the share bonus.</summary>
    public void ShareCallback()
    {
        if (!Prefs.IsOpen || Prefs.HasKey(GameConstants.SharedAlready))
        {
            return;
        }

        if (shareBonus > 0)
        {
            AddCoins(shareBonus, false);
        }

        Prefs.SetString(GameConstants.SharedAlready, GameConstants.DoneValue);
    }
}
