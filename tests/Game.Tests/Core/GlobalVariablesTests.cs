/*
 * Pins the prices, the reset values and the enumeration numbers that the rest of the game reads
 * from its static global state. The two price theories only call lookup methods with a number and
 * compare the result. The defaults fact writes to static fields and then calls ResetForTests, so
 * it changes state that other tests can see. The last theory uses reflection to turn each
 * enumeration into one line of text and compares that with the expected line.
 */
using RaptorRails.Core;

namespace Game.Tests.Core;

/// <summary>
/// xUnit does not run classes of the same collection in parallel. The defaults fact below changes
/// static fields, so a class that reads the same fields at that moment could fail at random without
/// this attribute.
/// </summary>
[Collection("World")]
public class GlobalVariablesTests
{
    /// <summary>
    /// A cost of 0 has two meanings here: numbers 0 and 1 cost nothing, and numbers past the table
    /// such as 11 and -1 also give 0 instead of throwing. A caller cannot tell an unknown train
    /// from a free one by its cost.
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
    /// Prices sit on the first level of each block of five: 6, 11, 16 and so on up to 46. A level
    /// inside a block, such as 7, gives 0 for both lookups. Levels 6 and 11 need coins but 0 stars,
    /// so 0 stars alone does not mean that a level has no price.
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
        // These three fields are first moved away from their defaults, so the checks below can
        // pass for them only if ResetForTests really writes them.
        GlobalVariables.iCurrentLevel = 9;
        GlobalVariables.sCurrentTheme = "LavaTheme";
        GlobalVariables.mGameState = eGAME_STATE.Pause;
        GlobalVariables.ResetForTests();

