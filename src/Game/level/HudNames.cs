namespace RaptorRails.Level;

/// <summary>
/// The object names of a level's HUD and popups: the contract between the scene that builds them,
/// the level controller that finds them, the keyboard and the autopilot that press them, and the
/// tests and scripts that drive them. Written letter for letter as the scenes name them.
/// </summary>
public static class HudNames
{
    // ---- the HUD canvas and its controls

    public const string Hud = "GamePlayUICanvas";
    public const string Throttle = "Accelerometer";
    public const string Direction = "DirectionChangeSlider";
    public const string Brake = "BrakeButton";
    public const string Horn = "Horn";
    public const string Camera = "CameraButton";
    public const string Pause = "PauseButton";
    public const string Light = "Light";

    // ---- the HUD's read-outs

    public const string Warning = "WarningText";
    public const string Speed = "SpeedText";
    public const string SpeedLimit = "MaxSpeedText";
    public const string Xp = "XPGained";
    public const string Countdown = "TimerText";

    // ---- the instruction panel

    public const string InstructionOk = "InsOkButton";
    public const string Halt = "Halt";

    // ---- the popups

    public const string LevelComplete = "LevelComplete";
    public const string LevelFailed = "LevelFailed";
    public const string PausePopUp = "PausePopUp";
    public const string ExitCanvas = "ExitCanvas";
    public const string RateCanvas = "RateCanvas";
    public const string VideoPopupCrash = "VideoPopupCrash";
    public const string VideoPopupTime = "VideoPopupTime";
    public const string SharePopUp = "SharePopUp";

    // ---- the popups' controls

    public const string NextLevel = "NextLevel";
    public const string Retry = "Retry";
    public const string Home = "Home";
    public const string MoreGames = "MoreGames";
    public const string Share = "Share";
    public const string Resume = "Resume";
    public const string Photo = "Photo";
    public const string Sound = "Sound";
    public const string PlayOn = "PlayOn";
    public const string Exit = "Exit";
    public const string Rate = "Rate";
    public const string Later = "Later";
    public const string Cancel = "Cancel";
    public const string WatchVideo = "WatchVideo";
    public const string CloseVideo = "CloseVideo";

    // ---- the completion and failure popups' texts

    public const string Star1 = "LC_Star1";
    public const string Star2 = "LC_Star2";
    public const string Star3 = "LC_Star3";
    public const string StarXp1 = "LC_XP1";
    public const string StarXp2 = "LC_XP2";
    public const string StarXp3 = "LC_XP3";
    public const string XpEarned = "LC_XPEarned";
    public const string RewardEarned = "LC_RewardEarned";
    public const string FailedXp = "XPEarned Txt";
    public const string FailedCoins = "TotalCoins Txt";
}
