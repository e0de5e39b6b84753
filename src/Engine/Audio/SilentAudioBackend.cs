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
        if (!(dt > 0f))
        {
            return;
        }

        for (int i = 0; i < voices.Count; i++)
        {
            voices[i].Advance(dt);
        }
    }

    public void Dispose() => voices.Clear();

    private sealed class Voice : IAudioVoice
    {
        private readonly SilentAudioBackend owner;
        private readonly List<OneShot> oneShots = new(4);
        private AudioClip? clip;
        private float time;
        private bool playing;
        private bool loop;
        private bool paused;
        private float pitch = 1f;

        public Voice(SilentAudioBackend owner) => this.owner = owner;

        public bool IsPlaying => !paused && (playing || oneShots.Count > 0);

        public float Time => time;

        public void Play(AudioClip c, bool looping)
        {
            clip = c;
            loop = looping;
            time = 0f;
            paused = false;
            playing = looping || c.Length > 0f;
        }

        public void PlayOneShot(AudioClip c, float volumeScale)
        {
            if (c.Length > 0f)
            {
                oneShots.Add(new OneShot(c.Length, 0f));
            }
        }

        public void Stop()
        {
            playing = false;
            paused = false;
            time = 0f;
            oneShots.Clear();
        }

        public void Pause() => paused = playing || oneShots.Count > 0;

        public void Resume() => paused = false;

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float p) => pitch = p;

        public void SetLoop(bool looping) => loop = looping;

        public void Advance(float dt)
        {
            if (paused)
            {
                return;
            }

            float step = dt * pitch;
            if (playing && clip != null)
            {
                float length = clip.Length;
                time += step;
                if (time >= length)
                {
                    if (loop && length > 0f)
                    {
                        time %= length;
                    }
                    else if (!loop)
                    {
                        time = 0f;
                        playing = false;
                    }
                }
            }

            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                OneShot s = oneShots[i];
                s.Time += step;
                if (s.Time >= s.Length)
                {
                    oneShots[i] = oneShots[^1];
                    oneShots.RemoveAt(oneShots.Count - 1);
                }
                else
                {
                    oneShots[i] = s;
                }
            }
        }

        public void Dispose()
        {
            oneShots.Clear();
            playing = false;
            owner.voices.Remove(this);
        }
    }

    private struct OneShot
    {
        public float Length;
        public float Time;

        public OneShot(float length, float time)
        {
            Length = length;
            Time = time;
        }
    }
}
