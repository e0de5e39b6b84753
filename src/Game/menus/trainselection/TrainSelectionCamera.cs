using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>
/// The yard camera: eases after its anchor (the shown train's <c>TrainFrontViewCameraPos</c>) and
/// keeps turning toward the engine; a drag with the first finger moves the anchor within its box,
/// so a sideways drag swings the view around the train and a vertical one raises or lowers it
/// (finger up lowers the anchor). A drag counts only when it starts inside the screen box (an
/// eighth of the width in from each side, a tenth of the height in from top and bottom).
/// </summary>
public sealed class TrainSelectionCamera : Behaviour
{
    public Transform? _StaticPos;
    public Transform? _Target;
    public Transform? target;
    public float fHeightDamping = 3f;
    public float fRotationDamping = 3f;
    public float rotationDamping = 3f;
    public Vector3 _targetStartPos;
    public float xLowerLimit;
    public float xHigherLimit;
    public float yLowerLimit;
    public float yHigherLimit;
    public float xTouchLowerPos;
    public float xTouchHigherPos;
    public float yTouchLowerPos;
    public float yTouchHigherPos;
    public bool _bIsTouch;
    public TouchPhase _touchPhaseInScreen;
    public Vector3 _touchPosInScreen;
    public Vector3 _startTouchPoint;
    public Vector3 _currentTouchPoint;
    public ButtonAnims? _FadeAnimation;

    protected override void OnEnable()
    {
        float w = Screen.Width;
        float h = Screen.Height;
        xTouchLowerPos = w * 0.125f;
        xTouchHigherPos = w - (w * 0.125f);
        yTouchLowerPos = h / 10f;
        yTouchHigherPos = h - (h / 10f);
        _FadeAnimation?.CallAllAnims();
    }

    /// <summary>Follows <paramref name="anchor"/> and looks at <paramref name="lookAt"/>; with no anchor, the static position.</summary>
    public void ChangeTrainCamera(Transform? anchor, Transform? lookAt)
    {
        if (anchor == null)
        {
            _Target = _StaticPos;
            fHeightDamping = 2f;
            fRotationDamping = 1f;
            return;
        }

        _Target = anchor;
        target = lookAt;
        _targetStartPos = anchor.LocalPosition;
        xLowerLimit = _targetStartPos.X - 2f;
        xHigherLimit = _targetStartPos.X + 2f;
        yLowerLimit = 2f;
        yHigherLimit = _targetStartPos.Y + 3f;
    }

    protected override void Update()
    {
        _Target ??= _StaticPos;
        float dt = Time.DeltaTime;
        if (target != null)
        {
            Vector3 look = target.Position - Transform.Position;
            if (look.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Mathx.LookRotation(look), Math.Clamp(dt * rotationDamping, 0f, 1f));
            }
        }

        if (_Target != null)
        {
            Vector3 p = Transform.Position;
            Transform.Position = p + ((_Target.Position - p) * Math.Clamp(dt * fHeightDamping, 0f, 1f));
        }

        TrainSelectionHandler? page = TrainSelectionHandler.Instance;
        if (page != null && page.mb_IsCameraRotationEnable && GlobalVariables.mMenuState == eMENU_STATE.TrainSelection)
        {
            TouchProcessing();
        }
    }

    /// <summary>Puts the camera on its anchor at once, looking at the engine (the page's first frame).</summary>
    public void Snap()
    {
        _Target ??= _StaticPos;
        if (_Target != null)
        {
            Transform.Position = _Target.Position;
        }

        if (target != null && (target.Position - Transform.Position).LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Mathx.LookRotation(target.Position - Transform.Position);
        }
    }

    private void TouchProcessing()
    {
        if (Input.TouchCount == 0)
        {
            return;
        }

        Touch t = Input.GetTouch(0);
        _touchPhaseInScreen = t.Phase;

        // touch positions count from the bottom-left here, so "finger up" is a growing y
        _touchPosInScreen = new Vector3(t.Position.X, Screen.Height - t.Position.Y, 0f);
        if (t.Phase == TouchPhase.Began && !_bIsTouch)
        {
            _bIsTouch = true;
            _startTouchPoint = _touchPosInScreen;
            return;
        }

        if (!_bIsTouch)
        {
            return;
        }

        if (t.Phase == TouchPhase.Moved || t.Phase == TouchPhase.Stationary)
        {
            _currentTouchPoint = _touchPosInScreen;
            CalculatePosChange();
        }
        else if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)
        {
            _bIsTouch = false;
            _currentTouchPoint = _touchPosInScreen;
            CalculatePosChange();
        }
    }

    private void CalculatePosChange()
    {
        Vector3 s = _startTouchPoint;
        if (s.X < xTouchLowerPos || s.X > xTouchHigherPos || s.Y < yTouchLowerPos || s.Y > yTouchHigherPos || _Target == null)
        {
            return;
        }

        float x = Math.Clamp(_targetStartPos.X + ((_currentTouchPoint.X - s.X) / 50f), xLowerLimit, xHigherLimit);
        float y = Math.Clamp(_targetStartPos.Y - ((_currentTouchPoint.Y - s.Y) / 50f), yLowerLimit, yHigherLimit);
        _targetStartPos = new Vector3(x, y, _targetStartPos.Z);
        _Target.LocalPosition = _targetStartPos;
        _startTouchPoint = _currentTouchPoint;
    }
}
