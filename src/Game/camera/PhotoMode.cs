using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;
using RenderCamera = Engine.Render.Camera;

namespace RaptorRails.Cameras;

/// <summary>
/// A free look round the train with the orbit camera (<see cref="CameraTouchMovementControl"/>):
/// the photo mode opened from the pause popup, and the views behind the completion and failure
/// popups. While it runs the gameplay camera stands aside; leaving puts that camera back exactly
/// where it was. The mouse drags the orbit, the wheel zooms, F12 (the window's own key) saves
/// the picture.
/// </summary>
public sealed class PhotoMode : Behaviour
{
    /// <summary>Seconds after the level ends before the free look takes over the end views, so the camera has reached them.</summary>
    public const float EndViewDelay = 1.5f;

    /// <summary>The closest and farthest the orbit starts from the train.</summary>
    public const float MinDistance = 9f;
    public const float MaxDistance = 40f;

    public static PhotoMode? Instance;

    /// <summary>What the orbit turns round (the engine; by default the gameplay camera's target); the anchor follows it while the look is open.</summary>
    public Transform? Focus;

    /// <summary>The orbit is running.</summary>
    public bool Active { get; private set; }

    /// <summary>The orbit was opened by the player from the pause popup (not by the level's end).</summary>
    public bool FromPause { get; private set; }

    private CameraTouchMovementControl? orbit;
    private Behaviour? follow;
    private GameObject? anchor;
    private Vector3 savedPosition;
    private Quaternion savedRotation;
    private float savedFov;
    private float endSeen = -1f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Opens the photo mode (the pause popup's "PHOTO"): the whole window orbits.</summary>
    public void EnterPhoto() => Enter(fromPause: true);

    /// <summary>Closes the free look; the gameplay camera takes over again from where it was.</summary>
    public void Leave()
    {
        if (!Active)
        {
            return;
        }

        Log.Info($"photo mode: closed ({(FromPause ? "photo" : "end view")})");
        Active = false;
        FromPause = false;
        if (orbit != null)
        {
            orbit.Enabled = false;
        }

        Transform.SetPositionAndRotation(savedPosition, savedRotation);
        if (GetComponent<RenderCamera>() is { } cam)
        {
            cam.FieldOfView = savedFov;
        }

        if (follow != null)
        {
            follow.Enabled = true;
        }
    }

    protected override void Update()
    {
        // the end views: a free look once the camera has reached them, gone with the popup
        eGAME_STATE state = GlobalVariables.mGameState;
        bool ended = state is eGAME_STATE.LevelComplete or eGAME_STATE.LevelFailed;
        if (ended)
        {
            if (endSeen < 0f)
            {
                endSeen = Time.UnscaledTime;
            }

            if (!Active && Time.UnscaledTime - endSeen >= EndViewDelay)
            {
                Enter(fromPause: false);
            }
        }
        else
        {
            endSeen = -1f;
            if (Active && !FromPause)
            {
                Leave();
            }
        }

        if (Active && FromPause && state != eGAME_STATE.Pause)
        {
            // the level went on (or away) without the photo mode being closed
            Leave();
        }

        if (Active && anchor != null && Focus != null)
        {
            anchor.Transform.Position = Focus.Position + new Vector3(0f, 2f, 0f);
        }
    }

    private void Enter(bool fromPause)
    {
        follow = GetComponent<CameraSmoothFollowWithRotation>();
        Focus ??= (follow as CameraSmoothFollowWithRotation)?.target;
        if (Active || Focus == null)
        {
            return;
        }

        RenderCamera? cam = GetComponent<RenderCamera>();
        savedPosition = Transform.Position;
        savedRotation = Transform.Rotation;
        savedFov = cam?.FieldOfView ?? CameraTouchMovementControl.AnchoredFieldOfView;
        if (follow != null)
        {
            follow.Enabled = false;
        }

        anchor ??= new GameObject("PhotoAnchor");
        anchor.Transform.Position = Focus.Position + new Vector3(0f, 2f, 0f);

        // start from where the camera is, looking at the train, so nothing jumps
        Vector3 toCamera = Transform.Position - anchor.Transform.Position;
        float distance = Math.Clamp(toCamera.Length(), MinDistance, MaxDistance);
        if (toCamera.LengthSquared() < 1e-4f)
        {
            toCamera = new Vector3(0f, 0.5f, 1f);
        }

        Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(-toCamera));
        orbit = GetComponent<CameraTouchMovementControl>() ?? GameObject.AddComponent<CameraTouchMovementControl>();
        orbit._tFreeHandPos = anchor.Transform;
        orbit.target = anchor.Transform;
        orbit.eCAMERAMODE = CAMERA_MODE.FreeHand;
        orbit.distance = distance;
        orbit.xOffset = 0f;
        orbit.yOffset = 0f;
        orbit.diffInMag = 0f;
        orbit.Enabled = true;
        orbit.fieldOfView = savedFov;

        // the photo mode takes the whole window; behind a popup only the middle half
        int width = Screen.Width;
        orbit.touchLeftLimit = fromPause ? -1f : width / 4;
        orbit.touchRightLimit = fromPause ? width + 1f : width - (width / 4);
        Active = true;
        FromPause = fromPause;
        Log.Info($"photo mode: open ({(fromPause ? "photo" : "end view")}), {distance:0.0} m from the train");
    }
}
