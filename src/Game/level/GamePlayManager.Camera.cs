using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Level;

// The player's camera views and the hand-over to trackside cameras.
public sealed partial class GamePlayManager
{
    public const int CrashViewTag = 10;
    public const int StationViewTag = 2;

    /// <summary>The camera button: the next of the four views (free-hand, driver, station, full train); ignored while a trackside camera has the view.</summary>
    public void OnChangeCameraButtonClick()
    {
        if (isStaticCamera)
        {
            return;
        }

        iCameraCurrentView = iCameraCurrentView >= 3 || iCameraCurrentView < 0 ? 0 : iCameraCurrentView + 1;
        GlobalVariables.mCameraMode = ModeForView(iCameraCurrentView, GlobalVariables.mCameraMode);
        ApplyCameraMode();
    }

    /// <summary>A view by number: 0 … 3 as the camera button cycles them, 10 the crash view; any other number keeps the mode.</summary>
    public void SetCameraBasedOnTag(int tag)
    {
        iCameraCurrentView = tag;
        GlobalVariables.mCameraMode = ModeForView(tag, GlobalVariables.mCameraMode);
        ApplyCameraMode();
    }

    /// <summary>The camera mode of a view number.</summary>
    public static e_CAMERA_MODE ModeForView(int tag, e_CAMERA_MODE keep) => tag switch
    {
        0 => e_CAMERA_MODE.FreeHandView,
        1 => e_CAMERA_MODE.DriverView,
        2 => e_CAMERA_MODE.StationView,
        3 => e_CAMERA_MODE.TrainFullView,
        CrashViewTag => e_CAMERA_MODE.CrashView,
        _ => keep,
    };

    /// <summary>A trackside camera zone begins: its fixed view, or the driver view when it has none.</summary>
    public void OnStaticCameraEntry(Transform? staticCamera)
    {
        isStaticCamera = true;
        cameraOldTag = iCameraCurrentView;
        CameraToStatic(staticCamera, staticCamera != null ? e_CAMERA_MODE.BridgeView_1 : e_CAMERA_MODE.DriverView);
    }

    /// <summary>The trackside camera zone ends: the view that was active on entry comes back.</summary>
    public void OnStaticCameraExit()
    {
        isStaticCamera = false;
        iCameraCurrentView = cameraOldTag;
        SetCameraBasedOnTag(cameraOldTag);
    }
}
