using System.Numerics;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;
using RaptorRails.Core;

namespace RaptorRails.Level;

/// <summary>
/// The instruction panel of the HUD: a text, a background, an OK control, a "Halt" control for the
/// brake step, a transparent overlay and a pointing hand per control it explains. It draws
/// <see cref="GlobalVariables.mInsState"/> whenever the level controller changes it.
/// </summary>
public sealed class InstructionHandler : Behaviour
{
    public const float PulseScale = 0.8f;

    public static InstructionHandler? Instance;

    /// <summary>Instruction text; found by the name "InstructionText" when not set.</summary>
    public Text? _insText;

    /// <summary>Panel background; found by the name "InsBG" when not set.</summary>
    public Image? _insTexture;

    /// <summary>The OK control; found by the name "InsOkButton" when not set.</summary>
    public Image? _insOkButton;

    /// <summary>The control that ends the brake step; found by the name "Halt" when not set.</summary>
    public Image? _insHaltButton;

    /// <summary>A transparent overlay shown with the panel; found by the name "InsOverlay" when not set.</summary>
    public Image? _transpTexture;

    public Image? _insHandTexture_Cam;
    public Image? _insHandTexture_Pause;
    public Image? _insHandTexture_Accel;
    public Image? _insHandTexture_BReak;
    public Image? _insHandTexture_Speed;
    public Image? _insHandTexture_SpeedLimit;
    public Image? _insHandTexture_Direction;
    public Image? _insHandTexture_Horn;
    public Image? _insHandTexture_XP;
    public Image? _insHandTexture_timer;

    /// <summary>The panel's own rectangle.</summary>
    public RectTransform? _rectTransform;

    /// <summary>Vertical offset recorded for the speed and XP steps.</summary>
    public float fDiffInMovementYDirection = 100f;

    /// <summary>Position recorded by the speed, XP, time and speed-limit steps; its x is the swipe step's target.</summary>
    public Vector3 movePos;

    private Image?[] hands = [];

