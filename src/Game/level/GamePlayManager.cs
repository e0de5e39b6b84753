using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.Tween;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.UI;
using Color = Engine.Render.Color;

namespace RaptorRails.Level;

/// <summary>
/// Runs one level from the moment its objects exist until the player leaves it: finds the HUD and
/// popups by name, reads the level's data, creates the chosen train, and then owns the level's
/// state (<see cref="GlobalVariables.mGameState"/>) and the time scale: the opening tour, driving,
/// station stops, pause, instructions, the exit prompt, completion and failure. Track triggers,
/// the train, the countdown, the camera and the advert rewards call in through
/// <see cref="Instance"/>.
/// </summary>
public sealed partial class GamePlayManager : Behaviour, IButtonPage
{
    public const string TrainPosName = "TrainPos";
    public const string LevelDataName = "LevelData";
    public const string HudName = "GamePlayUICanvas";
    public const string LevelCompleteName = "LevelComplete";
    public const string LevelFailedName = "LevelFailed";
    public const string PausePopUpName = "PausePopUp";
    public const string ExitCanvasName = "ExitCanvas";
    public const string RateCanvasName = "RateCanvas";
    public const string VideoPopupCrashName = "VideoPopupCrash";
    public const string VideoPopupTimeName = "VideoPopupTime";
    public const string SharePopUpName = "SharePopUp";

    /// <summary>Seconds the time reward leaves on the countdown.</summary>
    public const int TimeRewardSeconds = 30;

    // ---- statics ----------------------------------------------------------------------------

    /// <summary>The live controller.</summary>
    public static GamePlayManager? Instance;

    /// <summary>Which running sound was chosen last (the brake sound resets them).</summary>
    public static bool goingSlow;
    public static bool goingSpeed;
    public static bool crowdSnd;

    /// <summary>True while the exit prompt was opened from driving (not over the completion or failure popup).</summary>
    public static bool InPlayArea;

    // ---- driving input ---------------------------------------------------------------------

    /// <summary>Throttle 0 … 1, copied from the throttle slider each frame.</summary>
    public float f_DiffInSpeed;

    /// <summary>Brake held (or forced by a crash, a failure or the time running out).</summary>
    public bool mb_IsBreak;

    /// <summary>The next station's platform is on the left.</summary>
    public bool mb_IsStationLeftSide = true;

    /// <summary>The failure came from a crash with no respawn point (a chase reads it to end).</summary>
    public bool mb_isCrashed;

    public bool isLightsOn;

    /// <summary>An instruction is on screen; blocks most HUD buttons.</summary>
    public bool IsInstructionAvlaiable = true;

    // ---- camera ------------------------------------------------------------------------------

    /// <summary>The player's view: 0 free-hand, 1 driver, 2 station, 3 full train; 10 the crash view.</summary>
    public int iCameraCurrentView;

    /// <summary>View to return to after a station stop or a trackside camera.</summary>
    public int cameraOldTag;

    /// <summary>A trackside camera has the view; the camera button is ignored.</summary>
    public bool isStaticCamera;

    // ---- switches and horn ---------------------------------------------------------------

    /// <summary>Swipe the next switch expects; None while no switch is armed.</summary>
    public eDIRECTION_TO_CHANGE mDirectionToChange = eDIRECTION_TO_CHANGE.None;

    /// <summary>The level's switches in the order the train meets them.</summary>
    public RaptorRails.Train.Switching.TrackChangeHandler?[] _scrTrackChangeHandlerInOrder = [];

    /// <summary>Index of the next switch in <see cref="_scrTrackChangeHandlerInOrder"/>.</summary>
    public int mi_DirectionChangeArrayVal;

    /// <summary>Inside a horn zone that has not been honked yet.</summary>
    public bool mb_HornEnabled;

    /// <summary>Dinosaur tied to the current horn zone.</summary>
    public GameObject? _DineREf;

    // ---- stations ------------------------------------------------------------------------------

