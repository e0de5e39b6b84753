namespace RaptorRails.Core;

/// <summary>
/// The process-wide record every scene reads and writes: state machines, the player's current
/// choices, the names of stored keys and the economy tunables. Its fields take their defaults at
/// first touch and keep their last value across scene loads; the game never resets it.
/// </summary>
public static class GlobalVariables
{
    // ---- states -------------------------------------------------------------------

    public static eGAME_STATE mGameState = eGAME_STATE.InitialDelay;
    public static eCURRENT_SCENE mCurrentScene = eCURRENT_SCENE.GamePlay;
    public static e_CAMERA_MODE mCameraMode = e_CAMERA_MODE.FreeHandView;
    public static eMENU_STATE mMenuState = eMENU_STATE.Menu;
    public static e_INSTRUCTION_TRIGGER mInsTrigger = e_INSTRUCTION_TRIGGER.NoTrigger;
    public static e_INSTRUCTION_STATE mInsState = e_INSTRUCTION_STATE.NoInstruction;
    public static e_INSTRUCTION_STATE mInsSubState = e_INSTRUCTION_STATE.CameraFreeHandMode;

    // ---- selections and navigation -----------------------------------------------

    /// <summary>Scene the loading scene loads next.</summary>
    public static string sSceneToBeLoaded = "MenuScene";

    /// <summary>"ForestTheme" or "LavaTheme" once a theme has been chosen.</summary>
    public static string? sCurrentTheme;

    /// <summary>1 = Forest, 2 = Lava.</summary>
    public static int iCurrentTheme = 1;

    /// <summary>Level inside the current theme, 1-based.</summary>
    public static int iCurrentLevel = 1;

    public static int iNextLevelToUnlock;

    public static readonly int iTotalLevels = 30;

    /// <summary>Chosen train, 0-based.</summary>
    public static int i_CurrentTrainSelected;

    public static readonly int iTotalTrainsAvalaiable = 8;

    /// <summary>Layer to which pages move hidden UI; images on it never take touches.</summary>
    public static readonly int iInvisibleLayer = 31;

    // ---- stored key names (never changed at run time) ----------------------------

    public static readonly string sSoundsString = GameConstants.CheckForSounds;
    public static readonly string sTotalUnlockedLevels = GameConstants.UnloackedLevelsCount;
    public static readonly string sTotalDinoUnlockedLevels = GameConstants.UnloackedDinoLevelsCount;
    public static readonly string sUnlockedTheme = GameConstants.TrainUnlockedTheme;
    public static readonly string sTotalTrainsUnlocked = GameConstants.UnlockedTrainCount;
    public static readonly string sTrainsUnlockedString = GameConstants.UnlockedTrainString;
    public static readonly string sTotalCoinsAvaliable = GameConstants.CoinsAvalaibleInGame;
    public static readonly string sTotalStarsGained = GameConstants.TotalStarsGainedInAllLevels;
    public static readonly string sStarsGainedInEachLevel = GameConstants.StarsGainedInEachLevel;
    public static readonly string _sRatingString = GameConstants.DoneWithRating;
    public static readonly string _sRatingCancel = GameConstants.CanclRatingForCurrentGame;

    // ---- economy (never written at run time) -------------------------------------

    public static readonly int iTrain1Cost = 0;
    public static readonly int iTrain2Cost = 5000;
    public static readonly int iTrain3Cost = 10000;
    public static readonly int iTrain4Cost = 15000;
    public static readonly int iTrain5Cost = 20000;
    public static readonly int iTrain6Cost = 30000;
    public static readonly int iTrain7Cost = 45000;
    public static readonly int iTrain8Cost = 60000;
    public static readonly int iTrain9Cost = 100000;
    public static readonly int iTrain10Cost = 150000;

