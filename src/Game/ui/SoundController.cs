using Engine.Audio;
using Engine.Core;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Content.Audio;
using RaptorRails.Core;

namespace RaptorRails.UI;

/// <summary>
/// The sound of a scene: one source per role and the clips they play. The game reaches the
/// controller of the current scene through <see cref="Instance"/>. The mute setting is kept in the
/// store under "CheckForSounds" (1 muted, anything else sound on) and applied to the listener.
/// Configure the fields before adding the component, or build a whole controller with
/// <see cref="Create"/>.
/// </summary>
public sealed class SoundController : Behaviour
{
    public AudioClip? _ButtonClick;
    public AudioClip? _ButtonClick2;

    /// <summary>The horn recording (the horn source plays its own configured clip).</summary>
    public AudioClip? _HornClip;
    public AudioClip? _LFClip;
    public AudioClip? _LCClip;
    public AudioClip? TrainCrowd;
    public AudioClip? TrainSlow;
    public AudioClip? TrainSpeed;
    public AudioClip? Trainidle;

    public AudioSource? _ButtonSource;
    public AudioSource? _ButtonSource2;
    public AudioSource? _HornSource;
    public AudioSource? _BreakSource;
    public AudioSource? _BGSource;

    /// <summary>The one source that plays the train's current running sound.</summary>
    public AudioSource? _TrainSource;
    public AudioSource? _LevelFailed;
    public AudioSource? _LevelCompleted;

    private static bool warnedNoStore;

    // without a store (a tool run that opened none) the setting lives for the run only
    private static int unsavedSetting;

    /// <summary>The controller of the current scene: the most recently created one.</summary>
    public static SoundController? Instance { get; private set; }

    /// <summary>The level controller's running-sound latches, when a level is running; the brake sound resets them.</summary>
    public static IRunningSoundLatches? Latches { get; set; }

    /// <summary>Raised with the role each time a sound is started (the event log listens).</summary>
    public static event Action<string>? SoundPlayed;

    /// <summary>True when the stored setting mutes the game.</summary>
    public static bool IsMuted => StoredSetting() == 1;

    /// <summary>
    /// Builds a sound controller on a new object named "SoundController" with a child per source,
    /// every clip from <paramref name="bank"/>, and <paramref name="background"/> (or none) looping
    /// on the background source.
    /// </summary>
    public static SoundController Create(SoundBank bank, AudioClip? background, Transform? parent = null)
    {
        var root = new GameObject("SoundController", parent);
        AudioSource Source(string name, AudioClip? clip = null, bool loop = false)
        {
            AudioSource s = new GameObject(name, root.Transform).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            return s;
        }

        return root.AddComponent(new SoundController
        {
            _ButtonClick = bank.ButtonClick,
            _ButtonClick2 = bank.ButtonClick2,
            _HornClip = bank.Horn,
            _LFClip = bank.LevelFailed,
            _LCClip = bank.LevelComplete,
            TrainCrowd = bank.TrainCrowd,
            TrainSlow = bank.TrainSlow,
            TrainSpeed = bank.TrainSpeed,
            Trainidle = bank.TrainIdle,
            _ButtonSource = Source("ButtonSource"),
            _ButtonSource2 = Source("ButtonSource2"),
            _HornSource = Source("HornSource", bank.Horn, loop: true),
            _BreakSource = Source("BreakSource", bank.Brake, loop: true),
            _BGSource = Source("BGSource", background, loop: true),
            _TrainSource = Source("TrainSource", loop: true),
            _LevelFailed = Source("LevelFailedSource"),
            _LevelCompleted = Source("LevelCompletedSource"),
        });
    }

