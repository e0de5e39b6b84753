namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps time as a device would: a clip plays for its length divided by its
/// pitch, loops until stopped, pauses, and one-shots overlap. Game logic that asks whether a sound
/// is still playing behaves the same with no device (headless runs, machines without sound).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> voices = new();

    public string Name => "silent";

    public bool HasDevice => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices alive now (for tests and diagnostics).</summary>
    public int VoiceCount => voices.Count;

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        voices.Add(v);
        return v;
    }

    public void Update(float dt)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            voices[i].Clock.Advance(dt);
        }
    }

    public void Dispose() => voices.Clear();

    private sealed class Voice : IAudioVoice
    {
        private readonly SilentAudioBackend owner;

        public Voice(SilentAudioBackend owner) => this.owner = owner;

        public VoiceClock Clock { get; } = new();

        public bool IsPlaying => Clock.IsPlaying;

        public float Time => Clock.Time;

        public void Play(AudioClip clip, bool loop) => Clock.Play(clip, loop);

        public void PlayOneShot(AudioClip clip, float volumeScale) => Clock.PlayOneShot(clip);

        public void Stop() => Clock.Stop();

        public void Pause() => Clock.Pause();

        public void Resume() => Clock.Resume();

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch) => Clock.Pitch = pitch;

        public void SetLoop(bool loop) => Clock.Loop = loop;

        public void Dispose()
        {
            Clock.Stop();
            owner.voices.Remove(this);
        }
    }
}
