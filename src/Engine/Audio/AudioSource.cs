using Engine.Core;
using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, optionally looping) and overlapping one-shots
/// (<see cref="PlayOneShot"/>), at a volume and pitch. Sound is heard at volume × listener volume,
/// or not at all while muted; a muted or silent source still plays (and <see cref="IsPlaying"/>
/// says so) so game logic does not change with the mute. A source on an inactive object or a
/// disabled source does not play; disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Lowest and highest pitch a source plays at.</summary>
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 4f;

    private IAudioVoice? voice;
    private int voiceGeneration;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;
    private bool warnedInactive;

    /// <summary>The main clip; a new clip is heard from the next <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            LiveVoice?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>Playback rate (1 is as recorded, 2 an octave up and twice as fast), clamped to 0.01..4.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            LiveVoice?.SetPitch(pitch);
        }
    }

    /// <summary>Whether the main clip starts over when it ends; may change while it plays.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            LiveVoice?.SetLoop(loop);
        }
    }

    /// <summary>Silences this source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            LiveVoice?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>Plays <see cref="Clip"/> when the source starts and each time it is enabled again.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main clip or a one-shot is sounding (false while paused).</summary>
    public bool IsPlaying => LiveVoice?.IsPlaying ?? false;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => LiveVoice?.Time ?? 0f;

    /// <summary>How loud this source is heard right now: 0 when not playing, muted or the listener is at 0.</summary>
    public float AudibleVolume => IsPlaying ? EffectiveVolume * AudioListener.Volume : 0f;

    private float EffectiveVolume => mute ? 0f : volume;

    /// <summary>The voice, when it belongs to the back end in use.</summary>
    private IAudioVoice? LiveVoice => voice != null && voiceGeneration == AudioSystem.Generation ? voice : null;

    /// <summary>Starts <see cref="Clip"/> from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (Clip != null && CanPlay())
        {
            Voice().Play(Clip, loop);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip != null && CanPlay())
        {
            Voice().PlayOneShot(clip, Math.Clamp(volumeScale, 0f, 1f));
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => LiveVoice?.Stop();

    public void Pause() => LiveVoice?.Pause();

    public void UnPause() => LiveVoice?.Resume();

    protected override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        // the first time, Start plays; later enables play again like a fresh start
        if (PlayOnAwake && Started)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected internal override void OnDetached()
    {
        LiveVoice?.Dispose();
        voice = null;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        if (!warnedInactive)
        {
            warnedInactive = true;
            Log.Warn($"audio: '{GameObject.Name}' cannot play while it is inactive or disabled");
        }

        return false;
    }

    private IAudioVoice Voice()
    {
        IAudioVoice? live = LiveVoice;
        if (live != null)
        {
            AudioSystem.EnsureRunning();
            return live;
        }

        IAudioBackend backend = AudioSystem.Backend;
        voice = backend.CreateVoice();
        voiceGeneration = AudioSystem.Generation;
        voice.SetVolume(EffectiveVolume);
        voice.SetPitch(pitch);
        voice.SetLoop(loop);
        AudioSystem.EnsureRunning();
        return voice;
    }
}