    /// <summary>Index of the next station.</summary>
    public int _iStationNo;

    /// <summary>The stop volume of each station, in the order of the line.</summary>
    public Engine.Physics.Collider?[] _StationTrigger = [];

    /// <summary>Per station, the object that blocks the line beyond it until the stop is done.</summary>
    public GameObject?[] _StationRoadBlocker = [];

    /// <summary>Per station, its waiting passengers.</summary>
    public StationCharacters?[] _StationCharacters = [];

    // ---- train -----------------------------------------------------------------------------

    /// <summary>One template per train, by <see cref="GlobalVariables.i_CurrentTrainSelected"/>.</summary>
    public Template?[] _DiffTrains = [];

    public GameObject? _CurrentTrainObject;

    /// <summary>Respawn point set by the last crash against an obstacle that carries one.</summary>
    public GameObject? repos;

    public LevelData? _scrLevelData;

    // ---- scoring -----------------------------------------------------------------------------

    public int mi_XPPoint;
    public int requiredXP1;
    public int requiredXP2;
    public int requiredXP3;
    public int unlockedStars;
    public int previousStarsCount;
    public int coinsColledted;
    public float mf_TimerToCalculateXP;
    public float mf_TimerTargetToCalculateXP = 1f;
    public int xpToDisplay;
    public int rewardsToDisplay;

    // ---- popups and texts ------------------------------------------------------------------

    /// <summary>State entered when a delayed pause lands, and the popup the exit prompt returns to.</summary>
    public eGAME_STATE _ExitState = eGAME_STATE.Pause;

    /// <summary>World y of the warning text when the current warning started.</summary>
    public float OnWarningTextYPosition;

    /// <summary>Speed read-out colours at or below / above the limit.</summary>
    public Color _cColorForNormalText = Color.White;
    public Color _cColorForWaringText = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>Sound-toggle pictures: [0] sound on, [1] muted.</summary>
    public Sprite?[] _SoundImgs = [];

    public GameObject? _SharePopUp;

    // found by name at set-up (and again by the respawn)
    internal Slider? _gAccelSlider;
    internal Slider? _gDirectionSlider;
    internal Text? _gWarningText;
    internal Text? _gSpeed;
    internal Text? _SpeedLimitText;
    internal Text? _gXPGained;
    internal Image? _gSoundImage;
    internal GameObject? _gHud;
    internal GameObject? _gLevelComplete;
    internal GameObject? _gLevelFailed;
    internal GameObject? _gPausePopUp;
    internal GameObject? _gExitCanvas;
    internal GameObject? _gRateCanvas;
    internal GameObject? _gVideoPopupCrash;
    internal GameObject? _gVideoPopupTime;
    internal Image?[] _gStars = new Image?[3];
    internal Text?[] _gLcXp = new Text?[3];
    internal Text? _gLcXpEarned;
    internal Text? _gLcRewardEarned;
    internal Text? _gFailXp;
    internal Text? _gFailCoins;
    internal Transform? _gTrainPos;

    /// <summary>The scene a retry reloads: the one this level was loaded in.</summary>
    internal string playingScene = string.Empty;

    private readonly SoundLatches latches = new();
    private eGAME_STATE loggedState = (eGAME_STATE)(-1);
    private bool setUp;

    // read-out caches: texts are rewritten only when their value changes
    private int shownSpeed = int.MinValue;
    private bool shownOverLimit;
    private int shownLimit = int.MinValue;
    private int shownXp = int.MinValue;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void Awake()
    {
        Instance = this;
        SoundController.Latches = latches;
    }

    protected override void OnEnable()
    {
        Instance ??= this;
        SoundController.Latches = latches;
        ClickEventManager.RegisterPage(this);
    }

