using Engine.Audio;

namespace RaptorRails.Content.Audio;

/// <summary>
/// The train's running sounds: a diesel rumble in idle, slow and fast, with the rail joints'
/// clickety-clack on the moving two, and the crowd murmur at stations. Every clip loops without
/// a seam: each periodic part repeats a whole number of times in the loop, and the rest is
/// cross-faded over one extra stretch generated past the loop's end.
/// </summary>
public static class TrainSounds
{
    /// <summary>The idle sound is played at pitch 0.2, so it is made five times higher and faster than it is heard.</summary>
    public const float IdlePitch = 0.2f;

    /// <summary>
    /// Idle: a slow, deep chug (8 puffs a second over a 45 Hz rumble as heard), loop 5 s as
    /// heard (1 s as stored).
    /// </summary>
    public static Signal Idle() => Engine(fireHz: 8f, rumbleHz: 45f, heardSeconds: 5f, jointEvery: 0f, whine: 0f, roughness: 0.35f, speedUp: 1f / IdlePitch, seed: 11);

    /// <summary>Slow running: 15 puffs a second over 70 Hz, a rail joint every 1.1 s.</summary>
    public static Signal Slow() => Engine(fireHz: 15f, rumbleHz: 70f, heardSeconds: 4.4f, jointEvery: 1.1f, whine: 0.04f, roughness: 0.5f, speedUp: 1f, seed: 12);

    /// <summary>Fast running: 24 puffs a second over 110 Hz with a turbo whine, a rail joint every 0.5 s.</summary>
    public static Signal Fast() => Engine(fireHz: 24f, rumbleHz: 110f, heardSeconds: 3f, jointEvery: 0.5f, whine: 0.09f, roughness: 0.7f, speedUp: 1f, seed: 13);

    /// <summary>
    /// A diesel engine. <paramref name="fireHz"/> is the puff rate, <paramref name="rumbleHz"/>
    /// the block's hum; every periodic part completes whole cycles in <paramref name="heardSeconds"/>.
    /// <paramref name="speedUp"/> &gt; 1 stores the sound faster and higher for a source that
    /// plays it slowed down.
    /// </summary>
    private static Signal Engine(float fireHz, float rumbleHz, float heardSeconds, float jointEvery, float whine, float roughness, float speedUp, int seed)
    {
        const float Overlap = 0.25f;
        float k = speedUp;
        float loop = heardSeconds / k;
        float overlap = Overlap / k;
        float length = loop + overlap;
        float fire = fireHz * k;
        float rumble = rumbleHz * k;

        // the block: a buzzing saw hum and its octave below, shaped by the firing puffs
        Signal hum = ClipSynth.Tone(Waveform.Saw, rumble, length, 0.5f)
            .Mix(ClipSynth.Tone(Waveform.Sine, rumble * 0.5f, length, 0.6f))
            .Mix(ClipSynth.Tone(Waveform.Sine, fire * 0.5f, length, 0.35f))
            .LowPass(rumble * 4f, 1.4f);
        Signal puffs = SoundShapes.PulseTrain(fire, length, 3f);
        Signal lopsided = SoundShapes.PulseTrain(fire * 0.5f, length, 1f);
        float[] h = hum.Samples;
        float[] p = puffs.Samples;
        float[] l = lopsided.Samples;
        for (int i = 0; i < h.Length; i++)
        {
            h[i] *= 0.45f + (0.55f * p[i] * (0.7f + (0.3f * l[i])));
        }

        // exhaust: low noise breathed out on each puff
        Signal exhaust = ClipSynth.Noise(length, NoiseColor.Brown, 1f, seed)
            .LowPass(rumble * 6f, 0.9f)
            .Multiply(SoundShapes.PulseTrain(fire, length, 6f, 0.1f));
        Signal grit = ClipSynth.Noise(length, NoiseColor.Pink, 1f, seed + 100)
            .BandPass(1400f * MathF.Sqrt(k), 0.8f)
            .Multiply(SoundShapes.PulseTrain(fire, length, 10f, 0.12f));

        Signal mix = ClipSynth.Mix(hum.Normalize(1f), exhaust.Normalize(0.8f), grit.Normalize(0.12f * roughness));

        if (whine > 0f)
        {
            // the turbocharger: a faint high tone that wavers slowly (two whole cycles a loop)
            float baseHz = 1150f * k * (1f + roughness);
            float wobble = 2f / loop;
            Signal turbo = ClipSynth.Tone(Waveform.Sine, t => baseHz * (1f + (0.01f * MathF.Sin(2f * MathF.PI * wobble * t))), length, whine)
                .Mix(ClipSynth.Tone(Waveform.Triangle, baseHz * 2f, length, whine * 0.3f));
            mix.Mix(turbo);
        }

        if (jointEvery > 0f)
        {
            // each rail joint is met by two bogies of two axles: ta-tak ... ta-tak
            float axle = MathF.Min(0.09f, jointEvery * 0.16f);
            float bogie = jointEvery * 0.38f;
            float every = jointEvery / k;
            for (float at = 0.05f / k; at < length; at += every)
            {
                int n = (int)(at / every);
                float lift = 0.85f + (0.15f * SoundShapes.Quasi(n, seed));
                mix.Mix(SoundShapes.RailTick(2300f, 0.06f, seed + (4 * n)), 0.55f * lift, at);
                mix.Mix(SoundShapes.RailTick(2100f, 0.06f, seed + (4 * n) + 1), 0.45f * lift, at + (axle / k));
                mix.Mix(SoundShapes.RailTick(2400f, 0.06f, seed + (4 * n) + 2), 0.5f * lift, at + (bogie / k));
                mix.Mix(SoundShapes.RailTick(2200f, 0.06f, seed + (4 * n) + 3), 0.42f * lift, at + ((bogie + axle) / k));
            }
        }

        mix.SetDuration(length);
        return SoundShapes.Finish(mix.HighPass(28f * k).Loopable(overlap), 0.7f);
    }

