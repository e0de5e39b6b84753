using System.Numerics;
using Engine.Core;
using Engine.Store;
using Engine.Timing;
using Engine.Tween;
using RaptorRails.Core;
using Color = Engine.Render.Color;

namespace RaptorRails.Level;

// XP while driving, stars, and what completion stores.
public sealed partial class GamePlayManager
{
    public const int TickXp = 5;
    public const int HornXp = 250;
    public const int PenaltyXp = 100;
    public const int ZeroStarCoins = 50;

    /// <summary>Lowest speed (exclusive) that earns the tick.</summary>
    public const int TickMinSpeed = 10;

    public static readonly Color WhiteText = new(1f, 1f, 1f, 1f);
    public static readonly Color RedText = new(1f, 0f, 0f, 1f);
    public static readonly Color EscapedText = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The XP tick: +5 each second of driving faster than 10 and within the limit.</summary>
    public void OnUpdatedXPValues()
    {
        mf_TimerToCalculateXP += Time.DeltaTime;
        if (mf_TimerToCalculateXP < mf_TimerTargetToCalculateXP)
        {
            return;
        }

        float speed = TrainSpeed();
        if (speed > TickMinSpeed && speed <= TrainSpeedLimit())
        {
            mf_TimerToCalculateXP = 0f;
            AddXp(TickXp);
        }
    }

    /// <summary>Opens (entering) or closes (leaving) the horn zone; leaving it unhonked costs 100 XP.</summary>
    public void OnResetHornBool(bool isEnable)
    {
        if (isEnable)
        {
            mb_HornEnabled = true;
            return;
        }

        if (mb_HornEnabled)
        {
            SetWarningText("- 100XP", RedText, 0f);
            _DineREf = null;
            AddXp(-PenaltyXp);
        }

        mb_HornEnabled = false;
    }

    /// <summary>The horn: 250 XP once per open horn zone, and the zone's dinosaur runs off.</summary>
    public void OnHornClick()
    {
        if (!mb_HornEnabled)
        {
            return;
        }

        mb_HornEnabled = false;
        AddXp(HornXp);
        if (_DineREf != null && !_DineREf.IsDestroyed)
        {
            DinoRunAway(_DineREf);
        }

        _DineREf = null;
        SetWarningText("250XP", WhiteText, 0f);
    }

    /// <summary>A signal was passed at red: −100 XP.</summary>
    public void OnSignalBroke()
    {
        SetWarningText("Signal broke -100xp", RedText, 0f);
        AddXp(-PenaltyXp);
    }

    /// <summary>Adds (or takes, never below 0) XP and re-evaluates the stars.</summary>
    internal void AddXp(int amount)
    {
        long xp = (long)mi_XPPoint + amount;
        mi_XPPoint = (int)Math.Clamp(xp, 0L, int.MaxValue);
        calculateStarsCountInUpdate();
    }

    /// <summary>The star evaluation; once a run has reached three stars it keeps them.</summary>
    public void calculateStarsCountInUpdate()
    {
        if (_gXPGained != null && shownXp != mi_XPPoint)
        {
            shownXp = mi_XPPoint;
            _gXPGained.Content = NumberText.Of(mi_XPPoint);
        }

        if (previousStarsCount > 2)
        {
            return;
        }

        int stars = StarsFor(mi_XPPoint, requiredXP1, requiredXP2, requiredXP3);
        previousStarsCount = stars;
        unlockedStars = stars;
    }

    /// <summary>Stars for an XP count against three thresholds.</summary>
    public static int StarsFor(int xp, int required1, int required2, int required3)
    {
        if (xp >= required3)
        {
            return 3;
        }

        if (xp >= required2)
        {
            return 2;
        }

        return xp >= required1 ? 1 : 0;
    }

    /// <summary>Coins a completion with <paramref name="stars"/> pays.</summary>
    public static int CoinsFor(int stars, LevelData? data) => stars switch
    {
        3 => data?.mi_CoinReward3 ?? 0,
        2 => data?.mi_CoinReward2 ?? 0,
        1 => data?.mi_CoinReward1 ?? 0,
        _ => ZeroStarCoins,
    };

