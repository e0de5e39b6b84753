using Engine.Core;
using Engine.Scene;
using Engine.Store;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Services;

namespace RaptorRails.Level;

// Pause, the exit prompt, the rate and share popups, and leaving the level.
public sealed partial class GamePlayManager
{
    public const string LoadingSceneName = "LoadingScene";
    public const string MenuSceneName = "MenuScene";
    public const string TrainSelectionSceneName = "TrainSelection_Zorp";

    /// <summary>Seconds from the pause button to the freeze.</summary>
    public const float PauseDelay = 0.8f;

    /// <summary>Seconds from the exit prompt (opened while driving) to the freeze.</summary>
    public const float ExitFreezeDelay = 0.5f;

    private bool pausePending;

    // ---- pause -------------------------------------------------------------------------------

    /// <summary>
    /// Pause: the popup in and the HUD away; the state is Station at once (driving, the countdown and
    /// crashes stop, no button is taken) and Pause 0.8 s later, with the time scale at 0.
    /// </summary>
    public void EnablePausePopUp()
    {
        _gPausePopUp ??= FindNamed(PausePopUpName);
        _gHud ??= FindNamed(HudName);
        Popups.PlayIn(_gPausePopUp);
        Popups.Show(_gPausePopUp);
        Popups.Hide(_gHud);
        SetState(eGAME_STATE.Station);
        _ExitState = eGAME_STATE.Pause;
        pausePending = true;
        Invoke(nameof(SetDelayOnPause), PauseDelay);
    }

    /// <summary>Same as <see cref="EnablePausePopUp"/>.</summary>
    public void OnPauseClick() => EnablePausePopUp();

    /// <summary>The pause lands: time scale 0 and the state the pause was asked for.</summary>
    public void SetDelayOnPause()
    {
        if (!pausePending)
        {
            return;
        }

        pausePending = false;
        Time.TimeScale = 0f;
        SetState(eGAME_STATE.Pause);
    }

    /// <summary>Resume: back to driving at time scale 1.</summary>
    public void ClosePausePopUp()
    {
        pausePending = false;
        CancelInvoke(nameof(SetDelayOnPause));
        SetState(eGAME_STATE.GamePlay);
        Time.TimeScale = 1f;
        Popups.Show(_gHud);
        Popups.Hide(_gPausePopUp);
    }

    // ---- exit prompt -------------------------------------------------------------------------

    /// <summary>The exit prompt (the back action): from driving it freezes the game 0.5 s later; over a popup it takes that popup's place.</summary>
    public void OnShowExitPopUp(eGAME_STATE state)
    {
        _ExitState = state;
        Popups.Show(_gExitCanvas);
        InPlayArea = false;
        switch (state)
        {
            case eGAME_STATE.GamePlay:
                InPlayArea = true;
                Invoke(nameof(makedelaypause), ExitFreezeDelay);
                break;
            case eGAME_STATE.LevelFailed:
                Popups.Hide(_gLevelFailed);
                Popups.Hide(_gHud);
                break;
            case eGAME_STATE.LevelComplete:
                Popups.Hide(_gLevelComplete);
                Popups.Hide(_gHud);
                break;
        }

        SetState(eGAME_STATE.ExitPopUp);
        Popups.PlayIn(_gExitCanvas);
    }

    /// <summary>The exit prompt's freeze lands (only while the prompt opened from driving is still up).</summary>
    public void makedelaypause()
    {
        if (GlobalVariables.mGameState == eGAME_STATE.ExitPopUp && InPlayArea)
        {
            Time.TimeScale = 0f;
        }
    }

    /// <summary>"PlayOn" on the prompt opened from driving: back to driving at time scale 1.</summary>
    public void CloseExit()
    {
        CancelInvoke(nameof(makedelaypause));
        Popups.Hide(_gExitCanvas);
        InPlayArea = false;
        Time.TimeScale = 1f;
        SetState(eGAME_STATE.GamePlay);
    }

    /// <summary>"PlayOn" (or back) on the prompt opened over a popup: that popup comes back.</summary>
    public void OnPlayOnClick()
    {
        Popups.Hide(_gExitCanvas);
        switch (_ExitState)
        {
            case eGAME_STATE.LevelFailed:
                SetState(eGAME_STATE.LevelFailed);
                if (!failurePopupShown)
                {
                    // the prompt came inside the failure's half second: the popup is filled and shown now
                    EnableLevelFailedPopUp();
                }
                else
                {
                    Popups.Show(_gLevelFailed);
                }

                break;
            case eGAME_STATE.LevelComplete:
                Popups.Show(_gLevelComplete);
                SetState(eGAME_STATE.LevelComplete);
                break;
        }
    }

    /// <summary>"Exit" on the prompt opened from driving: the level ends as a failure.</summary>
    public void ShowFailRef()
    {
        CancelInvoke(nameof(makedelaypause));
        Time.TimeScale = 1f;
        Popups.Hide(_gExitCanvas);
        SetState(eGAME_STATE.LevelFailed);
        mb_isCrashed = false;
        failCause = FailQuit;
        OnLevelFailed();
    }

    // ---- rate and share ----------------------------------------------------------------------

    /// <summary>The rate prompt over the completion popup, unless the player already chose to rate.</summary>
    public void OnShowRatePopUp()
    {
        if (Prefs.IsOpen && Prefs.GetInt(GlobalVariables._sRatingString, 0) == 1)
        {
            return;
        }

        Popups.Show(_gRateCanvas);
        Popups.Hide(_gLevelComplete);
        Popups.PlayIn(_gRateCanvas);
        SetState(eGAME_STATE.Rate);
    }

