using Engine.Audio;

namespace RaptorRails.Content.Audio;

/// <summary>
/// The horn and the brake. Both are held as long as their button is, so both loop: the horn is
/// built from whole periods of its chord (it starts and loops on a zero crossing), the brake's
/// squeal wavers a whole number of times a loop and its grind is cross-faded.
/// </summary>
public static class SignalSounds
{
    /// <summary>The two notes of the air horn: a minor third, 300 and 360 Hz, so one common period is 1/60 s.</summary>
    public const float HornLowHz = 300f;
    public const float HornHighHz = 360f;

    /// <summary>
    /// A two-tone air horn: both notes sounded together as a chord, each a brassy stack of
    /// harmonics with a bright band around 1.2 kHz, and a breath of air. Loop 1 s (60 periods).
    /// </summary>
    public static Signal Horn()
    {
        const float Loop = 1f;
        const float Overlap = 0.1f; // 6 whole periods
        const float Length = Loop + Overlap;
        Signal low = Reed(HornLowHz, Length);
        Signal high = Reed(HornHighHz, Length);
        Signal air = ClipSynth.Noise(Length, NoiseColor.White, 1f, 5).BandPass(1500f, 1.5f).Normalize(0.04f);
        Signal mix = ClipSynth.Mix(low, high.Gain(0.9f)).Normalize(1f).Mix(air);
        return SoundShapes.Finish(mix.Loopable(Overlap), 0.75f);
    }

    /// <summary>A brassy tone: harmonics 1 … 14 of sines (each starting at zero), loudest around the horn's bell.</summary>
    private static Signal Reed(float hz, float seconds)
    {
        var s = ClipSynth.Silence(seconds);
        for (int h = 1; h <= 14; h++)
        {
            float f = hz * h;
            float bell = 1f + (1.4f * MathF.Exp(-MathF.Pow((f - 1200f) / 600f, 2f)));
            s.Mix(ClipSynth.Tone(Waveform.Sine, f, seconds, bell / MathF.Pow(h, 0.9f)));
        }

        return s;
    }

    /// <summary>
    /// Brake squeal: a high metal whine around 3.2 kHz that wavers, its harsh second harmonic,
    /// stick-slip chatter and a low grind of shoe on wheel. Loop 2 s.
    /// </summary>
    public static Signal Brake()
    {
        const float Loop = 2f;
        const float Overlap = 0.25f;
        const float Length = Loop + Overlap;
        const float Squeal = 3200f;

        // waver: 1.5 and 3.5 Hz, whole cycles in the loop
        static float Hz(float t) => Squeal * (1f + (0.018f * MathF.Sin(2f * MathF.PI * 1.5f * t)) + (0.006f * MathF.Sin(2f * MathF.PI * 3.5f * t)));
        Signal whine = ClipSynth.Tone(Waveform.Sine, Hz, Length, 1f)
            .Mix(ClipSynth.Tone(Waveform.Triangle, t => 2f * Hz(t), Length, 0.25f));

        // stick-slip: the whine pulses 11 times a second, never quite stopping
        float[] w = whine.Samples;
        for (int i = 0; i < w.Length; i++)
        {
            float t = (float)i / whine.SampleRate;
            float chatter = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * 11f * t));
            float swell = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * 0.5f * t));
            w[i] *= (0.55f + (0.45f * chatter * chatter)) * swell;
        }

        Signal scrape = ClipSynth.Noise(Length, NoiseColor.White, 1f, 21).BandPass(t => Hz(t) * 1.02f, 6f).Normalize(0.35f);
        Signal grind = ClipSynth.Noise(Length, NoiseColor.Brown, 1f, 22).LowPass(400f).Normalize(0.4f);
        Signal mix = ClipSynth.Mix(whine.Normalize(0.8f), scrape, grind).HighPass(60f);
        return SoundShapes.Finish(mix.Loopable(Overlap), 0.55f);
    }
}