    /// <summary>Completion: best stars kept, the theme's star total, the coins paid; the popup is filled 0.5 s later.</summary>
    public void calculateStarsAndCoinsGained()
    {
        int theme = GlobalVariables.iCurrentTheme;
        int level = GlobalVariables.iCurrentLevel;
        coinsColledted = CoinsFor(unlockedStars, _scrLevelData);
        if (Prefs.IsOpen)
        {
            WriteStarsAndCoins(theme, level, unlockedStars, coinsColledted);
        }
        else
        {
            Log.Warn("level: no progress store is open; the completion is not saved");
        }

        Invoke(nameof(SetXPandStarsCount), 0.5f);
    }

    /// <summary>Opens the next level, and the Lava theme after Forest level 15.</summary>
    public void UnlockNextLevel()
    {
        int level = GlobalVariables.iCurrentLevel;
        if (level < 1 || level > GlobalVariables.iTotalLevels)
        {
            // the proving ground (level 99) is no campaign level: finishing it opens nothing
            Log.Info($"level {level} is outside the campaign; no level unlocked");
            return;
        }

        GlobalVariables.iNextLevelToUnlock = Math.Min(level + 1, GlobalVariables.iTotalLevels);
        if (!Prefs.IsOpen)
        {
            return;
        }

        WriteUnlocks(GlobalVariables.iCurrentTheme, GlobalVariables.iNextLevelToUnlock);
    }

    /// <summary>The completion's stars and coins in the store.</summary>
    private static void WriteStarsAndCoins(int theme, int level, int stars, int coins)
    {
        ProgressStore.RaiseBestStars(theme, level, stars);
        ProgressStore.AddCoins(coins);
    }

    /// <summary>The completion's unlocks in the store: <paramref name="next"/> opened, and Lava after Forest's last level.</summary>
    private static void WriteUnlocks(int theme, int next)
    {
        Prefs.SetInt(GameConstants.TotalLevelsToUnlock, next);
        if (theme == 1 && next == 16 && Prefs.GetInt(GlobalVariables.sUnlockedTheme, 0) < 2)
        {
            // an absent theme key (a level started without level selection) counts as Forest only
            Prefs.SetInt(GlobalVariables.sUnlockedTheme, 2);
            return;
        }

        if (next > 15)
        {
            return;
        }

        ProgressStore.RaiseUnlockedLevel(theme == 1 ? 1 : 2, next);
    }

    /// <summary>
    /// Runs the completion's writes once while the level starts, undone (nothing is kept and no
    /// observer hears of it), so the code and the store statements they use are ready and the
    /// completion's frame costs only the writes themselves.
    /// </summary>
    internal void RehearseCompletionSave()
    {
        int theme = GlobalVariables.iCurrentTheme;
        int level = GlobalVariables.iCurrentLevel;
        if (!Prefs.IsOpen || level < 1 || level > GlobalVariables.iTotalLevels)
        {
            return;
        }

        int coins = CoinsFor(3, _scrLevelData);
        int next = Math.Min(level + 1, GlobalVariables.iTotalLevels);
        try
        {
            Prefs.Rehearse(() =>
            {
                WriteStarsAndCoins(theme, level, 3, coins);
                WriteUnlocks(theme, next);
            });
        }
        catch (StoreUnavailableException e)
        {
            // only the completion's first frame is slower for it; the save itself reports its own failure
            Log.Warn($"level: rehearsing the completion's save failed: {e.Message}");
        }
    }

    /// <summary>Fills the completion popup: XP, coins and the stars earned, each star popping in.</summary>
    public void SetXPandStarsCount()
    {
        xpToDisplay = 0;
        rewardsToDisplay = 0;
        for (int i = 0; i < 3; i++)
        {
            SetText(_gLcXp[i], string.Empty);
        }

        SetText(_gLcXpEarned, NumberText.Of(mi_XPPoint));
        SetText(_gLcRewardEarned, NumberText.Of(coinsColledted));
        for (int i = 0; i < 3; i++)
        {
            if (_gStars[i] is { } star)
            {
                star.Enabled = i < unlockedStars;
                Tweener.ScaleFrom(star.GameObject, new Vector3(1.5f, 1.5f, 0.5f), 0.1f).SetEase(EaseType.Spring);
            }
        }
    }
}
