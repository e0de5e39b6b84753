/*
 * Checks the sound synthesis code by measuring what it produces: the length, peak, RMS and
 * frequency of generated signals, envelope levels at chosen times, and the clips built from
 * signals. Many results are judged within tolerances and not against stored waveforms, so the
 * synthesis may change as long as the measured properties hold. MeasuredHz is the shared probe for
 * pitch; it counts zero crossings, so it suits signals that rise through zero once per period. The
 * tests share no mutable state and need no order.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class ClipSynthTests
{
    private const int Rate = ClipSynth.DefaultSampleRate;

    /// <summary>Upward zero crossings per second: a tone's frequency.</summary>
    private static float MeasuredHz(Signal s, int from = 0, int to = -1)
    {
        float[] x = s.Samples;
        // A negative end stands for the whole signal. Otherwise from and to are sample indexes,
        // with to exclusive.
        to = to < 0 ? x.Length : to;
        int crossings = 0;
        int first = -1, last = -1;
        // Starts at 1 or later because the body reads the sample before i.
        for (int i = Math.Max(from, 1); i < to; i++)
        {
            if (x[i - 1] < 0f && x[i] >= 0f)
            {
                crossings++;
                first = first < 0 ? i : first;
                last = i;
            }
        }

        // N crossings enclose N - 1 whole periods, so partial periods at the edges don't count.
        // Crossings at samples 100, 200 and 300 at 44100 Hz give 2 * 44100 / 200 = 441 Hz. Fewer
        // than two crossings enclose no period and give 0, which also keeps the divisor from being
        // zero.
        return crossings < 2 ? 0f : (crossings - 1) * (float)s.SampleRate / (last - first);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void Oscillators_are_as_long_as_asked_and_stay_within_full_scale(Waveform wave)
    {
        foreach (float hz in new[] { 55f, 440f, 5000f, 15000f })
        {
            Signal s = ClipSynth.Tone(wave, hz, 0.5f);
            Assert.Equal(Rate / 2, s.Length);
            // The lower bound is there so that a silent or nearly silent oscillator fails too.
            Assert.InRange(s.Peak, 0.3f, 1f);
            Assert.All(s.Samples, v => Assert.True(float.IsFinite(v)));
        }
    }

    [Theory]
    [InlineData(Waveform.Sine, 220f)]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Sine, 1000f)]
    [InlineData(Waveform.Square, 330f)]
    [InlineData(Waveform.Saw, 110f)]
    [InlineData(Waveform.Triangle, 660f)]
    public void A_tone_has_the_frequency_asked_for(Waveform wave, float hz)
    {
        Signal s = ClipSynth.Tone(wave, hz, 1f);
        Assert.InRange(MeasuredHz(s), hz * 0.995f, hz * 1.005f);
    }

    [Fact]
    public void A_sine_starts_at_zero_and_rises()
    {
        Signal s = ClipSynth.Tone(Waveform.Sine, 100f, 0.1f, amplitude: 0.5f);
        Assert.Equal(0f, s.Samples[0]);
        Assert.True(s.Samples[1] > 0f);
        // One period is 441 samples, so the crest falls at sample 110.25, between two samples. The
        // measured peak is therefore a hair below 0.5, hence the range.
        Assert.InRange(s.Peak, 0.499f, 0.5f);
    }

    [Fact]
    public void A_sweep_glides_between_its_frequencies()
    {
        Signal s = ClipSynth.Sweep(Waveform.Sine, 200f, 800f, 2f);
        // The window is the first tenth of a second, in which the pitch is already moving. An even
        // glide of 300 Hz per second would average 215 Hz here and 785 Hz in the last tenth, so
        // both ranges lean towards the middle of the sweep.
        Assert.InRange(MeasuredHz(s, 0, Rate / 10), 195f, 225f);
        Assert.InRange(MeasuredHz(s, s.Length - (Rate / 10), s.Length), 740f, 805f);
    }

    [Fact]
    public void A_chord_holds_every_note_and_stays_within_its_amplitude()
    {
        Signal s = ClipSynth.Chord(Waveform.Saw, new[] { 311f, 370f, 466f }, 0.5f, amplitude: 0.9f);
        Assert.InRange(s.Peak, 0.3f, 0.9f);

        // each note survives a narrow band-pass around it
        foreach (float hz in new[] { 311f, 370f, 466f })
        {
            // Filters a fresh copy for each note, so one band-pass can't affect the check of the
            // next note.
            Assert.True(s.Copy().BandPass(hz, 20f).Rms > 0.05f, $"{hz} Hz missing");
        }
    }

    /// <summary>
    /// Expected values follow equal temperament from A4 = 440 Hz: C4 lies nine semitones lower, 440
    /// * 2^(-9/12) = 261.626. A#4 and Bb4 are two spellings of one pitch.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A#4", 466.164f)]
    [InlineData("Bb4", 466.164f)]
    [InlineData("E2", 82.407f)]
    public void Notes_by_name(string note, float hz) => Assert.Equal(hz, ClipSynth.NoteHz(note), 2);

    /// <summary>
    /// The cases are a letter outside A to G, a missing octave, and an octave that isn't a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string note) => Assert.Throws<FormatException>(() => ClipSynth.NoteHz(note));

    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void Noise_is_the_same_for_a_seed_and_peaks_at_its_amplitude(NoiseColor color)
    {
        Signal a = ClipSynth.Noise(0.5f, color, amplitude: 0.7f, seed: 5);
        Signal b = ClipSynth.Noise(0.5f, color, amplitude: 0.7f, seed: 5);
        Signal c = ClipSynth.Noise(0.5f, color, amplitude: 0.7f, seed: 6);
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
        Assert.Equal(0.7f, a.Peak, 4);
    }

    [Fact]
    public void Brown_noise_is_darker_than_white()
    {
        // Dividing by the RMS of the unfiltered noise leaves the share of sound above 4 kHz, so a
        // difference in loudness between the colours doesn't matter.
        float white = ClipSynth.Noise(1f, NoiseColor.White).HighPass(4000f).Rms / ClipSynth.Noise(1f, NoiseColor.White).Rms;
        float brown = ClipSynth.Noise(1f, NoiseColor.Brown).HighPass(4000f).Rms / ClipSynth.Noise(1f, NoiseColor.Brown).Rms;
        Assert.True(brown < white / 5f, $"brown {brown}, white {white}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.15f, 0.8f)]
    [InlineData(0.2f, 0.6f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(0.75f, 0.3f)]
    [InlineData(0.999f, 0.0012f)]
    [InlineData(1f, 0f)]
    public void Adsr_levels(float t, float level)
    {
        // On a note of 1 second the release fills the last 0.5 s instead of following the note. At
        // 0.15 the decay is halfway from 1 to 0.6, giving 0.8; at 0.75 half the release is left,
        // giving 0.6 * 0.5 = 0.3.
        var env = new Adsr(Attack: 0.1f, Decay: 0.1f, Sustain: 0.6f, Release: 0.5f);
        Assert.Equal(level, env.LevelAt(t, 1f), 3);
    }

    [Fact]
    public void A_note_shorter_than_its_envelope_is_released_from_where_the_attack_got()
    {
        // The release must begin at 0.2 - 0.1 = 0.1 s, when the attack has only reached 0.5. It
        // falls from there, not from full level, so halfway through it the level is 0.25.
        var env = new Adsr(Attack: 0.2f, Decay: 0f, Sustain: 1f, Release: 0.1f);
        Assert.Equal(0.5f, env.LevelAt(0.1f, 0.2f), 3);
        Assert.Equal(0.25f, env.LevelAt(0.15f, 0.2f), 3);
    }

    [Fact]
    public void An_enveloped_sound_starts_and_ends_silent()
    {
        Signal s = ClipSynth.Tone(Waveform.Saw, 220f, 0.3f).Envelope(Adsr.Note);
        Assert.Equal(0f, s.Samples[0]);
        // The last sample lies one step before the end of the release, so it is near zero but need
        // not be exactly zero.
        Assert.True(MathF.Abs(s.Samples[^1]) < 0.01f);
    }

    [Theory]
    [InlineData(8000f, 500f, true, 0.05f)]
    [InlineData(100f, 2000f, true, 0.9f)]
    [InlineData(100f, 2000f, false, 0.05f)]
    [InlineData(8000f, 500f, false, 0.9f)]
    public void Filters_keep_what_they_pass_and_cut_what_they_stop(float toneHz, float cutoff, bool lowPass, float ratio)
    {
        Signal tone = ClipSynth.Tone(Waveform.Sine, toneHz, 0.5f);
        float before = tone.Rms;
        Signal filtered = lowPass ? tone.Copy().LowPass(cutoff) : tone.Copy().HighPass(cutoff);
        float kept = filtered.Rms / before;
        // The ratio serves as two kinds of limit: below 0.5 it is the most that may remain of a
        // stopped tone, otherwise the least that must remain of a passed one.
        if (ratio < 0.5f)
        {
            Assert.True(kept < ratio, $"kept {kept}");
        }
        else
        {
            Assert.True(kept > ratio, $"kept {kept}");
        }
    }

    [Fact]
    public void Mixing_grows_to_fit_and_then_appends()
    {
        Signal a = ClipSynth.Tone(Waveform.Sine, 440f, 0.5f);
        // The second tone ends at 0.25 + 0.5 = 0.75 s, beyond the first, so the signal has to
        // grow. Appending then adds the gap and the silence: 0.75 + 0.5 + 0.25 = 1.5 s.
        a.Mix(ClipSynth.Tone(Waveform.Sine, 440f, 0.5f), 1f, atSeconds: 0.25f);
        Assert.Equal(0.75f, a.Duration, 3);
        a.Then(ClipSynth.Silence(0.25f), gapSeconds: 0.5f);
        Assert.Equal(1.5f, a.Duration, 3);
        Assert.Equal(1.5f, ClipSynth.Concat(ClipSynth.Silence(1f), ClipSynth.Silence(0.5f)).Duration, 3);
    }

    [Fact]
    public void A_sequence_lasts_as_long_as_its_notes_and_rests()
    {
        Signal s = ClipSynth.Sequence(Waveform.Square, Adsr.Note, ("C5", 0.1f), ("-", 0.05f), ("E5", 0.1f), ("G5", 0.25f));
        Assert.Equal(0.5f, s.Duration, 3);
        // G5 (about 784 Hz) sounds from 0.25 s to 0.5 s; the window keeps clear of both its ends.
        Assert.InRange(MeasuredHz(s, (int)(0.27f * Rate), (int)(0.45f * Rate)), 770f, 800f);
    }

    [Fact]
    public void A_loopable_signal_joins_its_end_to_its_start_without_a_jump()
    {
        Signal s = ClipSynth.Noise(1f, NoiseColor.Brown).LowPass(300f).Normalize().Loopable(0.05f);
        // The 0.05 s overlap is taken out of the length, 1 - 0.05 = 0.95 s.
        Assert.Equal(0.95f, s.Duration, 3);
        float jump = MathF.Abs(s.Samples[^1] - s.Samples[0]);
        float typicalStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            // Despite its name this ends up as the largest step between neighbouring samples. The
            // seam passes if it is no rougher than the signal already is elsewhere.
            typicalStep = MathF.Max(typicalStep, MathF.Abs(s.Samples[i] - s.Samples[i - 1]));
        }

        Assert.True(jump <= typicalStep, $"jump {jump}, largest step {typicalStep}");
    }

    [Fact]
    public void Pitching_up_shortens_and_raises()
    {
        Signal s = ClipSynth.Tone(Waveform.Sine, 300f, 1f).Pitched(2f);
        Assert.Equal(0.5f, s.Duration, 3);
        Assert.InRange(MeasuredHz(s), 597f, 603f);
    }

    [Fact]
    public void Soft_clipping_never_leaves_full_scale()
    {
        // The gain comes first to drive the signal beyond full scale, so that there is something
        // to clip.
        Signal s = ClipSynth.Tone(Waveform.Saw, 110f, 0.2f).Gain(4f).SoftClip(2f);
        Assert.True(s.Peak <= 1f);
    }

    [Fact]
    public void A_clip_copies_the_signal_and_knows_its_length()
    {
        Signal s = ClipSynth.Tone(Waveform.Sine, 440f, 0.25f, amplitude: 0.5f);
        AudioClip clip = s.ToClip("beep");
        // Silencing the signal after the conversion shows that the clip holds its own samples: its
        // peak must still be 0.5.
        s.Gain(0f);
        Assert.Equal("beep", clip.Name);
        Assert.Equal(0.25f, clip.Length, 4);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(0.5f, clip.Peak, 3);
    }

    [Fact]
    public void A_stereo_clip_interleaves_its_channels()
    {
        // The right channel is half as long as the left. The clip takes the longer length, and the
        // loop below expects zeros on the right to the very end.
        AudioClip clip = AudioClip.FromStereo("st", ClipSynth.Tone(Waveform.Sine, 440f, 0.1f), ClipSynth.Silence(0.05f));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(0.1f, clip.Length, 4);
        for (int i = 0; i < clip.SampleFrames; i++)
        {
            Assert.Equal(0f, clip.Samples[(2 * i) + 1]);
        }

        // Index 2 is the left sample of frame 1. Frame 0 would prove nothing, as a sine starts at
        // zero.
        Assert.True(clip.Samples[2] > 0f);
    }
}
