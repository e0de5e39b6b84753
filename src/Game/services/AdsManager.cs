using System.Globalization;
using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Core;
using RaptorRails.Host;
using RaptorRails.Services.Overlays;
using RaptorRails.UI.Localization;

namespace RaptorRails.Services;

/// <summary>
/// The service host: it lives from the start-up scene to the end of the run, carries the services'
/// configuration and offers the game-facing services: coin credit with its toast and
/// <see cref="CoinsAdded"/>, the rewards of the rewarded-video kinds, rating, more games, the promo
/// code, the share bonus and the maker's pages. The bridge <see cref="TalvaneLibHandler"/> sits on the
/// same object. Started by the start-up scene it moves on to <see cref="AdIDs.nextSceneName"/>.
/// </summary>
public sealed class AdsManager : ReadXML
{
    /// <summary>Coins a watched coins video pays.</summary>
    public const int VideoCoins = 500;

    /// <summary>Coins a free-coin offer pays.</summary>
    public const int FreeCoins = 500;

    /// <summary>The beginning of the promo dialog's message.</summary>
    public const string PromoPrompt = "Enter Promo Code to get Coins, worth ";

    private static AdsManager? remembered;

    /// <summary>Set on the start-up scene's host: it loads the next scene when it starts.</summary>
    public bool LoadsNextScene;

    /// <summary>Raised with the new coin total when coins are credited through <see cref="AddCoins"/>.</summary>
    public static event Action<int>? CoinsAdded;

    /// <summary>A toast was shown (its text).</summary>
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

    /// <summary>The bridge on this object.</summary>
    public TalvaneLibHandler Bridge => GameObject.GetComponent<TalvaneLibHandler>() ?? GameObject.AddComponent<TalvaneLibHandler>();

    private static ServiceSettings Settings => ServiceSettings.Current;

    protected override void Awake()
    {
        remembered ??= this;
        GameObject.DontDestroyOnLoad(GameObject);
        ApplyValues(Settings);
        SceneManager.SceneLoaded += DropQuestions;
    }

    protected override void Start()
    {
        if (!LoadsNextScene)
        {
            return;
        }

        string target = nextSceneName;
        if (!SceneManager.Exists(target))
        {
            Log.Warn($"start-up: the configured next scene '{target}' does not exist; loading '{GameHooks.FirstSceneAfterStartUp}'");
            target = GameHooks.FirstSceneAfterStartUp;
        }

        if (SceneManager.Exists(target))
        {
            RaptorRails.Content.Scenes.StartUpScene.MoveOn(target);
        }
        else
        {
            Log.Error($"start-up: no scene '{target}' to move on to; staying in the start-up scene");
        }
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= DropQuestions;
        if (remembered == this)
        {
            remembered = null;
        }
    }

    /// <summary>Forgets the host, the layer and the overlays; for test runs that share one process.</summary>
    internal static void ResetForTests()
    {
        remembered = null;
        CoinsAdded = null;
        PageReadyForQuestion = null;
        Toasted = null;
        admanager.ResetForTests();
        TalvaneLibHandler.ResetForTests();
        AdvertScreen.ResetForTests();
        ToastOverlay.ResetForTests();
        AlertDialog.ResetForTests();
        BannerOverlay.ResetForTests();
        FreeCoinsPanel.ResetForTests();
        QuestionCard.ResetForTests();
        MainThread.Clear();
    }

    /// <summary>The host (with its bridge) and the advert layer, created on kept-alive objects when the run has none.</summary>
    public static AdsManager Ensure()
    {
        admanager.Ensure();
        AdsManager host = Instance ?? new GameObject("AdsManager").AddComponent<AdsManager>();
        _ = host.Bridge;
        return host;
    }

    // ---- adverts and rewards -----------------------------------------------------------------

    /// <summary>Same as the advert layer's interstitial request.</summary>
    public void ShowInterstitial() => admanager.Ensure().ShowGenericVideoAd();

