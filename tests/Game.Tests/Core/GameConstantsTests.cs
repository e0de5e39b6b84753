/*
 * Pins the exact text of the keys under which progress is saved. Fixed keys are read by reflection
 * from GlobalVariables, and keys that carry a theme or level are built by GameConstants. The odd
 * spellings are part of the keys, so correcting one here and in the code would cut the game off
 * from values already saved.
 */
using System.Reflection;
using RaptorRails.Core;

namespace Game.Tests.Core;

public class GameConstantsTests
{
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
        // A renamed or non-public field gives null and fails on the next line. IsInitOnly is true
        // for readonly fields but false for constants, so turning one into a const fails too.
        FieldInfo f = typeof(GlobalVariables).GetField(field, BindingFlags.Public | BindingFlags.Static)!;
        Assert.True(f.IsInitOnly);
        Assert.Equal(key, f.GetValue(null));
    }

    /// <summary>
    /// Theme follows the prefix directly, an underscore separates the level, and nothing is padded:
    /// theme 2, level 15 ends in "2_15".
    /// </summary>
    [Theory]
    [InlineData(1, 5, "StarsGainedInEachLevel1_5")]
    [InlineData(2, 15, "StarsGainedInEachLevel2_15")]
    [InlineData(1, 10, "StarsGainedInEachLevel1_10")]
    public void Stars_key_is_plain_concatenation(int theme, int level, string key) => Assert.Equal(key, GameConstants.StarsKey(theme, level));

    [Theory]
    [InlineData(1, "UnloackedDinoLevelsCount1")]
    [InlineData(2, "UnloackedDinoLevelsCount2")]
    public void Unlocked_levels_key_carries_the_theme(int theme, string key) => Assert.Equal(key, GameConstants.UnlockedDinoLevelsKey(theme));
}
