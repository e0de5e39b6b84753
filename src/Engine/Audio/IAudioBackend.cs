namespace Engine.Audio;

/// <summary>
/// Where sound goes: an output device, or nowhere (the silent back end). The engine talks to it
/// through voices, one per audio source.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>"raylib" or "silent".</summary>
    string Name { get; }

    /// <summary>True when sound reaches an output device.</summary>
    bool HasDevice { get; }

    /// <summary>The listener volume, 0..1, applied to everything.</summary>
    float MasterVolume { get; set; }

    /// <summary>A player for one source.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Advances playback by <paramref name="dt"/> real seconds; allocates nothing.</summary>
    void Update(float dt);
}

/// <summary>
/// One source's player: a main clip (looping or not) and any number of overlapping one-shots.
/// Volume and pitch apply to both.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>The main clip or any one-shot is sounding (false while paused).</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds into the main clip.</summary>
    float Time { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning as the main clip (restarting it if it already plays).</summary>
    void Play(AudioClip clip, bool loop);

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <paramref name="volumeScale"/> times the voice's volume.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale);

    /// <summary>Stops the main clip and every one-shot.</summary>
    void Stop();

    void Pause();

    void Resume();

    /// <summary>0..1, mute already applied.</summary>
    void SetVolume(float volume);

    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    void SetPitch(float pitch);

    /// <summary>Changes whether the main clip loops, without restarting it.</summary>
    void SetLoop(bool loop);
}