    /// <summary>Credits coins, toasts the amount when asked (and above 0), and tells the subscribers the new total.</summary>
    public void AddCoins(int addCoins, bool showToast)
    {
        int total = Prefs.IsOpen ? ProgressStore.AddCoins(addCoins) : 0;
        if (addCoins > 0 && showToast)
        {
            ShowToast(ServiceTexts.CoinsAdded(addCoins));
        }

        CoinsAdded?.Invoke(total);
    }

    /// <summary>The coins video's reward: 500 coins and a toast (no <see cref="CoinsAdded"/>).</summary>
    public void CoinsReward()
    {
        if (Prefs.IsOpen)
        {
            ProgressStore.AddCoins(VideoCoins);
        }

        ShowToast("Congratulations you got 500 Coins!");
    }

    /// <summary>A short toast for the player.</summary>
    public void ShowToast(string msg)
    {
        Bridge.ShowToast(msg);
        Toasted?.Invoke(msg);
    }

    // ---- rating, more games, the maker's pages -----------------------------------------------

    /// <summary>Opens the game's store page; the first time also the rate bonus (with its toast) and "RatedAlready".</summary>
    public void RateGame()
    {
        Bridge.OpenLink(LinkOpener.StorePage(Settings, Product.Identifier));
        if (Prefs.IsOpen && !Prefs.HasKey(GameConstants.RatedAlready))
        {
            AddCoins(rateBonus, true);
            Prefs.SetString(GameConstants.RatedAlready, GameConstants.DoneValue);
        }
    }

    /// <summary>The store at the more-games target: a package's page, or the search for a publisher.</summary>
    public void ShowMoreGames()
    {
        string url = moreGamesPackage.Contains("com.", StringComparison.Ordinal)
            ? LinkOpener.StorePage(Settings, moreGamesPackage)
            : LinkOpener.StoreSearch(Settings, moreGamesPackage);
        Bridge.OpenLink(url);
    }

    /// <summary>The free-coins panel with its four one-time offers.</summary>
    public void ShowFreeCoins() => FreeCoinsPanel.Show();

    /// <summary>The maker's social-network page.</summary>
    public void OpenSocialPage() => Bridge.OpenLink(Settings.socialPageUrl);

    /// <summary>The maker's developer listing in the store.</summary>
    public void OpenDeveloperPage() => Bridge.OpenLink(Settings.developerPageUrl);

    /// <summary>After a level: asks for a rating on the levels the game asks on, unless the player rated already.</summary>
    public void ShowRateDialog(int level)
    {
        if (IsRated || level % 5 != 3)
        {
            return;
        }

        Ask(new Question("Svc_RateTitle", "Svc_RateText", rateBonus, "Svc_Rate", () =>
        {
            // the player chose to rate from a question in the game: the level's own rate prompt is not offered again
            if (Prefs.IsOpen)
            {
                Prefs.SetInt(GlobalVariables._sRatingString, 1);
            }

            RateGame();
        }));
    }

    /// <summary>After a level: offers a share on the levels the game asks on, unless the player shared already.</summary>
    public void ShowShareDialog(int level)
    {
        if (IsShared || level % 5 != 4)
        {
            return;
        }

        Ask(new Question("Svc_ShareTitle", "Svc_ShareText", shareBonus, "Svc_Share", ShareGame));
    }

    /// <summary>True while something of the services' own is over the page: an advert, a dialog, the free-coins panel.</summary>
    public static bool OverlayOpen => AdvertScreen.IsOpen || AlertDialog.IsOpen || FreeCoinsPanel.IsOpen;

    /// <summary>
    /// Set by a page whose own popups a question must not cover (the level: only beside its completion popup);
    /// null when the page has none.
    /// </summary>
    public static Func<bool>? PageReadyForQuestion { get; set; }

    /// <summary>Questions waiting for their turn: they are asked one at a time, never over another popup.</summary>
    private readonly Queue<Question> questions = new();

    /// <summary>Questions asked and not yet shown.</summary>
    public int QuestionsWaiting => questions.Count;