    protected override void Awake()
    {
        Instance = this;
        FindParts();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Finds the panel's parts by name among its children when they were not set.</summary>
    public void FindParts()
    {
        _rectTransform ??= RectTransform.Of(GameObject);
        _insText ??= Child("InstructionText")?.GetComponent<Text>();
        _insTexture ??= Child("InsBG")?.GetComponent<Image>();
        _insOkButton ??= Child(HudNames.InstructionOk)?.GetComponent<Image>();
        _insHaltButton ??= Child(HudNames.Halt)?.GetComponent<Image>();
        _transpTexture ??= Child("InsOverlay")?.GetComponent<Image>();
        _insHandTexture_Cam ??= Hand("Hand_Camera");
        _insHandTexture_Pause ??= Hand("Hand_Pause");
        _insHandTexture_Accel ??= Hand("Hand_Accel");
        _insHandTexture_BReak ??= Hand("Hand_Brake");
        _insHandTexture_Speed ??= Hand("Hand_Speed");
        _insHandTexture_SpeedLimit ??= Hand("Hand_SpeedLimit");
        _insHandTexture_Direction ??= Hand("Hand_Direction");
        _insHandTexture_Horn ??= Hand("Hand_Horn");
        _insHandTexture_XP ??= Hand("Hand_XP");
        _insHandTexture_timer ??= Hand("Hand_Timer");
        hands =
        [
            _insHandTexture_Cam, _insHandTexture_Pause, _insHandTexture_Accel, _insHandTexture_BReak, _insHandTexture_Speed,
            _insHandTexture_SpeedLimit, _insHandTexture_Direction, _insHandTexture_Horn, _insHandTexture_XP, _insHandTexture_timer,
        ];
    }

    /// <summary>Redraws the panel for the current instruction.</summary>
    public void ChangeInstructionState()
    {
        e_INSTRUCTION_STATE state = GlobalVariables.mInsState;

        // 1. drop the panel's running motions; a pulse may have left it shrunk
        if (Tweener.Stop(GameObject) > 0)
        {
            Transform.LocalScale = Vector3.One;
        }

        // 2. show the panel; the OK control only where OK is the way on
        Show(_insOkButton, true);
        Show(_insTexture, true);
        Show(_transpTexture, true);
        if (state == e_INSTRUCTION_STATE.Accelration || state == e_INSTRUCTION_STATE.CameraButton
            || (state == e_INSTRUCTION_STATE.Break && GlobalVariables.mGameState == eGAME_STATE.GamePlay))
        {
            Show(_insOkButton, false);
        }

        // the brake step is ended by its brake or by "Halt"
        Show(_insHaltButton, state == e_INSTRUCTION_STATE.Break);

        // 3. no hand until the instruction picks one
        for (int i = 0; i < hands.Length; i++)
        {
            Show(hands[i], false);
        }

        // 4. by instruction
        string? text = InstructionTexts.For(state, GlobalVariables.mInsSubState, GlobalVariables.mInsTrigger);
        if (text != null && _insText != null)
        {
            _insText.Content = RaptorRails.UI.Localization.LanguageHandler.Translate(text);
        }

        switch (state)
        {
            case e_INSTRUCTION_STATE.NoInstruction:
                Show(_insOkButton, false);
                Show(_insTexture, false);
                Show(_transpTexture, false);
                Show(_insHaltButton, false);
                if (GamePlayManager.Instance is { } gm)
                {
                    gm.IsInstructionAvlaiable = false;
                }

                break;
            case e_INSTRUCTION_STATE.Accelration:
                Show(_insHandTexture_Accel, true);
                Tweener.ScaleTo(GameObject, new Vector3(PulseScale), 0.25f).SetDelay(0.15f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);
                Tweener.ScaleTo(GameObject, Vector3.One, 0.15f).SetDelay(1.4f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);
                Tweener.MoveTo(GameObject, Axis.Y, new Vector3(0f, 200f, 0f), 1f).SetDelay(0.4f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong);
                break;
            case e_INSTRUCTION_STATE.Break:
                Show(_insHandTexture_BReak, true);
                Pulse();
                break;
            case e_INSTRUCTION_STATE.CameraButton:
                Show(_insHandTexture_Cam, true);
                Pulse();
                break;
            case e_INSTRUCTION_STATE.Horn:
                Show(_insHandTexture_Horn, true);
                Pulse();
                break;
            case e_INSTRUCTION_STATE.Speed:
                Show(_insHandTexture_Speed, true);
                movePos = Anchored() + new Vector3(0f, fDiffInMovementYDirection, 0f);
                break;
            case e_INSTRUCTION_STATE.XpPoints:
                Show(_insHandTexture_XP, true);
                movePos = Anchored() + new Vector3(0f, fDiffInMovementYDirection, 0f);
                break;
            case e_INSTRUCTION_STATE.TimeForLevels:
                Show(_insHandTexture_timer, true);
                movePos = Anchored();
                break;
            case e_INSTRUCTION_STATE.SpeedLimit:
                Show(_insHandTexture_SpeedLimit, true);
                movePos = Anchored();
                break;
            case e_INSTRUCTION_STATE.ChangeDirection:
                Show(_insHandTexture_Direction, true);
                Tweener.MoveTo(GameObject, Axis.X, new Vector3(movePos.X, 0f, 0f), 1f).SetEase(EaseType.Linear).SetLoop(LoopType.Loop).SetIgnoreTimeScale();
                break;
            default:
                // the texts-only instructions, and sub-states shown on their own: nothing more
                break;
        }

        EventLog.Instruction(state);
    }

    /// <summary>The step-explaining pulse; it runs on unscaled time, so it keeps beating while the game is frozen.</summary>
    private void Pulse() =>
        Tweener.ScaleTo(GameObject, new Vector3(PulseScale), 0.25f).SetDelay(0.25f).SetEase(EaseType.Linear).SetLoop(LoopType.PingPong).SetIgnoreTimeScale();

    private Vector3 Anchored()
    {
        Vector2 p = _rectTransform?.AnchoredPosition ?? Vector2.Zero;
        return new Vector3(p.X, p.Y, 0f);
    }

    private GameObject? Child(string name) => Transform.FindDeep(name)?.GameObject;

    private Image? Hand(string name) => Child(name)?.GetComponent<Image>();

    /// <summary>Shows or hides one part of the panel (its whole object, so a hidden control takes no touch and no script finds it).</summary>
    private static void Show(Image? img, bool shown)
    {
        if (img == null)
        {
            return;
        }

        img.Enabled = shown;
        img.GameObject.SetActive(shown);
    }
}
