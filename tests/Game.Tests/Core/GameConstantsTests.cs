/*
 * Pins the text of the string constants and key builders that name saved values, using reflection
 * to look at the fields themselves. One table fixes the text of each constant in GameConstants,
 * and a count of those constants guards the table against omissions. A second table checks that
 * fields of GlobalVariables hold the same keys, and the last two tests cover keys built from a
 * theme and level. The odd spellings are part of the stored keys and must stay as they are.
 */
using System.Reflection;
using RaptorRails.Core;

namespace Game.Tests.Core;

/// <summary>
/// Stays outside the World collection because it only reads constants and builds strings, with no
/// scene involved.
/// </summary>
public class GameConstantsTests
{
    // every stored key, letter for letter: a changed spelling would orphan saved progress
    [Theory]
    [InlineData(nameof(GameConstants.UnloackedDinoLevelsCount), "UnloackedDinoLevelsCount")]
    [InlineData(nameof(GameConstants.TrainUnlockedTheme), "TrainUnlockedTheme")]
    [InlineData(nameof(GameConstants.UnloackedLevelsCount), "UnloackedLevelsCount")]
    [InlineData(nameof(GameConstants.TotalLevelsToUnlock), "TotalLevelsToUnlock")]
    [InlineData(nameof(GameConstants.StarsGainedInEachLevel), "StarsGainedInEachLevel")]
    [InlineData(nameof(GameConstants.TotalStarsGainedInAllLevels), "TotalStarsGainedInAllLevels")]
    [InlineData(nameof(GameConstants.CoinsAvalaibleInGame), "CoinsAvalaibleInGame")]
    [InlineData(nameof(GameConstants.UnlockedTrainCount), "UnlockedTrainCount")]
    [InlineData(nameof(GameConstants.UnlockedTrainString), "UnlockedTrainString")]
    [InlineData(nameof(GameConstants.videosWatched), "videosWatched")]
    [InlineData(nameof(GameConstants.TrainShare), "TrainShare")]
    [InlineData(nameof(GameConstants.CheckForSounds), "CheckForSounds")]
    [InlineData(nameof(GameConstants.LanguageIndex), "LanguageIndex")]
    [InlineData(nameof(GameConstants.Quellor_Ins), "Quellor_Ins")]
    [InlineData(nameof(GameConstants.DoneWithRating), "DoneWithRating")]
    [InlineData(nameof(GameConstants.CanclRatingForCurrentGame), "CanclRatingForCurrentGame")]
    [InlineData(nameof(GameConstants.RatedAlready), "RatedAlready")]
    [InlineData(nameof(GameConstants.SharedAlready), "SharedAlready")]
    [InlineData(nameof(GameConstants.PromoSuccessCodes), "PromoSuccessCodes")]
    [InlineData(nameof(GameConstants.Is_FreeCoinsLikeA), "Is_FreeCoinsLikeA")]
    [InlineData(nameof(GameConstants.Is_FreeCoinsSubA), "Is_FreeCoinsSubA")]
    [InlineData(nameof(GameConstants.Is_FreeCoinsFollowA), "Is_FreeCoinsFollowA")]
    [InlineData(nameof(GameConstants.Is_FreeCoinsDownloadA), "Is_FreeCoinsDownloadA")]
    [InlineData(nameof(GameConstants.GameOpenedForFirstTime), "GameOpenedForFirstTime")]
    [InlineData(nameof(GameConstants.MenuAdVersion), "MenuAdVersion")]
    [InlineData(nameof(GameConstants.MenuAdDownloadedDay), "MenuAdDownloadedDay")]
    [InlineData(nameof(GameConstants.FB_PACKAGENAME), "com.facebook.katana")]
    [InlineData(nameof(GameConstants.TWITTER_PACKAGENAME), "com.twitter.android")]
    [InlineData(nameof(GameConstants.WHATSAPP_PACKAGENAME), "com.whatsapp")]
    [InlineData(nameof(GameConstants.TutorialDoneValue), "DONE")]
    [InlineData(nameof(GameConstants.DoneValue), "Done")]
    [InlineData(nameof(GameConstants.InitialTrainsString), "1000000000")]
    [InlineData(nameof(GameConstants.AllTrainsString), "1111111111")]
    [InlineData(nameof(GameConstants.BackButtonName), "OstrelBackButton")]
    public void Constant_is_spelled_as_stored(string field, string text)
    {
        // The rows use nameof for the field and a literal for the text, so renaming a field
        // through the compiler leaves the test passing while changing its value fails. GetField
        // without flags finds public members only; a constant made private gives null and the next
        // line throws.
        FieldInfo f = typeof(GameConstants).GetField(field)!;
        // True only for const. A static readonly field would fail here, and GetRawConstantValue
        // would throw for it.
        Assert.True(f.IsLiteral);
        Assert.Equal(text, f.GetRawConstantValue());
    }

