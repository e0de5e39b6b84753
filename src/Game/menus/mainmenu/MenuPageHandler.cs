using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using Engine.Store;
using Engine.Tween;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Host;
using RaptorRails.Services;
using RaptorRails.UI;

namespace RaptorRails.Menus.MainMenu;

/// <summary>
/// The main menu's pages: the main page, the settings page (sound, language, credits, promo code)
/// and the exit popup. Every control reports its name to <see cref="OnButtonClick"/>, which switches
/// on <see cref="GlobalVariables.mMenuState"/> first; during the intro flight and while a page change
/// runs (the busy state, <see cref="eMENU_STATE.LevelSelection"/>) every name is ignored. Page
/// changes are chains of timed calls: the old page plays out, 0.25 s later the new one plays in, and
/// 0.5 s after that it takes buttons.
/// </summary>
public sealed class MenuPageHandler : Behaviour, IButtonPage
{
    public const eMENU_STATE Busy = eMENU_STATE.LevelSelection;

    public static MenuPageHandler? Instance;

    /// <summary>The state <see cref="ChangeState"/> makes current.</summary>
    public eMENU_STATE _state = eMENU_STATE.LevelSelection;

    public bool isCreditsVisible;

    public MenuPageCamera? _cameraScr;
    public ButtonAnims? _MenuPage;
    public ButtonAnims? _SettingsPage;
    public ButtonAnims? _ExitPopUp;
    public Image? _SettingsBG;
    public Image? _SoundBtn;
    public Sprite?[] _SoundSpr = [];

    /// <summary>The caption beside the sound toggle ("ON" / "OFF"), in the chosen language.</summary>
    public Text? _SoundCaption;

    /// <summary>The credits panel the "Credits" control shows and hides.</summary>
    public GameObject? _CreditsPanel;

    /// <summary>The promo code field and the line under it that answers.</summary>
    public InputField? _PromoField;
    public Text? _PromoAnswer;

