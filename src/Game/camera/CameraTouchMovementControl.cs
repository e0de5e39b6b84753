using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Core;
using In = Engine.Input.Input;
using RenderCamera = Engine.Render.Camera;

namespace RaptorRails.Cameras;

/// <summary>
/// A stand-alone orbit camera for show scenes: one finger orbits it round an anchor (with momentum),
/// two fingers pinch to zoom by narrowing or widening the field of view, and in its driver and
/// station modes it simply sits on an anchor. Only touches in the middle half of the screen count.
/// On the desktop the mouse is the finger and the wheel is the pinch. It keeps its own mode, set by
/// whoever places it; the gameplay camera knows nothing of it.
/// <para>
/// Angles here are read the way a player sees them: pitch is degrees below the horizon (positive
/// looks down) and yaw turns to the right, seen from above.
/// </para>
/// </summary>
public sealed class CameraTouchMovementControl : Behaviour
{
    /// <summary>Field of view of the anchored modes and of the free-hand jump.</summary>
    public const float AnchoredFieldOfView = 60f;

    /// <summary>Spread in pixels that one wheel notch stands for.</summary>
    public const float WheelPinchPixels = 5f;

    /// <summary>How far W and S move the anchor each frame.</summary>
    public const float KeyStep = 0.1f;

    public static CameraTouchMovementControl? Instance;

    /// <summary>A one-finger orbit is running.</summary>
    public bool isSingleTouchEnabled;

    /// <summary>A two-finger pinch is running.</summary>
    public bool isMultiTouchEnabled;

    /// <summary>Last pointer position of the orbit drag (bottom-left origin).</summary>
    public Vector3 initialPos;

    public float xDiff;
    public float yDiff;

    /// <summary>Orbit momentum, degrees per frame.</summary>
    public float xOffset;
    public float yOffset;

    /// <summary>The angles being built: x pitch below the horizon, y yaw to the right, z roll.</summary>
    public Vector3 eulerAngle;

    /// <summary>The pose and parent when first enabled (kept for whoever wants to put the camera back).</summary>
    public Vector3 CameraStartPos;
    public Quaternion CameraStartAngle = Quaternion.Identity;
    public Transform? parent;

    /// <summary>Orbit degrees per pixel of drag.</summary>
    public float response = 0.1f;

    /// <summary>Pitch limits, degrees below the horizon.</summary>
    public float yMinLimit = 10f;
    public float yMaxLimit = 80f;

    public float fieldOfView = AnchoredFieldOfView;
    public float zoomMinimum = 25f;
    public float zoomMaximum = 75f;

    /// <summary>Field-of-view degrees per pixel of pinch.</summary>
    public float zoomResponse = 0.1f;

    public float zoomOffset;

    /// <summary>Zoom momentum, degrees of field of view per frame.</summary>
    public float diffInMag;

    /// <summary>Orbit radius.</summary>
    public float distance = 10f;

    public Transform? _tFreeHandPos;
    public Transform? _tDriverView;
    public Transform? _tStationView;

    /// <summary>The anchor in use.</summary>
    public Transform? target;

    /// <summary>Touches count only strictly between these x values (pixels).</summary>
    public float touchRightLimit;
    public float touchLeftLimit;

    public float FreeHandCameraZoomValue;

    public CAMERA_MODE eCAMERAMODE = CAMERA_MODE.FreeHand;

    public Vector3 targetPos;

    public float f_PosLerpSpeed = 2f;

    private bool firstEnabled = true;
    private RenderCamera? cam;

    protected override void OnEnable()
    {
        if (!firstEnabled)
        {
            return;
        }

        firstEnabled = false;
        Instance = this;
        diffInMag = 0f;
        cam = GetComponent<RenderCamera>();
        if (cam != null)
        {
            fieldOfView = cam.FieldOfView;
        }

        (float pitch, float yaw) = ViewAngles(Transform.Rotation);
        eulerAngle = new Vector3(pitch, yaw, Transform.EulerAngles.Z);
        CameraStartPos = Transform.Position;
        CameraStartAngle = Transform.Rotation;
        parent = Transform.Parent;
        int width = Screen.Width;
        touchLeftLimit = width / 4;
        touchRightLimit = width - (width / 4);
        target = _tFreeHandPos;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Picks the anchor of the current mode; the free-hand mode also jumps onto its anchor with the default field of view. The mode itself stays.</summary>
    public void OnChangeCameraButtonClick()
    {
        switch (eCAMERAMODE)
        {
            case CAMERA_MODE.StationView:
                target = _tStationView;
                break;
            case CAMERA_MODE.DriverView:
                target = _tDriverView;
                break;
            case CAMERA_MODE.FreeHand:
                target = _tFreeHandPos;
                if (target != null)
                {
                    Transform.SetPositionAndRotation(target.Position, target.Rotation);
                }

                SetFieldOfView(AnchoredFieldOfView);
                break;
        }
    }

    /// <summary>An angle brought once into -360 … 360, then clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, min, max);
    }

