namespace RaptorRails.Core;

// The game's enumerations. The numbers are internal: no value is stored or sent anywhere,
// but they are kept fixed so logs and debugging read the same from run to run.

/// <summary>State of the level being played.</summary>
public enum eGAME_STATE
{
    InitialDelay = 0,
    GamePlay = 1,
    LevelComplete = 2,
    LevelFailed = 3,
    Pause = 4,
    Station = 5,
    Crash = 6,
    Instruction = 7,
    ExitPopUp = 8,
    Share = 9,
    ShareTrain = 10,
    Rate = 11,
    None = 12,
}

/// <summary>Which kind of scene is running.</summary>
public enum eCURRENT_SCENE
{
    Menu = 0,
    TrainSelection = 1,
    LevelSelection = 2,
    GamePlay = 3,
}

/// <summary>State of the menu and train-selection pages.</summary>
public enum eMENU_STATE
{
    Menu = 0,
    Settings = 1,
    TrainSelection = 4,
    LevelSelection = 5,
    InititalAniamtion = 6,
    ExitPopUp = 7,
    Share = 8,
    Rate = 9,
}

/// <summary>Popup shown on the level-selection page.</summary>
public enum e_POPUP_STATE
{
    Themes = 0,
    Levels = 1,
    LevelDetails = 2,
    UnlockUsingStarsPopUp = 3,
    ratepop = 6,
    None = 7,
}

/// <summary>Whether the train-selection page takes buttons.</summary>
public enum e_TRAINSELECTIONPAGE_sSTATE
{
    Animating = 0,
    ButtonEnabled = 1,
}

/// <summary>Achievements.</summary>
public enum eACHIEVEMENTSTAG
{
    Unlock_Level_6 = 0,
    Unlock_Level_11 = 1,
    Unlock_Level_16 = 2,
    Unlock_Level_21 = 3,
    Unlock_Level_26 = 4,
    Unlock_Level_31 = 5,
    Unlock_AllTrains = 6,
    Complete_All_Levels_With_3_Stars = 7,
    Collect_50_Stars = 8,
    Collect_100_Stars = 9,
}

/// <summary>Gameplay camera modes.</summary>
public enum e_CAMERA_MODE
{
    InitialView = 0,
    FreeHandView = 1,
    DriverView = 2,
    StationView = 3,
    CrashView = 4,
    LevelCompleteView = 5,
    BridgeView_1 = 6,
    TrainFullView = 7,
    FrontView = 8,
    BridgeView_2 = 9,
}

/// <summary>Modes of the stand-alone touch orbit camera.</summary>
public enum CAMERA_MODE
{
    FreeHand = 0,
    DriverView = 1,
    StationView = 2,
    InitialView = 3,
    CrashView = 4,
    LevelCompleteView = 5,
}

/// <summary>Kind of a track trigger volume.</summary>
public enum eTRIGGER_STATE
{
    None = 0,
    SpeedLimiter = 1,
    Horn = 2,
    HornGateClose = 3,
    DirectionChangeEnable = 4,
    StationStop = 5,
    DirectionChangeDisable = 6,
    AITrainStart = 7,
    AICarStart = 8,
    TrainSignalAlert = 9,
    TrainSignalAlertExit = 10,
    LeftTrainStationTrigger = 11,
    RightTrainStationTrigger = 12,
    StaticCameraEntry = 13,
    StaticCameraExit = 14,
}

/// <summary>Aspect of a track signal.</summary>
public enum e_TRAIN_SIGNAL
{
    Red = 0,
    Green = 1,
    Yellow = 2,
}

/// <summary>Way the next switch is thrown.</summary>
public enum eDIRECTION_TO_CHANGE
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>Instruction being shown (and the steps of multi-step instructions).</summary>
public enum e_INSTRUCTION_STATE
{
    NoInstruction = 0,
    Accelration = 1,
    Break = 2,
    CameraButton = 3,
    CameraFreeHandMode = 4,
    CameraDriverMode = 5,
    Horn = 6,
    ChangeDirection_Left = 7,
    ChangeDirection_Right = 8,
    Speed = 9,
    XpPoints = 10,
    TimeForLevels = 11,
    SpeedLimit = 12,
    ChangeDirection = 13,
    Signals = 14,
    RockFall = 15,
    DinoPass = 16,
    DinoChase = 17,
}

/// <summary>Kind of an instruction trigger volume.</summary>
public enum e_INSTRUCTION_TRIGGER
{
    SpeedTrigger = 0,
    ChangeDirectionLeft_Trigger = 1,
    ChangeDirectionRight_Trigger = 2,
    HornTrigger = 3,
    StationStopTrigger = 4,
    AITrainSignalTrigger = 5,
    NoTrigger = 6,
    RockFall = 7,
    DinoPass = 8,
    DinoChase = 9,
}

/// <summary>State of a dinosaur; its animation controller reads it as an integer.</summary>
public enum Dino_State
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    Hurt = 3,
    Attack = 4,
    HeadShot_Dead = 5,
    Normal_Dead = 6,
    Eat = 7,
}

/// <summary>State of a flying reptile.</summary>
public enum PteraState
{
    Fly = 0,
    Dead = 1,
}

/// <summary>What a rewarded video pays.</summary>
public enum RewardType
{
    None = 0,
    Coins = 1,
    Unlock = 2,
    WatchToResume = 3,
    WatchToResetTime = 4,
}

/// <summary>Where the player is, for advert pacing.</summary>
public enum ReachedPage
{
    None = 0,
    Menu = 1,
    InGame = 2,
    LevelComplete = 3,
    LevelFail = 4,
    Others = 5,
}

/// <summary>Kind of an alert dialog.</summary>
public enum AlertType
{
    None = 0,
    Quit = 1,
    Rate = 2,
    Share = 3,
}

/// <summary>Screen position of a banner advert.</summary>
public enum BannerBoxPos
{
    bottomleft = 0,
    bottomRight = 1,
    TopLeft = 2,
    TopRight = 3,
    Center = 4,
    Top = 5,
    Bottom = 6,
    CenterLeft = 7,
    CenterRight = 8,
}

/// <summary>Direction of a UI motion.</summary>
public enum eMovementDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
