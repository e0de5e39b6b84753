using Engine.Audio;

namespace RaptorRails.Content.Audio;

/// <summary>Button clicks and the end-of-level jingles: short, dry, bright.</summary>
public static class UiSounds
{
    /// <summary>The main click: a crisp 2.4 kHz tick with a snap of noise, 30 ms.</summary>
    public static Signal Click()
    {
        const float Length = 0.03f;
        Signal tick = ClipSynth.Tone(Waveform.Sine, 2400f, Length, 1f).Envelope(new Adsr(0.0008f, 0.018f, 0f, 0.004f));
        Signal body = ClipSynth.Sweep(Waveform.Sine, 900f, 500f, Length, 0.6f).Envelope(new Adsr(0.001f, 0.012f, 0f, 0.004f));
        Signal snap = ClipSynth.Noise(Length, NoiseColor.White, 1f, 31).HighPass(3500f).Envelope(new Adsr(0.0003f, 0.004f, 0f, 0.002f));
        Signal mix = ClipSynth.Mix(tick, body, snap.Gain(0.5f));
        mix.Samples[^1] = 0f;
        return SoundShapes.Finish(mix, 0.6f);
    }

    /// <summary>The second click: a rounder wooden "tock", 45 ms.</summary>
    public static Signal Click2()
    {
        const float Length = 0.045f;
        Signal tock = ClipSynth.Sweep(Waveform.Sine, 1500f, 950f, Length, 1f).Envelope(new Adsr(0.001f, 0.03f, 0f, 0.006f));
        Signal overtone = ClipSynth.Tone(Waveform.Sine, 3700f, Length, 0.25f).Envelope(new Adsr(0.0005f, 0.008f, 0f, 0.003f));
        Signal knock = ClipSynth.Noise(Length, NoiseColor.Pink, 1f, 32).BandPass(1200f, 2f).Envelope(new Adsr(0.0005f, 0.01f, 0f, 0.003f));
        Signal mix = ClipSynth.Mix(tock, overtone, knock.Gain(0.5f));
        mix.Samples[^1] = 0f;
        return SoundShapes.Finish(mix, 0.6f);
    }

    /// <summary>Level complete: a rising C major arpeggio into a shining chord, 1.3 s.</summary>
    public static Signal LevelComplete()
    {
        var notes = new (string, float)[] { ("C5", 0.09f), ("E5", 0.09f), ("G5", 0.09f), ("C6", 0.12f) };
        Signal lead = Bright(ClipSynth.Sequence(Waveform.Square, new Adsr(0.004f, 0.05f, 0.6f, 0.03f), notes));
        float at = lead.Duration;
        Signal chord = ClipSynth.Chord(Waveform.Square, new[] { ClipSynth.NoteHz("C6"), ClipSynth.NoteHz("E6"), ClipSynth.NoteHz("G6") }, 0.7f, 1f, 8f)
            .Envelope(new Adsr(0.005f, 0.15f, 0.55f, 0.45f));
        Signal sparkle = ClipSynth.Sequence(Waveform.Triangle, Adsr.Pluck, ("G6", 0.07f), ("C7", 0.07f), ("E7", 0.2f));
        Signal mix = lead.Mix(Bright(chord), 1f, at).Mix(sparkle, 0.35f, at + 0.05f);
        mix.Echo(0.11f, 0.3f, 0.25f).FadeOut(0.08f);
        return SoundShapes.Finish(mix, 0.75f);
    }

    /// <summary>Level failed: a falling line that sags onto a wobbling low note, 1.3 s.</summary>
    public static Signal LevelFailed()
    {
        var notes = new (string, float)[] { ("G5", 0.14f), ("F#5", 0.14f), ("F5", 0.14f) };
        Signal lead = Bright(ClipSynth.Sequence(Waveform.Square, new Adsr(0.005f, 0.06f, 0.6f, 0.04f), notes));
        float at = lead.Duration;
        float e5 = ClipSynth.NoteHz("E5");
        Signal sag = ClipSynth.Tone(Waveform.Square, t => e5 * (1f - (0.03f * MathF.Min(t / 0.25f, 1f))) * (1f + (0.012f * MathF.Sin(2f * MathF.PI * 6f * t))), 0.75f, 1f)
            .Envelope(new Adsr(0.005f, 0.1f, 0.7f, 0.35f));
        Signal under = ClipSynth.Tone(Waveform.Triangle, ClipSynth.NoteHz("C4"), 0.75f, 0.5f).Envelope(new Adsr(0.01f, 0.1f, 0.6f, 0.35f));
        Signal mix = lead.Mix(Bright(sag), 1f, at).Mix(under, 1f, at);
        mix.Echo(0.12f, 0.25f, 0.2f).FadeOut(0.08f);
        return SoundShapes.Finish(mix, 0.75f);
    }

    /// <summary>Takes the fizz off a square lead but keeps it bright.</summary>
    private static Signal Bright(Signal s) => s.LowPass(5500f).Mix(s.Copy().HighPass(2500f), 0.15f);
}