    /// <summary>Closes the rate prompt; the completion popup comes back.</summary>
    public void CloseRatePopUp()
    {
        Popups.Show(_gLevelComplete);
        Popups.Hide(_gRateCanvas);
        SetState(eGAME_STATE.LevelComplete);
    }

    /// <summary>Same as <see cref="CloseRatePopUp"/>.</summary>
    public void OnLaterClick() => CloseRatePopUp();

    /// <summary>"Rate": remembered, the store page opens, the prompt closes.</summary>
    public void OnRateClick()
    {
        if (Prefs.IsOpen)
        {
            Prefs.SetInt(GlobalVariables._sRatingString, 1);
        }

        AdsManager.Instance?.RateGame();
        CloseRatePopUp();
    }

    /// <summary>"Cancel" on the rate prompt: the refusal is remembered and the prompt closes.</summary>
    public void OnCancelRateClick()
    {
        if (Prefs.IsOpen)
        {
            Prefs.SetInt(GlobalVariables._sRatingCancel, 1);
        }

        CloseRatePopUp();
    }

    /// <summary>The share popup over the completion popup.</summary>
    public void OnSharePopUp()
    {
        Popups.Show(_SharePopUp);
        Popups.Hide(_gLevelComplete);
        Popups.PlayIn(_SharePopUp);
        SetState(eGAME_STATE.Share);
    }

    /// <summary>Closes the share popup; the completion popup comes back.</summary>
    public void OnShareCancelClick()
    {
        Popups.Show(_gLevelComplete);
        Popups.Hide(_SharePopUp);
        SetState(eGAME_STATE.LevelComplete);
    }

    /// <summary>Same as <see cref="OnShareCancelClick"/>.</summary>
    public void OnShareButtonInPopUpClick() => OnShareCancelClick();

    /// <summary>Asks the advert services for their rate dialog, then their share dialog, for this level.</summary>
    public void CheckForRateOrSharePopUp()
    {
        // a question waits while the pause, exit or any other popup of the level is up, and comes only over the completion popup
        AdsManager.PageReadyForQuestion = QuestionMayShow;
        AdsManager.Instance?.ShowRateDialog(GlobalVariables.iCurrentLevel);
        AdsManager.Instance?.ShowShareDialog(GlobalVariables.iCurrentLevel);
    }

    private static bool QuestionMayShow() => Instance == null || GlobalVariables.mGameState == eGAME_STATE.LevelComplete;

    /// <summary>The sound toggle's picture: [1] when muted, else [0].</summary>
    public void CheckSoundImage()
    {
        if (_gSoundImage == null || _SoundImgs.Length < 2)
        {
            return;
        }

        _gSoundImage.Sprite = RaptorRails.UI.SoundController.IsMuted ? _SoundImgs[1] : _SoundImgs[0];
    }

    // ---- leaving -----------------------------------------------------------------------------

    /// <summary>Retry: the theme scene last started, through the loading page.</summary>
    public void OnRetryClick()
    {
        Time.TimeScale = 1f;
        string again = SceneFlow.PlayingTheme is { Length: > 0 } theme && SceneManager.Exists(theme)
            ? theme
            : (playingScene.Length > 0 ? playingScene : SceneManager.ActiveSceneName);
        Leave(again, "retry");
    }

    /// <summary>Home: the menu, through the loading page.</summary>
    public void OnHomeClick()
    {
        Time.TimeScale = 1f;
        Leave(MenuSceneName, "home");
    }

    /// <summary>
    /// Next level (after level 30 comes level 1), chosen through train selection. A build without
    /// train selection goes straight on to the next level's theme scene, or to the menu when the next
    /// level has no file.
    /// </summary>
    public void OnNextLevelClick()
    {
        GlobalVariables.iCurrentLevel = GlobalVariables.iCurrentLevel + 1 > GlobalVariables.iTotalLevels ? 1 : GlobalVariables.iCurrentLevel + 1;
        if (SceneManager.Exists(TrainSelectionSceneName))
        {
            Leave(TrainSelectionSceneName, "next level");
            return;
        }

        string theme = SceneFlow.PlayingTheme is { Length: > 0 } t ? t : (playingScene.Length > 0 ? playingScene : SceneManager.ActiveSceneName);
        bool there = SceneFlow.LevelExists?.Invoke(GlobalVariables.iCurrentTheme, GlobalVariables.iCurrentLevel) ?? false;
        Log.Info($"level: next level: no train selection in this build; {(there ? $"level {GlobalVariables.iCurrentLevel} in \"{theme}\"" : "no such level, the menu")}");
        Leave(there ? theme : MenuSceneName, "next level");
    }

    /// <summary>
    /// Goes to <paramref name="scene"/> through the loading scene. A missing target goes to the menu
    /// (or, without a menu, to the first scene after start-up), with a log line, rather than to a scene
    /// that is not there.
    /// </summary>
    private void Leave(string scene, string why)
    {
        if (!SceneManager.Exists(scene))
        {
            string fallback = SceneManager.Exists(MenuSceneName) ? MenuSceneName
                : SceneManager.Exists(SceneFlow.FirstSceneAfterStartUp) ? SceneFlow.FirstSceneAfterStartUp
                : (playingScene.Length > 0 ? playingScene : SceneManager.ActiveSceneName);
            Log.Info($"level: {why}: no scene \"{scene}\" in this build; loading \"{fallback}\" instead");
            scene = fallback;
        }

        if (!SceneFlow.ViaLoading(scene))
        {
            Log.Warn($"level: {why}: scene \"{scene}\" is not registered; staying");
        }
    }
}
