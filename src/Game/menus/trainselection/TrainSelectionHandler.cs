/*
 * Turns button names into camera moves, control changes and stored unlocks. Awake repairs the
 * selected index and the unlock data before Start aims the camera and schedules the controls. A
 * browse click closes the button gate and changes the index; the delayed chain
 * SetButtonvisibilityInStart, trainSelectionUIVisibility, ChnageState opens it again. Coins,
 * videos and connect all end in OnUnlockTrain, which stores a string of '0' and '1' by position
 * and a separate count, and ReconcileCount and CheckAllTrainsUnlocked bring those two into
 * agreement. Train ids count from 1 while Index counts from 0, hence the repeated Index + 1.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Scene;
using Engine.Store;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Menus.Achievements;
using RaptorRails.Services;
using RaptorRails.UI;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>
/// The train-selection page: one train of the yard at a time with its name, power type, gauge and
/// output, and either "Play" (unlocked) or its way to unlock: coins, rewarded videos (train 3) or
/// the connect control (train 2). "Next"/"Prev" move the camera on to the neighbour; the page takes
/// buttons only while the menu state is <see cref="eMENU_STATE.TrainSelection"/> and it is not leaving.
/// </summary>
public sealed class TrainSelectionHandler : Behaviour, IButtonPage
{
    /// <summary>The key of the video counter.</summary>
    public static string videosKey = GameConstants.videosWatched;

    /// <summary>
    /// TrainSelectionCamera looks this up each frame and handles drags only while it is set,
    /// mb_IsCameraRotationEnable is true and the menu state is TrainSelection.
    /// </summary>
    public static TrainSelectionHandler? Instance { get; private set; }

    /// <summary>
    /// Play and Back set this to Animating, and here only Awake sets it back, so a page that has
    /// begun to leave accepts no second click.
    /// </summary>
    public e_TRAINSELECTIONPAGE_sSTATE mState = e_TRAINSELECTIONPAGE_sSTATE.ButtonEnabled;
    public eMENU_STATE _state = eMENU_STATE.TrainSelection;
    public bool mb_IsCameraRotationEnable;

    public TrainSelectionCamera? _cameraScr;
    public SelectionTrainScript[] _selectionTrainScrs = [];
    public ButtonAnims? _TrainSelectionUI;
    public GameObject? _trainselectionpage;
    public Image? _NextButton;
    public Image? _PrevButton;
    public Image? _gPlayButton;
    public Image? _gBuyButton;
    public Text? _gBuyText;
    public Image? _gPriceTag;
    public Text? _tTrainCost;
    public Image? _gFBConnectButton;
    public Image? _gVideoUnlockButton;
    public Text? Text_5Video;
    public Text? Train_name_txt;
    public Text? Train_pType_txt;
    public Text? Train_Guage_txt;
    public Text? Train_pOut_txt;
    public Text? _tAvaliableCoinCount;
    public Text? _tAvaliableStarCount;

    /// <summary>"3 / 8" between the browse buttons.</summary>
    public Text? _tTrainNumber;

    /// <summary>
    /// These four fields refer to the catalogue's own arrays, so writing an element here changes
    /// the catalogue too. The play log and the connect toast read TrainCatalogue.Names directly and
    /// would not follow a replaced array.
    /// </summary>
    public string[] Train_names = TrainCatalogue.Names;
    public string[] Train_ptype = TrainCatalogue.PowerTypes;
    public string[] Train_Guage = TrainCatalogue.Gauges;
    public string[] Train_pOut = TrainCatalogue.Outputs;

    private readonly HeaderNumbers header = new();

    private static int Count => GlobalVariables.iTotalTrainsAvalaiable;

    /// <summary>
    /// The selection lives in GlobalVariables, not in the page, so a new page opens on the train
    /// last shown. It is 0-based; Awake brings it into 0 to Count − 1 before anything here indexes
    /// with it.
    /// </summary>
    private static int Index
    {
        get => GlobalVariables.i_CurrentTrainSelected;
        set => GlobalVariables.i_CurrentTrainSelected = value;
    }

    protected override void Awake()
    {
        if (Index < 0 || Index >= Count)
        {
            Log.Warn($"train selection: train index {Index} is outside the yard; showing the first train");
            Index = 0;
        }

        // The count is raised before the all-trains check, because that check compares it with
        // Count. In the other order, a count that was too low would miss the match.
        ReconcileCount();
        CheckAllTrainsUnlocked();
        Instance = this;
        mState = e_TRAINSELECTIONPAGE_sSTATE.ButtonEnabled;
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.TrainSelection;
    }

    protected override void OnEnable()
    {
        ClickEventManager.RegisterPage(this);
        header.Watch();
    }

    protected override void OnDisable()
    {
        ClickEventManager.UnregisterPage(this);
        header.Unwatch();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this page, so destroying an older page after a
        // newer one has woken leaves the newer one registered.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        SetCameraToCurrentlySelectedTrain();
        // The controls appear a second after the camera has been given its train; the button gate
        // follows 0.75 s later through ChnageState.
        Invoke(nameof(SetButtonvisibilityInStart), 1f);
        RefreshHeader();
        _trainselectionpage?.SetActive(true);
        // Written only when the key is missing, so videos already watched on an earlier visit
        // still count.
        if (!Prefs.HasKey(videosKey))
        {
            Prefs.SetInt(videosKey, GameConstants.DefaultVideosToWatch);
        }

        SetVideoCount();
    }

    protected override void Update()
    {
        header.RefreshIfStale(_tAvaliableCoinCount, _tAvaliableStarCount);
    }

    /// <summary>The header: stored coins and total stars (texts change only when the numbers do).</summary>
    public void RefreshHeader() => header.Refresh(_tAvaliableCoinCount, _tAvaliableStarCount);

    // ---- buttons -------------------------------------------------------------------------

    public void OnButtonClick(string name)
    {
        // Two gates have to be open: mState closes for good on leaving, while the menu state
        // closes during each browse move and opens again when the controls are back.
        if (mState != e_TRAINSELECTIONPAGE_sSTATE.ButtonEnabled || GlobalVariables.mMenuState != eMENU_STATE.TrainSelection)
        {
            return;
        }

        SoundController? sound = SoundController.Instance;
        switch (name)
        {
            case "Next":
            case "NextStore":
                sound?.OnButtonClick();
                // Leaving the TrainSelection state makes the check above refuse clicks while the
                // move runs, so a quick second press cannot skip a train. ChnageState restores the
                // state.
                SetMenuState(eMENU_STATE.LevelSelection);
                OnNextClick();
                return;
            case "Prev":
            case "PrevStore":
                sound?.OnButtonClick();
                SetMenuState(eMENU_STATE.LevelSelection);
                OnPrevClick();
                return;
            case "Play":
                // Checked against the stored string and not the button's visibility, so a "Play"
                // click for a locked train does nothing, not even a sound.
                if (!CheckWhetherTrainUnlocked(Index + 1))
                {
                    return;
                }

                sound?.OnButtonClick();
                _cameraScr?._FadeAnimation?.ReverseAll();
                mb_IsCameraRotationEnable = false;
                // Set before the delayed call, so nothing else can be pressed in the half second
                // that the reversed fade is given before the scene changes.
                mState = e_TRAINSELECTIONPAGE_sSTATE.Animating;
                Invoke(nameof(OnPlayClick), 0.5f);
                return;
            case "Back":
            case GameConstants.BackButtonName:
                sound?.OnButtonClick();
                mState = e_TRAINSELECTIONPAGE_sSTATE.Animating;
                _cameraScr?._FadeAnimation?.ReverseAll();
                Invoke(nameof(OnBackButtonClick), 0.5f);
                return;
            case "Buy":
                sound?.OnButtonClick();
                OnBuyTrainClick();
                return;
            case "FBConnect":
                sound?.OnButtonClick();
                CheckFConnect();
                return;
        }
    }

    private void OnPlayClick()
    {
        mState = e_TRAINSELECTIONPAGE_sSTATE.Animating;
        Log.Info($"train selection: playing with {TrainCatalogue.Names[Index]} (train {Index + 1})");
        _ = SceneFlow.Direct(SceneNames.LevelSelection);
    }

    private void OnBackButtonClick() => SceneFlow.ViaLoading(SceneNames.Menu);

    private static void SetMenuState(eMENU_STATE to)
    {
        eMENU_STATE from = GlobalVariables.mMenuState;
        GlobalVariables.mMenuState = to;
        // Only a real change is logged; setting the state it already has leaves no entry.
        if (from != to)
        {
            EventLog.Menu(from, to);
        }
    }

    // ---- browsing ------------------------------------------------------------------------

    public void OnNextClick()
    {
        // Moves first and checks afterwards; past the end the index is put back. From train 3 of
        // 8, Index goes from 2 to 3, the controls return after 1.5 s, buttons work after 2.25 s
        // and dragging after 2.5 s.
        Index++;
        if (Index < Count)
        {
            _TrainSelectionUI?.ReverseAll();
            Invoke(nameof(SetButtonvisibilityInStart), 1.5f);
            OnButtonClickForTrainChange();
        }
        else
        {
            Index = Count - 1;
        }
    }

    public void OnPrevClick()
    {
        // The same move in the other direction: at the first train Index becomes −1, fails the
        // test and is set back to 0 with no animation or camera move.
        Index--;
        if (Index >= 0)
        {
            OnButtonClickForTrainChange();
            _TrainSelectionUI?.ReverseAll();
            Invoke(nameof(SetButtonvisibilityInStart), 1.5f);
        }
        else
        {
            Index = 0;
        }
    }

    private void OnButtonClickForTrainChange()
    {
        // Drags stop at once, before the camera changes anchor, so a finger still down cannot
        // shift the anchor during the move.
        mb_IsCameraRotationEnable = false;
        Invoke(nameof(SetCameraToCurrentlySelectedTrain), 0f);
    }

    /// <summary>Points the camera at the current train and puts its neighbours' anchors back.</summary>
    public void SetCameraToCurrentlySelectedTrain()
    {
        mb_IsCameraRotationEnable = false;
        int i = Index;
        // The scene may hold fewer train scripts than Count, so the smaller number bounds the
        // array access. An index beyond it sends the camera to its static position through the
        // null anchor.
        int n = Math.Min(Count, _selectionTrainScrs.Length);
        if (i < 0 || i >= n)
        {
            _cameraScr?.ChangeTrainCamera(null, null);
            return;
        }

        SelectionTrainScript t = _selectionTrainScrs[i];
        _cameraScr?.ChangeTrainCamera(t.TrainFrontViewCameraPos, t.TrainEngineTarget);
        // A drag moves the anchor itself, and ChangeTrainCamera builds the drag limits around
        // wherever the anchor stands, so a displaced one would shift the limits on the next visit.
        // Browsing goes one step at a time, which makes the train just left a neighbour. With 8
        // trains, index 3 resets 2 and 4, index 0 resets only 1, and index 7 only 6.
        if (i > 0 && i < n - 1)
        {
            _selectionTrainScrs[i - 1].ResetToOriginalPos();
            _selectionTrainScrs[i + 1].ResetToOriginalPos();
        }
        else if (i == 0 && n > 1)
        {
            _selectionTrainScrs[1].ResetToOriginalPos();
        }
        else if (i == n - 1 && n > 1)
        {
            _selectionTrainScrs[n - 2].ResetToOriginalPos();
        }
    }

    /// <summary>Shows the browse buttons and the controls, then the unlock controls of the shown train.</summary>
    public void SetButtonvisibilityInStart()
    {
        // Each end of the yard hides the button that would lead past it; with a single train both
        // are hidden.
        SetShown(_PrevButton, Index != 0);
        SetShown(_NextButton, Index != Count - 1);
        trainSelectionUIVisibility(true);
        SetVisibilityOfBuyButton(Index + 1);
        // Comes 0.25 s after ChnageState, so by the time dragging is switched on the menu state
        // that the camera also checks has been restored.
        Invoke(nameof(enableCameraRotation), 1f);
    }

    public void trainSelectionUIVisibility(bool show)
    {
        if (!show)
        {
            _TrainSelectionUI?.ReverseAll();
            return;
        }

        _TrainSelectionUI?.CallAllAnims();
        _state = eMENU_STATE.TrainSelection;
        // Buttons stay refused while the controls play in. ChnageState then applies _state, which
        // was set to TrainSelection just above.
        Invoke(nameof(ChnageState), 0.75f);
    }

    private void ChnageState() => SetMenuState(_state);

    private void enableCameraRotation() => mb_IsCameraRotationEnable = true;

    // ---- unlocks -------------------------------------------------------------------------

    /// <summary>True when train <paramref name="id"/> (1-based) is unlocked; creates the stored string at the first ask.</summary>
    public static bool CheckWhetherTrainUnlocked(int id)
    {
        // Storing the initial string here means that callers which read the key directly
        // afterwards, such as CheckAllTrainsUnlocked with its "" default, find a real value.
        if (!Prefs.HasKey(GlobalVariables.sTrainsUnlockedString))
        {
            Prefs.SetString(GlobalVariables.sTrainsUnlockedString, GameConstants.InitialTrainsString);
        }

        string s = Prefs.GetString(GlobalVariables.sTrainsUnlockedString, GameConstants.InitialTrainsString);

        // a position the string does not have counts as locked
        return id >= 1 && id <= s.Length && s[id - 1] == '1';
    }

    /// <summary>The buy, play, price, connect and video controls of train <paramref name="id"/>, and its info texts.</summary>
    public void SetVisibilityOfBuyButton(int id)
    {
        if (CheckWhetherTrainUnlocked(id))
        {
            SetShown(_gBuyButton, false);
            SetShown(_gBuyText, false);
            SetShown(_gPlayButton, true);
            SetShown(_gPriceTag, false);
            SetInteractable(_gPlayButton, true);
            SetInteractable(_gBuyButton, false);
            SetShown(_gFBConnectButton, false);
            _gVideoUnlockButton?.GameObject.SetActive(false);
            SetText(_tTrainCost, "");
        }
        else
        {
            // Sets the layout of a train sold for coins first; the switch below then takes away
            // the buy controls for the two trains that are unlocked another way.
            SetShown(_gBuyButton, true);
            SetShown(_gBuyText, true);
            SetShown(_gFBConnectButton, false);
            _gVideoUnlockButton?.GameObject.SetActive(false);
            SetShown(_gPriceTag, true);
            SetShown(_gPlayButton, false);
            SetInteractable(_gPlayButton, false);
            SetInteractable(_gBuyButton, true);
            switch (id)
            {
                case 2:
                    SetShown(_gBuyButton, false);
                    SetShown(_gBuyText, false);
                    SetShown(_gPriceTag, false);
                    SetText(_tTrainCost, "");
                    SetShown(_gFBConnectButton, true);
                    break;
                case 3:
                    SetShown(_gBuyButton, false);
                    SetShown(_gBuyText, false);
                    SetShown(_gPriceTag, false);
                    SetText(_tTrainCost, "");
                    _gVideoUnlockButton?.GameObject.SetActive(true);
                    break;
                // PriceTexts has ten rows, so the upper bound keeps id − 1 inside the table. Id 4
                // reads row 3, "15,000"; ids outside all the cases get an empty price.
                case >= 4 and <= 10:
                    SetText(_tTrainCost, TrainCatalogue.PriceTexts[id - 1]);
                    break;
                default:
                    SetText(_tTrainCost, "");
                    break;
            }
        }

        Log.Info("train id" + id.ToString(CultureInfo.InvariantCulture));
        // Entry returns an empty string for a row that a column lacks, so columns of different
        // lengths can share one row number.
        int row = id - 1;
        SetText(Train_name_txt, Entry(Train_names, row));
        SetText(Train_pType_txt, Entry(Train_ptype, row));
        SetText(Train_Guage_txt, Entry(Train_Guage, row));
        SetText(Train_pOut_txt, Entry(Train_pOut, row) + "KW");
        SetText(_tTrainNumber, $"{id} / {Count}");
    }

    /// <summary>Buys the shown train when the coins suffice; otherwise nothing changes.</summary>
    public void OnBuyTrainClick()
    {
        int id = Index + 1;
        int cost = GlobalVariables.GetTrainCost(id);
        int coins = ProgressStore.Coins;
        // Coins equal to the cost are enough: 15,000 coins against a cost of 15,000 buys the train
        // and leaves 0. The second test keeps an owned train from being paid for again.
        if (coins < cost || CheckWhetherTrainUnlocked(id))
        {
            Log.Info($"train selection: train {id} not bought ({coins} coins, costs {cost})");
            return;
        }

        OnUnlockTrain(id);
        // Uses the balance read before the unlock. The header refresh has to follow this write in
        // order to show the reduced amount.
        Prefs.SetInt(GlobalVariables.sTotalCoinsAvaliable, coins - cost);
        RefreshHeader();
        SetVisibilityOfBuyButton(id);
        CheckAllTrainsUnlocked();
    }

    /// <summary>Sets position <paramref name="id"/> − 1 of the stored string and counts the unlock.</summary>
    public void OnUnlockTrain(int id)
    {
        if (id < 1)
        {
            return;
        }

        // The result is ignored; the call is made so that the stored string exists before it is
        // read.
        CheckWhetherTrainUnlocked(id);
        string s = Prefs.GetString(GlobalVariables.sTrainsUnlockedString, GameConstants.InitialTrainsString);
        // Returning here keeps the count honest: unlocking the same train twice would otherwise
        // add 1 for a position that is already '1'.
        if (id <= s.Length && s[id - 1] == '1')
        {
            return;
        }

        // Pads with '0' up to the wanted position, so a short string can take a later train. With
        // "1" and id 3 it becomes "100" and then "101"; a string that is long enough keeps its
        // length.
        var b = new StringBuilder(s.PadRight(Math.Max(s.Length, id), '0'));
        b[id - 1] = '1';
        string next = b.ToString();
        Log.Info("train selection: unlocked trains " + next);
        int count = Prefs.GetInt(GlobalVariables.sTotalTrainsUnlocked, 0);
        // The cap keeps the count from passing Count, which CheckAllTrainsUnlocked tests for
        // equality.
        Prefs.SetInt(GlobalVariables.sTotalTrainsUnlocked, Math.Min(Count, count + 1));
        Prefs.SetString(GlobalVariables.sTrainsUnlockedString, next);
        SetVisibilityOfBuyButton(id);
    }

    /// <summary>
    /// All trains unlocked: the string of all ones gives the full count, the full count gives the
    /// string; then the achievement check.
    /// </summary>
    public static void CheckAllTrainsUnlocked()
    {
        CheckWhetherTrainUnlocked(1);
        if (Prefs.GetString(GlobalVariables.sTrainsUnlockedString, "") == GameConstants.AllTrainsString)
        {
            Prefs.SetInt(GlobalVariables.sTotalTrainsUnlocked, Count);
        }

        // The opposite direction: a full count rewrites any string that differs from the all-ones
        // text, whatever its length. The achievement check then runs on every call, full or not.
        if (Prefs.GetInt(GlobalVariables.sTotalTrainsUnlocked, 0) == Count && Prefs.GetString(GlobalVariables.sTrainsUnlockedString, "") != GameConstants.AllTrainsString)
        {
            Prefs.SetString(GlobalVariables.sTrainsUnlockedString, GameConstants.AllTrainsString);
        }

        AchievementsHandler.Instance.CheckForAchievements(eACHIEVEMENTSTAG.Unlock_AllTrains);
    }

    /// <summary>
    /// The stored count is the number of unlocked trains, the free first one included: a count
    /// below the trains the string shows unlocked (a fresh install, or a count kept without the first
    /// train) is raised to match, so unlocking every train reaches the full count.
    /// </summary>
    private static void ReconcileCount()
    {
        CheckWhetherTrainUnlocked(1);
        string s = Prefs.GetString(GlobalVariables.sTrainsUnlockedString, GameConstants.InitialTrainsString);
        int ones = 0;
        // Positions beyond Count are left out, so a longer string cannot raise the count above the
        // number of trains offered.
        for (int i = 0; i < Math.Min(s.Length, Count); i++)
        {
            if (s[i] == '1')
            {
                ones++;
            }
        }

        // Only ever raises the count. Three ones with a stored 0 give 3, while a stored count
        // above the ones is left as it is.
        if (Prefs.GetInt(GlobalVariables.sTotalTrainsUnlocked, 0) < ones)
        {
            Prefs.SetInt(GlobalVariables.sTotalTrainsUnlocked, ones);
        }
    }

    // ---- the video unlock ----------------------------------------------------------------

    /// <summary>The caption of the video-unlock control, while videos remain to be watched.</summary>
    public void SetVideoCount()
    {
        int v = Prefs.GetInt(videosKey, GameConstants.DefaultVideosToWatch);
        // At zero or below, the caption keeps its last text; the unlock hides the control.
        if (v > 0)
        {
            SetText(Text_5Video, "Watch " + v.ToString(CultureInfo.InvariantCulture) + " Videos to\nUnlock the Train");
        }
    }

    /// <summary>A rewarded video of the unlock kind was watched to the end.</summary>
    public void VideoRewardedForcefully()
    {
        int v = watchSuccess();
        // The counter holds videos still to watch, so a stored 2 becomes 1 and only the toast
        // appears, while a stored 1 becomes 0 and unlocks the train shown at that moment.
        if (v <= 0)
        {
            OnUnlockTrain(Index + 1);
            SetVisibilityOfBuyButton(Index + 1);
            CheckAllTrainsUnlocked();
        }

        string r = v.ToString(CultureInfo.InvariantCulture);
        AdsManager.Ensure().ShowToast(r == "0"
            ? "Congratulations Train is Unlocked..! Play with more Train..!"
            : "Watch " + r + " more video's to Unlock the Train");
    }

    private int watchSuccess()
    {
        Log.Info("watchSuccess::");
        int v = Prefs.GetInt(videosKey, GameConstants.DefaultVideosToWatch) - 1;
        // Saved before SetVideoCount, which reads the number back from Prefs for the caption.
        Prefs.SetInt(videosKey, v);
        SetVideoCount();
        Log.Info("Videos To watch:: " + v.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    // ---- the connect unlock ----------------------------------------------------------------

    /// <summary>
    /// The connect control. The desktop has no social network to sign in to: the game's share link
    /// goes to the log (and the clipboard when a window is open) and that counts as the connect.
    /// </summary>
    public void CheckFConnect()
    {
        // An unlocked train ends the call here, so neither the share nor the thanks is repeated.
        if (CheckWhetherTrainUnlocked(Index + 1))
        {
            return;
        }

        TrainConnect.Share();
        // Share only writes to the log and returns nothing to test, so the unlock follows
        // directly.
        OnBFBConnectSuccess();
        AdsManager.Ensure().ShowToast("Thanks for sharing! " + TrainCatalogue.Names[Index] + " is unlocked");
    }

    /// <summary>The connect succeeded: the shown train is unlocked.</summary>
    public void OnBFBConnectSuccess()
    {
        OnUnlockTrain(Index + 1);
        SetVisibilityOfBuyButton(Index + 1);
        CheckAllTrainsUnlocked();
        Prefs.SetInt(GameConstants.TrainShare, 1);
    }

    // ---- helpers -------------------------------------------------------------------------

    private static string Entry(string[] column, int row) => row >= 0 && row < column.Length ? column[row] : "";

    private static void SetText(Text? t, string s)
    {
        if (t != null)
        {
            t.Content = s;
        }
    }

    private static void SetShown(Graphic? g, bool shown)
    {
        if (g != null)
        {
            g.GameObject.SetActive(shown);
        }
    }

    private static void SetInteractable(Image? img, bool on)
    {
        // A missing image or an image without a Button component gives null, and the call then
        // changes nothing.
        Button? b = img?.GameObject.GetComponent<Button>();
        if (b != null)
        {
            b.Interactable = on;
        }
    }
}