        Assert.Equal(1, GlobalVariables.iCurrentLevel);
        Assert.Equal(1, GlobalVariables.iCurrentTheme);
        Assert.Equal(0, GlobalVariables.i_CurrentTrainSelected);
        Assert.Equal(0, GlobalVariables.iNextLevelToUnlock);
        // The theme number goes back to 1 but the theme name goes back to null, so after a reset
        // the name does not follow from the number.
        Assert.Null(GlobalVariables.sCurrentTheme);
        Assert.Equal("MenuScene", GlobalVariables.sSceneToBeLoaded);
        Assert.Equal(eGAME_STATE.InitialDelay, GlobalVariables.mGameState);
        // The current scene resets to GamePlay although the scene to be loaded is the menu, which
        // is what lets a level run without passing through the menu first.
        Assert.Equal(eCURRENT_SCENE.GamePlay, GlobalVariables.mCurrentScene);
        Assert.Equal(e_CAMERA_MODE.FreeHandView, GlobalVariables.mCameraMode);
        Assert.Equal(eMENU_STATE.Menu, GlobalVariables.mMenuState);
        Assert.Equal(e_INSTRUCTION_TRIGGER.NoTrigger, GlobalVariables.mInsTrigger);
        Assert.Equal(e_INSTRUCTION_STATE.NoInstruction, GlobalVariables.mInsState);
        // The sub-state has the same type as the instruction state but another default:
        // CameraFreeHandMode, not NoInstruction.
        Assert.Equal(e_INSTRUCTION_STATE.CameraFreeHandMode, GlobalVariables.mInsSubState);
        Assert.Equal(30, GlobalVariables.iTotalLevels);
        Assert.Equal(8, GlobalVariables.iTotalTrainsAvalaiable);
        Assert.Equal(31, GlobalVariables.iInvisibleLayer);
    }

    // the numbers are internal, but every enumeration must carry exactly its listed members
    [Theory]
    [InlineData(typeof(eGAME_STATE), "InitialDelay=0 GamePlay=1 LevelComplete=2 LevelFailed=3 Pause=4 Station=5 Crash=6 Instruction=7 ExitPopUp=8 Share=9 ShareTrain=10 Rate=11 None=12")]
    [InlineData(typeof(eCURRENT_SCENE), "Menu=0 TrainSelection=1 LevelSelection=2 GamePlay=3")]
    [InlineData(typeof(eMENU_STATE), "Menu=0 Settings=1 TrainSelection=4 LevelSelection=5 InititalAniamtion=6 ExitPopUp=7 Share=8 Rate=9")]
    [InlineData(typeof(e_POPUP_STATE), "Themes=0 Levels=1 LevelDetails=2 UnlockUsingStarsPopUp=3 ratepop=6 None=7")]
    [InlineData(typeof(e_TRAINSELECTIONPAGE_sSTATE), "Animating=0 ButtonEnabled=1")]
    [InlineData(typeof(eACHIEVEMENTSTAG), "Unlock_Level_6=0 Unlock_Level_11=1 Unlock_Level_16=2 Unlock_Level_21=3 Unlock_Level_26=4 Unlock_Level_31=5 Unlock_AllTrains=6 Complete_All_Levels_With_3_Stars=7 Collect_50_Stars=8 Collect_100_Stars=9")]
    [InlineData(typeof(e_CAMERA_MODE), "InitialView=0 FreeHandView=1 DriverView=2 StationView=3 CrashView=4 LevelCompleteView=5 BridgeView_1=6 TrainFullView=7 FrontView=8 BridgeView_2=9")]
    [InlineData(typeof(CAMERA_MODE), "FreeHand=0 DriverView=1 StationView=2 InitialView=3 CrashView=4 LevelCompleteView=5")]
    [InlineData(typeof(eTRIGGER_STATE), "None=0 SpeedLimiter=1 Horn=2 HornGateClose=3 DirectionChangeEnable=4 StationStop=5 DirectionChangeDisable=6 AITrainStart=7 AICarStart=8 TrainSignalAlert=9 TrainSignalAlertExit=10 LeftTrainStationTrigger=11 RightTrainStationTrigger=12 StaticCameraEntry=13 StaticCameraExit=14")]
    [InlineData(typeof(e_TRAIN_SIGNAL), "Red=0 Green=1 Yellow=2")]
    [InlineData(typeof(eDIRECTION_TO_CHANGE), "None=0 Left=1 Right=2")]
    [InlineData(typeof(e_INSTRUCTION_STATE), "NoInstruction=0 Accelration=1 Break=2 CameraButton=3 CameraFreeHandMode=4 CameraDriverMode=5 Horn=6 ChangeDirection_Left=7 ChangeDirection_Right=8 Speed=9 XpPoints=10 TimeForLevels=11 SpeedLimit=12 ChangeDirection=13 Signals=14 RockFall=15 DinoPass=16 DinoChase=17")]
    [InlineData(typeof(e_INSTRUCTION_TRIGGER), "SpeedTrigger=0 ChangeDirectionLeft_Trigger=1 ChangeDirectionRight_Trigger=2 HornTrigger=3 StationStopTrigger=4 AITrainSignalTrigger=5 NoTrigger=6 RockFall=7 DinoPass=8 DinoChase=9")]
    [InlineData(typeof(Dino_State), "Idle=0 Walk=1 Run=2 Hurt=3 Attack=4 HeadShot_Dead=5 Normal_Dead=6 Eat=7")]
    [InlineData(typeof(PteraState), "Fly=0 Dead=1")]
    [InlineData(typeof(RewardType), "None=0 Coins=1 Unlock=2 WatchToResume=3 WatchToResetTime=4")]
    [InlineData(typeof(ReachedPage), "None=0 Menu=1 InGame=2 LevelComplete=3 LevelFail=4 Others=5")]
    [InlineData(typeof(AlertType), "None=0 Quit=1 Rate=2 Share=3")]
    [InlineData(typeof(BannerBoxPos), "bottomleft=0 bottomRight=1 TopLeft=2 TopRight=3 Center=4 Top=5 Bottom=6 CenterLeft=7 CenterRight=8")]
    [InlineData(typeof(eMovementDirection), "Up=0 Down=1 Left=2 Right=3")]
    public void Enumerations_have_their_members(Type type, string members)
    {
        // Enum.GetValues returns members sorted by their number, not by their place in the source,
        // so the expected text must list them in ascending order. Gaps are part of the check:
        // eMENU_STATE goes from Settings=1 straight to TrainSelection=4.
        var actual = new List<string>();
        foreach (object v in Enum.GetValues(type))
        {
            // The values arrive boxed, so the number is taken through Convert. Pause, for
            // instance, becomes "Pause=4".
            actual.Add($"{Enum.GetName(type, v)}={Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)}");
        }

        // Comparing one joined line makes a missing, added, renamed or renumbered member fail
        // alike, and the failure message shows both full lists.
        Assert.Equal(members, string.Join(' ', actual));
    }
}
