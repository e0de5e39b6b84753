namespace Engine.Audio;

/// <summary>
/// An attack-decay-sustain-release envelope in seconds (sustain is a level 0..1). The note is
/// held until <see cref="Release"/> seconds before its end; a note shorter than attack plus
/// release is released from wherever the attack got to.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: instant attack, decays to nothing.</summary>
    public static Adsr Pluck => new(0.003f, 0.25f, 0f, 0.02f);

    /// <summary>A short dry tick for clicks.</summary>
    public static Adsr Click => new(0.001f, 0.02f, 0f, 0.005f);

    /// <summary>A held note with soft edges (horns, jingles).</summary>
    public static Adsr Note => new(0.02f, 0.08f, 0.8f, 0.1f);

    /// <summary>A slow swell for ambience.</summary>
    public static Adsr Pad => new(0.4f, 0.2f, 0.9f, 0.6f);

    /// <summary>The envelope level at <paramref name="t"/> seconds into a note <paramref name="duration"/> seconds long.</summary>
    public float LevelAt(float t, float duration)
    {
        if (t < 0f || t >= duration)
        {
            return 0f;
        }

        float releaseStart = MathF.Max(0f, duration - Release);
        if (t < releaseStart)
        {
            return Held(t);
        }

        float from = Held(releaseStart);
        return Release > 0f ? from * (1f - ((t - releaseStart) / Release)) : from;
    }

    private float Held(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        if (t < Decay)
        {
            return 1f - ((1f - Sustain) * (t / Decay));
        }

        return Sustain;
    }
}