    /// <summary>Checks an entered promo code; the service host's promo check when it offers one (see <see cref="MenuServices"/>).</summary>
    public static Action<string>? PromoEntered;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        ClickEventManager.RegisterPage(this);
        AdsManager.Toasted += OnToast;
    }

    protected override void OnDisable()
    {
        ClickEventManager.UnregisterPage(this);
        AdsManager.Toasted -= OnToast;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        isCreditsVisible = false;
        if (Prefs.IsOpen)
        {
            GlobalVariables.iNextLevelToUnlock = Prefs.GetInt(GameConstants.TotalLevelsToUnlock, GlobalVariables.iNextLevelToUnlock);
        }

        Instance = this;
        SetMenuState(eMENU_STATE.InititalAniamtion);
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.Menu;
        SetCanvas(_MenuPage, true);
        SetCanvas(_SettingsPage, false);
        SetCanvas(_ExitPopUp, false);
        if (_CreditsPanel != null)
        {
            _CreditsPanel.SetActive(false);
        }

        onSoundButtonCheck();
        UI.Localization.LanguageHandler.LanguageChanged += onSoundButtonCheck;
    }

    // ---- the intro ---------------------------------------------------------------------------

    /// <summary>The camera landed: the main page plays in and takes buttons 1.75 s later.</summary>
    public void setToMenuPage()
    {
        _MenuPage?.CallAllAnims();
        Invoke(nameof(SetStateToMenu), 1.25f);
    }

    public void SetStateToMenu()
    {
        _cameraScr?.ChangeCamera(0);
        _state = eMENU_STATE.Menu;
        Invoke(nameof(ChangeState), 0.5f);
    }

    public void ChangeState() => SetMenuState(_state);

    // ---- buttons -----------------------------------------------------------------------------

    public void OnButtonClick(string name)
    {
        Log.Info("Button Name : " + name);
        switch (GlobalVariables.mMenuState)
        {
            case eMENU_STATE.Menu:
                MenuButton(name);
                break;
            case eMENU_STATE.Settings:
                SettingsButton(name);
                break;
            case eMENU_STATE.ExitPopUp:
                ExitButton(name);
                break;
        }
    }

    private void MenuButton(string name)
    {
        switch (name)
        {
            case "Play":
                Click();
                GlobalVariables.mCurrentScene = eCURRENT_SCENE.GamePlay;
                _cameraScr?.FadeToLoading();
                Invoke(nameof(OnPlayClick), 0.5f);
                break;
            case "Settings":
                Click();
                isCreditsVisible = false;
                ResetBasedOnCreditsVisibility();
                SetMenuState(Busy);
                EffectsOnSettingsClick();
                Invoke(nameof(OnSettingsClick), 0.25f);
                break;
            case "MoreGames":
                Click();
                AdsManager.Ensure().ShowMoreGames();
                break;
            case "Achievement":
                Click();
                Achievements.AchievementsPage.Open();
                break;
            case "FreeCoins":
                Click();
                AdsManager.Ensure().ShowFreeCoins();
                break;
            case "share_btn":
                Click();
                AdsManager.Ensure().ShareGame();
                break;
            case "SignIn":
            case "Leaderboard":
                Click();
                break;
            case GameConstants.BackButtonName:
                Click();
                OnShowExitPopUp();
                break;
        }
    }

    private void SettingsButton(string name)
    {
        switch (name)
        {
            case "Menu":
            case GameConstants.BackButtonName:
                Click();
                isCreditsVisible = false;
                ResetBasedOnCreditsVisibility();
                SetMenuState(Busy);
                Invoke(nameof(OnCloseSettings), 0.25f);
                break;
            case "Credits":
                Click();
                SetMenuState(Busy);
                Invoke(nameof(OnCreditsButtonClick), 0.25f);
                break;
            case "Promo":
                Click();
                Log.Info("Promo Code Click");
                SubmitPromo();
                break;
            case "MoreGames":
                Click();
                break;
            case "Sounds":
                Click();
                SoundController.Instance?.ChangeSoundState();
                onSoundButtonCheck();
                break;
        }
    }

    private void ExitButton(string name)
    {
        switch (name)
        {
            case "PlayOn":
            case GameConstants.BackButtonName:
                Click();
                ExitCloseClick();
                break;
            case "Exit":
                // the exit popup's own answer: the game closes, as the player asked
                Click();
                Log.Info("menu: exit chosen, closing the game");
                Application.Quit(ExitCodes.Ok);
                break;
        }
    }

    // ---- page changes ------------------------------------------------------------------------

    public void OnPlayClick()
    {
        // train selection comes next; a build without it goes straight into a level
        if (SceneManager.Exists(SceneNames.TrainSelection))
        {
            SceneFlow.ViaLoading(SceneNames.TrainSelection);
            return;
        }

        MenuServices.PlayWithoutSelection();
    }

    public void OnSettingsClick()
    {
        SetMenuState(Busy);
        _MenuPage?.ReverseAll();
        Invoke(nameof(CallSettingsAfterDelay), 0.25f);
    }

    public void CallSettingsAfterDelay()
    {
        SetCanvas(_SettingsPage, true);
        SetCanvas(_MenuPage, false);
        _cameraScr?.ChangeCamera(1);
        _state = eMENU_STATE.Settings;
        _SettingsPage?.CallAllAnims();
        Invoke(nameof(ChangeState), 0.5f);
    }

    public void OnCloseSettings()
    {
        _SettingsPage?.ReverseAll();
        Invoke(nameof(CallMenuAfterDelay), 0.25f);
    }

    public void ExitCloseClick()
    {
        SetMenuState(Busy);
        _ExitPopUp?.ReverseAll();
        Invoke(nameof(CallMenuAfterDelay), 0.25f);
    }

    public void CallMenuAfterDelay()
    {
        SetCanvas(_MenuPage, true);
        SetCanvas(_SettingsPage, false);
        SetCanvas(_ExitPopUp, false);
        _cameraScr?.ChangeCamera(0);
        _state = eMENU_STATE.Menu;
        _MenuPage?.CallAllAnims();
        Log.Info("CALL MENU");
        Invoke(nameof(ChangeState), 0.5f);
    }

    public void OnShowExitPopUp()
    {
        SetMenuState(Busy);
        _MenuPage?.ReverseAll();
        Invoke(nameof(ShowExitPopUpAfterDelay), 0.25f);
    }

    public void ShowExitPopUpAfterDelay()
    {
        SetCanvas(_ExitPopUp, true);
        _state = eMENU_STATE.ExitPopUp;
        _ExitPopUp?.CallAllAnims();
        Invoke(nameof(ChangeState), 0.5f);
    }

    /// <summary>The credits panel in or out; the settings background follows half a second later.</summary>
    public void OnCreditsButtonClick()
    {
        isCreditsVisible = !isCreditsVisible;
        if (_CreditsPanel != null)
        {
            _CreditsPanel.SetActive(isCreditsVisible);
        }

        Invoke(nameof(ResetBasedOnCreditsVisibility), 0.5f);
        SetMenuState(eMENU_STATE.Settings);
    }

    public void ResetBasedOnCreditsVisibility()
    {
        if (_SettingsBG != null)
        {
            _SettingsBG.Enabled = !isCreditsVisible;
        }
    }

    /// <summary>The settings background dims in: to half opacity over 0.5 s after 0.3 s.</summary>
    public void EffectsOnSettingsClick()
    {
        if (_SettingsBG != null)
        {
            Tweener.FadeTo(_SettingsBG.GameObject, 0.5f, 0.5f).SetDelay(0.3f).SetEase(EaseType.Linear);
        }
    }

    /// <summary>The sound toggle shows its second picture when the stored sound value is 1 (muted).</summary>
    public void onSoundButtonCheck()
    {
        bool one = Prefs.IsOpen && Prefs.GetInt(GlobalVariables.sSoundsString, 0) == 1;
        if (_SoundBtn != null && _SoundSpr.Length >= 2)
        {
            _SoundBtn.Sprite = one ? _SoundSpr[1] : _SoundSpr[0];
        }

        if (_SoundCaption != null)
        {
            _SoundCaption.Content = UI.Localization.LanguageHandler.GetCurrentLanguageText(one ? "Settings_SoundOff" : "Settings_SoundOn");
        }
    }

    // ---- promo codes --------------------------------------------------------------------------

    private void SubmitPromo()
    {
        string code = _PromoField?.Text.Trim() ?? string.Empty;
        if (code.Length == 0)
        {
            Answer(UI.Localization.LanguageHandler.GetCurrentLanguageText("Toast_CodeEmpty"));
            _PromoField?.ActivateInputField();
            return;
        }

        (PromoEntered ?? MenuServices.CheckPromo)(code);
        _PromoField?.SetTextWithoutNotify(string.Empty);
    }

    private void OnToast(string msg) => Answer(UI.Localization.LanguageHandler.Translate(msg));

    private void Answer(string text)
    {
        if (_PromoAnswer != null)
        {
            _PromoAnswer.Content = text;
        }
    }

    // ---- helpers -----------------------------------------------------------------------------

    private static void SetMenuState(eMENU_STATE to)
    {
        eMENU_STATE from = GlobalVariables.mMenuState;
        GlobalVariables.mMenuState = to;
        if (from != to)
        {
            EventLog.Menu(from, to);
        }
    }

    private static void SetCanvas(ButtonAnims? page, bool on)
    {
        Canvas? c = page?.GameObject.GetComponent<Canvas>();
        if (c != null)
        {
            c.Enabled = on;
            EventLog.Panel(page!.GameObject.Name, on);
        }
    }

    private static void Click() => SoundController.Instance?.OnButtonClick();
}