    /// <summary>True for an x strictly between the two band limits.</summary>
    public bool InBand(float x) => x > touchLeftLimit && x < touchRightLimit;

    protected override void Update()
    {
        if (eCAMERAMODE == CAMERA_MODE.DriverView || eCAMERAMODE == CAMERA_MODE.StationView)
        {
            if (target != null)
            {
                Transform.SetPositionAndRotation(target.Position, target.Rotation);
            }

            SetFieldOfView(AnchoredFieldOfView);
            return;
        }

        ClassifyTouches();
        Orbit();
        Zoom();
        MoveAnchorByKeys();
    }

    private static Vector3 ScreenPoint(Vector2 windowPoint) => new(windowPoint.X, Screen.Height - windowPoint.Y, 0f);

    private void ClassifyTouches()
    {
        int count = In.TouchCount;
        if (count == 1)
        {
            Touch t = In.GetTouch(0);
            if (InBand(t.Position.X))
            {
                if (t.Phase == TouchPhase.Began)
                {
                    initialPos = ScreenPoint(t.Position);
                    isSingleTouchEnabled = true;
                }
                else if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)
                {
                    isSingleTouchEnabled = false;
                }
            }
            else
            {
                isSingleTouchEnabled = false;
            }
        }
        else
        {
            isSingleTouchEnabled = false;
            isMultiTouchEnabled = count == 2 && InBand(In.GetTouch(0).Position.X) && InBand(In.GetTouch(1).Position.X);
        }
    }

    private void Orbit()
    {
        if (isSingleTouchEnabled)
        {
            Vector3 p = ScreenPoint(In.GetTouch(0).Position);
            Vector3 d = p - initialPos;
            xDiff = d.X;
            yDiff = d.Y;
            initialPos = p;
            if (MathF.Abs(xDiff) > 0.01f)
            {
                xOffset = xDiff * response;
            }

            if (MathF.Abs(yDiff) > 0.01f)
            {
                yOffset = yDiff * response;
            }
        }

        xOffset *= 0.95f;
        yOffset *= 0.9f;

        (float pitch, float yaw) = ViewAngles(Transform.Rotation);
        eulerAngle = new Vector3(
            ClampAngle(pitch - yOffset, yMinLimit, yMaxLimit),
            yaw + xOffset,
            eulerAngle.Z);
        Quaternion rotation = FromViewAngles(eulerAngle.X, eulerAngle.Y, Transform.EulerAngles.Z);
        Transform.Rotation = rotation;

        if (target != null)
        {
            Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, distance), rotation);
        }

        if (_tDriverView != null)
        {
            Transform.LookAt(_tDriverView.Position);
        }
    }

    private void Zoom()
    {
        if (isMultiTouchEnabled)
        {
            Touch a = In.GetTouch(0);
            Touch b = In.GetTouch(1);
            float previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float current = Vector2.Distance(a.Position, b.Position);
            diffInMag = Pinched(previous - current);
        }
        else if (In.TouchCount == 0 && In.ScrollDelta != 0f && InBand(In.MousePosition.X))
        {
            // a notch away from the player spreads the fingers: the view narrows
            diffInMag = Pinched(-In.ScrollDelta * WheelPinchPixels);
        }

        diffInMag *= 0.9f;
        SetFieldOfView(Math.Clamp(fieldOfView + diffInMag, zoomMinimum, zoomMaximum));
    }

    private float Pinched(float pixels) => MathF.Abs(pixels) > 0.001f ? pixels * zoomResponse : pixels;

    private void MoveAnchorByKeys()
    {
        if (target == null)
        {
            return;
        }

        // world forward is -Z
        if (In.GetKey(KeyCode.W))
        {
            target.Position += new Vector3(0f, 0f, -KeyStep);
        }

        if (In.GetKey(KeyCode.S))
        {
            target.Position += new Vector3(0f, 0f, KeyStep);
        }
    }

    private void SetFieldOfView(float fov)
    {
        fieldOfView = fov;
        if (cam != null)
        {
            cam.FieldOfView = fov;
        }
    }

    /// <summary>Pitch below the horizon and yaw to the right (degrees, -180 … 180) of a rotation's view.</summary>
    public static (float Pitch, float Yaw) ViewAngles(Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(-Vector3.UnitZ, rotation);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * Mathx.Rad2Deg;
        float yaw = MathF.Atan2(f.X, -f.Z) * Mathx.Rad2Deg;
        return (pitch, yaw);
    }

    /// <summary>The rotation that looks <paramref name="pitch"/> degrees below the horizon, turned <paramref name="yaw"/> degrees to the right, with our roll.</summary>
    public static Quaternion FromViewAngles(float pitch, float yaw, float roll) => Mathx.Euler(-pitch, -yaw, roll);
}
