using Engine.Audio;

namespace RaptorRails.Content.Audio;

/// <summary>
/// Background ambience of the forest: wind that swells and settles, leaves, and birds calling
/// at different distances. Loop 16 s; no call crosses the loop point.
/// </summary>
public static class AmbienceSounds
{
    private const float Loop = 16f;
    private const float Overlap = 1f;

    /// <summary>Nothing in the forest needs more than 11 kHz, so it is made at half the usual rate.</summary>
    public const int Rate = 22050;

    /// <summary>When each bird calls (seconds into the loop), which call, how far (1 near … 0.3 far) and its pitch.</summary>
    private static readonly (float At, int Call, float Near, float Pitch)[] Birds =
    {
        (1.4f, 0, 0.9f, 1f),
        (2.9f, 1, 0.5f, 1.05f),
        (4.2f, 2, 0.35f, 1f),
        (5.3f, 0, 0.6f, 1.12f),
        (7.1f, 3, 0.8f, 1f),
        (8.6f, 1, 0.4f, 0.94f),
        (9.8f, 0, 0.75f, 0.9f),
        (11.2f, 2, 0.3f, 1.08f),
        (12.5f, 3, 0.55f, 1.1f),
        (13.9f, 1, 0.85f, 1f),
    };

    public static Signal Forest()
    {
        const float Length = Loop + Overlap;

        // wind: pink noise through a low-pass whose opening breathes with the gusts
        static float Gust(float t) => 0.55f + (0.3f * MathF.Sin(2f * MathF.PI * t / 8f)) + (0.15f * MathF.Sin((2f * MathF.PI * t / 5.333f) + 1f));
        Signal wind = ClipSynth.Noise(Length, NoiseColor.Pink, 1f, 51, Rate)
            .LowPass(t => 250f + (500f * Gust(t)), 0.9f)
            .Gain(Gust)
            .Normalize(1f);
        Signal leaves = ClipSynth.Noise(Length, NoiseColor.White, 1f, 52, Rate)
            .HighPass(3500f)
            .Gain(t => MathF.Pow(Gust(t + 0.4f), 3f))
            .Normalize(0.12f);

        Signal birds = ClipSynth.Silence(Length, Rate);
        foreach ((float at, int call, float near, float pitch) in Birds)
        {
            Signal c = call switch
            {
                0 => Tweets(pitch),
                1 => Warble(pitch),
                2 => Cuckoo(pitch),
                _ => Trill(pitch),
            };

            // far birds are quieter and duller
            c.LowPass(2500f + (6000f * near));
            birds.Mix(c, near, at);
        }

        birds.SetDuration(Length).Echo(0.19f, 0.3f, 0.35f);
        Signal mix = ClipSynth.Mix(wind.Gain(0.55f), leaves, birds.Normalize(0.75f)).HighPass(40f);
        mix.SetDuration(Length);
        return SoundShapes.Finish(mix.Loopable(Overlap), 0.45f);
    }

    /// <summary>Three quick falling tweets.</summary>
    private static Signal Tweets(float pitch)
    {
        var s = ClipSynth.Silence(0f, Rate);
        for (int i = 0; i < 3; i++)
        {
            s.Mix(ClipSynth.Sweep(Waveform.Sine, 4600f * pitch, 3100f * pitch, 0.07f, sampleRate: Rate).Envelope(new Adsr(0.005f, 0.02f, 0.7f, 0.03f)), 1f, i * 0.13f);
        }

        return s;
    }

    /// <summary>A warbling song: a tone around 2.8 kHz wobbling 28 times a second.</summary>
    private static Signal Warble(float pitch)
    {
        float f = 2800f * pitch;
        return ClipSynth.Tone(Waveform.Sine, t => f * (1f + (0.09f * MathF.Sin(2f * MathF.PI * 28f * t)) + (0.15f * t)), 0.45f, 1f, Rate)
            .Envelope(new Adsr(0.03f, 0.1f, 0.8f, 0.12f));
    }

    /// <summary>A soft falling two-note call, far off in the trees.</summary>
    private static Signal Cuckoo(float pitch)
    {
        Signal a = ClipSynth.Tone(Waveform.Sine, ClipSynth.NoteHz("G5") * pitch, 0.2f, 1f, Rate).Envelope(new Adsr(0.02f, 0.05f, 0.8f, 0.08f));
        Signal b = ClipSynth.Tone(Waveform.Sine, ClipSynth.NoteHz("Eb5") * pitch, 0.3f, 1f, Rate).Envelope(new Adsr(0.02f, 0.05f, 0.8f, 0.15f));
        Signal call = a.Then(b, 0.08f);
        return call.Copy().Mix(call, 0.5f, 0.9f);
    }

    /// <summary>A fast trill of rising chirps.</summary>
    private static Signal Trill(float pitch)
    {
        var s = ClipSynth.Silence(0f, Rate);
        for (int i = 0; i < 8; i++)
        {
            float lift = 1f + (0.03f * i);
            s.Mix(ClipSynth.Sweep(Waveform.Sine, 3300f * pitch * lift, 4300f * pitch * lift, 0.035f, sampleRate: Rate).Envelope(new Adsr(0.003f, 0.01f, 0.6f, 0.012f)), 1f, i * 0.055f);
        }

        return s;
    }
}
