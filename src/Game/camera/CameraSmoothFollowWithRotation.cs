using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;
using In = Engine.Input.Input;

namespace RaptorRails.Cameras;

/// <summary>
/// The gameplay camera. It opens each run of a level with a short look at the scene while the train
/// stands with open doors (the level is in <see cref="eGAME_STATE.InitialDelay"/>), then hands the
/// level to the player and follows the train: it trails an anchor at a distance and height, turns
/// towards the anchor's heading with damping, and a finger turns or raises it (free-hand view) or
/// lets the driver look aside (driver view). Stations, trackside cameras and a crash pick their own
/// views through the level controller, which writes <see cref="GlobalVariables.mCameraMode"/> and
/// calls <see cref="SetTargetForCameraToFollow"/>.
/// <para>
/// Screen points here are pixels from the bottom-left corner, y up (the camera's own screen frame);
/// the window's touches (top-left, y down) are turned over when read.
/// </para>
/// </summary>
public sealed class CameraSmoothFollowWithRotation : Behaviour
{
    public const string DriverViewName = "DriverView";
    public const string FreeHandViewName = "FreeHandDriverView";
    public const string TrainFullViewName = "TrainFullView";
    public const string BridgeViewName = "BridgeView_1";
    public const string StationViewLeftName = "StationViewLeft";
    public const string StationViewRightName = "StationViewRight";
    public const string LevelFailedViewName = "LevelFailedCameraView";

    /// <summary>The opening views are "Pos1", "Pos2", … in the level.</summary>
    public const string InitialViewPrefix = "Pos";

    /// <summary>Free-hand height limits above the anchor.</summary>
    public const float MinFreeHandHeight = 3.5f;
    public const float MaxFreeHandHeight = 10f;

    /// <summary>Each frame a free-hand flick keeps this share of the last frame's turn.</summary>
    public const float FlickDecay = 0.9f;

    /// <summary>Degrees per frame the crash view circles the wreck.</summary>
    public const float CrashOrbitPerFrame = 0.25f;

    /// <summary>
    /// The chase view trails its anchor this far back and looks this far past it, so the line ahead
    /// lies low in the frame, under the read-outs, and the engine takes the bottom of the view only.
    /// </summary>
    public const float ChaseDistance = 12f;
    public const float ChaseLookAhead = 15f;

    /// <summary>Free-hand height change per wheel notch (the desktop's stand-in for a pinch).</summary>
    public const float WheelHeightPerNotch = 0.75f;

    private static readonly string[] PosNames = { "Pos1", "Pos2", "Pos3", "Pos4", "Pos5", "Pos6", "Pos7", "Pos8" };

    /// <summary>The gameplay camera, set on creation.</summary>
    public static CameraSmoothFollowWithRotation? Instance;

    /// <summary>Authored opening views; the opening looks them up by name instead.</summary>
    public Transform?[] _tInitialView = [];

    /// <summary>The opening views, "Pos1" … in order, built at set-up.</summary>
    public List<Transform> _arrInitialViewList = new();

    public Transform? _tDriverView;

    /// <summary>Authored; the station view looks its anchors up by platform side.</summary>
    public Transform? _tStationView;

    public Transform? _tFreeHandView;

    /// <summary>Authored; nothing shows a completion view.</summary>
    public Transform? _tLevelCompleteView;

    public Transform? _tLevelFailedView;
    public Transform? _tBridgeView1;
    public Transform? _tTrainFullView;

    /// <summary>The anchor followed now.</summary>
    public Transform? target;

    /// <summary>Follow distance behind and height above the anchor.</summary>
    public float distance = ChaseDistance;
    public float height = MinFreeHandHeight;

    /// <summary>How far past the anchor, along the camera's heading and at the anchor's height, the camera looks (0: at the anchor).</summary>
    public float lookAhead;

    /// <summary>Touch or crash offset; y turns the wanted heading by that many degrees.</summary>
    public Vector3 rotationOffSet;

    /// <summary>Follow rates per second.</summary>
    public float rotationDamping = 3f;
    public float heightDamping = 2f;

    /// <summary>The screen rectangle (pixels, bottom-left origin) in which touches steer the camera.</summary>
    public float XTouchSwipeLowerLimit;
    public float XTouchSwipeHighrLimit;
    public float YTouchSwipeLowerLimit;
    public float YTouchSwipeHigherLimit;

    public int totalInitalViews = 3;

    /// <summary>Phase of the tracked touch: Began, Moved or Ended.</summary>
    public TouchPhase _touchPhaseInScreen = TouchPhase.Ended;

