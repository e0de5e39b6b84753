using Engine.Loop;

namespace RaptorRails.Core;

/// <summary>
/// Names of every stored key, the values some keys hold, and the package names of the outside
/// apps the share checks look for. Keys are case-sensitive and spelled exactly as stored,
/// misspellings included: changing one would orphan every player's saved progress.
/// </summary>
public static class GameConstants
{
    // ---- progress and economy ----------------------------------------------------

    /// <summary>int, + theme number: highest unlocked level of that theme (1 … 15).</summary>
    public const string UnloackedDinoLevelsCount = "UnloackedDinoLevelsCount";

    /// <summary>int: 1 only Forest open, 2 Lava open too.</summary>
    public const string TrainUnlockedTheme = "TrainUnlockedTheme";

    /// <summary>int: level count of the level-block unlocks.</summary>
    public const string UnloackedLevelsCount = "UnloackedLevelsCount";

    /// <summary>int: the level the last completion opened.</summary>
    public const string TotalLevelsToUnlock = "TotalLevelsToUnlock";

    /// <summary>int 0 … 3, + theme + "_" + level: best stars of a level.</summary>
    public const string StarsGainedInEachLevel = "StarsGainedInEachLevel";

    /// <summary>int: star total of the theme of the last completed level.</summary>
    public const string TotalStarsGainedInAllLevels = "TotalStarsGainedInAllLevels";

    /// <summary>int: coin balance.</summary>
    public const string CoinsAvalaibleInGame = "CoinsAvalaibleInGame";

    /// <summary>int: number of unlocked trains.</summary>
    public const string UnlockedTrainCount = "UnlockedTrainCount";

    /// <summary>string: one '1' (unlocked) or '0' per train, train 1 first.</summary>
    public const string UnlockedTrainString = "UnlockedTrainString";

    /// <summary>int: rewarded videos still to watch before the shown train unlocks (absent reads as 5).</summary>
    public const string videosWatched = "videosWatched";

    /// <summary>int flag 1: a train was unlocked through the social connect.</summary>
    public const string TrainShare = "TrainShare";

    // ---- settings and prompts ----------------------------------------------------

    /// <summary>int: 1 sound muted, anything else sound on.</summary>
    public const string CheckForSounds = "CheckForSounds";

    /// <summary>int: index of the chosen language.</summary>
    public const string LanguageIndex = "LanguageIndex";

    /// <summary>string "DONE", presence flag: the first-run tutorial of Forest level 1 is done.</summary>
    public const string Quellor_Ins = "Quellor_Ins";

    /// <summary>int flag 1: the player chose to rate from an in-game rate popup.</summary>
    public const string DoneWithRating = "DoneWithRating";

    /// <summary>int flag 1: the player declined an in-game rate popup.</summary>
    public const string CanclRatingForCurrentGame = "CanclRatingForCurrentGame";

    /// <summary>string "Done", presence flag: the store page was opened through the rate flow.</summary>
    public const string RatedAlready = "RatedAlready";

    /// <summary>string "Done", presence flag: a share completed.</summary>
    public const string SharedAlready = "SharedAlready";

    /// <summary>string: every redeemed promo code, each preceded by "_".</summary>
    public const string PromoSuccessCodes = "PromoSuccessCodes";

    /// <summary>Presence flags of the free-coin offers.</summary>
    public const string Is_FreeCoinsLikeA = "Is_FreeCoinsLikeA";
    public const string Is_FreeCoinsSubA = "Is_FreeCoinsSubA";
    public const string Is_FreeCoinsFollowA = "Is_FreeCoinsFollowA";
    public const string Is_FreeCoinsDownloadA = "Is_FreeCoinsDownloadA";

    /// <summary>Flags of the service host and the menu advert.</summary>
    public const string GameOpenedForFirstTime = "GameOpenedForFirstTime";
    public const string MenuAdVersion = "MenuAdVersion";
    public const string MenuAdDownloadedDay = "MenuAdDownloadedDay";

    // ---- stored values -----------------------------------------------------------

    /// <summary>Value of "Quellor_Ins" once the tutorial is done.</summary>
    public const string TutorialDoneValue = "DONE";

    /// <summary>Value of "RatedAlready" and "SharedAlready".</summary>
    public const string DoneValue = "Done";

    /// <summary>"UnlockedTrainString" as first created: only train 1.</summary>
    public const string InitialTrainsString = "1000000000";

    /// <summary>"UnlockedTrainString" once every train is unlocked.</summary>
    public const string AllTrainsString = "1111111111";

    /// <summary>What "videosWatched" reads as when absent, and what it is created with.</summary>
    public const int DefaultVideosToWatch = 5;

    // ---- names ---------------------------------------------------------------------

    /// <summary>The button name the device back action (Escape) reaches every page as.</summary>
    public const string BackButtonName = "OstrelBackButton";

    // ---- outside apps ------------------------------------------------------------

    public const string FB_PACKAGENAME = "com.facebook.katana";
    public const string TWITTER_PACKAGENAME = "com.twitter.android";
    public const string WHATSAPP_PACKAGENAME = "com.whatsapp";

    private static string? persistentPath;

    /// <summary>The persistent data folder, fixed at first use (downloaded images are cached there).</summary>
    public static string PERSISTENT_PATH => persistentPath ??= Application.DataPath;

    // ---- composite keys ----------------------------------------------------------

    /// <summary>"StarsGainedInEachLevel" + theme + "_" + level, no leading zeros: theme 1 level 5 is "StarsGainedInEachLevel1_5".</summary>
    public static string StarsKey(int theme, int level) =>
        string.Concat(StarsGainedInEachLevel, theme.ToString(System.Globalization.CultureInfo.InvariantCulture), "_", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>"UnloackedDinoLevelsCount" + theme.</summary>
    public static string UnlockedDinoLevelsKey(int theme) =>
        string.Concat(UnloackedDinoLevelsCount, theme.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
