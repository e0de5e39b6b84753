using Engine.Audio;

namespace RaptorRails.Content.Audio;

/// <summary>
/// Small building blocks the game's sound recipes share: periodic pulse envelopes, struck
/// metal ticks and a quasi-random sequence for placing events. Nothing here is random: the same
/// recipe gives the same clip every run and never touches the game's random source.
/// </summary>
internal static class SoundShapes
{
    private const float Golden = 0.618034f;

    /// <summary>
    /// A periodic train of soft pulses (0..1) at <paramref name="hz"/>: raised cosine to the
    /// power <paramref name="sharpness"/>, so higher is a shorter, punchier puff.
    /// </summary>
    public static Signal PulseTrain(float hz, float seconds, float sharpness, float phase = 0f, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var s = ClipSynth.Silence(seconds, sampleRate);
        float[] o = s.Samples;
        for (int i = 0; i < o.Length; i++)
        {
            float c = 0.5f + (0.5f * MathF.Cos(2f * MathF.PI * ((hz * i / sampleRate) - phase)));
            o[i] = MathF.Pow(c, sharpness);
        }

        return s;
    }

    /// <summary>The quasi-random value 0..1 number <paramref name="n"/> of stream <paramref name="stream"/> (golden-ratio sequence).</summary>
    public static float Quasi(int n, int stream)
    {
        float x = (n * Golden) + (stream * 0.4142136f) + (stream * stream * 0.1731f);
        return x - MathF.Floor(x);
    }

    /// <summary>
    /// One metallic tick of a wheel over a rail joint: a bright noise burst over a short ringing
    /// tone, on a low thump. <paramref name="brightHz"/> sets the ring.
    /// </summary>
    public static Signal RailTick(float brightHz, float seconds, int seed)
    {
        Signal ring = ClipSynth.Tone(Waveform.Sine, brightHz, seconds, 0.35f)
            .Mix(ClipSynth.Tone(Waveform.Sine, brightHz * 2.76f, seconds, 0.15f))
            .Envelope(new Adsr(0.001f, seconds * 0.6f, 0f, 0.005f));
        Signal burst = ClipSynth.Noise(seconds, NoiseColor.White, 1f, seed)
            .BandPass(brightHz * 1.5f, 1.2f)
            .Envelope(new Adsr(0.0005f, seconds * 0.35f, 0f, 0.005f));
        Signal thump = ClipSynth.Sweep(Waveform.Sine, 160f, 70f, seconds, 0.6f)
            .Envelope(new Adsr(0.001f, seconds * 0.8f, 0f, 0.005f));
        return ClipSynth.Mix(ring, burst.Gain(0.8f), thump);
    }

    /// <summary>Scales so the peak is <paramref name="peak"/> and keeps every sample strictly inside -1..1.</summary>
    public static Signal Finish(Signal s, float peak) => s.Normalize(peak).HardClip(0.999f);
}
