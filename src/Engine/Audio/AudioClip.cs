namespace Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples (-1..1), one or two channels, at a sample rate.
/// Clips are made once (synthesised at start-up or read from a WAV file) and never change, so
/// every source and back end can share one.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <summary>A clip of a copy of <paramref name="interleaved"/>.</summary>
    public AudioClip(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        }

        if (frequency is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be between 1000 and 192000 Hz.");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        }

        Name = name;
        Channels = channels;
        Frequency = frequency;
        samples = interleaved.ToArray();
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            if (!float.IsFinite(v))
            {
                samples[i] = v = 0f;
            }

            peak = MathF.Max(peak, MathF.Abs(v));
        }

        Peak = peak;
    }

    public string Name { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int SampleFrames => samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak { get; }

    /// <summary>The samples, interleaved left/right for stereo.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>A mono clip of a synthesised signal.</summary>
    public static AudioClip FromSignal(string name, Signal mono) => new(name, mono.Samples, 1, mono.SampleRate);

    /// <summary>A stereo clip of two signals (the shorter one is padded with silence).</summary>
    public static AudioClip FromStereo(string name, Signal left, Signal right)
    {
        if (left.SampleRate != right.SampleRate)
        {
            throw new ArgumentException("Both channels need the same sample rate.");
        }

        int frames = Math.Max(left.Length, right.Length);
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            data[2 * i] = i < left.Length ? left.Samples[i] : 0f;
            data[(2 * i) + 1] = i < right.Length ? right.Samples[i] : 0f;
        }

        return new AudioClip(name, data, 2, left.SampleRate);
    }

    /// <summary>Reads a WAV file (8/16/24/32-bit PCM or 32-bit float, mono or stereo).</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this can read; the message names it.</exception>
    public static AudioClip LoadWav(string path)
    {
        try
        {
            return FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        (float[] data, int channels, int rate) = WavFile.Decode(wav);
        if (channels > 2)
        {
            throw new InvalidDataException($"{channels} channels; a clip is mono or stereo");
        }

        return new AudioClip(name, data, channels, rate);
    }

    /// <summary>The clip as the bytes of a WAV file.</summary>
    public byte[] ToWav(WavEncoding encoding = WavEncoding.Pcm16) => WavFile.Encode(samples, Channels, Frequency, encoding);

    /// <summary>Writes the clip as a WAV file, for listening to or checking synthesised sounds.</summary>
    public void SaveWav(string path, WavEncoding encoding = WavEncoding.Pcm16) => WavFile.Save(path, samples, Channels, Frequency, encoding);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
