using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Content.Scenes;

/// <summary>
/// The gallery's page controller: every control of the gallery reports its own name to
/// <see cref="OnButtonClick"/>. "Sound" toggles the stored sound setting; "Play" + a sound role
/// plays that sound; "StopSounds" stops the held ones; "PlayMotions" and "ReverseMotions" play
/// the UI motions forward and back; the back key leaves the game.
/// </summary>
public sealed class GalleryPage : Behaviour, IButtonPage
{
    public const string SoundButton = "Sound";
    public const string StopSoundsButton = "StopSounds";
    public const string PlayMotionsButton = "PlayMotions";
    public const string ReverseMotionsButton = "ReverseMotions";
    public const string PlayPrefix = "Play";

    /// <summary>The caption of the "Sound" control, showing the setting.</summary>
    public Text? _soundCaption;

    /// <summary>The picture of the "Sound" control: green with sound, red muted.</summary>
    public Image? _soundImage;

    /// <summary>The motion group shown on the page.</summary>
    public ButtonAnims? _motions;

    /// <summary>The page controller of the running gallery.</summary>
    public static GalleryPage? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => ClickEventManager.RegisterPage(this);

    protected override void Start() => RefreshSound();

    protected override void OnDisable() => ClickEventManager.UnregisterPage(this);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The page contract: a control's name, or "OstrelBackButton" for the back key.</summary>
    public void OnButtonClick(string name)
    {
        SoundController? sound = SoundController.Instance;
        switch (name)
        {
            case GameConstants.BackButtonName:
                Log.Info("gallery: back, leaving the game");
                Application.Quit();
                return;
            case SoundButton:
                sound?.OnButtonClick();
                sound?.ChangeSoundState();
                RefreshSound();
                return;
            case StopSoundsButton:
                sound?.OnButtonClick();
                sound?.StopHeldSounds();
                return;
            case PlayMotionsButton:
                sound?.OnButtonClick();
                _motions?.CallAllAnims();
                return;
            case ReverseMotionsButton:
                sound?.OnButtonClick();
                _motions?.ReverseAll();
                return;
        }

        if (name.StartsWith(PlayPrefix, StringComparison.Ordinal) && sound != null)
        {
            sound.PlayRole(name[PlayPrefix.Length..]);
        }
    }

    /// <summary>Shows the stored setting on the "Sound" control.</summary>
    public void RefreshSound()
    {
        bool muted = SoundController.IsMuted;
        if (_soundCaption != null)
        {
            _soundCaption.Content = muted ? "Sound: off" : "Sound: on";
        }

        if (_soundImage != null)
        {
            _soundImage.Color = muted ? GalleryUi.MutedColor : GalleryUi.SoundOnColor;
        }
    }
}
