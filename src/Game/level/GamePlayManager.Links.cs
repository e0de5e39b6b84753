using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Level;

// What the level asks of the train, the camera, the switches and the dinosaurs.
public sealed partial class GamePlayManager
{
    internal float TrainSpeed() => 0f;

    internal int TrainSpeedLimit() => 0;

    internal bool HasTrain() => _CurrentTrainObject != null;

    private void TrainCreated(GameObject train)
    {
    }

    private void TrainSetLights(bool on)
    {
    }

    private void TrainOpenDoor()
    {
    }

    private void TrainCloseDoor()
    {
    }

    private GameObject?[]? TrainDoorPoints(bool left) => null;

    private bool TrainFailCall() => false;

    private bool ThrowSwitch(int index)
    {
        if (index < 0 || index >= _scrTrackChangeHandlerInOrder.Length)
        {
            return false;
        }

        _scrTrackChangeHandlerInOrder[index]?.OnChangeTrackClick();
        return true;
    }

    private static void DinoRunAway(GameObject dino)
    {
    }

    private static void StartWalking(GameObject passenger)
    {
        passenger.GetComponent<RaptorRails.Train.Stations.CharacterAnimSelector>()?.StartNormalWalk();
    }

    private void RestartCamera()
    {
    }

    private void ApplyCameraMode()
    {
        EventLogCamera();
    }

    private void CameraToStatic(Transform? target, e_CAMERA_MODE mode)
    {
        GlobalVariables.mCameraMode = mode;
        EventLogCamera();
    }

    private static void EventLogCamera()
    {
    }
}