    /// <summary>A touch is being tracked.</summary>
    public bool _bIsTouch;

    /// <summary>Where the tracked touch is (bottom-left origin, z = 0).</summary>
    public Vector3 _touchPosInScreen;

    /// <summary>Time spent in the current opening view.</summary>
    public float mf_TimerForCameraChange = 0.1f;

    /// <summary>Length of an opening view; stretched before the last view of every opening.</summary>
    public float mf_TargetTimerForCameraChange = 0.25f;

    public int _icurrentInitialCamera;

    /// <summary>A free-hand drag is running.</summary>
    public bool isSingleTouch;

    /// <summary>Last pointer position of the free-hand drag.</summary>
    public Vector3 mv_InitialPos;

    /// <summary>Pointer movement of the last frame.</summary>
    public float xDiff;
    public float yDiff;

    /// <summary>Free-hand momentum: degrees of turn and units of height per frame.</summary>
    public float xOffset;
    public float yOffset;

    public float mf_FreeHandResponse = 0.1f;

    public Vector3 _startTouchPoint;
    public Vector3 _currentTouchPoint;

    /// <summary>Farthest the driver may look aside, in degrees.</summary>
    public float limitOnDirection = 20f;

    /// <summary>The camera's angles read in the last follow step.</summary>
    public Vector3 transformEulerAngles;

