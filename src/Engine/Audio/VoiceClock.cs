namespace Engine.Audio;

/// <summary>
/// The playing state of one voice, kept in step with the frame's real time: a main clip plays
/// for its length over its pitch, loops until stopped, pauses, and one-shots overlap. Every back
/// end keeps its state here, so whether a sound is still playing is the same answer with a
/// device, without one, and from one run to the next.
/// </summary>
internal sealed class VoiceClock
{
    private readonly List<float> oneShotsLeft = new(4);
    private float length;

    public bool MainPlaying { get; private set; }

    public bool Loop { get; set; }

    public bool Paused { get; private set; }

    public float Pitch { get; set; } = 1f;

    /// <summary>Seconds into the main clip.</summary>
    public float Time { get; private set; }

    public int OneShotCount => oneShotsLeft.Count;

    public bool IsPlaying => !Paused && (MainPlaying || oneShotsLeft.Count > 0);

    public void Play(AudioClip clip, bool loop)
    {
        length = clip.Length;
        Loop = loop;
        Time = 0f;
        Paused = false;
        MainPlaying = loop || length > 0f;
    }

    public void PlayOneShot(AudioClip clip)
    {
        if (clip.Length > 0f)
        {
            oneShotsLeft.Add(clip.Length);
        }
    }

    public void Stop()
    {
        MainPlaying = false;
        Paused = false;
        Time = 0f;
        oneShotsLeft.Clear();
    }

    public void Pause() => Paused = MainPlaying || oneShotsLeft.Count > 0;

    public void Resume() => Paused = false;

    /// <summary>Moves on by <paramref name="dt"/> real seconds; true when the main clip ended in this step.</summary>
    public bool Advance(float dt)
    {
        if (Paused || !(dt > 0f))
        {
            return false;
        }

        float step = dt * Pitch;
        bool ended = false;
        if (MainPlaying)
        {
            Time += step;
            if (Time >= length)
            {
                if (!Loop)
                {
                    Time = 0f;
                    MainPlaying = false;
                    ended = true;
                }
                else if (length > 0f)
                {
                    Time %= length;
                }
            }
        }

        for (int i = oneShotsLeft.Count - 1; i >= 0; i--)
        {
            float left = oneShotsLeft[i] - step;
            if (left <= 0f)
            {
                oneShotsLeft[i] = oneShotsLeft[^1];
                oneShotsLeft.RemoveAt(oneShotsLeft.Count - 1);
            }
            else
            {
                oneShotsLeft[i] = left;
            }
        }

        return ended;
    }
}
