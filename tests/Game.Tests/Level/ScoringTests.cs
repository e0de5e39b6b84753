/*
 * Checks how a run's XP becomes stars, coins and unlocked levels. The first class calls the bare
 * rules with numbers and builds no level; the second drives the manager of a level built by the
 * rig. There the rig's defaults apply: a maximum of 1000 XP and 300 coins, so the thresholds are
 * 500, 850 and 1000 XP and the rewards 150, 255 and 300 coins. Every case starts with an empty
 * in-memory store, so a test first writes the keys it relies on, then calls the manager and reads
 * the results back.
 */
using Engine.Store;
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Level;

public sealed class StarRuleTests
{
    [Theory]
    [InlineData(1000, 500, 850, 1000)]
    [InlineData(300, 150, 255, 300)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(7, 4, 6, 7)]
    [InlineData(1, 1, 1, 1)]
    public void Thresholds_are_half_and_85_percent_rounded_up(int maximum, int one, int two, int three)
    {
        // For 7, half is 3.5 and becomes 4, and 85 percent is 5.95 and becomes 6. For 300 and 1000
        // the 85 percent share is already whole, so float error that pushed it slightly up would
        // show as 256 or 851.
        Assert.Equal(one, LevelData.Share(0.5f, maximum));
        Assert.Equal(two, LevelData.Share(0.85f, maximum));
        var data = new LevelData { _iMaximumXPToGainForRewards = maximum, _iMaximumRewards = maximum };
        data.CalculateRewardsForLevel();
        Assert.Equal((one, two, three), (data.mi_XPRequired1, data.mi_XPRequired2, data.mi_XPRequired3));
        Assert.Equal((one, two, three), (data.mi_CoinReward1, data.mi_CoinReward2, data.mi_CoinReward3));
    }

    /// <summary>
    /// The thresholds are inclusive: the rows take the last XP below each one and then the
    /// threshold itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(499, 0)]
    [InlineData(500, 1)]
    [InlineData(849, 1)]
    [InlineData(850, 2)]
    [InlineData(999, 2)]
    [InlineData(1000, 3)]
    [InlineData(5000, 3)]
    public void Stars_follow_the_thresholds(int xp, int stars) => Assert.Equal(stars, GamePlayManager.StarsFor(xp, 500, 850, 1000));

    [Theory]
    [InlineData(3, 300)]
    [InlineData(2, 255)]
    [InlineData(1, 150)]
    [InlineData(0, 50)]
    public void Coins_by_stars(int stars, int coins)
    {
        var data = new LevelData { _iMaximumRewards = 300 };
        // Fills the three coin rewards, here 150, 255 and 300. The 50 for no stars is not one of
        // these shares.
        data.CalculateRewardsForLevel();
        Assert.Equal(coins, GamePlayManager.CoinsFor(stars, data));
    }
}

[Collection("World")]
public sealed class ScoringTests : IDisposable
{
    private readonly LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    private GamePlayManager M => rig.Manager;

    /// <summary>XP changes in order (+n gain, -n penalty), then the stars and XP the run ends with.</summary>
    [Theory]
    [InlineData(new[] { 849 }, 849, 1)]
    [InlineData(new[] { 850 }, 850, 2)]
    [InlineData(new[] { 1000, -100 }, 900, 3)] // three stars are kept for the rest of the run
    [InlineData(new[] { 900, -100 }, 800, 1)] // below three they follow the XP down
    [InlineData(new[] { 60, -100 }, 0, 0)] // never below 0
    [InlineData(new[] { -100, 500 }, 500, 1)]
    public void Xp_and_stars(int[] changes, int xp, int stars)
    {
        // The order counts, because stars and the floor of 0 are applied at each change. 1000 then
        // -100 keeps three stars at 900 XP, and -100 then 500 ends at 500, not 400.
        foreach (int c in changes)
        {
            M.AddXp(c);
        }

        Assert.Equal(xp, M.mi_XPPoint);
        Assert.Equal(stars, M.unlockedStars);
        Assert.Equal(xp.ToString(System.Globalization.CultureInfo.InvariantCulture), LevelRig.TextOf(HudNames.Xp));
    }