    private bool setUpOnce;
    private bool doorsClosed;
    private int openings;
    private Transform? replayShot;
    private int rectWidth = -1;
    private int rectHeight = -1;
    private e_CAMERA_MODE loggedMode = (e_CAMERA_MODE)(-1);

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        Instance ??= this;
        if (!setUpOnce)
        {
            setUpOnce = true;
            SetUpCamera();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// The start of an opening: the level waits in <see cref="eGAME_STATE.InitialDelay"/> while the
    /// camera shows the opening views, then play begins. Runs when the camera is first enabled and
    /// again whenever the level respawns the train. The view length is not reset, so every replay
    /// is longer than the one before.
    /// </summary>
    public void SetUpCamera()
    {
        GlobalVariables.mGameState = eGAME_STATE.InitialDelay;
        GamePlayManager.Instance?.LogStateChange();
        mf_TimerForCameraChange = 0.1f;
        _icurrentInitialCamera = 0;
        doorsClosed = false;
        openings++;
        replayShot = null;

        _arrInitialViewList = new List<Transform>(totalInitalViews);
        for (int i = 0; i < totalInitalViews; i++)
        {
            string name = i < PosNames.Length ? PosNames[i] : InitialViewPrefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            GameObject? view = GameObject.Find(name);
            if (view != null)
            {
                Log.Info("_tran " + name);
                _arrInitialViewList.Add(view.Transform);
            }
            else
            {
                Log.Warn($"camera: no opening view \"{name}\" in the level");
            }
        }

        SetTouchRectangle(Screen.Width, Screen.Height);

        GlobalVariables.mCameraMode = e_CAMERA_MODE.InitialView;
        CancelInvoke(nameof(FindObjectsAtStartForPsotions));
        Invoke(nameof(FindObjectsAtStartForPsotions), 0.1f);
        SetTargetForCameraToFollow();
    }

    /// <summary>Finds the anchors of the train and of the level's trackside view (the train exists by now).</summary>
    public void FindObjectsAtStartForPsotions()
    {
        Log.Info("INSIDE FINDINGGGGG");
        _tDriverView = GameObject.Find(DriverViewName)?.Transform;
        _tFreeHandView = GameObject.Find(FreeHandViewName)?.Transform;
        _tBridgeView1 = GameObject.Find(BridgeViewName)?.Transform;
        _tTrainFullView = GameObject.Find(TrainFullViewName)?.Transform;
        if (_tDriverView == null || _tFreeHandView == null || _tTrainFullView == null)
        {
            Log.Warn($"camera: train anchors missing (driver {_tDriverView != null}, free-hand {_tFreeHandView != null}, full train {_tTrainFullView != null})");
        }
    }

    /// <summary>The touch rectangle for a screen: a margin of a tenth at the left, a ninth at the right, an eighth at the bottom and a tenth at the top.</summary>
    public void SetTouchRectangle(int width, int height)
    {
        rectWidth = width;
        rectHeight = height;
        float w = width;
        float h = height;
        XTouchSwipeLowerLimit = w / 10f;
        XTouchSwipeHighrLimit = w - (w / 9f);
        YTouchSwipeLowerLimit = h * 0.125f;
        YTouchSwipeHigherLimit = h - (h / 10f);
    }

    /// <summary>True for a point (bottom-left origin) strictly inside the touch rectangle.</summary>
    public bool InTouchRectangle(Vector3 p) =>
        p.X > XTouchSwipeLowerLimit && p.X < XTouchSwipeHighrLimit && p.Y > YTouchSwipeLowerLimit && p.Y < YTouchSwipeHigherLimit;

    /// <summary>Applies <see cref="GlobalVariables.mCameraMode"/>: the anchor to follow and how.</summary>
    public void SetTargetForCameraToFollow()
    {
        switch (GlobalVariables.mCameraMode)
        {
            case e_CAMERA_MODE.FreeHandView:
                target = _tFreeHandView;
                rotationOffSet = new Vector3(0f, 10f, 0f);
                distance = ChaseDistance;
                lookAhead = ChaseLookAhead;
                height = MinFreeHandHeight;
                rotationDamping = 3f;
                heightDamping = 2f;
                break;
            case e_CAMERA_MODE.DriverView:
                DriverSettings();
                break;
            case e_CAMERA_MODE.StationView:
                bool left = GamePlayManager.Instance?.mb_IsStationLeftSide ?? true;
                string name = left ? StationViewLeftName : StationViewRightName;
                Transform? station = GameObject.Find(name)?.Transform;
                if (station != null)
                {
                    target = station;
                }
                else
                {
                    Log.Warn($"camera: no \"{name}\" in the level; the station view keeps the last anchor");
                }

                distance = 10f;
                height = 5f;
                lookAhead = 0f;
                break;
            case e_CAMERA_MODE.CrashView:
                _tLevelFailedView = GameObject.Find(LevelFailedViewName)?.Transform;
                target = _tLevelFailedView ?? _tFreeHandView;
                rotationOffSet = Vector3.Zero;
                distance = 5f;
                height = 5f;
                lookAhead = 0f;
                rotationDamping = 1f;
                heightDamping = 2f;
                break;
            case e_CAMERA_MODE.TrainFullView:
                target = _tTrainFullView;
                rotationOffSet = Vector3.Zero;
                break;
        }

        LogModeChange();
    }

    /// <summary>
    /// A trackside camera takes the view: <see cref="e_CAMERA_MODE.BridgeView_1"/> sits on the
    /// trackside anchor and turns to its heading; <see cref="e_CAMERA_MODE.DriverView"/> jumps into
    /// the cab. The level's trackside anchor is used when no anchor is passed.
    /// </summary>
    public void SetCameraToStatic(Transform? targetTransform, e_CAMERA_MODE cameraMode)
    {
        GlobalVariables.mCameraMode = cameraMode;
        switch (cameraMode)
        {
            case e_CAMERA_MODE.DriverView:
                DriverSettings();
                break;
            case e_CAMERA_MODE.BridgeView_1:
                target = targetTransform ?? _tBridgeView1;
                rotationOffSet = Vector3.Zero;
                rotationDamping = 1f;
                heightDamping = 3f;
                break;
        }

        LogModeChange();
    }

    private void DriverSettings()
    {
        target = _tDriverView;
        rotationOffSet = Vector3.Zero;
        distance = 1f;
        height = 0f;
        lookAhead = 0f;
        rotationDamping = 100f;
        heightDamping = 100f;
        if (target != null)
        {
            Transform.SetPositionAndRotation(target.Position, target.Rotation);
        }
    }

    protected override void LateUpdate()
    {
        if (Screen.Width != rectWidth || Screen.Height != rectHeight)
        {
            // the window was resized: the rectangle keeps its margins
            SetTouchRectangle(Screen.Width, Screen.Height);
        }

        if (GlobalVariables.mGameState == eGAME_STATE.InitialDelay)
        {
            OpeningStep(Time.DeltaTime);
        }
        else if (target != null)
        {
            TrackTouch();
            FollowByMode(Time.DeltaTime);
        }

        LogModeChange();
    }

    // ---- the opening ------------------------------------------------------------------------

    private void OpeningStep(float dt)
    {
        mf_TimerForCameraChange += dt;
        int count = _arrInitialViewList.Count;
        Transform? shot = ReplayShot();
        if (shot == null && count > 0)
        {
            // the opening holds its establishing shot, the third view, for the whole tour
            shot = _arrInitialViewList[Math.Min(2, count - 1)];
        }

        if (shot != null && !shot.GameObject.IsDestroyed)
        {
            Transform.SetPositionAndRotation(shot.Position, shot.Rotation);
        }

        if (mf_TimerForCameraChange < mf_TargetTimerForCameraChange)
        {
            return;
        }

        mf_TimerForCameraChange = 0f;
        _icurrentInitialCamera++;
        if (_icurrentInitialCamera == count - 1)
        {
            mf_TargetTimerForCameraChange *= 1.5f;
            CloseTrainDoors();
        }

        if (_icurrentInitialCamera >= count)
        {
            if (!doorsClosed)
            {
                CloseTrainDoors();
            }

            StartPlay();
        }
    }

    /// <summary>
    /// A replay after a respawn: the level's views look at its start, not at the respawn point, so
    /// the tour frames the new train whole from its own full-train anchor instead. Null on the first
    /// opening, or while the new train has no such anchor.
    /// </summary>
    private Transform? ReplayShot()
    {
        if (openings < 2)
        {
            return null;
        }

        if (replayShot == null || replayShot.GameObject.IsDestroyed)
        {
            replayShot = null;
            if (TrainMovementScript.Instance is { IsDestroyed: false } train)
            {
                replayShot = train.Transform.FindDeep(TrainFullViewName);
            }

            if (replayShot == null && GameObject.Find(TrainFullViewName) is { IsDestroyed: false } anchor)
            {
                replayShot = anchor.Transform;
            }
        }

        return replayShot;
    }

    private void CloseTrainDoors()
    {
        doorsClosed = true;
        TrainMovementScript.Instance?.CloseDoor();
    }

    private void StartPlay()
    {
        GamePlayManager? gm = GamePlayManager.Instance;
        if (gm != null)
        {
            gm.StartGamePlayAfterInitialCameraPos();
        }
        else
        {
            // a scene with a camera but no level: nothing else would end the opening
            GlobalVariables.mGameState = eGAME_STATE.GamePlay;
        }

        GlobalVariables.mCameraMode = e_CAMERA_MODE.FreeHandView;
        SetTargetForCameraToFollow();
    }

    // ---- following -----------------------------------------------------------------------------

    private void FollowByMode(float dt)
    {
        Transform t = target!;
        switch (GlobalVariables.mCameraMode)
        {
            case e_CAMERA_MODE.FreeHandView:
                FreeHandTouch();
                FollowStep(t, dt);
                break;
            case e_CAMERA_MODE.DriverView:
                if (_bIsTouch)
                {
                    DriverTouch();
                }
                else
                {
                    // no finger (or it just lifted): the driver looks ahead again
                    rotationOffSet = Vector3.Zero;
                    _startTouchPoint = Vector3.Zero;
                    _currentTouchPoint = Vector3.Zero;
                }

                FollowStep(t, dt);
                break;
            case e_CAMERA_MODE.StationView:
            case e_CAMERA_MODE.TrainFullView:
                Transform.SetPositionAndRotation(t.Position, t.Rotation);
                break;
            case e_CAMERA_MODE.CrashView:
                rotationOffSet.Y += CrashOrbitPerFrame;
                FollowStep(t, dt);
                break;
            case e_CAMERA_MODE.BridgeView_1:
                Transform.SetPositionAndRotation(t.Position, Quaternion.Slerp(Transform.Rotation, t.Rotation, Mathx.Clamp01(dt * rotationDamping)));
                break;
        }
    }

    /// <summary>
    /// Trails the anchor: the heading eases towards the anchor's (turned by the offset) the short way
    /// round, the camera stands <see cref="distance"/> behind the anchor along that heading, its height
    /// eases towards the anchor's plus <see cref="height"/>, and it looks at the anchor, or
    /// <see cref="lookAhead"/> past it along the heading.
    /// </summary>
    private void FollowStep(Transform t, float dt)
    {
        transformEulerAngles = Transform.EulerAngles;
        Vector3 anchor = t.Position;

        // headings turn counter-clockwise seen from above: a positive offset turns the view to the left
        float wantedYaw = t.EulerAngles.Y + rotationOffSet.Y;
        float yaw = Mathx.LerpAngle(transformEulerAngles.Y, wantedYaw, Mathx.Clamp01(rotationDamping * dt));
        float wantedHeight = anchor.Y + height;
        float y = Mathx.Lerp(Transform.Position.Y, wantedHeight, Mathx.Clamp01(heightDamping * dt));

        Vector3 behind = Vector3.Transform(new Vector3(0f, 0f, distance), Mathx.Euler(0f, yaw, 0f));
        Vector3 pos = anchor + behind;
        pos.Y = y;
        Transform.Position = pos;
        Transform.LookAt(anchor - (behind * (lookAhead / MathF.Max(distance, 0.01f))));
    }

    // ---- touch ---------------------------------------------------------------------------------

    /// <summary>Screen point with the origin at the bottom-left, y up, z = 0.</summary>
    private static Vector3 ScreenPoint(Vector2 windowPoint) => new(windowPoint.X, Screen.Height - windowPoint.Y, 0f);

    private static bool OverUi(int fingerId) => EventSystem.Current?.IsPointerOverGameObject(fingerId) ?? false;

    /// <summary>Follows the first finger: Began starts tracking (unless it lands on the HUD), Moved or Stationary keep it, Ended or Canceled stop it.</summary>
    private void TrackTouch()
    {
        if (In.TouchCount == 0)
        {
            return;
        }

        Touch touch = In.GetTouch(0);
        TouchPhase phase = touch.Phase;
        if (phase == TouchPhase.Began && !_bIsTouch)
        {
            if (OverUi(touch.FingerId))
            {
                return;
            }

            _bIsTouch = true;
            _touchPhaseInScreen = TouchPhase.Began;
            _touchPosInScreen = ScreenPoint(touch.Position);
        }
        else if (_bIsTouch && (phase == TouchPhase.Ended || phase == TouchPhase.Canceled))
        {
            _bIsTouch = false;
            _touchPhaseInScreen = TouchPhase.Ended;
            _touchPosInScreen = ScreenPoint(touch.Position);
        }
        else if (_bIsTouch && (phase == TouchPhase.Moved || phase == TouchPhase.Stationary))
        {
            _touchPhaseInScreen = TouchPhase.Moved;
            _touchPosInScreen = ScreenPoint(touch.Position);
        }
    }

    /// <summary>
    /// One finger drags the free-hand view round the train and up or down; the turn keeps going
    /// after the finger lifts and fades by <see cref="FlickDecay"/> each frame. The wheel raises
    /// and lowers it on the desktop.
    /// </summary>
    private void FreeHandTouch()
    {
        if (In.TouchCount == 1)
        {
            Touch touch = In.GetTouch(0);
            Vector3 p = ScreenPoint(touch.Position);
            if (touch.Phase == TouchPhase.Began)
            {
                if (InTouchRectangle(p) && !OverUi(touch.FingerId))
                {
                    isSingleTouch = true;
                    mv_InitialPos = p;
                }
            }
            else if (touch.Phase == TouchPhase.Ended || touch.Phase == TouchPhase.Canceled)
            {
                isSingleTouch = false;
            }

            if (isSingleTouch)
            {
                Vector3 d = p - mv_InitialPos;
                xDiff = d.X;
                yDiff = d.Y;
                mv_InitialPos = p;
                if (MathF.Abs(xDiff) > 0.001f)
                {
                    xOffset = xDiff * mf_FreeHandResponse;
                }

                if (MathF.Abs(yDiff) > 0.001f)
                {
                    yOffset = yDiff * mf_FreeHandResponse;
                }
            }
        }
        else
        {
            isSingleTouch = false;
        }

        xOffset *= FlickDecay;
        yOffset *= FlickDecay;
        rotationOffSet.Y -= xOffset;
        rotationOffSet.X = 0f;
        float wheel = In.ScrollDelta;
        float lift = wheel != 0f && !OverUi(0) ? wheel * WheelHeightPerNotch : 0f;
        height = Math.Clamp(height - yOffset - lift, MinFreeHandHeight, MaxFreeHandHeight);
    }

    /// <summary>The driver looks aside while the finger is down (up to <see cref="limitOnDirection"/> degrees) and back ahead when it lifts.</summary>
    private void DriverTouch()
    {
        switch (_touchPhaseInScreen)
        {
            case TouchPhase.Began:
                _startTouchPoint = _touchPosInScreen;
                rotationOffSet = Vector3.Zero;
                break;
            case TouchPhase.Moved:
                if (!InTouchRectangle(_touchPosInScreen))
                {
                    break;
                }

                float dx = (_touchPosInScreen.X - _startTouchPoint.X) / 10f;
                rotationOffSet = new Vector3(dx, Math.Clamp(dx, -limitOnDirection, limitOnDirection), 0f);
                _currentTouchPoint = _touchPosInScreen;
                break;
            case TouchPhase.Ended:
                rotationOffSet = Vector3.Zero;
                _startTouchPoint = Vector3.Zero;
                _currentTouchPoint = Vector3.Zero;
                break;
        }
    }

    private void LogModeChange()
    {
        e_CAMERA_MODE mode = GlobalVariables.mCameraMode;
        if (mode != loggedMode)
        {
            loggedMode = mode;
            EventLog.Camera(mode);
        }
    }
}
