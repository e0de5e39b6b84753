using Engine.Scene;
using RaptorRails.Cameras;
using RaptorRails.Core;
using RaptorRails.Dino;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Stations;

namespace RaptorRails.Level;

// What the level asks of the train, the camera, the switches, the passengers and the dinosaurs.
public sealed partial class GamePlayManager
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The created train's motion component.</summary>
    public TrainMovementScript? ts;

    internal float TrainSpeed() => ts != null && !ts.IsDestroyed ? ts.m_fTrainSpeed : 0f;

    internal int TrainSpeedLimit() => ts != null && !ts.IsDestroyed ? ts.m_iSpeedLimiterValue : 0;

    internal bool HasTrain() => ts != null && !ts.IsDestroyed;

    /// <summary>The new train's motion component, handed the level to read and to report to.</summary>
    private void TrainCreated(GameObject train)
    {
        ts = train.GetComponent<TrainMovementScript>() ?? train.GetComponentInChildren<TrainMovementScript>(includeInactive: true);
        ts?.Connect(this, this);
    }

    private void TrainSetLights(bool on) => ts?.SetLights(on);

    private void TrainOpenDoor() => ts?.OpenDoor();

    private void TrainCloseDoor() => ts?.CloseDoor();

    private GameObject?[]? TrainDoorPoints(bool left) => ts == null ? null : left ? ts._LeftSideDoorPoints : ts._RightSideDoorPoints;

    /// <summary>Throws switch <paramref name="index"/> of the level's list; false when the list has no such switch.</summary>
    private bool ThrowSwitch(int index)
    {
        if (index < 0 || index >= _scrTrackChangeHandlerInOrder.Length)
        {
            return false;
        }

        _scrTrackChangeHandlerInOrder[index]?.OnChangeTrackClick();
        return true;
    }

    private static void DinoRunAway(GameObject dino) => DinoRunaway.SendAway(dino);

    private static void StartWalking(GameObject passenger) => passenger.GetComponent<CharacterAnimSelector>()?.StartNormalWalk();

    /// <summary>The gameplay camera's start-up again: the opening tour replays and hands back to driving.</summary>
    private static void RestartCamera()
    {
        CameraSmoothFollowWithRotation? cam = GameObject.FindWithTag(MainCameraTag)?.GetComponent<CameraSmoothFollowWithRotation>()
            ?? CameraSmoothFollowWithRotation.Instance;
        cam?.SetUpCamera();
    }

    private static void ApplyCameraMode() => CameraSmoothFollowWithRotation.Instance?.SetTargetForCameraToFollow();

    private static void CameraToStatic(Transform? target, e_CAMERA_MODE mode)
    {
        if (CameraSmoothFollowWithRotation.Instance is { } cam)
        {
            cam.SetCameraToStatic(target, mode);
        }
        else
        {
            GlobalVariables.mCameraMode = mode;
        }
    }
}