    [Fact]
    public void Every_string_constant_is_in_the_table()
    {
        // a key added without a test above would escape the spelling check
        int count = 0;
        foreach (FieldInfo f in typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Counts public string constants only; static readonly fields and constants of other
            // types are passed over.
            if (f.IsLiteral && f.FieldType == typeof(string))
            {
                count++;
            }
        }

        // Equals the number of rows in the table above. Adding or removing a constant means
        // changing both the table and this number.
        Assert.Equal(34, count);
    }

    [Theory]
    [InlineData("sSoundsString", "CheckForSounds")]
    [InlineData("sTotalUnlockedLevels", "UnloackedLevelsCount")]
    [InlineData("sTotalDinoUnlockedLevels", "UnloackedDinoLevelsCount")]
    [InlineData("sUnlockedTheme", "TrainUnlockedTheme")]
    [InlineData("sTotalTrainsUnlocked", "UnlockedTrainCount")]
    [InlineData("sTrainsUnlockedString", "UnlockedTrainString")]
    [InlineData("sTotalCoinsAvaliable", "CoinsAvalaibleInGame")]
    [InlineData("sTotalStarsGained", "TotalStarsGainedInAllLevels")]
    [InlineData("sStarsGainedInEachLevel", "StarsGainedInEachLevel")]
    [InlineData("_sRatingString", "DoneWithRating")]
    [InlineData("_sRatingCancel", "CanclRatingForCurrentGame")]
    public void Key_name_fields_hold_their_keys_and_cannot_be_reassigned(string field, string key)
    {
        FieldInfo f = typeof(GlobalVariables).GetField(field, BindingFlags.Public | BindingFlags.Static)!;
        // True for static readonly and false for const, so these fields must stay readonly and not
        // be turned into constants like those in GameConstants.
        Assert.True(f.IsInitOnly);
        // Null is passed because the field is static. The expected texts repeat values from the
        // first table, so sSoundsString has to agree with GameConstants.CheckForSounds.
        Assert.Equal(key, f.GetValue(null));
    }

    /// <summary>
    /// The key is the base name, the theme, an underscore and the level, without zero padding. The
    /// underscore keeps pairs apart: theme 1 with level 15 ends in 1_15, while theme 11 with level
    /// 5 would end in 11_5.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "StarsGainedInEachLevel1_5")]
    [InlineData(2, 15, "StarsGainedInEachLevel2_15")]
    [InlineData(1, 10, "StarsGainedInEachLevel1_10")]
    public void Stars_key_is_plain_concatenation(int theme, int level, string key) => Assert.Equal(key, GameConstants.StarsKey(theme, level));

    /// <summary>
    /// The theme follows the base name with no separator, so theme 1 gives a key distinct from the
    /// bare UnloackedDinoLevelsCount in the first table.
    /// </summary>
    [Theory]
    [InlineData(1, "UnloackedDinoLevelsCount1")]
    [InlineData(2, "UnloackedDinoLevelsCount2")]
    public void Unlocked_levels_key_carries_the_theme(int theme, string key) => Assert.Equal(key, GameConstants.UnlockedDinoLevelsKey(theme));
}
