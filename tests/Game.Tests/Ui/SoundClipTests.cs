/*
 * Checks the clips of the shared sound bank by measuring their samples, without playing them.
 * Length, peak, offset, loop seams and silent ends are read straight from the floats, while
 * loudness, pitch and tone strength come from the helpers Rms, ZeroCrossingsPerSecond and
 * Magnitude. Bank.All pairs each clip with a loop flag, and that flag decides whether the seam
 * test or the silence test covers it.
 */
using Engine.Audio;
using RaptorRails.Content.Audio;

namespace Game.Tests.Ui;

public class SoundClipTests
{
    private static SoundBank Bank => SoundBank.Shared;

    /// <summary>
    /// Name, then the shortest and longest length allowed in seconds. The name must equal the
    /// clip's Name exactly, and a new clip gets no length or peak check until it has a row here.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        { "ButtonClick", 0.01f, 0.08f },
        { "ButtonClick2", 0.01f, 0.08f },
        { "Horn", 0.5f, 3f },
        { "Brake", 0.5f, 4f },
        { "LevelFailed", 0.6f, 2f },
        { "LevelComplete", 0.6f, 2f },
        { "Trainidle", 0.5f, 2f },
        { "TrainSlow", 2f, 8f },
        { "TrainSpeed", 2f, 8f },
        { "TrainCrowd", 3f, 10f },
        { "ForestAmbience", 8f, 30f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Clip_has_its_length_is_audible_and_never_clips(string name, float min, float max)
    {
        AudioClip clip = Find(name);
        Assert.InRange(clip.Length, min, max);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Peak, 0.3f, 0.95f);

        double sum = 0;
        foreach (float v in clip.Samples)
        {
            // A single NaN would turn the sum into NaN, so each sample is checked before it is
            // added.
            Assert.True(float.IsFinite(v));
            sum += v;
        }

        // no offset the speaker would thump on
        Assert.InRange(sum / clip.Samples.Length, -0.02, 0.02);
    }

    [Fact]
    public void Looping_clips_run_on_across_the_seam()
    {
        foreach ((AudioClip clip, bool loops) in Bank.All)
        {
            if (!loops)
            {
                continue;
            }

            // If the steps beside the seam are 0.02 and 0.03, the seam may reach 2 x 0.03 + 0.01 =
            // 0.07. The extra 0.01 keeps nearly flat ends from failing over tiny differences.
            ReadOnlySpan<float> s = clip.Samples;
            float seam = MathF.Abs(s[0] - s[^1]);
            float before = MathF.Abs(s[^1] - s[^2]);
            float after = MathF.Abs(s[1] - s[0]);

            // the jump from the last sample to the first is no bigger than the steps around it
            Assert.True(seam <= (2f * MathF.Max(before, after)) + 0.01f, $"{clip.Name}: seam {seam}, neighbouring steps {before} and {after}");

            // and the sound a little before the end matches the sound at the start in loudness
            int window = clip.Frequency / 10;
            // Each window is a tenth of a second. The difference must stay under half of the
            // louder one: 0.30 against 0.16 passes, since 0.14 is below 0.15. Two silent windows
            // fail, because 0 is not less than 0.
            float head = Rms(s[..window]);
            float tail = Rms(s[^window..]);
            Assert.True(MathF.Abs(head - tail) < 0.5f * MathF.Max(head, tail), $"{clip.Name}: head {head}, tail {tail}");
        }
    }

    [Fact]
    public void One_shot_clips_start_and_end_in_silence()
    {
        foreach ((AudioClip clip, bool loops) in Bank.All)
        {
            if (loops)
            {
                continue;
            }

            ReadOnlySpan<float> s = clip.Samples;
            // A one-shot clip has silence on both sides, so an end further than 0.02 from zero
            // would be a sudden jump, heard as a click.
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{clip.Name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Fact]
    public void Engine_sound_rises_with_speed()
    {
        // idle is made five times faster than it is heard; as heard its pitch is a fifth of the stored one
        float idle = ZeroCrossingsPerSecond(Bank.TrainIdle) * TrainSounds.IdlePitch;
        float slow = ZeroCrossingsPerSecond(Bank.TrainSlow);
        float fast = ZeroCrossingsPerSecond(Bank.TrainSpeed);
        Assert.True(idle < slow && slow < fast, $"idle {idle}, slow {slow}, fast {fast} crossings a second");
        // Rms is a mean, so the two clips can be compared even when their lengths differ.
        Assert.True(Rms(Bank.TrainSpeed.Samples) > Rms(Bank.TrainSlow.Samples));
    }

    [Fact]
    public void Horn_is_a_chord_of_two_tones()
    {
        AudioClip horn = Bank.Horn;
        float low = Magnitude(horn, SignalSounds.HornLowHz);
        float high = Magnitude(horn, SignalSounds.HornHighHz);
        // 330 Hz lies midway between the two tones and serves as the floor. Noise spread evenly
        // over the band would be as strong here as at the tones and fail the tenfold test.
        float between = Magnitude(horn, 330f);
        Assert.True(low > 10f * between && high > 10f * between, $"300 Hz {low}, 360 Hz {high}, 330 Hz {between}");
        // The bounds are inverses of each other (1 / 0.4 = 2.5), so neither tone may drown the
        // other, whichever is louder.
        Assert.InRange(high / low, 0.4f, 2.5f);
    }

    [Fact]
    public void Synthesis_gives_the_same_sound_every_time()
    {
        // Two calls must agree sample by sample, so synthesis that drew on unseeded random noise
        // would fail here.
        Assert.Equal(UiSounds.Click().Samples, UiSounds.Click().Samples);
        Assert.Equal(SignalSounds.Brake().Samples, SignalSounds.Brake().Samples);
    }

    private static AudioClip Find(string name)
    {
        foreach ((AudioClip clip, _) in Bank.All)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        throw new KeyNotFoundException(name);
    }

    /// <summary>
    /// An empty span gives 0 / 0, which is NaN, and the comparisons made with it then fail.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += v * v;
        }

        return (float)Math.Sqrt(sum / s.Length);
    }

    private static float ZeroCrossingsPerSecond(AudioClip clip)
    {
        ReadOnlySpan<float> s = clip.Samples;
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Zero counts as positive: 0.1, 0, 0.1 has no crossing and 0.1, 0, -0.1 has one. A
            // pure tone crosses twice a cycle, so 100 Hz gives about 200 a second.
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }

        return n / clip.Length;
    }

    /// <summary>How strongly one frequency sounds in the clip (Goertzel).</summary>
    private static float Magnitude(AudioClip clip, float hz)
    {
        ReadOnlySpan<float> s = clip.Samples;
        // The angle the tone advances per sample, in radians. The loop needs just its cosine and
        // the last two states.
        double w = 2 * Math.PI * hz / clip.Frequency;
        double c = 2 * Math.Cos(w);
        double p1 = 0, p2 = 0;
        foreach (float v in s)
        {
            double p = v + (c * p1) - p2;
            p2 = p1;
            p1 = p;
        }

        // Dividing by the sample count makes clips of different length comparable: a pure tone of
        // amplitude A at this frequency gives about A / 2.
        return (float)(Math.Sqrt((p1 * p1) + (p2 * p2) - (c * p1 * p2)) / s.Length);
    }
}
