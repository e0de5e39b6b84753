/*
 * Checks which back end the audio system picks and what it logs about the choice. A test passes
 * Initialise an opener that returns null or throws, or lets it try the real device, then looks at
 * the back end returned and at the audio lines caught from the log. Log, world, frame loop and
 * audio system are process-wide, so the constructor sets them up and Dispose unhooks the log and
 * shuts audio down.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Audio;

/// <summary>Choosing the back end: never a crash without a sound card, and one log line saying so.</summary>
[Collection("World")]
public class AudioSystemTests : IDisposable
{
    private readonly List<string> audioLines = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added; otherwise
    /// later tests would still feed this list.
    /// </summary>
    private readonly Action<string> echo;

    public AudioSystemTests()
    {
        World.Reset();
        FrameLoop.Reset();
        echo = line =>
        {
            if (line.Contains(" audio:", StringComparison.Ordinal))
            {
                // The lock lets lines arrive from other threads, as an audio library may log from
                // its own.
                lock (audioLines)
                {
                    audioLines.Add(line);
                }
            }
        };
        Log.Echo += echo;
    }

    public void Dispose()
    {
        Log.Echo -= echo;
        AudioSystem.Shutdown();
    }

    [Fact]
    public void Headless_plays_silent_without_trying_a_device()
    {
        bool tried = false;
        IAudioBackend b = AudioSystem.Initialise(headless: true, () =>
        {
            tried = true;
            return null;
        });
        // The opener only raises the flag, so this shows that headless mode never calls it. It is
        // a choice and not a failure, so nothing is logged either.
        Assert.False(tried);
        Assert.Equal("silent", b.Name);
        Assert.False(AudioSystem.HasDevice);
        Assert.Empty(audioLines);
        Assert.NotNull(FrameLoop.GetSystem<AudioSystem>());
    }

    [Fact]
    public void No_device_falls_back_to_silent_with_one_log_line()
    {
        // An opener that returns null stands for a machine where no device could be opened.
        IAudioBackend b = AudioSystem.Initialise(headless: false, () => null);
        Assert.IsType<SilentAudioBackend>(b);
        Assert.EndsWith(AudioSystem.NoDeviceMessage, Assert.Single(audioLines));
    }

    [Fact]
    public void A_missing_native_library_falls_back_to_silent_with_one_log_line()
    {
        IAudioBackend b = AudioSystem.Initialise(headless: false, () => throw new DllNotFoundException("libraylib.so"));
        Assert.IsType<SilentAudioBackend>(b);
        // Tests for the message anywhere in the line, so that details of the exception may follow
        // it.
        Assert.Contains(AudioSystem.NoDeviceMessage, Assert.Single(audioLines));
    }

    [Fact]
    public void The_real_device_opens_or_falls_back_to_silent_with_one_log_line()
    {
        // raylib's own messages reach the log as the window host routes them
        Engine.Render.Gpu.RaylibBridge.Install();
        // A wider net than audioLines: it also takes lines that only mention audio or ALSA, such
        // as the native library's own.
        var anyAudio = new List<string>();
        Action<string> all = line =>
        {
            if (line.Contains("audio", StringComparison.OrdinalIgnoreCase) || line.Contains("ALSA", StringComparison.Ordinal))
            {
                lock (anyAudio)
                {
                    anyAudio.Add(line);
                }
            }
        };
        Log.Echo += all;
        IAudioBackend b;
        try
        {
            b = AudioSystem.Initialise(headless: false);
        }
        finally
        {
            // Unhooked even when Initialise throws, since the event outlives the test.
            Log.Echo -= all;
        }

        if (!b.HasDevice)
        {
            // Without a device the native library's complaints must not reach the log as well: one
            // line in all, even through the wide filter.
            Assert.EndsWith(AudioSystem.NoDeviceMessage, Assert.Single(anyAudio));
        }

        if (b.HasDevice)
        {
            Assert.Equal("raylib", b.Name);
            Assert.Empty(audioLines);
        }
        else
        {
            // CI and this build machine have no sound card
            Assert.Equal("silent", b.Name);
            Assert.EndsWith(AudioSystem.NoDeviceMessage, Assert.Single(audioLines));
        }

        // either way the game goes on playing
        AudioSource s = new GameObject("Horn").AddComponent<AudioSource>();
        s.Clip = ClipSynth.Chord(Waveform.Saw, 0.2f, "Eb4", "Gb4").Envelope(Adsr.Note).ToClip("horn");
        s.Play();
        s.PlayOneShot(s.Clip);
        Assert.True(s.IsPlaying);
        // Up to 30 frames, or 0.5 s, leave ample room for the 0.2 s chord to end on either back
        // end.
        for (int i = 0; i < 30 && s.IsPlaying; i++)
        {
            FrameLoop.Tick(1f / 60f);
            if (b.HasDevice)
            {
                // A real device plays by the wall clock and not by ticks, so each frame has to
                // take about its true 16 ms. The silent back end needs no wait.
                Thread.Sleep(16);
            }
        }

        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Reinitialising_gives_sources_a_voice_on_the_new_back_end()
    {
        AudioSystem.Initialise(headless: true);
        AudioSource s = new GameObject("Bell").AddComponent<AudioSource>();
        s.Clip = ClipSynth.Tone(Waveform.Triangle, 880f, 0.5f).ToClip("bell");
        s.Loop = true;
        s.Play();
        Assert.True(s.IsPlaying);

        var second = (SilentAudioBackend)AudioSystem.Initialise(headless: true);
        // The voice went with the first back end. Even a looping source does not resume by itself;
        // it has to be played again, which gives it one voice on the second.
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(1, second.VoiceCount);
    }
}
