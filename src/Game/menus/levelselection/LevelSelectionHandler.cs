/*
 * Runs the level-selection page as a state machine: mPopUpState decides which button names
 * OnButtonClick accepts, and _state holds the state that a delayed ChangeState will put there.
 * Presses on the 3-D map enter through Update, which turns a ray hit into a button name and
 * delivers it through ClickEventManager. From there a theme is entered, a level is checked and its
 * details shown, and Play hands the theme's scene to SceneFlow. The chosen theme and level are
 * kept in the GlobalVariables statics. _LevelsButton must be filled before Awake, which builds the
 * details array from it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Render;
using Engine.Scene;
using Engine.Store;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Menus.Achievements;
using RaptorRails.UI;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>
/// The level-selection page: the theme page (Lava greyed and locked until "TrainUnlockedTheme"
/// opens it), the 3-D level map of the chosen theme whose buttons are picked by a ray cast from
/// the pointer, the details of a tapped level and the start of the level through the loading
/// scene. A name means something only in the states that list it; in <see cref="e_POPUP_STATE.None"/>
/// (a change under way) every name is ignored.
/// </summary>
public sealed class LevelSelectionHandler : Behaviour, IButtonPage
{
    public const int LevelsPerTheme = 15;

    /// <summary>
    /// Set in Start and cleared in OnDestroy. LevelSelectionCamera reads it every frame and takes
    /// null as "no page", in which case it drops any drag motion.
    /// </summary>
    public static LevelSelectionHandler? Instance { get; private set; }

    /// <summary>A rate popup is open: taps on the map are ignored.</summary>
    public static bool inRatePop;

    /// <summary>The theme scene last started from this page (retry reloads it).</summary>
    public static string? PlayingTheme
    {
        get => SceneFlow.PlayingTheme;
        set => SceneFlow.PlayingTheme = value;
    }

    public e_POPUP_STATE mPopUpState = e_POPUP_STATE.Themes;
    /// <summary>
    /// The state to come, not the present one. ChangeState reads it when it fires, so the value set
    /// last before that moment is the one that counts.
    /// </summary>
    public e_POPUP_STATE _state = e_POPUP_STATE.None;

    public ButtonAnims? _ThemePageUI;
    public GameObject? _LavaThemeUI;
    public GameObject? _BGForest;
    public GameObject? _BGLava;
    public GameObject? ForestThemeLevelselection;
    public GameObject? LavaThemeLevelselection;
    public ButtonAnims? _LevelPageUI;
    public ButtonAnims? _LevelDetailsPopUp;
    public GameObject? _LevelDetails;
    /// <summary>
    /// The buttons of both themes in one row: theme 1 fills slots 0 … 14 and theme 2 starts at slot
    /// 15. The index formulas in this class depend on that layout.
    /// </summary>
    public GameObject[] _LevelsButton = [];
    public GameObject?[] _UnlockLevels = [];
    public GameObject? _AnimationObj;
    public LevelSelectionCamera? _cameraScr;
    public Text? _LevelNo;
    public Text? _StopsText;
    public Text? _TimerText;
    public Text? _XP1;
    public Text? _XP2;
    public Text? _XP3;
    public Image? _TrainSelected;
    public Image? _ThemeSelected;
    public Sprite?[] _TrainTextures = [];
    public Sprite?[] _ThemeTextures = [];
    public Text? _StarsCount;
    public Text? _CoinsText;
    public Text? _ThemeTitle;
    public RaycastHit hit;

    /// <summary>The scenery picture of a theme by picture index (0 … 9), made when first asked; without it <see cref="_ThemeTextures"/>.</summary>
    public Func<int, int, Sprite?>? themePicture;

    /// <summary>
    /// Runs parallel to _LevelsButton, slot for slot; an entry is null where the button has no such
    /// component.
    /// </summary>
    private LevelDetailsInLevelSelection?[] details = [];

    protected override void Awake()
    {
        // The defaults come first, since the header and the unlock counts are read from the store
        // afterwards.
        ProgressStore.CreateLevelSelectionDefaults();
        GlobalVariables.iCurrentTheme = 1;
        GlobalVariables.iNextLevelToUnlock = Prefs.GetInt(GameConstants.TotalLevelsToUnlock, 0);
        SetText(_StopsText, "");
        SetText(_TimerText, "");
        RefreshHeader();
        UnlockVisibility();
        details = new LevelDetailsInLevelSelection?[_LevelsButton.Length];
        for (int i = 0; i < _LevelsButton.Length; i++)
        {
            details[i] = _LevelsButton[i].GetComponent<LevelDetailsInLevelSelection>();
        }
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
        // The static is cleared only by the page it points to. If another page has already put
        // itself there, this one's late destruction must not wipe it out.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.LevelSelection;
        Instance = this;
        inRatePop = false;

        // the page opens on the themes: the maps and the current level's marker wait behind it
        ForestThemeLevelselection?.SetActive(false);
        LavaThemeLevelselection?.SetActive(false);
        _AnimationObj?.SetActive(false);
        Invoke(nameof(CallAnimAfterDelay), 0.1f);
        // Theme 1 was set in Awake, so this pass dresses the forest buttons although their map is
        // hidden. EnterTheme repeats it for the theme the player picks.
        SetLockForImages();
        AchievementsHandler a = AchievementsHandler.Instance;
        a.CheckForAchievements(eACHIEVEMENTSTAG.Unlock_Level_6);
        a.CheckForAchievements(eACHIEVEMENTSTAG.Unlock_Level_11);
        a.CheckForAchievements(eACHIEVEMENTSTAG.Unlock_Level_16);
        a.CheckForAchievements(eACHIEVEMENTSTAG.Unlock_Level_21);
        a.CheckForAchievements(eACHIEVEMENTSTAG.Unlock_Level_26);
        a.CheckForAchievements(eACHIEVEMENTSTAG.Unlock_Level_31);
        a.CheckForAchievements(eACHIEVEMENTSTAG.Collect_50_Stars);
        a.CheckForAchievements(eACHIEVEMENTSTAG.Collect_100_Stars);
        a.CheckForAchievements(eACHIEVEMENTSTAG.Complete_All_Levels_With_3_Stars);
    }

    protected override void Update()
    {
        header.RefreshIfStale(_CoinsText, _StarsCount);

        // While the details are open the map takes no taps. In the None state a press still gets
        // as far as the ray cast, but OnButtonClick has no case for None and drops the name.
        if (mPopUpState == e_POPUP_STATE.LevelDetails || !Input.GetMouseButtonDown(0))
        {
            return;
        }

        Vector2 at = Input.MousePosition;

        // a press on a control of the overlay is the control's, not the map's
        if (UiQuery.TopmostAt(at) != null)
        {
            return;
        }

        Camera? cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        // The pointer's y and the y that the ray needs count from opposite edges of the screen,
        // hence the flip: at a height of 1080, a pointer y of 100 becomes 980. Without it a tap
        // would pick what lies mirrored above or below the finger.
        Ray ray = cam.ScreenPointToRay(new Vector2(at.X, Screen.Height - at.Y));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out hit, 500f))
        {
            return;
        }

        string name = hit.Collider.GameObject.Name;
        Log.Info("level selection: map tap on " + name);
        // Tested after the log line, so a tap that the popup swallows still shows up in the log.
        if (inRatePop)
        {
            return;
        }

        if (name.Contains("Level", StringComparison.Ordinal))
        {
            ClickEventManager.Deliver(this, name);
        }
    }

    private readonly HeaderNumbers header = new();

    private void RefreshHeader() => header.Refresh(_CoinsText, _StarsCount);

    // ---- states --------------------------------------------------------------------------

    private void SetPopUp(e_POPUP_STATE to)
    {
        e_POPUP_STATE from = mPopUpState;
        mPopUpState = to;
        // Only a real change is logged. EnterTheme sets Levels at once and the delayed ChangeState
        // sets it again, which yields one event rather than two.
        if (from != to)
        {
            EventLog.Popup(from, to);
        }
    }

    public void CallAnimAfterDelay()
    {
        // The page goes deaf while its opening animation plays. ChangeState brings in Themes half
        // a second later, about 0.6 s after Start.
        SetPopUp(e_POPUP_STATE.None);
        _state = e_POPUP_STATE.Themes;
        CheckForThemeUnlock();
        _ThemePageUI?.CallAllAnims();
        Invoke(nameof(ChangeState), 0.5f);
    }

    public void ChangeState()
    {
        SetPopUp(_state);
        Log.Info("Change State--- " + mPopUpState);
    }

    /// <summary>Lava greyed and untouchable while "TrainUnlockedTheme" is 1; open and without its lock otherwise.</summary>
    public void CheckForThemeUnlock()
    {
        if (_LavaThemeUI == null)
        {
            return;
        }

        // The stored value 1 means locked, and a missing entry counts as 1, so the lava theme
        // stays shut until something else is written.
        bool open = Prefs.GetInt(GlobalVariables.sUnlockedTheme, 1) != 1;
        Image? outer = _LavaThemeUI.GetComponent<Image>();
        // The position of the children matters: child 0 carries the inner picture and child 1 is
        // the lock that gets hidden further down.
        Image? inner = _LavaThemeUI.Transform.ChildCount > 0 ? _LavaThemeUI.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
        var tint = new Color(1f, 1f, 1f, open ? 1f : 0.65f);
        foreach (Image? img in new[] { outer, inner })
        {
            if (img == null)
            {
                continue;
            }

            img.RaycastTarget = open;
            // Only the alpha changes, 1 when open and 0.65 when locked; each picture keeps its own
            // colour.
            img.Color = new Color(img.Color.R, img.Color.G, img.Color.B, tint.A);
            if (img.GameObject.GetComponent<Button>() is { } b)
            {
                b.Interactable = open;
            }
        }

        if (open && _LavaThemeUI.Transform.ChildCount > 1)
        {
            _LavaThemeUI.Transform.GetChild(1).GameObject.SetActive(false);
        }
    }

    // ---- buttons -------------------------------------------------------------------------

    public void OnButtonClick(string name)
    {
        SoundController? sound = SoundController.Instance;
        switch (mPopUpState)
        {
            case e_POPUP_STATE.Themes:
                if (name == "ForestTheme" || name == "LavaTheme")
                {
                    EnterTheme(name == "LavaTheme" ? 2 : 1);
                }
                else if (name == "Close")
                {
                    // None is set before the fade so that a second press during the half second
                    // cannot start another change. Play does the same further down.
                    SetPopUp(e_POPUP_STATE.None);
                    _cameraScr?._FadeAnimation?.ReverseAll();
                    sound?.OnButtonClick();
                    Invoke(nameof(OnBackclick), 0.5f);
                }

                return;
            case e_POPUP_STATE.Levels:
                if (name == "Close" || name == GameConstants.BackButtonName)
                {
                    BackToThemes();
                }
                else if (name == "MoreGames")
                {
                    sound?.OnButtonClick();
                }
                else if (name.Contains("Level", StringComparison.Ordinal))
                {
                    // The earlier branches have taken the fixed names, so what arrives here
                    // contains "Level". The click sound follows even when OnLevelClick turns a
                    // locked level down.
                    OnLevelClick(name);
                    sound?.OnButtonClick2();
                }

                return;
            case e_POPUP_STATE.LevelDetails:
                if (name == "Close" || name == GameConstants.BackButtonName)
                {
                    ClosePopUp();
                    sound?.OnButtonClick();
                }
                else if (name == "Play" || name == "RateIt" || name == "Buy5False")
                {
                    sound?.OnButtonClick2();
                    SetPopUp(e_POPUP_STATE.None);
                    _cameraScr?._FadeAnimation?.ReverseAll();
                    Invoke(nameof(OnPlayClick), 0.5f);
                }

                return;
        }
    }

    private void EnterTheme(int theme)
    {
        // The theme must be stored before the calls below, because SetLockForImages and the
        // camera's SetSelectedPos both read it to look up the unlocked count.
        GlobalVariables.iCurrentTheme = theme;
        GlobalVariables.sCurrentTheme = theme == 2 ? "LavaTheme" : "ForestTheme";
        _BGForest?.SetActive(theme == 1);
        _BGLava?.SetActive(theme == 2);
        ForestThemeLevelselection?.SetActive(theme == 1);
        LavaThemeLevelselection?.SetActive(theme == 2);
        _AnimationObj?.SetActive(true);
        _ThemePageUI?.GameObject.SetActive(false);
        SetText(_ThemeTitle, theme == 2 ? "LAVA" : "FOREST");
        SetPopUp(e_POPUP_STATE.Levels);
        _LevelPageUI?.CallAllAnims();
        SoundController.Instance?.OnButtonClick();
        LevelSelectionPage();
        SetLockForImages();
        _cameraScr?.SetSelectedPos();
    }

    private void LevelSelectionPage()
    {
        // Shared by EnterTheme and ClosePopUp. After ClosePopUp the page is in None, and this
        // delayed change is what makes the map usable again.
        _state = e_POPUP_STATE.Levels;
        _LevelDetailsPopUp?.CallAllAnims();
        _LevelDetails?.SetActive(false);
        Invoke(nameof(ChangeState), 0.5f);
    }

    private void BackToThemes()
    {
        SetPopUp(e_POPUP_STATE.Themes);
        _BGForest?.SetActive(true);
        _BGLava?.SetActive(false);
        ForestThemeLevelselection?.SetActive(false);
        LavaThemeLevelselection?.SetActive(false);
        _AnimationObj?.SetActive(false);
        _ThemePageUI?.GameObject.SetActive(true);
        _ThemePageUI?.CallAllAnims();
        CheckForThemeUnlock();
        _LevelDetailsPopUp?.ReverseAll();
        _LevelPageUI?.ReverseAll();
    }

    /// <summary>The level looks of the current theme: unlocked look and earned stars up to its unlocked count, the lock above it.</summary>
    public void SetLockForImages()
    {
        int t = GlobalVariables.iCurrentTheme;
        int u = Prefs.GetInt(GameConstants.UnlockedDinoLevelsKey(t), 0);
        int start = (t - 1) * LevelsPerTheme;
        // With theme 1 the loop runs on through the buttons of theme 2, which then count as level
        // 16 and up. Entering theme 2 starts at slot 15 and sets them anew, counting from level 1.
        for (int i = Math.Max(0, start); i < _LevelsButton.Length; i++)
        {
            int level = i - start + 1;
            Transform b = _LevelsButton[i].Transform;
            // The children are addressed by number: 0 … 2 stars, 3 the unlocked look, 4 the lock.
            // A button with fewer than five is left as it is.
            if (b.ChildCount < 5)
            {
                continue;
            }

            // A level must be within the unlocked count and have no refusal. A button without a
            // details component counts as having none.
            bool unlocked = level <= u && details[i]?.refusal == null;
            b.GetChild(3).GameObject.SetActive(unlocked);
            b.GetChild(4).GameObject.SetActive(!unlocked);
            if (!unlocked)
            {
                continue;
            }

            int s = ProgressStore.GetStars(t, level);
            // Both limits are needed: two stars enable children 0 and 1, and a stored count above
            // 3 cannot reach into the unlocked look at child 3.
            for (int k = 0; k < 3 && k < s; k++)
            {
                if (b.GetChild(k).GameObject.GetComponent<MeshRenderer>() is { } r)
                {
                    r.Enabled = true;
                }
            }
        }

        UnlockVisibility();
        ReSetAnimationObject();
    }

    private void UnlockVisibility()
    {
        foreach (GameObject? g in _UnlockLevels)
        {
            g?.SetActive(false);
        }
    }

    private void ReSetAnimationObject()
    {
        // Raises a level of 0 or less to 1 for the whole program, not just for the marker.
        // OnLevelClick relies on this when a name held no number.
        if (GlobalVariables.iCurrentLevel <= 0)
        {
            GlobalVariables.iCurrentLevel = 1;
        }

        int i = GlobalVariables.iCurrentLevel - 1;
        if (_AnimationObj != null && i >= 0 && i < _LevelsButton.Length)
        {
            // The index leaves the theme out, which works because both maps put a level at the
            // same place. The marker goes 0.7 below the button's centre, down near the pad.
            _AnimationObj.Transform.Position = _LevelsButton[i].Transform.Position + new Vector3(-0.04f, -0.7f, 0f);
        }
    }

    private void OnLevelClick(string name)
    {
        string digits = name.Length > 5 ? name[5..] : "";
        // NumberStyles.None admits digits only, without sign or blanks. "Level7" gives 7; anything
        // unreadable gives 0, which passes the lock test below for a count of 0 or more and ends
        // up as level 1.
        int n = int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        int theme = GlobalVariables.iCurrentTheme;
        if (Prefs.GetInt(GameConstants.UnlockedDinoLevelsKey(theme), 0) < n)
        {
            Log.Info($"level selection: level {n} is locked");
            return;
        }

        // Equals (theme - 1) · 15 + (level - 1), the slot in details: theme 1 level 1 gives 1 + 15
        // - 16 = 0, and theme 2 level 3 gives 3 + 30 - 16 = 17.
        int idx = Math.Max(n, 1) + (theme * LevelsPerTheme) - 16;
        if (idx >= 0 && idx < details.Length && details[idx]?.refusal is { } why)
        {
            Log.Info($"level selection: level {n} cannot be played: {why}");
            return;
        }

        GlobalVariables.iCurrentLevel = n;
        // Leaving Levels here also stops the camera's drag code, which otherwise sets newpos from
        // the dragged object every frame and would undo the zoom that ShowPopUp asks for. From tap
        // to usable details takes three waits of 0.5 s: ShowPopUp, setLevelDetailsAfterDelay and
        // ChangeState.
        SetPopUp(e_POPUP_STATE.None);
        ReSetAnimationObject();
        Invoke(nameof(ShowPopUp), 0.5f);
    }

    public void ShowPopUp()
    {
        SetPopUp(e_POPUP_STATE.None);
        _LevelPageUI?.ReverseAll();
        int level = Math.Max(GlobalVariables.iCurrentLevel, 1);
        int i = level - 1;
        if (i < _LevelsButton.Length)
        {
            Vector3 p = _LevelsButton[i].Transform.Position;
            _cameraScr?.ChangeCameraToSelected(p.X, p.Y);
        }

        SetText(_LevelNo, "Level  " + level.ToString(CultureInfo.InvariantCulture));
        int train = GlobalVariables.i_CurrentTrainSelected;
        if (_TrainSelected != null && train >= 0 && train < _TrainTextures.Length)
        {
            _TrainSelected.Sprite = _TrainTextures[train];
        }

        if (_ThemeSelected != null)
        {
            // The picture index depends on the level number alone, for instance 8 gives 3 and 11
            // falls through to 0. The theme reaches themePicture as a separate argument; the
            // fallback array is indexed by k only and gives null past its end.
            int k = SetThemeBasedOnLevels(level);
            _ThemeSelected.Sprite = themePicture != null ? themePicture(GlobalVariables.iCurrentTheme, k) : (k < _ThemeTextures.Length ? _ThemeTextures[k] : null);
        }

        // Both calls wait equally long: one fills in the texts, the other shows the panel and
        // starts the change to LevelDetails.
        Invoke(nameof(setDataAfterDelay), 0.5f);
        Invoke(nameof(setLevelDetailsAfterDelay), 0.5f);
    }

    public void setDataAfterDelay()
    {
        // The same slot formula as in OnLevelClick. If the slot is outside the array or empty, the
        // method ends and the texts keep what they held.
        int idx = GlobalVariables.iCurrentLevel + (GlobalVariables.iCurrentTheme * LevelsPerTheme) - 16;
        if (idx < 0 || idx >= details.Length || details[idx] is not { } d)
        {
            return;
        }

        // Refresh has to come before the reads below, so that they show the component's current
        // numbers.
        d.Refresh();
        SetText(_StopsText, "Stops : " + d.mi_StopsCount.ToString(CultureInfo.InvariantCulture));
        // Minutes are not wrapped into hours: 125 seconds show as 02:05 and 6000 as 100:00.
        SetText(_TimerText, "Time : " + FormatTime(d.mi_TimerCountinSec));
        SetText(_XP1, d.mi_XP1.ToString(CultureInfo.InvariantCulture));
        SetText(_XP2, d.mi_XP2.ToString(CultureInfo.InvariantCulture));
        SetText(_XP3, "XP : " + d.mi_XP3.ToString(CultureInfo.InvariantCulture));
        Log.Info($"level selection: details of {(GlobalVariables.iCurrentTheme == 2 ? "lava" : "forest")} level {GlobalVariables.iCurrentLevel}: " +
            $"{_StopsText?.Content}, {_TimerText?.Content}, XP {_XP1?.Content} / {_XP2?.Content} / {_XP3?.Content}");
    }

    /// <summary>"mm:ss", each at least two digits.</summary>
    public static string FormatTime(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    public void setLevelDetailsAfterDelay()
    {
        _state = e_POPUP_STATE.LevelDetails;
        _LevelDetails?.SetActive(true);
        Invoke(nameof(ChangeState), 0.5f);
    }

    /// <summary>The scenery picture of a level number (0 … 9).</summary>
    public static int SetThemeBasedOnLevels(int level) => level switch
    {
        3 or 16 or 26 or 36 or 46 => 1,
        4 or 12 or 24 or 34 or 43 => 2,
        8 or 19 or 28 or 38 or 49 => 3,
        2 or 13 or 22 or 32 or 42 => 4,
        7 or 18 or 27 or 37 or 47 => 5,
        5 or 15 or 25 or 35 or 45 => 6,
        9 or 20 or 29 or 39 => 7,
        6 or 14 or 23 or 33 or 44 or 48 => 8,
        10 or 17 or 30 or 40 or 50 => 9,
        _ => 0,
    };

    private void ClosePopUp()
    {
        Log.Info("Close camera Fade");
        // Gives the camera back the position that ChangeCameraToSelected saved when the zoom
        // began, so the map returns to where the player left it.
        _cameraScr?.ChangeCameraToNormalMode();
        SetText(_StopsText, "");
        SetText(_TimerText, "");
        SetPopUp(e_POPUP_STATE.None);
        _LevelDetails?.SetActive(false);
        _LevelPageUI?.CallAllAnims();
        LevelSelectionPage();
    }

    private void OnPlayClick()
    {
        Log.Info("Level No - " + GlobalVariables.iCurrentLevel.ToString(CultureInfo.InvariantCulture));
        // The scene follows from the theme's name, which EnterTheme stored; the level travels
        // separately in iCurrentLevel. A null result means that no scene belongs to the name, and
        // then nothing is loaded.
        string? scene = SceneFlow.ThemeSceneOf(GlobalVariables.sCurrentTheme);

        if (scene == null)
        {
            Log.Warn($"level selection: no theme scene for \"{GlobalVariables.sCurrentTheme}\"; nothing started");
            return;
        }

        // Recorded before the loading starts, so the name is already in place when the scene
        // changes.
        PlayingTheme = scene;
        _ = SceneFlow.ViaLoading(scene);
    }

    private void OnBackclick()
    {
        Log.Info("On Back Button---");
        _ = SceneFlow.ViaLoading(SceneNames.TrainSelection);
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null)
        {
            t.Content = s;
        }
    }
}
