using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;

namespace RaptorRails.UI;

/// <summary>
/// The on- and off-screen motions of one UI element: slides, scale, pop, fade, a move to a
/// position and an image fill, chosen by flags. <see cref="CallStart"/> plays them forward and
/// <see cref="Reverse"/> back; every motion is a tween on scaled time, and a new call does not
/// stop the tweens of an earlier one (a newer tween of the same kind on the same axes takes over).
/// <para>
/// Positions count in UI world units: the 720-unit-tall canvas is ten world units tall (a UI
/// camera of orthographic size 5), so one world unit is <see cref="WorldUnit"/> canvas units. An
/// element configured with the defaults slides in from one world unit away and back out to it.
/// </para>
/// Configure the fields before the component is added (<c>obj.AddComponent(new MoveUIBase { ... })</c>):
/// the element is moved to its start on creation.
/// </summary>
public sealed class MoveUIBase : Behaviour
{
    /// <summary>Canvas units in one UI world unit.</summary>
    public const float WorldUnit = 72f;

    /// <summary>Slide in along local x / y.</summary>
    public bool xDir;
    public bool yDir;

    /// <summary>Slide from the left (x) / from above (y).</summary>
    public bool left;
    public bool up;

    /// <summary>Grow by (1, 1) in local scale.</summary>
    public bool scale;

    /// <summary>Pop: scale up from <see cref="_val"/>.</summary>
    public bool popup;

    /// <summary>Play forward as soon as the element is created.</summary>
    public bool directPlay;

    /// <summary>Shrink by (1, 1) in local scale.</summary>
    public bool Zoomout;

    /// <summary>Seconds each motion takes; 0 means 1.</summary>
    public float time;

    /// <summary>Seconds before the forward motions (and the reverse move to a position).</summary>
    public float delay;

    /// <summary>Seconds before the reverse motions.</summary>
    public float revdelay;

    /// <summary>Opacity the forward fade reaches; 0 means 1.</summary>
    public float alphaVal;

    /// <summary>Slide target (world units), pop start scale or fill target; 0 means the local x scale − 0.5.</summary>
    public float _val;

    public EaseType effectType = EaseType.Linear;

    public LoopType loopType = LoopType.None;

    /// <summary>Slide offset in world units; 0 means 1. Also where the edge moves return to.</summary>
    public int addValue;

    /// <summary>Local position (world units) the move-to-position motion goes to.</summary>
    public Vector3 _pos;

    /// <summary>Local position (world units) the reverse move-to-position returns to.</summary>
    public Vector3 startPos;

    public bool alphaFade;

    public bool moveToPos;

    /// <summary>Move along local x / y to <see cref="_val"/>.</summary>
    public bool LR_Move;
    public bool UD_Move;

    /// <summary>Animate the image's fill amount.</summary>
    public bool Image_Fill;

    /// <summary>The faded element is a text (else an image).</summary>
    public bool IsText;

    /// <summary>For a fading text its colour; for anything else the image colour recorded on creation.</summary>
    public Color _textColor = Color.White;

    // the x slide's own target when an element slides on both axes (_val then holds the y target)
    private float slideX;
    private Image? image;
    private Text? text;
    private Action<float> textFade = null!;
    private Action<float> spriteFade = null!;
    private Action<float> changeVal = null!;
    private Action textFadeComplete = null!;
    private Action spriteFadeComplete = null!;
    private Action textFadeReverseComplete = null!;
    private Action spriteFadeReverseComplete = null!;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        text = GetComponent<Text>();
        textFade = TextFade;
        spriteFade = SpriteFade;
        changeVal = ChangeVal;
        textFadeComplete = OnTextFadeComplete;
        spriteFadeComplete = OnSpriteFadeComplete;
        textFadeReverseComplete = OnTextFadeReverseComplete;
        spriteFadeReverseComplete = OnSpriteFadeReverseComplete;

        if (_val == 0f)
        {
            _val = Transform.LocalScale.X - 0.5f;
        }

        if (addValue == 0)
        {
            addValue = 1;
        }

        if (alphaVal == 0f)
        {
            alphaVal = 1f;
        }

        if (time == 0f)
        {
            time = 1f;
        }

        // the slide targets are the authored local place (its world place would misplace an
        // element inside a moved panel); the start offset is taken in world space
        if (xDir)
        {
            _val = Transform.LocalPosition.X / WorldUnit;
            slideX = _val;
            Transform.Position += new Vector3((left ? -addValue : addValue) * WorldUnit, 0f, 0f);
        }

        if (yDir)
        {
            _val = Transform.LocalPosition.Y / WorldUnit;
            Transform.Position += new Vector3(0f, (up ? addValue : -addValue) * WorldUnit, 0f);
        }

        if (directPlay)
        {
            CallStart();
        }