    private void Ask(Question q)
    {
        questions.Enqueue(q);
        NextQuestion();
    }

    private static bool QuestionMayShow() => !OverlayOpen && PageReadyForQuestion?.Invoke() != false;

    private void NextQuestion()
    {
        if (questions.Count == 0 || QuestionCard.IsOpen || !QuestionMayShow())
        {
            return;
        }

        Show(questions.Dequeue());
    }

    /// <summary>Shows a question (kept apart from <see cref="NextQuestion"/>, which runs every frame while one waits: the answer's closure is made only here).</summary>
    private static void Show(Question q)
    {
        string body = LanguageHandler.GetCurrentLanguageText(q.TextKey) + BonusLine(q.Bonus);
        QuestionCard.Show(LanguageHandler.GetCurrentLanguageText(q.TitleKey), body,
            LanguageHandler.GetCurrentLanguageText(q.YesKey), LanguageHandler.GetCurrentLanguageText("Svc_Later"), QuestionMayShow, yes =>
            {
                if (yes)
                {
                    q.OnYes();
                }
            });
    }

    protected override void Update()
    {
        if (questions.Count > 0)
        {
            NextQuestion();
        }
    }

    private void DropQuestions(string scene)
    {
        if (questions.Count > 0)
        {
            Log.Info($"services: {questions.Count} question(s) for the player dropped: the scene changed to '{scene}'");
            questions.Clear();
        }
    }

    private static string BonusLine(int bonus) =>
        bonus > 0 ? " " + string.Format(CultureInfo.InvariantCulture, LanguageHandler.GetCurrentLanguageText("Svc_BonusLine"), bonus) : "";

    private sealed record Question(string TitleKey, string TextKey, int Bonus, string YesKey, Action OnYes);

    // ---- sharing -----------------------------------------------------------------------------

    /// <summary>The menu's share: the game's name and link go to the clipboard; the first share pays the share bonus 2 s later.</summary>
    public void ShareGame() => Bridge.FBShare("", dontAddCoins: false);

    /// <summary>A share completed: the first time the share bonus, and "SharedAlready".</summary>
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

    // ---- promo code --------------------------------------------------------------------------

    /// <summary>The promo dialog: a text field for the code; its answer goes to <see cref="PromoCallback"/>.</summary>
    public void ShowPromoPopup()
    {
        Bridge.ShowAlert(LanguageHandler.GetCurrentLanguageText("Svc_PromoTitle"), ServiceTexts.PromoPrompt(promoCoins),
            LanguageHandler.GetCurrentLanguageText("Svc_Apply"), LanguageHandler.GetCurrentLanguageText("Svc_Cancel"), true);
    }

    /// <summary>
    /// Checks a typed promo code: it must match the configured one in any letter case, and the configured
    /// code must not be among the redeemed ones yet; then it pays <see cref="ReadXML.promoCoins"/> once.
    /// The typed text is never logged (it may be the code).
    /// </summary>
    public void PromoCallback(string enteredCode)
    {
        string? code = LinkRules.CleanCode(enteredCode);
        Log.Info($"Promocode entered is :: ({(enteredCode ?? "").Length} characters)");
        if (promoSuccessCode.Length == 0 || code == null
            || !string.Equals(code.ToLowerInvariant(), promoSuccessCode.ToLowerInvariant(), StringComparison.Ordinal))
        {
            ShowToast("Invalid code entered");
            return;
        }

        string used = Prefs.IsOpen ? Prefs.GetString(GameConstants.PromoSuccessCodes, "") : "";
        if (used.Contains("_" + promoSuccessCode, StringComparison.Ordinal))
        {
            ShowToast("Promo code is valid for one time");
            return;
        }

        if (Prefs.IsOpen)
        {
            Prefs.SetString(GameConstants.PromoSuccessCodes, used + "_" + promoSuccessCode);
        }

        AddCoins(promoCoins, false);
        ShowToast("Promo code applied successfully");
    }
}