    protected override void Awake()
    {
        Instance = this;
        CheckForSoundEnable();
        PlayBG();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The main click; plays over itself when tapped quickly.</summary>
    public void OnButtonClick()
    {
        Log.Info("button sound");
        _ButtonSource?.PlayOneShot(_ButtonClick);
        Played(SoundRoles.ButtonClick);
    }

    /// <summary>The second click (level selection).</summary>
    public void OnButtonClick2()
    {
        _ButtonSource2?.PlayOneShot(_ButtonClick2);
        Played(SoundRoles.ButtonClick2);
    }

    /// <summary>Toggles the stored mute setting (1 when it was not 1, else 0) and applies it.</summary>
    public void ChangeSoundState()
    {
        int next = StoredSetting() == 1 ? 0 : 1;
        if (Prefs.IsOpen)
        {
            Prefs.SetInt(GlobalVariables.sSoundsString, next);
        }
        else
        {
            WarnNoStore();
            unsavedSetting = next;
        }

        CheckForSoundEnable();
    }

    /// <summary>Applies the stored setting: listener volume 0 when muted, else 1.</summary>
    public static void CheckForSoundEnable() => AudioListener.Volume = StoredSetting() == 1 ? 0f : 1f;

    public void PlayBG()
    {
        if (_BGSource != null && _BGSource.Clip != null)
        {
            _BGSource.Play();
            Played(SoundRoles.Background);
        }
    }

    public void StartHorn()
    {
        _HornSource?.Play();
        Played(SoundRoles.Horn);
    }

    public void StopHorn() => _HornSource?.Stop();

    /// <summary>Starts the brake squeal and resets the level's running-sound latches (not slow, fast, crowd).</summary>
    public void PlayBreakSound()
    {
        _BreakSource?.Play();
        Played(SoundRoles.Brake);
        if (Latches is { } latches)
        {
            latches.goingSlow = false;
            latches.goingSpeed = true;
            latches.crowdSnd = true;
        }
    }

    public void StopBreakSound() => _BreakSource?.Stop();

    /// <summary>The idle chug, at pitch 0.2; like every running sound it restarts from the top.</summary>
    public void playTrainidle() => PlayRunning(Trainidle, TrainSounds.IdlePitch, SoundRoles.TrainIdle);

    public void playTrainCrowd() => PlayRunning(TrainCrowd, 1f, SoundRoles.TrainCrowd);

    public void TrainSlowSound() => PlayRunning(TrainSlow, 1f, SoundRoles.TrainSlow);

    public void TrainFastSound() => PlayRunning(TrainSpeed, 1f, SoundRoles.TrainSpeed);

    public void PlayLevelFailed()
    {
        _LevelFailed?.PlayOneShot(_LFClip);
        Played(SoundRoles.LevelFailed);
    }

    public void PlayLevelComplete()
    {
        _LevelCompleted?.PlayOneShot(_LCClip);
        Played(SoundRoles.LevelComplete);
    }

    /// <summary>Plays a sound by its role name (<see cref="SoundRoles"/>); false for an unknown role.</summary>
    public bool PlayRole(string role)
    {
        switch (role)
        {
            case SoundRoles.ButtonClick: OnButtonClick(); return true;
            case SoundRoles.ButtonClick2: OnButtonClick2(); return true;
            case SoundRoles.Horn: StartHorn(); return true;
            case SoundRoles.Brake: PlayBreakSound(); return true;
            case SoundRoles.Background: PlayBG(); return true;
            case SoundRoles.TrainIdle: playTrainidle(); return true;
            case SoundRoles.TrainCrowd: playTrainCrowd(); return true;
            case SoundRoles.TrainSlow: TrainSlowSound(); return true;
            case SoundRoles.TrainSpeed: TrainFastSound(); return true;
            case SoundRoles.LevelFailed: PlayLevelFailed(); return true;
            case SoundRoles.LevelComplete: PlayLevelComplete(); return true;
            default: return false;
        }
    }

    /// <summary>Stops the sounds that run until stopped: horn, brake and the train.</summary>
    public void StopHeldSounds()
    {
        StopHorn();
        StopBreakSound();
        _TrainSource?.Stop();
    }

    private void PlayRunning(AudioClip? clip, float pitch, string role)
    {
        if (_TrainSource == null)
        {
            return;
        }

        _TrainSource.Clip = clip;
        _TrainSource.Pitch = pitch;
        _TrainSource.Play();
        Played(role);
    }

    private static void Played(string role) => SoundPlayed?.Invoke(role);

    private static int StoredSetting() => Prefs.IsOpen ? Prefs.GetInt(GlobalVariables.sSoundsString, 0) : unsavedSetting;

    private static void WarnNoStore()
    {
        if (!warnedNoStore)
        {
            warnedNoStore = true;
            Log.Warn("sound: no progress store is open; the sound setting is kept for this run only");
        }
    }
}
