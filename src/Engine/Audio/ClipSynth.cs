using System.Globalization;

namespace Engine.Audio;

/// <summary>
/// Generators for synthesising clips at start-up: oscillators, sweeps, chords, noise, note
/// sequences. Each returns a <see cref="Signal"/> to shape further (envelopes, filters, mixing)
/// and turn into a clip with <see cref="Signal.ToClip"/>. Noise is a pure function of its seed
/// and the sample index, so synthesis gives the same sound every run and never disturbs the
/// game's random sequence.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A note by name: "A4" is 440 Hz; sharps "C#5" and flats "Bb3" as usual.</summary>
    public static float NoteHz(string note)
    {
        ArgumentException.ThrowIfNullOrEmpty(note);
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name"),
        };
        int p = 1;
        while (p < note.Length && (note[p] == '#' || note[p] == 'b'))
        {
            semitone += note[p] == '#' ? 1 : -1;
            p++;
        }

        if (!int.TryParse(note.AsSpan(p), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"'{note}' has no octave number");
        }

        return MidiHz(((octave + 1) * 12) + semitone);
    }

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz); fractions bend between notes.</summary>
    public static float MidiHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary><paramref name="hz"/> moved by <paramref name="semitones"/>.</summary>
    public static float Transpose(float hz, float semitones) => hz * MathF.Pow(2f, semitones / 12f);

    public static Signal Silence(float seconds, int sampleRate = DefaultSampleRate) => new(Samples(seconds, sampleRate), sampleRate);

    /// <summary>A steady tone.</summary>
    public static Signal Tone(Waveform wave, float hz, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate, int seed = 1) =>
        Tone(wave, _ => hz, seconds, amplitude, sampleRate, seed);

    /// <summary>A tone whose frequency follows <paramref name="hzAt"/> (seconds from the start): vibrato, glides, sirens.</summary>
    public static Signal Tone(Waveform wave, Func<float, float> hzAt, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        var s = new Signal(Samples(seconds, sampleRate), sampleRate);
        float[] o = s.Samples;
        double phase = 0;
        float held = Hash(seed, 0);
        long period = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float dt = Math.Clamp(hzAt((float)i / sampleRate) / sampleRate, 0f, 0.5f);
            float t = (float)phase;
            o[i] = amplitude * wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * t),
                Waveform.Square => (t < 0.5f ? 1f : -1f) + PolyBlep(t, dt) - PolyBlep(Frac(t + 0.5f), dt),
                Waveform.Saw => (2f * t) - 1f - PolyBlep(t, dt),
                Waveform.Triangle => 1f - (4f * MathF.Abs(Frac(t + 0.25f) - 0.5f)),
                _ => held,
            };
            phase += dt;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                held = Hash(seed, ++period);
            }
        }

        return s;
    }

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch, or linearly).</summary>
    public static Signal Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 1f, bool exponential = true, int sampleRate = DefaultSampleRate)
    {
        float d = MathF.Max(seconds, 1e-6f);
        return exponential && fromHz > 0f && toHz > 0f
            ? Tone(wave, t => fromHz * MathF.Pow(toHz / fromHz, t / d), seconds, amplitude, sampleRate)
            : Tone(wave, t => fromHz + ((toHz - fromHz) * (t / d)), seconds, amplitude, sampleRate);
    }

    /// <summary>
    /// Several tones at once, each at <paramref name="amplitude"/> / count so the chord stays in
    /// range; <paramref name="detuneCents"/> spreads the voices apart for a fuller sound.
    /// </summary>
    public static Signal Chord(Waveform wave, ReadOnlySpan<float> hz, float seconds, float amplitude = 1f, float detuneCents = 0f, int sampleRate = DefaultSampleRate)
    {
        var s = Silence(seconds, sampleRate);
        for (int i = 0; i < hz.Length; i++)
        {
            float spread = hz.Length > 1 ? ((i / (float)(hz.Length - 1)) - 0.5f) * 2f : 0f;
            float f = hz[i] * MathF.Pow(2f, spread * detuneCents / 1200f);
            s.Mix(Tone(wave, f, seconds, amplitude / hz.Length, sampleRate, seed: i + 1));
        }

        return s;
    }

    /// <summary>A chord of named notes: <c>Chord(Waveform.Saw, 1f, "C5", "E5", "G5")</c>.</summary>
    public static Signal Chord(Waveform wave, float seconds, params string[] notes)
    {
        var hz = new float[notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            hz[i] = NoteHz(notes[i]);
        }

        return Chord(wave, hz, seconds);
    }

    /// <summary>Noise of a colour; peaks at <paramref name="amplitude"/>.</summary>
    public static Signal Noise(float seconds, NoiseColor color = NoiseColor.White, float amplitude = 1f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var s = new Signal(Samples(seconds, sampleRate), sampleRate);
        float[] o = s.Samples;
        float b0 = 0f, b1 = 0f, b2 = 0f, brown = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float white = Hash(seed, i);
            switch (color)
            {
                case NoiseColor.Pink:
                    // Paul Kellet's economy pink filter
                    b0 = (0.99765f * b0) + (white * 0.0990460f);
                    b1 = (0.96300f * b1) + (white * 0.2965164f);
                    b2 = (0.57000f * b2) + (white * 1.0526913f);
                    o[i] = b0 + b1 + b2 + (white * 0.1848f);
                    break;
                case NoiseColor.Brown:
                    brown = (brown + (0.02f * white)) / 1.02f;
                    o[i] = brown;
                    break;
                default:
                    o[i] = white;
                    break;
            }
        }

        return s.Normalize(amplitude);
    }

    /// <summary>
    /// Notes one after another, each shaped by <paramref name="envelope"/>; a frequency of 0 is a
    /// rest. A jingle: <c>Sequence(Waveform.Square, Adsr.Note, ("C5", 0.12f), ("E5", 0.12f), ("G5", 0.3f))</c>.
    /// </summary>
    public static Signal Sequence(Waveform wave, Adsr envelope, params (float Hz, float Seconds)[] notes)
    {
        var s = Silence(0f);
        float at = 0f;
        foreach ((float hz, float seconds) in notes)
        {
            if (hz > 0f)
            {
                s.Mix(Tone(wave, hz, seconds).Envelope(envelope), 1f, at);
            }
            else
            {
                s.SetDuration(MathF.Max(s.Duration, at + seconds));
            }

            at += seconds;
        }

        return s;
    }

    /// <summary>Notes by name one after another; "-" (or "") is a rest.</summary>
    public static Signal Sequence(Waveform wave, Adsr envelope, params (string Note, float Seconds)[] notes)
    {
        var hz = new (float, float)[notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            hz[i] = (notes[i].Note is "" or "-" or "rest" ? 0f : NoteHz(notes[i].Note), notes[i].Seconds);
        }

        return Sequence(wave, envelope, hz);
    }

    /// <summary>All <paramref name="parts"/> added together from the start.</summary>
    public static Signal Mix(params Signal[] parts)
    {
        var s = Silence(0f, parts.Length > 0 ? parts[0].SampleRate : DefaultSampleRate);
        foreach (Signal p in parts)
        {
            s.Mix(p);
        }

        return s;
    }

    /// <summary>All <paramref name="parts"/> end to end.</summary>
    public static Signal Concat(params Signal[] parts)
    {
        var s = Silence(0f, parts.Length > 0 ? parts[0].SampleRate : DefaultSampleRate);
        foreach (Signal p in parts)
        {
            s.Then(p);
        }

        return s;
    }

    private static float[] Samples(float seconds, int sampleRate)
    {
        if (!(seconds >= 0f) || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A synthesised sound is 0 to 600 seconds long.");
        }

        return new float[(int)MathF.Round(seconds * sampleRate)];
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Softens an oscillator's jump so high notes do not alias.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>A well-mixed value in [-1, 1) from a seed and an index.</summary>
    private static float Hash(int seed, long index)
    {
        ulong z = ((ulong)index * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)seed * 0xD1B54A32D192ED03UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return ((z >> 40) * (2f / (1UL << 24))) - 1f;
    }
}
