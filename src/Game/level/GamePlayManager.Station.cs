using System.Numerics;
using Engine.Scene;
using Engine.Tween;
using RaptorRails.Core;
using RaptorRails.Services;

namespace RaptorRails.Level;

// Station stops, departure, completion.
public sealed partial class GamePlayManager
{
    /// <summary>Seconds a station stop lasts, and the last one.</summary>
    public const float StopSeconds = 6f;
    public const float LastStopSeconds = 2f;

    /// <summary>Seconds after the completion popup opens before the rate or share question may come.</summary>
    public const float QuestionDelay = 1f;

    /// <summary>Seconds the passengers take to walk to the doors, and their start delay.</summary>
    public const float BoardingSeconds = 6f;
    public const float BoardingDelay = 0.1f;

    /// <summary>Tweens a stop may start besides its passengers' walks: the doors' leaves, the warning, the popups' parts.</summary>
    private const int StopTweensBesidesPassengers = 48;

    /// <summary>
    /// Makes the tween states the busiest stop of the level needs while the level starts, so a
    /// stop's frame (every passenger starting to walk, the doors sliding) allocates none.
    /// </summary>
    private void ReserveStopTweens()
    {
        int most = 0;
        for (int i = 0; i < _StationCharacters.Length; i++)
        {
            if (_StationCharacters[i] is { } station)
            {
                most = Math.Max(most, Math.Max(station.OnSide(true).Length, station.OnSide(false).Length));
            }
        }

        TweenSystem tweens = TweenSystem.Current;
        tweens.Reserve(tweens.Count + most + StopTweensBesidesPassengers);
    }

    /// <summary>The train has come to rest in a station's stop zone: doors open, passengers walk in, departure later.</summary>
    public void OnStationStop()
    {
        cameraOldTag = iCameraCurrentView;
        SetWarningText("Escaped", EscapedText, 0f);
        SetCameraBasedOnTag(2);
        SetState(eGAME_STATE.Station);
        TrainOpenDoor();
        OnStationReacheStartAniamtion();
        int stops = _scrLevelData?.mi_NoOfStops ?? 1;
        Invoke(nameof(CheckForLevelComplete), stops < 2 ? LastStopSeconds : StopSeconds);
    }

    /// <summary>
    /// The train reports a standstill in a station's stop zone. While a video offer is up the stop
    /// is not taken (false): the train keeps reporting it, and it is made once play resumes.
    /// </summary>
    internal bool TakeStationStop()
    {
        if (IsOfferShown)
        {
            return false;
        }

        OnStationStop();
        return true;
    }

    /// <summary>The passengers on the platform side walk to the nearest door point of that side.</summary>
    public void OnStationReacheStartAniamtion()
    {
        if (_StationCharacters.Length == 0 || _iStationNo >= _StationCharacters.Length || _StationCharacters[_iStationNo] is not { } station)
        {
            return;
        }

        GameObject?[]? points = TrainDoorPoints(mb_IsStationLeftSide);
        if (points == null || points.Length == 0)
        {
            return;
        }

        GameObject?[] waiting = station.OnSide(mb_IsStationLeftSide);
        for (int i = 0; i < waiting.Length; i++)
        {
            GameObject? p = waiting[i];
            if (p == null || p.IsDestroyed)
            {
                continue;
            }

            GameObject? door = NearestPoint(p.Transform.Position, points);
            if (door == null)
            {
                continue;
            }

            StartWalking(p);
            Tweener.MoveTo(p, door.Transform.Position, BoardingSeconds).SetDelay(BoardingDelay).SetEase(EaseType.Linear).SetOrientToPath();
        }
    }

    /// <summary>The nearest point within 1000 units (the first among equals), or null.</summary>
    public static GameObject? NearestPoint(Vector3 from, GameObject?[] points)
    {
        float best = 1000f;
        GameObject? found = null;
        for (int i = 0; i < points.Length; i++)
        {
            GameObject? pt = points[i];
            if (pt == null || pt.IsDestroyed)
            {
                continue;
            }

            float d = Vector3.Distance(from, pt.Transform.Position);
            if (d < best)
            {
                best = d;
                found = pt;
            }
        }

        return found;
    }

    /// <summary>The end of a stop: the level completes at the last one, otherwise the train departs for the next stretch.</summary>
    public void CheckForLevelComplete()
    {
        if (Popups.IsShown(_gVideoPopupCrash) || Popups.IsShown(_gVideoPopupTime))
        {
            return;
        }

        if (_scrLevelData != null)
        {
            _scrLevelData.mi_NoOfStops--;
        }

        if ((_scrLevelData?.mi_NoOfStops ?? 0) <= 0)
        {
            RaptorRails.UI.SoundController.Instance?.PlayLevelComplete();
            OnLevelCompleted();
            return;
        }

        TrainCloseDoor();
        if (_iStationNo < _StationTrigger.Length && _StationTrigger[_iStationNo] is { } trigger)
        {
            trigger.Enabled = false;
        }

        if (_iStationNo < _StationRoadBlocker.Length && _StationRoadBlocker[_iStationNo] is { } blocker)
        {
            blocker.SetActive(false);
        }

        _iStationNo++;
        SetCameraBasedOnTag(cameraOldTag);
        GameTimerHandler.Instance?.UpdateTime(_scrLevelData?.SegmentTime(_iStationNo) ?? 0);
        SetState(eGAME_STATE.GamePlay);
        Invoke(nameof(GoAgain), 1f);
    }

    /// <summary>The departure message.</summary>
    public void GoAgain() => SetWarningText("Go Ahead for Next Station", WhiteText, 3f);

    /// <summary>Hides the passengers of the current station on the platform side.</summary>
    public void DeleteCharactersAfterDelay()
    {
        if (_StationCharacters.Length == 0 || _iStationNo >= _StationCharacters.Length || _StationCharacters[_iStationNo] is not { } station)
        {
            return;
        }

        GameObject?[] waiting = station.OnSide(mb_IsStationLeftSide);
        for (int i = 0; i < waiting.Length; i++)
        {
            waiting[i]?.SetActive(false);
        }
    }

    private void SaveCompletion()
    {
        calculateStarsAndCoinsGained();
        UnlockNextLevel();
    }

    /// <summary>Completion: stars and coins saved, the next level opened, the completion popup shown.</summary>
    public void OnLevelCompleted()
    {
        DeleteCharactersAfterDelay();

        // the stars, the star total, the coins and the unlocks land together or not at all
        if (Engine.Store.Prefs.IsOpen)
        {
            Engine.Store.Prefs.Batch(SaveCompletion);
        }
        else
        {
            SaveCompletion();
        }

        Popups.Show(_gLevelComplete);
        Popups.Hide(_gHud);
        SetState(eGAME_STATE.LevelComplete);
        Popups.PlayIn(_gLevelComplete);
        EventLog.Complete(unlockedStars, mi_XPPoint, coinsColledted);
        admanager.Ensure().ShowGenericVideoAd();

        // the rate or share question comes once the popup is in (and after the advert, if one shows)
        Invoke(nameof(CheckForRateOrSharePopUp), QuestionDelay);
    }
}
