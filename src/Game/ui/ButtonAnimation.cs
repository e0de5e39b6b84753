using System.Numerics;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;

namespace RaptorRails.UI;

/// <summary>
/// Press feedback of one control: scaled to 0.9 while held and back to <see cref="Scalval"/> when
/// released, on real time so it also works while the game is paused. Each change is applied on
/// the frame after the pointer notification.
/// </summary>
public sealed class ButtonAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.9f;

    /// <summary>The pointer is down on the control.</summary>
    public bool _pressed;

    /// <summary>The pressed scale is applied.</summary>
    public bool mb_btnDown;

    /// <summary>The released scale (x and y are used).</summary>
    public Vector3 Scalval = Vector3.One;

    public void OnPointerDown(PointerEventData eventData) => _pressed = true;

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    protected override void Update()
    {
        if (_pressed && !mb_btnDown)
        {
            mb_btnDown = true;
            Tweener.ScaleTo(GameObject, Axis.XY, new Vector3(PressedScale, PressedScale, 0f), 0f).SetIgnoreTimeScale();
        }
        else if (!_pressed && mb_btnDown)
        {
            mb_btnDown = false;
            Tweener.ScaleTo(GameObject, Axis.XY, new Vector3(Scalval.X, Scalval.Y, 0f), 0f).SetIgnoreTimeScale();
        }
    }
}
