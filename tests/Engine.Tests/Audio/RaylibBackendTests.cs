using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Audio;

/// <summary>
/// The raylib back end for real, on ALSA's null output device (a device that accepts sound and
/// throws it away), so the device path runs on machines without a sound card.
/// </summary>
[Collection("World")]
public partial class RaylibBackendTests
{
    private const float Frame = 1f / 60f;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [Fact]
    public void Plays_loops_one_shots_pauses_and_stops_on_a_null_device()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            return; // no ALSA here: there is no null device to open
        }

        NativeLibrary.Free(alsa);
        World.Reset();
        FrameLoop.Reset();
        string conf = Path.Combine(Path.GetTempPath(), $"rr-asound-{Guid.NewGuid():N}.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        string? before = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        SetEnv("ALSA_CONFIG_PATH", conf, 1);
        try
        {
            // nothing is heard even where a desktop sound server answers first
            AudioListener.Volume = 0f;
            IAudioBackend b = AudioSystem.Initialise(headless: false);
            Assert.True(b.HasDevice, "the null device did not open");
            Assert.Equal("raylib", b.Name);
            Assert.Equal(0f, b.MasterVolume);

            AudioClip shortClip = ClipSynth.Tone(Waveform.Sine, 440f, 0.3f).ToClip("short");
            AudioClip stereo = AudioClip.FromStereo("stereo", ClipSynth.Noise(0.2f, amplitude: 0.3f), ClipSynth.Tone(Waveform.Saw, 220f, 0.2f));
            AudioSource s = new GameObject("Speaker").AddComponent<AudioSource>();

            // a clip ends after its length, by the frame clock
            s.Clip = shortClip;
            s.Play();
            int frames = 0;
            while (s.IsPlaying && frames < 100)
            {
                FrameLoop.Tick(Frame);
                frames++;
            }

            Assert.InRange(frames, 17, 19);

            // loops, switching clips, pitch, pause
            s.Clip = stereo;
            s.Loop = true;
            s.Pitch = 0.2f;
            s.Play();
            Tick(30);
            Assert.True(s.IsPlaying);
            s.Pitch = 1.5f;
            s.Pause();
            Assert.False(s.IsPlaying);
            Tick(5);
            s.UnPause();
            Assert.True(s.IsPlaying);
            s.Clip = shortClip;
            s.Play();
            Tick(60);
            Assert.True(s.IsPlaying);

            // more one-shots than a voice keeps at once: the oldest make way
            for (int i = 0; i < RaylibAudioBackend.MaxOneShotsPerVoice + 4; i++)
            {
                s.PlayOneShot(i % 2 == 0 ? shortClip : stereo, 0.5f);
            }

            // an empty clip is nothing to play, not a fault
            AudioClip empty = ClipSynth.Silence(0f).ToClip("empty");
            s.PlayOneShot(empty);
            s.Volume = 0.3f;
            s.Mute = true;
            Tick(5);
            s.Stop();
            Assert.False(s.IsPlaying);

            GameObject.Destroy(s.GameObject);
            Tick(1);
        }
        finally
        {
            AudioSystem.Shutdown();
            AudioListener.Volume = 1f;
            if (before == null)
            {
                UnsetEnv("ALSA_CONFIG_PATH");
            }
            else
            {
                SetEnv("ALSA_CONFIG_PATH", before, 1);
            }

            File.Delete(conf);
        }
    }

    private static void Tick(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(Frame);
        }
    }
}
