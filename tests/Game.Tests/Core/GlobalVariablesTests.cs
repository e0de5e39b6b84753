/*
 * Checks the price lookups and the starting values held in the static GlobalVariables class. The
 * lookups are compared for single numbers, including some outside the priced range. The defaults
 * test writes to the shared statics and then resets them, which is why the class belongs to the
 * "World" collection.
 */
using RaptorRails.Core;

namespace Game.Tests.Core;

[Collection("World")]
public class GlobalVariablesTests
{
    /// <summary>
    /// Numbers outside the table, such as 11 and -1, give 0 instead of throwing, so a cost of 0
    /// does not tell a free train from an unknown one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 5000)]
    [InlineData(5, 20000)]
    [InlineData(9, 100000)]
    [InlineData(10, 150000)]
    [InlineData(11, 0)]
    [InlineData(-1, 0)]
    public void Train_cost_by_number(int n, int cost) => Assert.Equal(cost, GlobalVariables.GetTrainCost(n));

    /// <summary>
    /// The priced levels listed run in fives from 6 to 46. Level 7, inside a block, gives 0 for
    /// both stars and coins, while 6 and 11 ask for coins but no stars.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 10000)]
    [InlineData(11, 0, 25000)]
    [InlineData(16, 33, 50000)]
    [InlineData(21, 42, 100000)]
    [InlineData(26, 52, 150000)]
    [InlineData(31, 65, 200000)]
    [InlineData(36, 80, 250000)]
    [InlineData(41, 93, 300000)]
    [InlineData(46, 105, 500000)]
    [InlineData(7, 0, 0)]
    [InlineData(1, 0, 0)]
    public void Level_block_prices(int level, int stars, int coins)
    {
        Assert.Equal(stars, GlobalVariables.GetRequiredStarsForLevel(level));
        Assert.Equal(coins, GlobalVariables.GetRequiredCoinsForLevel(level));
    }

    [Fact]
    public void Defaults_are_those_a_level_started_directly_relies_on()
    {
        // These three are moved off their defaults first, so the checks below show that the reset
        // really restores them.
        GlobalVariables.iCurrentLevel = 9;
        GlobalVariables.sCurrentTheme = "LavaTheme";
        GlobalVariables.mGameState = eGAME_STATE.Pause;
        GlobalVariables.ResetForTests();

        Assert.Equal(1, GlobalVariables.iCurrentLevel);
        Assert.Equal(1, GlobalVariables.iCurrentTheme);
        Assert.Equal(0, GlobalVariables.i_CurrentTrainSelected);
        Assert.Equal(0, GlobalVariables.iNextLevelToUnlock);
        // The theme's name goes back to null although its number goes back to 1, so code reading
        // the name must cope with null after a reset.
        Assert.Null(GlobalVariables.sCurrentTheme);
        Assert.Equal("MenuScene", GlobalVariables.sSceneToBeLoaded);
        Assert.Equal(eGAME_STATE.InitialDelay, GlobalVariables.mGameState);
        Assert.Equal(eCURRENT_SCENE.GamePlay, GlobalVariables.mCurrentScene);
        Assert.Equal(e_CAMERA_MODE.FreeHandView, GlobalVariables.mCameraMode);
        Assert.Equal(eMENU_STATE.Menu, GlobalVariables.mMenuState);
        Assert.Equal(e_INSTRUCTION_TRIGGER.NoTrigger, GlobalVariables.mInsTrigger);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
        Assert.Equal(e_INSTRUCTION_STATE.CameraFreeHandMode, GlobalVariables.mInsSubState);
        Assert.Equal(30, GlobalVariables.iTotalLevels);
        Assert.Equal(8, GlobalVariables.iTotalTrainsAvalaiable);
        Assert.Equal(31, GlobalVariables.iInvisibleLayer);
    }
}
