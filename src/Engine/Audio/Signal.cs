namespace Engine.Audio;

/// <summary>
/// A mono sound being synthesised: a buffer of samples at a sample rate. The shaping methods
/// change the signal in place and return it, so a recipe reads as a chain:
/// <code>
/// ClipSynth.Chord(Waveform.Saw, new[] { 311f, 370f }, 1.2f)
///     .LowPass(2500f).Envelope(Adsr.Note).Normalize(0.8f).ToClip("Horn");
/// </code>
/// Generators are in <see cref="ClipSynth"/>. Meant for start-up, not for per-frame work.
/// </summary>
public sealed class Signal
{
    private float[] samples;

    /// <summary>Silence of <paramref name="length"/> samples.</summary>
    public Signal(int length, int sampleRate = ClipSynth.DefaultSampleRate)
        : this(new float[Math.Max(0, length)], sampleRate)
    {
    }

    /// <summary>A signal over <paramref name="samples"/> (the array is used, not copied).</summary>
    public Signal(float[] samples, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }

        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The samples; write to them freely.</summary>
    public float[] Samples => samples;

    public int SampleRate { get; }

    /// <summary>Number of samples.</summary>
    public int Length => samples.Length;

    /// <summary>Duration in seconds.</summary>
    public float Duration => (float)samples.Length / SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (float v in samples)
            {
                p = MathF.Max(p, MathF.Abs(v));
            }