    /// <summary>Voices need nothing above 3 kHz, so the crowd is made at half the usual rate.</summary>
    public const int CrowdRate = 22050;

    /// <summary>
    /// A station crowd: nine voices talking at once, each a glottal buzz through two moving
    /// formants in syllables and pauses, a little room around them. Loop 6 s.
    /// </summary>
    public static Signal Crowd()
    {
        const float Loop = 6f;
        const float Overlap = 0.6f;
        const float Length = Loop + Overlap;
        const int Voices = 9;
        const int Rate = CrowdRate;

        // voices are independent: make them side by side, then mix in a fixed order
        var voices = new Signal[Voices];
        Parallel.For(0, Voices, v =>
        {
            float pitch = 95f + (150f * SoundShapes.Quasi(v, 3));
            float drift = 1f + (0.25f * SoundShapes.Quasi(v, 5));
            Signal buzz = ClipSynth.Tone(Waveform.Saw, t => pitch * (1f + (0.06f * MathF.Sin(2f * MathF.PI * drift * t)) + (0.03f * MathF.Sin(2f * MathF.PI * 3.1f * drift * t))), Length, 1f, Rate);
            Signal breath = ClipSynth.Noise(Length, NoiseColor.Pink, 0.25f, 40 + v, Rate);
            buzz.Mix(breath);

            // syllables: one formant wandering 300-900 Hz, the other 1000-2200 Hz
            float rate = 3.5f + (2f * SoundShapes.Quasi(v, 7));
            float f1Phase = SoundShapes.Quasi(v, 9);
            Signal low = buzz.Copy().BandPass(t => 300f + (600f * Wander(rate * t, f1Phase)), 4f);
            Signal high = buzz.BandPass(t => 1000f + (1200f * Wander((rate * t) + 0.37f, f1Phase + 0.5f)), 5f);
            Signal voice = low.Mix(high, 0.45f);

            // talk in phrases: syllables shaped on and off, a pause between phrases
            float[] o = voice.Samples;
            float phrase = 1.4f + (1.6f * SoundShapes.Quasi(v, 11));
            float start = SoundShapes.Quasi(v, 13) * phrase;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / voice.SampleRate;
                float syll = 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * rate * t));
                float inPhrase = PhraseGate((t + start) % (phrase * 1.5f), phrase);
                o[i] *= syll * syll * inPhrase;
            }

            voices[v] = voice.LowPass(3000f).Normalize(0.6f + (0.4f * SoundShapes.Quasi(v, 15)));
        });

        var mix = ClipSynth.Silence(Length, Rate);
        foreach (Signal voice in voices)
        {
            mix.Mix(voice);
        }

        // a distant hubbub under the voices, and the platform's echo
        mix.Mix(ClipSynth.Noise(Length, NoiseColor.Pink, 1f, 77, Rate).BandPass(500f, 0.7f).Normalize(1.2f));
        mix.Echo(0.07f, 0.25f, 0.3f).HighPass(90f);
        return SoundShapes.Finish(mix.Loopable(Overlap), 0.5f);
    }

    /// <summary>1 while a phrase is spoken, a murmur of 0.08 in the pause, with soft 0.15 s edges.</summary>
    private static float PhraseGate(float u, float phrase)
    {
        const float Edge = 0.15f;
        const float Floor = 0.08f;
        float g = u < Edge ? u / Edge : u < phrase ? 1f : u < phrase + Edge ? 1f - ((u - phrase) / Edge) : 0f;
        g = g * g * (3f - (2f * g));
        return Floor + ((1f - Floor) * g);
    }

    /// <summary>A smooth 0..1 wander for formant movement, different for each phase.</summary>
    private static float Wander(float x, float phase)
    {
        float a = MathF.Sin(2f * MathF.PI * (x + phase));
        float b = MathF.Sin(2f * MathF.PI * ((0.61f * x) + (phase * 1.7f)));
        return 0.5f + (0.3f * a) + (0.2f * b);
    }
}