    [Fact]
    public void A_horn_zone_pays_once_and_leaving_it_unhonked_costs_100()
    {
        rig.EndTour();
        // True enters a horn zone and false leaves it. The first click pays 250, the second
        // nothing, and leaving after a honk costs nothing.
        M.OnResetHornBool(true);
        M.OnHornClick();
        M.OnHornClick();
        M.OnResetHornBool(false);
        Assert.Equal(250, M.mi_XPPoint);

        M.OnHornClick(); // outside a zone
        Assert.Equal(250, M.mi_XPPoint);

        // Entering again arms the penalty anew: 250 - 100 = 150.
        M.OnResetHornBool(true);
        M.OnResetHornBool(false);
        Assert.Equal(150, M.mi_XPPoint);

        // Two broken signals use up the remaining 150, and the XP stops at 0.
        M.OnSignalBroke();
        M.OnSignalBroke();
        Assert.Equal(0, M.mi_XPPoint);
    }

    [Fact]
    public void The_horn_button_pays_in_a_zone()
    {
        rig.EndTour();
        M.OnResetHornBool(true);
        rig.Tap(HudNames.Horn);
        Assert.Equal(250, M.mi_XPPoint);
        Assert.Equal("250XP", LevelRig.TextOf(HudNames.Warning));
    }

    [Fact]
    public void Completion_with_no_stars_pays_50_and_keeps_the_stored_stars()
    {
        // This run has 0 XP and so no stars; the stored 2 must not be overwritten by that 0.
        Prefs.SetInt("StarsGainedInEachLevel1_99", 2);
        M.calculateStarsAndCoinsGained();
        Assert.Equal(50, Prefs.GetInt("CoinsAvalaibleInGame"));
        Assert.Equal(2, Prefs.GetInt("StarsGainedInEachLevel1_99"));
    }

    [Fact]
    public void A_second_completion_with_fewer_stars_keeps_the_best_recounts_the_total_and_pays_its_own_coins()
    {
        // The manager takes the level for its store keys from this global at the time of the call;
        // the rig's LevelData still says 99.
        GlobalVariables.iCurrentLevel = 5;
        Prefs.SetInt("StarsGainedInEachLevel1_5", 3);
        Prefs.SetInt("StarsGainedInEachLevel1_6", 1);
        Prefs.SetInt("StarsGainedInEachLevel2_1", 3); // another theme's stars are not counted
        Prefs.SetInt("CoinsAvalaibleInGame", 1000);
        // 850 XP makes two stars, fewer than the stored three, yet it pays the two-star reward:
        // 1000 + 255 = 1255. The total is recounted from theme 1 as 3 + 1 = 4.
        M.AddXp(850);
        M.calculateStarsAndCoinsGained();
        Assert.Equal(3, Prefs.GetInt("StarsGainedInEachLevel1_5"));
        Assert.Equal(4, Prefs.GetInt("TotalStarsGainedInAllLevels"));
        Assert.Equal(1255, Prefs.GetInt("CoinsAvalaibleInGame"));
    }

    /// <summary>theme, level, stored theme key (-1 absent), stored unlocked count of the theme → keys after the unlock step.</summary>
    [Theory]
    [InlineData(1, 4, 1, 4, 5, 1, 5)]
    [InlineData(1, 4, 1, 9, 5, 1, 9)] // never lowered
    [InlineData(1, 15, 1, 15, 16, 2, 15)] // Forest 15 opens Lava; Forest stays at 15
    [InlineData(1, 15, -1, 15, 16, 2, 15)] // a store without the theme key still opens Lava
    [InlineData(1, 15, 2, 15, 16, 2, 15)]
    [InlineData(2, 15, 2, 15, 16, 2, 15)] // Lava 15 changes nothing but the last-opened level
    [InlineData(2, 3, 2, 3, 4, 2, 4)]
    [InlineData(1, 30, 1, 15, 30, 1, 15)]
    [InlineData(1, 99, 1, 1, 0, 1, 1)] // the proving ground opens nothing
    public void Unlocks(int theme, int level, int themeKey, int unlocked, int lastOpened, int themeAfter, int unlockedAfter)
    {
        GlobalVariables.iCurrentTheme = theme;
        GlobalVariables.iCurrentLevel = level;
        // For -1 the key is left out of the store altogether, which is a different case from a
        // stored 0.
        if (themeKey >= 0)
        {
            Prefs.SetInt("TrainUnlockedTheme", themeKey);
        }

        Prefs.SetInt("UnloackedDinoLevelsCount" + theme, unlocked);
        // After level 4 the next is 5, so a count of 4 rises to 5 and a count of 9 stays. After
        // level 30 the last-opened level stays at 30 instead of going to 31.
        M.UnlockNextLevel();
        Assert.Equal(lastOpened, Prefs.GetInt("TotalLevelsToUnlock"));
        Assert.Equal(themeAfter, Prefs.GetInt("TrainUnlockedTheme"));
        Assert.Equal(unlockedAfter, Prefs.GetInt("UnloackedDinoLevelsCount" + theme));
    }
}
