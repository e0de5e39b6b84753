using Engine.Store;

namespace RaptorRails.Core;

/// <summary>
/// Typed reads and writes of the stored progress, over the engine's key-value store. Each key is
/// read with the meaning it has when absent, so callers never repeat a default; the
/// read-modify-write sequences (coins, best stars, unlocked levels, promo codes) live here once,
/// each one store transaction, so two running copies of the game cannot lose each other's change.
/// Every write goes through <see cref="Prefs"/> and so reaches its observers.
/// </summary>
public static class ProgressStore
{
    /// <summary>Levels a theme's star total sums over.</summary>
    public const int StarLevelsPerTotal = 30;

    // ---- settings ------------------------------------------------------------------

    /// <summary>The stored sound setting: only the value 1 means muted; absent or any other value is sound on.</summary>
    public static bool IsSoundMuted => Prefs.GetInt(GlobalVariables.sSoundsString, 0) == 1;

    /// <summary>True once the first-run tutorial of Forest level 1 has been finished ("Quellor_Ins" present).</summary>
    public static bool IsTutorialDone => Prefs.HasKey(GameConstants.Quellor_Ins);

    public static void MarkTutorialDone() => Prefs.SetString(GameConstants.Quellor_Ins, GameConstants.TutorialDoneValue);

    // ---- coins ---------------------------------------------------------------------

    public static int Coins => Prefs.GetInt(GlobalVariables.sTotalCoinsAvaliable, 0);

    /// <summary>Adds <paramref name="amount"/> coins to the balance and returns the new balance.</summary>
    public static int AddCoins(int amount) => AddCoins(Prefs.Store, amount);

    /// <summary>Adds coins in <paramref name="store"/>: the read and the write are one transaction.</summary>
    internal static int AddCoins(KeyValueStore store, int amount) => store.Batch(() =>
    {
        long sum = (long)store.GetInt(GlobalVariables.sTotalCoinsAvaliable, 0) + amount;
        int balance = (int)Math.Clamp(sum, 0L, int.MaxValue);
        store.SetInt(GlobalVariables.sTotalCoinsAvaliable, balance);
        return balance;
    });

    /// <summary>Takes <paramref name="price"/> from the balance only when it suffices; false (and nothing written) otherwise.</summary>
    public static bool TrySpendCoins(int price)
    {
        if (price < 0)
        {
            return false;
        }

        return Prefs.Batch(() =>
        {
            int balance = Coins;
            if (balance < price)
            {
                return false;
            }

            Prefs.SetInt(GlobalVariables.sTotalCoinsAvaliable, balance - price);
            return true;
        });
    }

    // ---- stars and unlocks -------------------------------------------------------

    /// <summary>Best stars earned on a level (0 when never completed).</summary>
    public static int GetStars(int theme, int level) => Prefs.GetInt(GameConstants.StarsKey(theme, level), 0);

    /// <summary>
    /// Keeps the best star count of a level: writes only when <paramref name="stars"/> beats the
    /// stored count, then recomputes the theme's total. Returns true when the best was raised.
    /// </summary>
    public static bool RaiseBestStars(int theme, int level, int stars)
    {
        stars = Math.Clamp(stars, 0, 3);
        string key = GameConstants.StarsKey(theme, level);
        return Prefs.Batch(() =>
        {
            bool raised = stars > Prefs.GetInt(key, 0);
            if (raised)
            {
                Prefs.SetInt(key, stars);
            }

            RecomputeTotalStars(theme);
            return raised;
        });
    }

    /// <summary>"TotalStarsGainedInAllLevels" from scratch: the stars of <paramref name="theme"/> only, levels 1 … 30.</summary>
    public static int RecomputeTotalStars(int theme)
    {
        int total = 0;
        for (int level = 1; level <= StarLevelsPerTotal; level++)
        {
            total += GetStars(theme, level);
        }

        Prefs.SetInt(GlobalVariables.sTotalStarsGained, total);
        return total;
    }

    public static int TotalStars => Prefs.GetInt(GlobalVariables.sTotalStarsGained, 0);

    /// <summary>Highest unlocked level of a theme (0 before level selection first creates it).</summary>
    public static int GetUnlockedLevel(int theme) => Prefs.GetInt(GameConstants.UnlockedDinoLevelsKey(theme), 0);

    /// <summary>Opens <paramref name="level"/> of a theme; the stored value is only ever raised.</summary>
    public static bool RaiseUnlockedLevel(int theme, int level)
    {
        string key = GameConstants.UnlockedDinoLevelsKey(theme);
        return Prefs.Batch(() =>
        {
            if (Prefs.GetInt(key, 0) >= level)
            {
                return false;
            }

            Prefs.SetInt(key, level);
            return true;
        });
    }

    /// <summary>1: only Forest open; 2: Lava too.</summary>
    public static int UnlockedTheme => Prefs.GetInt(GlobalVariables.sUnlockedTheme, 0);

    /// <summary>The keys the level-selection page creates the first time it starts (each only when absent).</summary>
    public static void CreateLevelSelectionDefaults()
    {
        CreateInt(GlobalVariables.sTotalUnlockedLevels, 1);
        CreateInt(GlobalVariables.sUnlockedTheme, 1);
        CreateInt(GameConstants.UnlockedDinoLevelsKey(1), 1);
        CreateInt(GameConstants.UnlockedDinoLevelsKey(2), 1);
    }

    // ---- trains --------------------------------------------------------------------

    /// <summary>One '1' or '0' per train, train 1 first ("" before train selection creates it).</summary>
    public static string UnlockedTrains => Prefs.GetString(GlobalVariables.sTrainsUnlockedString, "");

    /// <summary>Rewarded videos still to watch before the shown train unlocks (absent reads as 5).</summary>
    public static int VideosToWatch => Prefs.GetInt(GameConstants.videosWatched, GameConstants.DefaultVideosToWatch);

    /// <summary>The keys train selection creates at its first check (each only when absent).</summary>
    public static void CreateTrainSelectionDefaults()
    {
        if (!Prefs.HasKey(GlobalVariables.sTrainsUnlockedString))
        {
            Prefs.SetString(GlobalVariables.sTrainsUnlockedString, GameConstants.InitialTrainsString);
        }

        CreateInt(GameConstants.videosWatched, GameConstants.DefaultVideosToWatch);
    }

    // ---- promo codes ---------------------------------------------------------------

    /// <summary>True when <paramref name="code"/> was redeemed before; codes compare whole and in lower case.</summary>
    public static bool IsPromoCodeRedeemed(string code)
    {
        string normal = Normalise(code);
        if (normal.Length == 0)
        {
            return false;
        }

        // whole codes only: "_AB" stored must not refuse code "A"
        foreach (string used in Prefs.GetString(GameConstants.PromoSuccessCodes, "").Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            if (string.Equals(used.ToLowerInvariant(), normal, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Appends "_" + code (lower case) to the redeemed codes.</summary>
    public static void AddRedeemedPromoCode(string code)
    {
        string normal = Normalise(code);
        if (normal.Length == 0)
        {
            return;
        }

        Prefs.Batch(() => Prefs.SetString(GameConstants.PromoSuccessCodes, Prefs.GetString(GameConstants.PromoSuccessCodes, "") + "_" + normal));
    }

    private static string Normalise(string? code) => (code ?? "").Trim().ToLowerInvariant();

    private static void CreateInt(string key, int value)
    {
        if (!Prefs.HasKey(key))
        {
            Prefs.SetInt(key, value);
        }
    }
}