    protected override void OnDisable()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        ClickEventManager.UnregisterPage(this);
        if (SoundController.Latches == latches)
        {
            SoundController.Latches = null;
        }
    }

    protected override void Start()
    {
        SetUp();
    }

    /// <summary>The start-up of a level: objects by name, the level's data, the countdown, the train.</summary>
    internal void SetUp()
    {
        if (setUp)
        {
            return;
        }

        setUp = true;
        playingScene = SceneManager.ActiveSceneName;
        _gTrainPos = FindNamed(TrainPosName)?.Transform;
        ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.GamePlay;
        FindSceneObjects();
        BindControls();
        HideAllPopups();

        _scrLevelData = FindNamed(LevelDataName)?.GetComponent<LevelData>();
        if (_scrLevelData != null)
        {
            GlobalVariables.iCurrentLevel = _scrLevelData.mi_Level;
            GameTimerHandler.Instance?.UpdateTime(_scrLevelData.SegmentTime(0));
            ReadThresholds(_scrLevelData);
        }
        else
        {
            Log.Warn("level: no \"LevelData\" object in the level; the countdown and the star thresholds stay at 0");
        }

        CreateTrain(_gTrainPos?.Position ?? Vector3.Zero, _gTrainPos?.Rotation ?? Quaternion.Identity);
        isLightsOn = false;
        TrainSetLights(false);
        CheckSoundImage();
        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
        if (_gWarningText != null)
        {
            _gWarningText.Content = string.Empty;
        }

        SoundController.Instance?.playTrainCrowd();
        calculateStarsCountInUpdate();
        LogStateChange();
    }

    private void ReadThresholds(LevelData data)
    {
        requiredXP1 = data.mi_XPRequired1;
        requiredXP2 = data.mi_XPRequired2;
        requiredXP3 = data.mi_XPRequired3;
    }

    /// <summary>Finds every named object of the HUD and the popups; disables the completion stars and clears the completion texts.</summary>
    internal void FindSceneObjects()
    {
        _gAccelSlider = FindNamed("Accelerometer")?.GetComponent<Slider>();
        _gDirectionSlider = FindNamed("DirectionChangeSlider")?.GetComponent<Slider>();
        _gWarningText = FindNamed("WarningText")?.GetComponent<Text>();
        _gSpeed = FindNamed("SpeedText")?.GetComponent<Text>();
        _SpeedLimitText = FindNamed("MaxSpeedText")?.GetComponent<Text>();
        _gXPGained = FindNamed("XPGained")?.GetComponent<Text>();
        _gSoundImage = FindNamed("Sound")?.GetComponent<Image>();
        _gHud = FindNamed(HudName);
        _gLevelComplete = FindNamed(LevelCompleteName);
        _gLevelFailed = FindNamed(LevelFailedName);
        _gPausePopUp = FindNamed(PausePopUpName);
        _gExitCanvas = FindNamed(ExitCanvasName);
        _gRateCanvas = FindNamed(RateCanvasName);
        _gVideoPopupCrash = FindNamed(VideoPopupCrashName);
        _gVideoPopupTime = FindNamed(VideoPopupTimeName);
        _SharePopUp ??= FindNamed(SharePopUpName);
        for (int i = 0; i < 3; i++)
        {
            _gStars[i] = FindNamed(StarName(i))?.GetComponent<Image>();
            if (_gStars[i] is { } star)
            {
                star.Enabled = false;
            }

            _gLcXp[i] = FindNamed(LcXpName(i))?.GetComponent<Text>();
            SetText(_gLcXp[i], string.Empty);
        }

        _gLcXpEarned = FindNamed("LC_XPEarned")?.GetComponent<Text>();
        _gLcRewardEarned = FindNamed("LC_RewardEarned")?.GetComponent<Text>();
        SetText(_gLcXpEarned, string.Empty);
        SetText(_gLcRewardEarned, string.Empty);
        _gFailXp = FindNamed("XPEarned Txt")?.GetComponent<Text>();
        _gFailCoins = FindNamed("TotalCoins Txt")?.GetComponent<Text>();
        shownSpeed = int.MinValue;
        shownLimit = int.MinValue;
        shownXp = int.MinValue;
    }

    /// <summary>Every control of the HUD and the popups reports its name here, except those of a popup that answers its own (the video offers).</summary>
    private void BindControls()
    {
        Bind(_gHud);
        Bind(_gLevelComplete);
        Bind(_gLevelFailed);
        Bind(_gPausePopUp);
        Bind(_gExitCanvas);
        Bind(_gRateCanvas);
        Bind(_gVideoPopupCrash);
        Bind(_gVideoPopupTime);
        Bind(_SharePopUp);
    }

    private void Bind(GameObject? root)
    {
        if (root != null && root.GetComponent<IButtonPage>() == null)
        {
            ClickEventManager.BindAll(root, this);
        }
    }

    private void HideAllPopups()
    {
        Popups.Hide(_gLevelComplete);
        Popups.Hide(_gLevelFailed);
        Popups.Hide(_gPausePopUp);
        Popups.Hide(_gExitCanvas);
        Popups.Hide(_gRateCanvas);
        Popups.Hide(_gVideoPopupCrash);
        Popups.Hide(_gVideoPopupTime);
        Popups.Hide(_SharePopUp);
    }

    private static string StarName(int i) => i switch { 0 => "LC_Star1", 1 => "LC_Star2", _ => "LC_Star3" };

    private static string LcXpName(int i) => i switch { 0 => "LC_XP1", 1 => "LC_XP2", _ => "LC_XP3" };

    /// <summary>An object by name: in this level's own tree first, then anywhere in the scene (shown, then hidden).</summary>
    internal GameObject? FindNamed(string name)
    {
        if (Transform.Root.GameObject.Name == name)
        {
            return Transform.Root.GameObject;
        }

        return Transform.Root.FindDeep(name)?.GameObject ?? GameObject.Find(name) ?? GameObject.FindIncludingInactive(name);
    }

    // ---- per frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        LogStateChange();
        if (Input.BackPressed && GameObject.FindObjectOfType<GUIClickEvent>() == null)
        {
            // no touch component in the scene to report the back key: take it here
            ClickEventManager.Deliver(this, Back);
        }

        if (Input.GetKeyDown(KeyCode.A))
        {
            Respawn();
        }

        UpdatedSpeed();
        OnAccelerometerSlider();
        OnUpdatedXPValues();
        OnDirectionChangeSlider();
    }

    protected override void LateUpdate() => LogStateChange();

    /// <summary>Logs a change of the game state, whoever made it.</summary>
    internal void LogStateChange()
    {
        eGAME_STATE now = GlobalVariables.mGameState;
        if (now != loggedState)
        {
            if ((int)loggedState >= 0)
            {
                EventLog.State(loggedState, now);
            }
            else
            {
                EventLog.State(eGAME_STATE.None, now);
            }

            loggedState = now;
        }
    }

    /// <summary>Sets the game state and logs the change.</summary>
    internal void SetState(eGAME_STATE state)
    {
        GlobalVariables.mGameState = state;
        LogStateChange();
    }

    /// <summary>The speed read-out and the train's running sound.</summary>
    public void UpdatedSpeed()
    {
        int speed = (int)TrainSpeed();
        SoundController? sc = SoundController.Instance;
        if (speed >= 50 && !goingSpeed)
        {
            sc?.TrainFastSound();
            goingSlow = false;
            goingSpeed = true;
        }
        else if (speed >= 1 && speed <= 49 && !goingSlow)
        {
            sc?.TrainSlowSound();
            goingSlow = true;
            goingSpeed = false;
            crowdSnd = true;
        }
        else if (speed <= 0 && crowdSnd)
        {
            crowdSnd = false;
            sc?.playTrainidle();
            goingSlow = false;
            goingSpeed = false;
        }

        if (_gSpeed == null)
        {
            return;
        }

        bool over = HasTrain() && speed > TrainSpeedLimit();
        if (speed != shownSpeed)
        {
            shownSpeed = speed;
            _gSpeed.Content = NumberText.Of(speed);
        }

        if (over != shownOverLimit || _gSpeed.Color != (over ? _cColorForWaringText : _cColorForNormalText))
        {
            shownOverLimit = over;
            _gSpeed.Color = over ? _cColorForWaringText : _cColorForNormalText;
        }
    }

    /// <summary>The throttle follows its slider unless an instruction other than the throttle step is on screen.</summary>
    public void OnAccelerometerSlider()
    {
        if (_gAccelSlider == null)
        {
            return;
        }

        if (IsInstructionAvlaiable && GlobalVariables.mInsState != e_INSTRUCTION_STATE.Accelration)
        {
            return;
        }

        f_DiffInSpeed = _gAccelSlider.Value;
        if (GlobalVariables.mInsState == e_INSTRUCTION_STATE.Accelration && f_DiffInSpeed > 0.5f)
        {
            ChangeInstructionState(e_INSTRUCTION_STATE.Break);
        }
    }

    /// <summary>Brakes with a zero throttle. Nothing calls it; a control may be bound to it.</summary>
    public void DelayedBrake()
    {
        mb_IsBreak = true;
        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
    }

    /// <summary>Sets the throttle slider without waking its listeners.</summary>
    public void SetThrottleSlider(float value) => _gAccelSlider?.SetValueWithoutNotify(value);

    /// <summary>Writes the limit into "MaxSpeedText".</summary>
    public void SetSpeedLimit(int speedLimit)
    {
        if (_SpeedLimitText != null && speedLimit != shownLimit)
        {
            shownLimit = speedLimit;
            _SpeedLimitText.Content = NumberText.Of(speedLimit);
        }
    }

    // ---- switches ------------------------------------------------------------------------------

    /// <summary>The swipe check: the direction slider beyond ±0.1 while a switch is armed.</summary>
    public void OnDirectionChangeSlider()
    {
        if (mDirectionToChange == eDIRECTION_TO_CHANGE.None || _gDirectionSlider == null)
        {
            return;
        }

        float v = _gDirectionSlider.Value;
        if (v > 0.1f)
        {
            CalculateDirectionChange(eDIRECTION_TO_CHANGE.Right);
        }
        else if (v < -0.1f)
        {
            CalculateDirectionChange(eDIRECTION_TO_CHANGE.Left);
        }
    }

    /// <summary>The swipe check once (a control may be bound to it).</summary>
    public void OnDirectionChnageSliderClick() => OnDirectionChangeSlider();

    /// <summary>A swipe that matches the armed switch throws it; a wrong one changes nothing and keeps the window open.</summary>
    public void CalculateDirectionChange(eDIRECTION_TO_CHANGE swipedDirection)
    {
        if (swipedDirection != mDirectionToChange)
        {
            return;
        }

        if (ThrowSwitch(mi_DirectionChangeArrayVal))
        {
            mDirectionToChange = eDIRECTION_TO_CHANGE.None;
            mi_DirectionChangeArrayVal++;
        }
    }

    /// <summary>Sets the expected swipe. Nothing calls it.</summary>
    public void ResetDirectionChangeValue(eDIRECTION_TO_CHANGE changeInDirection) => mDirectionToChange = changeInDirection;

    // ---- warning text --------------------------------------------------------------------------

    /// <summary>The level's floating message: it rises 400 units over 1.5 s after <paramref name="delay"/> s and is cleared 1.5 s after it was raised.</summary>
    public void SetWarningText(string text, Color colour, float delay)
    {
        EventLog.Warning(text);
        if (_gWarningText == null)
        {
            return;
        }

        GameObject obj = _gWarningText.GameObject;

        // a rise still running from the previous warning would fight the new one
        Tweener.Stop(obj, TweenType.Move);
        _gWarningText.Content = text;
        _gWarningText.RectTransform.AnchoredPosition = Vector2.Zero;
        OnWarningTextYPosition = obj.Transform.Position.Y;
        Tweener.MoveTo(obj, Axis.Y, new Vector3(0f, OnWarningTextYPosition + 400f, 0f), 1.5f).SetDelay(delay).SetEase(EaseType.Linear);
        _gWarningText.Color = colour;
        Invoke(nameof(disableWaringingText), 1.5f);
    }

    /// <summary>Clears the warning text and puts it back in its place.</summary>
    public void disableWaringingText()
    {
        if (_gWarningText == null)
        {
            return;
        }

        _gWarningText.Content = string.Empty;
        _gWarningText.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    // ---- instructions --------------------------------------------------------------------------

    /// <summary>Sets the instruction, redraws the panel, and blocks the HUD while one is on screen.</summary>
    public void ChangeInstructionState(e_INSTRUCTION_STATE state)
    {
        e_INSTRUCTION_STATE before = GlobalVariables.mInsState;
        GlobalVariables.mInsState = state;
        InstructionHandler.Instance?.ChangeInstructionState();
        IsInstructionAvlaiable = state != e_INSTRUCTION_STATE.NoInstruction;
        TutorialStepEnded(before, state);
    }

    /// <summary>Starts a one-off instruction from a track volume: shown at once, the game freezes 0.2 s later.</summary>
    public void SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE state)
    {
        if (state == e_INSTRUCTION_STATE.ChangeDirection_Left || state == e_INSTRUCTION_STATE.ChangeDirection_Right)
        {
            GlobalVariables.mInsSubState = state;
            state = e_INSTRUCTION_STATE.ChangeDirection;
        }

        _ExitState = eGAME_STATE.Instruction;
        ChangeInstructionState(state);
        Invoke(nameof(SetDelayOnInstruction), 0.2f);
    }

    /// <summary>
    /// The freeze of a one-off instruction lands: time scale 0 and the state Instruction. It lands only
    /// on a level being driven with the instruction still up; while the level stands (a pause on its
    /// way, a station stop) it waits, and after a crash or the end of the level the instruction is dropped.
    /// </summary>
    internal void SetDelayOnInstruction()
    {
        if (GlobalVariables.mInsState == e_INSTRUCTION_STATE.NoInstruction)
        {
            return;
        }

        switch (GlobalVariables.mGameState)
        {
            case eGAME_STATE.GamePlay:
                Time.TimeScale = 0f;
                SetState(eGAME_STATE.Instruction);
                break;
            case eGAME_STATE.Station:
            case eGAME_STATE.Pause:
            case eGAME_STATE.InitialDelay:
            case eGAME_STATE.ExitPopUp:
                Invoke(nameof(SetDelayOnInstruction), 0.2f);
                break;
            case eGAME_STATE.Instruction:
                break;
            default:
                ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
                break;
        }
    }

    /// <summary>Ends the instruction that froze the game.</summary>
    internal void EndFrozenInstruction()
    {
        Time.TimeScale = 1f;
        SetState(eGAME_STATE.GamePlay);
        ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
    }

    // ---- small helpers -------------------------------------------------------------------------

    private static void SetText(Text? t, string s)
    {
        if (t != null)
        {
            t.Content = s;
        }
    }

    private static void Click() => SoundController.Instance?.OnButtonClick();

    /// <summary>The running-sound latches as the sound controller sees them: the statics of this class.</summary>
    private sealed class SoundLatches : IRunningSoundLatches
    {
        public bool goingSlow
        {
            get => GamePlayManager.goingSlow;
            set => GamePlayManager.goingSlow = value;
        }

        public bool goingSpeed
        {
            get => GamePlayManager.goingSpeed;
            set => GamePlayManager.goingSpeed = value;
        }

        public bool crowdSnd
        {
            get => GamePlayManager.crowdSnd;
            set => GamePlayManager.crowdSnd = value;
        }
    }
}
