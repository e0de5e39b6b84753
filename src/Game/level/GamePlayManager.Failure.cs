using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Store;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Services;

namespace RaptorRails.Level;

// Crashes, the time-out, the two video offers, failure and the respawn.
public sealed partial class GamePlayManager
{
    public const string FailCrash = "crash";
    public const string FailTime = "time";
    public const string FailQuit = "quit";

    /// <summary>What ended the level, for the event log.</summary>
    internal string failCause = FailCrash;

    // the failure sequence runs once per level, however many callers report the failure
    private bool failureStarted;

    // the failure popup has been filled and shown once (the exit prompt may have come first)
    private bool failurePopupShown;

    /// <summary>The speed limit in force at <see cref="repos"/>; 0 when the obstacle did not say.</summary>
    internal int reposSpeedLimit;

    /// <summary>True while either video offer is up.</summary>
    internal bool IsOfferShown => Popups.IsShown(_gVideoPopupCrash) || Popups.IsShown(_gVideoPopupTime);

    /// <summary>The crash's respawn point (none: the crash fails the level) and the limit in force there.</summary>
    internal void RecordRespawnPoint(GameObject? point, int speedLimit)
    {
        repos = point;
        reposSpeedLimit = point != null ? speedLimit : 0;
    }

    /// <summary>After a crash: with no respawn point the level fails; with one, the crash offer is shown (the state stays GamePlay).</summary>
    public void EnableVideoPopupCrash()
    {
        if (repos == null)
        {
            failCause = FailCrash;
            OnLevelFailed();
            return;
        }

        Popups.Open(_gVideoPopupCrash);
        Popups.Hide(_gHud);
    }

    /// <summary>The countdown is below zero: the time offer (the state stays GamePlay).</summary>
    public void EnableVideoPopupTime()
    {
        if (Popups.IsShown(_gVideoPopupTime))
        {
            return;
        }

        Popups.Open(_gVideoPopupTime);
        Popups.Hide(_gHud);
    }

    /// <summary>The time reward: 30 s on the countdown (set, not added), throttle and brake released, back to driving.</summary>
    public void ResetTimeFromVideo()
    {
        LeaveOffer();
        Popups.Hide(_gVideoPopupTime);
        GameTimerHandler.Instance?.UpdateTime(TimeRewardSeconds);
        if (Popups.IsShown(_gVideoPopupCrash))
        {
            // the time came over a crash that is still to be answered: the train stays braked
            // against the obstacle, and the crash offer stays up for its own answer
            Log.Info("level: time reward over a pending crash offer; the crash offer stays");
            return;
        }

        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
        mb_IsBreak = false;
        SetState(eGAME_STATE.GamePlay);
        ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        if (GameTimerHandler.Instance is { } timer)
        {
            timer.isStartUpdate = true;
        }

        Popups.Show(_gHud);
    }

    /// <summary>The close control of a video offer: the offer is declined and the level fails.</summary>
    public void Closewindow()
    {
        LeaveOffer();
        failCause = Popups.IsShown(_gVideoPopupTime) && !Popups.IsShown(_gVideoPopupCrash) ? FailTime : FailCrash;
        Popups.Hide(_gVideoPopupCrash);
        Popups.Hide(_gVideoPopupTime);
        SetState(eGAME_STATE.LevelFailed);
        mb_isCrashed = true;
        OnLevelFailed();
    }

    /// <summary>The failure sequence: crash view, the failure sound, the brake, and the failure popup 0.5 s later.</summary>
    public void OnLevelFailed()
    {
        if (failureStarted)
        {
            return;
        }

        failureStarted = true;
        SetCameraBasedOnTag(10);
        RaptorRails.UI.SoundController.Instance?.PlayLevelFailed();
        SetState(eGAME_STATE.LevelFailed);
        mb_IsBreak = true;
        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
        EventLog.Failed(failCause);
        Invoke(nameof(EnableLevelFailedPopUp), 0.5f);
    }

    /// <summary>The failure popup, if the level is still failed (the exit prompt may have come first).</summary>
    public void EnableLevelFailedPopUp()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.LevelFailed)
        {
            return;
        }

        failurePopupShown = true;

        // the XP this run earned (a display counter that nothing raised would always read 0)
        SetText(_gFailXp, NumberText.Of(mi_XPPoint));
        SetText(_gFailCoins, NumberText.Of(Prefs.IsOpen ? ProgressStore.Coins : 0));
        InPlayArea = false;
        Popups.Show(_gLevelFailed);
        Popups.Hide(_gHud);
        SetState(eGAME_STATE.LevelFailed);
        _ExitState = eGAME_STATE.LevelFailed;
        Popups.PlayIn(_gLevelFailed);
        AdsManager.Ensure().ShowInterstitial();
    }

    /// <summary>
    /// A fresh train at the respawn point of the last crash (the crash reward, and the A key): the HUD
    /// back, the offers gone, the countdown running on from where it stood, and the opening tour again.
    /// XP, stars, the station and switch indices and the horn state stay.
    /// </summary>
    public void Respawn()
    {
        if (repos == null || repos.IsDestroyed)
        {
            return;
        }

        LeaveOffer();

        // the new train takes the limit in force at the respawn point (else the one the crashed train had)
        if (reposSpeedLimit > 0)
        {
            limitInForce = reposSpeedLimit;
        }

        if (_CurrentTrainObject != null)
        {
            GameObject.Destroy(_CurrentTrainObject);
            _CurrentTrainObject = null;
        }

        FindSceneObjects();
        Popups.Show(_gHud);
        Popups.Hide(_gLevelComplete);
        Popups.Hide(_gVideoPopupCrash);
        Popups.Hide(_gVideoPopupTime);
        Popups.Hide(_gPausePopUp);
        Popups.Hide(_gExitCanvas);
        Popups.Hide(_gRateCanvas);

        _scrLevelData = FindNamed(LevelDataName)?.GetComponent<LevelData>();
        if (_scrLevelData != null)
        {
            GlobalVariables.iCurrentLevel = _scrLevelData.mi_Level;
            if (_scrLevelData.mi_Level != 0 && GameTimerHandler.Instance is { } timer)
            {
                timer.isStartUpdate = true;
            }

            ReadThresholds(_scrLevelData);
        }

        CreateTrain(repos.Transform.Position, repos.Transform.Rotation);

        RestartCamera();
        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
        mb_IsBreak = false;
        Log.Info("level: respawned at the last crash's respawn point");
    }

    /// <summary>
    /// Every way out of a video offer runs on at time scale 1: nothing that froze the game may
    /// outlive the offer (the tour after a respawn and the failure popup count scaled time).
    /// </summary>
    private void LeaveOffer()
    {
        CancelInvoke(nameof(makedelaypause));
        Popups.Hide(_gExitCanvas);
        InPlayArea = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Creates the chosen train at a place; an index with no template takes the first one.</summary>
    private void CreateTrain(Vector3 position, Quaternion rotation)
    {
        int index = GlobalVariables.i_CurrentTrainSelected;
        Template? template = index >= 0 && index < _DiffTrains.Length ? _DiffTrains[index] : null;
        if (template == null && _DiffTrains.Length > 0)
        {
            Log.Warn($"level: no train template for train index {index}; using the first one");
            template = _DiffTrains[0];
        }

        if (template == null)
        {
            Log.Warn("level: no train templates on the level controller; driving without a train");
            return;
        }

        _CurrentTrainObject = GameObject.Instantiate(template, position, rotation);
        TrainCreated(_CurrentTrainObject);
    }
}