    // stars needed to open the block of levels starting at that level
    public static readonly int iRequiredStarsForLevel6 = 0;
    public static readonly int iRequiredStarsForLevel11 = 0;
    public static readonly int iRequiredStarsForLevel16 = 33;
    public static readonly int iRequiredStarsForLevel21 = 42;
    public static readonly int iRequiredStarsForLevel26 = 52;
    public static readonly int iRequiredStarsForLevel31 = 65;
    public static readonly int iRequiredStarsForLevel36 = 80;
    public static readonly int iRequiredStarsForLevel41 = 93;
    public static readonly int iRequiredStarsForLevel46 = 105;

    // coins that open the same block instead
    public static readonly int iRequiredCoinsForLevel6 = 10000;
    public static readonly int iRequiredCoinsForLevel11 = 25000;
    public static readonly int iRequiredCoinsForLevel16 = 50000;
    public static readonly int iRequiredCoinsForLevel21 = 100000;
    public static readonly int iRequiredCoinsForLevel26 = 150000;
    public static readonly int iRequiredCoinsForLevel31 = 200000;
    public static readonly int iRequiredCoinsForLevel36 = 250000;
    public static readonly int iRequiredCoinsForLevel41 = 300000;
    public static readonly int iRequiredCoinsForLevel46 = 500000;

    /// <summary>Price of train <paramref name="n"/> (1 … 10); any other number costs 0.</summary>
    public static int GetTrainCost(int n) => n switch
    {
        1 => iTrain1Cost,
        2 => iTrain2Cost,
        3 => iTrain3Cost,
        4 => iTrain4Cost,
        5 => iTrain5Cost,
        6 => iTrain6Cost,
        7 => iTrain7Cost,
        8 => iTrain8Cost,
        9 => iTrain9Cost,
        10 => iTrain10Cost,
        _ => 0,
    };

    /// <summary>Stars that open the block of levels starting at <paramref name="level"/> (6, 11 … 46); 0 for any other level.</summary>
    public static int GetRequiredStarsForLevel(int level) => level switch
    {
        6 => iRequiredStarsForLevel6,
        11 => iRequiredStarsForLevel11,
        16 => iRequiredStarsForLevel16,
        21 => iRequiredStarsForLevel21,
        26 => iRequiredStarsForLevel26,
        31 => iRequiredStarsForLevel31,
        36 => iRequiredStarsForLevel36,
        41 => iRequiredStarsForLevel41,
        46 => iRequiredStarsForLevel46,
        _ => 0,
    };

    /// <summary>Coins that open the block of levels starting at <paramref name="level"/> (6, 11 … 46); 0 for any other level.</summary>
    public static int GetRequiredCoinsForLevel(int level) => level switch
    {
        6 => iRequiredCoinsForLevel6,
        11 => iRequiredCoinsForLevel11,
        16 => iRequiredCoinsForLevel16,
        21 => iRequiredCoinsForLevel21,
        26 => iRequiredCoinsForLevel26,
        31 => iRequiredCoinsForLevel31,
        36 => iRequiredCoinsForLevel36,
        41 => iRequiredCoinsForLevel41,
        46 => iRequiredCoinsForLevel46,
        _ => 0,
    };

    /// <summary>
    /// Puts every changing field back to its first-touch value. The game never calls this (the
    /// record lives as long as the process); test runs that share one process do.
    /// </summary>
    internal static void ResetForTests()
    {
        mGameState = eGAME_STATE.InitialDelay;
        mCurrentScene = eCURRENT_SCENE.GamePlay;
        mCameraMode = e_CAMERA_MODE.FreeHandView;
        mMenuState = eMENU_STATE.Menu;
        mInsTrigger = e_INSTRUCTION_TRIGGER.NoTrigger;
        mInsState = e_INSTRUCTION_STATE.NoInstruction;
        mInsSubState = e_INSTRUCTION_STATE.CameraFreeHandMode;
        sSceneToBeLoaded = "MenuScene";
        sCurrentTheme = null;
        iCurrentTheme = 1;
        iCurrentLevel = 1;
        iNextLevelToUnlock = 0;
        i_CurrentTrainSelected = 0;
    }
}