            return p;
        }
    }

    /// <summary>Root-mean-square level.</summary>
    public float Rms
    {
        get
        {
            if (samples.Length == 0)
            {
                return 0f;
            }

            double sum = 0;
            foreach (float v in samples)
            {
                sum += v * v;
            }

            return (float)Math.Sqrt(sum / samples.Length);
        }
    }

    /// <summary>Seconds to a sample count at this signal's rate.</summary>
    public int SamplesFor(float seconds) => (int)MathF.Round(MathF.Max(0f, seconds) * SampleRate);

    public Signal Copy() => new((float[])samples.Clone(), SampleRate);

    /// <summary>A mono clip of this signal.</summary>
    public AudioClip ToClip(string name) => AudioClip.FromSignal(name, this);

    // ---- level -------------------------------------------------------------------------

    public Signal Gain(float gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        return this;
    }

    /// <summary>Multiplies by a gain that changes over time (seconds from the start).</summary>
    public Signal Gain(Func<float, float> gainAt)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gainAt((float)i / SampleRate);
        }

        return this;
    }

    /// <summary>Shapes the whole signal with an envelope.</summary>
    public Signal Envelope(Adsr envelope)
    {
        float duration = Duration;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= envelope.LevelAt((float)i / SampleRate, duration);
        }

        return this;
    }

    public Signal FadeIn(float seconds)
    {
        int n = Math.Min(SamplesFor(seconds), samples.Length);
        for (int i = 0; i < n; i++)
        {
            samples[i] *= (float)i / n;
        }

        return this;
    }

    public Signal FadeOut(float seconds)
    {
        int n = Math.Min(SamplesFor(seconds), samples.Length);
        for (int i = 0; i < n; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / n;
        }

        return this;
    }

    /// <summary>Scales so the loudest sample is at <paramref name="peak"/> (silence stays silent).</summary>
    public Signal Normalize(float peak = 0.9f)
    {
        float p = Peak;
        return p > 1e-9f ? Gain(peak / p) : this;
    }

    /// <summary>Amplitude wobble: depth 0..1 at <paramref name="rateHz"/>.</summary>
    public Signal Tremolo(float rateHz, float depth)
    {
        depth = Math.Clamp(depth, 0f, 1f);
        for (int i = 0; i < samples.Length; i++)
        {
            float lfo = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * rateHz * i / SampleRate));
            samples[i] *= 1f - (depth * lfo);
        }

        return this;
    }

    /// <summary>Warm saturation (tanh); never leaves -1..1.</summary>
    public Signal SoftClip(float drive = 1f)
    {
        drive = MathF.Max(drive, 0.01f);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * drive);
        }

        return this;
    }

    /// <summary>Clamps every sample into -<paramref name="limit"/>..<paramref name="limit"/>.</summary>
    public Signal HardClip(float limit = 1f)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -limit, limit);
        }

        return this;
    }

    // ---- filters ----------------------------------------------------------------------

    public Signal LowPass(float cutoffHz, float q = 0.7071f) => Filter(Biquad.Kind.LowPass, _ => cutoffHz, q);

    public Signal HighPass(float cutoffHz, float q = 0.7071f) => Filter(Biquad.Kind.HighPass, _ => cutoffHz, q);

    /// <summary>Keeps a band around <paramref name="centreHz"/>; a higher q is a narrower band.</summary>
    public Signal BandPass(float centreHz, float q = 1f) => Filter(Biquad.Kind.BandPass, _ => centreHz, q);

    /// <summary>A low-pass whose cut-off moves with time (seconds from the start): a sweep, a "wah".</summary>
    public Signal LowPass(Func<float, float> cutoffAt, float q = 0.7071f) => Filter(Biquad.Kind.LowPass, cutoffAt, q);

    /// <summary>A band-pass whose centre moves with time: a squeal that wanders.</summary>
    public Signal BandPass(Func<float, float> centreAt, float q = 1f) => Filter(Biquad.Kind.BandPass, centreAt, q);

    private Signal Filter(Biquad.Kind kind, Func<float, float> hzAt, float q)
    {
        const int Block = 32;
        var f = default(Biquad);
        for (int i = 0; i < samples.Length; i++)
        {
            if (i % Block == 0)
            {
                f.Set(kind, hzAt((float)i / SampleRate), q, SampleRate);
            }

            samples[i] = f.Process(samples[i]);
        }

        return this;
    }

    /// <summary>Repeats with feedback; the signal keeps its length.</summary>
    public Signal Echo(float delaySeconds, float feedback = 0.4f, float wet = 0.5f)
    {
        int d = Math.Max(1, SamplesFor(delaySeconds));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var line = new float[d];
        for (int i = 0; i < samples.Length; i++)
        {
            float delayed = line[i % d];
            float dry = samples[i];
            line[i % d] = dry + (delayed * feedback);
            samples[i] = dry + (delayed * wet);
        }

        return this;
    }

    // ---- time -----------------------------------------------------------------------

    /// <summary>Plays backwards.</summary>
    public Signal Reverse()
    {
        Array.Reverse(samples);
        return this;
    }

    /// <summary>Cuts or pads with silence to exactly <paramref name="seconds"/>.</summary>
    public Signal SetDuration(float seconds)
    {
        Array.Resize(ref samples, SamplesFor(seconds));
        return this;
    }

    /// <summary>Adds <paramref name="other"/> (times <paramref name="gain"/>) starting at <paramref name="atSeconds"/>; grows to fit.</summary>
    public Signal Mix(Signal other, float gain = 1f, float atSeconds = 0f) => MixAt(other, gain, SamplesFor(atSeconds));

    private Signal MixAt(Signal other, float gain, int at)
    {
        CheckRate(other);
        if (at + other.Length > samples.Length)
        {
            Array.Resize(ref samples, at + other.Length);
        }

        float[] o = other.samples;
        for (int i = 0; i < o.Length; i++)
        {
            samples[at + i] += o[i] * gain;
        }

        return this;
    }

    /// <summary>Multiplies sample by sample with <paramref name="other"/> (ring modulation, gating); past its end counts as silence.</summary>
    public Signal Multiply(Signal other)
    {
        CheckRate(other);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= i < other.Length ? other.samples[i] : 0f;
        }

        return this;
    }

    /// <summary>Appends <paramref name="next"/>, after <paramref name="gapSeconds"/> of silence.</summary>
    public Signal Then(Signal next, float gapSeconds = 0f) => MixAt(next, 1f, samples.Length + SamplesFor(gapSeconds));

    /// <summary>The signal <paramref name="times"/> times over, end to end.</summary>
    public Signal Repeat(int times)
    {
        if (times < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(times));
        }

        int n = samples.Length;
        var all = new float[n * times];
        for (int t = 0; t < times; t++)
        {
            Array.Copy(samples, 0, all, t * n, n);
        }

        samples = all;
        return this;
    }

    /// <summary>
    /// Makes the end flow into the start so the clip loops without a click: the last
    /// <paramref name="crossfadeSeconds"/> are faded into the first (equal power) and cut off.
    /// </summary>
    public Signal Loopable(float crossfadeSeconds = 0.05f)
    {
        int n = Math.Min(SamplesFor(crossfadeSeconds), samples.Length / 2);
        if (n < 2)
        {
            return this;
        }

        int keep = samples.Length - n;
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            float fadeIn = MathF.Sin(x * MathF.PI * 0.5f);
            float fadeOut = MathF.Cos(x * MathF.PI * 0.5f);
            samples[i] = (samples[i] * fadeIn) + (samples[keep + i] * fadeOut);
        }

        Array.Resize(ref samples, keep);
        return this;
    }

    /// <summary>A new signal played <paramref name="factor"/> times faster (and higher); 0.5 is an octave down and twice as long.</summary>
    public Signal Pitched(float factor)
    {
        if (!(factor > 0.01f))
        {
            throw new ArgumentOutOfRangeException(nameof(factor));
        }

        int n = (int)(samples.Length / factor);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            float pos = i * factor;
            int j = (int)pos;
            float frac = pos - j;
            float a = j < samples.Length ? samples[j] : 0f;
            float b = j + 1 < samples.Length ? samples[j + 1] : 0f;
            output[i] = a + ((b - a) * frac);
        }

        return new Signal(output, SampleRate);
    }

    private void CheckRate(Signal other)
    {
        if (other.SampleRate != SampleRate)
        {
            throw new ArgumentException($"Sample rates differ ({other.SampleRate} Hz and {SampleRate} Hz).");
        }
    }
}
