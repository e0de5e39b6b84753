using Engine.Input;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Switching;
using RaptorRails.UI;

namespace RaptorRails.Content.Hud;

/// <summary>
/// The keyboard as a second pair of hands on the HUD's own controls: Up/W and Down/S move the
/// throttle slider, H holds the horn, Left/Right push the swipe slider while held, C, P and L press
/// the camera, pause and light buttons (Space, the brake, is the brake button's own key). Keys only
/// act while the level is driven with the HUD on screen, as a finger would.
/// </summary>
public sealed class KeyboardDriving : Behaviour
{
    /// <summary>Throttle travel per second of a held key.</summary>
    public const float ThrottleRate = 0.6f;

    public Canvas? _hud;
    public Slider? _throttle;
    public Slider? _direction;
    public HornCheckScript? _horn;

    private bool hornKey;
    private bool swipeKey;

    protected override void Update()
    {
        // a popup over the HUD (the exit prompt) keeps fingers off its controls; the keys too
        if (_hud == null || !_hud.Enabled || !_hud.GameObject.ActiveInHierarchy || GlobalVariables.mGameState != eGAME_STATE.GamePlay)
        {
            Release();
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        if (_throttle != null && _throttle.IsActiveAndEnabled)
        {
            float move = 0f;
            if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W))
            {
                move += ThrottleRate * dt;
            }

            if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S))
            {
                move -= ThrottleRate * dt;
            }

            if (move != 0f)
            {
                _throttle.Value += move;
            }
        }

        Swipe();
        Horn();
        Press(KeyCode.C, "CameraButton");
        Press(KeyCode.P, "PauseButton");
        Press(KeyCode.L, "Light");
    }

    protected override void OnDisable() => Release();

    private void Swipe()
    {
        if (_direction == null)
        {
            return;
        }

        bool left = Input.GetKey(KeyCode.LeftArrow);
        bool right = Input.GetKey(KeyCode.RightArrow);
        if (left != right)
        {
            swipeKey = true;
            _direction.Value = right ? _direction.MaxValue : _direction.MinValue;
        }
        else if (swipeKey)
        {
            // one press is one swipe: the slider springs back as it does when a finger lets go
            swipeKey = false;
            _direction.Value = 0f;
        }
    }

    private void Horn()
    {
        bool held = Input.GetKey(KeyCode.H);
        if (held && !hornKey)
        {
            hornKey = true;
            if (_horn != null)
            {
                _horn.isHornClick = true;
                SoundController.Instance?.StartHorn();
            }

            Deliver("Horn");
        }
        else if (!held && hornKey)
        {
            ReleaseHorn();
        }
    }

    private void ReleaseHorn()
    {
        hornKey = false;
        if (_horn != null && _horn.isHornClick)
        {
            _horn.isHornClick = false;
            SoundController.Instance?.StopHorn();
        }
    }

    private void Release()
    {
        if (hornKey)
        {
            ReleaseHorn();
        }

        if (swipeKey && _direction != null)
        {
            swipeKey = false;
            _direction.Value = 0f;
        }
    }

    private static void Press(KeyCode key, string name)
    {
        if (Input.GetKeyDown(key))
        {
            Deliver(name);
        }
    }

    private static void Deliver(string name)
    {
        if (GamePlayManager.Instance is { } gm)
        {
            ClickEventManager.Deliver(gm, name);
        }
    }
}
