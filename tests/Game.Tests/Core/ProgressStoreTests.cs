/*
 * Checks how saved progress behaves on top of the Prefs key-value store: defaults, stars, coins,
 * unlocks, promo codes and the tutorial flag. xUnit creates a new instance for each test, so the
 * constructor opens a fresh folder and Dispose closes and deletes it. Many tests write through
 * ProgressStore and read the raw key through Prefs, or the other way round, which also pins the
 * key names and the stored form that existing saves depend on. Prefs is static, so only one folder
 * is in use at a time.
 */
using Engine.Store;
using RaptorRails.Core;

namespace Game.Tests.Core;

[Collection("World")]
public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test an empty store. The path is kept in a field
    /// because the reopening test opens it again and Dispose deletes it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-core-store-" + Guid.NewGuid().ToString("N"));

    public ProgressStoreTests() => Prefs.OpenFolder(folder);

    public void Dispose()
    {
        // The store is closed before its folder goes, and because Prefs is static it would
        // otherwise stay open after this test.
        Prefs.Close();
        try
        {
            // A folder that is missing or still in use raises an IOException, which is swallowed:
            // a leftover in the temp directory does not matter, as the next test uses another
            // name.
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Empty_store_means_sound_on_no_coins_no_stars_tutorial_due()
    {
        Assert.False(ProgressStore.IsSoundMuted);
        Assert.Equal(0, ProgressStore.Coins);
        for (int theme = 1; theme <= 2; theme++)
        {
            for (int level = 1; level <= 15; level++)
            {
                Assert.Equal(0, ProgressStore.GetStars(theme, level));
            }
        }

        Assert.False(ProgressStore.IsTutorialDone);
        Assert.Equal(5, ProgressStore.VideosToWatch);
        // The reads above must give their defaults without writing them. A getter that stored its
        // default would leave a key here.
        Assert.Empty(Prefs.All());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_the_value_1_means_muted(int stored, bool muted)
    {
        Prefs.SetInt("CheckForSounds", stored);
        Assert.Equal(muted, ProgressStore.IsSoundMuted);
    }

    [Fact]
    public void Best_stars_are_never_lowered()
    {
        Assert.True(ProgressStore.RaiseBestStars(1, 5, 3));
        // The result tells whether the record was raised: 2 is below the stored 3, so the call
        // returns false and both keys keep their 3.
        Assert.False(ProgressStore.RaiseBestStars(1, 5, 2));
        Assert.Equal(3, Prefs.GetInt("StarsGainedInEachLevel1_5"));
        Assert.Equal(3, Prefs.GetInt("TotalStarsGainedInAllLevels"));
    }

    [Fact]
    public void Star_total_is_that_of_the_last_completed_theme_only()
    {
        ProgressStore.RaiseBestStars(1, 1, 3);
        ProgressStore.RaiseBestStars(1, 2, 2);
        Assert.Equal(5, ProgressStore.TotalStars);
        // Theme 1 stands at 3 + 2 = 5. Completing a level of theme 2 with 1 star replaces the
        // total with that theme's own sum, so it becomes 1, not 6.
        ProgressStore.RaiseBestStars(2, 1, 1);
        Assert.Equal(1, Prefs.GetInt("TotalStarsGainedInAllLevels"));
    }

    [Fact]
    public void Coins_are_spent_only_when_the_balance_suffices()
    {
        ProgressStore.AddCoins(4000);
        Assert.False(ProgressStore.TrySpendCoins(5000));
        Assert.Equal(4000, ProgressStore.Coins);
        Assert.True(ProgressStore.TrySpendCoins(4000));
        Assert.Equal(0, Prefs.GetInt("CoinsAvalaibleInGame"));
        // The balance is 0 here, which is more than -10, so a plain balance comparison would let
        // this through. Negative amounts have to be refused in their own right.
        Assert.False(ProgressStore.TrySpendCoins(-10));
    }

    [Fact]
    public void Unlocked_level_is_only_raised()
    {
        ProgressStore.CreateLevelSelectionDefaults();
        Assert.Equal(1, Prefs.GetInt("UnloackedDinoLevelsCount1"));
        Assert.Equal(1, Prefs.GetInt("UnloackedDinoLevelsCount2"));
        Assert.Equal(1, Prefs.GetInt("UnloackedLevelsCount"));
        Assert.Equal(1, Prefs.GetInt("TrainUnlockedTheme"));
        Assert.True(ProgressStore.RaiseUnlockedLevel(1, 6));
        Assert.False(ProgressStore.RaiseUnlockedLevel(1, 3));
        Assert.Equal(6, ProgressStore.GetUnlockedLevel(1));

        // a second start of the page keeps what was earned
        Prefs.SetInt("TrainUnlockedTheme", 2);
        ProgressStore.CreateLevelSelectionDefaults();
        Assert.Equal(6, ProgressStore.GetUnlockedLevel(1));
        Assert.Equal(2, ProgressStore.UnlockedTheme);
    }

    [Fact]
    public void Train_keys_are_created_once()
    {
        ProgressStore.CreateTrainSelectionDefaults();
        Assert.Equal("1000000000", Prefs.GetString("UnlockedTrainString"));
        Assert.Equal(5, Prefs.GetInt("videosWatched"));
        // Both values are moved away from the defaults, so a second call that wrote the defaults
        // again would show up below.
        Prefs.SetString("UnlockedTrainString", "1100000000");
        Prefs.SetInt("videosWatched", 2);
        ProgressStore.CreateTrainSelectionDefaults();
        Assert.Equal("1100000000", ProgressStore.UnlockedTrains);
        Assert.Equal(2, ProgressStore.VideosToWatch);
    }

    [Fact]
    public void Promo_code_is_refused_the_second_time_whatever_its_case()
    {
        Assert.False(ProgressStore.IsPromoCodeRedeemed("Dino50"));
        ProgressStore.AddRedeemedPromoCode("Dino50");
        ProgressStore.AddRedeemedPromoCode("RAPTOR");
        // Codes are kept in one string, in lower case, each with an underscore in front and in the
        // order they were added.
        Assert.Equal("_dino50_raptor", Prefs.GetString("PromoSuccessCodes"));
        Assert.True(ProgressStore.IsPromoCodeRedeemed("DINO50"));
        Assert.True(ProgressStore.IsPromoCodeRedeemed("raptor"));

        // a code that is only part of a redeemed one is still new
        Assert.False(ProgressStore.IsPromoCodeRedeemed("dino"));
        Assert.False(ProgressStore.IsPromoCodeRedeemed(""));
    }

    [Fact]
    public void Tutorial_flag_is_the_presence_of_its_key_and_survives_reopening()
    {
        ProgressStore.MarkTutorialDone();
        Assert.Equal("DONE", Prefs.GetString("Quellor_Ins"));
        // Closing and reopening the same folder makes the flag come back from disk, not from
        // memory.
        Prefs.Close();
        Prefs.OpenFolder(folder);
        Assert.True(ProgressStore.IsTutorialDone);
    }
}