        if (IsText && alphaFade)
        {
            if (text != null)
            {
                text.Color = _textColor.WithAlpha(0f);
            }
        }
        else if (image != null)
        {
            _textColor = image.Color;
        }
    }

    /// <summary>Plays the element's motions forward.</summary>
    public void CallStart()
    {
        if (popup)
        {
            Tweener.ScaleFrom(GameObject, new Vector3(_val), time).SetDelay(delay).SetLoop(loopType).SetLocal().SetEase(effectType);
        }

        if (scale)
        {
            Tweener.ScaleAdd(GameObject, new Vector3(1f, 1f, 0f), time).SetDelay(delay).SetLoop(loopType).SetLocal().SetEase(effectType);
        }

        if (Zoomout)
        {
            Tweener.ScaleAdd(GameObject, new Vector3(-1f, -1f, 0f), time).SetDelay(delay).SetLoop(loopType).SetLocal().SetEase(effectType);
        }

        if (alphaFade)
        {
            Tweener.Value(GameObject, CurrentOpacity(), alphaVal, time - 0.1f, IsText ? textFade : spriteFade)
                .SetDelay(delay).SetEase(effectType).OnComplete(IsText ? textFadeComplete : spriteFadeComplete);
        }

        if (LR_Move)
        {
            MoveX(_val, delay);
        }

        if (UD_Move)
        {
            MoveY(_val, delay);
        }

        if (moveToPos)
        {
            Tweener.MoveTo(GameObject, _pos * WorldUnit, time).SetLocal().SetLoop(loopType).SetEase(effectType).SetDelay(delay);
        }

        if (Image_Fill)
        {
            Tweener.Value(GameObject, 0f, _val, time, changeVal).SetLoop(loopType).SetEase(effectType).SetDelay(0f);
        }

        SlideIn();
    }

    /// <summary>Plays the element's motions backward (a pop and a zoom-out have none).</summary>
    public void Reverse()
    {
        if (xDir)
        {
            MoveX(left ? XTarget - 1f : XTarget + 1f, revdelay);
        }

        if (yDir)
        {
            MoveY(up ? _val + 1f : _val - 1f, revdelay);
        }

        if (alphaFade)
        {
            Tweener.Value(GameObject, CurrentOpacity(), IsText ? 0f : _textColor.A, time, IsText ? textFade : spriteFade)
                .SetDelay(revdelay).SetEase(effectType).OnComplete(IsText ? textFadeReverseComplete : spriteFadeReverseComplete);
        }

        if (moveToPos)
        {
            Tweener.MoveTo(GameObject, startPos * WorldUnit, time).SetLocal().SetLoop(loopType).SetEase(effectType).SetDelay(delay);
        }

        if (scale)
        {
            Tweener.ScaleAdd(GameObject, new Vector3(-1f, -1f, 0f), 0.5f).SetDelay(0f).SetLoop(loopType).SetLocal().SetEase(effectType);
        }

        if (LR_Move)
        {
            MoveX(addValue, revdelay);
        }

        if (UD_Move)
        {
            MoveY(addValue, revdelay);
        }

        if (Image_Fill)
        {
            Tweener.Value(GameObject, _val, 0f, time, changeVal).SetLoop(loopType).SetEase(effectType).SetDelay(revdelay);
        }
    }

    /// <summary>Slides in, then plays <see cref="Reverse"/> <see cref="time"/> + 1 s later.</summary>
    public void CallWithReverse()
    {
        SlideIn();
        Invoke(nameof(Reverse), time + 1f);
    }

    /// <summary>Per-step receiver of a text fade: keeps the colour, sets its opacity.</summary>
    public void TextFade(float value)
    {
        if (text != null)
        {
            text.Alpha = value;
        }
    }

    /// <summary>Per-step receiver of an image fade.</summary>
    public void SpriteFade(float value)
    {
        if (image != null)
        {
            image.Alpha = value;
        }
    }

    /// <summary>Per-step receiver of the fill motion.</summary>
    public void ChangeVal(float newVal)
    {
        if (image != null)
        {
            image.FillAmount = newVal;
        }
    }

    public void OnTextFadeComplete() => TextFade(alphaVal);

    public void OnSpriteFadeComplete() => SpriteFade(alphaVal);

    public void OnTextFadeReverseComplete() => TextFade(0f);

    public void OnSpriteFadeReverseComplete() => SpriteFade(0f);

    private float XTarget => yDir ? slideX : _val;

    private void SlideIn()
    {
        if (xDir)
        {
            MoveX(XTarget, delay);
        }

        if (yDir)
        {
            MoveY(_val, delay);
        }
    }

    private float CurrentOpacity() => IsText ? text?.Alpha ?? 0f : image?.Alpha ?? 0f;

    private void MoveX(float x, float wait) =>
        Tweener.MoveTo(GameObject, Axis.X, new Vector3(x * WorldUnit, 0f, 0f), time).SetLocal().SetLoop(loopType).SetEase(effectType).SetDelay(wait);

    private void MoveY(float y, float wait) =>
        Tweener.MoveTo(GameObject, Axis.Y, new Vector3(0f, y * WorldUnit, 0f), time).SetLocal().SetLoop(loopType).SetEase(effectType).SetDelay(wait);
}
