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
    public const string HudName = HudNames.Hud;
    public const string LevelCompleteName = HudNames.LevelComplete;
    public const string LevelFailedName = HudNames.LevelFailed;
    public const string PausePopUpName = HudNames.PausePopUp;
    public const string ExitCanvasName = HudNames.ExitCanvas;
    public const string RateCanvasName = HudNames.RateCanvas;
    public const string VideoPopupCrashName = HudNames.VideoPopupCrash;
    public const string VideoPopupTimeName = HudNames.VideoPopupTime;
    public const string SharePopUpName = HudNames.SharePopUp;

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

        // the calls run later by name are built with the level, not in the frame of a stop or the completion
        PrepareInvoke(nameof(CheckForLevelComplete));
        PrepareInvoke(nameof(disableWaringingText));
        PrepareInvoke(nameof(GoAgain));
        PrepareInvoke(nameof(CheckForRateOrSharePopUp));
        PrepareInvoke(nameof(makedelaypause));
        PrepareInvoke(nameof(EnableLevelFailedPopUp));
        PrepareInvoke(nameof(SetXPandStarsCount));
        PrepareInvoke(nameof(SetDelayOnInstruction));
        PrepareInvoke(nameof(SetDelayOnPause));
    }

    protected override void OnEnable()
    {
        Instance ??= this;
        SoundController.Latches = latches;
        ClickEventManager.RegisterPage(this);
        if (HasTrain())
        {
            ts!.Connect(this, this);
        }
    }

    protected override void OnDisable()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        // a switched-off level drives nothing: its train runs on as one on show
        if (HasTrain())
        {
            ts!.Disconnect();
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
        HandDeskToControls();
        HideAllPopups();
        LiftExitPrompt();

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
        // a night run sets out with the lamps lit; the LIGHT button still turns them off and on
        isLightsOn = _scrLevelData?.mb_LightsOnAtStart ?? false;
        TrainSetLights(isLightsOn);
        CheckSoundImage();
        f_DiffInSpeed = 0f;
        SetThrottleSlider(0f);
        if (_gWarningText != null)
        {
            _gWarningText.Content = string.Empty;
        }

        SoundController.Instance?.playTrainCrowd();
        calculateStarsCountInUpdate();

        // what the completion's frame runs for the first time is run (or built) now, with the level
        RehearseCompletionSave();
        RaptorRails.Services.admanager.PrepareShow();
        ReserveStopTweens();
        LevelCodeWarmUp.Start();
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
        _gAccelSlider = FindNamed(HudNames.Throttle)?.GetComponent<Slider>();
        _gDirectionSlider = FindNamed(HudNames.Direction)?.GetComponent<Slider>();
        _gWarningText = FindNamed(HudNames.Warning)?.GetComponent<Text>();
        _gSpeed = FindNamed(HudNames.Speed)?.GetComponent<Text>();
        _SpeedLimitText = FindNamed(HudNames.SpeedLimit)?.GetComponent<Text>();
        _gXPGained = FindNamed(HudNames.Xp)?.GetComponent<Text>();
        _gSoundImage = FindNamed(HudNames.Sound)?.GetComponent<Image>();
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

        _gLcXpEarned = FindNamed(HudNames.XpEarned)?.GetComponent<Text>();
        _gLcRewardEarned = FindNamed(HudNames.RewardEarned)?.GetComponent<Text>();
        SetText(_gLcXpEarned, string.Empty);
        SetText(_gLcRewardEarned, string.Empty);
        _gFailXp = FindNamed(HudNames.FailedXp)?.GetComponent<Text>();
        _gFailCoins = FindNamed(HudNames.FailedCoins)?.GetComponent<Text>();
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

    /// <summary>The exit prompt draws above every other popup, so it is never opened hidden under one.</summary>
    private void LiftExitPrompt()
    {
        Canvas? exit = _gExitCanvas?.GetComponent<Canvas>();
        if (exit == null)
        {
            return;
        }

        int top = exit.SortingOrder;
        foreach (GameObject? popup in new[] { _gLevelComplete, _gLevelFailed, _gPausePopUp, _gRateCanvas, _gVideoPopupCrash, _gVideoPopupTime, _SharePopUp })
        {
            if (popup?.GetComponent<Canvas>() is { } c && c != exit)
            {
                top = Math.Max(top, c.SortingOrder + 1);
            }
        }

        exit.SortingOrder = top;
    }

    private static string StarName(int i) => i switch { 0 => HudNames.Star1, 1 => HudNames.Star2, _ => HudNames.Star3 };

    private static string LcXpName(int i) => i switch { 0 => HudNames.StarXp1, 1 => HudNames.StarXp2, _ => HudNames.StarXp3 };

    /// <summary>An object by name: in this level's own tree first, then anywhere in the scene (shown, then hidden).</summary>
    internal GameObject? FindNamed(string name)
    {
        if (Transform.Root.GameObject.Name == name)
        {
            return Transform.Root.GameObject;
        }

        return Transform.Root.FindDeep(name)?.GameObject ?? GameObject.Find(name) ?? GameObject.FindIncludingInactive(name);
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
